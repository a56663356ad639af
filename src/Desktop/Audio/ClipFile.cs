using System.Buffers.Binary;
using CharaAlarm.Desktop.Storage;

namespace CharaAlarm.Desktop.Audio;

/// A clip's length from its file's headers, without decoding it: clips are decoded only when
/// they play, so loading a screen's voices costs neither time nor memory.
public static class ClipFile
{
    /// Seconds, or null when the file is not a WAV or Ogg Vorbis file this can read.
    public static double? Length(string path)
    {
        try
        {
            using var f = RegularFile.OpenRead(path);
            Span<byte> head = stackalloc byte[12];
            if (f.Read(head) < 12) return null;
            f.Position = 0;
            if (head[..4].SequenceEqual("RIFF"u8) && head.Slice(8, 4).SequenceEqual("WAVE"u8)) return WavLength(f);
            if (head[..4].SequenceEqual("OggS"u8)) return OggLength(f);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static double? WavLength(FileStream f)
    {
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        f.Position = 12;
        int byteRate = 0;
        while (f.Read(chunk) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8) && size >= 16)
            {
                if (f.Read(fmt) != 16) return null;
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[8..]);
                f.Position += size - 16 + (size & 1);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (byteRate <= 0) return null;
                long bytes = Math.Min(size, f.Length - f.Position);
                return bytes / (double)byteRate;
            }
            else f.Position += size + (size & 1);
        }
        return null;
    }

    // Sample rate from the identification header on the first page, sample count from the
    // granule position of the last page.
    static double? OggLength(FileStream f)
    {
        Span<byte> first = stackalloc byte[64];
        int n = f.Read(first);
        if (n < 58) return null;
        int segments = first[26];
        int packet = 27 + segments;
        if (packet + 16 > n || first[packet] != 1 || !first.Slice(packet + 1, 6).SequenceEqual("vorbis"u8)) return null;
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(first.Slice(packet + 12, 4));
        if (rate == 0) return null;

        int tail = (int)Math.Min(f.Length, 64 * 1024);
        var buffer = new byte[tail];
        f.Position = f.Length - tail;
        f.ReadExactly(buffer);
        for (int i = tail - 14; i >= 0; i--)
        {
            if (buffer[i] != 'O' || buffer[i + 1] != 'g' || buffer[i + 2] != 'g' || buffer[i + 3] != 'S') continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(buffer.AsSpan(i + 6, 8));
            if (granule > 0) return granule / (double)rate;
        }
        return null;
    }
}
