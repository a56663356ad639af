using System.Numerics;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.World;

namespace CharaAlarm.Engine.Core;

/// A camera looking along its local +z. Orthographic cameras map the design canvas one to one
/// when OrthographicSize is half the canvas height and the camera sits over the canvas centre.
/// Perspective cameras with a target texture draw the world's renderers into it, in Depth order.
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public bool Orthographic { get; set; } = true;
    public float OrthographicSize { get; set; } = 640;
    /// Vertical field of view in degrees (perspective cameras).
    public float FieldOfView { get; set; } = 60;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    /// Cameras draw in ascending depth.
    public float Depth { get; set; }
    /// Layers of renderers this camera draws (bit n = layer n).
    public int CullingMask { get; set; } = ~0;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.2f, 0.22f);
    /// Where the camera draws; without one a perspective camera draws nothing.
    public IRenderTexture? TargetTexture { get; set; }
    /// The target texture is this camera's own: freed with it.
    public bool OwnsTargetTexture { get; set; }
    /// An own target is remade at the screen's pixel density (ScreenSize × the renderer's pixel
    /// scale), so it costs no more pixels than the window shows.
    public bool TargetFollowsPixelScale { get; set; }
    /// Raised when an own target was remade at another size.
    public event Action<IRenderTexture>? TargetTextureReplaced;

    internal void ReplaceTarget(IRenderTexture texture)
    {
        TargetTexture = texture;
        TargetTextureReplaced?.Invoke(texture);
    }

    /// The screen the camera's picture covers, in canvas pixels: points and rays are measured on it.
    public Vector2 ScreenSize { get; set; } = Ui.Canvas.ReferenceSize;

    /// The canvases this camera draws when rendered on its own: those up to this sort order.
    public int MaxCanvasOrder { get; set; } = int.MaxValue;
    /// Objects (with their children) this camera leaves out when rendered on its own.
    public List<SceneObject> Hidden { get; } = new();

    /// Renders what this camera sees once into target (BeginFrame … EndFrame), e.g. an off-screen
    /// picture; the window draws as before.
    public void Render(Platform.IRenderer target) => Game.Painter.DrawInto(Scene, target, MaxCanvasOrder, Hidden);

    public float Aspect => ScreenSize.X / ScreenSize.Y;

    protected internal override void OnDestroy()
    {
        if (OwnsTargetTexture && TargetTexture != null) Game.Services.Get<IWorldRenderer>()?.DestroyRenderTexture(TargetTexture);
        TargetTexture = null;
    }

    /// The scene's main camera: the first enabled, active camera whose object is tagged "MainCamera".
    public static Camera? Main(Scene scene)
    {
        var list = scratch ??= new List<Camera>();
        scene.FindObjectsOfType(list);
        Camera? main = null;
        foreach (var c in list)
            if (c.Enabled && c.SceneObject.Tag == MainCameraTag) { main = c; break; }
        list.Clear();
        return main;
    }

    [ThreadStatic] static List<Camera>? scratch;

    /// World → camera space (x right, y up, z forward), scale ignored.
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var m = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// The ray from the camera through a screen point (canvas pixels, origin bottom-left).
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var t = Transform;
        if (Orthographic) return new Ray(ScreenToWorldPoint(new Vector3(screen, 0)), t.Forward);
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float halfH = ScreenSize.Y / 2;
        float dx = (screen.X - ScreenSize.X / 2) / halfH * tan;
        float dy = (screen.Y - halfH) / halfH * tan;
        return new Ray(t.Position, t.Forward + t.Right * dx + t.Up * dy);
    }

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
