using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;
using Color = CharaAlarm.Engine.Platform.Color;

namespace CharaAlarm.App.Settings;

/// One number of a picker (hour, minute, year, month, day): the wheel and the arrows step it
/// round its range, typed digits set it, a click gives it the keyboard. Digits its range does not
/// hold ("25" for an hour) are never taken as the nearest value: they stay shown in red and the
/// picker's OK waits until they are mended.
public sealed class PickerField : Component, IScrollHandler, IPointerClickHandler
{
    int value;
    string entry = "";
    bool wrong;

    public int Min;
    /// The upper end, asked anew each time (the day's depends on the month).
    public Func<int> Max = () => 59;
    public int Digits = 2;
    public Text? ValueText;
    /// The field's face; shows FocusSprite (or FocusColor) while the field has the keyboard.
    public Graphic? Face;
    public Sprite? FocusSprite;
    public Color NormalColor = Color.White;
    public Color FocusColor = Color.White;
    public Color TextColor = Color.Black;
    public Color WrongColor = Color.Black;
    /// How one or two typed digits of a four-digit field read (a two-digit year: 24 → 2024).
    public Func<int, int>? Widen;
    internal PickerWindow? Window;

    public int Value
    {
        get => value;
        set { this.value = Math.Clamp(value, Min, Math.Max(Min, Max())); Show(); }
    }

    /// Digits typed but not yet taken.
    public string Entry => entry;

    /// Typed digits that are out of range, shown as they were typed until mended.
    public bool IsWrong => wrong;

    public void Step(int by)
    {
        // the arrows start again from the value the field holds
        entry = "";
        wrong = false;
        int span = Math.Max(Min, Max()) - Min + 1;
        value = Min + ((value - Min + by) % span + span) % span;
        Show();
        Window?.OnFieldChanged(this);
    }

    /// Adds a typed digit; true once the field is complete and the next one should take over.
    public bool Type(int digit)
    {
        // a new digit after a wrong entry starts the field again
        if (wrong) { entry = ""; wrong = false; }
        entry += (char)('0' + digit);
        int typed = int.Parse(entry, System.Globalization.CultureInfo.InvariantCulture);
        // complete when no further digit could keep it in range
        if (entry.Length >= Digits || typed * 10 > Max())
            return Commit();
        Show();
        return false;
    }

    /// A digit typed into a field already full (the last one: nowhere to move on to): the digits
    /// together are what the user typed, and too many for the field.
    public void Overflow(int digit)
    {
        entry = (lastTaken ?? "") + (char)('0' + digit);
        wrong = true;
        Show();
    }

    string? lastTaken;

    /// Takes the typed digits; false (and the field shown wrong) when the range does not hold them.
    public bool Commit()
    {
        if (entry.Length == 0) return !wrong;
        var typed = int.Parse(entry, System.Globalization.CultureInfo.InvariantCulture);
        if (Widen != null && entry.Length <= 2) typed = Widen(typed);
        if (typed < Min || typed > Math.Max(Min, Max()))
        {
            wrong = true;
            Show();
            return false;
        }
        lastTaken = entry;
        entry = "";
        Value = typed;
        Window?.OnFieldChanged(this);
        return true;
    }

    public void Backspace()
    {
        wrong = false;
        if (entry.Length > 0) entry = entry[..^1];
        Show();
    }

    internal void ShowFocus(bool focused)
    {
        if (Face is Image img && FocusSprite != null) img.OverrideSprite = focused ? FocusSprite : null;
        else if (Face != null) Face.Color = focused ? FocusColor : NormalColor;
    }

    void Show()
    {
        if (ValueText == null) return;
        ValueText.Value = wrong ? entry
            : entry.Length > 0 ? entry.PadRight(Digits, '_')
            : value.ToString("D" + Digits, System.Globalization.CultureInfo.InvariantCulture);
        ValueText.Color = wrong ? WrongColor : TextColor;
    }

    public void OnScroll(PointerEvent e)
    {
        if (e.Wheel == 0) return;
        Window?.Focus(this);
        Step(e.Wheel > 0 ? 1 : -1);
    }

    public void OnPointerClick(PointerEvent e) => Window?.Focus(this);
}
