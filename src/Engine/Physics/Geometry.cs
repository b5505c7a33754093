/*
 * Describes collider shapes in world space and measures, separates and ray-casts them.
 * WorldShape.Round and WorldShape.Box build a shape together with its bounds, and the functions in
 * Geometry pick a routine by Kind. Box work is done in the box's local frame through ToLocal, and
 * ToWorld turns the results back. Nothing is kept between calls. Collide gives a positive depth
 * for overlap and a negative one for a gap, while ray directions must have unit length for t to be
 * a distance.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Holdout.Engine.Physics;

/// <summary>
/// The tests in Geometry compare with Round and handle anything else as a box, so a new kind needs
/// its own branch in each of them.
/// </summary>
internal enum ShapeKind : byte
{
    /// <summary>A vertical segment with a radius: a capsule, or a sphere when the segment is empty.</summary>
    Round,

    /// <summary>A box turned about the vertical axis only.</summary>
    Box,
}

/// <summary>
/// A collider's shape in world space. Every shape is either round (vertical capsule, sphere) or a yaw box,
/// which keeps each pair test a handful of lines: a yaw rotation maps a vertical segment to a vertical segment.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>
    /// Stays 0 for a box, as Half stays zero for a round shape.
    /// </summary>
    public float Radius;
    /// <summary>
    /// Half the length of the core segment, without the caps; 0 makes a sphere.
    /// </summary>
    public float HalfSegment;
    public Vector3 Half;
    public float Cos;
    public float Sin;
    /// <summary>
    /// Derived from the other fields when the shape is built, so a change to Center must move it
    /// too, as Translate does.
    /// </summary>
    public Aabb Bounds;

    public static WorldShape Round(Vector3 center, float radius, float halfSegment)
    {
        // Cos = 1 with Sin left at 0 is the identity yaw. Radius 0.5 and halfSegment 0.5 give
        // bounds that reach 1 up and down and 0.5 sideways.
        var s = new WorldShape { Kind = ShapeKind.Round, Center = center, Radius = radius, HalfSegment = halfSegment, Cos = 1f };
        s.Bounds = Aabb.FromCenter(center, new Vector3(radius, halfSegment + radius, radius));
        return s;
    }

    public static WorldShape Box(Vector3 center, Vector3 half, float cos, float sin)
    {
        var s = new WorldShape { Kind = ShapeKind.Box, Center = center, Half = half, Cos = cos, Sin = sin };
        // Absolute values pick the corner that reaches furthest whatever the turn. With cos 0.6,
        // sin 0.8 and half (2, 1, 1), the bounds reach 1.2 + 0.8 = 2 in X and 1.6 + 0.6 = 2.2 in
        // Z.
        var ac = MathF.Abs(cos);
        var asn = MathF.Abs(sin);
        s.Bounds = Aabb.FromCenter(center, new Vector3((ac * half.X) + (asn * half.Z), half.Y, (asn * half.X) + (ac * half.Z)));
        return s;
    }

    /// <summary>World offset to box-local (inverse yaw).</summary>
    public readonly Vector3 ToLocal(Vector3 w) => new((w.X * Cos) - (w.Z * Sin), w.Y, (w.X * Sin) + (w.Z * Cos));

    /// <summary>
    /// Undoes ToLocal only while Cos and Sin are the cosine and sine of one angle. It turns an
    /// offset and does not add Center.
    /// </summary>
    public readonly Vector3 ToWorld(Vector3 l) => new((l.X * Cos) + (l.Z * Sin), l.Y, (-l.X * Sin) + (l.Z * Cos));
}

/// <summary>Distance, overlap and ray tests between the two shape kinds.</summary>
internal static class Geometry
{
    private const float Epsilon = 1e-6f;

    public static void Translate(ref WorldShape s, Vector3 delta)
    {
        // Center and Bounds shift by the same delta; size and yaw are unchanged, so the extents
        // need no new calculation.
        s.Center += delta;
        s.Bounds = new Aabb(s.Bounds.Min + delta, s.Bounds.Max + delta);
    }

    /// <summary>Closest point of the shape to <paramref name="p"/> and the distance to it (0 inside).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float DistanceToPoint(in WorldShape s, Vector3 p, out Vector3 closest)
    {
        if (s.Kind == ShapeKind.Round)
        {
            // Nearest point of the core segment: only the height can vary, since the segment is
            // vertical.
            var q = new Vector3(s.Center.X, Math.Clamp(p.Y, s.Center.Y - s.HalfSegment, s.Center.Y + s.HalfSegment), s.Center.Z);
            var v = p - q;
            var d = v.Length();
            // Returning here also guards the division below: past this point d is greater than a
            // radius of at least 0. With radius 0.5 and d = 2, closest lies a quarter of the way
            // along v and the distance is 1.5.
            if (d <= s.Radius)
            {
                closest = p;
                return 0f;
            }

            closest = q + (v * (s.Radius / d));
            return d - s.Radius;
        }

        var l = s.ToLocal(p - s.Center);
        // Clamping leaves an inside point unchanged, which makes the distance 0. Measuring in
        // local space is valid because a yaw keeps lengths.
        var c = Vector3.Clamp(l, -s.Half, s.Half);
        closest = s.Center + s.ToWorld(c);
        return Vector3.Distance(l, c);
    }

    /// <summary>Distance from <paramref name="p"/> to the shape, 0 inside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Distance(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Round)
        {
            // Same measure as DistanceToPoint, without working out the closest point.
            var dy = p.Y - Math.Clamp(p.Y, s.Center.Y - s.HalfSegment, s.Center.Y + s.HalfSegment);
            var dx = p.X - s.Center.X;
            var dz = p.Z - s.Center.Z;
            return MathF.Max(0f, MathF.Sqrt((dx * dx) + (dy * dy) + (dz * dz)) - s.Radius);
        }

        var l = s.ToLocal(p - s.Center);
        // Each term is how far the point lies beyond the faces of one axis, 0 between them. A
        // local point (4, 0, 5) against half (1, 1, 1) gives 3, 0, 4 and so a distance of 5.
        var ox = MathF.Max(MathF.Abs(l.X) - s.Half.X, 0f);
        var oy = MathF.Max(MathF.Abs(l.Y) - s.Half.Y, 0f);
        var oz = MathF.Max(MathF.Abs(l.Z) - s.Half.Z, 0f);
        return MathF.Sqrt((ox * ox) + (oy * oy) + (oz * oz));
    }

    /// <summary>Whether the shape comes within <paramref name="r"/> of the vertical ray that starts at <paramref name="o"/> and goes up without end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool NearUpwardRay(in WorldShape s, Vector3 o, float r)
    {
        // Squared horizontal distance from the ray's line to the shape's core or box. With the
        // height of its top this is enough: the ray has no upper end, so the shape's bottom does
        // not matter.
        float dh2;
        float top;
        if (s.Kind == ShapeKind.Round)
        {
            var dx = o.X - s.Center.X;
            var dz = o.Z - s.Center.Z;
            dh2 = (dx * dx) + (dz * dz);
            top = s.Center.Y + s.HalfSegment;
            // The shape's radius moves into the reach, so the rest can treat it as a bare segment.
            r += s.Radius;
        }
        else
        {
            var l = s.ToLocal(o - s.Center);
            var ex = MathF.Max(MathF.Abs(l.X) - s.Half.X, 0f);
            var ez = MathF.Max(MathF.Abs(l.Z) - s.Half.Z, 0f);
            dh2 = (ex * ex) + (ez * ez);
            top = s.Center.Y + s.Half.Y;
        }

        // Only a shape whose top is below the start has a vertical gap. Start height 3, top 1 and
        // dh2 = 1 give 1 + 4 = 5, which needs a reach of about 2.24.
        var gap = MathF.Max(0f, o.Y - top);
        return dh2 + (gap * gap) <= r * r;
    }

    /// <summary>
    /// Separation test. Returns the penetration depth (negative: the gap between them) with the normal that
    /// pushes <paramref name="a"/> out of <paramref name="b"/> and a point on b's surface.
    /// </summary>
    public static float Collide(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        if (a.Kind == ShapeKind.Round)
        {
            return b.Kind == ShapeKind.Round ? RoundRound(a, b, out normal, out point) : RoundBox(a, b, out normal, out point);
        }

        if (b.Kind == ShapeKind.Round)
        {
            // RoundBox wants the round shape first, so the arguments are swapped. Its normal then
            // pushes b out of a and has to be negated, and its point belongs to a, so b's nearest
            // point to a's centre replaces it.
            var depth = RoundBox(b, a, out var n, out _);
            normal = -n;
            DistanceToPoint(b, a.Center, out point);
            return depth;
        }

        return BoxBox(a, b, out normal, out point);
    }

    private static float RoundRound(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        // Both segments are vertical, so their horizontal distance is fixed and only the pair of
        // nearest heights, ya and yb, has to be chosen.
        var a0 = a.Center.Y - a.HalfSegment;
        var a1 = a.Center.Y + a.HalfSegment;
        var b0 = b.Center.Y - b.HalfSegment;
        var b1 = b.Center.Y + b.HalfSegment;
        float ya;
        float yb;
        if (a0 > b1)
        {
            ya = a0;
            yb = b1;
        }
        else if (a1 < b0)
        {
            ya = a1;
            yb = b0;
        }
        else
        {
            // Where the spans overlap, the middle of the shared part serves both: 0 to 2 and 1 to
            // 4 share 1 to 2, giving 1.5.
            ya = yb = (MathF.Max(a0, b0) + MathF.Min(a1, b1)) * 0.5f;
        }

        var v = new Vector3(a.Center.X - b.Center.X, ya - yb, a.Center.Z - b.Center.Z);
        var d = v.Length();
        // Coinciding cores have no direction between them; a fixed axis avoids dividing by zero
        // and the depth below still holds.
        normal = d > Epsilon ? v / d : Vector3.UnitX;
        point = new Vector3(b.Center.X, yb, b.Center.Z) + (normal * b.Radius);
        return a.Radius + b.Radius - d;
    }

    private static float RoundBox(in WorldShape a, in WorldShape box, out Vector3 normal, out Vector3 point)
    {
        // In the box's frame the box is axis-aligned and the segment is still vertical, so the
        // nearest points come from clamping each axis separately.
        var p = box.ToLocal(a.Center - box.Center);
        var h = box.Half;
        var y0 = p.Y - a.HalfSegment;
        var y1 = p.Y + a.HalfSegment;
        float sy;
        float by;
        if (y1 < -h.Y)
        {
            sy = y1;
            by = -h.Y;
        }
        else if (y0 > h.Y)
        {
            sy = y0;
            by = h.Y;
        }
        else
        {
            sy = by = (MathF.Max(y0, -h.Y) + MathF.Min(y1, h.Y)) * 0.5f;
        }

        var q = new Vector3(Math.Clamp(p.X, -h.X, h.X), by, Math.Clamp(p.Z, -h.Z, h.Z));
        var v = new Vector3(p.X, sy, p.Z) - q;
        var d = v.Length();
        // The core is outside the box, so v gives the way out; the depth is negative once d
        // exceeds the radius.
        if (d > Epsilon)
        {
            normal = box.ToWorld(v / d);
            point = box.Center + box.ToWorld(q);
            return a.Radius - d;
        }

        // The core segment runs through the box: leave by the cheapest face.
        var best = h.X - p.X;
        // Each value is how far the core must travel to clear one face. The vertical ones use the
        // far end of the segment, because all of it must get out. With half (1, 1, 1), p = (0.8,
        // 0, 0) and HalfSegment 0.5, +X costs 0.2 and +Y costs 1.5, so +X wins; radius 0.5 makes
        // the depth 0.7.
        var local = Vector3.UnitX;
        Consider(ref best, ref local, p.X + h.X, -Vector3.UnitX);
        Consider(ref best, ref local, h.Z - p.Z, Vector3.UnitZ);
        Consider(ref best, ref local, p.Z + h.Z, -Vector3.UnitZ);
        Consider(ref best, ref local, h.Y - y0, Vector3.UnitY);
        Consider(ref best, ref local, y1 + h.Y, -Vector3.UnitY);
        normal = box.ToWorld(local);
        point = box.Center + box.ToWorld(q);
        return best + a.Radius;
    }

    private static void Consider(ref float best, ref Vector3 axis, float value, Vector3 candidate)
    {
        // Strictly less, so on a tie the face considered first is kept.
        if (value < best)
        {
            best = value;
            axis = candidate;
        }
    }

    private static float BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        // Separating-axis test: as both boxes only yaw, the vertical and the two horizontal axes
        // of each box are enough. The least overlap wins. For boxes apart, the result is the
        // widest gap along one tested axis: unturned boxes 3 apart in X and 4 in Z return -4.
        var d = b.Center - a.Center;
        // World directions of the boxes' local X and Z, matching ToWorld applied to the unit
        // vectors.
        var ax = new Vector3(a.Cos, 0f, -a.Sin);
        var az = new Vector3(a.Sin, 0f, a.Cos);
        var bx = new Vector3(b.Cos, 0f, -b.Sin);
        var bz = new Vector3(b.Sin, 0f, b.Cos);
        var best = (a.Half.Y + b.Half.Y) - MathF.Abs(d.Y);
        var axis = Vector3.UnitY;
        TestAxis(ax, a, b, ax, az, bx, bz, d, ref best, ref axis);
        TestAxis(az, a, b, ax, az, bx, bz, d, ref best, ref axis);
        TestAxis(bx, a, b, ax, az, bx, bz, d, ref best, ref axis);
        TestAxis(bz, a, b, ax, az, bx, bz, d, ref best, ref axis);
        // d runs from a to b, so the axis is flipped when it points the same way, to push a away
        // from b.
        normal = Vector3.Dot(d, axis) > 0f ? -axis : axis;
        DistanceToPoint(b, a.Center, out point);
        return best;
    }

    private static void TestAxis(Vector3 u, in WorldShape a, in WorldShape b, Vector3 ax, Vector3 az, Vector3 bx, Vector3 bz, Vector3 d, ref float best, ref Vector3 axis)
    {
        // Half-widths of the boxes projected on u, which must be a unit vector. Half.Y is left out
        // because u is horizontal. Two aligned boxes of half 1 with centres 1.5 apart overlap by
        // 0.5.
        var ra = (a.Half.X * MathF.Abs(Vector3.Dot(ax, u))) + (a.Half.Z * MathF.Abs(Vector3.Dot(az, u)));
        var rb = (b.Half.X * MathF.Abs(Vector3.Dot(bx, u))) + (b.Half.Z * MathF.Abs(Vector3.Dot(bz, u)));
        var overlap = ra + rb - MathF.Abs(Vector3.Dot(d, u));
        if (overlap < best)
        {
            best = overlap;
            axis = u;
        }
    }

    /// <summary>
    /// First entry of a ray into the shape grown by <paramref name="inflate"/>. A ray that starts inside
    /// reports nothing for that shape, so a query never hits the collider it starts in.
    /// </summary>
    public static bool Ray(in WorldShape s, Vector3 o, Vector3 dir, float maxDistance, float inflate, out float t, out Vector3 normal)
    {
        if (s.Kind == ShapeKind.Round)
        {
            return RayRound(s.Center, s.Radius + inflate, s.HalfSegment, o, dir, maxDistance, out t, out normal);
        }

        if (inflate <= 0f)
        {
            return RayBox(s, s.Half, o, dir, maxDistance, out t, out normal);
        }

        // A sphere cast against a box is a ray against the rounded box: enter the grown box, then walk in by
        // the exact distance until the surface is reached (converges in a few steps off the edges).
        if (DistanceToPoint(s, o, out _) <= inflate)
        {
            t = 0f;
            normal = default;
            return false;
        }

        if (!RayBox(s, s.Half + new Vector3(inflate), o, dir, maxDistance, out t, out normal))
        {
            return false;
        }

        // The gap is the distance to the rounded surface, so a step of that length along a unit
        // direction cannot jump through it. With half 1, inflate 0.5 and a ray along +X at Z =
        // 1.4, entry at X = -1.5 has a gap of about 0.14, and the steps close in on X = -1.3. A
        // ray still not there after 48 steps counts as a miss.
        for (var i = 0; i < 48; i++)
        {
            var p = o + (dir * t);
            var gap = DistanceToPoint(s, p, out var closest) - inflate;
            if (gap < 1e-4f)
            {
                var n = p - closest;
                var len = n.Length();
                // Without a usable offset from the box, the face normal found by RayBox stays.
                normal = len > Epsilon ? n / len : normal;
                return true;
            }

            t += gap;
            if (t > maxDistance)
            {
                return false;
            }
        }

        return false;
    }

    private static bool RayRound(Vector3 c, float r, float hs, Vector3 o, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        // Starts at infinity so that the side and both caps can compete for the smallest t.
        t = float.PositiveInfinity;
        normal = default;
        var oc = o - c;

        // Inside test first: the query ignores the shape it starts in.
        var seg = new Vector3(0f, Math.Clamp(oc.Y, -hs, hs), 0f);
        if ((oc - seg).LengthSquared() <= r * r)
        {
            return false;
        }

        var a = (dir.X * dir.X) + (dir.Z * dir.Z);
        // The side is a circle test in the XZ plane. A sphere has no side, and a nearly vertical
        // ray would divide by almost zero; the caps cover both.
        if (a > Epsilon && hs > 0f)
        {
            var b = (oc.X * dir.X) + (oc.Z * dir.Z);
            var cc = (oc.X * oc.X) + (oc.Z * oc.Z) - (r * r);
            var disc = (b * b) - (a * cc);
            if (disc >= 0f)
            {
                // The smaller root is the entry. From oc = (-5, 0, 0) along +X with r = 1, b = -5,
                // cc = 24 and disc = 1 give tc = 4. An entry above or below the segment is left to
                // the caps.
                var tc = (-b - MathF.Sqrt(disc)) / a;
                var y = oc.Y + (tc * dir.Y);
                if (tc >= 0f && y >= -hs && y <= hs)
                {
                    t = tc;
                    normal = Vector3.Normalize(new Vector3(oc.X + (tc * dir.X), 0f, oc.Z + (tc * dir.Z)));
                }
            }
        }

        RaySphere(oc - new Vector3(0f, hs, 0f), dir, r, ref t, ref normal);
        // With an empty segment both caps are the same sphere, so one test is enough.
        if (hs > 0f)
        {
            RaySphere(oc + new Vector3(0f, hs, 0f), dir, r, ref t, ref normal);
        }

        return t <= maxDistance;
    }

    private static void RaySphere(Vector3 oc, Vector3 dir, float r, ref float t, ref Vector3 normal)
    {
        // Quadratic with its leading term taken as 1, which is why dir must be a unit vector.
        var b = Vector3.Dot(oc, dir);
        var c = oc.LengthSquared() - (r * r);
        var disc = (b * b) - c;
        if (disc < 0f)
        {
            return;
        }

        var ts = -b - MathF.Sqrt(disc);
        // Rejects an entry behind the start and keeps whichever hit is nearer, the side's
        // included.
        if (ts >= 0f && ts < t)
        {
            t = ts;
            normal = Vector3.Normalize(oc + (dir * ts));
        }
    }

    private static bool RayBox(in WorldShape s, Vector3 half, Vector3 o, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        var lo = s.ToLocal(o - s.Center);
        // The direction is turned but not moved, and its length is kept, so t means the same in
        // both frames.
        var ld = s.ToLocal(dir);
        t = 0f;
        normal = default;
        if (MathF.Abs(lo.X) <= half.X && MathF.Abs(lo.Y) <= half.Y && MathF.Abs(lo.Z) <= half.Z)
        {
            return false;
        }

        // The interval starts as the whole permitted ray, and each slab narrows it. An origin
        // outside the box raises tMin on at least one axis of a hit, so the normal is never left
        // zero.
        var tMin = 0f;
        var tMax = maxDistance;
        var axis = Vector3.Zero;
        if (!Slab(lo.X, ld.X, half.X, Vector3.UnitX, ref tMin, ref tMax, ref axis) ||
            !Slab(lo.Y, ld.Y, half.Y, Vector3.UnitY, ref tMin, ref tMax, ref axis) ||
            !Slab(lo.Z, ld.Z, half.Z, Vector3.UnitZ, ref tMin, ref tMax, ref axis))
        {
            return false;
        }

        t = tMin;
        normal = s.ToWorld(axis);
        return true;
    }

    private static bool Slab(float o, float d, float h, Vector3 unit, ref float tMin, ref float tMax, ref Vector3 axis)
    {
        // A ray parallel to the faces stays between them or outside them for its whole length;
        // this also avoids dividing by almost zero.
        if (MathF.Abs(d) < Epsilon)
        {
            return o >= -h && o <= h;
        }

        var inv = 1f / d;
        var t0 = (-h - o) * inv;
        var t1 = (h - o) * inv;
        // Travelling towards positive, the ray enters by the -h face; the swap below handles the
        // opposite direction.
        var n = -unit;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
            n = unit;
        }

        // The ray is inside the box only after its latest entry, so the largest t0 decides both
        // distance and face.
        if (t0 > tMin)
        {
            tMin = t0;
            axis = n;
        }

        // From o = -3 with d = 1 and h = 1, the slab spans t 2 to 4; a maxDistance of 1.5 leaves
        // tMin above tMax, a miss.
        tMax = MathF.Min(tMax, t1);
        return tMin <= tMax;
    }
}
