namespace CharaAlarm.Desktop.Imaging;

/// The size a picture is decoded at, in sixteenths of its own size: the coarsest step that still
/// gives every pixel it covers on screen at least one texel. A 720 × 1280 picture shown in a
/// 450 × 800 window is decoded at 10/16 (450 × 800), at full size in a 720 × 1280 window.
public static class DecodeScale
{
    public const int Full = 16;
    /// 1/8 of the size; smaller previews are minified from that (with mipmaps).
    public const int Coarsest = 2;
    /// Shown at half its size or less: a preview, decoded on a worker. Larger ones are decoded
    /// in the frame that first draws them, so a swapped picture never blinks.
    public const int OnWorkerAtMost = Full / 2;

    /// Steps for texels of the picture drawn over so many target pixels (either axis may be 0).
    public static int StepsFor(float texelsW, float texelsH, float drawnW, float drawnH)
    {
        float f = 0;
        if (texelsW > 0) f = MathF.Max(f, drawnW / texelsW);
        if (texelsH > 0) f = MathF.Max(f, drawnH / texelsH);
        // A hair of slack, so 450 / 720 measured through float distances stays 10/16.
        float steps = MathF.Ceiling(f * Full - 0.01f);
        return float.IsNaN(steps) ? Full : (int)Math.Clamp(steps, Coarsest, Full);
    }

    /// The decoded size at steps sixteenths, rounded up (never 0).
    public static (int Width, int Height) Size(int width, int height, int steps) =>
        (Math.Max(1, (int)(((long)width * steps + Full - 1) / Full)), Math.Max(1, (int)(((long)height * steps + Full - 1) / Full)));
}
