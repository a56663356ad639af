/*
 * Boots the whole app in a headless host that draws with the bundled fonts, then checks that text
 * fits where the layout puts it. Clock brings the app to its Main scene at a chosen time, and the
 * menu tests tap on from there. Ink and Centred find the painted pixels of a rendered text and map
 * them to canvas coordinates, while the label test only measures. One rasteriser serves both the
 * host and the checks; xUnit builds a new instance of the class for each case, so it is disposed
 * after each.
 */
using System.Globalization;
using System.Numerics;
using CharaAlarm.App.Content;
using CharaAlarm.App.Scenes;
using CharaAlarm.Desktop.Text;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.Desktop.Tests.Text;

/// The clock screen laid out with the real font's metrics.
public sealed class ClockFaceMetricsTests : IDisposable
{
    readonly SkiaTextRasterizer text = new(BundledFonts.Directory);
    public void Dispose() => text.Dispose();

    HeadlessHost Clock(DateTime at)
    {
        // The scenes are built from the real content folder, so a checkout without it fails here
        // with a clear message.
        var content = ContentCatalogue.Load(ContentLocator.Find() ?? throw new InvalidOperationException("content/ not found"));
        // The app starts a minute before the wanted time and is moved onto it below: for 10:00:30
        // it boots at 9:59:30.
        var host = new HeadlessHost(at.AddMinutes(-1), text: text);
        host.Services.Add<ISystemBars>(new NoSystemBars());
        AppScenes.Start(host.Game, content);
        host.RunUntil(() => host.Game.Scenes.Active?.Name == "Main", 20);
        host.Run(2.1);
        host.Time.SetLocalNow(at);
        // The face is laid out in the frame loop, so frames must pass after the time jump before
        // anything is measured.
        host.Frames(2);
        return host;
    }

    /// Left and right canvas x of the painted pixels (outline included) of a right-aligned text.
    (float Left, float Right) Ink(HeadlessHost host, string name)
    {
        var t = host.Find(name).GetComponent<CharaAlarm.Engine.Ui.Text>()!;
        var bmp = text.Render(t.Value, new TextStyle(t.DrawnFontSize, t.Color, t.OutlineColor, t.OutlineWidth, t.Bold));
        // The start values lie outside the bitmap on opposite sides, so the first painted pixel
        // sets both.
        int first = bmp.Width, last = -1;
        // Alpha is the fourth byte of a pixel; values up to 24 of 255 are passed over, which
        // leaves out the faintest edge pixels.
        for (int y = 0; y < bmp.Height; y++)
            for (int x = 0; x < bmp.Width; x++)
                if (bmp.Rgba[(y * bmp.Width + x) * 4 + 3] > 24) { first = Math.Min(first, x); last = Math.Max(last, x); }
        // Canvas units per bitmap pixel, needed because the bitmap may have another resolution
        // than the canvas.
        float px = bmp.CanvasWidth / bmp.Width;
        Span<Vector2> c = stackalloc Vector2[4];
        t.RectTransform.GetWorldCorners(c);
        // Corner 2 is the top right one. Right-aligned text ends there, so the bitmap starts its
        // own width further left: with an edge at 500 and a width of 120 it starts at 380.
        float left = c[2].X - bmp.CanvasWidth;
        // The right side of the last painted pixel is one pixel past its index, hence the + 1.
        return (left + first * px, left + (last + 1) * px);
    }

    [Theory]
    [InlineData("en-US", 10, 0)]
    [InlineData("en-US", 11, 58)]
    [InlineData("en-US", 12, 44)]
    [InlineData("ja-JP", 10, 0)]
    [InlineData("en-US", 9, 59)]
    [InlineData("ja-JP", 1, 11)]
    public void The_designator_keeps_clear_of_the_hour(string culture, int h, int m)
    {
        // The culture belongs to the running thread, which later tests may reuse, so it is put
        // back even when an assertion throws.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var host = Clock(new DateTime(2024, 5, 1, h, m, 30));
            var hour = Ink(host, "UiTextMesh2");
            var ampm = Ink(host, "AMPMText");
            // The gap is in canvas units and is taken between painted edges, not between the boxes
            // of the two elements.
            Assert.True(ampm.Right <= hour.Left - 4, $"\"{host.TextOf("AMPMText")}\" ends at {ampm.Right}, \"{host.TextOf("UiTextMesh2")}\" starts at {hour.Left}");
            Assert.True(ampm.Left >= 0, $"\"{host.TextOf("AMPMText")}\" starts off the canvas at {ampm.Left}");
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Every_background_name_fits_its_card_with_a_margin()
    {
        var host = Clock(new DateTime(2024, 5, 1, 9, 0, 0));
        host.Click("SettingsButton");
        host.Run(0.4);
        host.Click("BackGroundMenuButton");
        host.Run(0.4);
        var names = host.Find("BgGrid").Transform.Children.Select(c => c.SceneObject.Find("BgName")!).ToList();
        // Without this, an empty grid would pass, as the loop below would check nothing.
        Assert.NotEmpty(names);
        Span<Vector2> c = stackalloc Vector2[4];
        foreach (var name in names)
        {
            var (left, right) = Centred(name);
            // The parent of a name is its card; corners 0 and 2 give the card's left and right
            // edges.
            name.Transform.Parent!.SceneObject.RectTransform.GetWorldCorners(c);
            Assert.True(left >= c[0].X + 6 && right <= c[2].X - 6,
                $"\"{name.GetComponent<CharaAlarm.Engine.Ui.Text>()!.Value}\" spans {left}..{right} in a card {c[0].X}..{c[2].X}");
        }
    }

    /// Left and right canvas x of the painted pixels of a centred text.
    (float Left, float Right) Centred(SceneObject o)
    {
        var t = o.GetComponent<CharaAlarm.Engine.Ui.Text>()!;
        var bmp = text.Render(t.Value, new TextStyle(t.DrawnFontSize, t.Color, t.OutlineColor, t.OutlineWidth, t.Bold));
        int first = bmp.Width, last = -1;
        for (int y = 0; y < bmp.Height; y++)
            for (int x = 0; x < bmp.Width; x++)
                if (bmp.Rgba[(y * bmp.Width + x) * 4 + 3] > 24) { first = Math.Min(first, x); last = Math.Max(last, x); }
        float px = bmp.CanvasWidth / bmp.Width;
        Span<Vector2> c = stackalloc Vector2[4];
        t.RectTransform.GetWorldCorners(c);
        // The middle of the bitmap sits on the middle of the element: for an element from 100 to
        // 300 and a bitmap 120 wide, it starts at 200 - 60 = 140.
        float left = (c[0].X + c[2].X) / 2 - bmp.CanvasWidth / 2;
        return (left + first * px, left + (last + 1) * px);
    }

    /// Every label of every menu with the real font: drawn no smaller than 3/4 of its size and
    /// no wider than its element.
    [Theory]
    [InlineData("SettingsMenu", new[] { "SettingsButton" })]
    [InlineData("CharaMenu", new[] { "SettingsButton", "CharaMenuButton" })]
    [InlineData("CharaMenu2", new[] { "SettingsButton", "CharaMenuButton", "CharaItem0" })]
    [InlineData("CharaMenu3", new[] { "SettingsButton", "CharaMenuButton", "CharaItem0", "BodyItem0" })]
    [InlineData("CharaMenu4", new[] { "SettingsButton", "CharaMenuButton", "CharaItem0", "BodyItem0", "PoseItem0" })]
    [InlineData("BackMenu", new[] { "SettingsButton", "BackGroundMenuButton" })]
    [InlineData("PhotoBgMenu", new[] { "SettingsButton", "PhotoBgMenuButton" })]
    [InlineData("SoundMenu", new[] { "SettingsButton", "SoundMenuButton" })]
    [InlineData("YomiageMenu", new[] { "SettingsButton", "YomiageMenuButton" })]
    public void Menu_labels_fit_with_the_real_font(string menu, string[] taps)
    {
        var host = Clock(new DateTime(2024, 5, 1, 9, 0, 0));
        // The order of the taps matters, since each button is reached through the menu that the
        // tap before it opened. The run after each tap gives that menu time to appear.
        foreach (var t in taps)
        {
            host.Click(t);
            host.Run(0.4);
        }
        // Problems are gathered instead of asserted one by one, so a single failure lists each
        // label that does not fit.
        var problems = new List<string>();
        foreach (var o in Shown(host.Find(menu)))
        {
            if (o.GetComponent<CharaAlarm.Engine.Ui.Text>() is not { Value.Length: > 0 } t) continue;
            // Measured at the size the text is drawn at, which may already be shrunk from
            // FontSize; the check on shrinking comes separately below.
            var (w, _) = text.Measure(t.Value, new TextStyle(t.DrawnFontSize, t.Color, t.OutlineColor, t.OutlineWidth, t.Bold));
            // Half a unit of slack absorbs rounding of the measured width.
            if (w > t.RectTransform.Size.X + 0.5f) problems.Add($"{o.Name} \"{t.Value}\" is {w} wide in {t.RectTransform.Size.X} at {t.DrawnFontSize}/{t.FontSize} bold {t.Bold}");
            // A label of size 40 may shrink to 30, but 29 is reported.
            if (t.DrawnFontSize < t.FontSize * 0.75f) problems.Add($"{o.Name} \"{t.Value}\" shrinks to {t.DrawnFontSize} of {t.FontSize}");
        }
        Assert.Empty(problems);
    }

    /// <summary>
    /// Walks the tree depth first, parents before children, and stops at an inactive object, so
    /// labels beneath a hidden parent are left out even when they are active themselves.
    /// </summary>
    static IEnumerable<SceneObject> Shown(SceneObject o)
    {
        if (!o.ActiveSelf) yield break;
        yield return o;
        foreach (var c in o.Transform.Children)
            foreach (var d in Shown(c.SceneObject)) yield return d;
    }
}
