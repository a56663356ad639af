namespace CharaAlarm.App.Tests.Ar;

/// Tests that load the camera screen share its process-wide statics: they run one at a time.
[CollectionDefinition(Name)]
public sealed class ArStatics
{
    public const string Name = "AR statics";
}
