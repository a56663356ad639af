using System.Runtime.CompilerServices;
using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.Settings;

/// The one rule for a stored selection number (character, body, pose, face, voice, background,
/// clock colour): it is data from outside, so every reader fits it to its list before indexing.
/// One that does not fit (the catalogue changed, the store was edited) means entry 0, with one
/// log line per key and value per loaded screen, however many readers meet it. The fallback is
/// never written back: the stored key changes only when the user picks anew.
public static class StoredIndex
{
    static readonly ConditionalWeakTable<Scene, HashSet<string>> logged = new();

    /// The stored value of `key` when it indexes a list of `count` entries, else 0.
    public static int Read(Component reader, string key, int count) =>
        Fit(reader.Scene, key, reader.Game.Settings.GetInt(key, 0), count);

    /// `value` when it indexes a list of `count` entries, else 0 (logged once).
    public static int Fit(Component reader, string key, int value, int count) => Fit(reader.Scene, key, value, count);

    public static int Fit(Scene scene, string key, int value, int count)
    {
        if (value >= 0 && value < count) return value;
        if (logged.GetOrCreateValue(scene).Add(key + " " + value)) scene.Game.Log.Write(Wording(key, value, count));
        return 0;
    }

    public static string Wording(string key, int value, int count) =>
        $"{key} {value} does not fit the catalogue ({count} entries), using 0";
}
