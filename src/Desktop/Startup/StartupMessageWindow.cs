using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using CharaAlarm.Desktop.Raylib;
using RL = Raylib_cs.Raylib;

namespace CharaAlarm.Desktop.Startup;

/// A small window with one message, for when the app cannot start at all (its content pack is
/// missing or broken): a user who started it from a menu sees why instead of nothing. Closes on
/// Esc, Enter or the close button.
public static class StartupMessageWindow
{
    const int Width = 640;
    const int Margin = 24;
    const int FontSize = 18;
    const int LineLength = 62;
    static readonly string[] FontFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];
    // single-font files with kana and kanji (Raylib's loader reads no font collections)
    static readonly string[] CjkFontFiles =
    [
        "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf",
        "/usr/share/fonts/truetype/fonts-japanese-gothic.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJKjp-Regular.otf",
    ];

    /// A system font file that can draw Japanese and Chinese, or null.
    public static string? CjkSystemFont() => CjkFontFiles.FirstOrDefault(File.Exists);

    /// Shows the window until the user closes it, or `closeAfter` has passed; `screenshot`
    /// (with its time) saves a PNG of it first. False when no window could open.
    public static bool Show(string title, string heading, string message,
        (string Path, double After)? screenshot = null, double? closeAfter = null, string closeHint = "Press Esc to close.",
        string? fontFile = null)
    {
        var lines = Wrap(message);
        int height = Margin * 2 + 40 + lines.Count * (FontSize + 6) + 40;
        if (X11.DisplayProbe.Problem() != null) return false;
        try
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            RL.SetConfigFlags(ConfigFlags.HighDpiWindow);
            // created under the app ID, the class docks match with the desktop file (see RaylibWindow)
            RL.InitWindow(Width, height, Installation.AppIdentity.Id);
            X11.DisplayProbe.Release();
            if (!RL.IsWindowReady())
                return false;
            RL.SetWindowTitle(title);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        // Raylib keeps the flags of a window opened before in this process (the app's, opened hidden)
        if (RL.IsWindowState(ConfigFlags.HiddenWindow)) RL.ClearWindowState(ConfigFlags.HiddenWindow);
        RL.SetExitKey(KeyboardKey.Null);
        var font = LoadFont(heading + message + closeHint, fontFile);
        var clock = Stopwatch.StartNew();
        bool shot = false;
        while (!RL.WindowShouldClose() && !RL.IsKeyPressed(KeyboardKey.Escape) && !RL.IsKeyPressed(KeyboardKey.Enter))
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Color(250, 247, 242, 255));
            RL.DrawRectangle(0, 0, 8, height, new Color(200, 60, 110, 255));
            float y = Margin;
            RL.DrawTextEx(font, heading, new Vector2(Margin + 8, y), FontSize + 6, 0, new Color(40, 30, 50, 255));
            y += 40;
            foreach (var line in lines)
            {
                RL.DrawTextEx(font, line, new Vector2(Margin + 8, y), FontSize, 0, new Color(60, 55, 70, 255));
                y += FontSize + 6;
            }
            RL.DrawTextEx(font, closeHint, new Vector2(Margin + 8, height - Margin - FontSize), FontSize - 2, 0, new Color(120, 115, 130, 255));
            RL.EndDrawing();

            double elapsed = clock.Elapsed.TotalSeconds;
            if (screenshot is { } s && !shot && elapsed >= s.After)
            {
                shot = true;
                var image = RL.LoadImageFromScreen();
                // through the hooks when the app's window installed them (they hold other writes back)
                RaylibHooks.WithFileWrites(() => RL.ExportImage(image, s.Path));
                RL.UnloadImage(image);
                if (closeAfter is null) break;
            }
            if (closeAfter is { } c && elapsed >= c) break;
            Thread.Sleep(50);   // nothing moves: a few frames a second are plenty
        }
        RL.UnloadFont(font);
        RL.CloseWindow();
        return true;
    }

    // A system font with the message's own characters (paths may hold any), else Raylib's own.
    static Font LoadFont(string text, string? preferred)
    {
        var file = preferred != null && File.Exists(preferred) ? preferred : FontFiles.FirstOrDefault(File.Exists);
        if (file is null)
            return RL.GetFontDefault();
        var codepoints = text.EnumerateRunes().Select(r => r.Value).Concat(Enumerable.Range(32, 95)).Distinct().ToArray();
        var font = RL.LoadFontEx(file, FontSize + 6, codepoints, codepoints.Length);
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    // Breaks long lines at a space, a '/' or after an ideographic comma or full stop (kana and kanji
    // count twice, as they are drawn), keeping the message's own line breaks.
    static List<string> Wrap(string message)
    {
        var lines = new List<string>();
        foreach (var paragraph in message.ReplaceLineEndings("\n").Split('\n'))
        {
            var rest = paragraph;
            int fit;
            while ((fit = Fitting(rest)) < rest.Length)
            {
                int cut = rest.LastIndexOfAny([' ', '/', '、', '。', '：'], fit - 1);
                cut = cut <= 0 ? fit : cut + 1;
                lines.Add(rest[..cut].TrimEnd());
                rest = rest[cut..];
            }
            lines.Add(rest);
        }
        return lines;
    }

    // How many characters of the text fit on one line.
    static int Fitting(string text)
    {
        int width = 0;
        for (int i = 0; i < text.Length; i++)
        {
            width += text[i] >= '\u2E80' ? 2 : 1;
            if (width > LineLength) return i;
        }
        return text.Length;
    }
}
