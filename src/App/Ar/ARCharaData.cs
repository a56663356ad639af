namespace CharaAlarm.App.Ar;

/// One body (costume) of a character: its name, its poses' names and figures (absolute paths)
/// and the faces of each pose, by pose number.
public sealed class ARCharaData
{
    public string Body = "";
    public string[] Poselist = [];
    public string[] PoseTex = [];
    public FaceData[] face = [];
}
