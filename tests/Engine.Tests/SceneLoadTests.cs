/*
 * Covers both ways to change scenes and what an asset clean-up keeps afterwards. Scenes are
 * registered by name with a factory, and Boot makes the first one active. A background load builds
 * the next scene while the current one runs and can be held before the switch; an immediate load
 * switches when the frame ends. The asset test counts the renderer's live textures across such a
 * switch.
 */
using System.Collections;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Headless;

namespace CharaAlarm.Engine.Tests;

public class SceneLoadTests
{
    [Fact]
    public void A_background_load_waits_for_activation_then_replaces_the_scene()
    {
        var host = new HeadlessHost(new DateTime(2024, 1, 1));
        Probe? oldProbe = null, newProbe = null;
        host.Game.Scenes.Register("A", () => new TestScene(s => oldProbe = s.Create("old").AddComponent<Probe>()));
        host.Game.Scenes.Register("B", () => new TestScene(s => newProbe = s.Create("new").AddComponent<Probe>(), steps: 5));
        host.Game.Scenes.Boot("A");
        host.Frames();

        var op = host.Game.Scenes.LoadSceneAsync("B");
        // Set before any frame runs; otherwise the load could finish and switch on its own.
        op.AllowSceneActivation = false;
        host.Frames(10);
        // Progress rests at 0.9 while the built scene waits for permission.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("A", host.Scene.Name);
        Assert.Empty(newProbe!.Calls);          // built but not awake

        op.AllowSceneActivation = true;
        // One frame makes the whole switch: the old scene is destroyed and the new one gets Awake
        // and OnEnable. Start follows a frame later.
        host.Frames();
        Assert.True(op.IsDone);
        Assert.Equal("B", host.Scene.Name);
        Assert.Contains("OnDestroy", oldProbe!.Calls);
        Assert.Equal(new[] { "Awake", "OnEnable" }, newProbe.Calls);
        host.Frames();
        Assert.Contains("Start", newProbe.Calls);
    }

    [Fact]
    public void An_immediate_load_switches_at_the_end_of_the_frame()
    {
        var host = new HeadlessHost(new DateTime(2024, 1, 1));
        host.Game.Scenes.Register("A", () => new TestScene(s => s.Create("a")));
        host.Game.Scenes.Register("B", () => new TestScene(s => s.Create("b")));
        host.Game.Scenes.Boot("A");
        host.Game.Scenes.LoadScene("B");
        // The call only requests the switch, so code that runs later in the same frame still sees
        // the old scene.
        Assert.Equal("A", host.Scene.Name);
        host.Frames();
        Assert.Equal("B", host.Scene.Name);
        Assert.NotNull(host.Scene.Find("b"));
    }
}

public class AssetLifetimeTests
{
    [Fact]
    public void Pictures_a_background_load_brings_survive_the_unload_of_unused_assets_and_the_old_scenes_are_freed()
    {
        var host = new HeadlessHost(new DateTime(2024, 1, 1));
        host.Game.Scenes.Register("A", () => new TestScene(s => s.Game.Assets.LoadTexture("/a.png")));
        host.Game.Scenes.Register("B", () => new TestScene(s => s.Game.Assets.LoadTexture("/b.png")));
        host.Game.Scenes.Boot("A");
        host.Frames();
        // Activation is not held back here, so two frames are enough for the build and the switch.
        host.Game.Scenes.LoadSceneAsync("B");
        host.Frames(2);
        Assert.Equal("B", host.Scene.Name);
        host.Game.Assets.UnloadUnused();
        // Only /b.png may be left: it was loaded while A was still active and must survive, while
        // /a.png went out of use with its scene.
        Assert.Equal(1, host.Renderer.LiveTextures);
        // Loading the same path again returns the texture already held, so the live count below
        // stays at 1.
        Assert.Same(host.Game.Assets.LoadTexture("/b.png"), host.Game.Assets.LoadTexture("/b.png"));
        Assert.Equal(1, host.Renderer.LiveTextures);
    }
}
