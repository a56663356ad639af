using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Ar;

/// Which pictures and option lists an outfit (body, pose, face numbers) stands for. A number
/// that the catalogue does not have falls back to 0, with a log line, never out of range.
public static class OutfitRules
{
    /// Pose 2 has fewer faces drawn: faces 5 and above show face 4.
    public static int FacePicture(int pose, int face) => pose == 2 && face >= 5 ? 4 : face;

    public static int Body(ARCharaData[] data, int body, ILog log) => Checked(body, data.Length, "body", log);

    public static int Pose(ARCharaData b, int pose, ILog log) =>
        Checked(pose, Math.Min(b.Poselist.Length, Math.Min(b.PoseTex.Length, b.face.Length)), "pose", log);

    public static int FaceIndex(FaceData f, int index, ILog log) =>
        Checked(index, Math.Min(f.facelist.Length, f.faceTex.Length), "face", log);

    /// The figure for body b in pose p.
    public static string? Figure(ARCharaData[] data, int body, int pose, ILog log)
    {
        if (data.Length == 0) { log.Write("data is null"); return null; }
        var b = data[Body(data, body, log)];
        if (b.PoseTex.Length == 0) { log.Write("data is null"); return null; }
        return b.PoseTex[Checked(pose, b.PoseTex.Length, "pose", log)];
    }

    /// The face overlay shown for body b, pose p and chosen face f.
    public static string? FaceOverlay(ARCharaData[] data, int body, int pose, int face, ILog log)
    {
        if (data.Length == 0) { log.Write("data is null"); return null; }
        var b = data[Body(data, body, log)];
        if (b.face.Length == 0) { log.Write("data is null"); return null; }
        var f = b.face[Checked(pose, b.face.Length, "pose", log)];
        if (f.faceTex.Length == 0) { log.Write("data is null"); return null; }
        return f.faceTex[Checked(FacePicture(pose, face), f.faceTex.Length, "face", log)];
    }

    public static string[] BodyOptions(ARCharaData[] data) => data.Select(d => d.Body).ToArray();

    public static string[] PoseOptions(ARCharaData[] data, int body, ILog log) =>
        data.Length == 0 ? [] : data[Body(data, body, log)].Poselist;

    public static string[] FaceOptions(ARCharaData[] data, int body, int pose, ILog log)
    {
        if (data.Length == 0) return [];
        var b = data[Body(data, body, log)];
        return b.face.Length == 0 ? [] : b.face[Checked(pose, b.face.Length, "pose", log)].facelist;
    }

    static int Checked(int n, int count, string what, ILog log)
    {
        if (n >= 0 && n < count) return n;
        log.Write($"data is null ({what} {n} of {count}, showing 0)");
        return 0;
    }
}
