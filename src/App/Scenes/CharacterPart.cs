namespace CharaAlarm.App.Scenes;

/// The clock screen's part for the character selection managers and panels, the face panel and compositing, and the touch reactions.
public static class CharacterPart
{
    public static void Build(MainSceneContext ctx)
    {
    }
}
