using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;
using CharaAlarm.Engine.World;

namespace CharaAlarm.App.Ar;

/// Fades its object's picture (a sprite in the world, or a UI image) in from transparent over
/// three seconds when the screen loads.
public sealed class FadeARImage : Component
{
    public const double Seconds = 3;

    protected override void Start()
    {
        if (GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.Color = Color.White.WithAlpha(0);
            Scene.Tweens.Start(SceneObject, Seconds, e => sprite.Color = Color.White.WithAlpha(e));
        }
        else if (GetComponent<Graphic>() is { } g)
        {
            g.Color = Color.White.WithAlpha(0);
            Scene.Tweens.Alpha(g, 1f, Seconds);
        }
    }
}
