using System.Numerics;
using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.Ui;

/// A modal panel on the menu stack that zooms open from its centre instead of sliding (a share
/// panel, a list over the clock); hidden while closed.
public sealed class ZoomPage(string name, SceneObject root) : MenuPage(name, root)
{
    public override void Enter(Scene scene, Action done)
    {
        Root.SetActive(true);
        scene.Tweens.StopAll(Root);
        scene.Tweens.ScaleTo(Root.Transform, Vector3.One, Metrics.ZoomSeconds, done);
    }

    public override void Exit(Scene scene, Action done)
    {
        // the closing zoom wins over an opening one still running
        scene.Tweens.StopAll(Root);
        scene.Tweens.ScaleTo(Root.Transform, Vector3.Zero, Metrics.ZoomSeconds, () =>
        {
            Root.SetActive(false);
            done();
        });
    }

    public override void PutAway()
    {
        Root.Transform.LocalScale = Vector3.Zero;
        Root.SetActive(false);
    }
}
