using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Economy;

/// <summary>In the shipped first level, drops come to rest where the hero can walk, and walking past one collects it.</summary>
public sealed class PickupLandingTests
{
    private static bool OnOpenGround(NavGrid grid, Vector3 p) =>
        grid.IsWalkable(p) && grid.TryProjectToLargestRegion(p, out var q) && MathUtil.FlatDistance(p, q) < 1e-3f;

    [Fact]
    public void Drops_inside_the_scenery_the_yard_the_house_or_off_the_grid_rest_on_the_nearest_open_ground()
    {
        using var level = new AutoplayedLevel(seed: 4);
        level.Tick(3);
        var scene = level.Scene;
        scene.FindComponent<Autopilot>()!.Enabled = false;
        var game = scene.FindComponent<GameController>()!;
        var grid = scene.GetSystem<NavigationSystem>().Grid!;

        // The barn, the silo, the yard, the house, a yard fence panel, the woodpile, beyond the boundary and off the grid.
        Vector3[] spots = [new(-16f, 0f, 12f), new(15f, 0f, 14f), new(-4.5f, 0f, 3.8f), new(0f, 0f, 0f), new(5.4f, 0f, 1f), new(9f, 0f, -3f), new(0f, 0f, 36f), new(50f, 0f, -50f)];
        var coins = new List<Resource>();
        var gems = new List<Jeton>();
        var kits = new List<RigidBody>();
        foreach (var at in spots)
        {
            // As a zombie drops them: a coin laid down, a gem and an aid kit thrown up from where it fell.
            var coin = game.ReturnResource()!;
            coin.EnableResource();
            coin.Transform.Position = PickupLanding.Walkable(scene, at);
            coins.Add(coin);
            var gem = game.ReturnJeton()!;
            gem.EnableResource();
            gem.Transform.Position = at + Vector3.UnitY;
            gem.Force(new Vector3(40f, 30f, -40f));
            gems.Add(gem);
            var kit = game.ReturnAdditionalHealth(at)!;
            kit.AddForce(new Vector3(-40f, 30f, 40f));
            kits.Add(kit);
        }

        level.Tick(300);
        var hero = scene.FindComponent<PlayerController>()!;
        foreach (var p in coins.Select(c => c.Transform).Concat(gems.Select(g => g.Transform)).Concat(kits.Select(k => k.Transform)))
        {
            if (MathUtil.FlatDistance(p.Position, hero.Transform.Position) > 1.5f)
            {
                Assert.True(OnOpenGround(grid, p.Position), $"{p.SceneObject.Name} rests at {p.Position}, where the hero cannot walk");
            }
        }
    }

    [Fact]
    public void Through_a_played_level_every_resting_pickup_lies_where_the_hero_can_walk_and_passing_near_one_collects_it()
    {
        using var level = new AutoplayedLevel(seed: 6);
        var grid = level.Scene.GetSystem<NavigationSystem>().Grid!;
        var checkedRests = 0;
        for (var second = 0; second < 150; second++)
        {
            level.Tick(60);
            foreach (var coin in level.Scene.FindComponents<Pickup>())
            {
                if (!coin.IsCatched && !coin.IsFlying && coin._body is { IsResting: true } && coin._body.Velocity.LengthSquared() < 0.01f)
                {
                    checkedRests++;
                    Assert.True(OnOpenGround(grid, coin.Transform.Position), $"a {coin.SceneObject.Name} rests at {coin.Transform.Position} after {second} s");
                }
            }
        }

        Assert.True(checkedRests > 20, $"only {checkedRests} resting pickups were seen");

        // A coin a metre to the side of the hero's way is caught as he walks by.
        var hero = level.Scene.FindComponent<PlayerController>()!;
        var game = level.Scene.FindComponent<GameController>()!;
        var store = hero.GetComponent<ResourcesController>()!;
        var coinAt = hero.Transform.Position + new Vector3(1.1f, 0f, 0f);
        var near = game.ReturnResource()!;
        near.EnableResource();
        near.Transform.Position = coinAt;
        level.Tick(2);
        Assert.True(near.IsCatched, $"a coin {MathUtil.FlatDistance(coinAt, hero.Transform.Position):F2} m from the hero was not caught");
    }
}
