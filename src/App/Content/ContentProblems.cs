namespace CharaAlarm.App.Content;

/// Picture and clip files of the catalogue that cannot be used (missing, empty, truncated,
/// foreign): each with the message naming its catalogue file and entry. The app starts anyway;
/// pictures show a placeholder, an alarm clip is replaced by a sound one.
internal sealed class ContentProblems
{
    public List<string> Messages { get; } = new();

    /// Absolute paths.
    public HashSet<string> Unusable { get; } = new(StringComparer.Ordinal);

    readonly List<(string FullPath, Func<string, string> Message)> pending = new();

    /// Notes a file to check; `message` turns what is wrong into the entry's message.
    public void Check(string fullPath, Func<string, string> message) => pending.Add((fullPath, message));

    /// Checks every noted file, several at once (a start-up reads a few hundred headers), and
    /// keeps the messages in catalogue order.
    public void Run()
    {
        var found = new string?[pending.Count];
        // Four workers taking the next file in turn (plain tasks: the parallel-loop library would
        // stay loaded all day for this one use).
        int next = -1;
        var workers = new Task[Math.Min(4, pending.Count)];
        for (int w = 0; w < workers.Length; w++)
            workers[w] = Task.Run(() =>
            {
                for (int i; (i = Interlocked.Increment(ref next)) < pending.Count;)
                    found[i] = File.Exists(pending[i].FullPath) ? ContentFileCheck.Problem(pending[i].FullPath) : "not found";
            });
        Task.WaitAll(workers);
        for (int i = 0; i < pending.Count; i++)
        {
            if (found[i] is not string problem)
                continue;
            var message = pending[i].Message(problem);
            if (Unusable.Add(pending[i].FullPath) || !Messages.Contains(message))
                Messages.Add(message);
        }
        pending.Clear();
    }
}
