using System.Numerics;

namespace CharaAlarm.Engine.Core;

/// A camera looking along its local +z. Orthographic cameras map the design canvas one to one
/// when OrthographicSize is half the canvas height and the camera sits over the canvas centre.
public sealed class Camera : Component
{
    public bool Orthographic { get; set; } = true;
    public float OrthographicSize { get; set; } = 640;
    /// Vertical field of view in degrees (perspective cameras).
    public float FieldOfView { get; set; } = 60;
    public Vector2 ScreenSize { get; set; } = Ui.Canvas.ReferenceSize;

    /// The canvases this camera draws when rendered on its own: those up to this sort order.
    public int MaxCanvasOrder { get; set; } = int.MaxValue;
    /// Objects (with their children) this camera leaves out when rendered on its own.
    public List<SceneObject> Hidden { get; } = new();

    /// Renders what this camera sees once into target (BeginFrame … EndFrame), e.g. an off-screen
    /// picture; the window draws as before.
    public void Render(Platform.IRenderer target) => Game.Painter.DrawInto(Scene, target, MaxCanvasOrder, Hidden);

    /// A screen point (pixels, origin bottom-left; z = distance in front of the camera) in world space.
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var t = Transform;
        float halfH = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * MathF.PI / 360f) * screen.Z;
        float perPixel = 2 * halfH / ScreenSize.Y;
        var dx = (screen.X - ScreenSize.X / 2) * perPixel;
        var dy = (screen.Y - ScreenSize.Y / 2) * perPixel;
        return t.Position + t.Right * dx + t.Up * dy + t.Forward * screen.Z;
    }

    /// A world point on the screen (pixels, origin bottom-left); z = depth along the view direction.
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = Transform;
        var d = world - t.Position;
        float z = Vector3.Dot(d, t.Forward);
        float halfH = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * MathF.PI / 360f) * z;
        float perPixel = 2 * halfH / ScreenSize.Y;
        return new Vector3(Vector3.Dot(d, t.Right) / perPixel + ScreenSize.X / 2, Vector3.Dot(d, t.Up) / perPixel + ScreenSize.Y / 2, z);
    }
}
