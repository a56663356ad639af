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

    internal AssetCache(Game game) => this.game = game;

    internal void BeginGeneration() => generation++;

    public ITexture? LoadTexture(string path)
    {
        if (textures.TryGetValue(path, out var e))
        {
            textures[path] = (e.Texture, generation);
            return e.Texture;
        }
        var t = game.Services.Renderer.LoadTexture(path);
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
        var c = game.Services.Audio.LoadClip(path);
        if (c == null) { game.Log.Write("data is null"); return null; }
        clips[path] = (c, generation);
        return c;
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
