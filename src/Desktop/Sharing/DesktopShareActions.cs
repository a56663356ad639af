using CharaAlarm.Desktop.Bus;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Texts;
using System.Runtime.CompilerServices;

namespace CharaAlarm.Desktop.Sharing;

/// The share facility on a Linux desktop. Every action runs on the thread pool and posts its
/// result back to the UI thread; programs get argument vectors, never a shell line.
/// - copy image: wl-copy on Wayland, else xclip on X11 (the window library's clipboard is text only)
/// - copy text: the window's own clipboard (on the UI thread)
/// - save as: the portal's save dialog, else zenity; then a copy through a temporary file
/// - show in folder: the file manager's ShowItems, else xdg-open on the folder
/// - open / open URL: the portal's OpenURI, else xdg-open
public sealed class DesktopShareActions : IShareActions
{
    static readonly TimeSpan ToolLimit = TimeSpan.FromSeconds(15);
    static readonly TimeSpan OpenerLimit = TimeSpan.FromSeconds(15);
    static readonly TimeSpan DialogLimit = TimeSpan.FromMinutes(30);
    /// The portal shows an "open with" chooser for a new kind of file: give the user time.
    public static readonly TimeSpan OpenFileAnswer = TimeSpan.FromSeconds(60);
    /// With no browser installed the portal never answers an open-URL request.
    public static readonly TimeSpan OpenUrlAnswer = TimeSpan.FromSeconds(8);

    readonly IToolRunner tools;
    readonly IDesktopPortals portals;
    readonly ShareSession session;
    readonly Action<Action> post;
    readonly ILog log;
    readonly Action<string>? setClipboardText;
    readonly Dictionary<string, string?> found = new();
    volatile IReadOnlySet<string>? services;
    volatile bool probed;
    readonly ConditionalWeakTable<ShareResult, string> logged = new();

    /// post: runs an action on the UI thread (the game's UiThread.Post). setClipboardText: the
    /// window's text clipboard, called on the UI thread; null where there is none.
    public DesktopShareActions(IToolRunner tools, IDesktopPortals portals, ShareSession session, Action<Action> post, ILog log,
        Action<string>? setClipboardText)
    {
        this.tools = tools;
        this.portals = portals;
        this.session = session;
        this.post = post;
        this.log = log;
        this.setClipboardText = setClipboardText;
        foreach (var p in new[] { "xclip", "wl-copy", "zenity", "xdg-open" }) found[p] = tools.Find(p);
        Probe = Task.Run(async () =>
        {
            try { services = await portals.ServicesAsync().ConfigureAwait(false); }
            catch (Exception e) { log.Write("share: the session bus could not be asked: " + e.Message); }
            probed = true;
        });
    }

    /// The current language's texts: the reasons an action is missing or failed.
    public Func<TextTable> Texts { get; init; } = () => TextTable.Default?.Value ?? TextTable.Empty;

    /// Completes when the bus has been asked which services it offers.
    public Task Probe { get; }

    // ---- what is offered -----------------------------------------------------------------

    public ShareAvailability Availability(ShareAction action) => action switch
    {
        ShareAction.CopyImage => ImageClipboard() is { } ? ShareAvailability.Yes : ShareAvailability.No(T(ImageClipboardMissing.Key, ImageClipboardMissing.Arg)),
        ShareAction.CopyText => setClipboardText != null ? ShareAvailability.Yes : ShareAvailability.No(T("share.reason.no_clipboard")),
        ShareAction.SaveAs => MayHave(DBusPortals.PortalName) || Has("zenity")
            ? ShareAvailability.Yes : ShareAvailability.No(T("share.reason.needs_save_dialog")),
        ShareAction.ShowInFolder => MayHave(DBusPortals.FileManagerName) || Has("xdg-open")
            ? ShareAvailability.Yes : ShareAvailability.No(T("share.reason.needs_file_manager")),
        ShareAction.Open or ShareAction.OpenUrl => MayHave(DBusPortals.PortalName) || Has("xdg-open")
            ? ShareAvailability.Yes : ShareAvailability.No(T("share.reason.needs_program", "xdg-open")),
        _ => ShareAvailability.No("unknown action"),
    };

    bool Has(string program) => found.GetValueOrDefault(program) != null;

    // Unknown until the bus has answered; then only what it listed.
    bool MayHave(string service) => !probed ? true : services?.Contains(service) == true;
    bool KnownAbsent(string service) => probed && services?.Contains(service) != true;

    (string Program, string[] Arguments, bool Stdin)? ImageClipboard(string path = "")
    {
        if (session.WaylandDisplay != null && Has("wl-copy"))
            return ("wl-copy", ["--type", "image/png"], true);
        if (session.X11Display != null && Has("xclip"))
            return ("xclip", ["-selection", "clipboard", "-t", "image/png", "-i", path], false);
        return null;
    }

    (string Key, string Arg) ImageClipboardMissing => session.WaylandDisplay != null
        ? ("share.reason.needs_wl_copy", "")
        : session.X11Display != null ? ("share.reason.needs_program", "xclip") : ("share.reason.no_session", "");

    // ---- the actions -----------------------------------------------------------------------

    public void CopyImage(string pngPath, Action<ShareResult> done) => Run(ShareAction.CopyImage, done, () =>
    {
        var path = Path.GetFullPath(pngPath);
        if (!File.Exists(path)) return Said(ShareAction.CopyImage, ShareOutcome.Error, "share.reason.no_file", path);
        if (ImageClipboard(path) is not { } tool) return Said(ShareAction.CopyImage, ShareOutcome.NotAvailable, ImageClipboardMissing.Key, ImageClipboardMissing.Arg);
        var r = tools.Run(tool.Program, tool.Arguments, tool.Stdin ? File.ReadAllBytes(path) : null, ToolLimit);
        return FromTool(ShareAction.CopyImage, tool.Program, r);
    });

    public void CopyText(string text, Action<ShareResult> done)
    {
        ShareResult result;
        if (setClipboardText == null) result = Said(ShareAction.CopyText, ShareOutcome.NotAvailable, "share.reason.no_clipboard");
        else
        {
            try
            {
                setClipboardText(text);
                result = new ShareResult(ShareAction.CopyText, ShareOutcome.Success);
            }
            catch (Exception e) { result = Fail(ShareAction.CopyText, e.Message); }
        }
        Report(result);
        post(() => done(result));
    }

    public void SaveAs(string path, string suggestedName, Action<ShareResult> done) => Run(ShareAction.SaveAs, done, () =>
    {
        var source = Path.GetFullPath(path);
        if (!File.Exists(source)) return Said(ShareAction.SaveAs, ShareOutcome.Error, "share.reason.no_file", source);
        var name = Path.GetFileName(suggestedName);
        if (name.Length == 0) name = Path.GetFileName(source);
        var folder = session.SaveFolder;

        string? chosen = null;
        var answer = KnownAbsent(DBusPortals.PortalName) ? new PortalAnswer(PortalOutcome.NoService)
            : portals.SaveFileAsync(SaveTitle, name, folder).GetAwaiter().GetResult();
        switch (answer.Outcome)
        {
            case PortalOutcome.Done when answer.Path != null: chosen = answer.Path; break;
            case PortalOutcome.Done: return Said(ShareAction.SaveAs, ShareOutcome.Error, "share.reason.no_destination");
            case PortalOutcome.Cancelled: return new ShareResult(ShareAction.SaveAs, ShareOutcome.Cancelled);
            case PortalOutcome.NoService or PortalOutcome.NoBus:
                if (!Has("zenity")) return Said(ShareAction.SaveAs, ShareOutcome.NotAvailable, "share.reason.needs_save_dialog");
                var r = tools.Run("zenity", ["--file-selection", "--save", "--confirm-overwrite", "--title=" + SaveTitle,
                    "--filename=" + Path.Combine(folder, name)], null, DialogLimit);
                if (r.Succeeded) chosen = r.StandardOutput.TrimEnd('\n', '\r');
                // Escape and Cancel answer 1 with nothing to say; no display answers 1 as well, but says so
                else if (r.ExitCode == 1 && !r.StandardError.Contains("display", StringComparison.OrdinalIgnoreCase))
                    return new ShareResult(ShareAction.SaveAs, ShareOutcome.Cancelled);
                else return FromTool(ShareAction.SaveAs, "zenity", r);
                if (chosen.Length == 0) return new ShareResult(ShareAction.SaveAs, ShareOutcome.Cancelled);
                break;
            // an outcome's own name says nothing to a user: the sentence alone, or why in their words
            default:
                if (answer.Detail.Length > 0) return Fail(ShareAction.SaveAs, answer.Detail);
                log.Write("share: the save dialog ended " + answer.Outcome);
                return answer.Outcome == PortalOutcome.TimedOut
                    ? Said(ShareAction.SaveAs, ShareOutcome.Error, "share.reason.no_answer")
                    : Fail(ShareAction.SaveAs, "");
        }
        var target = Path.GetFullPath(chosen);
        if (target != source) DataFiles.CopyReplacing(source, target);
        return new ShareResult(ShareAction.SaveAs, ShareOutcome.Success, "", target);
    });

    public void ShowInFolder(string path, Action<ShareResult> done) => Run(ShareAction.ShowInFolder, done, () =>
    {
        var full = Path.GetFullPath(path);
        if (!File.Exists(full) && !Directory.Exists(full)) return Said(ShareAction.ShowInFolder, ShareOutcome.Error, "share.reason.no_file", full);
        var answer = KnownAbsent(DBusPortals.FileManagerName) ? new PortalAnswer(PortalOutcome.NoService)
            : portals.ShowItemsAsync(full).GetAwaiter().GetResult();
        if (answer.Outcome == PortalOutcome.Done) return new ShareResult(ShareAction.ShowInFolder, ShareOutcome.Success);
        if (answer.Outcome == PortalOutcome.Failed) log.Write("share: the file manager refused ShowItems: " + answer.Detail);
        var folder = Directory.Exists(full) ? full : Path.GetDirectoryName(full)!;
        return Opener(ShareAction.ShowInFolder, folder);
    });

    public void Open(string path, Action<ShareResult> done) => Run(ShareAction.Open, done, () =>
    {
        var full = Path.GetFullPath(path);
        if (!File.Exists(full)) return Said(ShareAction.Open, ShareOutcome.Error, "share.reason.no_file", full);
        var answer = KnownAbsent(DBusPortals.PortalName) ? new PortalAnswer(PortalOutcome.NoService)
            : portals.OpenFileAsync(full, OpenFileAnswer).GetAwaiter().GetResult();
        return answer.Outcome switch
        {
            PortalOutcome.Done => new ShareResult(ShareAction.Open, ShareOutcome.Success),
            PortalOutcome.Cancelled => new ShareResult(ShareAction.Open, ShareOutcome.Cancelled),
            // a chooser may still be open: a second opener now could open the file twice
            PortalOutcome.TimedOut => Said(ShareAction.Open, ShareOutcome.Error, "share.reason.no_answer"),
            _ => Opener(ShareAction.Open, full),
        };
    });

    public void OpenUrl(string url, Action<ShareResult> done) => Run(ShareAction.OpenUrl, done, () =>
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            return Said(ShareAction.OpenUrl, ShareOutcome.Error, "share.reason.not_web_address");
        var text = uri.AbsoluteUri;
        var answer = KnownAbsent(DBusPortals.PortalName) ? new PortalAnswer(PortalOutcome.NoService)
            : portals.OpenUriAsync(text, OpenUrlAnswer).GetAwaiter().GetResult();
        return answer.Outcome switch
        {
            PortalOutcome.Done => new ShareResult(ShareAction.OpenUrl, ShareOutcome.Success),
            PortalOutcome.Cancelled => new ShareResult(ShareAction.OpenUrl, ShareOutcome.Cancelled),
            // no answer usually means no browser: xdg-open then says so itself
            _ => Opener(ShareAction.OpenUrl, text),
        };
    });

    // ---- helpers ---------------------------------------------------------------------------

    ShareResult Opener(ShareAction action, string target)
    {
        if (!Has("xdg-open")) return Said(action, ShareOutcome.NotAvailable, "share.reason.needs_program", "xdg-open");
        // an opener that keeps running is showing what it opened: leave it be
        var r = tools.Run("xdg-open", [target], null, OpenerLimit, killOnTimeout: false);
        if (r.TimedOut) return new ShareResult(action, ShareOutcome.Success);
        // xdg-open: 3 = no tool to open it with
        if (r.ExitCode == 3) return Said(action, ShareOutcome.NotAvailable, "share.reason.no_opener", r.FirstLine);
        return FromTool(action, "xdg-open", r);
    }

    ShareResult FromTool(ShareAction action, string program, ToolResult r)
    {
        if (r.Succeeded) return new ShareResult(action, ShareOutcome.Success);
        if (r.ExitCode == ToolResult.NotStarted) return Said(action, ShareOutcome.NotAvailable, "share.reason.cannot_start", program);
        return r.TimedOut ? Said(action, ShareOutcome.Error, "share.reason.not_answering", program)
            : new ShareResult(action, ShareOutcome.Error, r.FirstLine);
    }

    // what a tool or the system said itself is passed on as it is
    static ShareResult Fail(ShareAction action, string detail) => new(action, ShareOutcome.Error, detail);

    string T(string key, string arg = "") => Texts().Format(key, arg);
    string SaveTitle => Texts()["share.save_title"];

    // A reason of our own, in the user's language; the log gets its key instead, in English.
    ShareResult Said(ShareAction action, ShareOutcome outcome, string key, string arg = "")
    {
        var result = new ShareResult(action, outcome, T(key, arg));
        logged.AddOrUpdate(result, arg.Length > 0 ? $"{key} ({arg})" : key);
        return result;
    }

    void Run(ShareAction action, Action<ShareResult> done, Func<ShareResult> work)
    {
        Task.Run(() =>
        {
            ShareResult result;
            try { result = work(); }
            catch (Exception e) { result = Fail(action, e.Message); }
            Report(result);
            post(() => done(result));
        });
    }

    void Report(ShareResult r)
    {
        if (r.Outcome is ShareOutcome.Error or ShareOutcome.NotAvailable)
            log.Write($"Error : share {r.Action}: {r.Outcome}: {(logged.TryGetValue(r, out var english) ? english : r.Detail)}");
    }
}
