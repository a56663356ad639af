namespace CharaAlarm.App.Scenes;

/// The clock screen's part for the built-in and photo backgrounds and the clock colour window.
public static class BackgroundPart
{
    public static void Build(MainSceneContext ctx)
    {
    }
}
