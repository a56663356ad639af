namespace CharaAlarm.App.Scenes;

/// Where a contribution goes on the settings sheet: lower comes first (rows top to bottom, entry
/// cards left to right, then down). Leave gaps, so that a new card can go between two others.
public static class SettingsOrder
{
    // rows
    public const int Alarm = 100;
    public const int Birthday = 200;
    /// Hint lines under the rows (the alarm rings only while the app is open, …).
    public const int Hints = 300;
    /// The grid of entry cards, as a whole.
    public const int Entries = 400;
    /// The reset button, last.
    public const int Reset = 1000;

    // entry cards, in the grid
    public const int Character = 100;
    public const int Face = 110;
    public const int Background = 200;
    public const int PhotoBackground = 210;
    public const int AlarmVoice = 300;
    public const int Announcement = 310;
    public const int RingManner = 320;
    /// The list of all alarms, beside the ring manner.
    public const int AlarmList = 330;
    public const int ClockColour = 400;
    public const int BackgroundSwitch = 410;
}
