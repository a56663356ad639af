using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.Ui;

/// One menu of a menu stack: its root object, how it comes into view and goes, and what it does
/// with its panel when another menu covers it or it is uncovered again.
public class MenuPage
{
    public MenuPage(string name, SceneObject root)
    {
        Name = name;
        Root = root;
    }

    public string Name { get; }
    public SceneObject Root { get; }
    /// The content area inside the sheet, where the part that owns the menu builds its panel.
    public SceneObject? Content { get; init; }
    public MenuState State { get; internal set; }

    /// Whether the menu counts as open for the rest of the screen. Most menus are open from the
    /// call that opens them to the end of their closing slide; with ClosesAtCall, only until the
    /// call that closes them.
    public bool IsOpen => ClosesAtCall ? State is MenuState.Opening or MenuState.Open : State != MenuState.Closed;
    public bool ClosesAtCall { get; init; }

    /// Fill and empty the menu's panel: filled before it comes into view (when FillOnOpen) and on
    /// return from a menu above it; emptied once it is covered and once it is out of view.
    public Action? Fill { get; set; }
    public Action? Empty { get; set; }
    public bool FillOnOpen { get; init; }

    /// What Esc does to this menu when it is the top one; its own back button's action, so that
    /// whatever that button does besides closing happens too. Without it the stack pops the menu.
    public Action? Back { get; set; }

    /// Raised at the call that opens the menu (after Fill) and at the end of its closing.
    public event Action? Opening, Closed;
    internal void RaiseOpening() => Opening?.Invoke();
    internal void RaiseClosed() => Closed?.Invoke();

    /// Brings the menu into view, then calls done. The default slides it up from below; a slide
    /// the other way still running stops where it stands.
    public virtual void Enter(Scene scene, Action done)
    {
        scene.Tweens.StopAll(Root);
        scene.Tweens.MoveLocal(Root.Transform, Metrics.MenuOpen, Metrics.SlideSeconds, done);
    }

    /// Takes it out of view, then calls done. The default slides it down out of the screen.
    public virtual void Exit(Scene scene, Action done)
    {
        scene.Tweens.StopAll(Root);
        scene.Tweens.MoveLocal(Root.Transform, Metrics.MenuClosed, Metrics.SlideSeconds, done);
    }

    /// Out of view at once, without a slide.
    public virtual void PutAway() => Root.Transform.LocalPosition = Metrics.MenuClosed;
}
