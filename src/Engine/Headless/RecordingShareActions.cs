using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Headless;

/// Records every share action and answers it in the next frame with what the test set
/// (success unless told otherwise), as the desktop backend answers on the UI thread.
public sealed class RecordingShareActions : IShareActions
{
    public sealed record Call(ShareAction Action, string Argument, string? Extra = null);

    readonly List<Call> calls = new();
    readonly List<(Call Call, Action<ShareResult> Done)> held = new();

    /// Where answers are posted; null answers at once.
    public UiThread? UiThread { get; set; }
    public IReadOnlyList<Call> Calls => calls;
    public Dictionary<ShareAction, ShareOutcome> Outcomes { get; } = new();
    public Dictionary<ShareAction, string> Details { get; } = new();
    public Dictionary<ShareAction, ShareAvailability> Offered { get; } = new();
    /// Keeps the answers back until Release is called (an action still running).
    public bool Hold { get; set; }

    public ShareAvailability Availability(ShareAction action) =>
        Offered.TryGetValue(action, out var a) ? a : ShareAvailability.Yes;

    public void CopyImage(string pngPath, Action<ShareResult> done) => Record(new Call(ShareAction.CopyImage, pngPath), done);
    public void CopyText(string text, Action<ShareResult> done) => Record(new Call(ShareAction.CopyText, text), done);
    public void SaveAs(string path, string suggestedName, Action<ShareResult> done) => Record(new Call(ShareAction.SaveAs, path, suggestedName), done);
    public void ShowInFolder(string path, Action<ShareResult> done) => Record(new Call(ShareAction.ShowInFolder, path), done);
    public void Open(string path, Action<ShareResult> done) => Record(new Call(ShareAction.Open, path), done);
    public void OpenUrl(string url, Action<ShareResult> done) => Record(new Call(ShareAction.OpenUrl, url), done);

    /// Answers the held actions.
    public void Release()
    {
        var now = held.ToArray();
        held.Clear();
        foreach (var (call, done) in now) Answer(call, done);
    }

    void Record(Call call, Action<ShareResult> done)
    {
        calls.Add(call);
        if (Hold) held.Add((call, done));
        else Answer(call, done);
    }

    void Answer(Call call, Action<ShareResult> done)
    {
        var outcome = Outcomes.TryGetValue(call.Action, out var o) ? o : ShareOutcome.Success;
        var result = new ShareResult(call.Action, outcome, Details.GetValueOrDefault(call.Action, ""),
            call.Action == ShareAction.SaveAs && outcome == ShareOutcome.Success ? call.Argument : null);
        if (UiThread is { } ui) ui.Post(() => done(result));
        else done(result);
    }
}
