using CharaAlarm.Engine.Texts;

namespace CharaAlarm.Engine.Platform;

/// Why the settings cannot be saved: in English for the log, and as a text key ("storage.reason.…")
/// with what fills its {0} (a file name) and {1} (the system's own words) for the user.
public sealed record StoreProblem(string English, string Key, string Subject = "", string Detail = "")
{
    public string For(TextTable texts) => texts.Format(Key, Subject, Detail);

    public override string ToString() => English;
}
