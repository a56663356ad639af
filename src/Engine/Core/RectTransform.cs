using System.Numerics;

namespace CharaAlarm.Engine.Core;

/// A layout rectangle: anchors (fractions of the parent's rect), pivot (fraction of its own rect)
/// and size. The local position is the pivot's position relative to the parent's pivot, as usual.
public sealed class RectTransform : Transform
{
    Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    Vector2 sizeDelta = new(100, 100), anchoredPosition;
    float z;

    internal RectTransform(SceneObject owner) : base(owner) { }

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin != value) { anchorMin = value; Resized(); } } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax != value) { anchorMax = value; Resized(); } } }
    public Vector2 Pivot { get => pivot; set { if (pivot != value) { pivot = value; Resized(); } } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta != value) { sizeDelta = value; Resized(); } } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { if (anchoredPosition != value) { anchoredPosition = value; Changed(); } } }

    RectTransform? ParentRect => Parent as RectTransform;

    void Resized()
    {
        Changed();
        SceneObject.Game.MarkLayoutDirty();
    }

    /// Parent rect size (the canvas size for a root).
    Vector2 ParentSize => ParentRect?.Size ?? Vector2.Zero;

    public Vector2 Size
    {
        get
        {
            long g = Generation;
            if (sizeAt == g) return size;
            var v = ParentSize * (anchorMax - anchorMin) + sizeDelta;
            (size, sizeAt) = (v, g);
            return v;
        }
    }

    Vector2 size;
    long sizeAt = -1;

    /// The rect in local space, relative to the pivot: (x, y) is the bottom-left corner.
    public (float X, float Y, float Width, float Height) Rect
    {
        get { var s = Size; return (-s.X * pivot.X, -s.Y * pivot.Y, s.X, s.Y); }
    }

    /// Where the anchor reference point sits relative to the parent's pivot.
    Vector2 AnchorReference()
    {
        if (ParentRect is not { } p) return Vector2.Zero;
        var ps = p.Size;
        var parentMin = -ps * p.Pivot;
        return parentMin + ps * Vector2.Lerp(anchorMin, anchorMax, pivot);
    }

    public override Vector3 LocalPosition
    {
        get { var a = AnchorReference() + anchoredPosition; return new Vector3(a, z); }
        set
        {
            var a = new Vector2(value.X, value.Y) - AnchorReference();
            if (a == anchoredPosition && value.Z == z) return;
            anchoredPosition = a;
            z = value.Z;
            Changed();
        }
    }

    /// Stretches to fill the parent with the given insets.
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One;
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2(left - (left + right) * pivot.X, bottom - (bottom + top) * pivot.Y);
        Resized();
    }

    /// Anchors to a point of the parent (fractions), placing the pivot there plus an offset.
    public void Place(Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        sizeDelta = size;
        anchoredPosition = offset;
        Resized();
    }

    /// The four world corners: bottom-left, bottom-right, top-right, top-left.
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var (x, y, w, h) = Rect;
        var m = LocalToWorld;
        corners[0] = Xf(new Vector2(x, y), m);
        corners[1] = Xf(new Vector2(x + w, y), m);
        corners[2] = Xf(new Vector2(x + w, y + h), m);
        corners[3] = Xf(new Vector2(x, y + h), m);
    }

    static Vector2 Xf(Vector2 p, in Matrix4x4 m) => new(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);

    /// Whether a world (canvas) point lies inside the rect.
    public bool Contains(Vector2 worldPoint)
    {
        if (!Matrix4x4.Invert(LocalToWorld, out var inv)) return false;
        var p = Xf(worldPoint, inv);
        var (x, y, w, h) = Rect;
        return p.X >= x && p.X <= x + w && p.Y >= y && p.Y <= y + h;
    }
}
