using System.Collections.Concurrent;
using CharaAlarm.Desktop.Sharing;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Texts;

namespace CharaAlarm.Desktop.Tests.Sharing;

/// The desktop share actions on recorded programs and a fake bus, in a data folder whose path
/// holds blanks, quotes and a command substitution, with a PNG in it. Results come back only
/// through the posted queue, as they would on the UI thread.
public sealed class ShareRig : IDisposable
{
    public const string AwkwardFolder = "my data 'quoted' \"twice\" $(touch pwned) `id`";

    readonly BlockingCollection<Action> posted = new();

    public ShareRig(RecordingToolRunner tools, FakePortals? portals = null, string? x11 = ":5", string? wayland = null,
        Action<string>? clipboard = null, TextTable? texts = null)
    {
        Root = Directory.CreateTempSubdirectory("chara-share-").FullName;
        DataFolder = Path.Combine(Root, AwkwardFolder);
        Pictures = Path.Combine(Root, "Pictures $(x)");
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(Pictures);
        Png = Path.Combine(DataFolder, "cap_clock.png");
        File.WriteAllBytes(Png, [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        Tools = tools;
        Portals = portals ?? new FakePortals();
        Log = new ThreadSafeLog();
        Actions = new DesktopShareActions(tools, Portals, new ShareSession(x11, wayland, Pictures), posted.Add, Log, clipboard)
        {
            Texts = texts == null ? () => TextTable.Default?.Value ?? TextTable.Empty : () => texts,
        };
        Actions.Probe.Wait(5000);
    }

    public string Root { get; }
    public string DataFolder { get; }
    public string Pictures { get; }
    public string Png { get; }
    public RecordingToolRunner Tools { get; }
    public FakePortals Portals { get; }
    public ThreadSafeLog Log { get; }
    public DesktopShareActions Actions { get; }

    /// Starts an action and runs what it posts, as the next UI frame would; its result.
    public ShareResult Do(Action<IShareActions, Action<ShareResult>> start)
    {
        ShareResult? result = null;
        start(Actions, r => result = r);
        Assert.True(posted.TryTake(out var next, TimeSpan.FromSeconds(60)), "no result was posted");   // generous: a loaded machine
        Assert.Null(result);   // nothing answers behind the UI thread's back
        next!();
        Assert.NotNull(result);
        return result!;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
