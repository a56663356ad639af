/*
 * Keeps settings in one dictionary, so that services in a test can share them and the test can
 * read back or preset what is stored.
 */
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Tests.Notifications;

/// An in-memory settings store.
public sealed class FakeStore : ISettingsStore
{
    public Dictionary<string, object> Entries { get; } = [];

    /// <summary>
    /// A missing key and a value of another type both give the default: after SetFloat("a", 2),
    /// GetInt("a", 5) returns 5.
    /// </summary>
    public int GetInt(string key, int defaultValue) => Entries.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => Entries[key] = value;
    public float GetFloat(string key, float defaultValue) => Entries.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public void SetFloat(string key, float value) => Entries[key] = value;
    public string GetString(string key, string defaultValue) => Entries.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => Entries[key] = value;
    public void DeleteAll() => Entries.Clear();
}
