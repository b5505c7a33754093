using System.Numerics;

namespace Holdout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private ulong[] _hitKeys = new ulong[256];
    private ulong[] _sortScratch = new ulong[256];
    private int[] _binCounts = new int[513];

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
        var region = new Aabb(new Vector3(origin.X - r, origin.Y - r, origin.Z - r), new Vector3(origin.X + r, origin.Y + r, origin.Z + r));

        // The footprint search turns away on the grid's own copy of the bounds what the first test below turns away
        // (the same comparisons), so a crowd's shapes are read only where they come near.
        var n = GatherNear(region, 0f);
        var candidates = _near;
        if (n < 0)
        {
            n = Gather(region);
            candidates = _candidates;
        }

        var hits = 0;
        var floor = origin.Y - r;
        var shapes = _shapes;
        for (var i = 0; i < n; i++)
        {
            var id = candidates[i];
            ref readonly var shape = ref shapes[id];
            ref readonly var b = ref shape.Bounds;
            if (b.Max.Y < floor || b.Min.X > origin.X + r || b.Max.X < origin.X - r || b.Min.Z > origin.Z + r || b.Max.Z < origin.Z - r ||
                (!includeTriggers && _triggerById[id]) || !Geometry.NearUpwardRay(shape, origin, r))
            {
                continue;
            }

            if (mask.Value == -1 || mask.Contains(_byId[id]!.Owner!.Layer))
            {
                AddHit(ref hits, id, Geometry.Distance(shape, origin));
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
            var id = _candidates[i];
            if (!includeTriggers && _triggerById[id])
            {
                continue;
            }

            var d = Geometry.Distance(_shapes[id], center);
            if (d <= radius && (mask.Value == -1 || mask.Contains(_byId[id]!.Owner!.Layer)))
            {
                AddHit(ref hits, id, d);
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
            var c = _byId[_candidates[i]]!;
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

    private void AddHit(ref int count, int id, float distance)
    {
        if (count == _hitKeys.Length)
        {
            Array.Resize(ref _hitKeys, count * 2);
        }

        // Distance then id in one number (a non-negative float's bits order like the float), so the sort
        // moves plain numbers; the id leads back to the collider.
        _hitKeys[count++] = ((ulong)BitConverter.SingleToUInt32Bits(MathF.Max(distance, 0f)) << 32) | (uint)id;
    }

    private int CopySorted(int count, Collider[] buffer)
    {
        SortHits(count);
        var keys = _hitKeys;
        var n = Math.Min(count, buffer.Length);
        for (var i = 0; i < n; i++)
        {
            buffer[i] = _byId[(int)(uint)keys[i]]!;
        }

        return n;
    }

    /// <summary>
    /// Sorts the hit keys. Dozens of hits per query are common, so instead of a comparison sort the keys are
    /// first spread into about one bin per hit by distance, which leaves an insertion sort almost nothing to do;
    /// a crowd of equal distances (all overlapping the origin) falls back to the library sort.
    /// </summary>
    private void SortHits(int count)
    {
        var keys = _hitKeys.AsSpan(0, count);
        if (count <= 16)
        {
            InsertionSort(keys);
            return;
        }

        var bins = 32;
        while (bins < count)
        {
            bins <<= 1;
        }

        if (_binCounts.Length < bins + 1)
        {
            _binCounts = new int[bins * 2 + 1];
        }

        if (_sortScratch.Length < count)
        {
            _sortScratch = new ulong[_hitKeys.Length];
        }

        var max = 0f;
        foreach (var k in keys)
        {
            max = MathF.Max(max, BitConverter.UInt32BitsToSingle((uint)(k >> 32)));
        }

        var scale = (bins - 1) / MathF.Max(max, 1e-6f);
        var counts = _binCounts.AsSpan(0, bins + 1);
        counts.Clear();
        foreach (var k in keys)
        {
            counts[1 + (int)(BitConverter.UInt32BitsToSingle((uint)(k >> 32)) * scale)]++;
        }

        var largest = 0;
        for (var b = 0; b < bins; b++)
        {
            largest = Math.Max(largest, counts[b + 1]);
            counts[b + 1] += counts[b];
        }

        if (largest > 32)
        {
            keys.Sort();
            return;
        }

        var scratch = _sortScratch.AsSpan(0, count);
        foreach (var k in keys)
        {
            scratch[counts[(int)(BitConverter.UInt32BitsToSingle((uint)(k >> 32)) * scale)]++] = k;
        }

        InsertionSort(scratch);
        scratch.CopyTo(keys);
    }

    private static void InsertionSort(Span<ulong> keys)
    {
        for (var i = 1; i < keys.Length; i++)
        {
            var k = keys[i];
            var j = i - 1;
            while (j >= 0 && keys[j] > k)
            {
                keys[j + 1] = keys[j];
                j--;
            }

            keys[j + 1] = k;
        }
    }
}
