/*
 * Ties each screen name to a factory that builds a new scene around the one shared catalogue.
 * Start is the way in: it calls Register itself before booting.
 */
using CharaAlarm.App.App;
using CharaAlarm.App.Content;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.Scenes;

/// Registers the three screens and starts the first.
public static class AppScenes
{
    public static void Register(Game game, ContentCatalogue content)
    {
        game.Scenes.Register(SceneNames.Startup, () => new StartupScene(content));
        game.Scenes.Register(SceneNames.Main, () => new MainScene(content));
        game.Scenes.Register(SceneNames.Camera, () => new CameraScene(content));
    }

    public static void Start(Game game, ContentCatalogue content)
    {
        // Set before the boot, so the unusable files are known when the first screen starts.
        game.Assets.UsePlaceholders(content.ContentRoot, content.UnusableFiles);
        Register(game, content);
        game.Scenes.Boot(SceneNames.Startup);
    }
}
