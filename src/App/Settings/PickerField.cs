using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;
using Color = CharaAlarm.Engine.Platform.Color;

namespace CharaAlarm.App.Settings;

/// One number of a picker (hour, minute, year, month, day): the wheel and the arrows step it
/// round its range, typed digits set it, a click gives it the keyboard.
public sealed class PickerField : Component, IScrollHandler, IPointerClickHandler
{
    int value;
    string entry = "";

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
    internal PickerWindow? Window;

    public int Value
    {
        get => value;
        set { this.value = Math.Clamp(value, Min, Math.Max(Min, Max())); Show(); }
    }

    /// Digits typed but not yet taken.
    public string Entry => entry;

    public void Step(int by)
    {
        Commit();
        int span = Math.Max(Min, Max()) - Min + 1;
        value = Min + ((value - Min + by) % span + span) % span;
        Show();
        Window?.OnFieldChanged(this);
    }

    /// Adds a typed digit; true once the field is complete and the next one should take over.
    public bool Type(int digit)
    {
        entry += (char)('0' + digit);
        int typed = int.Parse(entry, System.Globalization.CultureInfo.InvariantCulture);
        // complete when no further digit could keep it in range
        if (entry.Length >= Digits || typed * 10 > Max())
        {
            Commit();
            return true;
        }
        Show();
        return false;
    }

    public void Commit()
    {
        if (entry.Length == 0) return;
        var typed = int.Parse(entry, System.Globalization.CultureInfo.InvariantCulture);
        entry = "";
        Value = typed;
        Window?.OnFieldChanged(this);
    }

    public void Backspace()
    {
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
        ValueText.Value = entry.Length > 0
            ? entry.PadRight(Digits, '_')
            : value.ToString("D" + Digits, System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnScroll(PointerEvent e)
    {
        if (e.Wheel == 0) return;
        Window?.Focus(this);
        Step(e.Wheel > 0 ? 1 : -1);
    }

    public void OnPointerClick(PointerEvent e) => Window?.Focus(this);
}
