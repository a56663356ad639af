namespace CharaAlarm.Desktop.Raylib;

/// The window's first size on a given screen: the size asked for (after the monitor's scale),
/// shrunk as a whole until it fits the work area, so a portrait window never opens with its
/// bottom buttons off screen. The shape asked for is kept; never below the minimum size.
public static class WindowFit
{
    /// Room left for the window manager's title bar and frame when the area comes from one.
    public const int FrameAllowance = 48;

    public static (int Width, int Height) Fit((int Width, int Height) asked, (int Width, int Height) area,
        (int Width, int Height) minimum, bool framed)
    {
        int roomW = area.Width, roomH = area.Height - (framed ? FrameAllowance : 0);
        if (roomW <= 0 || roomH <= 0 || (asked.Width <= roomW && asked.Height <= roomH)) return asked;
        double scale = Math.Min((double)roomW / asked.Width, (double)roomH / asked.Height);
        int w = (int)Math.Floor(asked.Width * scale), h = (int)Math.Floor(asked.Height * scale);
        // below the minimum the minimum wins, still in the asked shape where it can
        if (w < minimum.Width || h < minimum.Height)
        {
            double up = Math.Max((double)minimum.Width / w, (double)minimum.Height / h);
            w = (int)Math.Ceiling(w * up);
            h = (int)Math.Ceiling(h * up);
        }
        return (w, h);
    }
}
