namespace CharaAlarm.Engine.Platform;

/// The app's own data folder and whole-file writes into it.
public interface IDataFiles
{
    /// Absolute path of the persistent data folder.
    string DataFolder { get; }

    /// Writes the file under a temporary name in the same folder and renames it into place, so a
    /// crash never leaves half a file. A relative name lands in the data folder. Returns the full
    /// path; throws IOException or UnauthorizedAccessException when the folder cannot be written.
    string WriteAllBytes(string fileName, ReadOnlySpan<byte> bytes);
}
