/*
 * Tests how FileLog stamps lines into a file, copies some of them to the terminal and rotates the
 * file at a size limit, and how TerminalLines picks the lines worth showing. Each test works in
 * its own temporary folder, with a StringWriter in place of stderr and a fake clock, so both
 * outputs can be compared with fixed text.
 */
using System.Text;
using CharaAlarm.Desktop.Logging;
using Microsoft.Extensions.Time.Testing;

namespace CharaAlarm.Desktop.Tests.Logging;

public sealed class FileLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chara-log-").FullName;
    private readonly StringWriter _stderr = new();
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2024, 5, 1, 7, 5, 9, 250, TimeSpan.Zero));

    /// <summary>
    /// Fixes the clock's local zone to UTC, so a stamp made from local time shows the same digits
    /// as the start time above, 07:05:09.250.
    /// </summary>
    public FileLogTests() => _time.SetLocalTimeZone(TimeZoneInfo.Utc);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string LogPath => Path.Combine(_dir, FileLog.FileName);
    private string OldPath => Path.Combine(_dir, FileLog.OldFileName);

    /// <summary>
    /// The stamp belongs to the file alone: the terminal text has none. The first row expects just
    /// the error line there, the second all three lines.
    /// </summary>
    [Theory]
    [InlineData(false, "Error : cannot load the alarm sound /x.ogg\n")]
    [InlineData(true, "データロード\nError : cannot load the alarm sound /x.ogg\nsearch path : /tmp/x\n")]
    public void Every_line_reaches_the_file_stamped_in_utf8_at_once_and_the_terminal_gets_the_errors_or_with_verbose_all(bool verbose, string terminal)
    {
        using var log = new FileLog(_dir, stderr: _stderr, time: _time, echoAll: verbose);
        log.Write("データロード");
        // visible to a reader before the log is closed
        Assert.Equal("2024-05-01 07:05:09.250 データロード\n", File.ReadAllText(LogPath, Encoding.UTF8));
        // The next stamps must read 07:05:10.250, which shows that the time is taken again after
        // the first line.
        _time.Advance(TimeSpan.FromSeconds(1));
        log.Write("Error : cannot load the alarm sound /x.ogg");
        log.Write("search path : /tmp/x");

        Assert.Equal(terminal, _stderr.ToString().ReplaceLineEndings("\n"));
        byte[] bytes = File.ReadAllBytes(LogPath);
        Assert.NotEqual(0xEF, bytes[0]); // no byte-order mark
        Assert.Equal(
            "2024-05-01 07:05:09.250 データロード\n2024-05-01 07:05:10.250 Error : cannot load the alarm sound /x.ogg\n"
            + "2024-05-01 07:05:10.250 search path : /tmp/x\n",
            Encoding.UTF8.GetString(bytes));
    }

    /// <summary>
    /// The words count in upper or lower case and also after a prefix such as "raylib: ". Two rows
    /// hold neither word and must still be shown, because they tell the user that sound or ringing
    /// is limited.
    /// </summary>
    [Theory]
    [InlineData("Error : notify mode: boom", true)]
    [InlineData("error: something", true)]
    [InlineData("Warning : the clock jumped", true)]
    [InlineData("raylib: WARNING: AUDIO: Failed to initialize playback device", true)]
    [InlineData("audio: no sound device; the alarm plays through /usr/bin/paplay", true)]
    [InlineData("The alarm can only ring while the app is open: no D-Bus session bus", true)]
    [InlineData("34.615387%", false)]
    [InlineData("データロード", false)]
    [InlineData("renderer: first frame on screen 344 ms after the process started", false)]
    [InlineData("Notification shown with id 4", false)]
    public void The_terminal_shows_warnings_and_errors_only(string line, bool shown) =>
        Assert.Equal(shown, TerminalLines.Shows(line));

    [Fact]
    public void The_file_rotates_at_the_limit_and_keeps_one_old_file()
    {
        const int limit = 1000;
        using (var log = new FileLog(_dir, maxBytes: limit, stderr: _stderr, time: _time))
        {
            for (int i = 0; i < 100; i++)
                log.Write($"line {i:D3} " + new string('x', 60));
        }

        Assert.Equal(["log.1.txt", "log.txt"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
        Assert.InRange(new FileInfo(LogPath).Length, 1, limit);
        Assert.InRange(new FileInfo(OldPath).Length, 1, limit);
        string[] old = File.ReadAllLines(OldPath), current = File.ReadAllLines(LogPath);
        Assert.EndsWith("line 099 " + new string('x', 60), current[^1]);
        // the old file ends where the current one begins
        int lastOld = int.Parse(old[^1].Split(' ')[3]), firstCurrent = int.Parse(current[0].Split(' ')[3]);
        // Split at spaces, a line gives the date, the time, "line" and the number, so index 3 is
        // the counter. Consecutive numbers prove that no line was lost or doubled at the rotation.
        Assert.Equal(lastOld + 1, firstCurrent);

        // a new run continues the existing file and still honours the limit
        using (var log = new FileLog(_dir, maxBytes: limit, stderr: _stderr, time: _time))
            log.Write("next run");
        Assert.InRange(new FileInfo(LogPath).Length, 1, limit);
        Assert.EndsWith("next run", File.ReadAllLines(LogPath)[^1]);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("FIFO")]
    public async Task A_file_that_cannot_be_written_leaves_stderr_working(string what)
    {
        if (what == "folder")
            Directory.CreateDirectory(LogPath); // a folder where the file should be
        else
            System.Diagnostics.Process.Start("mkfifo", [LogPath]).WaitForExit(); // opening it would wait for a reader
        using var log = new FileLog(_dir, stderr: _stderr, time: _time);

        // The writes run on another thread under a time limit, so one that blocks on the FIFO
        // fails the test with a TimeoutException and does not hang the run.
        await Task.Run(() =>
        {
            log.Write("first");
            log.Write("second");
        }).WaitAsync(TimeSpan.FromSeconds(20));

        // with no file every line goes to the terminal, the reason once before them
        string[] lines = _stderr.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
        Assert.StartsWith("log: cannot write", lines[0]);
        Assert.Equal(["first", "second"], lines[1..]);
    }
}
