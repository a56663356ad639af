namespace CharaAlarm.App.Character;

/// The poses of one character in one body: the full figure (the clock character's body layer) and a label each.
public sealed class CharaData3
{
    public SpriteList pose = new();
    public string[] name = [];
}
