/*
 * Holds the settings UiFactory.Label copies onto a new Text, with defaults for whatever the caller
 * leaves out.
 */
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Ui;

/// How a text element looks and where it sits.
public sealed class TextOptions
{
    public string Text { get; init; } = "";
    public float FontSize { get; init; } = 30;
    public Place Place { get; init; } = Place.Sized(200, 60);
    public TextAnchor Align { get; init; } = TextAnchor.MiddleCenter;
    public bool Bold { get; init; } = true;
    public Color Color { get; init; } = Color.White;
    public Color? Outline { get; init; }
    /// <summary>
    /// Label applies this only when Outline is set; alone it does nothing.
    /// </summary>
    public float OutlineWidth { get; init; }
}
