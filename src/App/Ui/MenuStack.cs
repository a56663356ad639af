using CharaAlarm.App.App;
using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.Ui;

/// The menus of a screen as a stack: opening one pushes it over the one in view, closing one
/// pops it. The stack carries the rules every menu shares, written once here:
/// - the touch guard is up from the call until the slide has ended;
/// - the menu below is emptied once it is covered and refilled at the call that uncovers it;
/// - a menu is emptied once it is out of view;
/// - Esc closes the top menu (swallowed while a slide runs).
public sealed class MenuStack : Component, IEscapeHandler
{
    readonly List<MenuPage> pages = new();
    readonly List<MenuPage> open = new();

    /// A full-screen element above the menus that catches touches while shown.
    public SceneObject? TouchGuard;

    public IReadOnlyList<MenuPage> Pages => pages;
    /// The open menus, bottom first.
    public IReadOnlyList<MenuPage> Open => open;
    public MenuPage? Top => open.Count > 0 ? open[^1] : null;
    public bool Sliding => TouchGuard is { ActiveSelf: true };

    public MenuPage Add(MenuPage page)
    {
        pages.Add(page);
        return page;
    }

    public MenuPage? PageOf(SceneObject? root) => root == null ? null : pages.Find(p => p.Root == root);
    public MenuPage? Page(string name) => pages.Find(p => p.Name == name);

    /// Opens the page over the top one.
    public void Push(MenuPage page)
    {
        Guard();
        var below = Top;
        open.Remove(page);
        open.Add(page);
        page.State = MenuState.Opening;
        // the newest menu draws over the ones below it
        page.Root.Transform.SetAsLastSibling();
        if (page.FillOnOpen) page.Fill?.Invoke();
        page.RaiseOpening();
        page.Enter(Scene, () =>
        {
            if (page.State == MenuState.Opening) page.State = MenuState.Open;
            // only if it is still covered: a quick back may have uncovered it already
            if (below != null && below != page && open.IndexOf(below) is var b && b >= 0 && b < open.Count - 1) below.Empty?.Invoke();
            Unguard();
        });
    }

    /// Closes the page (normally the top one); the one below it is refilled at once.
    public void Pop(MenuPage page, Action? whenClosed = null)
    {
        Guard();
        int i = open.IndexOf(page);
        if (i >= 0)
        {
            open.RemoveAt(i);
            if (i > 0 && i == open.Count) open[i - 1].Fill?.Invoke();
        }
        page.State = MenuState.Closing;
        page.Exit(Scene, () =>
        {
            if (page.State == MenuState.Closing) page.State = MenuState.Closed;
            page.Empty?.Invoke();
            page.RaiseClosed();
            Unguard();
            whenClosed?.Invoke();
        });
    }

    public void Toggle(MenuPage page)
    {
        if (page.IsOpen) Pop(page);
        else Push(page);
    }

    void Guard() => TouchGuard?.SetActive(true);
    void Unguard() => TouchGuard?.SetActive(false);

    public int EscapePriority => 10;

    public bool OnEscape()
    {
        // a slide is running: swallow the key rather than start a second slide of the same menu
        if (Sliding) return true;
        if (Top is not { } top) return false;
        if (top.Back != null) top.Back();
        else Pop(top);
        return true;
    }
}
