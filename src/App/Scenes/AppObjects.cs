/*
 * Adds to a scene the objects that belong to no single screen: the frame-rate component, a camera,
 * the tap particles and the key handling. AddCommon keeps no state; the particle system and the
 * camera are created first because TapEffect is handed both at the end.
 */
using System.Numerics;
using CharaAlarm.App.App;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Scenes;

/// Objects every screen carries: the frame-rate choice, the tap burst with its camera, the keys.
public static class AppObjects
{
    public static void AddCommon(Scene scene, UiFactory ui, bool speedOn)
    {
        scene.Create("GameSpeed").AddComponent<GameSpeed>().speed_ON = speedOn;

        var camObj = scene.Create("UiCamera");
        // Half the reference size centres the camera on the canvas, and z −10 holds it back from
        // the plane at z = 0.
        camObj.Transform.LocalPosition = new Vector3(Canvas.ReferenceSize.X / 2, Canvas.ReferenceSize.Y / 2, -10);
        var cam = camObj.AddComponent<Camera>();

        var fx = Layers.Tap.Create(scene);
        var burst = scene.CreateUi("TapParticles", fx.Transform);
        burst.RectTransform.Place(Vector2.Zero, new Vector2(1, 1), Vector2.Zero);
        var ps = burst.AddComponent<ParticleSystem>();
        ps.Sprite = ui.Picture(ui.Content.TapParticle);
        ps.Colors = new[]
        {
            new Color(1f, 0.85f, 0.35f), new Color(1f, 0.55f, 0.7f), new Color(0.55f, 0.85f, 1f), Color.White,
        };
        var tap = scene.Create("TapEffect").AddComponent<TapEffect>();
        tap.tapEffect = ps;
        tap._camera = cam;

        scene.Create("Keys").AddComponent<AppKeys>();
    }
}
