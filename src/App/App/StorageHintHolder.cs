using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.App;

/// Keeps the storage note up to date from an object that is never hidden.
public sealed class StorageHintHolder : Component
{
    public StorageHint? Hint;

    protected override void Update() => Hint?.Refresh();
}
