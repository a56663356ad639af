using System.Buffers.Binary;
using SkiaSharp;
using CharaAlarm.Desktop.Storage;

namespace CharaAlarm.Desktop.Imaging;

/// Pictures read from files for drawing: the size from the header alone, the pixels decoded
/// premultiplied (as the renderer blends them) and, for a picture shown small, at a fraction of
/// its size.
public static class PictureFile
{
    /// Larger pictures are refused rather than decoded (a 16384² RGBA picture is 1 GB).
    public const long MaxPixels = 8192L * 8192;

    /// Width and height without decoding; null when the file is missing or not a picture.
    public static (int Width, int Height)? ReadSize(string path)
    {
        try
        {
            using var f = RegularFile.OpenRead(path);
            Span<byte> head = stackalloc byte[24];
            if (f.Read(head) == 24 && head[..8].SequenceEqual(PngSignature) && head.Slice(12, 4).SequenceEqual("IHDR"u8))
            {
                int w = BinaryPrimitives.ReadInt32BigEndian(head.Slice(16, 4));
                int h = BinaryPrimitives.ReadInt32BigEndian(head.Slice(20, 4));
                return w > 0 && h > 0 ? (w, h) : null;
            }
            f.Position = 0;
            using var codec = SKCodec.Create(f);
            if (codec is null || codec.Info.Width <= 0 || codec.Info.Height <= 0) return null;
            return (codec.Info.Width, codec.Info.Height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// Decodes the file premultiplied; steps below DecodeScale.Full scale it down (bilinear on
    /// premultiplied colour, so transparent pixels lend no colour) to DecodeScale.Size. Null when it
    /// cannot be read.
    public static unsafe NativePixels? DecodePremultiplied(string path, int steps = DecodeScale.Full)
    {
        try
        {
            // the native open would wait on a FIFO forever
            if (!RegularFile.IsAbsentOrRegular(path)) return null;
            using var codec = SKCodec.Create(path);
            if (codec is null) return null;
            int w = codec.Info.Width, h = codec.Info.Height;
            if (w <= 0 || h <= 0 || (long)w * h > MaxPixels) return null;
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
            var full = new NativePixels(w, h);
            var result = codec.GetPixels(info, (IntPtr)full.Data);
            if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) { full.Dispose(); return null; }
            if (steps >= DecodeScale.Full) return full;

            using (full)
            {
                var (sw, sh) = DecodeScale.Size(w, h, steps);
                var small = new NativePixels(sw, sh);
                var smallInfo = new SKImageInfo(small.Width, small.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
                using var from = new SKPixmap(info, (IntPtr)full.Data, info.RowBytes);
                using var to = new SKPixmap(smallInfo, (IntPtr)small.Data, smallInfo.RowBytes);
                if (!from.ScalePixels(to, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None))) { small.Dispose(); return null; }
                return small;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// Straight alpha to premultiplied, in place.
    public static void Premultiply(Span<byte> rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            if (a == 0) { rgba[i] = rgba[i + 1] = rgba[i + 2] = 0; continue; }
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }
}
