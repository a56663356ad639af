/*
 * Tests ContentCatalogue.Load on two kinds of content: the committed content folder, and small
 * packs built by CatalogueFixture. A fixture test first damages the pack, either in its JSON or in
 * its asset files, then calls Write, then loads it. Two tables drive the damage cases: Broken
 * holds catalogue errors that make Load throw, and Unusable holds bad files that Load survives and
 * lists in Problems and UnusableFiles. The remaining tests cover the reuse of an earlier file
 * check, the replacement of bad alarm clips, the length of the time clips and a missing folder.
 */
using System.Text.Json.Nodes;
using CharaAlarm.App.Content;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Tests.Content;

public class ContentCatalogueTests
{
    [Fact]
    public void The_committed_content_loads_with_every_table_the_scenes_index()
    {
        var root = ContentLocator.Find();
        Assert.True(root is not null, "no content/catalogue folder found above the test's folder");

        var catalogue = ContentCatalogue.Load(root);

        Assert.Equal(4, catalogue.Characters.Length);
        foreach (var character in catalogue.Characters)
        {
            Assert.Equal(4, character.Bodies.Length);
            foreach (var body in character.Bodies)
            {
                // Poses and faces are held to a minimum, not an exact count, so content may gain
                // more of them without breaking this test. Characters, bodies, time clips and
                // alarm clips have fixed counts.
                Assert.True(body.Poses.Length >= 3, $"{character.Name}/{body.Name}: {body.Poses.Length} poses");
                Assert.All(body.Poses, pose => Assert.True(pose.Faces.Length >= 7, $"{character.Name}/{body.Name}/{pose.Name}: {pose.Faces.Length} faces"));
            }
        }
        // Voices run parallel to characters, one set for each of the four.
        Assert.Equal(4, catalogue.Voices.Length);
        Assert.All(catalogue.Voices, voices =>
        {
            Assert.Equal(35, voices.Time.Length);
            Assert.Equal(5, voices.Alarm.Length);
            Assert.True(voices.Touch.Length >= 5);
            // The notification names its sound by the alarm clip's bare name and finds it again.
            Assert.All(voices.Alarm, clip =>
                Assert.Equal(catalogue.Path(clip), catalogue.FindClipByName(Path.GetFileNameWithoutExtension(clip))));
        });
        Assert.NotEmpty(catalogue.Backgrounds);
        Assert.NotEmpty(catalogue.Palette);
        Assert.Equal(4, catalogue.Photos.Substitutes.Length);
        // Load reports a missing file as a problem instead of throwing, so a successful load does
        // not prove that the shutter clip is there. Its existence is asked separately.
        Assert.True(File.Exists(catalogue.Path(catalogue.Shutter)));
    }

    // Seconds from the start of each time clip to the start of the next clip of a reading.
    static readonly double[] TimeClipWaits =
    [
        1.4, 1.4,
        0.7, 0.5, 0.7, 0.5, 0.5, 0.7, 0.7, 0.7, 0.5, 0.7, 0.9, 0.9,
        0.5, 0.6, 0.7, 0.7, 0.6,
        0.7,
        0.6, 0.6, 0.7, 0.7, 0.6, 0.6, 0.7, 0.7, 0.7,
        1.0, 1.0, 1.0, 1.0, 1.0,
        1.0,
    ];

    [Fact]
    public void Every_committed_time_clip_ends_before_the_next_clip_of_a_reading_starts()
    {
        // Read from voices.json alone, so the clips are checked even while other content is missing.
        var root = ContentLocator.Find()!;
        // Parsing the JSON directly avoids ContentCatalogue.Load, which throws if another
        // catalogue file is absent or malformed.
        var voices = JsonNode.Parse(File.ReadAllText(Path.Combine(root, "catalogue", "voices.json")))!["characters"]!.AsArray();

        var tooLong = new List<string>();
        foreach (var character in voices)
        {
            var time = character!["time"]!.AsArray().Select(n => (string)n!).ToArray();
            // The waits are matched to the clips by position, so the two lists must have equal
            // length before they are indexed together. The rows hold 2, 12, 5, 1, 9, 5 and 1
            // values, 35 in all, the count Load demands.
            Assert.Equal(TimeClipWaits.Length, time.Length);
            for (var i = 0; i < time.Length; i++)
            {
                var seconds = OggVorbis.Duration(Path.Combine(root, time[i]));
                // A clip exactly as long as its wait counts as too long: at index 0 a clip of
                // 1.399 s passes and one of 1.4 s fails. Failures are collected, so one run lists
                // every clip to shorten.
                if (seconds >= TimeClipWaits[i])
                    tooLong.Add($"{time[i]}: {seconds:0.000}s, next clip after {TimeClipWaits[i]}s");
            }
        }
        Assert.Empty(tooLong);
    }

    [Fact]
    public void A_complete_catalogue_is_read_into_entries_with_absolute_paths_on_request()
    {
        using var fixture = new CatalogueFixture();
        fixture.Write();

        var catalogue = ContentCatalogue.Load(fixture.Root);

        Assert.Equal(Path.GetFullPath(fixture.Root), catalogue.ContentRoot);
        Assert.Equal((640, 1024, 1000), (catalogue.FigureWidth, catalogue.FigureHeight, catalogue.FeetBaseline));
        // The indices 2, 3 and 1 all differ, so a loader that swapped character, body and pose
        // would give another path. Paths in the entries stay relative to the content folder; Path
        // makes them absolute.
        var pose = catalogue.Characters[2].Bodies[3].Poses[1];
        Assert.Equal("characters/c2/b3/pose1.png", pose.Figure);
        Assert.Equal("characters/c2/b3/pose1_face6.png", pose.Faces[6].Overlay);
        // The palette text is ordered #RRGGBBAA, so alpha is the last byte, here 0xCC.
        Assert.Equal(Color.FromBytes(0xFF, 0x80, 0x00, 0xCC), catalogue.Palette[1].Color);
        Assert.Equal([1, 2, 3, 4], catalogue.UiSprites["button"].Border);
        Assert.Equal("ui/tap_particle.png", catalogue.TapParticle);
        Assert.Equal("voices/c3/c3_touch_4.ogg", catalogue.Voices[3].Touch[4]);

        var alarm = Path.Combine(fixture.Root, "voices", "c2", "c2_alarm_3.ogg");
        Assert.Equal(alarm, catalogue.Path("voices/c2/c2_alarm_3.ogg"));
        // A clip is found by its bare name or by its name with the extension it really has. The
        // same name with .wav gives null below, because this clip is an .ogg, and so does a name
        // that no clip bears.
        Assert.Equal(alarm, catalogue.FindClipByName("c2_alarm_3"));
        Assert.Equal(alarm, catalogue.FindClipByName("c2_alarm_3.ogg"));
        Assert.Equal(catalogue.Path("voices/shutter.wav"), catalogue.FindClipByName("shutter"));
        Assert.Null(catalogue.FindClipByName("c2_alarm_3.wav"));
        Assert.Null(catalogue.FindClipByName("c2_alarm_9"));
        Assert.Null(catalogue.FindClipByName("pose1")); // pictures are not clips
    }

    /// <summary>
    /// Each case pairs an edit, made before the fixture is written, with the whole message Load
    /// must throw. In a message "{root}" stands for the fixture's folder, and a final * means that
    /// only the text before it is compared, which leaves the JSON parser's own wording open.
    /// Positions count from 1: in the malformed case the quote that opens "picture" is the 33rd
    /// character of the second line.
    /// </summary>
    static readonly Dictionary<string, (Action<CatalogueFixture> Break, string Message)> Broken = new()
    {
        ["34 time clips"] = (f => f["voices.json"]["characters"]![1]!["time"]!.AsArray().RemoveAt(34),
            "voices.json: characters[1].time: 34 clips, 35 needed"),
        ["4 touch clips"] = (f => f["voices.json"]["characters"]![0]!["touch"]!.AsArray().RemoveAt(0),
            "voices.json: characters[0].touch: 4 clips, at least 5 needed"),
        ["6 faces"] = (f => f["characters.json"]["characters"]![0]!["bodies"]![2]!["poses"]![1]!["faces"]!.AsArray().RemoveAt(6),
            "characters.json: characters[0].bodies[2].poses[1].faces: 6 faces, at least 7 needed"),
        ["2 poses"] = (f => f["characters.json"]["characters"]![1]!["bodies"]![0]!["poses"]!.AsArray().RemoveAt(2),
            "characters.json: characters[1].bodies[0].poses: 2 poses, at least 3 needed"),
        ["3 characters"] = (f => f["characters.json"]["characters"]!.AsArray().RemoveAt(3),
            "characters.json: characters: 3 characters, 4 needed"),
        ["no background"] = (f => f["backgrounds.json"]["backgrounds"]!.AsArray().Clear(),
            "backgrounds.json: backgrounds: 0 backgrounds, at least 1 needed"),
        ["id out of place"] = (f => f["characters.json"]["characters"]![2]!["id"] = 5,
            "characters.json: characters[2].id: 5, must equal its position 2"),
        ["birthday missing"] = (f => f["voices.json"]["characters"]![3]!.AsObject().Remove("birthday"),
            "voices.json: characters[3].birthday: missing"),
        ["name not a string"] = (f => f["characters.json"]["characters"]![1]!["name"] = 7,
            "characters.json: characters[1].name: expected a string, found the number 7"),
        ["bodies not an array"] = (f => f["characters.json"]["characters"]![0]!["bodies"] = "four",
            "characters.json: characters[0].bodies: expected an array, found a string"),
        ["colour not #RRGGBBAA"] = (f => f["palette.json"]["colors"]![0]!["rgba"] = "#FFFFFF",
            "palette.json: colors[0].rgba: \"#FFFFFF\" is not a colour of the form #RRGGBBAA"),
        ["border of 3"] = (f => f["ui.json"]["sprites"]!["panel"]!["border"] = new JsonArray(0, 0, 0),
            "ui.json: sprites.panel.border: 3 insets, 4 needed"),
        ["clip name used twice"] = (f => f["voices.json"]["characters"]![1]!["alarm"]![0] = f.Asset("voices/c1/c0_alarm_1.ogg"),
            "voices.json: characters[1].alarm[0]: clip name \"c0_alarm_1\" is already used by characters[0].alarm[0] (\"voices/c0/c0_alarm_1.ogg\"); clip names must be unique"),
        ["path climbs out"] = (f =>
            {
                // "backgrounds/../.." climbs one level above the content folder. The file is
                // created in f.Outside first, so that the case is about leaving the folder and not
                // about a picture that does not exist.
                File.WriteAllBytes(Path.Combine(f.Outside, "outside.png"), [0]);
                f["backgrounds.json"]["backgrounds"]![0]!["picture"] = "backgrounds/../../outside.png";
            },
            "backgrounds.json: backgrounds[0].picture: path \"backgrounds/../../outside.png\" leaves the content folder"),
        ["path absolute"] = (f => f["stamps.json"]["stamps"]![0]!["picture"] = Path.Combine(f.Root, "stamps", "stamp0.png"),
            "stamps.json: stamps[0].picture: path \"{root}/stamps/stamp0.png\" is absolute; catalogue paths are relative to the content folder"),
        ["path with a NUL"] = (f => f["stamps.json"]["stamps"]![0]!["picture"] = "stamps/stamp0.png\u0000.txt",
            "stamps.json: stamps[0].picture: path contains a control character"),
        ["touch zone outside the figure"] = (f => f["characters.json"]["characters"]![2]!["touchZones"]!["legs"] = new System.Text.Json.Nodes.JsonArray(200, 700, 440, 1100),
            "characters.json: characters[2].touchZones.legs: [200, 700, 440, 1100] is not a rectangle inside the 640 × 1024 figure"),
        ["touch zone missing"] = (f => f["characters.json"]["characters"]![0]!["touchZones"]!.AsObject().Remove("head"),
            "characters.json: characters[0].touchZones.head: missing"),
        ["catalogue file missing"] = (f => f.Json.Remove("palette.json"),
            "palette.json: not found in {root}/catalogue"),
        ["malformed JSON"] = (f => f.RawText["stamps.json"] = "{\n  \"stamps\": [ { \"name\": \"heart\" \"picture\": \"stamps/stamp0.png\" } ]\n}",
            "stamps.json: malformed JSON at line 2, position 33: *"),
        ["top level not an object"] = (f => f.RawText["voices.json"] = "[]",
            "voices.json: expected an object, found an array"),
    };

    /// <summary>
    /// The theory is given the keys only, because xUnit cannot serialise delegates; the test looks
    /// the edit and the message up again by key. A new entry in Broken therefore becomes a test
    /// case without further wiring.
    /// </summary>
    public static TheoryData<string> BrokenCases => new(Broken.Keys);

    // Files that cannot be used do not stop the app: each is named like a broken entry.
    static readonly Dictionary<string, (Action<CatalogueFixture> Break, string File, string Message)> Unusable = new()
    {
        ["figure file missing"] = (f => f.Delete("characters/c2/b1/pose2.png"), "characters/c2/b1/pose2.png",
            "characters.json: characters[2].bodies[1].poses[2].figure: file \"characters/c2/b1/pose2.png\" not found"),
        ["face overlay missing"] = (f => f.Delete("characters/c3/b3/pose2_face6.png"), "characters/c3/b3/pose2_face6.png",
            "characters.json: characters[3].bodies[3].poses[2].faces[6].overlay: file \"characters/c3/b3/pose2_face6.png\" not found"),
        ["alarm clip missing"] = (f => f.Delete("voices/c1/c1_alarm_5.ogg"), "voices/c1/c1_alarm_5.ogg",
            "voices.json: characters[1].alarm[4]: file \"voices/c1/c1_alarm_5.ogg\" not found"),
        ["ui sprite missing"] = (f => f.Delete("ui/button.png"), "ui/button.png",
            "ui.json: sprites.button.file: file \"ui/button.png\" not found"),
        ["photo substitute missing"] = (f => f.Delete("photos/slot3.png"), "photos/slot3.png",
            "photos.json: substitutes[3]: file \"photos/slot3.png\" not found"),
        ["figure truncated"] = (f => f.Cut("characters/c0/b0/pose1.png", 40), "characters/c0/b0/pose1.png",
            "characters.json: characters[0].bodies[0].poses[1].figure: file \"characters/c0/b0/pose1.png\" is truncated"),
        ["background garbage"] = (f => f.Overwrite("backgrounds/bg0.png", Enumerable.Range(0, 300).Select(i => (byte)(i * 7)).ToArray()), "backgrounds/bg0.png",
            "backgrounds.json: backgrounds[0].picture: file \"backgrounds/bg0.png\" is not a PNG picture"),
        ["touch clip empty"] = (f => f.Overwrite("voices/c0/c0_touch_2.ogg", []), "voices/c0/c0_touch_2.ogg",
            "voices.json: characters[0].touch[2]: file \"voices/c0/c0_touch_2.ogg\" is empty"),
        ["time clip truncated"] = (f => f.Cut("voices/c2/c2_time_07.ogg", 50), "voices/c2/c2_time_07.ogg",
            "voices.json: characters[2].time[7]: file \"voices/c2/c2_time_07.ogg\" is truncated"),
        ["shutter not a WAV"] = (f => f.Overwrite("voices/shutter.wav", CatalogueFixture.Ogg), "voices/shutter.wav",
            "voices.json: shutter: file \"voices/shutter.wav\" is not a WAV clip"),
    };

    public static TheoryData<string> UnusableCases => new(Unusable.Keys);

    [Theory]
    [MemberData(nameof(UnusableCases))]
    public void An_unusable_picture_or_clip_is_named_and_the_content_loads_all_the_same(string name)
    {
        using var fixture = new CatalogueFixture();
        // The edits here act on asset files, which are on disk as soon as the fixture is
        // constructed. Write must leave those files alone, or the damage would be undone before
        // the load.
        var (breakIt, file, message) = Unusable[name];
        breakIt(fixture);
        fixture.Write();

        var catalogue = ContentCatalogue.Load(fixture.Root, fixture.Outside);

        // Only the first problem is compared, because one bad file can lead to more: a missing
        // alarm clip also adds a message naming the clip that rings instead.
        Assert.Equal(message, catalogue.Problems[0]);
        // The list must hold exactly the damaged file, as an absolute path, so a sound file
        // wrongly reported fails the test too.
        Assert.Equal([catalogue.Path(file)], catalogue.UnusableFiles);
    }

    // The file check's findings kept between starts: an unchanged pack is not read again (a file
    // damaged otherwise while keeping its size and time still shows the kept finding, which shows
    // the files were not read), a file whose size changed is.
    [Theory]
    [InlineData("nothing changed", false, "truncated")]
    [InlineData("damaged otherwise, size and time as before", true, "truncated")]
    [InlineData("the file repaired, a new size", true, null)]
    public void A_start_with_unchanged_files_reuses_the_last_check(string what, bool repair, string? expected)
    {
        using var fixture = new CatalogueFixture();
        const string figure = "characters/c0/b0/pose1.png";
        var full = Path.Combine(fixture.Root, figure);
        // The intact bytes are read before the cut, since the repair case writes them back later.
        var good = File.ReadAllBytes(full);
        fixture.Cut(figure, 40);
        fixture.Write();
        var cache = Path.Combine(fixture.Outside, "cache", "content-check.txt");

        // The first load has no cache to use, so it reads the files and stores its findings at the
        // given path. The second load gets the same path and can reuse them.
        var first = ContentCatalogue.Load(fixture.Root, fixture.Outside, cache);
        Assert.Contains(first.Problems, p => p.Contains("is truncated"));
        Assert.True(File.Exists(cache), "no cache was written");

        if (repair)
        {
            var time = File.GetLastWriteTimeUtc(full);
            // The label of the case also selects the bytes, so rewording "new size" in the
            // InlineData would change what is tested. Otherwise the file gets its first 8 bytes
            // followed by 32 zeros, 40 bytes in all, the same size the cut left.
            var bytes = what.Contains("new size") ? good : [.. good[..8], .. new byte[32]];
            File.WriteAllBytes(full, bytes);
            // Writing the file updates its time, so the old time is put back afterwards. Size is
            // then the only thing that can tell the repaired file from the one checked before.
            File.SetLastWriteTimeUtc(full, time);
        }
        var again = ContentCatalogue.Load(fixture.Root, fixture.Outside, cache);
        // A null expectation means the repaired figure must not appear in any problem, which holds
        // only if the file was read again.
        if (expected == null) Assert.DoesNotContain(again.Problems, p => p.Contains(figure));
        else Assert.Contains(again.Problems, p => p.Contains(figure) && p.Contains(expected));
    }

    [Fact]
    public void An_unusable_alarm_clip_rings_as_another_of_the_character_or_else_the_built_in_tone()
    {
        using var fixture = new CatalogueFixture();
        fixture.Delete("voices/c1/c1_alarm_5.ogg");
        // All five alarm clips of character 2 are cut, leaving none of its own to stand in, while
        // character 1 loses just one and keeps four.
        for (int i = 1; i <= 5; i++)
            fixture.Cut($"voices/c2/c2_alarm_{i}.ogg", 30);
        fixture.Write();

        var catalogue = ContentCatalogue.Load(fixture.Root, fixture.Outside);

        // Alarm file names count from 1 and the array from 0, so c1_alarm_5 sits at index 4. Its
        // slot is filled with the character's first clip, and the array keeps its length.
        Assert.Equal("voices/c1/c1_alarm_1.ogg", catalogue.Voices[1].Alarm[4]);
        // The old name must still lead to a playable file, because a notification refers to its
        // sound by the clip's bare name.
        Assert.Equal(catalogue.Path("voices/c1/c1_alarm_1.ogg"), catalogue.FindClipByName("c1_alarm_5"));
        Assert.Contains("voices.json: characters[1].alarm[4]: the alarm rings with \"c1_alarm_1\" instead", catalogue.Problems);
        Assert.Equal(["voices/c1/c1_alarm_1.ogg", "voices/c1/c1_alarm_2.ogg", "voices/c1/c1_alarm_3.ogg", "voices/c1/c1_alarm_4.ogg"],
            catalogue.Voices[1].Alarm[..4]);

        // The tone is expected in the folder passed as Load's second argument, outside the content
        // folder. The Alarm entries hold its full path, unlike the relative paths of ordinary
        // clips.
        var tone = Path.Combine(fixture.Outside, BuiltInTone.Name + ".wav");
        Assert.All(catalogue.Voices[2].Alarm, clip => Assert.Equal(tone, clip));
        Assert.Equal(tone, catalogue.FindClipByName("c2_alarm_3"));
        // The tone must pass the same file check that rejected the clips it replaces; null means
        // no problem was found.
        Assert.Null(ContentFileCheck.Problem(tone));
        Assert.Contains("voices.json: characters[2].alarm[0]: the alarm rings with the built-in tone instead", catalogue.Problems);
    }

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void A_broken_catalogue_stops_with_one_message_naming_the_file_and_entry(string name)
    {
        using var fixture = new CatalogueFixture();
        var (breakIt, message) = Broken[name];
        breakIt(fixture);
        fixture.Write();

        // The exception must come from Load itself, so the edit and the write stay outside the
        // lambda, where a failure of theirs would not be taken for the expected error.
        var error = Assert.Throws<CatalogueException>(() => ContentCatalogue.Load(fixture.Root));

        // The fixture's folder is known only at run time, so it is filled in here and not in the
        // table.
        var expected = message.Replace("{root}", fixture.Root);
        if (expected.EndsWith('*'))
            Assert.StartsWith(expected[..^1], error.Message);
        else
            Assert.Equal(expected, error.Message);
    }

    [Fact]
    public void A_missing_content_folder_is_named()
    {
        // A fresh GUID in the name keeps the path from matching a folder left in the temp
        // directory by something else.
        var missing = Path.Combine(Path.GetTempPath(), "no-content-" + Guid.NewGuid().ToString("N"));

        var error = Assert.Throws<CatalogueException>(() => ContentCatalogue.Load(missing));

        Assert.Contains(missing, error.Message);
    }
}
