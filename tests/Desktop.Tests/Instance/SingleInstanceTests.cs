/*
 * Checks that a data folder has at most one holder at a time, and what later claims and mere
 * lookups see. A claim that comes first returns an object that holds the folder until it is
 * disposed; a later one returns no object and leaves a raise request with the holder. xunit builds
 * a new instance of the class for each test, so the data and runtime folders are fresh each time.
 */
using CharaAlarm.Desktop.Instance;
using CharaAlarm.Desktop.Tests.Storage;

namespace CharaAlarm.Desktop.Tests.Instance;

public sealed class SingleInstanceTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly TempFolder _runtime = new();

    public void Dispose()
    {
        _data.Dispose();
        _runtime.Dispose();
    }

    [Fact]
    public void A_second_claim_hands_over_to_the_first_until_it_ends()
    {
        Assert.Equal(SingleInstance.Outcome.First, SingleInstance.Claim(_data.Path, out var first, out var problem, _runtime.Path));
        Assert.Null(problem);
        using (first)
        {
            // another spelling of the same folder is the same folder
            var other = Path.Combine(_data.Path, "..", Path.GetFileName(_data.Path)) + "/";
            Assert.Equal(SingleInstance.Outcome.HandedOver, SingleInstance.Claim(other, out var second, out _, _runtime.Path));
            Assert.Null(second);
            // Handing over left a request with the holder. Taking it clears it, so the next call
            // returns false.
            Assert.True(first!.TakeRaiseRequest());
            Assert.False(first.TakeRaiseRequest());
        }

        // a lock ends with its holder, a crashed one included
        Assert.Equal(SingleInstance.Outcome.First, SingleInstance.Claim(_data.Path, out var again, out _, _runtime.Path));
        again!.Dispose();
    }

    // the timer's notify run only looks: it leaves the ring to an open window
    [Fact]
    public void Whether_a_window_holds_the_folder_is_seen_without_taking_it_or_making_a_lock_file()
    {
        Assert.False(SingleInstance.IsHeld(_data.Path, _runtime.Path));
        // Nobody has claimed the folder yet, so a lock file found here could only come from the
        // lookup itself.
        Assert.False(File.Exists(Path.Combine(_data.Path, SingleInstance.LockFileName)));

        SingleInstance.Claim(_data.Path, out var window, out _, _runtime.Path);
        using (window)
        {
            Assert.True(SingleInstance.IsHeld(_data.Path, _runtime.Path));
            Assert.True(SingleInstance.IsHeld(_data.Path, _runtime.Path));   // looking took nothing
        }
        Assert.False(SingleInstance.IsHeld(_data.Path, _runtime.Path));
        Assert.Equal(SingleInstance.Outcome.First, SingleInstance.Claim(_data.Path, out var next, out _, _runtime.Path));
        next!.Dispose();
    }

    [Fact]
    public void Of_many_starts_at_once_one_runs_and_every_other_hands_over_to_it()
    {
        const int Starts = 12;
        var outcomes = new SingleInstance.Outcome[Starts];
        var claims = new SingleInstance?[Starts];
        // Holds the threads back until all have been started, so that their claims overlap. The
        // event stays set, so a thread that reaches it late passes straight through.
        using var go = new ManualResetEventSlim();
        var threads = Enumerable.Range(0, Starts).Select(i => new Thread(() =>
        {
            go.Wait();
            // Each thread writes only its own slot, so the arrays need no lock; Join comes before
            // they are read.
            outcomes[i] = SingleInstance.Claim(_data.Path, out claims[i], out _, _runtime.Path);
        })).ToList();
        threads.ForEach(t => t.Start());
        go.Set();
        threads.ForEach(t => t.Join());
        try
        {
            Assert.Single(outcomes, o => o == SingleInstance.Outcome.First);
            Assert.Equal(Starts - 1, outcomes.Count(o => o == SingleInstance.Outcome.HandedOver));
        }
        finally
        {
            // Nothing is released before this point, because freeing the winner while threads
            // still run would let another one come first too.
            foreach (var claim in claims)
                claim?.Dispose();
        }
    }

    [SkippableFact]
    public void A_read_only_data_folder_is_guarded_from_the_runtime_folder_and_not_written()
    {
        Skip.If(MountedFolder.Problem is not null, MountedFolder.Problem);
        using var view = MountedFolder.ReadOnlyView(_data.Path);

        Assert.Equal(SingleInstance.Outcome.First, SingleInstance.Claim(view.Path, out var first, out var problem, _runtime.Path));
        using (first)
        {
            Assert.Null(problem);
            Assert.Equal(SingleInstance.Outcome.HandedOver, SingleInstance.Claim(view.Path, out _, out _, _runtime.Path));
        }
        // Looks through the writable path behind the view, which must still be empty after a claim
        // that succeeded.
        Assert.Empty(Directory.GetFileSystemEntries(_data.Path));
    }
}
