/*
 * Gives physics a box value stored as two corners, with containment, overlap and growth; nothing
 * checks that Min is at or below Max, so the caller must pass ordered corners.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Holdout.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public Vector3 Extents => (Max - Min) * 0.5f;

    public static Aabb FromCenter(Vector3 center, Vector3 extents) => new(center - extents, center + extents);

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>
    /// Touching faces count as overlap: X ranges 0 to 1 and 1 to 2 intersect at 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Intersects(Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public Aabb Expanded(float amount) => new(Min - new Vector3(amount), Max + new Vector3(amount));
}
