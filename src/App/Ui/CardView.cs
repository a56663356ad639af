using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Ui;

/// A built card and its parts.
public sealed record CardView(Graphic Box, Text Label, Button? Button, Button? ValueButton, Text? ValueLabel, Toggle? Switch)
{
    public SceneObject SceneObject => Box.SceneObject;
}
