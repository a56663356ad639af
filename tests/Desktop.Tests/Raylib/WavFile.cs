/*
 * Writes a 44-byte RIFF header and then 440 Hz sine samples with a peak of 6000.
 */
using System.Text;

namespace CharaAlarm.Desktop.Tests.Raylib;

/// Writes a short 16-bit mono tone as a WAV file.
static class WavFile
{
    public static void WriteTone(string path, double seconds, int rate = 22050)
    {
        int frames = (int)(seconds * rate);
        using var w = new BinaryWriter(File.Create(path));
        // The RIFF size leaves out its own first 8 bytes: one second at 22050 gives 36 + 44100 =
        // 44136.
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(36 + frames * 2); w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(frames * 2);
        for (int i = 0; i < frames; i++) w.Write((short)(6000 * Math.Sin(2 * Math.PI * 440 * i / rate)));
    }
}
