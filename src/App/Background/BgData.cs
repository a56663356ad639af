using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Background;

/// One built-in background: `id` is what gets stored and equals the entry's index in the catalogue.
public sealed class BgData
{
    public int id;
    public Sprite? icon;
    public string name = "";
}
