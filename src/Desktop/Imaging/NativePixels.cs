using System.Runtime.InteropServices;

namespace CharaAlarm.Desktop.Imaging;

/// RGBA bytes, premultiplied alpha, top row first, in native memory that goes back to the system
/// as soon as it is disposed (a decoded picture lives only until its upload).
public sealed unsafe class NativePixels : IDisposable
{
    public NativePixels(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width} × {height}");
        Width = width;
        Height = height;
        Data = (byte*)NativeMemory.Alloc((nuint)((long)width * height * 4));
    }

    public int Width { get; }
    public int Height { get; }
    public byte* Data { get; private set; }
    public int ByteCount => Width * Height * 4;
    public Span<byte> Span => new(Data, ByteCount);

    public void Dispose()
    {
        if (Data == null) return;
        NativeMemory.Free(Data);
        Data = null;
    }
}
