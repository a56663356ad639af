namespace CharaAlarm.Engine.Platform;

/// Persistent key–value store. Reads come from memory; a set of a changed value is durable
/// when it returns, a set of an unchanged value touches no disk.
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue);
    void SetString(string key, string value);
    /// Removes every entry, including those kept by platform services.
    void DeleteAll();
}
