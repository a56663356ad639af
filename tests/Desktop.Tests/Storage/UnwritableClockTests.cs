/*
 * Runs the app's scenes headlessly on a store opened through a read-only mount, and checks both
 * the storage warning and the pictures asked for. The settings are seeded through the writable
 * source folder first, and that store is closed before the view is mounted.
 */
using CharaAlarm.App.App;
using CharaAlarm.App.Content;
using CharaAlarm.App.Scenes;
using CharaAlarm.App.Settings;
using CharaAlarm.Desktop.Storage;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Tests.Storage;

/// The real clock screen on a settings file the process cannot write.
public sealed class UnwritableClockTests : IDisposable
{
    private readonly TempFolder _source = new();

    public void Dispose() => _source.Dispose();

    [SkippableFact]
    public void On_a_read_only_data_folder_the_clock_shows_the_stored_choices_and_says_they_cannot_be_saved()
    {
        Skip.If(MountedFolder.Problem is not null, MountedFolder.Problem);
        using (var seed = SqliteSettingsStore.OpenIn(_source.Path, new ListLog()))
        {
            seed.SetInt(SettingsKeys.CharaSelect, 2);
            seed.SetInt(SettingsKeys.BgSelect, 3);
        }
        // Declared before the store so that it is disposed after it: the database is closed before
        // the folder is unmounted.
        using var view = MountedFolder.ReadOnlyView(_source.Path);
        using var store = SqliteSettingsStore.OpenIn(view.Path, new ListLog());

        var host = new HeadlessHost(new DateTime(2024, 5, 1, 7, 0, 0), store: store);
        var loaded = new List<string>();
        // Set before the scenes start, so that no request is missed; answering true makes each
        // picture count as present while its path is recorded.
        host.Renderer.Exists = path => { loaded.Add(path); return true; };
        host.Services.Add<ISystemBars>(new NoSystemBars());
        var content = ContentCatalogue.Load(ContentLocator.Find()!);
        AppScenes.Start(host.Game, content);
        host.RunUntil(() => host.Game.Scenes.Active?.Name == SceneNames.Main, 20);
        host.Run(2.5);

        Assert.True(host.Find("StorageHint").ActiveInHierarchy);
        Assert.Equal(content.Texts.Standard.Format("storage.cannot_save", content.Texts.Standard["storage.reason.read_only"]), host.TextOf("StorageHintText"));
        // the stored character and background were read and drawn
        Assert.Contains(content.Path(content.Characters[2].Bodies[0].Poses[0].Figure), loaded);
        // The stored numbers are zero-based indexes: the seeded 3 has to lead to the fourth
        // background.
        Assert.Contains(content.Path(content.Backgrounds[3].Picture), loaded);
    }
}
