/*
 * Drives a destination follower and a floating damage number through loaded levels, where time
 * passes only when the test steps it. The follower test is one long walk: each stage starts from
 * the position and path that the stage before it left. The number test shows a text through its
 * creator, follows it through its life, then asks for another to see whether the first is used
 * again.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Enemies;

public class PathMovementTests
{
    [Fact]
    public void The_follower_asks_again_only_for_a_destination_moved_over_two_units_and_walks_its_points_at_its_speed()
    {
        PathMovement? walker = null;
        using var level = LevelFixture.Load(o => o.More = (scene, _) =>
            walker = scene.CreateObject("Walker", new Vector3(-12f, 0f, 12f)).AddComponent(new PathMovement { Speed = 2f }));
        level.Tick();
        // With no destination yet the distance is infinite, so a fresh walker can't be taken for
        // one that has arrived.
        Assert.True(float.IsPositiveInfinity(walker!.remainingDistance));

        walker.destination = new Vector3(12f, 0f, 12f);
        var points = walker.Points.ToArray();
        Assert.NotEmpty(points);
        Assert.InRange(walker.remainingDistance, 23.5f, 25f);
        // This goal is 1.5 units from the last one, under the two-unit limit, so the old points
        // must stay.
        walker.destination = new Vector3(13.5f, 0f, 12f);
        Assert.Equal(points, walker.Points);

        level.RunSeconds(2f);
        Assert.Equal(2f, walker.velocity.Length(), 3);
        // Two seconds at speed 2 cover 4 units, from x = -12 to about -8.
        Assert.InRange(walker.Transform.Position.X, -8.3f, -7.7f);

        walker.canMove = false;
        var held = walker.Transform.Position;
        level.RunSeconds(1f);
        Assert.Equal(held, walker.Transform.Position);

        // Around the house: the path bends, and the follower ends within a unit of its last point.
        walker.canMove = true;
        walker.destination = new Vector3(-12f, 0f, -12f);
        level.RunSeconds(20f);
        Assert.True(Vector3.Distance(walker.Transform.Position, new Vector3(-12f, 0f, -12f)) < 1.5f);
        Assert.Empty(walker.Points);
    }

    [Fact]
    public void A_damage_number_pops_rises_fades_and_goes_back_to_its_pool()
    {
        using var level = LevelFixture.Load(o => o.More = (scene, system) =>
        {
            var blueprint = new FuncBlueprint<DamageText>("number", s =>
            {
                var o = s.CreateObject("Number");
                o.AddComponent<WorldText>();
                o.AddComponent<DamageText>();
                return o;
            });
            system.AddComponent(new DamageTextCreator { _damageText = blueprint });
        });
        level.Settle();
        Assert.Empty(level.Scene.FindComponents<DamageText>());
        var creator = level.Scene.FindComponent<DamageTextCreator>()!;
        var text = creator.ShowText(new Vector3(1f, 2f, 3f), "-12")!;
        var mesh = text.GetComponent<WorldText>()!;
        Assert.Equal("-12", mesh.Text);
        level.RunSeconds(DamageText.PopSeconds);
        Assert.Equal(DamageText.PopScale, text.Transform.LocalScale.X, 1);
        Assert.True(text.Transform.Position.Y > 2f);
        var opaque = mesh.Color.A;
        level.RunSeconds(DamageText.Seconds * 0.7f);
        Assert.True(mesh.Color.A < opaque, "it fades");
        // The 0.7 and 0.3 shares make one whole DamageText.Seconds, on top of the pop time already
        // run.
        level.RunSeconds(DamageText.Seconds * 0.3f);
        Assert.False(text.IsPlaying);
        Assert.False(text.IsDestroyed);
        Assert.False(mesh.Visible);
        // The finished text was hidden but not destroyed, so the second call must return that same
        // object and the count stays at 1.
        Assert.Same(text, creator.ShowText(Vector3.Zero, "-3"));
        Assert.Equal(1, creator.CreatedCount);
    }
}
