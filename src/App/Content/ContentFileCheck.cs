/*
 * Judges a content file by its container structure and returns a short phrase for the first fault
 * found, or null. `Problem` opens the file, rules out the unreadable and the empty, and picks a
 * walker by extension. Each walker hops from header to header over the payload, checking every
 * stated length against the file's real size before trusting it. Checksums and the encoded picture
 * or sound itself are not examined.
 */
using System.Buffers.Binary;

namespace CharaAlarm.App.Content;

/// Looks at a picture or clip file's structure without decoding it: enough to find an empty,
/// truncated or foreign file at start-up for the price of reading a few headers.
public static class ContentFileCheck
{
    static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// Null when the file looks sound, else what is wrong with it ("is truncated").
    public static string? Problem(string path)
    {
        FileStream file;
        try
        {
            // The wide sharing flags let the check open a file that another process holds open for
            // writing or is about to delete.
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 4096);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both exceptions derive from IOException, so this catch has to precede the general
            // one.
            return "not found";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be read (" + e.Message + ")";
        }
        using (file)
        {
            // The walkers depend on `Length` and `Position`, which a stream without seeking does
            // not support.
            if (!file.CanSeek)
                return "is not a regular file";
            if (file.Length == 0)
                return "is empty";
            try
            {
                // Case is ignored, so ".PNG" is checked as a picture. A file with any other
                // extension passes once it opens and is not empty.
                return Path.GetExtension(path).ToLowerInvariant() switch
                {
                    ".png" => Png(file),
                    ".ogg" => Ogg(file),
                    ".wav" => Wav(file),
                    _ => null,
                };
            }
            catch (IOException e)
            {
                return "cannot be read (" + e.Message + ")";
            }
        }
    }

    // Signature, an IHDR with a size, then chunks whose lengths fit the file, up to IEND.
    static string? Png(FileStream file)
    {
        Span<byte> head = stackalloc byte[8];
        if (!ReadExactly(file, head) || !head.SequenceEqual(PngSignature))
            return "is not a PNG picture";
        bool first = true, sawData = false;
        Span<byte> size = stackalloc byte[8];
        while (true)
        {
            if (!ReadExactly(file, head))
                return "is truncated";
            uint length = BinaryPrimitives.ReadUInt32BigEndian(head);
            // `type` is a view into `head`, not a copy: it is valid only until the next chunk
            // header is read.
            var type = head[4..8];
            foreach (var b in type)
                if (!(b is >= (byte)'A' and <= (byte)'Z' or >= (byte)'a' and <= (byte)'z'))
                    return "is damaged (a broken chunk)";
            if (first)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13)
                    return "is damaged (no picture header)";
                if (!ReadExactly(file, size))
                    return "is truncated";
                if (BinaryPrimitives.ReadUInt32BigEndian(size) == 0 || BinaryPrimitives.ReadUInt32BigEndian(size[4..]) == 0)
                    return "is damaged (zero size)";
                // Back to the start of the chunk's data, so the step below works alike for every
                // chunk. For IHDR the position is 16 again, and 16 + 13 + 4 gives 33, the next
                // chunk.
                file.Seek(-8, SeekOrigin.Current);
                first = false;
            }
            if (type.SequenceEqual("IDAT"u8))
                sawData = true;
            // The 4 extra bytes are the checksum after the data. The sum is made in long and
            // cannot wrap; a chunk ending exactly at the end of the file is accepted.
            long next = file.Position + length + 4;
            if (length > int.MaxValue || next > file.Length)
                return "is truncated";
            if (type.SequenceEqual("IEND"u8))
                return sawData ? null : "is damaged (no picture data)";
            file.Position = next;
        }
    }

    // Ogg pages with their capture pattern and sizes, from a Vorbis header to an end-of-stream page
    // at the end of the file.
    static string? Ogg(FileStream file)
    {
        Span<byte> header = stackalloc byte[27];
        Span<byte> segments = stackalloc byte[255];
        bool firstPage = true;
        Span<byte> id = stackalloc byte[7];
        while (true)
        {
            // Reached only while no end-of-stream page has been seen, so a file cut cleanly
            // between two pages is caught here.
            if (file.Position == file.Length)
                return "is truncated";
            if (!ReadExactly(file, header))
                return "is truncated";
            if (!header[..4].SequenceEqual("OggS"u8) || header[4] != 0)
                return firstPage ? "is not an Ogg Vorbis clip" : "is damaged (a broken page)";
            // The count is one byte, at most 255, so it always fits `segments`. The body size is
            // the sum of those entries: 255 and 40 make 295 bytes.
            int count = header[26];
            if (!ReadExactly(file, segments[..count]))
                return "is truncated";
            long body = 0;
            foreach (var s in segments[..count])
                body += s;
            if (firstPage)
            {
                // The first page must open with packet type 1 and "vorbis"; an Ogg file holding
                // another codec is refused here.
                if (body < 7 || !ReadExactly(file, id) || id[0] != 1 || !id[1..].SequenceEqual("vorbis"u8))
                    return "is not an Ogg Vorbis clip";
                file.Seek(-7, SeekOrigin.Current);
                firstPage = false;
            }
            // Tested before moving, because a stream's position may be set past its end: a last
            // page with its body cut off would otherwise pass.
            if (file.Position + body > file.Length)
                return "is truncated";
            file.Position += body;
            // Bit 4 of the flags marks the last page of the stream. The walk ends there, and bytes
            // after that page are not looked at.
            bool endOfStream = (header[5] & 4) != 0;
            if (endOfStream)
                return null;
        }
    }

    // RIFF/WAVE with a format chunk and a data chunk that fits the file.
    static string? Wav(FileStream file)
    {
        Span<byte> head = stackalloc byte[12];
        if (!ReadExactly(file, head) || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            return "is not a WAV clip";
        bool sawFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        while (ReadExactly(file, chunk))
        {
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
                sawFormat = true;
            // The data chunk settles the result, so a format chunk counts only if it came earlier.
            if (chunk[..4].SequenceEqual("data"u8))
                return !sawFormat ? "is damaged (no format chunk)" : file.Position + length > file.Length ? "is truncated" : length == 0 ? "is empty" : null;
            // Chunks are padded to an even size: a length of 5 skips 6 bytes. A skip past the end
            // makes the next read come up short, which ends as truncated.
            file.Position += length + (length & 1);
        }
        return "is truncated";
    }

    /// <summary>
    /// Keeps reading until the buffer is full or the file ends, so a short read is not mistaken for
    /// truncation. An empty buffer succeeds.
    /// </summary>
    static bool ReadExactly(Stream stream, Span<byte> buffer) =>
        stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false) == buffer.Length;
}
