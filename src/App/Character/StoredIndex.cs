using System.Runtime.CompilerServices;
using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.Character;

/// Stored selection numbers are data from outside: one that no longer fits its catalogue (the
/// catalogue changed, the store was edited) must not fail every start of the clock screen.
/// It falls back to entry 0; the stored key is left alone until the user picks anew.
public static class StoredIndex
{
    // one line per bad value and loaded screen, however many readers meet it
    static readonly ConditionalWeakTable<Scene, HashSet<string>> logged = new();

    /// The stored value of `key` when it indexes a list of `count` entries, else 0.
    public static int Read(Component reader, string key, int count) =>
        Fit(reader, key, reader.Game.Settings.GetInt(key, 0), count);

    /// `value` when it indexes a list of `count` entries, else 0 (logged once).
    public static int Fit(Component reader, string key, int value, int count)
    {
        if (value >= 0 && value < count) return value;
        var line = $"{key} {value} does not fit the catalogue ({count} entries), using 0";
        if (logged.GetOrCreateValue(reader.Scene).Add(line)) reader.Game.Log.Write(line);
        return 0;
    }
}
