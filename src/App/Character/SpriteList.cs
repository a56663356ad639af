using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Character;

/// A catalogue's pictures, indexed like an array but loaded on first use: the figures and face
/// overlays are many and large, and a clock screen only ever shows a few of them.
public sealed class SpriteList
{
    readonly Func<string, Sprite?>? load;
    readonly string[] paths;
    readonly Sprite?[] sprites;

    /// Pictures loaded through the asset cache, which keeps one sprite per file.
    public SpriteList(AssetCache assets, string[] paths) : this(path => assets.LoadSprite(path), paths) { }

    public SpriteList(Func<string, Sprite?> load, string[] paths)
    {
        this.load = load;
        this.paths = paths;
        sprites = [];
    }

    /// Pictures already at hand.
    public SpriteList(params Sprite?[] sprites)
    {
        paths = [];
        this.sprites = (Sprite?[])sprites.Clone();
    }

    public int Length => load != null ? paths.Length : sprites.Length;

    // the cache answers repeated asks from memory, and reloads what an unload has dropped
    public Sprite? this[int index] => load != null ? load(paths[index]) : sprites[index];
}
