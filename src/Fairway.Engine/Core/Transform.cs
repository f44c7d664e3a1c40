using N = System.Numerics;

namespace Fairway.Engine;

/// <summary>
/// Position, rotation and scale of a game object, relative to its parent. World values are
/// computed from the parent chain and cached until something in the chain changes.
/// </summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> _children = new(0);
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.identity;
    private Vector3 _localScale = Vector3.one;
    private N.Matrix4x4 _localToWorld = N.Matrix4x4.Identity;
    private bool _worldDirty = true;
    // The pose as the step before _keptIn left it, for drawings between steps (see Interpolation).
    private Vector3 _keptPosition;
    private Quaternion _keptRotation = Quaternion.identity;
    private Vector3 _keptScale = Vector3.one;
    private int _keptIn;
    private N.Matrix4x4 _drawMatrix;
    private int _drawMatrixOf = -1;

    /// <summary>The last step in which this transform jumped (was made, switched on, moved under another parent or reset): drawn where it stands.</summary>
    internal int _snappedIn;

    /// <summary>Rises whenever this transform or one of its parents changes; physics and renderers compare it.</summary>
    internal int _version;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            Keep();
            _localPosition = value;
            MarkChanged();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            Keep();
            _localRotation = value;
            MarkChanged();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            Keep();
            _localScale = value;
            MarkChanged();
        }
    }

    public Vector3 localEulerAngles
    {
        get => _localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get
        {
            if (_parent is null)
                return _localPosition;
            var m = localToWorldMatrix;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        // With a parent at x = 10 and scale 2, setting world x = 12 stores local x = (12 - 10) / 2
        // = 1.
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion rotation
    {
        get => _parent is null ? _localRotation : _parent.rotation * _localRotation;
        // Parent rotation times its inverse cancels out, so reading rotation back gives the value
        // set here.
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated parents.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            // Multiplied axis by axis on each read, not cached: a local x scale of 2 under a
            // parent of 3 gives 6.
            for (var p = _parent; p is not null; p = p._parent)
                s = Vector3.Scale(s, p._localScale);
            return s;
        }
    }

    /// <summary>The matrix that takes local points to world points (row vectors, translation in row 4).</summary>
    public N.Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var local = Compose(_localPosition, _localRotation.ToNumerics(), _localScale);
                _localToWorld = _parent is null ? local : local * _parent.localToWorldMatrix;
                _worldDirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// A zero scale here or in a parent leaves the matrix without an inverse; the identity is
    /// returned then, so InverseTransformPoint hands world points back unchanged.
    /// </summary>
    public N.Matrix4x4 worldToLocalMatrix
        => N.Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : N.Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local)
    {
        var r = N.Vector3.Transform(new N.Vector3(local.x, local.y, local.z), localToWorldMatrix);
        return new Vector3(r.X, r.Y, r.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var r = N.Vector3.Transform(new N.Vector3(world.x, world.y, world.z), worldToLocalMatrix);
        return new Vector3(r.X, r.Y, r.Z);
    }

    /// <summary>
    /// Uses rotation alone, so position and scale have no effect on the result.
    /// </summary>
    public Vector3 TransformDirection(Vector3 direction) => rotation * direction;

    /// <summary>
    /// The delta runs along world axes, whatever way the transform is turned.
    /// </summary>
    public void Translate(Vector3 delta) => position += delta;

    /// <summary>Turns the transform by the Euler angles in degrees, about its own axes.</summary>
    public void Rotate(float x, float y, float z) => localRotation = _localRotation * Quaternion.Euler(x, y, z);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    /// <summary>Moves this transform under a new parent; with worldPositionStays the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent)
            return;
        for (var p = newParent; p is not null; p = p._parent)
        {
            if (p == this)
                throw new InvalidOperationException($"\"{name}\" cannot become a child of its own child \"{newParent!.name}\"");
        }
        Vector3 worldPos = position;
        Quaternion worldRot = rotation;
        Vector3 worldScale = lossyScale;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        gameObject._runtime.UI.LayoutChanged();
        // Its local pose now means something else: a drawing between steps shows it where it stands.
        _snappedIn = gameObject._runtime.Clock.FrameCount;
        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.one;
            _localScale = new Vector3(Div(worldScale.x, ps.x), Div(worldScale.y, ps.y), Div(worldScale.z, ps.z));
            _localRotation = newParent is null ? worldRot : Quaternion.Inverse(newParent.rotation) * worldRot;
            MarkChanged();
            position = worldPos;
        }
        else
        {
            MarkChanged();
        }
        gameObject._runtime.RefreshActive(gameObject);
    }

    /// <summary>
    /// A zero parent scale would give infinity or NaN, so the world scale is kept undivided as the
    /// local one.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>A child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Each part descends one level and takes the first child of that name, without
        // backtracking: "A/B" gives null if the first "A" lacks a "B", even when a second "A" has
        // one.
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (c.name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
                return null;
            t = next;
        }
        return t;
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? gameObject._runtime.RootIndexOf(this);

    /// <summary>Draws this node after (above) its siblings in the UI.</summary>
    public void SetAsLastSibling()
    {
        if (_parent is null)
            return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
        gameObject._runtime.UI.LayoutChanged();
    }

    public void SetAsFirstSibling()
    {
        if (_parent is null)
            return;
        _parent._children.Remove(this);
        _parent._children.Insert(0, this);
        gameObject._runtime.UI.LayoutChanged();
    }

    /// <summary>
    /// Drawings until the next step show this transform where it stands now instead of blending
    /// it from where the last step but one left it: for a jump (a ball put back on its tee, a
    /// ground moved ahead of the cup) that must not be drawn sweeping across the view. Its
    /// children ride along.
    /// </summary>
    public void ResetInterpolation() => _snappedIn = gameObject._runtime.Clock.FrameCount;

    /// <summary>Moves the pose and the pose it is blended from alike, so an origin shift never shows as motion.</summary>
    internal void ShiftOrigin(Vector3 offset)
    {
        _localPosition -= offset;
        _keptPosition -= offset;
        MarkChanged();
    }

    /// <summary>The local pose, blended when a drawing between steps is in progress.</summary>
    internal Vector3 drawnLocalScale => Blends(out var ip) ? Vector3.Lerp(_keptScale, _localScale, ip.Blend) : _localScale;

    internal Quaternion drawnLocalRotation
        => Blends(out var ip) ? Quaternion.FromNumerics(N.Quaternion.Slerp(_keptRotation.ToNumerics(), _localRotation.ToNumerics(), ip.Blend)) : _localRotation;

    /// <summary>
    /// Local to world as drawn: <see cref="localToWorldMatrix"/>, or during a drawing between
    /// steps the pose of this transform and of each parent blended between the last two steps.
    /// </summary>
    internal N.Matrix4x4 drawMatrix
    {
        get
        {
            var ip = gameObject._runtime.Interpolation;
            if (!ip.Blending)
                return localToWorldMatrix;
            if (_drawMatrixOf == ip.Drawing)
                return _drawMatrix;
            var local = Blends(out _)
                ? Compose(Vector3.Lerp(_keptPosition, _localPosition, ip.Blend),
                    N.Quaternion.Slerp(_keptRotation.ToNumerics(), _localRotation.ToNumerics(), ip.Blend),
                    Vector3.Lerp(_keptScale, _localScale, ip.Blend))
                : Compose(_localPosition, _localRotation.ToNumerics(), _localScale);
            _drawMatrix = _parent is null ? local : local * _parent.drawMatrix;
            _drawMatrixOf = ip.Drawing;
            return _drawMatrix;
        }
    }

    /// <summary>
    /// Further in one step than this, in world units (a root's) or its parent's units, a move is a
    /// jump whoever made it and is drawn where it lands: nothing in play covers that in a step
    /// (the ball and the camera cover at most about 1.3), and a sweep across the view is worse than a step.
    /// </summary>
    internal const float JumpDistance = 8f;

    private bool Blends(out Interpolation ip)
    {
        ip = gameObject._runtime.Interpolation;
        return ip.Blends(_keptIn, this) && (_localPosition - _keptPosition).sqrMagnitude <= JumpDistance * JumpDistance;
    }

    private static N.Matrix4x4 Compose(Vector3 position, N.Quaternion rotation, Vector3 scale)
        => N.Matrix4x4.CreateScale(scale.x, scale.y, scale.z)
           * N.Matrix4x4.CreateFromQuaternion(rotation)
           * N.Matrix4x4.CreateTranslation(position.x, position.y, position.z);

    /// <summary>Remembers the pose as it stands before its first change in this step.</summary>
    private void Keep()
    {
        int step = gameObject._runtime.Clock.FrameCount;
        if (_keptIn == step)
            return;
        _keptIn = step;
        _keptPosition = _localPosition;
        _keptRotation = _localRotation;
        _keptScale = _localScale;
    }

    private void MarkChanged()
    {
        MarkChangedBelow();
        gameObject._runtime.UI.TransformChanged(this);
    }

    private void MarkChangedBelow()
    {
        _worldDirty = true;
        _version++;
        foreach (var c in _children)
            c.MarkChangedBelow();
    }
}
