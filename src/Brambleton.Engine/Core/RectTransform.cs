/*
 * Computes where a game object's rectangle lies in the world from its layout values, and keeps the
 * parent and child links this depends on. Layout setters store a value and call Invalidate, which
 * marks the node and its subtree stale. The next geometry read calls Validate, which brings the
 * ancestors up to date first and then caches size, local position and world matrix. SetParent,
 * SetParentInternal and DetachForDestroy change the links, and they raise Canvas.TreeVersion when
 * a parent's child list changes.
 */
using System.Numerics;

namespace Brambleton.Engine;

/// <summary>The rectangle of a game object: anchors in the parent, pivot, size, position, scale and rotation, and
/// its place in the hierarchy (parent and ordered children). World space is screen pixels, origin bottom-left,
/// y up. A yaw (rotation about y) of 180 degrees mirrors horizontally.</summary>
public sealed class RectTransform : Component
{
    private readonly List<RectTransform> _children = new(0);
    /// <summary>
    /// Null for an object without a parent; layout then uses a parent size of zero and a reference
    /// point at the origin.
    /// </summary>
    private RectTransform? _parent;
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    /// <summary>
    /// Offset of the pivot from the point AnchorReference computes, not from the parent's corner or
    /// centre.
    /// </summary>
    private Vector2 _anchoredPosition;
    /// <summary>
    /// Added to the part of the parent that the anchors span, so with anchors apart it can be
    /// negative: -20 makes the rectangle 20 smaller than that span.
    /// </summary>
    private Vector2 _sizeDelta = new(100, 100);
    /// <summary>
    /// Carried along for callers only; the 2D matrices ignore it.
    /// </summary>
    private float _z;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _euler;

    /// <summary>
    /// True only while the cached values below match the layout. A valid node has valid ancestors,
    /// because Validate works from the top down and Invalidate clears the whole subtree.
    /// </summary>
    private bool _valid;
    private Vector2 _cachedSize;
    private Vector2 _cachedLocalPos;
    private Matrix3x2 _world;
    private Matrix3x2 _worldInverse;
    /// <summary>
    /// Tracked apart from _valid, so the matrix is inverted only when WorldToLocal is read.
    /// </summary>
    private bool _inverseValid;

    public RectTransform? Parent => _parent;

    public int ChildCount => _children.Count;

    public RectTransform GetChild(int index) => _children[index];

    public IReadOnlyList<RectTransform> Children => _children;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale != value)
            {
                _localScale = value;
                Invalidate();
            }
        }
    }

    /// <summary>Rotation in degrees: x pitch, y yaw (180 mirrors horizontally), z roll in the screen plane.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _euler;
        set
        {
            if (_euler != value)
            {
                _euler = value;
                Invalidate();
            }
        }
    }

    /// <summary>The world rotation's yaw, summed over the ancestors (used to undo a parent's mirroring).</summary>
    public float WorldYaw => _euler.Y + (_parent?.WorldYaw ?? 0f);

    /// <summary>Takes over the anchors, pivot, size, position, scale and rotation of <paramref name="source"/>.</summary>
    public void CopyLayoutFrom(RectTransform source)
    {
        // Each setter invalidates only on a real change. Parent, sibling order and z stay as they
        // are.
        AnchorMin = source.AnchorMin;
        AnchorMax = source.AnchorMax;
        Pivot = source.Pivot;
        SizeDelta = source.SizeDelta;
        AnchoredPosition = source.AnchoredPosition;
        LocalScale = source.LocalScale;
        LocalEulerAngles = source.LocalEulerAngles;
    }

    /// <summary>Local position of the pivot in the parent's space (z is kept for depth-sorted code).</summary>
    public Vector3 LocalPosition
    {
        get
        {
            Validate();
            return new Vector3(_cachedLocalPos, _z);
        }
        set
        {
            // Only the offset from the anchor reference is stored, so a later resize of the parent
            // can still move the object. With the reference at (100, 50), a local position of (80,
            // 50) is stored as (-20, 0).
            Vector2 reference = AnchorReference();
            var ap = new Vector2(value.X, value.Y) - reference;
            bool changed = ap != _anchoredPosition || value.Z != _z;
            _anchoredPosition = ap;
            _z = value.Z;
            if (changed)
            {
                Invalidate();
            }
        }
    }

    /// <summary>World position of the pivot.</summary>
    public Vector3 Position
    {
        get
        {
            Validate();
            // The pivot is the origin of local space, so the matrix's translation is its world
            // position.
            return new Vector3(_world.M31, _world.M32, _z);
        }
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
                return;
            }

            // The parent's inverse turns the world point into its local space; z passes through
            // unconverted.
            var local = _parent.InverseTransformPoint(new Vector2(value.X, value.Y));
            LocalPosition = new Vector3(local, value.Z);
        }
    }

    /// <summary>The rectangle in local space around the pivot.</summary>
    public Rect Rect
    {
        get
        {
            Validate();
            // The pivot lies at (0, 0): a width of 100 with pivot 0.25 runs from -25 to 75.
            return new Rect(-_pivot.X * _cachedSize.X, -_pivot.Y * _cachedSize.Y, _cachedSize.X, _cachedSize.Y);
        }
    }

    /// <summary>Local-to-world transform.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            Validate();
            return _world;
        }
    }

    public Matrix3x2 WorldToLocal
    {
        get
        {
            Validate();
            if (!_inverseValid)
            {
                Matrix3x2.Invert(_world, out _worldInverse);
                _inverseValid = true;
            }

            return _worldInverse;
        }
    }

    /// <summary>The world scale along each axis (negative when mirrored).</summary>
    public Vector2 LossyScale
    {
        get
        {
            Validate();
            var x = new Vector2(_world.M11, _world.M12).Length();
            var y = new Vector2(_world.M21, _world.M22).Length();
            // The length of a matrix row has no sign, so the sign is taken from the diagonal
            // entry.
            return new Vector2(_world.M11 < 0 ? -x : x, _world.M22 < 0 ? -y : y);
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocal);

    /// <summary>Whether a world point lies inside this rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var m = LocalToWorld;
        // A flattened rectangle, with a scale of 0 or a yaw of 90 degrees, has no inverse matrix,
        // so it contains no point.
        if (m.GetDeterminant() == 0)
        {
            return false;
        }

        return Rect.Contains(InverseTransformPoint(world));
    }

    /// <summary>The four world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        // The span must hold at least four elements.
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>The axis-aligned world bounds of the rectangle.</summary>
    public Rect WorldBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            // Rotation or mirroring can put any corner at the far left or bottom, so all four are
            // compared.
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>Sets the size along an axis keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentSize();
        var d = _sizeDelta;
        if (axis == Axis.Horizontal)
        {
            // Reverses the size formula in Validate: for a width of 150 in a parent 200 wide with
            // anchors 0 and 1, the delta is -50, and 200 - 50 gives 150 again.
            d.X = size - (parentSize.X * (_anchorMax.X - _anchorMin.X));
        }
        else
        {
            d.Y = size - (parentSize.Y * (_anchorMax.Y - _anchorMin.Y));
        }

        SizeDelta = d;
    }

    /// <summary>Fills the parent: anchors 0..1, no offsets.</summary>
    public RectTransform Stretch()
    {
        // The fields are written directly so that one Invalidate covers them all. Pivot, scale and
        // rotation are kept.
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Invalidate();
        return this;
    }

    /// <summary>Anchors and pivot at one normalised point of the parent, with a size and offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivot = null)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        // Without a pivot the anchor serves as one, so anchor (1, 1) with no offset puts the
        // top-right corner on the parent's top-right corner.
        _pivot = pivot ?? anchor;
        _sizeDelta = size;
        _anchoredPosition = offset;
        Invalidate();
        return this;
    }

    public void SetParent(RectTransform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }

        // Walks up from the new parent before anything changes, so a refused move leaves the
        // hierarchy intact. It also catches an object given itself as parent, and a cycle would
        // make the recursion in Validate endless.
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("An object cannot become a child of its own descendant");
            }
        }

        // Must be read while the old parent is still linked. Only the pivot's position is
        // preserved; size, scale and rotation follow the new parent.
        Vector3 world = worldPositionStays ? Position : default;
        var go = GameObject;
        if (_parent is null)
        {
            go.Scene.RemoveRoot(go);
        }
        else
        {
            _parent._children.Remove(this);
            _parent.MarkDrawDirty();
        }

        _parent = parent;
        if (parent is null)
        {
            go.Scene.AddRoot(go);
        }
        else
        {
            parent._children.Add(this);
            // The whole subtree takes the new parent's scene, since each game object stores its
            // own.
            SetSceneRecursive(go, parent.GameObject.Scene);
            parent.MarkDrawDirty();
        }

        // Must come before the position is restored, so that nothing computed under the old parent
        // is reused.
        Invalidate();
        if (worldPositionStays)
        {
            Position = world;
        }

        // Runs last, once the links and position are final.
        go.RefreshActive();
    }

    public int GetSiblingIndex()
    {
        if (_parent is null)
        {
            return GameObject.Scene.RootIndexOf(GameObject);
        }

        return _parent._children.IndexOf(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            GameObject.Scene.MoveRoot(GameObject, index);
            return;
        }

        var list = _parent._children;
        int current = list.IndexOf(this);
        // Out-of-range values are clamped, which is how SetAsLastSibling can pass int.MaxValue.
        index = Math.Clamp(index, 0, list.Count - 1);
        if (current == index)
        {
            return;
        }

        list.RemoveAt(current);
        // The index counts after the removal: moving A to 1 in A, B, C gives B, A, C.
        list.Insert(index, this);
        _parent.MarkDrawDirty();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by path of child names ("Panel/Button"), or null.</summary>
    public RectTransform? Find(string path)
    {
        RectTransform? current = this;
        foreach (var part in path.Split('/'))
        {
            RectTransform? next = null;
            for (int i = 0; i < current!._children.Count; i++)
            {
                // The first child with the name wins at each level; a later sibling of the same
                // name is not tried if the rest of the path fails.
                if (current._children[i].GameObject.Name == part)
                {
                    next = current._children[i];
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public bool IsChildOf(RectTransform other)
    {
        // Starts at this object, so it counts as a child of itself.
        for (var p = this; p is not null; p = p._parent)
        {
            if (p == other)
            {
                return true;
            }
        }

        return false;
    }

    public void DetachChildren()
    {
        // Runs backwards because each SetParent call removes an entry from this list.
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            _children[i].SetParent(null);
        }
    }

    /// <summary>Tells the renderer the tree below changed (children, order or visibility).</summary>
    internal void MarkDrawDirty() => Canvas.TreeVersion++;

    /// <summary>
    /// Links only: it does not leave an earlier parent or the scene's roots, set the scene or keep
    /// the world position, so the caller must see to those. A negative index appends.
    /// </summary>
    internal void SetParentInternal(RectTransform parent, int index)
    {
        _parent = parent;
        if (index < 0)
        {
            parent._children.Add(this);
        }
        else
        {
            parent._children.Insert(index, this);
        }

        parent.MarkDrawDirty();
        Invalidate();
    }

    /// <summary>
    /// Leaves the object in neither a parent's list nor the scene's roots, whereas SetParent(null)
    /// would make it a root. Its own children stay attached.
    /// </summary>
    internal void DetachForDestroy()
    {
        var go = GameObject;
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent.MarkDrawDirty();
            _parent = null;
        }
        else
        {
            go.Scene.RemoveRoot(go);
        }
    }

    private static void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.Scene = scene;
        var t = go.Transform;
        for (int i = 0; i < t._children.Count; i++)
        {
            SetSceneRecursive(t._children[i].GameObject, scene);
        }
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        // An unchanged value returns early, which spares the subtree a recomputation.
        if (field == value)
        {
            return;
        }

        field = value;
        Invalidate();
    }

    /// <summary>Marks this rectangle and everything below it for recomputation.</summary>
    internal void Invalidate()
    {
        if (!_valid)
        {
            // An invalid node never has valid descendants.
            return;
        }

        _valid = false;
        _inverseValid = false;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].Invalidate();
        }
    }

    private Vector2 ParentSize()
    {
        if (_parent is null)
        {
            return Vector2.Zero;
        }

        _parent.Validate();
        return _parent._cachedSize;
    }

    private Vector2 AnchorReference()
    {
        if (_parent is null)
        {
            return Vector2.Zero;
        }

        _parent.Validate();
        var ps = _parent._cachedSize;
        // The parent's lower-left corner in its own space, where its pivot is the origin.
        var pmin = new Vector2(-_parent._pivot.X * ps.X, -_parent._pivot.Y * ps.Y);
        // With anchors apart, the pivot picks the point between them. In a centred parent of 200
        // by 100, both anchors at (1, 1) give (100, 50); anchors 0 and 1 with a centred pivot give
        // (0, 0).
        var anchor = _anchorMin + ((_anchorMax - _anchorMin) * _pivot);
        return pmin + (ps * anchor);
    }

    private void Validate()
    {
        if (_valid)
        {
            return;
        }

        // The parent comes first because its size and world matrix feed the lines below.
        _parent?.Validate();
        var ps = _parent?._cachedSize ?? Vector2.Zero;
        // The anchors' share of the parent plus the delta: 200 * (1 - 0) - 20 = 180.
        _cachedSize = (ps * (_anchorMax - _anchorMin)) + _sizeDelta;
        _cachedLocalPos = AnchorReference() + _anchoredPosition;

        // Yaw and pitch turn the rectangle out of the screen plane, which in 2D shows only as a
        // cosine factor: 180 gives -1, a mirror image, and 60 gives half the width.
        float sx = _localScale.X * MathF.Cos(_euler.Y * Mathf.Deg2Rad);
        float sy = _localScale.Y * MathF.Cos(_euler.X * Mathf.Deg2Rad);
        // Snap the cosines so that 180 degrees mirrors exactly.
        sx = MathF.Abs(sx) < 1e-6f ? 0 : sx;
        // In floats the cosine of 90 degrees is about -4e-8 rather than 0; snapping it makes an
        // edge-on rectangle truly flat, which ContainsWorldPoint tests for.
        sy = MathF.Abs(sy) < 1e-6f ? 0 : sy;
        var local = Matrix3x2.CreateScale(sx, sy);
        if (_euler.Z != 0)
        {
            local *= Matrix3x2.CreateRotation(_euler.Z * Mathf.Deg2Rad);
        }

        local *= Matrix3x2.CreateTranslation(_cachedLocalPos);
        // Vectors multiply from the left, so the order is scale, roll, translation, then the
        // parent's matrix. Another order would rotate or scale the offset too.
        _world = _parent is null ? local : local * _parent._world;
        _valid = true;
        _inverseValid = false;
    }
}
