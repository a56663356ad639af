namespace CharaAlarm.App.Capture;

/// The centred portrait cut-out that the camera screen's photo is shared as: three quarters of
/// the screen height tall, 9 : 16.
public static class ShareCutOut
{
    public static CutOutRect Of(int screenWidth, int screenHeight)
    {
        float s = screenHeight / 1280f;
        float w = s * 540, h = s * 960;
        return new CutOutRect((screenWidth - w) * 0.5f, (screenHeight - h) * 0.5f, w, h, (int)w, (int)h);
    }

    /// Copies the cut-out out of a picture, opaque. Parts of the rectangle outside the picture
    /// (a picture narrower than the cut-out) stay black.
    public static PhotoPixels Cut(PhotoPixels picture, CutOutRect r)
    {
        int w = r.PixelWidth, h = r.PixelHeight;
        var rgba = new byte[w * h * 4];
        int left = (int)MathF.Floor(r.Left);
        // the picture's rows run top first; the rectangle's bottom edge counts from the bottom
        int top = picture.Height - (int)MathF.Floor(r.Bottom) - h;
        for (int y = 0; y < h; y++)
        {
            int sy = top + y;
            int row = y * w * 4;
            for (int x = 0; x < w; x++) rgba[row + x * 4 + 3] = 255;
            if (sy < 0 || sy >= picture.Height) continue;
            int x0 = Math.Max(0, -left), x1 = Math.Min(w, picture.Width - left);
            if (x1 <= x0) continue;
            Buffer.BlockCopy(picture.Rgba, (sy * picture.Width + left + x0) * 4, rgba, row + x0 * 4, (x1 - x0) * 4);
            for (int x = x0; x < x1; x++) rgba[row + x * 4 + 3] = 255;
        }
        return new PhotoPixels(w, h, rgba);
    }
}
