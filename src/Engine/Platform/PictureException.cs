namespace CharaAlarm.Engine.Platform;

/// A picture file that cannot or must not be read; the message is fit to show the user.
public sealed class PictureException(string message, Exception? inner = null) : Exception(message, inner);
