using CharaAlarm.App.App;
using CharaAlarm.App.Content;
using CharaAlarm.App.Settings;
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

    /// `environment`: the session's variables, read for its language while the user has chosen
    /// none (null: the standard texts).
    public static void Start(Game game, ContentCatalogue content, Func<string, string?>? environment = null)
    {
        game.Texts = content.Texts.For(LanguageSetting.Current(game.Settings, environment));
        game.Assets.UsePlaceholders(content.ContentRoot, content.UnusableFiles);
        Register(game, content);
        game.Scenes.Boot(SceneNames.Startup);
    }
}
