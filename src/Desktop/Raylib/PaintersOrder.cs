using System.Numerics;

namespace CharaAlarm.Desktop.Raylib;

/// Whether flat quads drawn in the given order hide one another rightly without a depth test:
/// for each pair, the later one lies wholly on the camera's side of the earlier one's plane, or
/// the earlier one wholly on the far side of the later one's. The world sorts its see-through
/// quads far to near, so two characters standing apart pass and need neither a depth clear nor a
/// depth read and write per fragment; quads that cut through each other (a figure standing in a
/// floor decal) do not, and keep the depth test.
public static class PaintersOrder
{
    /// Corners in camera space (the camera at the origin).
    public static bool Holds(ReadOnlySpan<QuadCorners> quads)
    {
        for (int i = 0; i < quads.Length; i++)
            for (int j = i + 1; j < quads.Length; j++)
                if (!Side(quads[i], quads[j], cameraSide: true) && !Side(quads[j], quads[i], cameraSide: false)) return false;
        return true;
    }

    // Whether every corner of q lies on the camera's side of plane's plane (or on the far side),
    // touching it allowed.
    static bool Side(in QuadCorners plane, in QuadCorners q, bool cameraSide)
    {
        var n = Vector3.Cross(plane.BottomRight - plane.BottomLeft, plane.TopLeft - plane.BottomLeft);
        float len = n.Length();
        if (len < 1e-12f) return true;   // no area: draws nothing
        n /= len;
        float d = Vector3.Dot(n, plane.BottomLeft);   // the camera is at n·p - d = -d
        float eps = 1e-4f * MathF.Max(Vector3.Distance(plane.BottomLeft, plane.TopRight), 1e-3f);
        if (MathF.Abs(d) <= eps) return true;          // seen edge on: covers no pixel
        float toward = cameraSide ? -MathF.Sign(d) : MathF.Sign(d);
        return Beyond(q.BottomLeft) && Beyond(q.BottomRight) && Beyond(q.TopRight) && Beyond(q.TopLeft);

        bool Beyond(Vector3 p) => (Vector3.Dot(n, p) - d) * toward >= -eps;
    }
}
