using System.Numerics;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Ui;

/// A white card with a pink glyph and a label: an entry of a menu (pressed as a whole), or a
/// setting (with a value pill and/or a switch at its right).
public sealed class Card
{
    public required string Name { get; init; }
    public required string Title { get; init; }
    /// The glyph's name in the UI art ("icon_" + Icon); none when null or missing from the art.
    public string? Icon { get; init; }
    public Vector2 Size { get; init; } = Metrics.Card;
    public float FontSize { get; init; } = 27;
    public float IconSize { get; init; } = Metrics.CardIcon;
    /// Pressing the card.
    public Action? OnClick { get; init; }
    /// A pill showing a value (the alarm time, the birthday), pressed on its own.
    public ValuePill? Value { get; init; }
    /// An on/off switch at the right edge, named Switch.Name.
    public SwitchSpec? Switch { get; init; }
}

/// The value pill of a setting card.
public sealed class ValuePill
{
    public required string Name { get; init; }
    public float FontSize { get; init; } = 40;
    public Vector2 Size { get; init; } = new(220, 88);
    public Action? OnClick { get; init; }
}

/// The switch of a setting card.
public sealed class SwitchSpec
{
    public required string Name { get; init; }
    public Vector2 Size { get; init; } = new(120, 64);
    public float RightMargin { get; init; } = 28;
}
