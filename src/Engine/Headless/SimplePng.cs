/*
 * Turns an RGBA picture into PNG bytes and reads the size back from such a header. Encode
 * compresses the rows first, then has Chunk frame the header, data and end marker, each with a
 * checksum from Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Headless;

/// A minimal PNG writer (8-bit RGBA, no filtering) and header reader, so headless tests write
/// and check real files without an imaging library.
public static class SimplePng
{
    static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(RgbaPicture p)
    {
        using var raw = new MemoryStream();
        // The inner block disposes the compressor before raw is read, since its last bytes are
        // written only then; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            int stride = p.Width * 4;
            for (int y = 0; y < p.Height; y++)
            {
                // Each row starts with its filter type, 0 for none.
                z.WriteByte(0);
                z.Write(p.Rgba, y * stride, stride);
            }
        }
        using var png = new MemoryStream();
        png.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, p.Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), p.Height);
        // Bit depth 8 and colour type 6 (RGBA); the three bytes left at zero choose the standard
        // compression and filter methods and no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// Width and height from a PNG's header, or null when the bytes are not a PNG.
    public static (int Width, int Height)? ReadSize(ReadOnlySpan<byte> png)
    {
        // 24 bytes reach the end of the height: 8 signature, 4 length, 4 type, 4 width, 4 height.
        if (png.Length < 24 || !png[..8].SequenceEqual(Signature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8)) return null;
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> n = stackalloc byte[4];
        // The length counts the data alone, but the checksum covers type and data, so IEND has
        // length 0 and a 4-byte body.
        BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        s.Write(n);
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(n, Crc(body));
        s.Write(n);
    }

    static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
