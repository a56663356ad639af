/*
 * Checks CatalogueNames by walking the app's loaded catalogue rather than a fixed list of names.
 * Entries pairs each catalogue name with a function from a text table to the name shown, and the
 * first test runs those functions against the tables. The second test bypasses Entries and passes
 * in background entries of its own making.
 */
using CharaAlarm.App.Content;
using CharaAlarm.App.Tests.Support;
using CharaAlarm.Engine.Texts;

namespace CharaAlarm.App.Tests.Content;

/// The pickers' names of the catalogue's entries: the standard table is the catalogue itself,
/// every other language translates every one, and a name the tables were not written for stays
/// as the catalogue gives it.
public sealed class CatalogueNamesTests
{
    static readonly ContentCatalogue Content = AppHost.Content;

    /// Every named entry: its catalogue name and the name a table gives it.
    static IEnumerable<(string Catalogue, Func<TextTable, string> Shown)> Entries()
    {
        foreach (var b in Content.Backgrounds) yield return (b.Name, t => CatalogueNames.Background(t, b));
        foreach (var c in Content.Characters)
        {
            yield return (c.Name, t => CatalogueNames.Character(t, c));
            for (int bi = 0; bi < c.Bodies.Length; bi++)
            {
                // A lambda captures a for variable itself, not its value, so a function holding bi
                // and called after the loop moved on would ask for a later costume. The copy ties
                // each function to its own index; p and f below do the same.
                var (body, i) = (c.Bodies[bi], bi);
                yield return (body.Name, t => CatalogueNames.Costume(t, c.Id, i, body));
                for (int pi = 0; pi < body.Poses.Length; pi++)
                {
                    var (pose, p) = (body.Poses[pi], pi);
                    yield return (pose.Name, t => CatalogueNames.Pose(t, p, pose));
                    for (int fi = 0; fi < pose.Faces.Length; fi++)
                    {
                        var (face, f) = (pose.Faces[fi], fi);
                        yield return (face.Name, t => CatalogueNames.Face(t, f, face));
                    }
                }
            }
        }
    }

    [Fact]
    public void Standard_shows_the_catalogue_byte_for_byte_and_every_other_language_its_own_words()
    {
        var untranslated = new List<string>();
        foreach (var (name, shown) in Entries())
        {
            Assert.Equal(name, shown(Content.Texts.Standard));
            Assert.Equal(name, shown(Content.Texts.For(DisplayLanguage.Japanese)));
            foreach (var language in new[] { DisplayLanguage.English, DisplayLanguage.SimplifiedChinese })
                if (shown(Content.Texts.For(language)) == name) untranslated.Add($"{language.Code}: {name}");
        }
        Assert.Empty(untranslated);
        // Differing from the catalogue name would also let a wrong translation pass, so one entry
        // is pinned to its exact English word.
        Assert.Equal("Classroom", CatalogueNames.Background(Content.Texts.For(DisplayLanguage.English), Content.Backgrounds[7]));
    }

    [Fact]
    public void An_entry_whose_name_the_tables_were_not_written_for_keeps_its_own_in_every_language()
    {
        var english = Content.Texts.For(DisplayLanguage.English);
        // Only the name changes and the id stays that of a translated entry, so a lookup by id
        // alone would fail here.
        var renamed = Content.Backgrounds[0] with { Name = "うみべのいえ" };
        var added = new BackgroundEntry(99, "もりのなか", "backgrounds/bg0.png");
        Assert.Equal("うみべのいえ", CatalogueNames.Background(english, renamed));
        Assert.Equal("もりのなか", CatalogueNames.Background(english, added));
    }
}
