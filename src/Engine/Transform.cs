using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale of a scene object, local to its parent.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;

    // the owner's parent's transform, kept by the owner: read on every world query
    private Transform? _parent;

    // the child whose world matrix was built since this one's last changed: a move marks only it
    // dirty, since every other child is dirty already; when more than one was, a move looks over
    // all the children (no list is kept, so that nothing here makes garbage)
    private Transform? _cleanChild;
    private bool _manyClean;

    // whether this one's world matrix was built since its parent last marked it: clean implies noted
    private bool _noted;

    // spatial indexes that keep this object's world placement; told once per change they have not yet
    // read. The first is kept apart from the rest, since an object has one collider at most as a rule
    private ITransformListener? _listener;
    private List<ITransformListener>? _moreListeners;

    internal Transform(SceneObject owner)
    {
        Owner = owner;
    }

    public SceneObject Owner { get; }

    public Transform? Parent => _parent;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (X pitch, Y yaw, Z roll; applied Z, X, Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Matrix4x4 LocalMatrix =>
        IsPlainMove() ? Translation(_localPosition)
            : Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    // not turned, not scaled, at a finite place: the product of the three matrices is the translation
    // alone, to the bit (its zeros positive), so most objects need none of the products built
    private bool IsPlainMove() =>
        BitConverter.SingleToInt32Bits(_localRotation.X) == 0 && BitConverter.SingleToInt32Bits(_localRotation.Y) == 0
        && BitConverter.SingleToInt32Bits(_localRotation.Z) == 0 && _localRotation.W == 1f
        && _localScale.X == 1f && _localScale.Y == 1f && _localScale.Z == 1f
        && float.IsFinite(_localPosition.X) && float.IsFinite(_localPosition.Y) && float.IsFinite(_localPosition.Z);

    private static Matrix4x4 Translation(Vector3 p) => Matrix4x4.CreateTranslation(p.X + 0f, p.Y + 0f, p.Z + 0f);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var parent = _parent;
                _world = parent == null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;
                _worldDirty = false;
                parent?.NoteCleanChild(this);
            }

            return _world;
        }
    }

    /// <summary>The world matrix without a copy of it, for code that reads it for many objects a frame.</summary>
    public ref readonly Matrix4x4 WorldMatrixRef
    {
        get
        {
            if (_worldDirty)
            {
                _ = WorldMatrix;
            }

            return ref _world;
        }
    }

    public Vector3 Position
    {
        // a root's world place is its local one exactly; no matrix needs building for it
        get => _parent == null ? _localPosition : WorldMatrix.Translation;
        set
        {
            var parent = Parent;
            if (parent == null)
            {
                LocalPosition = value;
            }
            else
            {
                Matrix4x4.Invert(parent.WorldMatrix, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var parent = Parent;
            return parent == null ? _localRotation : Quaternion.Normalize(parent.Rotation * _localRotation);
        }
        set
        {
            var parent = Parent;
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    /// <summary>Scale in the world, ignoring skew.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var parent = Parent;
            return parent == null ? _localScale : _localScale * parent.LossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns the forward axis toward a point, keeping the world up.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-12f)
        {
            right = Vector3.UnitX;
        }

        right = Vector3.Normalize(right);
        var newUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float d2r = MathF.PI / 180f;
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * d2r);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * d2r);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * d2r);
        // roll first, then pitch, then yaw (the right-most factor acts first)
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        const float r2d = 180f / MathF.PI;
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        var x = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        float y;
        float z;
        if (MathF.Abs(f.Y) < 0.9999f)
        {
            y = MathF.Atan2(f.X, f.Z);
            z = MathF.Atan2(r.Y, u.Y);
        }
        else
        {
            y = MathF.Atan2(-r.Z, r.X);
            z = 0;
        }

        return new Vector3(Normalize(x * r2d), Normalize(y * r2d), Normalize(z * r2d));
    }

    private static float Normalize(float deg)
    {
        deg %= 360f;
        if (deg < 0)
        {
            deg += 360f;
        }

        return deg;
    }

    internal void MarkDirty()
    {
        if (_worldDirty)
        {
            // children are already dirty whenever the parent is
            return;
        }

        _worldDirty = true;

        // a collider, the listener of nearly every moving object, is called without the interface's dispatch
        if (_listener is Collider collider)
        {
            collider.PlacementChanged();
        }
        else
        {
            _listener?.WorldPlacementChanged();
        }

        if (_moreListeners != null)
        {
            for (var i = 0; i < _moreListeners.Count; i++)
            {
                _moreListeners[i].WorldPlacementChanged();
            }
        }

        if (_manyClean)
        {
            _manyClean = false;
            _cleanChild = null;
            var children = Owner.ChildList;
            for (var i = 0; i < children.Count; i++)
            {
                var t = children[i].Transform;
                if (t._noted)
                {
                    t._noted = false;
                    t.MarkDirty();
                }
            }
        }
        else if (_cleanChild is { } child)
        {
            _cleanChild = null;
            if (child._parent == this)
            {
                child._noted = false;
                child.MarkDirty();
            }
        }
    }

    private void NoteCleanChild(Transform child)
    {
        if (child._noted)
        {
            return;
        }

        child._noted = true;
        if (_cleanChild == null && !_manyClean)
        {
            _cleanChild = child;
        }
        else
        {
            _manyClean = true;
        }
    }

    /// <summary>The owner's parent changed: world queries read the new one's transform.</summary>
    internal void SetParent(Transform? parent)
    {
        // the old parent no longer marks this one
        if (_noted && _parent != null && _parent._cleanChild == this)
        {
            _parent._cleanChild = null;
        }

        _noted = false;
        _parent = parent;
    }

    /// <summary>
    /// The listener hears when the world placement changes after it was last read (the world matrix
    /// goes from clean to dirty), so it must read the placement (TransformPoint, WorldMatrix) each time
    /// it takes note of it.
    /// </summary>
    internal void AddListener(ITransformListener listener)
    {
        if (_listener == listener || IndexOfMore(listener) >= 0)
        {
            return;
        }

        if (_listener == null)
        {
            _listener = listener;
        }
        else
        {
            (_moreListeners ??= new List<ITransformListener>(2)).Add(listener);
        }
    }

    // the rest keep their order: the first of them takes the first's place
    internal void RemoveListener(ITransformListener listener)
    {
        if (_listener != listener)
        {
            var at = IndexOfMore(listener);
            if (at >= 0)
            {
                _moreListeners!.RemoveAt(at);
            }

            return;
        }

        _listener = null;
        if (_moreListeners is { Count: > 0 } more)
        {
            _listener = more[0];
            more.RemoveAt(0);
        }
    }

    // by reference, as the list's own search would after making its comparer for the interface once
    private int IndexOfMore(ITransformListener listener)
    {
        var more = _moreListeners;
        if (more == null)
        {
            return -1;
        }

        for (var i = 0; i < more.Count; i++)
        {
            if (ReferenceEquals(more[i], listener))
            {
                return i;
            }
        }

        return -1;
    }

    internal void ForceDirty()
    {
        _worldDirty = false;
        MarkDirty();
    }
}

/// <summary>Told when an object's world position, rotation or scale may have changed.</summary>
internal interface ITransformListener
{
    void WorldPlacementChanged();
}
