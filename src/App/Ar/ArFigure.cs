using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.World;

namespace CharaAlarm.App.Ar;

/// The pictures a placed character starts with: its figure on the child "base" and its face on
/// the child "face". Loaded when the character first wakes, so templates cost nothing until placed.
public sealed class ArFigure : Component
{
    public string? FigurePath;
    public string? FacePath;

    protected override void Awake()
    {
        if (SceneObject.Find("base")?.GetComponent<SpriteRenderer>() is { Sprite: null } body && FigurePath != null)
            body.Sprite = Game.Assets.LoadSprite(FigurePath);
        if (SceneObject.Find("face")?.GetComponent<SpriteRenderer>() is { Sprite: null } face && FacePath != null)
            face.Sprite = Game.Assets.LoadSprite(FacePath);
    }
}
