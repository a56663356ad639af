using IOPath = System.IO.Path;

namespace CharaAlarm.App.Content;

/// Everything the authors place in the scenes: pictures, clips and their tables, read from the
/// catalogue files in content/catalogue/. Paths in the entries are relative to `ContentRoot`;
/// `Path` makes them absolute. `Load` checks what the scenes rely on, so a broken content pack
/// stops at start-up with one message instead of failing deep inside a frame.
public sealed class ContentCatalogue
{
    public const int CharacterCount = 4;
    public const int BodiesPerCharacter = 4;
    /// The touch tables use poses 0–2.
    public const int MinPosesPerBody = 3;
    /// The touch tables use faces up to 6.
    public const int MinFacesPerPose = 7;
    public const int TimeClipCount = 35;
    public const int AlarmVoiceCount = 5;
    public const int MinTouchVoices = 5;
    public const int PhotoSlotCount = 4;

    // Clip lookup by bare file name, for the notification's sound name.
    readonly Dictionary<string, string> _clipsByName;
    // Alarm clips that cannot be played → the absolute path of the clip that rings instead.
    Dictionary<string, string> _substitutes = new(StringComparer.Ordinal);
    // The picture and clip files are checked in the background while the window opens; what
    // depends on the result waits for it.
    Task _checks = Task.CompletedTask;
    VoiceSet[] _voices = [];
    IReadOnlyList<string> _problems = [];
    IReadOnlySet<string> _unusable = new HashSet<string>();

    ContentCatalogue(string contentRoot, Dictionary<string, string> clipsByName)
    {
        ContentRoot = contentRoot;
        _clipsByName = clipsByName;
    }

    /// Absolute path of the content folder.
    public string ContentRoot { get; }

    /// Size of every figure and face overlay, in pixels.
    public int FigureWidth { get; private init; }
    public int FigureHeight { get; private init; }
    /// y, from the top, of the soles in every figure.
    public int FeetBaseline { get; private init; }

    public CharacterEntry[] Characters { get; private init; } = [];
    public BackgroundEntry[] Backgrounds { get; private init; } = [];
    public StampEntry[] Stamps { get; private init; } = [];
    /// Clock outline colours, the default first.
    public PaletteEntry[] Palette { get; private init; } = [];
    public PhotoSet Photos { get; private init; } = new("", []);

    public IReadOnlyDictionary<string, UiSpriteEntry> UiSprites { get; private init; } = new Dictionary<string, UiSpriteEntry>();
    public string AppIcon { get; private init; } = "";
    public string TitleArt { get; private init; } = "";
    public string TapParticle { get; private init; } = "";
    public string ArGround { get; private init; } = "";

    /// One clip set per character, indexed like `Characters`.
    public VoiceSet[] Voices { get { _checks.Wait(); return _voices; } private init => _voices = value; }
    public string Shutter { get; private init; } = "";
    /// The user-visible texts of every display language (content/texts/).
    public TextTables Texts { get; private init; } = TextTables.Load(null);

    /// One message per picture or clip that cannot be used, naming its catalogue entry, and one
    /// per alarm clip replaced; the app logs them at start.
    public IReadOnlyList<string> Problems { get { _checks.Wait(); return _problems; } }

    /// Absolute paths of the pictures and clips that cannot be used.
    public IReadOnlySet<string> UnusableFiles { get { _checks.Wait(); return _unusable; } }

    /// The absolute path of a catalogue path.
    /// Where the built-in tone is written (see Load); null: the temp folder.
    public string? ToneFolder { get; private init; }

    public string Path(string relative) =>
        IOPath.GetFullPath(IOPath.Combine(ContentRoot, relative.Replace('/', IOPath.DirectorySeparatorChar)));

    /// The absolute path of the clip whose file name, without folder and extension, is `name`
    /// (the file name with its extension is accepted too); null when there is none.
    public string? FindClipByName(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        _checks.Wait();
        if (_clipsByName.TryGetValue(name, out var relative)
            || _clipsByName.TryGetValue(IOPath.GetFileNameWithoutExtension(name), out relative)
               && IOPath.GetFileName(relative) == name)
        {
            var full = Path(relative);
            // a notification scheduled before the clip was damaged rings with its substitute
            return _substitutes.TryGetValue(full, out var instead) ? instead : full;
        }
        return null;
    }

    /// Reads and checks every catalogue file below `contentRoot`; throws CatalogueException on
    /// the first problem.
    public static ContentCatalogue Load(string contentRoot) => Load(contentRoot, null);

    /// `toneFolder`: where the built-in tone is written when a character has no usable alarm
    /// clip (the platform's runtime folder; null: a folder of the app's in the temp folder).
    /// `checkCache`: a file where the check of the picture and clip files keeps its findings
    /// with the files' sizes and times, so an unchanged pack is not read again (null: none).
    public static ContentCatalogue Load(string contentRoot, string? toneFolder, string? checkCache = null)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        var root = IOPath.GetFullPath(contentRoot);
        if (!Directory.Exists(root))
            throw new CatalogueException($"content folder \"{root}\" not found");
        var problems = new ContentProblems();

        int figureWidth, figureHeight, feetBaseline;
        CharacterEntry[] characters;
        using (var file = CatalogueFile.Open(root, "characters.json", problems))
        {
            var top = file.Root;
            figureWidth = Positive(top.Property("figureWidth"));
            figureHeight = Positive(top.Property("figureHeight"));
            feetBaseline = top.Int("feetBaseline");
            if (feetBaseline < 0 || feetBaseline > figureHeight)
                throw top.Property("feetBaseline").Fail($"{feetBaseline} lies outside the figure height {figureHeight}");
            var figure = (figureWidth, figureHeight);
            characters = top.Property("characters").AsArray(CharacterCount, "characters").Select((c, i) => ReadCharacter(c, i, figure)).ToArray();
        }

        BackgroundEntry[] backgrounds;
        using (var file = CatalogueFile.Open(root, "backgrounds.json", problems))
        {
            backgrounds = file.Root.Property("backgrounds").AsArrayOfAtLeast(1, "backgrounds")
                .Select((node, i) => new BackgroundEntry(IdAt(node, i), node.String("name"), node.File("picture")))
                .ToArray();
        }

        StampEntry[] stamps;
        using (var file = CatalogueFile.Open(root, "stamps.json", problems))
        {
            stamps = file.Root.Property("stamps").AsArray()
                .Select(node => new StampEntry(node.String("name"), node.File("picture")))
                .ToArray();
        }

        PhotoSet photos;
        using (var file = CatalogueFile.Open(root, "photos.json", problems))
        {
            var top = file.Root;
            photos = new PhotoSet(
                top.File("sample"),
                top.Property("substitutes").AsArray(PhotoSlotCount, "pictures").Select(n => n.AsFile()).ToArray());
        }

        PaletteEntry[] palette;
        using (var file = CatalogueFile.Open(root, "palette.json", problems))
        {
            palette = file.Root.Property("colors").AsArrayOfAtLeast(1, "colours")
                .Select(node => new PaletteEntry(node.String("name"), node.Property("rgba").AsColor()))
                .ToArray();
        }

        Dictionary<string, UiSpriteEntry> sprites;
        string appIcon, titleArt, tapParticle, arGround;
        using (var file = CatalogueFile.Open(root, "ui.json", problems))
        {
            var top = file.Root;
            sprites = new Dictionary<string, UiSpriteEntry>(StringComparer.Ordinal);
            foreach (var (name, node) in top.Property("sprites").AsObjectMembers())
                sprites[name] = new UiSpriteEntry(node.File("file"), ReadBorder(node.Property("border")));
            appIcon = top.File("appIcon");
            titleArt = top.File("titleArt");
            tapParticle = top.File("tapParticle");
            arGround = top.File("arGround");
        }

        VoiceSet[] voices;
        string shutter;
        var clipsByName = new Dictionary<string, string>(StringComparer.Ordinal);
        using (var file = CatalogueFile.Open(root, "voices.json", problems))
        {
            var top = file.Root;
            var entries = new Dictionary<string, string>(StringComparer.Ordinal);
            string Clip(CatalogueNode node)
            {
                var relative = node.AsFile();
                var name = IOPath.GetFileNameWithoutExtension(relative);
                if (clipsByName.TryGetValue(name, out var known) && known != relative)
                    throw node.Fail($"clip name \"{name}\" is already used by {entries[name]} (\"{known}\"); clip names must be unique");
                clipsByName[name] = relative;
                entries.TryAdd(name, node.Path);
                return relative;
            }

            voices = top.Property("characters").AsArray(CharacterCount, "characters").Select(node => new VoiceSet(
                    node.Property("time").AsArray(TimeClipCount, "clips").Select(Clip).ToArray(),
                    node.Property("alarm").AsArray(AlarmVoiceCount, "clips").Select(Clip).ToArray(),
                    node.Property("touch").AsArrayOfAtLeast(MinTouchVoices, "clips").Select(Clip).ToArray(),
                    Clip(node.Property("birthday"))))
                .ToArray();
            shutter = Clip(top.Property("shutter"));
        }

        var catalogue = new ContentCatalogue(root, clipsByName)
        {
            FigureWidth = figureWidth,
            FigureHeight = figureHeight,
            FeetBaseline = feetBaseline,
            Characters = characters,
            Backgrounds = backgrounds,
            Stamps = stamps,
            Palette = palette,
            Photos = photos,
            UiSprites = sprites,
            AppIcon = appIcon,
            TitleArt = titleArt,
            TapParticle = tapParticle,
            ArGround = arGround,
            Voices = voices,
            Shutter = shutter,
            Texts = TextTables.Load(root),
            ToneFolder = toneFolder,
        };
        catalogue._checks = Task.Run(() =>
        {
            try
            {
                problems.Run(checkCache);
                catalogue._substitutes = SubstituteAlarmClips(root, voices, problems, toneFolder);
            }
            catch (Exception e)
            {
                problems.Messages.Add("the picture and clip files could not all be checked: " + e.Message);
            }
            catalogue._problems = problems.Messages.Concat(catalogue.Texts.Problems).ToArray();
            catalogue._unusable = problems.Unusable;
        });
        return catalogue;
    }

    // Every alarm clip that cannot be played is replaced, in the tables the scenes read, by the
    // next playable alarm clip of the same character, or by the built-in tone when it has none:
    // an alarm always makes a sound.
    static Dictionary<string, string> SubstituteAlarmClips(string root, VoiceSet[] voices, ContentProblems problems, string? toneFolder)
    {
        var substitutes = new Dictionary<string, string>(StringComparer.Ordinal);
        string Full(string relative) => IOPath.GetFullPath(IOPath.Combine(root, relative.Replace('/', IOPath.DirectorySeparatorChar)));
        string? tone = null;
        for (int c = 0; c < voices.Length; c++)
        {
            var alarm = voices[c].Alarm;
            var usable = alarm.Where(clip => !problems.Unusable.Contains(Full(clip))).ToArray();
            for (int i = 0; i < alarm.Length; i++)
            {
                var full = Full(alarm[i]);
                if (!problems.Unusable.Contains(full))
                    continue;
                string? instead = usable.Length > 0
                    ? alarm.Skip(i + 1).Concat(alarm.Take(i)).First(clip => usable.Contains(clip))
                    : tone ??= BuiltInTone.File(toneFolder);
                if (instead is null)
                {
                    problems.Messages.Add($"voices.json: characters[{c}].alarm[{i}]: no other alarm clip and no built-in tone; this alarm voice is silent");
                    continue;
                }
                problems.Messages.Add($"voices.json: characters[{c}].alarm[{i}]: the alarm rings with " +
                    (usable.Length > 0 ? $"\"{IOPath.GetFileNameWithoutExtension(instead)}\"" : "the built-in tone") + " instead");
                alarm[i] = instead;
                substitutes[full] = Full(instead);
            }
        }
        return substitutes;
    }

    static CharacterEntry ReadCharacter(CatalogueNode node, int index, (int Width, int Height) figure) => new(
        IdAt(node, index),
        node.String("name"),
        node.File("portrait"),
        node.Property("bodies").AsArray(BodiesPerCharacter, "bodies").Select(body => new BodyEntry(
                body.String("name"),
                body.File("picture"),
                body.Property("poses").AsArrayOfAtLeast(MinPosesPerBody, "poses").Select(pose => new PoseEntry(
                        pose.String("name"),
                        pose.File("figure"),
                        pose.Property("faces").AsArrayOfAtLeast(MinFacesPerPose, "faces")
                            .Select(face => new FaceEntry(face.String("name"), face.File("overlay")))
                            .ToArray()))
                    .ToArray()))
            .ToArray(),
        TouchParts.Select(part => ReadZone(node.Property("touchZones").Property(part), part, figure)).ToArray(),
        ReadOffsets(node.Property("itemOffsets")));

    static ItemOffsets ReadOffsets(CatalogueNode node)
    {
        static System.Numerics.Vector2 Point(CatalogueNode n)
        {
            var v = n.AsArray(2, "numbers (x, y)").Select(c => c.AsInt()).ToArray();
            return new System.Numerics.Vector2(v[0], v[1]);
        }
        return new ItemOffsets(Point(node.Property("portrait")), Point(node.Property("costume")), Point(node.Property("pose")),
            node.Property("face").AsArrayOfAtLeast(1, "points").Select(Point).ToArray());
    }

    /// The touch zones every character has, in figure pixels: left, top, right, bottom.
    public static readonly string[] TouchParts = ["head", "body", "legs"];

    static TouchZone ReadZone(CatalogueNode node, string part, (int Width, int Height) figure)
    {
        var v = node.AsArray(4, "numbers (left, top, right, bottom)").Select(n => n.AsInt()).ToArray();
        if (v[0] < 0 || v[1] < 0 || v[2] > figure.Width || v[3] > figure.Height || v[0] >= v[2] || v[1] >= v[3])
            throw node.Fail($"[{string.Join(", ", v)}] is not a rectangle inside the {figure.Width} × {figure.Height} figure");
        return new TouchZone(part, v[0], v[1], v[2], v[3]);
    }

    // Stored selections index the catalogues by position, so an id must equal it.
    static int IdAt(CatalogueNode node, int index)
    {
        var id = node.Int("id");
        if (id != index)
            throw node.Property("id").Fail($"{id}, must equal its position {index}");
        return id;
    }

    static int Positive(CatalogueNode node)
    {
        var value = node.AsInt();
        if (value <= 0)
            throw node.Fail($"{value}, must be greater than 0");
        return value;
    }

    static int[] ReadBorder(CatalogueNode node)
    {
        var border = node.AsArray(4, "insets").Select(inset => inset.AsInt()).ToArray();
        if (border.Any(inset => inset < 0))
            throw node.Fail("insets must not be negative");
        return border;
    }
}
