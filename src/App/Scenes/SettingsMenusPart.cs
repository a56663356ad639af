namespace CharaAlarm.App.Scenes;

/// The clock screen's part for the settings menus, the alarm and birthday settings, the pickers, the reset and the alarm notification.
public static class SettingsMenusPart
{
    public static void Build(MainSceneContext ctx)
    {
    }
}
