using System.Numerics;

namespace Quillbloom.Platform.Scene;

/// <summary>
/// Where a node sits on the 2D canvas, laid out against its parent's rectangle: anchors (a part
/// of the parent's rectangle, 0..1), a pivot (a point of the node's own rectangle, 0..1), the
/// pivot's offset from the anchor point, the size beyond the anchors' span, Euler rotation in
/// degrees about x, y and z, and scale. Rotations about x and y are real 3D turns: the node is
/// drawn as the orthographic projection, so a 180-degree turn about y mirrors it and a tilt
/// about x shortens it by the cosine. The layout maths of the whole engine lives here.
/// </summary>
public sealed class RectTransform
{
    // Every change anywhere takes the next stamp, so a newer stamp is larger than every stamp
    // there is: the largest along the parent chain changes whenever any transform on it changes.
    private static long s_lastStamp;

    private readonly Node _node;
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f);
    private Vector2 _pivot = new(0.5f);
    private Vector3 _euler;
    private Vector3 _scale = Vector3.One;
    private long _stamp;

    internal RectTransform(Node node)
    {
        _node = node;
        MarkDirty();
    }

    /// <summary>The node this transform places.</summary>
    public Node Node => _node;

    /// <summary>
    /// Changes with every change of this transform or of any transform on its parent chain
    /// (a move to another parent included), and only then; lets caches notice moves.
    /// </summary>
    public int Version
    {
        get
        {
            var newest = _stamp;
            for (var p = _node.Parent; p != null; p = p.Parent) newest = Math.Max(newest, p.Rect._stamp);
            // Two stamps less than 2^32 changes apart never truncate to the same number.
            return unchecked((int)newest);
        }
    }

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; MarkDirty(); } }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; MarkDirty(); } }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; MarkDirty(); } }

    /// <summary>Size beyond the span of the anchors (equals the size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; MarkDirty(); } }

    /// <summary>The point the node turns and scales about, as a fraction of its own rectangle.</summary>
    public Vector2 Pivot { get => _pivot; set { _pivot = value; MarkDirty(); } }

    /// <summary>Local scale.</summary>
    public Vector3 LocalScale { get => _scale; set { _scale = value; MarkDirty(); } }

    /// <summary>
    /// Local Euler angles in degrees (x, y, z), each normalised to 0 &lt;= a &lt; 360 and read back
    /// exactly as set. Applied about z first, then x, then y.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => _euler;
        set { _euler = new Vector3(Normalize(value.X), Normalize(value.Y), Normalize(value.Z)); MarkDirty(); }
    }

    /// <summary>The node's size in its own units (the rectangle's width and height).</summary>
    public Vector2 Size
    {
        get => ParentRect.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        set => SizeDelta = value - ParentRect.Size * (_anchorMax - _anchorMin);
    }

    /// <summary>Sets the size along one axis (0 = width, 1 = height), keeping the other.</summary>
    public void SetSize(int axis, float size)
    {
        var s = Size;
        if (axis == 0) s.X = size; else s.Y = size;
        Size = s;
    }

    /// <summary>The node's own rectangle, relative to its pivot, inside a parent rectangle already known.</summary>
    /// <remarks>The frame's walk knows each parent's rectangle; asking the parent again would climb the chain for every node.</remarks>
    internal Rect RectIn(in Rect parent)
    {
        var size = parent.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>The transform to the parent's space, inside a parent rectangle already known.</summary>
    internal Matrix4x4 LocalMatrixIn(in Rect parent)
    {
        var anchorRef = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        var p = parent.Min + parent.Size * anchorRef + _anchoredPosition;
        // Most nodes are not turned: skip the trigonometry, which the frame's walk pays for every node.
        if (_euler == Vector3.Zero)
            return new Matrix4x4(_scale.X, 0, 0, 0, 0, _scale.Y, 0, 0, 0, 0, _scale.Z, 0, p.X, p.Y, 0, 1);
        return Matrix4x4.CreateScale(_scale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(p.X, p.Y, 0f);
    }

    /// <summary>The node's own rectangle, relative to its pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Lower-left corner of the rectangle relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            _sizeDelta = offsetMax - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
            MarkDirty();
        }
    }

    /// <summary>Upper-right corner of the rectangle relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            _sizeDelta = value - offsetMin;
            _anchoredPosition = offsetMin + _sizeDelta * _pivot;
            MarkDirty();
        }
    }

    /// <summary>Stretches the node over its whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        MarkDirty();
    }

    /// <summary>Places the node over <paramref name="rect"/>, given in the parent's units from its lower-left corner.</summary>
    public void PlaceAt(Rect rect)
    {
        _anchorMin = _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f);
        _sizeDelta = rect.Size;
        _anchoredPosition = rect.Center;
        MarkDirty();
    }

    /// <summary>The parent's own rectangle (relative to its pivot), the scene's canvas for a root, or an empty rectangle for a root outside any scene.</summary>
    public Rect ParentRect => _node.Parent?.Rect.Rect ?? _node.Scene?.RootBounds ?? default;

    /// <summary>The pivot's position in the parent's space (relative to the parent's pivot).</summary>
    public Vector2 LocalPosition
    {
        get
        {
            var parent = ParentRect;
            var anchorRef = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
            return parent.Min + parent.Size * anchorRef + _anchoredPosition;
        }
    }

    /// <summary>The local rotation as a quaternion (z first, then x, then y).</summary>
    public Quaternion LocalRotation => EulerToQuaternion(_euler);

    /// <summary>The transform from this node's space to its parent's space (row vectors).</summary>
    public Matrix4x4 LocalMatrix
    {
        get => LocalMatrixIn(ParentRect);
    }

    /// <summary>The transform from this node's space to canvas space (row vectors).</summary>
    public Matrix4x4 WorldMatrix => _node.Parent is { } parent
        ? LocalMatrix * parent.Rect.WorldMatrix
        : _node.Scene is { Placement: not null } scene ? LocalMatrix * scene.RootMatrix : LocalMatrix;

    /// <summary>The rotation from this node's space to canvas space.</summary>
    public Quaternion WorldRotation => _node.Parent is { } parent ? parent.Rect.WorldRotation * LocalRotation : LocalRotation;

    /// <summary>
    /// World Euler angles in degrees, normalised to 0..360. When no ancestor is turned this reads
    /// back exactly what was set.
    /// </summary>
    public Vector3 EulerAngles
    {
        get => ParentIsUnrotated ? _euler : QuaternionToEuler(WorldRotation);
        set
        {
            if (ParentIsUnrotated) LocalEulerAngles = value;
            else
            {
                var parentWorld = _node.Parent!.Rect.WorldRotation;
                LocalEulerAngles = QuaternionToEuler(Quaternion.Inverse(parentWorld) * EulerToQuaternion(value));
            }
        }
    }

    private bool ParentIsUnrotated
    {
        get
        {
            for (var p = _node.Parent; p != null; p = p.Parent)
            {
                if (p.Rect._euler != Vector3.Zero) return false;
            }
            return true;
        }
    }

    /// <summary>The pivot's position on the canvas.</summary>
    public Vector2 WorldPosition
    {
        get
        {
            var m = WorldMatrix;
            return new Vector2(m.M41, m.M42);
        }
    }

    /// <summary>The four corners of the rectangle on the canvas: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector2[] GetWorldCorners()
    {
        var corners = new Vector2[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>Writes the four world corners (lower-left, upper-left, upper-right, lower-right) into <paramref name="into"/>.</summary>
    public void GetWorldCorners(Span<Vector2> into) => GetCorners(WorldMatrix, into);

    /// <summary>The four corners of the rectangle transformed by <paramref name="m"/> (orthographic: z dropped).</summary>
    public void GetCorners(in Matrix4x4 m, Span<Vector2> into)
    {
        var r = Rect;
        into[0] = Project(new Vector2(r.X, r.Y), m);
        into[1] = Project(new Vector2(r.X, r.YMax), m);
        into[2] = Project(new Vector2(r.XMax, r.YMax), m);
        into[3] = Project(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>A point of this node's space on the canvas.</summary>
    public static Vector2 Project(Vector2 local, in Matrix4x4 m)
    {
        var v = Vector3.Transform(new Vector3(local, 0f), m);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>True when the canvas point lies on the node's projected rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 p)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetWorldCorners(c);
        return InsideQuad(p, c);
    }

    internal static bool InsideQuad(Vector2 p, ReadOnlySpan<Vector2> c)
    {
        // Works for either winding, so mirrored nodes still take hits.
        var sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = c[i];
            var b = c[(i + 1) % 4];
            var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (MathF.Abs(cross) < 1e-4f) continue;
            var s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return sign != 0;
    }

    internal void MarkDirty()
    {
        _stamp = Interlocked.Increment(ref s_lastStamp);
        Rendering.SceneChanges.Note();
    }

    internal void CopyFrom(RectTransform other)
    {
        _anchorMin = other._anchorMin;
        _anchorMax = other._anchorMax;
        _anchoredPosition = other._anchoredPosition;
        _sizeDelta = other._sizeDelta;
        _pivot = other._pivot;
        _euler = other._euler;
        _scale = other._scale;
        MarkDirty();
    }

    /// <summary>An angle in degrees brought into 0 &lt;= a &lt; 360.</summary>
    public static float Normalize(float degrees)
    {
        var a = degrees % 360f;
        if (a < 0f) a += 360f;
        return a >= 360f ? 0f : a;
    }

    /// <summary>Euler angles in degrees to a rotation applied about z, then x, then y.</summary>
    public static Quaternion EulerToQuaternion(Vector3 euler)
    {
        const float rad = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(euler.Y * rad, euler.X * rad, euler.Z * rad);
    }

    /// <summary>A rotation to Euler angles in degrees (z, then x, then y), each in 0..360.</summary>
    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(q));
        // Row-vector matrix: the column-vector element m[r][c] is M(c+1)(r+1).
        var sinX = Math.Clamp(-m.M32, -1f, 1f);
        float x, y, z;
        if (MathF.Abs(sinX) > 0.99999f)
        {
            x = MathF.PI / 2f * MathF.Sign(sinX);
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        const float deg = 180f / MathF.PI;
        return new Vector3(Normalize(x * deg), Normalize(y * deg), Normalize(z * deg));
    }
}
