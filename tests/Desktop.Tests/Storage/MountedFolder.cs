using System.Diagnostics;

namespace CharaAlarm.Desktop.Tests.Storage;

/// A folder this test mounts itself: a small tmpfs (to fill) or a read-only bind of another
/// folder. Needs root with the right to mount; `Problem` says why not where it cannot.
internal sealed class MountedFolder : IDisposable
{
    private MountedFolder(string path) => Path = path;

    public string Path { get; }

    public static string? Problem { get; } = Probe();

    /// A tmpfs of `bytes` bytes.
    public static MountedFolder Tmpfs(long bytes)
    {
        var path = Directory.CreateTempSubdirectory("chara-tmpfs-").FullName;
        Mount(["-t", "tmpfs", "-o", $"size={bytes},mode=0700", "tmpfs", path]);
        return new MountedFolder(path);
    }

    /// `source` seen read-only at a new path.
    public static MountedFolder ReadOnlyView(string source)
    {
        var path = Directory.CreateTempSubdirectory("chara-ro-").FullName;
        Mount(["--bind", source, path]);
        var folder = new MountedFolder(path);
        Mount(["-o", "remount,bind,ro", path]);
        return folder;
    }

    /// Writes zeros until the disk refuses, and on until the file system reports no free space:
    /// a refused write is not proof that the last block is taken.
    public void Fill()
    {
        for (int round = 0; round < 20 && (round == 0 || new DriveInfo(Path).AvailableFreeSpace > 0); round++)
        {
            using var filler = new FileStream(System.IO.Path.Combine(Path, "filler" + round), FileMode.Create, FileAccess.Write, FileShare.None, 1);
            var block = new byte[round == 0 ? 4096 : 1];
            try
            {
                while (true)
                    filler.Write(block);
            }
            catch (IOException)
            {
            }
        }
        if (new DriveInfo(Path).AvailableFreeSpace != 0)
            throw new InvalidOperationException($"{Path} still has {new DriveInfo(Path).AvailableFreeSpace} bytes free after filling it");
    }

    public void Dispose()
    {
        Run("umount", ["-l", Path]);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            return "needs root on Linux to mount test folders";
        try
        {
            using var probe = Tmpfs(64 * 1024);
            return null;
        }
        catch (Exception e)
        {
            return "cannot mount a tmpfs here: " + e.Message;
        }
    }

    private static void Mount(string[] arguments)
    {
        var (code, error) = Run("mount", arguments);
        if (code != 0)
            throw new InvalidOperationException("mount " + string.Join(' ', arguments) + ": " + error);
    }

    private static (int, string) Run(string program, string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, error.Trim());
    }
}
