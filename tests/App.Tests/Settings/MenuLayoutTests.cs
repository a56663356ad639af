using System.Globalization;
using System.Numerics;
using CharaAlarm.App.Tests.Character;
using CharaAlarm.App.Alarms;
using CharaAlarm.App.Content;
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Tests.Settings;

/// Every menu of the clock screen, opened through its buttons with its panel filled: no two
/// controls overlap, every label fits the card it sits on, and everything lies on the canvas.
[Collection(SelectionStatics.Name)]
public class MenuLayoutTests
{
    static readonly DateTime Morning = new(2024, 5, 1, 9, 0, 0);
    static readonly Vector2 CanvasSize = new(720, 1280);

    static readonly (string Menu, string[] Taps)[] Screens =
    [
        ("Canvas", []),
        ("SettingsMenu", ["SettingsButton"]),
        ("CharaMenu", ["SettingsButton", "CharaMenuButton"]),
        ("CharaMenu2", ["SettingsButton", "CharaMenuButton", "CharaItem1"]),
        ("CharaMenu3", ["SettingsButton", "CharaMenuButton", "CharaItem1", "BodyItem0"]),
        ("CharaMenu4", ["SettingsButton", "CharaMenuButton", "CharaItem1", "BodyItem0", "PoseItem0"]),
        ("BackMenu", ["SettingsButton", "BackGroundMenuButton"]),
        ("PhotoBgMenu", ["SettingsButton", "PhotoBgMenuButton"]),
        ("SoundMenu", ["SettingsButton", "SoundMenuButton"]),
        ("YomiageMenu", ["SettingsButton", "YomiageMenuButton"]),
        ("RingMenu", ["SettingsButton", "RingMenuButton"]),
        ("DialogCanvas", ["SettingsButton", "ClockColorButton"]),
        ("StampCanvas", ["StampButton"]),
        ("LanguageMenu", ["SettingsButton", "LanguageMenuButton"]),
        ("AlarmListMenu", ["SettingsButton", "AlarmListCard"]),
        ("AlarmEditMenu", ["SettingsButton", "AlarmListCard", "AlarmListRow2"]),
        ("AlarmEditMenu", ["SettingsButton", "AlarmListCard", "AlarmListRow1"]),
    ];

    /// Every menu in every display language: the labels must fit whichever is chosen.
    public static TheoryData<string, string[], string> Menus
    {
        get
        {
            var data = new TheoryData<string, string[], string>();
            foreach (var language in DisplayLanguage.All)
                foreach (var (menu, taps) in Screens)
                    data.Add(menu, taps, language.Code);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Menus))]
    public void Controls_do_not_overlap_labels_fit_their_cards_and_all_lies_on_the_canvas(string menu, string[] taps, string language)
    {
        // the alarm pages name weekdays in the session's culture: the one a user of that language has
        var culture = CultureInfo.CurrentCulture;
        if (menu.StartsWith("Alarm", StringComparison.Ordinal))
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(language switch { "en" => "en-US", "zh-Hans" => "zh-CN", _ => "ja-JP" });
        try { Check(menu, taps, language); }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    static void Check(string menu, string[] taps, string language)
    {
        var store = new MemorySettingsStore();
        store.SetString(SettingsKeys.LangSelect, language);
        // the hint shown too: the sheet must have room for it
        var app = SettingsHost.Start(Morning, store, canFireWhileClosed: false);
        Assert.Equal(language, app.Host.Game.Texts.Language);
        if (menu.StartsWith("Alarm", StringComparison.Ordinal)) AddAlarms(app);
        foreach (var t in taps)
        {
            app.Host.Click(t);
            app.Host.Run(0.4);
        }
        var root = app.Host.Find(menu);
        // the settings menu with every hint line shown at once: the most it must hold
        if (menu == "SettingsMenu")
        {
            foreach (var row in app.Host.Find("SettingsMenuContent").Transform.Children) row.SceneObject.SetActive(true);
            app.Host.Frames();
        }
        var problems = new List<string>();

        // (nearly) full-screen shades that close a panel lie behind it by design; items scrolled out of a
        // masked list are not shown
        var controls = Shown(root)
            .Where(o => o.GetComponent<Selectable>() != null && o.GetComponent<Graphic>() is { RaycastTarget: true })
            .Where(o => Area(Box(o)) < 0.8f * CanvasSize.X * CanvasSize.Y && Visible(o).Z > Visible(o).X)
            .ToList();
        foreach (var c in controls)
        {
            var r = Visible(c);
            if (r.X < -0.5f || r.Y < -0.5f || r.Z > CanvasSize.X + 0.5f || r.W > CanvasSize.Y + 0.5f)
                problems.Add($"{c.Name} lies outside the canvas: {r}");
        }
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                var (a, b) = (controls[i], controls[j]);
                if (Encloses(a, b) || Encloses(b, a)) continue;
                if (Overlap(Visible(a), Visible(b)) > 1) problems.Add($"{a.Name} overlaps {b.Name}");
            }

        var rasterizer = app.Host.Game.Services.Text;
        var drawn = new List<(SceneObject Label, Vector4 Ink)>();
        foreach (var o in Shown(root))
        {
            if (o.GetComponent<Text>() is not { Value.Length: > 0 } text) continue;
            var card = Card(o);
            var t = Box(o);
            if (card != null && !Inside(t, Box(card.SceneObject)))
                problems.Add($"label {o.Name} runs out of {card.SceneObject.Name}");
            var (w, h) = rasterizer.Measure(text.Value, new TextStyle(text.DrawnFontSize, text.Color, text.OutlineColor, text.OutlineWidth, text.Bold));
            if (w > t.Z - t.X + 0.5f) problems.Add($"label {o.Name} \"{text.Value}\" is {w} wide in {t.Z - t.X}");
            if (text.DrawnFontSize < text.FontSize * 0.75f) problems.Add($"label {o.Name} \"{text.Value}\" has to shrink to {text.DrawnFontSize}");
            if (Visible(o).Z > Visible(o).X) drawn.Add((o, Ink(t, w, h, text.Alignment)));
        }
        // the letters themselves keep clear of the switches and buttons beside them, and of the other
        // labels on their card (a label's box may be wider than its text: only what is drawn counts);
        // a clear catcher over text is there to take its presses
        var seen = Shown(root)
            .Where(o => o.GetComponent<Selectable>() != null && o.GetComponent<Graphic>() is not { Color.A: 0 })
            .Where(o => Visible(o).Z > Visible(o).X)
            .ToList();
        foreach (var (label, ink) in drawn)
            foreach (var c in seen)
                if (!Encloses(c, label) && Overlap(ink, Visible(c)) > 1)
                    problems.Add($"label {label.Name} \"{label.GetComponent<Text>()!.Value}\" touches {c.Name}");
        for (int i = 0; i < drawn.Count; i++)
            for (int j = i + 1; j < drawn.Count; j++)
                if (Card(drawn[i].Label) is { } card && card == Card(drawn[j].Label) && Overlap(drawn[i].Ink, drawn[j].Ink) > 1)
                    problems.Add($"label {drawn[i].Label.Name} overlaps label {drawn[j].Label.Name} on {card.SceneObject.Name}");
        // the frame boundary logs what throws instead of failing the test: nothing may have
        Assert.Empty(problems.Concat(app.Host.Log.Lines.Where(l => l.StartsWith("Error : ", StringComparison.Ordinal))));
    }

    /// Four alarms beside the first, as the list must hold them: skipped ones with many days, an
    /// off one, a single day; the second row is the longest.
    static void AddAlarms(SettingsHost app)
    {
        var book = app.Settings.Alarms;
        var (now, zone) = (app.Host.Time.GetUtcNow(), app.Host.Time.LocalTimeZone);
        var days = AlarmDays.Weekdays.With(DayOfWeek.Saturday, true);
        book.Update(book.Add(new TimeSpan(23, 58, 0), days)!.WithSkipNext(true, now, zone));
        book.Update(book.Add(new TimeSpan(6, 30, 0), AlarmDays.Weekdays)!.WithSkipNext(true, now, zone));
        book.Add(new TimeSpan(8, 45, 0), AlarmDays.Of(DayOfWeek.Monday, DayOfWeek.Wednesday, DayOfWeek.Friday), enabled: false);
        book.Add(new TimeSpan(10, 0, 0), AlarmDays.Of(DayOfWeek.Sunday));
        book.Update(book.First().WithSkipNext(true, now, zone) with { Enabled = true });
    }

    /// Where a label's letters are drawn in its box, by its alignment.
    static Vector4 Ink(Vector4 box, float w, float h, TextAnchor align)
    {
        int col = (int)align % 3, row = (int)align / 3;
        float x = col switch { 0 => box.X, 1 => (box.X + box.Z - w) / 2, _ => box.Z - w };
        float top = row switch { 0 => box.W, 1 => (box.W + box.Y + h) / 2, _ => box.Y + h };
        return new Vector4(x, top - h, x + w, top);
    }

    static IEnumerable<SceneObject> Shown(SceneObject o)
    {
        if (!o.ActiveSelf) yield break;
        yield return o;
        foreach (var c in o.Transform.Children)
            foreach (var d in Shown(c.SceneObject)) yield return d;
    }

    /// The nearest picture or box a label sits on.
    static Graphic? Card(SceneObject label)
    {
        for (var p = label.Transform.Parent; p != null; p = p.Parent)
            if (p.SceneObject.GetComponent<Graphic>() is { } g and not Text and not RawImage) return g;
        return null;
    }

    static bool Encloses(SceneObject outer, SceneObject inner)
    {
        for (var p = inner.Transform.Parent; p != null; p = p.Parent)
            if (p.SceneObject == outer) return true;
        return false;
    }

    /// Canvas rectangle: left, bottom, right, top.
    static Vector4 Box(SceneObject o)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        o.RectTransform.GetWorldCorners(c);
        return new Vector4(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    /// The part of an element that its masks let through (empty when it is scrolled out).
    static Vector4 Visible(SceneObject o)
    {
        var r = Box(o);
        for (var p = o.Transform.Parent; p != null; p = p.Parent)
            if (p.SceneObject.GetComponent<RectMask>() != null)
            {
                var m = Box(p.SceneObject);
                r = new Vector4(MathF.Max(r.X, m.X), MathF.Max(r.Y, m.Y), MathF.Min(r.Z, m.Z), MathF.Min(r.W, m.W));
            }
        return r.Z > r.X && r.W > r.Y ? r : Vector4.Zero;
    }

    static float Area(Vector4 r) => (r.Z - r.X) * (r.W - r.Y);

    static bool Inside(Vector4 inner, Vector4 outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Z <= outer.Z + 0.5f && inner.W <= outer.W + 0.5f;

    static float Overlap(Vector4 a, Vector4 b) =>
        MathF.Max(0, MathF.Min(a.Z, b.Z) - MathF.Max(a.X, b.X)) * MathF.Max(0, MathF.Min(a.W, b.W) - MathF.Max(a.Y, b.Y));
}
