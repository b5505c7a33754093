using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Navigation;

/// <summary>
/// Cuts its box (centre and size in local space, turned with the object's yaw, grown by the grid's agent
/// radius) out of the walkable grid while enabled on an active object, and gives the cells back when disabled,
/// deactivated or destroyed. Moving the object moves the cut at the next agents step.
/// </summary>
public sealed class NavObstacle : Component
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    internal NavigationSystem? System;
    internal NavGrid? CarvedOn;
    internal int[] Cells = [];
    internal int CellCount;
    internal int CarvedVersion = int.MinValue;
    internal bool Dirty = true;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Dirty = true;
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0f && value.Y >= 0f && value.Z >= 0f) || !float.IsFinite(value.X + value.Y + value.Z))
            {
                var owner = SceneObjectOrNull is { } o ? $"'{o.Name}'" : "(not attached)";
                throw new ArgumentOutOfRangeException(nameof(Size), value, $"NavObstacle on {owner}: Size must be finite and not negative on any axis (got {value}).");
            }

            _size = value;
            Dirty = true;
        }
    }

    /// <summary>True while its cells are cut out of a grid.</summary>
    public bool IsCarving => CarvedOn is not null && CellCount > 0;

    protected internal override void OnEnable() => Scene.GetSystem<NavigationSystem>().Register(this);

    protected internal override void OnDisable() => System?.Unregister(this);

    protected internal override void OnDestroyed() => System?.Unregister(this);

    internal void Carve(NavGrid grid)
    {
        Uncarve();
        var t = Transform;
        var center = t.TransformPoint(_center);
        var half = _size * Vector3.Abs(t.LossyScale) * 0.5f;
        Physics.Collider.Yaw(t.Rotation, out var cos, out var sin);
        CellCount = grid.Carve(center, new Vector2(half.X, half.Z), cos, sin, ref Cells);
        CarvedOn = grid;
        CarvedVersion = t.Version;
        Dirty = false;
    }

    internal void Uncarve()
    {
        if (CarvedOn is { } grid)
        {
            grid.Uncarve(Cells, CellCount);
        }

        CarvedOn = null;
        CellCount = 0;
    }
}

/// <summary>
/// Marks the solid static colliders of its object as walls for <see cref="NavigationSystem.Bake"/>: their
/// footprint becomes blocked in the baked grid. Changing them later does not change the grid (use a
/// <see cref="NavObstacle"/> for anything that comes and goes).
/// </summary>
public sealed class NavBlocker : Component
{
}
