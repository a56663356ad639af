/*
 * Stands in for the world renderer by storing the view and quads per target instead of drawing
 * them.
 */
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Headless;

/// Draws no world; keeps what each target was last asked to draw, for assertions.
public sealed class NullWorldRenderer : IWorldRenderer
{
    /// <summary>
    /// As a record it compares by value, so targets of equal size and name share one entry in Last.
    /// </summary>
    public sealed record NullRenderTexture(int Width, int Height, string Name) : IRenderTexture;

    public int Renders { get; private set; }
    public Dictionary<IRenderTexture, (WorldView View, WorldQuad[] Quads)> Last { get; } = new();
    public bool RecordQuads { get; set; } = true;

    public IRenderTexture CreateRenderTexture(int width, int height, string name) => new NullRenderTexture(width, height, name);
    public void DestroyRenderTexture(IRenderTexture texture) => Last.Remove(texture);

    public void Render(IRenderTexture target, in WorldView view, ReadOnlySpan<WorldQuad> quads)
    {
        Renders++;
        // The span is only usable during the call, hence the copy. With RecordQuads off, Renders
        // still rises and Last keeps its older entry.
        if (RecordQuads) Last[target] = (view, quads.ToArray());
    }

    public void ReadPixels(IRenderTexture target, Span<byte> into) => into.Clear();
}
