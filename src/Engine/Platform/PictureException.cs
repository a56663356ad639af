using CharaAlarm.Engine.Texts;

namespace CharaAlarm.Engine.Platform;

/// A picture file that cannot or must not be read. The message is English, for the log; a
/// reason of the app's own also has a text key ("photo.reason.…") and what fills its {0}, {1} …,
/// so the user reads it in their language.
public sealed class PictureException : Exception
{
    public PictureException(string message, Exception? inner = null) : base(message, inner) { }

    public PictureException(string key, string[] arguments, string message, Exception? inner = null) : base(message, inner)
    {
        Key = key;
        Arguments = arguments;
    }

    public string? Key { get; }
    public IReadOnlyList<string> Arguments { get; } = [];

    /// The reason as the user reads it: the text of Key, else the message as it is (the system's own words).
    public string For(TextTable texts) => Key == null ? Message : Arguments.Count switch
    {
        0 => texts[Key],
        1 => texts.Format(Key, Arguments[0]),
        2 => texts.Format(Key, Arguments[0], Arguments[1]),
        _ => texts.Format(Key, Arguments[0], Arguments[1], Arguments[2]),
    };
}
