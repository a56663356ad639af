namespace CharaAlarm.App.Content;

/// The content catalogue cannot be used; the message names the file and the entry at fault.
public sealed class CatalogueException : Exception
{
    public CatalogueException(string message) : base(message) { }

    public CatalogueException(string message, Exception inner) : base(message, inner) { }
}
