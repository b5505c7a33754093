using System.Numerics;

namespace Holdout.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are cached
/// and recomputed lazily when this transform or an ancestor changed.
/// Axes: X right, Y up, Z forward (left-handed); a positive yaw turns forward towards right.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;
    private bool _dirty = true;

    // Every child is dirty (and so is every descendant): marking this transform again need not visit them. A child
    // that turns clean, or joins, clears it.
    private bool _childrenDirty;
    private int _version;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// Bumped on every change of this transform, and on a change of an ancestor since its world values were last
    /// read; renderers and physics compare it with the value they saw when they last read the transform.
    /// </summary>
    public int Version
    {
        get
        {
            // Whoever keeps a version has seen the values it stands for, so a later change of an ancestor bumps it.
            Refresh();
            return _version;
        }
    }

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

    public Vector3 Position
    {
        get
        {
            if (Parent is null)
            {
                return _localPosition;
            }

            Refresh();
            return _worldPosition;
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            var pRot = Parent.Rotation;
            var pScale = Parent.LossyScale;
            var rel = Vector3.Transform(value - Parent.Position, Quaternion.Conjugate(pRot));
            LocalPosition = new Vector3(SafeDiv(rel.X, pScale.X), SafeDiv(rel.Y, pScale.Y), SafeDiv(rel.Z, pScale.Z));
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent is null)
            {
                return _localRotation;
            }

            Refresh();
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Concatenate(value, Quaternion.Conjugate(Parent.Rotation));
    }

    /// <summary>World scale, ignoring any shear a rotated parent would add.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (Parent is null)
            {
                return _localScale;
            }

            Refresh();
            return _worldScale;
        }
    }

    /// <summary>Rotation as yaw/pitch/roll in degrees (Y, X, Z order).</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void LookAt(Vector3 worldPoint)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() > 1e-10f)
        {
            Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        }
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public void Rotate(Vector3 eulerDegrees) =>
        LocalRotation = Quaternion.Concatenate(MathUtil.FromEulerDegrees(eulerDegrees), _localRotation);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var s = LossyScale;
        var v = Vector3.Transform(world - Position, Quaternion.Conjugate(Rotation));
        return new Vector3(SafeDiv(v.X, s.X), SafeDiv(v.Y, s.Y), SafeDiv(v.Z, s.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Conjugate(Rotation));

    /// <summary>World matrix (scale, then rotation, then translation) in row-vector convention.</summary>
    public Matrix4x4 WorldMatrix =>
        Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    public Transform? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    internal void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant '{parent.SceneObject.Name}'.");
        }

        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            parent._childrenDirty = false;
        }
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            if (parent is not null)
            {
                var ps = parent.LossyScale;
                LocalScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            }
            else
            {
                LocalScale = scale;
            }
        }

        MarkDirty();
    }

    internal void RemoveChildLink(Transform child) => _children.Remove(child);

    private void MarkDirty()
    {
        _dirty = true;
        _version++;
        MarkChildren();
    }

    // A transform only turns clean after its parent did, so a dirty one already has every descendant dirty
    // and marked: a crowd moving many times a frame walks each figure once, not once per move.
    private void MarkStale()
    {
        if (_dirty)
        {
            return;
        }

        _dirty = true;
        _version++;
        MarkChildren();
    }

    private void MarkChildren()
    {
        if (_childrenDirty)
        {
            return;
        }

        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkStale();
        }

        _childrenDirty = true;
    }

    private void Refresh()
    {
        if (!_dirty || Parent is null)
        {
            return;
        }

        var pPos = Parent.Position;
        var pRot = Parent.Rotation;
        var pScale = Parent.LossyScale;
        _worldRotation = Quaternion.Normalize(Quaternion.Concatenate(_localRotation, pRot));
        _worldScale = pScale * _localScale;
        _worldPosition = pPos + Vector3.Transform(_localPosition * pScale, pRot);
        _dirty = false;
        Parent._childrenDirty = false;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
