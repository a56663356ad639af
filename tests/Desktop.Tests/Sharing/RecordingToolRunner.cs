using CharaAlarm.Desktop.Sharing;

namespace CharaAlarm.Desktop.Tests.Sharing;

/// Records every program the share actions would run, with its exact vector and input, and
/// answers from a table keyed by program name. Programs not in Installed are not on PATH.
public sealed class RecordingToolRunner : IToolRunner
{
    public sealed record Call(string Program, string[] Arguments, byte[]? Input)
    {
        public string[] Vector => [Program, .. Arguments];
    }

    readonly object gate = new();
    readonly List<Call> calls = [];

    public HashSet<string> Installed { get; } = [];
    public Dictionary<string, ToolResult> Answers { get; } = [];

    public IReadOnlyList<Call> Calls { get { lock (gate) return [.. calls]; } }

    public static RecordingToolRunner With(params string[] installed)
    {
        var r = new RecordingToolRunner();
        r.Installed.UnionWith(installed);
        return r;
    }

    public string? Find(string program) => Installed.Contains(program) ? "/usr/bin/" + program : null;

    public ToolResult Run(string program, IReadOnlyList<string> arguments, byte[]? standardInput = null,
        TimeSpan? timeout = null, bool killOnTimeout = true)
    {
        lock (gate) calls.Add(new Call(program, [.. arguments], standardInput));
        if (!Installed.Contains(program)) return ToolResult.CouldNotStart(program, "not found");
        return Answers.TryGetValue(program, out var a) ? a : new ToolResult(0, "", "");
    }
}
