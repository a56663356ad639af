// Cost of a settings store set, as the photo list does it: one changed float per frame.
// Usage: dotnet run -c Release --project bench/StoreBench [folder] [sets]
// The folder should be on the disk the data folder lives on (default: a new temp folder).
using System.Diagnostics;
using CharaAlarm.Desktop.Storage;
using CharaAlarm.Engine.Platform;
using Microsoft.Data.Sqlite;

string folder = args.Length > 0 ? args[0] : Directory.CreateTempSubdirectory("store-bench-").FullName;
int sets = args.Length > 1 ? int.Parse(args[1]) : 20_000;
Directory.CreateDirectory(folder);
string path = Path.Combine(folder, SqliteSettingsStore.FileName);
foreach (string f in new[] { path, path + "-wal", path + "-shm" })
    File.Delete(f);

var log = new ConsoleLog();
using (var store = new SqliteSettingsStore(path, log))
{
    // a store as the app fills it
    foreach (string key in new[] { "CHARA_SELECT", "BODY_SELECT", "POSE_SELECT", "FACE_SELECT", "VO_SELECT", "YOMI_SELECT", "BG_SELECT", "BgSwitchKey", "COLOR_SELECT", "Syokai", "AlSwitchKey", "BirSwitchKey" })
        store.SetInt(key, 1);
    store.SetString("AlarmKey", "638501439090000000");
    store.SetString("BirthdayKey", "630822816000000000");

    for (int i = 0; i < 1000; i++)
        store.SetFloat("ScrollPos", i * 0.37f); // warm-up

    Report("changed float per set (committed)", sets, i => store.SetFloat("ScrollPos", 1000 + i * 0.25f));
    Report("unchanged float per set", sets * 10, _ => store.SetFloat("ScrollPos", 42f), before: () => store.SetFloat("ScrollPos", 42f));
    Report("changed int per set (committed)", sets, i => store.SetInt("FACE_SELECT", i));
}

// For comparison: the same statement with an fsync per commit (synchronous=FULL).
using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
{
    c.Open();
    using (var p = c.CreateCommand()) { p.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL"; p.ExecuteNonQuery(); }
    using var cmd = c.CreateCommand();
    cmd.CommandText = "INSERT INTO settings (key, kind, value) VALUES ('ScrollPos', 1, $v) ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
    var v = cmd.Parameters.Add("$v", SqliteType.Real);
    cmd.Prepare();
    Report("reference: same write with synchronous=FULL", Math.Min(sets, 1000), i => { v.Value = (double)i; cmd.ExecuteNonQuery(); });
}
Console.WriteLine($"folder: {folder}");

// Several rounds, median reported: other work on the machine (disk flushes above all) makes
// single rounds swing by a factor of two.
static void Report(string what, int n, Action<int> set, Action? before = null, int rounds = 5)
{
    var perSet = new double[rounds];
    double bytesPerSet = 0;
    for (int r = 0; r < rounds; r++)
    {
        before?.Invoke();
        GC.Collect();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < n; i++)
            set(r * n + i);
        clock.Stop();
        bytesPerSet = Math.Max(bytesPerSet, (double)(GC.GetAllocatedBytesForCurrentThread() - bytes) / n);
        perSet[r] = clock.Elapsed.TotalMicroseconds / n;
    }
    Array.Sort(perSet);
    Console.WriteLine($"{what,-46} median {perSet[rounds / 2],7:F2} µs/set (min {perSet[0]:F2}, max {perSet[^1]:F2})  {bytesPerSet,5:F0} B/set  ({rounds} × {n} sets)");
}

sealed class ConsoleLog : ILog
{
    public void Write(string line) => Console.Error.WriteLine(line);
}
