namespace CharaAlarm.App.Ar;

/// The faces of one body in one pose: names and overlay pictures (absolute paths), by face number.
public sealed class FaceData
{
    public string[] facelist = [];
    public string[] faceTex = [];
}
