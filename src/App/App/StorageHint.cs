using System.Numerics;
using System.Text;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.App;

/// A note on the clock screen while the settings cannot be saved (and why), and once after a
/// damaged settings file was replaced (and where the old one was kept). A click dismisses the
/// reset note; the save note stays while saving fails. Nothing shows when the store has
/// nothing to say.
public sealed class StorageHint : Component
{
    const int LineLength = 44;

    public ISettingsHealth? Health;
    public SceneObject? Panel;
    public Text? Label;
    internal StorageHintHolder? Holder;

    StoreProblem? shownProblem;
    string? shownAside;
    object? shownTexts;
    bool resetDismissed;
    bool first = true;

    /// Builds the note into `parent` (hidden until there is something to say); null when the
    /// store reports nothing about itself.
    public static StorageHint? Build(Scene scene, Transform parent, ISettingsStore store)
    {
        if (store is not ISettingsHealth health)
            return null;
        var panel = scene.CreateUi("StorageHint", parent);
        panel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(680, 150), new Vector2(0, -330), new Vector2(0.5f, 1f));
        var box = panel.AddComponent<RoundedBox>();
        box.Color = new Color(0.12f, 0.1f, 0.16f, 0.82f);
        box.Radius = 22;
        var textObject = scene.CreateUi("StorageHintText", panel.Transform);
        textObject.RectTransform.Stretch();
        var label = textObject.AddComponent<Text>();
        label.FontSize = 22;
        label.Bold = false;
        label.Color = new Color(1f, 0.93f, 0.7f);
        var hint = panel.AddComponent<StorageHint>();
        hint.Health = health;
        hint.Panel = panel;
        hint.Label = label;
        panel.AddComponent<Button>().AddListener(hint.OnClickHint);
        panel.SetActive(false);
        // the panel's own Update cannot show it while it is hidden: a holder that stays active does
        hint.Holder = scene.CreateUi("StorageHintHolder", parent).AddComponent<StorageHintHolder>();
        hint.Holder.Hint = hint;
        return hint;
    }

    /// Dismisses the reset note.
    public void OnClickHint()
    {
        resetDismissed = true;
        Refresh();
    }

    /// Shows, changes or hides the note when what the store says has changed.
    public void Refresh()
    {
        if (Health == null || Panel == null || Label == null)
            return;
        StoreProblem? problem = Health.SaveProblem;
        string? aside = resetDismissed ? null : Health.DamagedFileKeptAt;
        if (!first && ReferenceEquals(problem, shownProblem) && ReferenceEquals(aside, shownAside) && ReferenceEquals(Game.Texts, shownTexts))
            return;
        first = false;
        shownProblem = problem;
        shownAside = aside;
        // a new display language words the note again
        shownTexts = Game.Texts;
        var text = new StringBuilder();
        if (problem != null)
            text.Append(Game.Texts.Format("storage.cannot_save", problem.For(Game.Texts)));
        if (aside != null)
        {
            if (text.Length > 0) text.Append('\n');
            text.Append(Game.Texts["storage.was_reset"]).Append('\n').Append(Wrap(Game.Texts.Format("storage.old_file_kept", aside)));
        }
        Label.Value = text.ToString();
        int lines = 1;
        foreach (var c in Label.Value) if (c == '\n') lines++;
        Panel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(680, 30 + 30 * lines), new Vector2(0, -330), new Vector2(0.5f, 1f));
        Panel.SetActive(text.Length > 0);
    }

    // Long paths break after a '/' so the note stays inside its panel.
    static string Wrap(string line)
    {
        var result = new StringBuilder();
        int lineStart = 0;
        while (line.Length - lineStart > LineLength)
        {
            int cut = line.LastIndexOf('/', lineStart + LineLength, LineLength);
            cut = cut <= lineStart ? lineStart + LineLength : cut + 1;
            result.Append(line, lineStart, cut - lineStart).Append('\n');
            lineStart = cut;
        }
        return result.Append(line, lineStart, line.Length - lineStart).ToString();
    }
}
