namespace CharaAlarm.App.Character;

/// The face overlays drawn for one body and pose; the labels are not shown (faces are numbered).
public sealed class CharaData4
{
    public SpriteList face = new();
    public string[] name = [];
}
