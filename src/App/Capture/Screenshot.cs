using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Capture;

/// Saves the window as "screenshot_.png" in the data folder when the A key goes down, unless a
/// picker, dialog or open list has the keyboard.
public sealed class Screenshot : Component
{
    public const string FileName = "screenshot_.png";

    protected override void Update()
    {
        var input = Game.Input;
        if (!input.GetKeyDown(Key.A) || input.Control || Game.Ui.KeyboardFocus != null || DialogOpen()) return;
        var capture = Game.Services.Get<IScreenCapture>();
        if (capture == null) { Game.Log.Write("data is null"); return; }
        capture.CaptureScreenshot(FileName, (path, ok) =>
            Game.Log.Write(ok ? "screenshot: " + path : "Error : screenshot could not be written: " + path));
    }

    bool DialogOpen()
    {
        if (Scene.Find(Layers.Dialogs.Name) is not { } layer) return false;
        foreach (var child in layer.Transform.Children)
            if (child.SceneObject.ActiveSelf && !child.SceneObject.IsDestroyed) return true;
        return false;
    }
}
