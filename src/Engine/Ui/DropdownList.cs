/*
 * Builds and runs the pop-up list of a Dropdown, on a canvas of its own. Dropdown.Show calls Open,
 * which lays out the objects, hands the owner and the entries to the new component and highlights
 * the current value. From then on hovering and keys go through Highlight, which recolours the
 * entries and scrolls, while the wheel only scrolls. Choosing or dismissing goes back to the
 * owner's Pick or Hide; the owner drops its reference and keyboard focus before it calls Close, so
 * Close is the last step and not a way to dismiss the list.
 */
using System.Numerics;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Ui;

/// The opened list of a dropdown: a full-window catcher (a click outside closes), the panel with
/// one entry per option, scrolled by whole entries with the wheel; the keyboard moves a highlight.
public sealed class DropdownList : Component, IScrollHandler, IKeyboardHandler
{
    const float Padding = 6;
    /// <summary>
    /// Open sets these right after adding the component, before Highlight first reads them.
    /// </summary>
    Dropdown owner = null!;
    SceneObject root = null!;
    /// <summary>
    /// Position in this list equals the option index. The owner hides the list whenever its options
    /// change, so the two stay in step while it is open.
    /// </summary>
    readonly List<Image> items = new();
    RectTransform content = null!;
    /// <summary>
    /// SetFirst keeps first within 0 to items.Count - visible; visible is fixed once the list is
    /// open.
    /// </summary>
    int first, visible;

    /// The entry the keyboard points at.
    public int Highlighted { get; private set; }
    /// Index of the first entry in view.
    public int FirstVisible => first;
    public int VisibleCount => visible;

    /// <summary>
    /// Needs at least one option, which Dropdown.Show checks: with none, the final clamp to count -
    /// 1 would throw. min and max are the control's opposite corners.
    /// </summary>
    internal static DropdownList Open(Dropdown owner, Vector2 min, Vector2 max)
    {
        var scene = owner.Scene;
        var root = Canvas.Create(scene, "DropdownList", owner.ListSortOrder);
        var canvasH = Canvas.ReferenceSize.Y;

        var blocker = scene.CreateUi("DropdownBlocker", root.Transform);
        blocker.RectTransform.Stretch();
        blocker.AddComponent<Image>().Color = Color.Clear;
        var catcher = blocker.AddComponent<DropdownItem>();
        catcher.Index = -1;

        int count = owner.Options.Count;
        // At least one row and no more than there are options: a maximum of 6 shows 6 of 10
        // options, but 3 of 3.
        int visible = Math.Clamp(owner.MaxVisibleItems, 1, Math.Max(1, count));
        visible = Math.Min(visible, count);
        float itemH = owner.ItemHeight, width = max.X - min.X;
        float height = visible * itemH + 2 * Padding;
        // below the control when it fits, else above, else wherever it fits best
        float bottom = min.Y - height >= 0 ? min.Y - height
            : max.Y + height <= canvasH ? max.Y
            : Math.Clamp(min.Y - height, 0, Math.Max(0, canvasH - height));

        var panel = scene.CreateUi("DropdownPanel", root.Transform);
        panel.RectTransform.Place(Vector2.Zero, new Vector2(width, height), new Vector2(min.X, bottom), Vector2.Zero);
        var bg = panel.AddComponent<Image>();
        bg.Sprite = owner.ListSprite;
        bg.Color = owner.ListColor;
        if (owner.ListSprite is { Border: var b } && b != Vector4.Zero) bg.Type = ImageType.Sliced;

        var viewport = scene.CreateUi("Viewport", panel.Transform);
        viewport.RectTransform.Stretch(Padding, Padding, Padding, Padding);
        viewport.AddComponent<RectMask>();
        var contentObj = scene.CreateUi("Content", viewport.Transform);
        // Hung from the viewport's top edge at full width, so a positive y offset slides the
        // content up and brings later entries into view.
        contentObj.RectTransform.AnchorMin = new Vector2(0, 1);
        contentObj.RectTransform.AnchorMax = new Vector2(1, 1);
        contentObj.RectTransform.Pivot = new Vector2(0.5f, 1);
        contentObj.RectTransform.SizeDelta = new Vector2(0, count * itemH);
        contentObj.RectTransform.AnchoredPosition = Vector2.Zero;

        var list = panel.AddComponent<DropdownList>();
        list.owner = owner;
        list.root = root;
        list.content = contentObj.RectTransform;
        list.visible = visible;
        // The catcher exists before the list does, so its link is filled in only here.
        catcher.List = list;
        for (int i = 0; i < count; i++)
        {
            var item = scene.CreateUi("Item" + i, contentObj.Transform);
            var rt = item.RectTransform;
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            rt.SizeDelta = new Vector2(0, itemH);
            // Rows hang downwards from the content's top: at a height of 64, entry 2 sits at -128.
            rt.AnchoredPosition = new Vector2(0, -i * itemH);
            var img = item.AddComponent<Image>();
            img.Sprite = owner.ItemSprite;
            var entry = item.AddComponent<DropdownItem>();
            entry.Index = i;
            entry.List = list;
            list.items.Add(img);

            var label = scene.CreateUi("ItemLabel", item.Transform);
            label.RectTransform.Stretch(24, 0, 16, 0);
            var t = label.AddComponent<Text>();
            // the viewport's padding on both sides, the label's inset of 24 on the left and 16 on the right
            t.Value = owner.Laid(i, width - 2 * Padding - 40, owner.ItemFontSize);
            t.FontSize = owner.ItemFontSize;
            t.Alignment = TextAnchor.MiddleLeft;
            t.Color = owner.ItemTextColor;
            t.ShrinkToFit = true;
        }
        // Must follow the loop, since Highlight clamps to and colours the filled items; it also
        // scrolls the chosen entry into view.
        list.Highlight(Math.Clamp(owner.Value, 0, count - 1));
        return list;
    }

    /// Scrolls so that entry `index` is in view, moving as little as possible.
    void ScrollTo(int index)
    {
        // With 6 rows showing from 0, index 7 gives first = 2, making it the bottom row.
        if (index < first) first = index;
        else if (index >= first + visible) first = index - visible + 1;
        SetFirst(first);
    }

    void SetFirst(int f)
    {
        // With 10 entries and 6 visible, first stops at 4, so no blank rows follow the last entry.
        first = Math.Clamp(f, 0, Math.Max(0, items.Count - visible));
        content.AnchoredPosition = new Vector2(0, first * owner.ItemHeight);
    }

    // the pointer over an entry highlights it, as the arrow keys do
    protected internal override void Update()
    {
        if (Game.Ui.Hovered?.GetComponent<DropdownItem>() is { Index: >= 0 } item && item.List == this && item.Index != Highlighted)
            Highlight(item.Index);
    }

    void Highlight(int index)
    {
        // Clamping here lets callers overshoot: Page Down from 8 of 10 entries with 6 visible asks
        // for 14 and lands on 9.
        Highlighted = Math.Clamp(index, 0, items.Count - 1);
        for (int i = 0; i < items.Count; i++)
            items[i].Color = i == Highlighted ? owner.HighlightColor : owner.ItemColor;
        ScrollTo(Highlighted);
    }

    public void OnScroll(PointerEvent e)
    {
        // a wheel notch up (positive) shows earlier entries
        int steps = e.Wheel > 0 ? -Math.Max(1, (int)MathF.Round(e.Wheel)) : Math.Max(1, (int)MathF.Round(-e.Wheel));
        // Moves the view only; the highlight keeps its entry even when that scrolls out of sight.
        SetFirst(first + steps);
    }

    public void OnKeys(Input input)
    {
        if (input.GetKeyDown(Key.Escape)) { input.Consume(Key.Escape); owner.Hide(); return; }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
        {
            // Both keys are consumed whichever was pressed, and before Pick closes the list and
            // runs the value-changed actions.
            input.Consume(Key.Enter);
            input.Consume(Key.Space);
            owner.Pick(Highlighted);
            return;
        }
        int to = Highlighted;
        if (input.GetKeyDown(Key.Down)) to++;
        if (input.GetKeyDown(Key.Up)) to--;
        if (input.GetKeyDown(Key.PageDown)) to += visible;
        if (input.GetKeyDown(Key.PageUp)) to -= visible;
        // Home and End replace whatever the other keys added up to.
        if (input.GetKeyDown(Key.Home)) to = 0;
        if (input.GetKeyDown(Key.End)) to = items.Count - 1;
        foreach (var k in NavigationKeys) input.Consume(k);
        if (to != Highlighted) Highlight(to);
    }

    static readonly Key[] NavigationKeys = { Key.Down, Key.Up, Key.PageDown, Key.PageUp, Key.Home, Key.End };

    /// From an entry (index ≥ 0) or the catcher outside (−1).
    internal void Clicked(int index)
    {
        if (index < 0) owner.Hide();
        else owner.Pick(index);
    }

    /// <summary>
    /// Destroys the whole canvas, catcher and panel included, and this component with it.
    /// </summary>
    internal void Close() => root.Destroy();
}
