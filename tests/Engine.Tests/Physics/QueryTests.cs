/*
 * Checks the world's area, overlap, ray and sphere-cast queries: which colliders they find, in
 * what order, with what hit data and at what memory cost. Each test places shapes through
 * PhysicsKit and queries at once, without running a step, so registration and later changes must
 * already show in the results. The last test covers rejected sizes, whose messages must name the
 * object concerned.
 */
using System.Numerics;
using Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// A sphere of radius 0.5 is hit while its centre is within 2.5 of the ray, hence 2.4 in and
    /// 2.6 out. The turned box is decided by its corner: 3.2 - 1.414 = 1.786 is within 2, 3.6 -
    /// 1.414 = 2.186 is not.
    /// </summary>
    [Theory]
    [InlineData("sphere high above", "sphere", 0f, 40f, 0f, true)]
    [InlineData("sphere below, within the radius", "sphere", 0f, -1.2f, 0f, true)]
    [InlineData("sphere below, out of reach", "sphere", 0f, -3f, 0f, false)]
    [InlineData("sphere beside, just in", "sphere", 2.4f, 5f, 0f, true)]
    [InlineData("sphere beside, just out", "sphere", 2.6f, 5f, 0f, false)]
    [InlineData("turned box whose corner reaches in", "box45", 3.2f, 0f, 0f, true)]
    [InlineData("turned box whose face stays out", "box45", 3.6f, 0f, 0f, false)]
    [InlineData("tall capsule under the origin", "capsule", 0f, -2f, 0f, true)]
    public void The_area_query_is_a_sphere_swept_straight_up(string why, string shape, float x, float y, float z, bool hit)
    {
        // origin (0,0,0), radius 2: everything within 2 of the vertical ray x = z = 0, y >= 0.
        var k = new PhysicsKit();
        var at = new Vector3(x, y, z);
        // The result is discarded because creating the collider already puts it in the scene; the
        // cast gives the arms a common type.
        _ = shape switch
        {
            "sphere" => (Collider)k.Sphere("Target", at, 0.5f),
            "box45" => k.Box("Target", at, new Vector3(2, 2, 2), yaw: 45f), // corner 1.414 from its centre
            _ => k.Capsule("Target", at, 0.5f, 4f), // reaches up to y = 0
        };
        var buffer = new Collider[4];
        Assert.True(hit == (k.World.SphereSweepUp(Vector3.Zero, 2f, buffer) == 1), why);
    }

    [Fact]
    public void Hits_come_nearest_first_ties_by_id_each_collider_once_and_never_beyond_the_buffer()
    {
        var k = new PhysicsKit();
        k.Sphere("Far", new Vector3(6, 0, 0));
        // Created before TieA, so the expected order can only come from ids, not from names.
        k.Sphere("TieB", new Vector3(0, 0, 3));
        k.Sphere("Near", new Vector3(1, 0, 0));
        k.Sphere("TieA", new Vector3(0, 0, -3));
        k.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), layer: Layers.Ground); // spans many cells
        k.Box("Wall", new Vector3(0, 2, 9), new Vector3(30, 4, 1)); // spans several cells
        var big = new Collider[16];
        // Seen from (0, 0.5, 0) the surfaces are 0.5, 0.62, 2.54 twice, 5.52 and 8.5 away, in the
        // order expected below. Ground and Wall cover several cells and must still appear once.
        var n = k.World.SphereSweepUp(new Vector3(0, 0.5f, 0), 10f, big);
        Assert.Equal(["Ground", "Near", "TieB", "TieA", "Far", "Wall"], k.Names(big, n));

        var small = new Collider[3];
        small[2] = null!;
        // A full buffer caps the count and must hold the three nearest, not the first three come
        // across; an empty one gives 0 rather than an error.
        Assert.Equal(3, k.World.SphereSweepUp(new Vector3(0, 0.5f, 0), 10f, small));
        Assert.Equal(["Ground", "Near", "TieB"], k.Names(small, 3));
        Assert.Equal(0, k.World.SphereSweepUp(new Vector3(0, 0.5f, 0), 10f, []));
    }

    [Fact]
    public void Masks_triggers_disabled_and_inactive_colliders_filter_the_hits()
    {
        var k = new PhysicsKit();
        k.Sphere("Enemy", new Vector3(1, 0, 0), layer: 8);
        k.Sphere("Pickup", new Vector3(-1, 0, 0), layer: 9, trigger: true);
        var off = k.Sphere("Off", new Vector3(0, 0, 1), layer: 8);
        var hidden = k.Sphere("Hidden", new Vector3(0, 0, -1), layer: 8);
        // Two separate ways of being left out: the component is disabled here, the whole object is
        // inactive below.
        off.Enabled = false;
        hidden.SceneObject.SetActive(false);
        var buffer = new Collider[8];

        Assert.Equal(["Enemy"], k.Names(buffer, k.World.SphereSweepUp(Vector3.Zero, 3f, buffer, LayerMask.Of(8))));
        // The mask lets every layer through, so the trigger flag alone drops Pickup. The next call
        // leaves the flag at its default, which counts triggers, and finds both.
        Assert.Equal(["Enemy"], k.Names(buffer, k.World.OverlapSphere(Vector3.Zero, 3f, buffer, LayerMask.Everything, includeTriggers: false)));
        Assert.Equal(2, k.World.OverlapSphere(Vector3.Zero, 3f, buffer, LayerMask.Of(8, 9)));

        hidden.SceneObject.SetActive(true);
        hidden.Transform.Position = new Vector3(0, 30, 0); // moved after registering: found where it is now
        // At y = 30 only the upward sweep can reach Hidden. Off is still disabled and stays out.
        Assert.Equal(["Enemy", "Hidden"], k.Names(buffer, k.World.SphereSweepUp(Vector3.Zero, 3f, buffer, LayerMask.Of(8))));
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        var k = new PhysicsKit();
        for (var i = 0; i < 200; i++)
        {
            k.Capsule($"Z{i}", new Vector3(i % 20, 1, i / 20));
        }

        // Larger than the 200 colliders, so no query is cut short by its buffer.
        var buffer = new Collider[500];
        var total = 0;
        void Queries()
        {
            for (var i = 0; i < 100; i++)
            {
                total += k.World.SphereSweepUp(new Vector3(i % 20, 0, i % 10), 6f, buffer, LayerMask.Everything);
                total += k.World.OverlapSphere(new Vector3(5, 1, 5), 3f, buffer, LayerMask.Everything);
                total += k.World.Raycast(new Vector3(-5, 1, i % 10), Vector3.UnitX, out _) ? 1 : 0;
                total += k.World.SphereCast(new Vector3(-5, 1, i % 10), 0.3f, Vector3.UnitX, out _) ? 1 : 0;
            }
        }

        Queries(); // first calls may grow scratch buffers and run static set-up once
        var before = GC.GetAllocatedBytesForCurrentThread();
        Queries();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against passing for the wrong reason: queries that found nothing would hardly
        // exercise the code being measured.
        Assert.True(total > 0);
    }

    [Fact]
    public void Raycast_reports_the_first_solid_hit_with_point_normal_and_distance()
    {
        var k = new PhysicsKit();
        // Nearest to the ray's start, but a trigger, so the default ray must pass through it.
        k.Box("Sensor", new Vector3(2, 0, 0), new Vector3(1, 1, 1), trigger: true);
        k.Sphere("Hidden", new Vector3(4, 0, 0), 0.5f, layer: 5);
        k.Box("Wall", new Vector3(8, 0, 0), new Vector3(2, 4, 4));

        // The direction has length 3, yet the distance must come out as 4 - 0.5 = 3.5 in world
        // units, not as a multiple of the direction.
        Assert.True(k.World.Raycast(Vector3.Zero, new Vector3(3, 0, 0), out var hit));
        Assert.Equal("Hidden", hit.Collider.Name);
        Assert.Equal(3.5f, hit.Distance, 3);
        Assert.Equal(-Vector3.UnitX, hit.Normal);

        Assert.True(k.World.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, LayerMask.Everything.Without(5)));
        // Tuples compare exactly, so the distance is rounded first. With layer 5 masked out, the
        // ray goes on to the wall's face at 8 - 1 = 7.
        Assert.Equal(("Wall", 7f), (hit.Collider.Name, MathF.Round(hit.Distance, 3)));
        Assert.Equal(new Vector3(7, 0, 0), hit.Point);
        // The range of 3 ends before the sphere's surface at 3.5.
        Assert.False(k.World.Raycast(Vector3.Zero, Vector3.UnitX, out _, 3f, LayerMask.Everything));
        Assert.False(k.World.Raycast(new Vector3(8, 0, 0), Vector3.UnitX, out _)); // starts inside the wall
    }

    [Fact]
    public void SphereCast_meets_a_box_edge_where_the_rounded_box_begins()
    {
        var k = new PhysicsKit();
        k.Box("Post", new Vector3(5, 0, 0), new Vector3(2, 2, 2));

        // Passing 1.3 beside the post's axis with radius 0.5: grazes its edge at z = 1.
        Assert.True(k.World.SphereCast(new Vector3(0, 0, 1.3f), 0.5f, Vector3.UnitX, out var hit, 20f, LayerMask.Everything));
        // The centre passes 0.3 outside the edge at x = 4, z = 1, and touches it when sqrt(0.25 -
        // 0.09) = 0.4 short of x = 4, so at 3.6. A box simply enlarged by the radius would give
        // 3.5.
        var expected = 4f - MathF.Sqrt((0.5f * 0.5f) - (0.3f * 0.3f));
        Assert.Equal(expected, hit.Distance, 3);
        // The reported point lies on the box's edge, not at the sphere's centre.
        Assert.Equal(new Vector3(4, 0, 1), new Vector3(MathF.Round(hit.Point.X, 3), MathF.Round(hit.Point.Y, 3), MathF.Round(hit.Point.Z, 3)));
        // At z = 1.6 the gap to the edge is 0.6, more than the radius.
        Assert.False(k.World.SphereCast(new Vector3(0, 0, 1.6f), 0.5f, Vector3.UnitX, out _, 20f, LayerMask.Everything));
    }

    [Fact]
    public void Negative_sizes_are_errors_that_name_the_object()
    {
        var k = new PhysicsKit();
        var ball = k.Sphere("Crate 7", Vector3.Zero);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => ball.Radius = -1f);
        Assert.Contains("'Crate 7'", e.Message, StringComparison.Ordinal);
        var box = k.Box("Fence", Vector3.Zero, Vector3.One);
        // One negative component is enough to refuse the whole size.
        Assert.Contains("'Fence'", Assert.Throws<ArgumentOutOfRangeException>(() => box.Size = new Vector3(1, -2, 1)).Message, StringComparison.Ordinal);
        var cap = k.Capsule("Zombie", Vector3.Zero);
        // NaN fails every ordered comparison, so a plain "less than zero" test would let it
        // through.
        Assert.Contains("'Zombie'", Assert.Throws<ArgumentOutOfRangeException>(() => cap.Height = float.NaN).Message, StringComparison.Ordinal);
        var body = k.Body(ball);
        // Mass must be above zero, so 0 itself is refused.
        Assert.Contains("'Crate 7'", Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f).Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => k.World.SphereSweepUp(Vector3.Zero, -1f, new Collider[1]));
        // The refused assignment must leave the earlier radius in place.
        Assert.Equal(0.5f, ball.Radius);
    }
}
