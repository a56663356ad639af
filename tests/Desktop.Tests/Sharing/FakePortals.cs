/*
 * Plays the IDesktopPortals side without a bus: each request is recorded as a member name and one
 * string, and gets the current Answer as a finished task. Services and Answer are independent, so
 * a test can list a service that then answers NoService.
 */
using CharaAlarm.Desktop.Sharing;

namespace CharaAlarm.Desktop.Tests.Sharing;

/// A session bus whose services answer as the test says; by default there is none of them.
public sealed class FakePortals : IDesktopPortals
{
    public HashSet<string>? Services { get; set; } = [];
    public PortalAnswer Answer { get; set; } = new(PortalOutcome.NoService);
    public List<(string Member, string Argument)> Calls { get; } = [];

    public Task<IReadOnlySet<string>?> ServicesAsync() => Task.FromResult<IReadOnlySet<string>?>(Services);

    public Task<PortalAnswer> ShowItemsAsync(string path) => Answer_("ShowItems", path);
    /// <summary>
    /// Folder and name are recorded as one joined path; the title is dropped, so tests cannot check
    /// it here.
    /// </summary>
    public Task<PortalAnswer> SaveFileAsync(string title, string suggestedName, string folder) => Answer_("SaveFile", Path.Combine(folder, suggestedName));
    public Task<PortalAnswer> OpenFileAsync(string path, TimeSpan timeout) => Answer_("OpenFile", path);
    public Task<PortalAnswer> OpenUriAsync(string uri, TimeSpan timeout) => Answer_("OpenURI", uri);

    Task<PortalAnswer> Answer_(string member, string argument)
    {
        lock (Calls) Calls.Add((member, argument));
        return Task.FromResult(Answer);
    }
}
