using SkiaSharp;

namespace CharaAlarm.Desktop.Imaging;

/// PNG/JPEG decoding, PNG encoding and bilinear scaling with SkiaSharp. Every buffer in and out is
/// RGBA bytes with straight alpha: the colour type and alpha type are spelled out on every Skia
/// call, because Skia's native default (BGRA, premultiplied) would silently swap red and blue
/// or darken translucent pixels.
public static class SkiaImageCodec
{
    /// Decodes any format Skia knows (PNG, JPEG, WebP, GIF's first frame, BMP).
    /// Returns null when the bytes are not a picture it can read.
    public static RgbaImage? Decode(ReadOnlySpan<byte> encoded)
    {
        if (encoded.IsEmpty) return null;
        using var data = SKData.CreateCopy(encoded);
        using var codec = SKCodec.Create(data);
        if (codec is null) return null;
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        if (info.Width <= 0 || info.Height <= 0) return null;
        var rgba = new byte[info.BytesSize];
        var result = codec.GetPixels(info, rgba);
        // An incomplete file still gives the rows that were there; the rest stays transparent.
        return result is SKCodecResult.Success or SKCodecResult.IncompleteInput
            ? new RgbaImage(info.Width, info.Height, rgba)
            : null;
    }

    /// Reads and decodes a file. Returns null when it cannot be read or is not a picture.
    public static RgbaImage? Decode(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return Decode(bytes);
    }

    /// zlibLevel 1 encodes a 720 × 1280 picture ~5× faster than the default 6, a little larger.
    public static byte[] EncodePng(int width, int height, ReadOnlySpan<byte> rgba, int zlibLevel = 6)
    {
        CheckBuffer(width, height, rgba);
        unsafe
        {
            fixed (byte* p = rgba)
            {
                var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
                using var pixmap = new SKPixmap(info, (IntPtr)p, info.RowBytes);
                using var png = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, zlibLevel))
                    ?? throw new InvalidOperationException("PNG encoding failed");
                return png.ToArray();
            }
        }
    }

    /// Resamples to newWidth × newHeight with bilinear filtering (edges clamped). Filtering is
    /// done on premultiplied colour, so transparent pixels do not bleed their hidden colour.
    public static byte[] ScaleBilinear(ReadOnlySpan<byte> rgba, int width, int height, int newWidth, int newHeight)
    {
        CheckBuffer(width, height, rgba);
        if (newWidth <= 0 || newHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(newWidth), $"target size {newWidth} × {newHeight} is empty");
        var result = new byte[newWidth * newHeight * 4];
        var srcInfo = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var dstInfo = new SKImageInfo(newWidth, newHeight, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Skia filters in the pixmaps' own alpha type, so go through premultiplied copies.
        using var srcPremul = new SKBitmap(srcInfo.WithAlphaType(SKAlphaType.Premul));
        using var dstPremul = new SKBitmap(dstInfo.WithAlphaType(SKAlphaType.Premul));
        unsafe
        {
            fixed (byte* src = rgba)
            fixed (byte* dst = result)
            {
                using var from = new SKPixmap(srcInfo, (IntPtr)src, srcInfo.RowBytes);
                using var to = new SKPixmap(dstInfo, (IntPtr)dst, dstInfo.RowBytes);
                using var fromPremul = srcPremul.PeekPixels();
                using var toPremul = dstPremul.PeekPixels();
                if (!from.ReadPixels(fromPremul)
                    || !fromPremul.ScalePixels(toPremul, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None))
                    || !toPremul.ReadPixels(to))
                    throw new InvalidOperationException("bilinear scaling failed");
            }
        }
        return result;
    }

    static void CheckBuffer(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"image size {width} × {height} is empty");
        if ((long)width * height * 4 != rgba.Length)
            throw new ArgumentException($"{rgba.Length} bytes do not make a {width} × {height} RGBA image", nameof(rgba));
    }
}
