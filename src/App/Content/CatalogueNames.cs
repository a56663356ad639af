using CharaAlarm.Engine.Texts;

namespace CharaAlarm.App.Content;

/// The names of catalogue entries as the user reads them in the pickers. Each has a key in the
/// text tables, by its place in the catalogue, and the standard table holds the catalogue's own
/// name under it. A translation belongs to the name it was written for: an entry whose catalogue
/// name differs from the standard table's (another content pack, an entry the tables do not
/// know yet) is shown with its catalogue name in every language.
public static class CatalogueNames
{
    public static string Character(TextTable texts, CharacterEntry c) => Name(texts, "character.name." + c.Id, c.Name);

    public static string Costume(TextTable texts, int character, int body, BodyEntry b) =>
        Name(texts, $"character.costume.name.{character}.{body}", b.Name);

    /// Poses and faces have one name per place, whatever the costume.
    public static string Pose(TextTable texts, int pose, PoseEntry p) => Name(texts, "character.pose.name." + pose, p.Name);

    public static string Face(TextTable texts, int face, FaceEntry f) => Name(texts, "character.face.name." + face, f.Name);

    public static string Background(TextTable texts, BackgroundEntry b) => Name(texts, "background.name." + b.Id, b.Name);

    static string Name(TextTable texts, string key, string catalogueName)
    {
        var standard = texts;
        while (standard.Fallback != null) standard = standard.Fallback;
        return standard.Has(key) && standard[key] == catalogueName ? texts[key] : catalogueName;
    }
}
