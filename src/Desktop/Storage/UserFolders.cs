namespace CharaAlarm.Desktop.Storage;

/// The user's base folders that the session names in XDG_* variables (a relative value is to be
/// ignored), each with the usual fallback. The data folder has its own rules in DataFolder.
public static class UserFolders
{
    /// $XDG_RUNTIME_DIR where it is set, absolute and there; else null (the caller's own fallback).
    public static string? Runtime() => Runtime(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"));

    public static string? Runtime(string? xdgRuntimeDir) =>
        !string.IsNullOrEmpty(xdgRuntimeDir) && Path.IsPathFullyQualified(xdgRuntimeDir) && Directory.Exists(xdgRuntimeDir)
            ? xdgRuntimeDir
            : null;

    /// $XDG_CACHE_HOME where it is set and absolute, else ~/.cache.
    public static string Cache() =>
        Cache(Environment.GetEnvironmentVariable("XDG_CACHE_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static string Cache(string? xdgCacheHome, string home) =>
        !string.IsNullOrEmpty(xdgCacheHome) && Path.IsPathFullyQualified(xdgCacheHome) ? xdgCacheHome : Path.Combine(home, ".cache");
}
