// Cost of a settings store set, as the photo list does it: one changed float per frame.
// Usage: dotnet run -c Release --project bench/StoreBench [folder] [sets]
// The folder should be on the disk the data folder lives on (default: a new temp folder).
// `dotnet run -c Release --project bench/StoreBench open-foreign [rows]`: the cost of opening a
// store that holds many rows the app never asks for, and reading the app's keys from it.
using System.Diagnostics;
using CharaAlarm.Desktop.Storage;
using CharaAlarm.Engine.Platform;
using Microsoft.Data.Sqlite;

if (args.Length > 0 && args[0] == "open-foreign")
{
    OpenForeign(args.Length > 1 ? int.Parse(args[1]) : 1_000_000);
    return;
}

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

// Run in a fresh process per figure (the working set only grows): opens once, reports time,
// allocated bytes and the process's working set after reading the app's keys.
static void OpenForeign(int rows)
{
    string dir = Directory.CreateTempSubdirectory("store-foreign-").FullName;
    string db = Path.Combine(dir, SqliteSettingsStore.FileName);
    using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString()))
    {
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA page_size=1024; CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value);" +
            $"WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < {rows}) " +
            "INSERT INTO settings SELECT 'foreign.' || i, 2, 'a value of another program ' || i FROM n;" +
            "INSERT INTO settings VALUES ('CHARA_SELECT', 0, 2); PRAGMA journal_mode=WAL;";
        cmd.ExecuteNonQuery();
    }
    string[] keys = ["AlarmKey", "BirthdayKey", "AlSwitchKey", "BirSwitchKey", "CHARA_SELECT", "BODY_SELECT", "POSE_SELECT", "FACE_SELECT",
        "VO_SELECT", "YOMI_SELECT", "BG_SELECT", "BgSwitchKey", "COLOR_SELECT", "Syokai", "ScrollPos", "__notify.pending", "__notify.nextId"];
    GC.Collect();
    long rssBefore = Environment.WorkingSet, allocated = GC.GetTotalAllocatedBytes(precise: true);
    var clock = Stopwatch.StartNew();
    using (var store = new SqliteSettingsStore(db, new ConsoleLog()))
    {
        int sum = 0;
        foreach (string key in keys)
            sum += store.GetInt(key, 0) + store.GetString(key, "").Length;
        clock.Stop();
        Console.WriteLine($"open + read {keys.Length} keys, {rows} foreign rows: {clock.Elapsed.TotalMilliseconds:F1} ms, " +
            $"{(GC.GetTotalAllocatedBytes(precise: true) - allocated) / 1e6:F1} MB allocated, working set {Environment.WorkingSet / 1e6:F0} MB " +
            $"(+{(Environment.WorkingSet - rssBefore) / 1e6:F0} MB)  [check {sum}]");
    }
    Directory.Delete(dir, recursive: true);
}

sealed class ConsoleLog : ILog
{
    public void Write(string line) => Console.Error.WriteLine(line);
}
