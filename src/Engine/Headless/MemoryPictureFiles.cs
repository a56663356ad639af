using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Headless;

/// Pictures kept in memory by path: a test puts the pictures it picks; any other path reads as
/// "not a picture". Covering picks the nearest pixel (a test checks which picture, not its filter).
public sealed class MemoryPictureFiles : IPictureFiles
{
    readonly object gate = new();
    readonly Dictionary<string, RgbaPicture> pictures = new();

    public void Put(string path, RgbaPicture picture)
    {
        lock (gate) pictures[path] = picture;
    }

    public bool Has(string path)
    {
        lock (gate) return pictures.ContainsKey(path);
    }

    public PictureHeader Probe(string path)
    {
        var p = Get(path);
        return new PictureHeader(p.Width, p.Height, ImageOrientation.Up);
    }

    public RgbaPicture Load(string path) => Get(path);

    public RgbaPicture LoadCovering(string path, int width, int height)
    {
        var p = Get(path);
        float scale = Math.Max((float)width / p.Width, (float)height / p.Height);
        float x0 = (p.Width - width / scale) / 2, y0 = (p.Height - height / scale) / 2;
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int sx = Math.Clamp((int)(x0 + (x + 0.5f) / scale), 0, p.Width - 1);
            int sy = Math.Clamp((int)(y0 + (y + 0.5f) / scale), 0, p.Height - 1);
            Array.Copy(p.Rgba, (sy * p.Width + sx) * 4, rgba, (y * width + x) * 4, 4);
        }
        return new RgbaPicture(width, height, rgba);
    }

    public void SavePng(RgbaPicture pixels, string path) => Put(path, pixels);

    RgbaPicture Get(string path)
    {
        lock (gate)
            return pictures.TryGetValue(path, out var p) ? p : throw new PictureException("not a picture: " + Path.GetFileName(path));
    }
}
