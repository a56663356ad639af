/*
 * Moves its one particle system to the pointer on each press, then plays it; with either field
 * unset, presses do nothing.
 */
using System.Numerics;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.App;

/// A particle burst wherever the primary pointer goes down.
public sealed class TapEffect : Component
{
    public ParticleSystem? tapEffect;
    public Camera? _camera;

    protected override void Update()
    {
        if (!Game.Input.GetButtonDown(0) || tapEffect == null || _camera == null) return;
        var p = Game.Input.PointerPosition;
        var f = _camera.Transform.Forward;
        // For a camera facing +z, f is (0, 0, 1), giving (p.X, p.Y, 10).
        var screen = new Vector3(p.X + 10 * f.X, p.Y + 10 * f.Y, 10 * f.Z);
        tapEffect.Transform.Position = _camera.ScreenToWorldPoint(screen);
        tapEffect.Play();
    }
}
