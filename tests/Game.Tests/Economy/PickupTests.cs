/*
 * Follows pickups from drop to touch, flight and reuse. A touch marks a coin or token as caught
 * and counts it at once; the flight after it is only for show and moves a fixed share of the way
 * per frame, which is why the tests count exact frames. Coins and tokens end in their own static
 * pools, while the health pickup is hidden and handed out again by the GameController. Each test
 * has its own started level.
 */
using System.Numerics;
using Holdout.Engine.Physics;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Economy;

public sealed class PickupTests : IDisposable
{
    private static readonly Vector3 AtHero = EconomyLevel.Hero + new Vector3(0f, 0.5f, 0f);

    private readonly LevelFixture _level = EconomyLevel.Start();

    public void Dispose() => _level.Dispose();

    [Theory]
    [InlineData(false, 1, 0)]
    [InlineData(true, 0, 1)]
    public void A_touched_pickup_counts_once_flies_into_the_hero_and_returns_to_its_pool(bool token, int resources, int jetons)
    {
        // A Jeton is also a Resource, so one variable serves both cases, though their counts and
        // pools are separate.
        Resource pickup = token ? _level.DropJeton(AtHero) : _level.DropResource(AtHero);
        _level.Tick();
        var store = _level.Store();
        Assert.Equal((resources, jetons), (store.ResourceCount, store.JetonsCount));
        Assert.True(pickup.IsCatched && pickup.IsFlying);

        // Still touching the hero while it flies: no second count. The fast flight covers 0.04 of the way per frame.
        _level.Tick(23);
        Assert.Equal((resources, jetons), (store.ResourceCount, store.JetonsCount));
        Assert.True(pickup.SceneObject.ActiveSelf);
        // The touch frame already makes the first step, so 24 frames give 24 × 0.04 = 0.96, just
        // short of the 0.97 where a flight ends. The 25th passes it.
        _level.Tick();
        Assert.False(pickup.SceneObject.ActiveSelf);
        // A token gives (0, 1) and a coin (1, 0): a token must not land in the pool of its base
        // type.
        Assert.Equal((1 - jetons, jetons), (Pool<Resource>.Count, Pool<Jeton>.Count));
        Assert.False(pickup.GetComponent<SphereCollider>()!.Enabled);
    }

    /// <summary>
    /// The sensor is a trigger and the wall a solid collider. Both overlap the pickup far from the
    /// hero, and neither object has a ResourcesController.
    /// </summary>
    [Fact]
    public void Other_triggers_and_objects_without_a_store_do_not_collect()
    {
        var pickup = _level.DropResource(new Vector3(8f, 0.3f, 0f));
        var sensor = _level.Marker(new Vector3(8f, 0.3f, 0f));
        sensor.AddComponent(new SphereCollider { Radius = 1f, IsTrigger = true });
        sensor.AddComponent(new RigidBody { IsKinematic = true });
        var wall = _level.Marker(new Vector3(8f, 0.3f, 0.5f));
        wall.AddComponent(new SphereCollider { Radius = 1f });
        wall.AddComponent(new RigidBody { IsKinematic = true });
        _level.Tick(5);
        Assert.False(pickup.IsCatched);
        Assert.Equal(0, _level.Store().ResourceCount);
    }

    [Fact]
    public void A_flight_follows_its_moving_target_and_ends_at_97_percent()
    {
        var pickup = _level.DropResource(new Vector3(10f, 0f, 0f));
        var target = _level.Marker(new Vector3(0f, 0f, 0f));
        _level.Tick();
        var start = pickup.Transform.Position;
        pickup.LerpToTarget(target.Transform, fast: false);

        // A frame places the pickup first and advances the share afterwards, so the first frame
        // leaves it at the start. Ten frames therefore show 9 × 0.02 = 0.18.
        _level.Tick();
        Assert.Equal(start, pickup.Transform.Position);
        _level.Tick(9);
        Assert.True(Vector3.Distance(start + ((target.Transform.Position - start) * 0.18f), pickup.Transform.Position) < 1e-3f);

        // The target moves: the next frame is on the line to where it is now.
        target.Transform.Position = new Vector3(0f, 0f, 20f);
        _level.Tick();
        // The share is measured from the fixed start to the target's present place, not from where
        // the pickup was a frame ago.
        Assert.True(Vector3.Distance(start + ((target.Transform.Position - start) * 0.2f), pickup.Transform.Position) < 1e-3f);

        // 0.02 per frame: pooled on the 49th frame.
        _level.Tick(37);
        // 48 frames make 0.96, still under 0.97; the next makes 0.98 and ends the flight.
        Assert.True(pickup.SceneObject.ActiveSelf);
        _level.Tick();
        Assert.False(pickup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_magnet_collects_every_lying_pickup_once_and_nothing_else()
    {
        var store = _level.Store();
        // Already caught and counted, so the magnet must pass it over.
        var flying = _level.DropResource(AtHero);
        _level.Tick();
        Assert.Equal(1, store.ResourceCount);

        var lying = new List<Resource>
        {
            _level.DropResource(new Vector3(10f, 0.3f, 5f)),
            _level.DropResource(new Vector3(-10f, 0.3f, 5f)),
            _level.DropJeton(new Vector3(0f, 0.3f, 12f)),
        };
        var pooled = _level.DropResource(new Vector3(5f, 0.3f, 10f));
        Pool<Resource>.SetInPool(pooled);
        // Pays the single resource at once, which brings the count back to 0. The totals after the
        // magnet then come from the lying pickups alone.
        store.SpendResources(true, null, new Vector3(4f, 0f, 4f));
        Assert.Equal(0, store.ResourceCount);
        var magnet = _level.Marker(new Vector3(0f, 1f, 0f));

        _level.Bus.Fire(new MagnetAllResources(magnet));
        Assert.Equal((2, 1), (store.ResourceCount, store.JetonsCount));
        Assert.All(lying, p => Assert.True(p.IsCatched && p.IsFlying));

        // The pooled one was taken out as the paid resource's picture: shown, flying to the spend point, not counted.
        Assert.True(pooled.SceneObject.ActiveSelf);
        // A payment's flight does not set IsFlying, which belongs to flights towards a collector.
        Assert.False(pooled.IsFlying);

        // A second magnet finds nothing new; all arrive at normal speed and go back to their pools.
        _level.Bus.Fire(new MagnetAllResources(magnet));
        Assert.Equal((2, 1), (store.ResourceCount, store.JetonsCount));
        _level.Tick(48);
        Assert.All(lying, p => Assert.True(p.SceneObject.ActiveSelf));
        _level.Tick();
        Assert.All(lying, p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.False(flying.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Tokens_pop_up_and_scatter_when_pushed()
    {
        var jeton = _level.DropJeton(new Vector3(0f, 1f, 0f));
        jeton.Force(new Vector3(180f, 30f, -180f));
        _level.Tick(10);
        var p = jeton.Transform.Position;
        Assert.True(p.X > 0.1f && p.Z < -0.1f, $"token at {p}");
    }

    /// <summary>
    /// Healing adds the fraction of the 1000 maximum and stops there: 500 + 250 = 750, but 900 +
    /// 250 is held at 1000.
    /// </summary>
    [Theory]
    [InlineData(500f, 0.25f, 750f)]
    [InlineData(900f, 0.25f, 1000f)]
    [InlineData(100f, 1f, 1000f)]
    public void A_health_pickup_slides_into_the_hero_heals_once_and_is_kept_for_the_next_drop(float health, float fraction, float healed)
    {
        var hero = _level.Hero!;
        hero.Health = health;
        // The pickup appears 3 above the spot it is given, so -2.5 leaves it 0.5 above the hero,
        // touching him on the first frame.
        var body = _level.Game.ReturnAdditionalHealth(EconomyLevel.Hero + new Vector3(0f, -2.5f, 0f))!;
        var pickup = body.GetComponent<AdditionalHealth>()!;
        pickup._health = fraction;
        _level.Tick();
        Assert.True(pickup.IsCatched);

        // t grows by 0.04 a frame from 0: it reaches 0.97 on the 25th frame after the touch.
        _level.Tick(23);
        // Unlike a coin, which counts on touch, the health arrives only when the flight ends.
        Assert.Equal(health, hero.Health);
        Assert.True(Vector3.Distance(pickup.Transform.Position, hero.Transform.Position) < 0.5f);
        _level.Tick();
        Assert.Equal(healed, hero.Health, 3);
        // It heals in one frame and is hidden in the next. The health is checked again afterwards
        // to show that the extra frame does not heal twice.
        Assert.True(pickup.SceneObject.ActiveSelf);
        _level.Tick();
        Assert.False(pickup.SceneObject.ActiveSelf);
        Assert.False(pickup.IsDestroyed);
        Assert.Equal(healed, hero.Health, 3);

        // The next drop is the same pickup, uncaught, falling from above the spot again.
        var spot = EconomyLevel.Hero + new Vector3(6f, 0f, 6f);
        Assert.Same(body, _level.Game.ReturnAdditionalHealth(spot));
        Assert.True(pickup.SceneObject.ActiveSelf);
        Assert.False(pickup.IsCatched);
        // No longer kinematic, so physics moves it again and it can fall.
        Assert.False(body.IsKinematic);
        Assert.Equal(spot + new Vector3(0f, 3f, 0f), pickup.Transform.Position);
    }
}
