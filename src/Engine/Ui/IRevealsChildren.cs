namespace CharaAlarm.Engine.Ui;

/// A scrolling list that can bring an entry out of its hidden part into view (so the keyboard
/// reaches every entry, not only the ones shown).
public interface IRevealsChildren
{
    void Reveal(Core.SceneObject child);
}
