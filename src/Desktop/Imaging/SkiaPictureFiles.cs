using CharaAlarm.Desktop.Storage;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using SkiaSharp;

namespace CharaAlarm.Desktop.Imaging;

/// Reads untrusted picture files with SkiaSharp and writes PNGs. The header is read first and
/// the size checked before any pixel is decoded: a decompression bomb or a huge photo is refused
/// from its header, and JPEG and WebP photos are decoded downscaled close to the size needed.
/// Thread-safe: every call uses its own codec and buffers.
public sealed class SkiaPictureFiles : IPictureFiles
{
    /// Files larger than this are not opened (no phone photo comes near it).
    public long MaxFileBytes { get; init; } = 100L * 1024 * 1024;
    /// Stored pixel count allowed for formats decoded downscaled (JPEG, WebP): a 48-megapixel
    /// photo passes; a progressive JPEG far above needs hundreds of megabytes even at 1/8.
    public long MaxScalablePixels { get; init; } = 52_000_000;
    /// Pixel count allowed for a decode at full size (PNG, BMP, GIF and the like): 25 MP = 100 MB.
    public long MaxFullPixels { get; init; } = 25_000_000;
    /// zlib level of the PNGs written: 1 is about six times faster than the default and a little larger.
    public int PngLevel { get; init; } = 1;
    /// Opens a picture file for reading: regular files only, without waiting on a FIFO.
    /// Replaceable for tests (a stalled network file, say).
    public Func<string, Stream> Opener { get; init; } = RegularFile.OpenRead;

    public PictureHeader Probe(string path)
    {
        using var codec = Open(path);
        return Header(codec);
    }

    public RgbaPicture LoadCovering(string path, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        using var codec = Open(path);
        var header = Header(codec);
        // the scale that covers the target, on the upright picture
        float need = Math.Max((float)width / header.UprightWidth, (float)height / header.UprightHeight);
        using var decoded = Decode(codec, Math.Min(1f, need));
        using var turned = Orient(decoded, header.Orientation);
        return Cover(turned ?? decoded, width, height);
    }

    public RgbaPicture Load(string path)
    {
        using var codec = Open(path);
        var header = Header(codec);
        using var decoded = Decode(codec, 1f);
        using var turned = Orient(decoded, header.Orientation);
        return ToRgba(turned ?? decoded);
    }

    public void SavePng(RgbaPicture pixels, string path)
    {
        var info = new SKImageInfo(pixels.Width, pixels.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        if ((long)info.BytesSize != pixels.Rgba.LongLength) throw new ArgumentException("pixel buffer does not match its size", nameof(pixels));
        byte[] png;
        unsafe
        {
            fixed (byte* p = pixels.Rgba)
            {
                using var pixmap = new SKPixmap(info, (IntPtr)p, info.RowBytes);
                using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, PngLevel))
                    ?? throw new PictureException("photo.reason.unencodable", [], "the picture could not be encoded as PNG");
                png = data.ToArray();
            }
        }
        DataFiles.WriteReplacing(path, png);
    }

    static string N(long n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    SKCodec Open(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0')) throw new PictureException("photo.reason.not_a_file", [path], "the path is not a file: " + path);
        Stream file;
        try { file = Opener(path); }
        catch (FileNotFoundException e) { throw new PictureException("photo.reason.no_file", [path], "the file does not exist: " + path, e); }
        catch (DirectoryNotFoundException e) { throw new PictureException("photo.reason.no_file", [path], "the file does not exist: " + path, e); }
        catch (UnauthorizedAccessException e) { throw new PictureException("photo.reason.unreadable", [path], "the file cannot be read: " + path, e); }
        catch (IOException e) { throw new PictureException("photo.reason.read_failed", [path, e.Message], "the file cannot be read: " + path + " (" + e.Message + ")", e); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            throw new PictureException("photo.reason.not_a_file", [path], "the path is not a file: " + path, e);
        }
        SKCodec? codec = null;
        try
        {
            // the length of the opened file, not of whatever the path names by now
            long length = file.CanSeek ? file.Length : 0;
            if (length > MaxFileBytes)
                throw new PictureException("photo.reason.file_too_large", [N(length / (1024 * 1024)), N(MaxFileBytes / (1024 * 1024)), path],
                    $"the file is too large ({length / (1024 * 1024)} MB; at most {MaxFileBytes / (1024 * 1024)} MB): {path}");
            // read through a managed stream so a file that is unreadable is an IOException here
            var stream = new SKManagedStream(file, disposeManagedStream: true);
            codec = SKCodec.Create(stream, out _);
            if (codec == null) stream.Dispose();
        }
        catch (UnauthorizedAccessException e) { file.Dispose(); throw new PictureException("photo.reason.unreadable", [path], "the file cannot be read: " + path, e); }
        catch (IOException e) { file.Dispose(); throw new PictureException("photo.reason.unreadable", [path], "the file cannot be read: " + path, e); }
        catch (PictureException) { file.Dispose(); throw; }
        return codec ?? throw new PictureException("photo.reason.not_a_picture", [path], "the file is not a picture this app can read: " + path);
    }

    PictureHeader Header(SKCodec codec)
    {
        var info = codec.Info;
        if (info.Width <= 0 || info.Height <= 0) throw new PictureException("photo.reason.no_pixels", [], "the picture has no pixels");
        long pixels = (long)info.Width * info.Height;
        long cap = Scalable(codec) ? MaxScalablePixels : MaxFullPixels;
        if (pixels > cap)
            throw new PictureException("photo.reason.too_many_pixels", [N(info.Width), N(info.Height), N(cap / 1_000_000)],
                $"the picture is too large ({info.Width} × {info.Height} pixels; at most {cap / 1_000_000} megapixels)");
        return new PictureHeader(info.Width, info.Height, ToOrientation(codec.EncodedOrigin));
    }

    static bool Scalable(SKCodec codec) => codec.EncodedFormat is SKEncodedImageFormat.Jpeg or SKEncodedImageFormat.Webp;

    public static ImageOrientation ToOrientation(SKEncodedOrigin origin) => origin switch
    {
        SKEncodedOrigin.TopRight => ImageOrientation.UpMirrored,
        SKEncodedOrigin.BottomRight => ImageOrientation.Down,
        SKEncodedOrigin.BottomLeft => ImageOrientation.DownMirrored,
        SKEncodedOrigin.LeftTop => ImageOrientation.LeftMirrored,
        SKEncodedOrigin.RightTop => ImageOrientation.Right,
        SKEncodedOrigin.RightBottom => ImageOrientation.RightMirrored,
        SKEncodedOrigin.LeftBottom => ImageOrientation.Left,
        _ => ImageOrientation.Up,
    };

    /// Decodes at the smallest size the codec offers that still covers scale × the stored size.
    SKBitmap Decode(SKCodec codec, float scale)
    {
        var full = codec.Info;
        var size = new SKSizeI(full.Width, full.Height);
        if (scale < 1f && Scalable(codec))
        {
            int needW = (int)Math.Ceiling(full.Width * scale), needH = (int)Math.Ceiling(full.Height * scale);
            for (int k = 1; k <= 8; k++)
            {
                var s = codec.GetScaledDimensions(k / 8f);
                if (s.Width >= needW && s.Height >= needH) { size = s; break; }
            }
        }
        if ((long)size.Width * size.Height > MaxFullPixels)
            throw new PictureException("photo.reason.too_large_to_decode", [N(size.Width), N(size.Height)],
                $"the picture is too large to decode ({size.Width} × {size.Height} pixels)");
        var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        if (result == SKCodecResult.InvalidScale && size.Width != full.Width)
        {
            // the codec did not take the size it offered: decode at full size, within the cap
            bitmap.Dispose();
            if ((long)full.Width * full.Height > MaxFullPixels)
                throw new PictureException("photo.reason.too_large_to_decode", [N(full.Width), N(full.Height)],
                    $"the picture is too large to decode ({full.Width} × {full.Height} pixels)");
            info = new SKImageInfo(full.Width, full.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
            bitmap = new SKBitmap(info);
            result = codec.GetPixels(info, bitmap.GetPixels());
        }
        if (result != SKCodecResult.Success)
        {
            bitmap.Dispose();
            throw result == SKCodecResult.IncompleteInput
                ? new PictureException("photo.reason.incomplete", [], "the picture file is incomplete (cut off)")
                : new PictureException("photo.reason.undecodable", [result.ToString()], "the picture could not be decoded (" + result + ")");
        }
        return bitmap;
    }

    // factor × factor blocks averaged into one pixel: a big PNG (no smaller decode of its own)
    // comes down to near the frame's size in one pass over its pixels, where drawing it with
    // mipmaps would build a third more of it again.
    static unsafe SKBitmap Reduce(SKBitmap src, int factor)
    {
        int w = src.Width / factor, h = src.Height / factor;
        var result = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        byte* from = (byte*)src.GetPixels(), to = (byte*)result.GetPixels();
        int rowBytes = src.RowBytes;
        uint area = (uint)(factor * factor);
        var sums = new uint[w * 4];
        for (int y = 0; y < h; y++)
        {
            Array.Clear(sums);
            for (int r = 0; r < factor; r++)
            {
                byte* row = from + (long)(y * factor + r) * rowBytes;
                for (int x = 0; x < w; x++)
                {
                    byte* px = row + x * factor * 4;
                    for (int k = 0; k < factor; k++, px += 4)
                    {
                        sums[x * 4] += px[0]; sums[x * 4 + 1] += px[1]; sums[x * 4 + 2] += px[2]; sums[x * 4 + 3] += px[3];
                    }
                }
            }
            byte* o = to + (long)y * result.RowBytes;
            for (int i = 0; i < w * 4; i++) o[i] = (byte)((sums[i] + area / 2) / area);
        }
        result.NotifyPixelsChanged();
        return result;
    }

    /// A copy turned upright, or null when the picture already is.
    static SKBitmap? Orient(SKBitmap src, ImageOrientation o)
    {
        if (o == ImageOrientation.Up) return null;
        int w = src.Width, h = src.Height;
        bool swap = o.IsQuarterTurn();
        var dst = new SKBitmap(new SKImageInfo(swap ? h : w, swap ? w : h, SKColorType.Rgba8888, SKAlphaType.Premul));
        int W = dst.Width, H = dst.Height;
        unsafe
        {
            uint* s = (uint*)src.GetPixels();
            uint* d = (uint*)dst.GetPixels();
            int sStride = src.RowBytes / 4, dStride = dst.RowBytes / 4;
            for (int y = 0; y < H; y++)
            {
                uint* row = d + y * dStride;
                for (int x = 0; x < W; x++)
                {
                    var (sx, sy) = o switch
                    {
                        ImageOrientation.UpMirrored => (w - 1 - x, y),
                        ImageOrientation.Down => (w - 1 - x, h - 1 - y),
                        ImageOrientation.DownMirrored => (x, h - 1 - y),
                        ImageOrientation.LeftMirrored => (y, x),
                        ImageOrientation.Right => (y, h - 1 - x),
                        ImageOrientation.RightMirrored => (w - 1 - y, h - 1 - x),
                        ImageOrientation.Left => (w - 1 - y, x),
                        _ => (x, y),
                    };
                    row[x] = s[sy * sStride + sx];
                }
            }
        }
        return dst;
    }

    /// Scales to cover width × height and cuts the centre: nothing is stretched.
    static RgbaPicture Cover(SKBitmap src, int width, int height)
    {
        float scale = Math.Max((float)width / src.Width, (float)height / src.Height);
        if (scale < 0.5f)
        {
            using var reduced = Reduce(src, (int)(1f / scale));
            return Cover(reduced, width, height);
        }
        float cw = width / scale, ch = height / scale;
        var from = SKRect.Create((src.Width - cw) / 2f, (src.Height - ch) / 2f, cw, ch);
        using var dst = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(dst))
        // drawn from its own pixels, not a copy of them
        using (var pixmap = src.PeekPixels())
        using (var image = SKImage.FromPixels(pixmap))
        {
            canvas.Clear(SKColors.Transparent);
            // within half of the size (the decode or Reduce saw to it): bilinear suffices
            canvas.DrawImage(image, from, SKRect.Create(0, 0, width, height), new SKSamplingOptions(SKFilterMode.Linear));
        }
        return ToRgba(dst);
    }

    static RgbaPicture ToRgba(SKBitmap bitmap)
    {
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var rgba = new byte[info.BytesSize];
        unsafe
        {
            fixed (byte* p = rgba)
            {
                using var pixmap = bitmap.PeekPixels();
                if (!pixmap.ReadPixels(info, (IntPtr)p, info.RowBytes, 0, 0))
                    throw new PictureException("photo.reason.undecodable", ["pixels"], "the picture's pixels could not be read");
            }
        }
        return new RgbaPicture(bitmap.Width, bitmap.Height, rgba);
    }
}
