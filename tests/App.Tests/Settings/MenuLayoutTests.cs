using System.Numerics;
using CharaAlarm.App.Tests.Character;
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
        ("AlarmEditMenu", ["SettingsButton", "AlarmListCard", "AlarmListAdd", "AlarmListRow2"]),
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
        var store = new MemorySettingsStore();
        store.SetString(SettingsKeys.LangSelect, language);
        // the hint shown too: the sheet must have room for it
        var app = SettingsHost.Start(Morning, store, canFireWhileClosed: false);
        Assert.Equal(language, app.Host.Game.Texts.Language);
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
        foreach (var o in Shown(root))
        {
            if (o.GetComponent<Text>() is not { Value.Length: > 0 } text) continue;
            var card = Card(o);
            var t = Box(o);
            if (card != null && !Inside(t, Box(card.SceneObject)))
                problems.Add($"label {o.Name} runs out of {card.SceneObject.Name}");
            var (w, _) = rasterizer.Measure(text.Value, new TextStyle(text.DrawnFontSize, text.Color, text.OutlineColor, text.OutlineWidth, text.Bold));
            if (w > t.Z - t.X + 0.5f) problems.Add($"label {o.Name} \"{text.Value}\" is {w} wide in {t.Z - t.X}");
            if (text.DrawnFontSize < text.FontSize * 0.75f) problems.Add($"label {o.Name} \"{text.Value}\" has to shrink to {text.DrawnFontSize}");
        }
        // the frame boundary logs what throws instead of failing the test: nothing may have
        Assert.Empty(problems.Concat(app.Host.Log.Lines.Where(l => l.StartsWith("Error : ", StringComparison.Ordinal))));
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
