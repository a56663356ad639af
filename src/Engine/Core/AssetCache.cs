using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.Engine.Core;

/// Pictures and clips loaded from files, shared by path. Each scene switch starts a new
/// generation; UnloadUnused frees what the current scene has not asked for.
public sealed class AssetCache
{
    readonly Game game;
    readonly Dictionary<string, (ITexture Texture, int Generation)> textures = new();
    readonly Dictionary<string, Sprite> sprites = new();
    readonly Dictionary<string, (IAudioClip Clip, int Generation)> clips = new();
    int generation;
    // Content pictures and clips that must not be used (missing or damaged), and the folder of
    // the content whose pictures get a placeholder instead of nothing.
    readonly HashSet<string> unusable = new(StringComparer.Ordinal);
    readonly HashSet<string> reported = new(StringComparer.Ordinal);
    string? contentRoot;
    ITexture? placeholder;

    internal AssetCache(Game game) => this.game = game;

    internal void BeginGeneration() => generation++;

    /// From now on a picture below `root` that cannot be shown (one of `unusable`, or one the
    /// renderer cannot decode) is drawn as a visible placeholder, never as a blank box; clips
    /// in `unusable` are not loaded.
    public void UsePlaceholders(string root, IEnumerable<string> unusableFiles)
    {
        contentRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        unusable.UnionWith(unusableFiles);
    }

    public ITexture? LoadTexture(string path)
    {
        if (textures.TryGetValue(path, out var e))
        {
            textures[path] = (e.Texture, generation);
            return e.Texture;
        }
        var t = unusable.Contains(path) ? null : game.Services.Renderer.LoadTexture(path);
        if (t == null && contentRoot != null && path.StartsWith(contentRoot, StringComparison.Ordinal))
        {
            // the catalogue check already named the unusable ones
            if (!unusable.Contains(path) && reported.Add(path))
                game.Log.Write($"Error : picture \"{path[contentRoot.Length..]}\" cannot be decoded; a placeholder is shown");
            return Placeholder();
        }
        if (t == null) { game.Log.Write("data is null"); return null; }
        textures[path] = (t, generation);
        return t;
    }

    /// A sprite over the whole picture; border = 9-slice insets (left, bottom, right, top) in pixels.
    public Sprite? LoadSprite(string path, System.Numerics.Vector4 border = default)
    {
        var key = path + "|" + border;
        if (sprites.TryGetValue(key, out var s) && textures.ContainsKey(path))
        {
            LoadTexture(path);
            return s;
        }
        var t = LoadTexture(path);
        if (t == null) return null;
        s = new Sprite(t, border, Path.GetFileNameWithoutExtension(path));
        sprites[key] = s;
        return s;
    }

    public IAudioClip? LoadClip(string path)
    {
        if (clips.TryGetValue(path, out var e))
        {
            clips[path] = (e.Clip, generation);
            return e.Clip;
        }
        var c = unusable.Contains(path) ? null : game.Services.Audio.LoadClip(path);
        if (c == null) { game.Log.Write("data is null"); return null; }
        clips[path] = (c, generation);
        return c;
    }

    /// The picture shown for one that cannot be: a see-through square with a dashed frame and
    /// a cross, so what lies under it stays visible. Made once, shared, never freed.
    public ITexture Placeholder()
    {
        if (placeholder != null) return placeholder;
        const int size = 128;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool frame = (x < 3 || y < 3 || x >= size - 3 || y >= size - 3) && ((x + y) / 12) % 2 == 0;
                bool cross = Math.Abs(x - y) < 2 || Math.Abs(x + y - (size - 1)) < 2;
                if (!frame && !cross) continue;
                int i = (y * size + x) * 4;
                rgba[i] = 230; rgba[i + 1] = 60; rgba[i + 2] = 150; rgba[i + 3] = 220;
            }
        placeholder = game.Services.Renderer.CreateTexture(size, size, rgba, "placeholder");
        return placeholder;
    }

    /// Frees the pictures no longer used by the current scene. Clips stay: they are small and may still be playing.
    public void UnloadUnused()
    {
        foreach (var (path, e) in textures.ToArray())
        {
            if (e.Generation >= generation) continue;
            game.Services.Renderer.DestroyTexture(e.Texture);
            textures.Remove(path);
            foreach (var k in sprites.Keys.Where(k => k.StartsWith(path + "|", StringComparison.Ordinal)).ToArray())
                sprites.Remove(k);
        }
    }
}
