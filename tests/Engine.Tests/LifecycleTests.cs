/*
 * Checks when component hooks run, when a destroyed object really goes, and how a copied template
 * treats its references. Objects are built while the scene boots, before the first frame, and the
 * tests then step frame by frame and read the order of hooks from a Probe's Calls.
 */
using CharaAlarm.Engine.Core;

namespace CharaAlarm.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_order_and_destroy_is_deferred_to_the_end_of_the_frame()
    {
        Probe? p = null;
        var host = TestScene.Boot(s => p = s.Create("a").AddComponent<Probe>());
        Assert.Equal(new[] { "Awake", "OnEnable" }, p!.Calls);

        host.Frames();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, p.Calls);

        // OnDisable is looked for after a frame, whereas OnEnable below must have run by the time
        // SetActive returns.
        p.SceneObject.SetActive(false);
        host.Frames();
        Assert.Equal("OnDisable", p.Calls[^1]);
        p.SceneObject.SetActive(true);
        Assert.Equal("OnEnable", p.Calls[^1]);

        // Emptying the record leaves only the hooks that run from the Destroy call on.
        p.Calls.Clear();
        p.SceneObject.Destroy();
        Assert.False(p.SceneObject.IsDestroyed);
        Assert.NotNull(host.Scene.Find("a"));
        host.Frames();
        Assert.True(p.SceneObject.IsDestroyed);
        Assert.Null(host.Scene.Find("a"));
        // The object still gets its Update in the frame in which it is destroyed; the closing
        // hooks follow after it.
        Assert.Equal(new[] { "Update", "OnDisable", "OnDestroy" }, p.Calls);
    }

    [Fact]
    public void An_object_created_inactive_wakes_when_first_shown()
    {
        Probe? p = null;
        var host = TestScene.Boot(s =>
        {
            var parent = s.Create("parent");
            // The parent is hidden before the child exists, so the Probe is added under an
            // inactive parent and no hook runs yet.
            parent.SetActive(false);
            p = s.Create("child", parent.Transform).AddComponent<Probe>();
        });
        host.Frames(2);
        Assert.Empty(p!.Calls);
        host.Scene.Find("parent")!.SetActive(true);
        host.Frames();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, p.Calls);
    }

    [Fact]
    public void A_template_copy_remaps_references_inside_the_copy_and_shares_the_rest()
    {
        Holder? template = null;
        SceneObject? outside = null;
        var host = TestScene.Boot(s =>
        {
            outside = s.Create("outside");
            var t = s.Create("item");
            var child = s.Create("label", t.Transform);
            template = t.AddComponent<Holder>();
            template.Inner = child;
            template.Outer = outside;
            // Hidden while the scene is still being built, so the template itself never wakes and
            // its count stays 0.
            t.SetActive(false);
        });
        var grid = host.Scene.Create("grid");
        var copy = SceneObject.Instantiate(template!.SceneObject, grid.Transform);
        copy.SetActive(true);
        var h = copy.GetComponent<Holder>()!;
        Assert.NotSame(template, h);
        // Inner pointed at the template's own child, so in the copy it must point at the copy's
        // child. Outer lies outside the copied tree and stays the same object.
        Assert.Same(copy.Find("label"), h.Inner);
        Assert.Same(outside, h.Outer);
        Assert.Same(grid.Transform, copy.Transform.Parent);
        Assert.Equal(1, h.Awakes);
        Assert.Equal(0, template.Awakes);
    }

    sealed class Holder : Component
    {
        public SceneObject? Inner, Outer;
        public int Awakes;
        protected override void Awake() => Awakes++;
    }
}
