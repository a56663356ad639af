/*
 * Measures the text of three dropdowns on the camera screen, once per display language. For each
 * character in the content, the test places it, holds on its body to select it, then steps through
 * its costumes and opens each dropdown in turn. Check compares a drawn text with its box, and
 * Labels gathers the texts of an opened list. Misfits collect in one list that is asserted at the
 * end.
 */
using System.Numerics;
using CharaAlarm.App.Ar;
using CharaAlarm.App.Content;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Tests.Ar;

/// The camera screen's costume, pose and face dropdowns in every language: each name on the
/// caption and in the opened list fits its box at three quarters of the type size or more.
[Collection(ArStatics.Name)]
public class OutfitDropdownLayoutTests
{
    public static TheoryData<string> Languages => new(DisplayLanguage.All.Select(l => l.Code));

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_costume_pose_and_face_name_fits_its_dropdown(string language)
    {
        var ar = ArHost.StartIn(language, "cam0");
        Assert.Equal(language, ar.Host.Game.Texts.Language);
        var problems = new List<string>();
        // The order matters: index 0 has to be the costume dropdown, because its options are
        // compared with the bodies and its value is set to a body index.
        var dropdowns = new[] { "BodyChangeDropdown", "PodeChangeDropdown", "FaceChangeDropdown" }
            .Select(n => ar.Host.Find(n).GetComponent<Dropdown>()!).ToArray();
        for (int c = 0; c < AppHostContent.Characters.Length; c++)
        {
            ar.Arm(c);
            // Each character goes one unit further back than the last (z = 3, 4, 5 and so on), so
            // no two are placed on the same spot.
            ar.Host.ClickAt(ar.ScreenOf(new Vector3(0, 0, 3f + c)));
            var chara = ar.Placed[^1];
            // a half-second hold on its body selects it and fills the dropdowns with its outfit
            ar.Host.Input.Press(ar.ScreenOf(chara.Transform.Position + new Vector3(0, 0.7f, 0)));
            ar.Host.Run(0.6);
            ar.Host.Input.Release();
            ar.Host.Frames();
            Assert.Same(chara, RaycastAR.ARobj);
            var data = chara.GetComponent<FaceList>()!.data;
            Assert.Equal(data.Select(d => d.Body), dropdowns[0].Options);
            for (int body = 0; body < data.Length; body++)
            {
                // The frame after the change lets it reach the dropdowns before their captions are
                // measured.
                dropdowns[0].Value = body;
                ar.Host.Frames();
                foreach (var dd in dropdowns)
                {
                    Check(ar, dd.CaptionText!, problems);
                    // The list's labels have to be walked between Show and Hide, while OpenList
                    // refers to an open list.
                    dd.Show();
                    ar.Host.Frames();
                    foreach (var label in Labels(dd.OpenList!.SceneObject.Transform)) Check(ar, label, problems);
                    dd.Hide();
                    ar.Host.Frames();
                }
            }
            // the window closes for the next character
            ar.Host.Click("EditCloseButton");
            ar.Host.Run(0.5);
        }
        // Asserting here reports all misfits of a language in one run. The same name can turn up
        // under several costumes, so repeats are dropped.
        Assert.Empty(problems.Distinct());
    }

    /// <summary>
    /// Measures at the size the text is really drawn in, after any shrinking, with half a unit of
    /// tolerance for rounding. The shrink limit is separate: a 40 point text may be drawn at 30,
    /// but at 29 it is reported even if it fits.
    /// </summary>
    static void Check(ArHost ar, Text text, List<string> problems)
    {
        if (text.Value.Length == 0) return;
        var style = new TextStyle(text.DrawnFontSize, text.Color, text.OutlineColor, text.OutlineWidth, text.Bold);
        var (w, h) = ar.Host.Game.Services.Text.Measure(text.Value, style);
        var box = text.RectTransform.Size;
        var name = text.Value.Replace("\n", "⏎");
        if (w > box.X + 0.5f) problems.Add($"\"{name}\" is {w} wide in {box.X}");
        if (h > box.Y + 0.5f) problems.Add($"\"{name}\" is {h} high in {box.Y}");
        if (text.DrawnFontSize < text.FontSize * 0.75f) problems.Add($"\"{name}\" has to shrink to {text.DrawnFontSize} of {text.FontSize}");
    }

    /// <summary>
    /// Walks the tree depth first, yielding a node's own text before those of its children.
    /// </summary>
    static IEnumerable<Text> Labels(Transform t)
    {
        if (t.SceneObject.GetComponent<Text>() is { } text) yield return text;
        foreach (var c in t.Children)
            foreach (var l in Labels(c)) yield return l;
    }

    static ContentCatalogue AppHostContent => Support.AppHost.Content;
}
