using System.Numerics;
using Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Physics;

/// <summary>
/// A crowd walking into cells it has never stood in must not allocate once the broad phase has held a crowd that
/// dense before: the storage its cells need is what the cells it left behind gave back.
/// </summary>
public class GridGarbageTests
{
    [Fact]
    public void A_crowd_crossing_fresh_cells_a_second_time_allocates_nothing()
    {
        var k = new PhysicsKit();
        var bodies = new List<RigidBody>();
        for (var i = 0; i < 150; i++)
        {
            // Packed tight, so cells hold many colliders and their storage has to grow.
            var at = new Vector3((i % 15) * 0.85f, 1f, (i / 15) * 0.85f);
            bodies.Add(k.Body(k.Capsule($"Z{i}", at, 0.4f, 1.8f), gravity: false));
        }

        void Cross(Vector3 heading, int steps)
        {
            for (var s = 0; s < steps; s++)
            {
                foreach (var b in bodies)
                {
                    b.Velocity = heading;
                }

                k.Steps(1);
            }
        }

        // The first crossing east, over some forty cells, warms every path the second one takes.
        Cross(new Vector3(8f, 0f, 0f), 1200);
        Cross(new Vector3(0f, 0f, 8f), 1200);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Cross(new Vector3(-8f, 0f, 0f), 1200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_fresh_world_whose_crowd_packs_into_a_few_cells_allocates_nothing_after_registration()
    {
        static long Gather()
        {
            var k = new PhysicsKit();
            var bodies = new List<RigidBody>();
            for (var i = 0; i < 150; i++)
            {
                // Spread out, one to a cell, so the storage packing needs was never filed before.
                var at = new Vector3(((i % 12) * 5f) - 30f, 1f, ((i / 12) * 5f) - 30f);
                bodies.Add(k.Body(k.Capsule($"Z{i}", at, 0.4f, 1.8f), gravity: false));
            }

            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var s = 0; s < 360; s++)
            {
                foreach (var b in bodies)
                {
                    var p = b.Transform.Position;
                    b.Velocity = new Vector3(-p.X, 0f, -p.Z) * 0.5f;
                }

                k.Steps(1);
            }

            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Two worlds warm every path (long enough for the optimised code to be in); the later ones are as fresh as they
        // were. The runtime now and then charges a round for its own recompiling, so the cheapest of three is judged:
        // a real allocation shows in every round.
        Gather();
        Gather();
        Assert.Equal(0, Math.Min(Gather(), Math.Min(Gather(), Gather())));
    }
}
