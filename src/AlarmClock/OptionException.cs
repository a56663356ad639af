using CharaAlarm.Engine.Texts;

namespace CharaAlarm.AlarmClock;

/// A command line that cannot be used. The message is English; the terminal is told the text of
/// Key ("cli.…") with Argument in its {0}, in the session's language.
public sealed class OptionException(string key, string argument, string message) : ArgumentException(message)
{
    public string Key { get; } = key;
    public string Argument { get; } = argument;

    public string For(TextTable texts) => texts.Format(Key, Argument);
}
