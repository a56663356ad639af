using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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
            ToRgba(f.Slice(offset + (bottomUp ? h - 1 - y : y) * stride, w * bpp), dst.Slice(y * w * 4, w * 4), bpp);
        return true;
    }

    // One row of BGR or BGRX pixels into RGBA, opaque whatever the fourth byte holds. Sixteen
    // bytes at a time where the processor shuffles bytes (a 1280 × 720 frame in a fraction of a
    // millisecond, not several), one pixel at a time for the rest.
    static void ToRgba(ReadOnlySpan<byte> src, Span<byte> row, int bpp)
    {
        int w = row.Length / 4, x = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            var opaque = Vector128.Create(0xFF000000u).AsByte();
            ref byte s = ref MemoryMarshal.GetReference(src);
            ref byte d = ref MemoryMarshal.GetReference(row);
            if (bpp == 3)
            {
                var order = Vector128.Create((byte)2, 1, 0, 0x80, 5, 4, 3, 0x80, 8, 7, 6, 0x80, 11, 10, 9, 0x80);
                // 16 bytes are read for 4 pixels' 12: stop while 16 remain in the row
                for (; x * 3 + 16 <= src.Length; x += 4)
                    (Vector128.Shuffle(Vector128.LoadUnsafe(ref s, (nuint)(x * 3)), order) | opaque).StoreUnsafe(ref d, (nuint)(x * 4));
            }
            else
            {
                var order = Vector128.Create((byte)2, 1, 0, 0x80, 6, 5, 4, 0x80, 10, 9, 8, 0x80, 14, 13, 12, 0x80);
                for (; x + 4 <= w; x += 4)
                    (Vector128.Shuffle(Vector128.LoadUnsafe(ref s, (nuint)(x * 4)), order) | opaque).StoreUnsafe(ref d, (nuint)(x * 4));
            }
        }
        for (int s = x * bpp, d = x * 4; x < w; x++, s += bpp, d += 4)
        {
            row[d] = src[s + 2];
            row[d + 1] = src[s + 1];
            row[d + 2] = src[s];
            row[d + 3] = 255;
        }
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
