namespace CharaAlarm.App.Settings;

/// An on/off choice stored as an integer: only exactly 1 is on, so an absent key
/// (read with the default −1) and any stray value are off.
public static class SwitchValue
{
    public const int On = 1;
    public const int Off = -1;

    public static bool IsOn(int value) => value == On;

    public static int From(bool on) => on ? On : Off;
}
