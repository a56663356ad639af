/*
 * Holds settings as boxed values in one dictionary, where the three typed setters meet in Set and
 * the getters check the stored type on the way out.
 */
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Headless;

/// A settings store in memory; counts writes so tests can check that unchanged values are not written.
public sealed class MemorySettingsStore : ISettingsStore
{
    readonly Dictionary<string, object> values = new();

    public int Writes { get; private set; }
    public IReadOnlyDictionary<string, object> Values => values;
    public bool Has(string key) => values.ContainsKey(key);

    /// <summary>
    /// A key stored under another type counts as absent: after SetInt("a", 1), GetFloat("a", 2f)
    /// returns 2.
    /// </summary>
    public int GetInt(string key, int defaultValue) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue) => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value);

    void Set(string key, object value)
    {
        // Equals on boxed values compares type as well as value, so replacing int 1 with float 1
        // is a write, while setting int 1 twice counts once.
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        Writes++;
    }

    public void DeleteAll() { values.Clear(); Writes++; }
}
