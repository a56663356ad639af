namespace CharaAlarm.App.Scenes;

/// The clock screen's part for the alarm voice panel, the spoken time tables and the periodic announcement.
public static class VoicePart
{
    public static void Build(MainSceneContext ctx)
    {
    }
}
