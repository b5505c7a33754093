using System.Numerics;

namespace Holdout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private QueryHit[] _hits = new QueryHit[256];

    /// <summary>
    /// The area query: every collider whose shape comes within <paramref name="radius"/> of the vertical ray
    /// that starts at <paramref name="origin"/> and goes up without end (a sphere swept straight up), so a
    /// collider high above the origin is found and one below it only within the radius. Each collider is
    /// reported once, nearest to the origin first (ties by <see cref="Collider.Id"/>); the count never exceeds
    /// the buffer, which then holds the nearest ones. Allocates nothing.
    /// </summary>
    public int SphereSweepUp(Vector3 origin, float radius, Collider[] buffer, LayerMask mask, bool includeTriggers = true)
    {
        CheckQuery(origin, radius, buffer);
        Sync();
        var r = radius;
        var n = Gather(new Aabb(new Vector3(origin.X - r, origin.Y - r, origin.Z - r), new Vector3(origin.X + r, origin.Y + r, origin.Z + r)));
        var hits = 0;
        for (var i = 0; i < n; i++)
        {
            var c = _candidates[i];
            if (!Passes(c, mask, includeTriggers) || c.Shape.Bounds.Max.Y < origin.Y - r)
            {
                continue;
            }

            if (Geometry.DistanceToUpwardRay(c.Shape, origin) <= r)
            {
                AddHit(ref hits, c, Geometry.DistanceToPoint(c.Shape, origin, out _));
            }
        }

        return CopySorted(hits, buffer);
    }

    public int SphereSweepUp(Vector3 origin, float radius, Collider[] buffer) => SphereSweepUp(origin, radius, buffer, LayerMask.Everything);

    /// <summary>Every collider within <paramref name="radius"/> of <paramref name="center"/>, nearest first; same rules as <see cref="SphereSweepUp(Vector3, float, Collider[], LayerMask, bool)"/>.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] buffer, LayerMask mask, bool includeTriggers = true)
    {
        CheckQuery(center, radius, buffer);
        Sync();
        var n = Gather(Aabb.FromCenter(center, new Vector3(radius)));
        var hits = 0;
        for (var i = 0; i < n; i++)
        {
            var c = _candidates[i];
            if (!Passes(c, mask, includeTriggers))
            {
                continue;
            }

            var d = Geometry.DistanceToPoint(c.Shape, center, out _);
            if (d <= radius)
            {
                AddHit(ref hits, c, d);
            }
        }

        return CopySorted(hits, buffer);
    }

    public int OverlapSphere(Vector3 center, float radius, Collider[] buffer) => OverlapSphere(center, radius, buffer, LayerMask.Everything);

    /// <summary>First solid (non-trigger) collider of the mask along the ray. A collider the ray starts inside is not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out PhysicsHit hit, float maxDistance, LayerMask mask) =>
        Cast(origin, 0f, direction, out hit, maxDistance, mask);

    public bool Raycast(Vector3 origin, Vector3 direction, out PhysicsHit hit, float maxDistance = float.PositiveInfinity) =>
        Cast(origin, 0f, direction, out hit, maxDistance, LayerMask.Everything);

    /// <summary>
    /// First solid collider of the mask met by a sphere of <paramref name="radius"/> moving along the direction.
    /// The hit point is on the collider; the distance is how far the sphere's centre travelled. Colliders the
    /// sphere overlaps at the start are not hit.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out PhysicsHit hit, float maxDistance, LayerMask mask)
    {
        if (!(radius >= 0f) || float.IsInfinity(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A sphere cast needs a finite radius of at least 0.");
        }

        return Cast(origin, radius, direction, out hit, maxDistance, mask);
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out PhysicsHit hit, float maxDistance = float.PositiveInfinity) =>
        SphereCast(origin, radius, direction, out hit, maxDistance, LayerMask.Everything);

    private bool Cast(Vector3 origin, float radius, Vector3 direction, out PhysicsHit hit, float maxDistance, LayerMask mask)
    {
        hit = default;
        var len = direction.Length();
        if (len < 1e-9f || !float.IsFinite(len) || !(maxDistance >= 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            return false;
        }

        var dir = direction / len;
        Sync();
        if (_colliderCount == 0)
        {
            return false;
        }

        // An endless ray is cut where it leaves the space the colliders occupy.
        var reach = maxDistance;
        if (float.IsPositiveInfinity(reach))
        {
            var all = _colliders[0].Shape.Bounds;
            for (var i = 1; i < _colliderCount; i++)
            {
                var b = _colliders[i].Shape.Bounds;
                all = new Aabb(Vector3.Min(all.Min, b.Min), Vector3.Max(all.Max, b.Max));
            }

            var far = Vector3.Max(Vector3.Abs(all.Min - origin), Vector3.Abs(all.Max - origin));
            reach = far.Length() + radius + 1f;
        }

        var end = origin + (dir * reach);
        var region = new Aabb(Vector3.Min(origin, end), Vector3.Max(origin, end)).Expanded(radius);
        var n = Gather(region);
        var best = reach;
        var found = false;
        for (var i = 0; i < n; i++)
        {
            var c = _candidates[i];
            if (c.IsTrigger || !mask.Contains(c.Owner!.Layer) || !region.Intersects(c.Shape.Bounds))
            {
                continue;
            }

            if (!Geometry.Ray(c.Shape, origin, dir, best, radius, out var t, out var normal) || t > best)
            {
                continue;
            }

            if (found && t == best && c.Id > hit.Collider.Id)
            {
                continue;
            }

            var centre = origin + (dir * t);
            var point = radius > 0f ? centre - (normal * radius) : centre;
            hit = new PhysicsHit(c, point, normal, t);
            best = t;
            found = true;
        }

        return found;
    }

    private static bool Passes(Collider c, LayerMask mask, bool includeTriggers) =>
        (includeTriggers || !c.IsTrigger) && mask.Contains(c.Owner!.Layer);

    private static void CheckQuery(Vector3 origin, float radius, Collider[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (!(radius >= 0f) || float.IsInfinity(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A query radius must be a finite number of at least 0.");
        }

        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(origin), origin, "A query origin must be finite.");
        }
    }

    private void AddHit(ref int count, Collider c, float distance)
    {
        if (count == _hits.Length)
        {
            Array.Resize(ref _hits, count * 2);
        }

        _hits[count++] = new QueryHit(distance, c.Id, c);
    }

    private int CopySorted(int count, Collider[] buffer)
    {
        var span = _hits.AsSpan(0, count);
        span.Sort();
        var n = Math.Min(count, buffer.Length);
        for (var i = 0; i < n; i++)
        {
            buffer[i] = span[i].Collider;
        }

        span.Clear();
        return n;
    }

    private readonly struct QueryHit(float distance, int id, Collider collider) : IComparable<QueryHit>
    {
        public readonly float Distance = distance;
        public readonly int Id = id;
        public readonly Collider Collider = collider;

        public int CompareTo(QueryHit other)
        {
            var d = Distance.CompareTo(other.Distance);
            return d != 0 ? d : Id.CompareTo(other.Id);
        }
    }
}
