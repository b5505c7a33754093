/*
 * Holds the broad-phase grid to a deliberately simple reference. The first test applies the same
 * random insertions, moves and removals to a SpatialGrid and to Model, and after each one compares
 * the ids, in order, from a plain and a margin-filtered search. Model borrows the grid's cell
 * rounding but does its own hashing and list keeping. The second test never searches and checks
 * that repeated re-filing allocates nothing.
 */
using System.Numerics;
using Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Physics;

/// <summary>
/// The broad phase keeps, for each collider, the slot of its entry in every bucket it is filed in, and moves them as
/// entries are swapped out. Through moves, re-filings and removals, with a bucket table so small that most cells share
/// buckets (and one collider's cells share them too), every search must list what a plain list per bucket would list,
/// in the same order: the contact loop's outcome depends on that order.
/// </summary>
public class GridSlotTests
{
    /// <summary>
    /// Passed to the grid's near search and used by the Near filter; both must use the same value
    /// or the comparison means nothing.
    /// </summary>
    private const float Margin = 0.2f;

    [Theory]
    [InlineData(1.0f, 8, 3)]
    [InlineData(0.5f, 4, 19)]
    [InlineData(2.0f, 64, 5)]
    public void Searches_list_the_same_ids_in_the_same_order_as_plain_bucket_lists(float cellSize, int buckets, int seed)
    {
        // Bucket counts must be powers of two, because Model picks a bucket by masking with
        // buckets - 1.
        var grid = new SpatialGrid(cellSize, buckets);
        var model = new Model(grid, buckets);
        var random = new Random(seed);
        var colliders = new List<SphereCollider>();
        var filed = new HashSet<SphereCollider>();
        for (var i = 0; i < 60; i++)
        {
            // Ids start at 1, hence the id - 1 when looking a collider up and the extra element in
            // the stamp array.
            var c = new SphereCollider { Id = i + 1 };
            Place(c, random);
            colliders.Add(c);
        }

        var stamps = new int[colliders.Count + 1];
        // Raised before each search, so marks left by earlier searches, and the array's initial
        // zeros, never match the current one and nothing needs clearing.
        var stamp = 0;
        // Smaller than the 60 possible results and passed by ref, so growth during a search is
        // exercised too.
        var found = new int[8];
        for (var step = 0; step < 3000; step++)
        {
            var c = colliders[random.Next(colliders.Count)];
            var roll = random.Next(10);
            if (!filed.Contains(c))
            {
                // An unfiled collider gets a new place and is inserted whatever the roll, so
                // Update and Remove only ever see filed ones.
                Place(c, random);
                grid.Insert(c);
                model.Insert(c);
                filed.Add(c);
            }
            else if (roll == 0)
            {
                grid.Remove(c);
                model.Remove(c);
                filed.Remove(c);
            }
            else
            {
                // Mostly small steps within a cell, sometimes a jump across several.
                var jump = roll == 1 ? 3f : 0.15f;
                // The shape changes before Update is called, so the old cells can no longer be
                // worked out from the collider and must have been remembered.
                c.Shape = WorldShape.Round(c.Shape.Center + new Vector3(Offset(random) * jump, 0f, Offset(random) * jump), c.Shape.Radius, 0f);
                grid.Update(c);
                model.Update(c);
            }

            var q = new Vector3(Offset(random) * 4f, 0f, Offset(random) * 4f);
            var half = 0.3f + ((float)random.NextDouble() * 1.5f);
            var region = new Aabb(q - new Vector3(half), q + new Vector3(half));
            var count = 0;
            grid.Gather(region.Min.X, region.Min.Z, region.Max.X, region.Max.Z, ++stamp, stamps, ref found, ref count);
            var expected = model.Gather(region);
            Assert.Equal(expected, found[..count]);

            count = 0;
            grid.GatherNear(region.Min.X, region.Min.Z, region.Max.X, region.Max.Z, Margin, ++stamp, stamps, ref found, ref count);
            // The near search must return the plain result minus the far colliders, in unchanged
            // order. The margin does not widen the cells searched: a collider in none of the
            // region's buckets is not expected, even if it lies within the margin.
            var near = expected.Where(id => Near(colliders[id - 1].Shape.Bounds, region)).ToArray();
            Assert.Equal(near, found[..count]);
        }
    }

    [Fact]
    public void Moves_in_a_grid_nobody_searches_do_not_pile_up()
    {
        // Colliders re-filed and moved over and over with no search between (a world without dynamic bodies).
        var grid = new SpatialGrid(1f, 64);
        var colliders = Enumerable.Range(1, 8).Select(id => new SphereCollider { Id = id }).ToList();
        foreach (var c in colliders)
        {
            c.Shape = WorldShape.Round(new Vector3(c.Id * 0.1f, 0f, 0f), 0.3f, 0f);
            grid.Insert(c);
        }

        void Churn(int rounds)
        {
            for (var r = 0; r < rounds; r++)
            {
                foreach (var c in colliders)
                {
                    grid.Remove(c);
                    grid.Insert(c);
                    // Alternating signs make the colliders swing by 0.01 in place instead of
                    // drifting into other cells.
                    c.Shape = WorldShape.Round(c.Shape.Center + new Vector3(0f, 0f, r % 2 == 0 ? 0.01f : -0.01f), 0.3f, 0f);
                    grid.Update(c);
                }
            }
        }

        Churn(1000);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Repeats exactly the work of the warm-up. A record of moves that only a search emptied
        // would double in length here and have to grow.
        Churn(1000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static float Offset(Random random) => ((float)random.NextDouble() * 2f) - 1f;

    /// <summary>
    /// Centres fall within 5 of the origin on x and z and radii run from 0.2 to 1.4, so with small
    /// cells one collider covers many.
    /// </summary>
    private static void Place(SphereCollider c, Random random) =>
        c.Shape = WorldShape.Round(new Vector3(Offset(random) * 5f, 0f, Offset(random) * 5f), 0.2f + ((float)random.NextDouble() * 1.2f), 0f);

    /// <summary>
    /// Compares x and z only, edges included: with the region ending at x = 1, bounds starting at
    /// 1.15 are near and bounds starting at 1.25 are not.
    /// </summary>
    private static bool Near(Aabb b, Aabb region) =>
        b.Min.X <= region.Max.X + Margin && b.Max.X >= region.Min.X - Margin && b.Min.Z <= region.Max.Z + Margin && b.Max.Z >= region.Min.Z - Margin;

    /// <summary>A list of ids per bucket, filed at the end and removed by swapping the last entry into the first match.</summary>
    private sealed class Model(SpatialGrid grid, int buckets)
    {
        private readonly List<int>[] _lists = Enumerable.Range(0, buckets).Select(_ => new List<int>()).ToArray();
        /// <summary>
        /// The cell range each id was filed under, kept because the shape may have moved by the
        /// time the entries are removed.
        /// </summary>
        private readonly Dictionary<int, (int X0, int Z0, int X1, int Z1)> _cells = [];

        public void Insert(Collider c)
        {
            var b = c.Shape.Bounds;
            var cells = (grid.Cell(b.Min.X), grid.Cell(b.Min.Z), grid.Cell(b.Max.X), grid.Cell(b.Max.Z));
            _cells[c.Id] = cells;
            foreach (var bucket in Buckets(cells))
            {
                // One entry per cell, not per bucket: when two cells of a collider share a bucket,
                // its id is in that list twice.
                _lists[bucket].Add(c.Id);
            }
        }

        public void Remove(Collider c)
        {
            // Walks the cells used at filing and takes out one entry for each, so duplicates all
            // go. An id that is not filed throws here.
            foreach (var bucket in Buckets(_cells[c.Id]))
            {
                var list = _lists[bucket];
                var i = list.IndexOf(c.Id);
                // Removing 5 from [3, 5, 7, 9] gives [3, 9, 7]; this reordering is part of what
                // the grid has to reproduce.
                list[i] = list[^1];
                list.RemoveAt(list.Count - 1);
            }

            _cells.Remove(c.Id);
        }

        public void Update(Collider c)
        {
            var b = c.Shape.Bounds;
            // While the cell range is unchanged the entries keep their places; re-filing would
            // move them to the ends of their lists.
            if (_cells[c.Id] != (grid.Cell(b.Min.X), grid.Cell(b.Min.Z), grid.Cell(b.Max.X), grid.Cell(b.Max.Z)))
            {
                Remove(c);
                Insert(c);
            }
        }

        public int[] Gather(Aabb region)
        {
            var ids = new List<int>();
            foreach (var bucket in Buckets((grid.Cell(region.Min.X), grid.Cell(region.Min.Z), grid.Cell(region.Max.X), grid.Cell(region.Max.Z))))
            {
                foreach (var id in _lists[bucket])
                {
                    // An id can turn up again through a shared bucket or another cell; its first
                    // sighting fixes its position in the result.
                    if (!ids.Contains(id))
                    {
                        ids.Add(id);
                    }
                }
            }

            return [.. ids];
        }

        private IEnumerable<int> Buckets((int X0, int Z0, int X1, int Z1) cells)
        {
            for (var x = cells.X0; x <= cells.X1; x++)
            {
                for (var z = cells.Z0; z <= cells.Z1; z++)
                {
                    // The products may overflow and wrap, and the mask still yields 0 to buckets -
                    // 1, for negative cells too. With 8 buckets, cell (1, 0) gives 5, (0, 1) gives
                    // 7 and (1, 1) gives 5 ^ 7 = 2, which (2, 0) shares.
                    yield return unchecked((x * 73856093) ^ (z * 19349663)) & (buckets - 1);
                }
            }
        }
    }
}
