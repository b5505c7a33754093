using System.Numerics;
using Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Physics;

/// <summary>
/// A packed crowd is resolved reading only the colliders near each body; the outcome must be the one of reading every
/// collider filed around it, to the last bit, whether the pushes in a body's loop stay under the slack or pass it.
/// </summary>
public class CrowdResolveTests
{
    [Theory]
    [InlineData(0.5f, 0.4f)] // as shipped
    [InlineData(0.5f, 0f)] // the full list takes over after the first push
    [InlineData(0.05f, 0.01f)] // and part-way through most loops
    public void Reading_only_near_colliders_moves_a_crowd_exactly_as_reading_all_of_them(float margin, float slack)
    {
        var all = Crowd(float.PositiveInfinity, float.PositiveInfinity);
        var near = Crowd(margin, slack);
        Assert.Equal(all, near);
    }

    private static List<Vector3> Crowd(float margin, float slack)
    {
        var k = new PhysicsKit();
        k.World.NearMargin = margin;
        k.World.NearSlack = slack;
        k.Box("Wall", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
        var random = new Random(11);
        var bodies = new List<RigidBody>();
        for (var i = 0; i < 120; i++)
        {
            // Packed closer than they fit, some inside the wall, so pushes are large and many cross broad-phase cells.
            var at = new Vector3((float)(random.NextDouble() * 12.0) - 6f, 1f, (float)(random.NextDouble() * 12.0) - 6f);
            bodies.Add(k.Body(k.Capsule($"Z{i}", at, 0.4f, 1.8f)));
        }

        var positions = new List<Vector3>();
        for (var step = 0; step < 40; step++)
        {
            foreach (var body in bodies)
            {
                var p = body.Transform.Position;
                body.Velocity = Vector3.Normalize(new Vector3(-p.X, 0f, -p.Z) + new Vector3(0.01f, 0f, 0f)) * 3f;
            }

            k.Steps(1);
            foreach (var body in bodies)
            {
                positions.Add(body.Transform.Position);
            }
        }

        return positions;
    }
}
