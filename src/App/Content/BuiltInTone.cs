using System.Buffers.Binary;

namespace CharaAlarm.App.Content;

/// The alarm sound of last resort, made in code: when none of a character's alarm clips can be
/// played, the alarm rings with this instead of in silence. Written as a WAV file on first use
/// (the audio backends load clips from files).
public static class BuiltInTone
{
    public const string Name = "chara-alarm-tone";
    const int Rate = 22050;

    /// The tone's file, written (or rewritten, when it is not the tone) into `folder` (the
    /// platform's runtime folder, which the desktop finds); without one, a folder of the app's in
    /// the temp folder. Null when it cannot be written.
    public static string? File(string? folder = null)
    {
        folder ??= System.IO.Path.Combine(System.IO.Path.GetTempPath(), "chara-alarm-" + Environment.UserName);
        var path = System.IO.Path.Combine(folder, Name + ".wav");
        var bytes = Wav();
        try
        {
            if (!System.IO.File.Exists(path) || !System.IO.File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            {
                Directory.CreateDirectory(folder);
                var temp = path + "." + Environment.ProcessId + ".tmp";
                System.IO.File.WriteAllBytes(temp, bytes);
                System.IO.File.Move(temp, path, overwrite: true);
            }
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// 16-bit mono PCM: three rising beeps and a rest, 1.2 seconds, loud enough to wake.
    public static byte[] Wav()
    {
        int samples = Rate * 12 / 10;
        var wav = new byte[44 + samples * 2];
        var span = wav.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], wav.Length - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);       // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);       // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples * 2);
        double[] pitches = [880, 1047, 1319];
        for (int i = 0; i < samples; i++)
        {
            double t = (double)i / Rate;
            int beep = (int)(t / 0.25);
            double within = t - beep * 0.25;
            double value = 0;
            if (beep < pitches.Length && within < 0.18)
            {
                // a short fade in and out keeps the beeps from clicking
                double envelope = Math.Min(1, Math.Min(within, 0.18 - within) / 0.01);
                value = Math.Sin(2 * Math.PI * pitches[beep] * t) * envelope * 0.6;
            }
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)(value * short.MaxValue));
        }
        return wav;
    }
}
