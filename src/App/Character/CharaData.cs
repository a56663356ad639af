using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Character;

/// A character of the character panel.
public sealed class CharaData
{
    /// The character index choosing this record selects; equals its position in the catalogue.
    public int id;
    /// Portrait on the character's item.
    public Sprite? icon;
    public string name = "";
}
