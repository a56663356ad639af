/*
 * Checks where stack and grid groups put their children, and when layout runs at all. Build makes
 * a scene with one group and children of chosen sizes, a test then changes the group or its
 * children and steps a frame, and Box reads back the resulting rectangles. The frame between
 * change and check matters, since that is when layout is brought up to date. Expected numbers are
 * canvas coordinates with y pointing up, on a canvas 720 wide and 1280 high.
 */
using System.Numerics;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.Engine.Tests;

public class StackLayoutTests
{
    /// A 400 × 600 group at the canvas centre with children of the given sizes.
    static (HeadlessHost Host, T Group, SceneObject[] Children) Build<T>(params Vector2[] sizes) where T : StackLayoutGroup, new()
    {
        var host = TestScene.Boot(_ => { });
        var canvas = Canvas.Create(host.Scene, "Canvas");
        var g = host.Scene.CreateUi("group", canvas.Transform);
        g.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 600), Vector2.Zero);
        var group = g.AddComponent<T>();
        var children = sizes.Select((s, i) =>
        {
            var c = host.Scene.CreateUi("c" + i, g.Transform);
            // anchors and pivots of their own, which the group must not be fooled by
            c.RectTransform.Place(new Vector2(i % 2, 1), s, new Vector2(33, -7), new Vector2(i % 2 == 0 ? 0 : 1, 0));
            return c;
        }).ToArray();
        host.Frames();
        return (host, group, children);
    }

    /// Canvas rectangle (left, bottom, right, top) of an element.
    static Vector4 Box(SceneObject o)
    {
        // Corner 0 is bottom-left and corner 2 top-right; these two describe the whole rectangle
        // as long as the element is not rotated.
        Span<Vector2> c = stackalloc Vector2[4];
        o.RectTransform.GetWorldCorners(c);
        return new Vector4(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    [Fact]
    public void A_vertical_stack_places_shown_children_top_down_in_sibling_order()
    {
        var (host, group, c) = Build<VerticalLayoutGroup>(new(100, 100), new(200, 50), new(300, 80));
        group.Spacing = 10;
        // The fourth padding component is the top inset: the first child's top edge is 940 - 20 =
        // 920. Each next top is the previous bottom less the spacing, so 820 - 10 = 810. Across,
        // children are centred on x 360, so the one 100 wide spans 310 to 410.
        group.Padding = new Vector4(0, 0, 0, 20);
        host.Frames();
        // the group spans y 340..940 of the 1280-high canvas
        Assert.Equal(new Vector4(310, 820, 410, 920), Box(c[0]));
        Assert.Equal(new Vector4(260, 760, 460, 810), Box(c[1]));
        Assert.Equal(new Vector4(210, 670, 510, 750), Box(c[2]));

        c[1].SetActive(false);                         // a hidden child takes no room
        c[2].Transform.SetSiblingIndex(0);             // and sibling order is screen order
        host.Frames();
        Assert.Equal(920, Box(c[2]).W);
        // The moved child now comes first and is 80 high, so the next top lies 80 plus one spacing
        // of 10 below 920; the hidden child adds neither height nor spacing.
        Assert.Equal(920 - 80 - 10, Box(c[0]).W);
    }

    [Theory]
    [InlineData(StackAlign.Start, 840f, 940f)]
    [InlineData(StackAlign.Center, 590f, 690f)]
    [InlineData(StackAlign.End, 340f, 440f)]
    public void A_horizontal_stack_runs_left_to_right_and_aligns_across(StackAlign align, float bottom, float top)
    {
        var (host, group, c) = Build<HorizontalLayoutGroup>(new(100, 100), new(50, 100));
        group.Align = align;
        // The first padding component is the left inset. The group starts at x 160, so the first
        // child spans 168 to 268 and the second starts 4 further on, at 272.
        group.Padding = new Vector4(8, 0, 0, 0);
        group.Spacing = 4;
        host.Frames();
        Assert.Equal(new Vector4(168, bottom, 268, top), Box(c[0]));
        Assert.Equal(new Vector4(272, bottom, 322, top), Box(c[1]));
    }

    [Fact]
    public void A_fitting_grid_inside_a_stack_pushes_the_next_child_down_as_it_grows()
    {
        var (host, group, c) = Build<VerticalLayoutGroup>(new(400, 10), new(400, 40));
        var grid = c[0].AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = Vector2.Zero;
        grid.Padding = Vector4.Zero;
        grid.Columns = 2;
        grid.FitHeight = true;
        // Three cells in two columns need two rows of 100, so the grid grows from 10 to 200 high
        // and the next child's top drops to 740.
        for (int i = 0; i < 3; i++) host.Scene.CreateUi("cell" + i, c[0].Transform);
        host.Frames();
        Assert.Equal(200, c[0].RectTransform.Size.Y);
        Assert.Equal(940 - 200, Box(c[1]).W);
    }

    [Fact]
    public void Layout_runs_only_after_a_change_that_can_move_children_not_while_a_menu_slides()
    {
        var (host, group, c) = Build<VerticalLayoutGroup>(new(100, 100), new(100, 100));
        // The count is taken after Build has stepped a frame, so the first layout is not mistaken
        // for one caused by the slide.
        var passes = host.Game.LayoutPasses;
        host.Scene.Tweens.MoveLocal(group.Transform, new Vector3(0, -500, 0), 0.3);
        host.Run(0.4);
        Assert.Equal(passes, host.Game.LayoutPasses);

        c[0].RectTransform.SizeDelta = new Vector2(100, 300);
        host.Frames();
        Assert.True(host.Game.LayoutPasses > passes);
        // Spacing was left alone and the children touch: the second one's top meets the grown
        // first one's bottom.
        Assert.Equal(Box(c[0]).Y, Box(c[1]).W);
    }
}
