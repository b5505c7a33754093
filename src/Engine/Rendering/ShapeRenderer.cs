using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Rendering;

/// <summary>The primitive solids a host can draw. Each is a unit shape centred on its origin before <see cref="ShapeRenderer.Size"/>.</summary>
public enum ShapeKind
{
    /// <summary>A cube of side 1.</summary>
    Box,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>An upright cylinder of diameter 1 and height 1.</summary>
    Cylinder,

    /// <summary>An upright capsule: X/Z size is its diameter, Y its full height including the round ends.</summary>
    Capsule,

    /// <summary>An upright cone with a base of diameter 1 at -0.5 and its tip at +0.5.</summary>
    Cone,

    /// <summary>A flat square of side 1 lying in the XZ plane, facing up.</summary>
    Plane,

    /// <summary>A flat square of side 1 standing in the XY plane, facing -Z (towards a camera behind it).</summary>
    Quad,
}

/// <summary>
/// Draws one primitive solid at an offset from its object. Characters and props are assembled from several
/// of these, on one object or on child objects that animate.
/// </summary>
public sealed class ShapeRenderer : Component, IRenderSlot
{
    private Vector3 _offset;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _size = Vector3.One;
    private Matrix4x4 _local = Matrix4x4.Identity;
    private Matrix4x4 _world;
    private int _worldVersion = int.MinValue;
    private bool _localDirty = true;

    int IRenderSlot.RenderSlot { get; set; } = -1;

    public ShapeKind Kind { get; set; }

    /// <summary>Position of the shape's centre in its object's local space.</summary>
    public Vector3 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            _localDirty = true;
        }
    }

    /// <summary>Rotation of the shape relative to its object.</summary>
    public Quaternion Rotation
    {
        get => _rotation;
        set
        {
            _rotation = Quaternion.Normalize(value);
            _localDirty = true;
        }
    }

    /// <summary>Full extents along the shape's own axes, before the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            _localDirty = true;
        }
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>A wash over <see cref="Color"/> (a hit flash): its alpha is how much of its colour shows; transparent for none.</summary>
    public Color Flash { get; set; }

    /// <summary>The colour drawn: <see cref="Color"/> washed by <see cref="Flash"/>, keeping its own alpha.</summary>
    public Color DrawnColor => Flash.A <= 0f ? Color : new Color(
        Color.R + ((Flash.R - Color.R) * Flash.A),
        Color.G + ((Flash.G - Color.G) * Flash.A),
        Color.B + ((Flash.B - Color.B) * Flash.A),
        Color.A);

    /// <summary>Whether this shape counts towards the soft blob shadow under its object.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Hidden shapes stay registered and keep their place; the host skips them.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Unit primitive to world, row-vector convention (scale by <see cref="Size"/>, rotate, offset, then the object's world matrix).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var t = Transform;
            if (_localDirty)
            {
                _local = Matrix4x4.CreateScale(_size) * Matrix4x4.CreateFromQuaternion(_rotation) * Matrix4x4.CreateTranslation(_offset);
                _localDirty = false;
                _worldVersion = int.MinValue;
            }

            if (_worldVersion != t.Version)
            {
                _world = _local * t.WorldMatrix;
                _worldVersion = t.Version;
            }

            return _world;
        }
    }

    /// <summary>World position of the shape's centre.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(_offset);

    /// <summary>Configures the shape in one call (blueprints build figures from many of these).</summary>
    public ShapeRenderer Set(ShapeKind kind, Vector3 size, Color color, Vector3 offset = default, Quaternion? rotation = null)
    {
        Kind = kind;
        Size = size;
        Color = color;
        Offset = offset;
        Rotation = rotation ?? Quaternion.Identity;
        return this;
    }

    protected internal override void OnEnable() => Scene.GetSystem<RenderWorld>().Register(this);

    protected internal override void OnDisable() => Scene.GetSystem<RenderWorld>().Unregister(this);
}
