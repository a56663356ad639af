/*
 * Walks from the start-up screen to the clock screen with a confirm dialog open and on to the
 * camera screen, noting the canvases of each while it is live. The checks on names and order run
 * at the end over the whole collection. A canvas is turned into a Layer from its object's name and
 * sort order, so it matches an entry of Layers only when both agree.
 */
using CharaAlarm.App.App;
using CharaAlarm.App.Tests.Support;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Tests.Ui;

/// The canvases the real screens build, the clock screen with a dialog open: each is a layer of
/// its own, at that layer's order, and only the passing overlays lie above the dialogs.
[Collection(CharaAlarm.App.Tests.Ar.ArStatics.Name)]   // visits the camera screen
public class LayersTests
{
    static readonly Layer[] Overlays = [Layers.Flash, Layers.Fade, Layers.DropdownList, Layers.Tap];

    [Fact]
    public void Every_canvas_of_every_screen_is_one_named_layer_and_dialogs_lie_above_all_but_the_overlays()
    {
        // Boot rather than StartOnClock, because the start-up screen has to be sampled before it
        // gives way to the clock.
        var host = AppHost.Boot(new DateTime(2024, 5, 1, 7, 0, 0));
        host.Frames(2);
        var seen = new List<(string Scene, Layer Layer)>(Canvases(host.Scene));

        host.RunUntil(() => host.Game.Scenes.Active?.Name == SceneNames.Main, 10);
        host.Run(2.1);
        host.Click("SettingsButton");
        host.Run(0.4);
        host.Click("ResetButton");
        host.Frames(2);
        Assert.NotNull(host.Scene.Find("ConfirmDialog"));
        seen.AddRange(Canvases(host.Scene));
        // One Escape for the dialog and one for the settings menu under it, so that the camera
        // button can be clicked.
        host.PressKey(Engine.Platform.Key.Escape);
        host.PressKey(Engine.Platform.Key.Escape);
        host.Run(0.5);

        host.Click("CameraButton");
        host.RunUntil(() => host.Scene.Name == SceneNames.Camera && host.Scene.Find("BackButton") != null, 10);
        host.Run(0.6);
        seen.AddRange(Canvases(host.Scene));

        // Names need to be unique only within a scene, as the same layer may turn up on several
        // screens.
        foreach (var group in seen.GroupBy(s => s.Scene))
        {
            var names = group.Select(s => s.Layer.Name).ToList();
            Assert.True(names.Count == names.Distinct().Count(), group.Key + ": two canvases share a name: " + string.Join(", ", names));
        }
        foreach (var (scene, layer) in seen)
        {
            Assert.True(Layers.All.Contains(layer), $"{scene}: canvas \"{layer.Name}\" at {layer.Order} is not a layer of Layers");
            if (!Overlays.Contains(layer))
                Assert.True(layer.Order < Layers.Dialogs.Order || layer == Layers.Dialogs, $"{scene}: \"{layer.Name}\" lies above the dialogs");
        }
        // These two guard against an empty pass: the dialog and the photo preview must really have
        // been on screen when sampled.
        Assert.Contains(seen, s => s.Layer == Layers.Dialogs && s.Scene == SceneNames.Main);
        Assert.Contains(seen, s => s.Layer == Layers.PhotoPreview && s.Scene == SceneNames.Camera);
        Assert.Equal(Layers.All.Length, Layers.All.Select(l => l.Name).Distinct().Count());
    }

    /// <summary>
    /// The closing ToList takes the snapshot at once; a lazy query would read the scene after it
    /// had moved on.
    /// </summary>
    static IEnumerable<(string, Layer)> Canvases(Scene scene) =>
        scene.Roots.Where(r => !r.IsDestroyed).Select(r => (r, c: r.GetComponent<Canvas>())).Where(x => x.c != null)
            .Select(x => (scene.Name, new Layer(x.r.Name, x.c!.SortOrder))).ToList();
}
