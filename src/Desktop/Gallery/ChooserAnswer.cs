namespace CharaAlarm.Desktop.Gallery;

public enum ChooserOutcome { Picked, Cancelled, NotAvailable, Failed }

/// What a file chooser answered: the picked file's path, a cancel, no such chooser on this
/// machine, or a failure (Message says what).
public sealed record ChooserAnswer(ChooserOutcome Outcome, string Path = "", string Message = "")
{
    public static ChooserAnswer Picked(string path) => new(ChooserOutcome.Picked, path);
    public static readonly ChooserAnswer Cancelled = new(ChooserOutcome.Cancelled);
    public static ChooserAnswer NotAvailable(string why) => new(ChooserOutcome.NotAvailable, Message: why);
    public static ChooserAnswer Failed(string why) => new(ChooserOutcome.Failed, Message: why);
}
