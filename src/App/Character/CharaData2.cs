namespace CharaAlarm.App.Character;

/// The bodies (costumes) of one character: a picture and a label each.
public sealed class CharaData2
{
    public SpriteList body = new();
    public string[] name = [];
}
