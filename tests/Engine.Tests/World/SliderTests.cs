/*
 * Checks the slider with simulated pointer, wheel and keys. Stage builds a track with a knob, a
 * second control to move the focus to, and a list that collects the notified values. Tests step a
 * frame after raw input so that it is processed, then compare the value with the recorded events.
 */
using System.Numerics;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.Engine.Tests.World;

public class SliderTests
{
    // a 400-pixel track from x 160 to 560 at y 640, range −2..2
    static (HeadlessHost Host, Slider Slider, List<float> Events, RectTransform Knob) Stage()
    {
        var host = TestScene.Boot(_ => { });
        var canvas = Canvas.Create(host.Scene, "Canvas");
        var track = host.Scene.CreateUi("track", canvas.Transform);
        track.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 30), Vector2.Zero);
        track.AddComponent<Image>();
        var knob = host.Scene.CreateUi("knob", track.Transform);
        knob.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 40), Vector2.Zero);
        var other = host.Scene.CreateUi("other", canvas.Transform);
        other.RectTransform.Place(new Vector2(0.5f, 0.1f), new Vector2(100, 100), Vector2.Zero);
        other.AddComponent<Image>();
        other.AddComponent<Button>();
        var s = track.AddComponent<Slider>();
        s.HandleRect = knob.RectTransform;
        s.MinValue = -2;
        s.MaxValue = 2;
        var events = new List<float>();
        // The listener is added after the range is set, so nothing the setup does can end up in
        // the list.
        s.AddListener(events.Add);
        host.Frames();
        return (host, s, events, knob.RectTransform);
    }

    [Fact]
    public void A_press_on_the_track_jumps_there_and_a_drag_follows_the_pointer()
    {
        var (host, s, events, knob) = Stage();
        // 460 is (460 - 160) / 400 = 0.75 along the track, and -2 + 0.75 × 4 = 1.
        host.Input.Press(new Vector2(460, 640));   // three quarters along
        host.Frames();
        Assert.Equal(1f, s.Value, 4);
        // The knob is placed by its anchor, which holds the fraction along the track rather than
        // the value.
        Assert.Equal(0.75f, knob.AnchorMin.X, 4);
        foreach (var x in new[] { 470f, 500f, 900f })
        {
            host.Input.MoveTo(new Vector2(x, 700));   // off the track sideways and upwards still drags
            // A frame per move lets each position produce its own event; 470 gives 1.1 and 500
            // gives 1.4.
            host.Frames();
        }
        Assert.Equal(2f, s.Value);                    // clamped at the right end
        host.Input.Release();
        host.Frames();
        Assert.Equal([1f, 1.1f, 1.4f, 2f], events.Select(e => MathF.Round(e, 4)));
    }

    [Fact]
    public void The_wheel_and_the_arrow_keys_step_by_a_twentieth_while_focused()
    {
        var (host, s, events, _) = Stage();
        host.Input.MoveTo(new Vector2(360, 640));
        host.Frames();
        // The pointer merely hovers here: the wheel works without a press. One notch is a
        // twentieth of the range of 4, so 0.2.
        host.Input.Wheel(1);
        host.Frames();
        Assert.Equal(0.2f, s.Value, 4);

        host.PressKey(Key.Right);            // not focused yet
        Assert.Equal(0.2f, s.Value, 4);
        host.ClickAt(new Vector2(360, 640)); // a press gives it the focus (and puts it at 0)
        Assert.True(host.Game.Ui.FocusTakesArrowKeys);
        host.PressKey(Key.Right);
        host.PressKey(Key.Right);
        host.PressKey(Key.Left);
        Assert.Equal(0.2f, s.Value, 4);
        host.Click("other");                 // pressing elsewhere takes the focus away
        host.PressKey(Key.Right);
        Assert.Equal(0.2f, s.Value, 4);
        Assert.False(host.Game.Ui.FocusTakesArrowKeys);
        // The five are one wheel notch, the press back to 0 and three arrow keys; keys pressed
        // without focus add none.
        Assert.Equal(5, events.Count);
    }

    [Fact]
    public void Code_sets_notify_only_real_changes_and_a_disabled_slider_ignores_the_user()
    {
        var (host, s, events, _) = Stage();
        s.Value = 0;                 // unchanged
        s.Value = 5;                 // clamped to 2
        s.Value = 2;
        s.SetValueWithoutNotify(-1);
        // Only the clamped set is reported: the sets to 0 and 2 change nothing, and -1 is stored
        // silently.
        Assert.Equal([2f], events);
        Assert.Equal(-1f, s.Value);
        s.Interactable = false;
        // The click aims at the far end from -1, so a press that got through would show in the
        // value.
        host.ClickAt(new Vector2(560, 640));
        Assert.Equal(-1f, s.Value);
    }
}
