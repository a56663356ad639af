using System.Numerics;
using CharaAlarm.App.Clock;
using CharaAlarm.App.Content;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Texts;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Scenes;

/// The snooze button beside the stop button of a ringing alarm, and what the character says on a snooze.
public static class RingButtonsPart
{
    /// The touch clip said on a snooze (a soft laugh in every voice: "all right, a little longer").
    public const int SnoozeTouchClip = 2;

    public static Button SnoozeButton(UiFactory ui, TextTable texts, Transform parent)
    {
        var size = new Vector2(220, 220);
        var face = ui.Image("SnoozeButton", parent, ui.UiSprite("button_round_blue"), Place.Sized(size), keepAspect: true);
        ui.Label("SnoozeButtonLabel", face.Transform, new TextOptions
        {
            Text = texts["alarm.snooze"], FontSize = 40, Color = Color.White,
            Place = new Place(Anchors.Center, new Vector2(190, 56), new Vector2(0, 14)),
        });
        ui.Label("SnoozeButtonLength", face.Transform, new TextOptions
        {
            Text = RingTexts.Minutes(texts, RingSettings.SnoozeDefault), FontSize = 30, Bold = false, Color = Color.White,
            Place = new Place(Anchors.Center, new Vector2(160, 44), new Vector2(0, -36)),
        });
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        face.SceneObject.SetActive(false);
        return button;
    }

    /// Per character, the clip path said on a snooze; null where the voice has no such clip.
    public static string?[] SnoozeVoices(ContentCatalogue content) =>
        content.Voices.Select(v => v.Touch.Length > SnoozeTouchClip ? content.Path(v.Touch[SnoozeTouchClip]) : null).ToArray();
}
