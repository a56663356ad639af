/*
 * Damages one clip in a copy of the app's content, runs NotifyMode for an alarm that names this
 * clip, and inspects the samples that reached the sound device. RecordingAlsa redirects ALSA's
 * default device to a file by changing an environment variable. That variable belongs to the whole
 * process, so the test sits in the collection that runs without others beside it.
 */
using CharaAlarm.Desktop.Scheduling;
using System.Runtime.InteropServices;
using CharaAlarm.App.Content;
using CharaAlarm.Desktop.Notifications;
using CharaAlarm.Desktop.Tests.Storage;

namespace CharaAlarm.Desktop.Tests.Notifications;

/// A scheduled alarm whose clip was damaged since: the notify-only mode rings with another
/// alarm clip of the character, and something reaches the sound device.
[Collection(nameof(NotificationServerCollection))]
public sealed class DamagedAlarmClipTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [SkippableTheory]
    [InlineData("zero-byte clip")]
    [InlineData("truncated clip")]
    public void The_notify_mode_rings_with_a_substitute_clip_that_is_heard(string damage)
    {
        Skip.If(!File.Exists("/usr/share/alsa/alsa.conf"), "needs alsa-lib's configuration to record the sound");
        var content = CopyContent();
        var clip = Path.Combine(content, "voices", "c0", "c0_alarm_1.ogg");
        // The clip must be longer than 4000 bytes, or the range would throw. This happens before
        // the catalogue is loaded, so the catalogue meets the damaged file.
        File.WriteAllBytes(clip, damage == "zero-byte clip" ? [] : File.ReadAllBytes(clip)[..4000]);
        var catalogue = ContentCatalogue.Load(content, _dir.Path);

        var store = new FakeStore();
        PendingNotificationStore.Write(store, new PendingNotification(3, DateTimeOffset.UtcNow, "起きて", "時間だよ！", "c0_alarm_1", "app_icon", SchedulerKind.At));
        var log = new RecordingLog();
        var recording = _dir.File("heard.raw");
        int code;
        using (new RecordingAlsa(recording))
            code = NotifyMode.Run(["--notify", "3"], store, log, catalogue.FindClipByName, null,
                new NotifyModeOptions(FindSessionBus: () => null, RingFor: TimeSpan.FromSeconds(1.5), RetryFor: TimeSpan.Zero));

        // The exit code combines flags, so this exact value also says that the sound did not fail.
        Assert.Equal(NotifyMode.NotificationFailed, code); // no bus here; the sound played
        var heard = File.ReadAllBytes(recording);
        // Length alone is not enough: silence would fill the file with zero bytes, hence the
        // search for another value below.
        Assert.True(heard.Length > 10_000, $"{heard.Length} bytes reached the device");
        Assert.Contains(heard, b => b != 0);
    }

    private string CopyContent()
    {
        var from = ContentLocator.Find()!;
        var to = _dir.File("content");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    /// Points ALSA's default device at a file while alive: what is played lands there as raw samples.
    private sealed class RecordingAlsa : IDisposable
    {
        private readonly string _config = Path.Combine(Path.GetTempPath(), "chara-rec-alsa-" + Guid.NewGuid().ToString("N") + ".conf");
        /// <summary>
        /// Field initializers run before the constructor body, so this reads the value from before
        /// the change.
        /// </summary>
        private readonly string? _previous = Marshal.PtrToStringUTF8(getenv("ALSA_CONFIG_PATH"));

        public RecordingAlsa(string file)
        {
            // Loads the system's configuration first and then replaces its default device. The
            // samples go to the file and on to ALSA's "null" device, so no sound card is needed.
            File.WriteAllText(_config, "</usr/share/alsa/alsa.conf>\npcm.!default { type file slave.pcm \"null\" file \"" + file + "\" format \"raw\" }\n");
            // Calls libc because on Unix Environment.SetEnvironmentVariable changes only .NET's
            // own copy, which native alsa-lib does not see.
            setenv("ALSA_CONFIG_PATH", _config, 1);
        }

        public void Dispose()
        {
            // A variable that was not set before has to be removed, not set to some value.
            if (_previous is null) unsetenv("ALSA_CONFIG_PATH");
            else setenv("ALSA_CONFIG_PATH", _previous, 1);
            File.Delete(_config);
        }

        [DllImport("libc")] private static extern nint getenv(string name);
        [DllImport("libc")] private static extern int setenv(string name, string value, int overwrite);
        [DllImport("libc")] private static extern int unsetenv(string name);
    }
}
