/*
 * Makes a uniquely named temp folder and deletes it with its contents on Dispose, ignoring an
 * IOException.
 */
namespace CharaAlarm.Desktop.Tests.Storage;

internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("chara-store-").FullName;
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
