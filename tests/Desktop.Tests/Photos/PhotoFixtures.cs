using SkiaSharp;

namespace CharaAlarm.Desktop.Tests.Photos;

/// Picture files made for the photo tests: photos with a known layout, EXIF orientation tags,
/// and the broken files a user may pick.
static class PhotoFixtures
{
    /// A JPEG (or PNG) of width × height whose top half is red and bottom half blue, with a
    /// green strip down the left edge, so a turn, a flip or a stretch can be told apart.
    public static byte[] Photo(int width, int height, SKEncodedImageFormat format = SKEncodedImageFormat.Jpeg, ushort? exifOrientation = null)
    {
        using var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Blue);
            using var red = new SKPaint { Color = SKColors.Red };
            canvas.DrawRect(0, 0, width, height / 2f, red);
            using var green = new SKPaint { Color = SKColors.Lime };
            canvas.DrawRect(0, 0, width / 10f, height, green);
        }
        using var data = bitmap.Encode(format, 90);
        var bytes = data.ToArray();
        return exifOrientation is { } o ? WithExifOrientation(bytes, o) : bytes;
    }

    /// Inserts an APP1 Exif segment holding only the orientation tag right after the JPEG's SOI.
    public static byte[] WithExifOrientation(byte[] jpeg, ushort orientation)
    {
        var tiff = new List<byte>();
        tiff.AddRange("II*\0"u8.ToArray());
        tiff.AddRange(BitConverter.GetBytes(8u));              // first IFD right after the header
        tiff.AddRange(BitConverter.GetBytes((ushort)1));       // one entry
        tiff.AddRange(BitConverter.GetBytes((ushort)0x0112));  // Orientation
        tiff.AddRange(BitConverter.GetBytes((ushort)3));       // SHORT
        tiff.AddRange(BitConverter.GetBytes(1u));
        tiff.AddRange(BitConverter.GetBytes(orientation));
        tiff.AddRange(new byte[2]);
        tiff.AddRange(BitConverter.GetBytes(0u));              // no next IFD
        var payload = "Exif\0\0"u8.ToArray().Concat(tiff).ToArray();
        int length = payload.Length + 2;
        var segment = new byte[] { 0xFF, 0xE1, (byte)(length >> 8), (byte)length }.Concat(payload);
        return jpeg.Take(2).Concat(segment).Concat(jpeg.Skip(2)).ToArray();
    }

    /// A PNG whose header claims 30000 × 30000 pixels: a naive decode would take 3.6 GB.
    public static byte[] HugePngHeader(int width = 30000, int height = 30000)
    {
        using var small = new SKBitmap(1, 1);
        using var data = small.Encode(SKEncodedImageFormat.Png, 100);
        var png = data.ToArray();
        // IHDR starts at byte 8 (length), 12 (type), 16 (width), 20 (height); its CRC covers 12..28
        WriteBigEndian(png, 16, (uint)width);
        WriteBigEndian(png, 20, (uint)height);
        WriteBigEndian(png, 29, Crc32(png.AsSpan(12, 17)));
        return png;
    }

    static void WriteBigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var x in data)
        {
            crc ^= x;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    /// The colour at a point of decoded RGBA pixels.
    public static SKColor At(CharaAlarm.Engine.Platform.RgbaPicture p, int x, int y)
    {
        int i = (y * p.Width + x) * 4;
        return new SKColor(p.Rgba[i], p.Rgba[i + 1], p.Rgba[i + 2], p.Rgba[i + 3]);
    }

    public static bool IsRed(SKColor c) => c.Red > 200 && c.Green < 60 && c.Blue < 60;
    public static bool IsBlue(SKColor c) => c.Blue > 200 && c.Red < 60 && c.Green < 60;
    public static bool IsGreen(SKColor c) => c.Green > 200 && c.Red < 60 && c.Blue < 60;
}
