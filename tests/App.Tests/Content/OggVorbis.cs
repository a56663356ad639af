using System.Buffers.Binary;

namespace CharaAlarm.App.Tests.Content;

/// Length of an Ogg Vorbis file from its headers: the last page's granule position counts the
/// samples, the identification header gives the sample rate.
static class OggVorbis
{
    public static double Duration(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 58 || !bytes.AsSpan(0, 4).SequenceEqual("OggS"u8))
            throw new InvalidDataException($"{path}: not an Ogg file");

        // First page: 27-byte header, segment table, then the identification packet
        // "\x01vorbis", version (4), channels (1), sample rate (4).
        var packet = 27 + bytes[26];
        if (!bytes.AsSpan(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException($"{path}: not Vorbis");
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(packet + 12, 4));

        var last = bytes.AsSpan().LastIndexOf("OggS"u8);
        var granule = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(last + 6, 8));
        return (double)granule / rate;
    }
}
