using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Ui;

/// A text element with an optional outline. The string is rasterised once into a texture and
/// rendered again only when the string, size, colours or pixel scale change.
public sealed class Text : Graphic
{
    string text = "";
    float fontSize = 32;
    Color outlineColor = Color.Clear;
    float outlineWidth;
    bool bold;
    TextAnchor alignment = TextAnchor.MiddleCenter;

    ITexture? cached;
    TextBitmap? cachedBitmap;
    (string Text, TextStyle Style) cachedKey;

    public string Value
    {
        get => text;
        set { value ??= ""; if (!string.Equals(text, value, StringComparison.Ordinal)) { text = value; SceneObject?.MarkVisualDirty(); } }
    }

    public float FontSize { get => fontSize; set { if (fontSize != value) { fontSize = value; SceneObject?.MarkVisualDirty(); } } }
    public Color OutlineColor { get => outlineColor; set { if (outlineColor != value) { outlineColor = value; SceneObject?.MarkVisualDirty(); } } }
    public float OutlineWidth { get => outlineWidth; set { if (outlineWidth != value) { outlineWidth = value; SceneObject?.MarkVisualDirty(); } } }
    public bool Bold { get => bold; set { if (bold != value) { bold = value; SceneObject?.MarkVisualDirty(); } } }
    public TextAnchor Alignment { get => alignment; set { if (alignment != value) { alignment = value; SceneObject?.MarkVisualDirty(); } } }

    /// Draw smaller than FontSize when the string would be wider than the element, so a long
    /// name stays inside its card instead of running over the border.
    public bool ShrinkToFit { get => shrinkToFit; set { if (shrinkToFit != value) { shrinkToFit = value; SceneObject?.MarkVisualDirty(); } } }
    bool shrinkToFit;
    (string Text, float Size, float Width, bool Bold, float Outline) fitKey;
    float fitted;

    /// The font size the string is drawn at: FontSize, or less when it has to shrink to fit.
    public float DrawnFontSize
    {
        get
        {
            if (!shrinkToFit || text.Length == 0) return fontSize;
            var width = RectTransform.Size.X;
            var key = (text, fontSize, width, bold, outlineWidth);
            if (key == fitKey) return fitted;
            fitKey = key;
            float Width(float size) => Game.Services.Text.Measure(text, new TextStyle(size, Color, outlineColor, outlineWidth, bold)).Width;
            var w = Width(fontSize);
            // half-point steps, so a size is not re-rendered for every tiny difference; a real font's
            // width is not quite proportional to its size, so step down until it fits
            fitted = w <= width || w <= 0 ? fontSize : MathF.Max(1, MathF.Floor(fontSize * width / w * 2) / 2);
            for (int i = 0; i < 8 && fitted > 1 && fitted < fontSize && Width(fitted) > width; i++) fitted -= 0.5f;
            return fitted;
        }
    }

    /// How many times the string was rasterised (a cache check for tests and benchmarks).
    public int RenderCount { get; private set; }

    public Text() => RaycastTarget = false;

    internal override void Draw(UiPainter painter)
    {
        if (text.Length == 0) return;
        var scale = painter.TextScale(RectTransform);
        var style = new TextStyle(DrawnFontSize, Color with { A = 1 }, outlineColor, outlineWidth, bold, scale);
        if (cached == null || cachedKey.Text != text || cachedKey.Style != style)
        {
            var bmp = Game.Services.Text.Render(text, style);
            if (cached != null) Game.Services.Renderer.DestroyTexture(cached);
            cached = Game.Services.Renderer.CreateTexture(bmp.Width, bmp.Height, bmp.Rgba, "text");
            // only its sizes are needed from here on: the pixels live in the texture
            cachedBitmap = bmp with { Rgba = [] };
            cachedKey = (text, style);
            RenderCount++;
        }
        painter.DrawText(RectTransform, cached, cachedBitmap!, alignment, Color.White.WithAlpha(DrawColor.A));
    }

    protected internal override void OnDestroy()
    {
        if (cached != null) Game.Services.Renderer.DestroyTexture(cached);
        cached = null;
    }

    protected internal override Core.Component CloneForCopy()
    {
        var c = (Text)base.CloneForCopy();
        c.cached = null;
        c.cachedBitmap = null;
        c.cachedKey = default;
        c.RenderCount = 0;
        c.fitKey = default;
        return c;
    }
}
