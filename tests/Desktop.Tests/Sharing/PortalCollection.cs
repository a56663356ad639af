namespace CharaAlarm.Desktop.Tests.Sharing;

/// Tests that drive the real portal's GTK dialogs run alone, after the others: beside the photo
/// chooser's portal test and a loaded machine, the dialogs answered too late for either test.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PortalCollection
{
    public const string Name = "Desktop portal dialogs";
}
