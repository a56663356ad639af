using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Ui;

/// One canvas of a screen: its name and its sort order (higher draws on top and takes the
/// touch first). The orders live in Layers.
public readonly record struct Layer(string Name, int Order)
{
    /// A new canvas for this layer on the scene.
    public SceneObject Create(Scene scene) => Canvas.Create(scene, Name, Order);

    /// The scene's canvas for this layer, made on first use.
    public SceneObject In(Scene scene) => scene.Find(Name) ?? Create(scene);
}
