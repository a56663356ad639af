using System.Numerics;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Scenes;

/// The settings menu as the clock screen's parts see it while they build: each part adds its own
/// rows, entry cards and sub-menus here, with an order, and the sheet's layout groups place them.
/// No part computes a position to line up with another.
public sealed class SettingsSheet
{
    readonly UiFactory ui;
    readonly SceneObject menuCanvas;
    readonly Transform rows;
    readonly Transform entries;
    readonly List<(int Order, Transform Item)> rowOrder = new(), entryOrder = new();

    SettingsSheet(UiFactory ui, SceneObject menuCanvas, MenuStack stack, MenuPage page, Graphic panel, Transform rows, Transform entries)
    {
        this.ui = ui;
        this.menuCanvas = menuCanvas;
        Stack = stack;
        Page = page;
        Panel = panel;
        this.rows = rows;
        this.entries = entries;
    }

    public MenuStack Stack { get; }
    /// The settings menu itself.
    public MenuPage Page { get; }
    /// The sheet's panel; the rows and the grid of entries fill it from the top.
    public Graphic Panel { get; }
    public Transform Rows => rows;

    /// Builds the settings menu on the menu canvas: a sheet, the rows' stack and the entries' grid.
    public static SettingsSheet Create(UiFactory ui, SceneObject menuCanvas, MenuStack stack, string name, string title, Action back)
    {
        var (root, panel) = Sheet(ui, menuCanvas, name, title);
        var page = stack.Add(new MenuPage(name, root) { ClosesAtCall = true, Back = back });

        var content = ui.Fill(name + "Content", panel.Transform);
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Padding = new Vector4(0, 0, 0, 118);
        column.Spacing = Metrics.Gap;

        var grid = ui.Empty(name + "Entries", content.Transform, Place.Sized(Metrics.Row.X, Metrics.Card.Y));
        var cells = grid.AddComponent<GridLayoutGroup>();
        cells.CellSize = Metrics.Card;
        cells.Spacing = new Vector2(Metrics.ColumnGap, Metrics.Gap);
        cells.Columns = 2;
        cells.Padding = Vector4.Zero;
        cells.FitHeight = true;
        var sheet = new SettingsSheet(ui, menuCanvas, stack, page, panel, content.Transform, grid.Transform);
        sheet.rowOrder.Add((SettingsOrder.Entries, grid.Transform));
        return sheet;
    }

    /// A full-width setting card among the rows.
    public CardView AddRow(int order, Card card)
    {
        var view = ui.Card(rows, card);
        Insert(rowOrder, order, view.SceneObject.Transform);
        return view;
    }

    /// A line of small text among the rows, hidden until its owner shows it.
    public Text AddHint(int order, string name, string text)
    {
        var hint = ui.Label(name, rows, new TextOptions
        {
            Text = text, FontSize = 24, Bold = false, Color = Palette.Hint, Place = Place.Sized(Metrics.Row.X - 4, 34),
        });
        hint.SceneObject.SetActive(false);
        Insert(rowOrder, order, hint.Transform);
        return hint;
    }

    /// Any other element among the rows (built by the caller under Rows).
    public void AddRowObject(int order, SceneObject row) => Insert(rowOrder, order, row.Transform);

    /// A half-width entry card in the grid: two to a line, in order.
    public CardView AddEntry(int order, Card card)
    {
        var view = ui.Card(entries, card);
        Insert(entryOrder, order, view.SceneObject.Transform);
        return view;
    }

    /// A sub-menu on the stack, closed; its content area is page.Content.
    public MenuPage AddSubMenu(SubMenu menu)
    {
        var (root, panel) = Sheet(ui, menuCanvas, menu.Name, menu.Title);
        root.Transform.LocalPosition = Metrics.MenuClosed;
        var back = ui.IconButton(menu.Name + "Back", panel.Transform, "back", Anchors.TopLeft, new Vector2(24, -24), Metrics.CornerButton);
        var area = ui.Fill(menu.ContentName ?? menu.Name + "Area", panel.Transform, Metrics.SheetContentInsets);
        var page = Stack.Add(new MenuPage(menu.Name, root)
        {
            Content = area, ClosesAtCall = menu.ClosesAtCall, FillOnOpen = menu.FillOnOpen,
            Fill = menu.Fill, Empty = menu.Empty, Back = menu.Back,
        });
        back.AddListener(menu.Back ?? (() => Stack.Toggle(page)));
        return page;
    }

    /// A full-screen menu: a backdrop that keeps touches off the clock, a panel and a title pill.
    static (SceneObject Root, Graphic Panel) Sheet(UiFactory ui, SceneObject menuCanvas, string name, string title)
    {
        var root = ui.Fill(name, menuCanvas.Transform);
        root.Transform.LocalPosition = Metrics.MenuClosed;
        ui.Overlay(name + "Backdrop", root.Transform, Palette.MenuBackdrop);
        var panel = ui.FillBox(name + "Panel", root.Transform, "panel", Palette.Cream, Metrics.SheetRadius, Metrics.SheetInsets);
        var header = ui.Box(name + "Header", panel.Transform, "panel_header", Palette.Pink,
            new Place(Anchors.Top, Metrics.TitlePill, new Vector2(0, 44)), 44);
        header.RaycastTarget = false;
        ui.Label(name + "Title", header.Transform, new TextOptions
        {
            Text = title, FontSize = Metrics.TitleFont, Place = new Place(Anchors.Center, Metrics.TitlePill - new Vector2(20, 16), new Vector2(0, 2)),
        });
        return (root, panel);
    }

    /// Keeps sibling order = screen order; every child of the rows and the grid is in one of the lists.
    static void Insert(List<(int Order, Transform Item)> list, int order, Transform item)
    {
        int i = 0;
        while (i < list.Count && list[i].Order <= order) i++;
        list.Insert(i, (order, item));
        for (int k = 0; k < list.Count; k++) list[k].Item.SetSiblingIndex(k);
    }
}
