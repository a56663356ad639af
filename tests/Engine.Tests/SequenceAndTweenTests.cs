/*
 * Drives coroutine sequences and tweens on a headless host, where the test moves time on with Run
 * (seconds) and Frames (frame count). Seq writes a letter to Log at each stage of a nested
 * sequence, so the list shows how far it got and in what order. The tween test starts three tweens
 * of different lengths together and samples them between their end times.
 */
using System.Collections;
using System.Numerics;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.Engine.Tests;

public class SequenceAndTweenTests
{
    sealed class Seq : Component
    {
        public List<string> Log = new();
        public IEnumerator Steps()
        {
            Log.Add("a");
            yield return Wait.Seconds(1.0);
            Log.Add("b");
            // The outer sequence resumes only once Inner has finished, which is why "c" must come
            // before "d".
            yield return Inner();
            Log.Add("d");
        }
        IEnumerator Inner()
        {
            yield return null;
            Log.Add("c");
        }
    }

    [Fact]
    public void Sequences_wait_nest_and_stop_by_name()
    {
        Seq? s = null;
        var host = TestScene.Boot(sc => s = sc.Create("s").AddComponent<Seq>());
        host.Frames();
        s!.StartCoroutine("Steps");
        Assert.Equal(new[] { "a" }, s.Log);            // runs at once up to the first wait
        host.Run(0.95);
        Assert.Equal(new[] { "a" }, s.Log);
        host.Frames(1);
        Assert.Equal(new[] { "a" }, s.Log);
        host.Frames(6);
        // Only the first two entries are compared, because the nested part may already have logged
        // more within these six frames.
        Assert.Equal(new[] { "a", "b" }, s.Log.Take(2));
        host.Frames(2);
        Assert.Equal(new[] { "a", "b", "c", "d" }, s.Log);

        s.Log.Clear();
        s.StartCoroutine("Steps");
        // "a" is logged inside StartCoroutine itself, so stopping straight afterwards still leaves
        // that one entry.
        s.StopCoroutine("Steps");
        host.Run(2);
        Assert.Equal(new[] { "a" }, s.Log);

        s.Log.Clear();
        s.StartCoroutine("Steps");
        s.SceneObject.SetActive(false);                // hiding the object ends its sequences
        host.Run(2);
        Assert.Equal(new[] { "a" }, s.Log);
    }

    [Fact]
    public void Tweens_end_exactly_on_their_value_complete_once_and_run_side_by_side()
    {
        var host = TestScene.Boot(_ => { });
        var o = host.Scene.CreateUi("o");
        var img = o.AddComponent<Image>();
        int done = 0;
        host.Scene.Tweens.MoveLocal(o.Transform, new Vector3(0, -1300, 0), 0.3, () => done++);
        host.Scene.Tweens.Alpha(img, 0f, 2.0);
        host.Scene.Tweens.ScaleTo(o.Transform, new Vector3(2, 2, 1), 0.2);
        host.Run(0.15);
        Assert.InRange(o.Transform.LocalPosition.Y, -1299f, -1f);
        // At 0.35 s the move (0.3) and the scale (0.2) are over, while the fade (2.0) is still
        // under way.
        host.Run(0.2);
        Assert.Equal(new Vector3(0, -1300, 0), o.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), o.Transform.LocalScale);
        Assert.Equal(1, done);
        Assert.InRange(img.Color.A, 0.01f, 0.99f);
        host.Run(2);
        Assert.Equal(0f, img.Color.A);
        Assert.Equal(1, done);
    }
}
