namespace CharaAlarm.Engine.Texts;

/// A text table file that cannot be read, naming the file and what is wrong.
public sealed class TextTableException : Exception
{
    public TextTableException(string message, Exception? inner = null) : base(message, inner) { }
}
