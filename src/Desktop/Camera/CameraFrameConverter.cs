using System.Buffers.Binary;
using SkiaSharp;

namespace CharaAlarm.Desktop.Camera;

/// Turns a camera frame as the capture library hands it over (a BMP image: bottom-up or top-down
/// BGR24 / BGRA32 rows; or a JPEG or PNG picture) into RGBA rows, top row first, in a buffer it
/// keeps and grows only when the picture gets larger. Runs on the capture thread.
public sealed class CameraFrameConverter
{
    byte[] rgba = [];

    public int Width { get; private set; }
    public int Height { get; private set; }
    /// The last converted picture: Width × Height × 4 bytes.
    public ReadOnlySpan<byte> Rgba => rgba.AsSpan(0, Width * Height * 4);
    /// The buffer itself, for a double-buffered hand-over.
    internal byte[] Buffer => rgba;
    internal void Adopt(byte[] buffer, int width, int height) { rgba = buffer; Width = width; Height = height; }

    /// Converts one frame; false (and the last picture kept) when its format is not understood.
    public bool Convert(ReadOnlySpan<byte> frame)
    {
        if (frame.Length >= 54 && frame[0] == 'B' && frame[1] == 'M') return FromBmp(frame);
        if (frame.Length >= 4 && (frame[0] == 0xFF && frame[1] == 0xD8 || frame[0] == 0x89 && frame[1] == 'P')) return FromCompressed(frame);
        return false;
    }

    bool FromBmp(ReadOnlySpan<byte> f)
    {
        int offset = BinaryPrimitives.ReadInt32LittleEndian(f[10..]);
        int w = BinaryPrimitives.ReadInt32LittleEndian(f[18..]);
        int h = BinaryPrimitives.ReadInt32LittleEndian(f[22..]);
        int bits = BinaryPrimitives.ReadInt16LittleEndian(f[28..]);
        int compression = BinaryPrimitives.ReadInt32LittleEndian(f[30..]);
        bool bottomUp = h > 0;
        h = Math.Abs(h);
        if (w <= 0 || h <= 0 || w > 8192 || h > 8192 || bits is not (24 or 32) || compression is not (0 or 3)) return false;
        int bpp = bits / 8;
        int stride = (w * bpp + 3) & ~3;
        if (offset < 0 || (long)offset + (long)stride * h > f.Length) return false;
        Ensure(w, h);
        var dst = rgba.AsSpan();
        for (int y = 0; y < h; y++)
        {
            var src = f.Slice(offset + (bottomUp ? h - 1 - y : y) * stride, w * bpp);
            var row = dst.Slice(y * w * 4, w * 4);
            for (int x = 0, s = 0, d = 0; x < w; x++, s += bpp, d += 4)
            {
                row[d] = src[s + 2];
                row[d + 1] = src[s + 1];
                row[d + 2] = src[s];
                row[d + 3] = 255;   // a camera picture is opaque, whatever the fourth byte holds
            }
        }
        return true;
    }

    unsafe bool FromCompressed(ReadOnlySpan<byte> f)
    {
        fixed (byte* p = f)
        {
            using var data = SKData.Create((IntPtr)p, f.Length);
            using var codec = SKCodec.Create(data);
            if (codec == null) return false;
            int w = codec.Info.Width, h = codec.Info.Height;
            if (w <= 0 || h <= 0 || w > 8192 || h > 8192) return false;
            Ensure(w, h);
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            fixed (byte* d = rgba)
            {
                var r = codec.GetPixels(info, (IntPtr)d);
                return r is SKCodecResult.Success or SKCodecResult.IncompleteInput;
            }
        }
    }

    void Ensure(int w, int h)
    {
        if (rgba.Length < w * h * 4) rgba = new byte[w * h * 4];
        Width = w;
        Height = h;
    }
}
