using System.Numerics;
using System.Runtime.InteropServices;
using CharaAlarm.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineColor = CharaAlarm.Engine.Platform.Color;

namespace CharaAlarm.Desktop.Raylib;

/// Draws the 3D world into render textures with rlgl, premultiplied as the canvas is. Scene space is left-handed (y up, cameras
/// looking along +z); OpenGL's is right-handed, so the view matrix mirrors z here and nowhere
/// else. Rows are flipped too, so a render texture's row 0 is the top of its picture, as the
/// canvas expects of every texture. Quads draw with a depth test; a small shader drops the nearly
/// transparent texels, so a quad drawn first never cuts the one behind it along its clear edge.
public sealed unsafe class RaylibWorldRenderer : IWorldRenderer, IDisposable
{
    const string CutoutShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (c.a < 0.02) discard;
            finalColor = c;
        }
        """;

    // OpenGL blend constants: premultiplied colour over what is there, alpha accumulating, so the
    // target stays opaque where its background is
    const int GlOne = 1, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    readonly RaylibRenderer canvas;
    readonly ILog log;
    Shader cutout;
    bool shaderTried;

    /// Pictures come from the canvas renderer, which decodes file pictures on first use.
    public RaylibWorldRenderer(RaylibRenderer canvas, ILog log)
    {
        this.canvas = canvas;
        this.log = log;
    }

    /// Time the last Render took on this thread (drawing is finished by the GPU driver later).
    public TimeSpan LastRenderTime { get; private set; }

    public IRenderTexture CreateRenderTexture(int width, int height, string name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{name}: {width}×{height}");
        var rt = RL.LoadRenderTexture(width, height);
        if (rt.Id == 0) log.Write($"world: render texture {name} ({width}×{height}) could not be made; the view stays empty");
        else
        {
            RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        }
        return new RaylibRenderTexture(this, rt, name, width, height);
    }

    public void DestroyRenderTexture(IRenderTexture texture)
    {
        if (texture is not RaylibRenderTexture t || t.Destroyed) return;
        t.Destroyed = true;
        if (t.Target.Id != 0) RL.UnloadRenderTexture(t.Target);
        t.Target = default;
        t.Native.Id = 0;
        t.Quads = [];
        t.QuadCount = 0;
        t.HasWorld = false;
    }

    /// The projection OpenGL wants (right-handed eye space looking along −z, depth −1..1), for
    /// row vectors, with rows turned upside down.
    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, -f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// Scene (left-handed) world → OpenGL eye space: into camera space, then z mirrored.
    public static Matrix4x4 View(Matrix4x4 worldToCamera) => worldToCamera * Matrix4x4.CreateScale(1, 1, -1);

    /// Keeps the world to draw; it is drawn with the canvas frame that shows it (see
    /// RaylibRenderTexture), so a camera picture filling the window costs one fill, not three.
    public void Render(IRenderTexture target, in WorldView view, ReadOnlySpan<WorldQuad> quads)
    {
        if (target is not RaylibRenderTexture t || t.Destroyed || t.Target.Id == 0) return;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        if (t.Quads.Length < quads.Length) t.Quads = new WorldQuad[Math.Max(16, quads.Length * 2)];
        quads.CopyTo(t.Quads);
        Array.Clear(t.Quads, quads.Length, t.QuadCount > quads.Length ? t.QuadCount - quads.Length : 0);
        t.QuadCount = quads.Length;
        t.View = view;
        t.HasWorld = true;
        t.Resolved = false;
        t.Version++;
        LastRenderTime = sw.Elapsed;
    }

    /// Draws the kept world into the texture itself, unless it holds it already.
    internal void Resolve(RaylibRenderTexture t)
    {
        if (t.Resolved || !t.HasWorld || t.Destroyed || t.Target.Id == 0) return;
        t.Resolved = true;
        int w = t.Target.Texture.Width, h = t.Target.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(t.Target.Id);
        Rlgl.Viewport(0, 0, w, h);
        var (r, g, b, _) = t.View.Background.ToBytes();
        Rlgl.ClearColor(r, g, b, 255);
        Rlgl.ClearScreenBuffers();
        // rows upside down: the texture's row 0 is the top of its picture
        DrawWorld(t, rowsDown: true, depthCleared: true);
        Rlgl.DisableFramebuffer();
        var (fw, fh) = (RL.GetRenderWidth(), RL.GetRenderHeight());
        Rlgl.Viewport(0, 0, fw, fh);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// Draws the kept world straight into the bound framebuffer, in the viewport given (GL
    /// pixels), within the scissor the caller set. The first quad, when opaque (the camera
    /// picture), is the first fill: no colour clear under it. The caller sets its own
    /// projection and viewport again afterwards.
    internal void PaintDirect(RaylibRenderTexture t, int x, int y, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, width, height);
        bool backdrop = t.QuadCount > 0 && t.Quads[0].Opaque;
        if (!backdrop)
        {
            var (r, g, b, _) = t.View.Background.ToBytes();
            Rlgl.ClearColor(r, g, b, 255);
            Rlgl.ClearScreenBuffers();
        }
        DrawWorld(t, rowsDown: false, depthCleared: !backdrop);
    }

    // The frame's quads as drawn: trimmed to their pictures' visible parts, in camera space for
    // the order checks, with their textures' GL ids; quads that show nothing are left out.
    QuadCorners[] corners = new QuadCorners[16];
    QuadCorners[] eyeCorners = new QuadCorners[16];
    int[] drawn = new int[16];
    uint[] ids = new uint[16];

    int Prepare(RaylibRenderTexture t, in Matrix4x4 worldToCamera)
    {
        if (corners.Length < t.QuadCount)
        {
            int n = t.QuadCount * 2;
            corners = new QuadCorners[n]; eyeCorners = new QuadCorners[n]; drawn = new int[n]; ids = new uint[n];
        }
        int count = 0;
        for (int i = 0; i < t.QuadCount; i++)
        {
            ref readonly var q = ref t.Quads[i];
            uint id = canvas.WorldTextureId(q.Texture);
            var c = new QuadCorners(q.BottomLeft, q.BottomRight, q.TopRight, q.TopLeft, q.UvBottomLeft, q.UvBottomRight, q.UvTopRight, q.UvTopLeft);
            // mipmaps reach farther than a texel past the visible part: those are drawn whole
            if (q.Texture is RaylibTexture { Destroyed: false, Visible: { } visible } tex && !(tex.Mipmapped && tex.Native.Mipmaps > 1)
                && id != Rlgl.GetTextureIdDefault() && !visible.Trim(ref c)) continue;
            corners[count] = c;
            eyeCorners[count] = new QuadCorners(Vector3.Transform(c.BottomLeft, worldToCamera), Vector3.Transform(c.BottomRight, worldToCamera),
                Vector3.Transform(c.TopRight, worldToCamera), Vector3.Transform(c.TopLeft, worldToCamera), default, default, default, default);
            drawn[count] = i;
            ids[count] = id;
            count++;
        }
        return count;
    }

    // depthCleared: the caller cleared the depth buffer with the colour.
    void DrawWorld(RaylibRenderTexture t, bool rowsDown, bool depthCleared)
    {
        EnsureShader();
        var view = t.View;
        var proj = Projection(view.FieldOfView, view.Aspect, view.Near, view.Far);
        if (!rowsDown) proj.M22 = -proj.M22;
        var eye = View(view.WorldToCamera);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&proj.M11);   // System.Numerics' row-vector layout is OpenGL's column-major
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&eye.M11);

        Rlgl.DisableBackfaceCulling();   // the mirror turns every winding round
        int count = Prepare(t, view.WorldToCamera);
        int first = 0;
        if (count > 0 && drawn[0] == 0 && IsBackdrop(t.Quads[0].Opaque, count))
        {
            // behind everything else: a plain copy of its texels, no depth, no cut-out shader
            Rlgl.DisableDepthTest();
            Rlgl.DisableColorBlend();
            FillCounter.Begin("backdrop");
            Emit(corners[0], t.Quads[0].Tint, ids[0]);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            first = 1;
        }
        // Drawn in an order that hides rightly by itself, the rest needs no depth buffer at all;
        // else its depth is cleared over the whole buffer, which the software renderer does per
        // tile in passing, where a clear within the scissor is a shaded quad over it all.
        bool depth = !PaintersOrder.Holds(eyeCorners.AsSpan(first, count - first));
        if (depth)
        {
            if (!depthCleared) ClearDepthEverywhere();
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
        }
        else Rlgl.DisableDepthTest();
        Rlgl.SetBlendFactorsSeparate(GlOne, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        if (cutout.Id != 0) RL.BeginShaderMode(cutout);
        FillCounter.Begin("world");

        // opaque quads replace what is there: no blending, half the pixel work
        bool blending = true;
        for (int k = first; k < count; k++)
        {
            ref readonly var q = ref t.Quads[drawn[k]];
            if (q.Opaque == blending)
            {
                Rlgl.DrawRenderBatchActive();
                if (q.Opaque) Rlgl.DisableColorBlend(); else Rlgl.EnableColorBlend();
                blending = !q.Opaque;
            }
            Emit(corners[k], q.Tint, ids[k]);
        }
        Rlgl.DrawRenderBatchActive();

        if (!blending) Rlgl.EnableColorBlend();
        if (cutout.Id != 0) RL.EndShaderMode();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.DisableDepthTest();
    }

    // The first quad is opaque and farther from the camera than every corner of every other
    // quad (the camera picture): nothing can lie behind it.
    bool IsBackdrop(bool opaque, int count)
    {
        if (!opaque) return false;
        static float Near(in QuadCorners q) => MathF.Min(MathF.Min(q.BottomLeft.Z, q.BottomRight.Z), MathF.Min(q.TopRight.Z, q.TopLeft.Z));
        static float Far(in QuadCorners q) => MathF.Max(MathF.Max(q.BottomLeft.Z, q.BottomRight.Z), MathF.Max(q.TopRight.Z, q.TopLeft.Z));
        float near = Near(eyeCorners[0]);
        for (int i = 1; i < count; i++)
            if (Far(eyeCorners[i]) >= near) return false;
        return true;
    }

    // The depth buffer alone, scissor or not (rlgl clears colour and depth together).
    static delegate* unmanaged<uint, void> glClear;
    static delegate* unmanaged<uint, void> glDisable, glEnable;
    static bool glTried;
    const uint GlDepthBufferBit = 0x100, GlScissorTest = 0x0C11;

    static void ClearDepthEverywhere()
    {
        if (!glTried)
        {
            glTried = true;
            if ((NativeLibrary.TryLoad("libGL.so.1", out var gl) || NativeLibrary.TryLoad("libOpenGL.so.0", out gl))
                && NativeLibrary.TryGetExport(gl, "glClear", out var c) && NativeLibrary.TryGetExport(gl, "glDisable", out var d)
                && NativeLibrary.TryGetExport(gl, "glEnable", out var e))
            {
                glClear = (delegate* unmanaged<uint, void>)c;
                glDisable = (delegate* unmanaged<uint, void>)d;
                glEnable = (delegate* unmanaged<uint, void>)e;
            }
        }
        if (glClear == null) { Rlgl.ClearScreenBuffers(); return; }
        // nothing but the world reads depth, and it clears it before each use
        Rlgl.DrawRenderBatchActive();
        glDisable(GlScissorTest);
        glClear(GlDepthBufferBit);
        glEnable(GlScissorTest);
    }

    static void Emit(in QuadCorners q, EngineColor tint, uint id)
    {
        var (r, g, b, a) = tint.ToBytes();
        if (a != 255)
        {
            // pictures are premultiplied, so are tints
            r = (byte)((r * a + 127) / 255);
            g = (byte)((g * a + 127) / 255);
            b = (byte)((b * a + 127) / 255);
        }
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(q.UvBottomLeft.X, q.UvBottomLeft.Y); Rlgl.Vertex3f(q.BottomLeft.X, q.BottomLeft.Y, q.BottomLeft.Z);
        Rlgl.TexCoord2f(q.UvBottomRight.X, q.UvBottomRight.Y); Rlgl.Vertex3f(q.BottomRight.X, q.BottomRight.Y, q.BottomRight.Z);
        Rlgl.TexCoord2f(q.UvTopRight.X, q.UvTopRight.Y); Rlgl.Vertex3f(q.TopRight.X, q.TopRight.Y, q.TopRight.Z);
        Rlgl.TexCoord2f(q.UvTopLeft.X, q.UvTopLeft.Y); Rlgl.Vertex3f(q.TopLeft.X, q.TopLeft.Y, q.TopLeft.Z);
        Rlgl.End();
    }

    void EnsureShader()
    {
        if (shaderTried) return;
        shaderTried = true;
        cutout = RL.LoadShaderFromMemory(null, CutoutShader);
        if (cutout.Id == 0 || !RL.IsShaderValid(cutout))
        {
            cutout = default;
            log.Write("world: the cut-out shader could not be built; transparent edges may cut what is behind");
        }
    }

    public void ReadPixels(IRenderTexture target, Span<byte> into)
    {
        if (target is not RaylibRenderTexture t || t.Destroyed || t.Target.Id == 0) { into.Clear(); return; }
        Resolve(t);
        int w = t.Width, h = t.Height;
        if (into.Length < w * h * 4) throw new ArgumentException($"{w * h * 4} bytes needed", nameof(into));
        Rlgl.DrawRenderBatchActive();
        var p = (byte*)Rlgl.ReadTexturePixels(t.Native.Id, w, h, PixelFormat.UncompressedR8G8B8A8);
        if (p == null) { into.Clear(); return; }
        new ReadOnlySpan<byte>(p, w * h * 4).CopyTo(into);
        RL.MemFree(p);
    }

    public void Dispose()
    {
        if (cutout.Id != 0) RL.UnloadShader(cutout);
        cutout = default;
    }
}
