using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.App;

/// Something on screen that Esc should close first (a dialog, the top-most menu).
public interface IEscapeHandler
{
    /// Higher goes first: dialogs above menus.
    int EscapePriority { get; }
    /// Closes what it shows and returns true, or returns false when it has nothing open.
    bool OnEscape();
}

/// Desktop keys every screen understands: Ctrl+Q quits; Esc closes the top-most thing that is
/// open and does nothing when nothing is (it is pressed right after closing a dialog; quitting
/// there would also silence an alarm that has no scheduler behind it).
public sealed class AppKeys : Component
{
    protected override void Update()
    {
        var input = Game.Input;
        if (input.Control && input.GetKeyDown(Key.Q)) { Game.Quit(); return; }
        if (!input.GetKeyDown(Key.Escape)) return;
        var handlers = Scene.FindObjectsOfType<IEscapeHandler>();
        foreach (var h in handlers.OrderByDescending(h => h.EscapePriority))
            if (h.OnEscape()) { input.Consume(Key.Escape); return; }
    }
}
