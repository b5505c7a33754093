/*
 * Measures what pickups cost in flight, lying, pooled, carried and being spent, on a small level
 * with only a hero and the services pickups need. Run opens one BenchLevel at a time and disposes
 * it before the next, because the resource pool and the injector behind Bus are static and shared
 * between levels. Drop puts pickups on the ground, a magnet signal sends them to the hero, and
 * stepping the loop plays out the flight.
 */
using System.Globalization;
using System.Numerics;
using Holdout.Content.Pickups;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Template.Scripts.DI;
using Template.Scripts.Pools;
using Template.Scripts.Signal;
using Template.Scripts.Utils;

namespace Holdout.Bench;

/// <summary>
/// Pickups against their count: the frame with every pickup flying to the hero, one magnet pull over all of
/// them lying, and the payments of a spend point (bytes per frame and per payment should be 0 in steady state).
/// </summary>
public sealed class EconomyBench : IBenchSuite
{
    public string Name => "economy";

    public void Run(BenchContext context)
    {
        foreach (var count in new[] { 50, 200, 800 })
        {
            using var level = new BenchLevel();
            var flights = 0;

            // Each op: drop every pickup at a distance, pull them with the magnet, and run the 49 frames of the flight.
            var (us, bytes) = context.Measure(
                $"magnet and flight of {count} pickups (49 frames)",
                20,
                () =>
                {
                    level.Drop(count);
                    level.Bus.Fire(new MagnetAllResources(level.Hero.SceneObject));
                    level.Loop.Run(49, 1f / 60f);
                    flights += count;
                },
                warmup: 3);
            // The op's time also holds the drop and the magnet signal, spread over the 49 frames.
            // For 200 pickups, 4900 us an op gives 100 us a frame and 500 ns per pickup.
            context.Note(string.Create(
                CultureInfo.InvariantCulture,
                $"  -> {us / 49:F1} us per frame, {us / 49 / count * 1000:F1} ns per flying pickup per frame, {bytes / count:F1} B per pickup per op; collected {level.Hero.ResourceCount}"));
        }

        // Lying drops, spread apart and pooled: the standing cost of pickups that wait on the ground or in the pool.
        foreach (var n in new[] { 100, 400 })
        {
            using var spread = new BenchLevel();
            spread.Drop(n);
            var k = 0;
            foreach (var r in spread.Loop.Scenes.Active!.FindComponents<Resource>())
            {
                // Moves the drops off their circle into rows of 20: k = 45 is column 5 of row 2,
                // at (10, 0, 4).
                r.Transform.Position = new Vector3((k % 20) * 2f, 0f, (k / 20) * 2f);
                k++;
            }

            spread.Loop.Run(5, 1f / 60f);
            var (lying, _) = context.Measure($"frame with {n} pickups lying 2 m apart", 200, () => spread.Loop.Run(1, 1f / 60f), warmup: 20);
            foreach (var r in spread.Loop.Scenes.Active!.FindComponents<Resource>())
            {
                Pool<Resource>.SetInPool(r);
            }

            var (pooled, _) = context.Measure($"frame with {n} pickups in the pool", 200, () => spread.Loop.Run(1, 1f / 60f), warmup: 20);
            // Whole frames are divided by n, so both figures include a share of the level's fixed
            // cost, which weighs more at 100 pickups than at 400.
            context.Note(string.Create(CultureInfo.InvariantCulture, $"  -> {lying / n * 1000:F0} ns per lying pickup, {pooled / n * 1000:F0} ns per pooled pickup per frame"));
        }

        using (var level = new BenchLevel())
        {
            level.Drop(900);
            level.Bus.Fire(new MagnetAllResources(level.Hero.SceneObject));
            // Sixty frames outlast the 49 of a flight, so the stock is in hand before the carrying
            // cost is timed. That must come before SpendResources, which starts the payments on
            // this same hero.
            level.Loop.Run(60, 1f / 60f);
            var (idle, idleBytes) = context.Measure("frame with 900 resources carried, not spending", 200, () => level.Loop.Run(1, 1f / 60f), warmup: 20);
            context.Note(string.Create(CultureInfo.InvariantCulture, $"  -> {idle:F1} us, {idleBytes:F1} B per frame"));
            level.Hero.SpendResources(true, null, new Vector3(4f, 0f, 0f));
            // The 300 warm-up frames (5 s) let the payments reach their fastest pace. At 0.02 s
            // each, 700 frames make at most about 583 payments, so 900 resources last to the end
            // if each payment takes one.
            var (us, bytes) = context.Measure("spend-point frame at the fastest pace (one payment every 0.02 s)", 400, () => level.Loop.Run(1, 1f / 60f), warmup: 300);
            context.Note(string.Create(CultureInfo.InvariantCulture, $"  -> {us:F1} us, {bytes:F1} B per frame; {level.Hero.ResourceCount} left"));
        }
    }

    private sealed class BenchLevel : IDisposable
    {
        private readonly PlatformServices _platform;
        private int _drops;

        public BenchLevel()
        {
            // The pool outlives a level; without this, Drop could be handed pickups that belong to
            // an earlier scene.
            Pool<Resource>.ForceClearAll();
            Loop = new GameLoop(5);
            _platform = PlatformServices.CreateHeadless();
            _platform.Attach(Loop);
            Loop.Scenes.Add("boot", static _ => { });
            Loop.Scenes.Add("menu", static _ => { });
            Loop.Scenes.Add("level", static scene =>
            {
                var system = scene.CreateObject("System");
                system.AddComponent<ComponentInjector>();
                system.AddComponent<WaitSystem>();
                system.AddComponent<SceneProgression>();
                PickupContent.AssignBlueprints(system.AddComponent<GameController>());
                var hero = scene.CreateObject("Hero");
                hero.Tag = "Player";
                hero.AddComponent(new Holdout.Engine.Physics.CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
                hero.AddComponent(new Holdout.Engine.Physics.RigidBody { IsKinematic = true });
                hero.AddComponent<PlayerController>();
                PickupContent.EquipStore(hero.AddComponent<ResourcesController>());
            });
            Loop.Scenes.LoadImmediately(2);
            // Lets the new scene run its first frames before anything is dropped or timed.
            Loop.Run(3, 1f / 60f);
            Game = Loop.Scenes.Active!.FindComponent<GameController>()!;
            Hero = Loop.Scenes.Active!.FindComponent<ResourcesController>()!;
        }

        public GameLoop Loop { get; }

        public GameController Game { get; }

        public ResourcesController Hero { get; }

        /// <summary>
        /// Looked up through the static injector on each access, so it follows whichever level set
        /// Instance last, not necessarily this one.
        /// </summary>
        public SignalBus Bus => ComponentInjector.Instance!.SignalBus;

        public void Drop(int count)
        {
            for (var i = 0; i < count; i++)
            {
                var resource = Game.ReturnResource()!;
                resource.EnableResource();
                // One degree per drop on a 12 m circle, with the count carried over between calls:
                // drop 450 lands at 90 degrees, (0, 0, 12). Past 360 drops the spots repeat, so
                // 800 pickups put up to three on one spot.
                var angle = (_drops++ % 360) * (MathF.PI / 180f);
                resource.Transform.Position = new Vector3(MathF.Cos(angle) * 12f, 0f, MathF.Sin(angle) * 12f);
            }
        }

        public void Dispose()
        {
            _platform.Dispose();
            Pool<Resource>.ForceClearAll();
        }
    }
}
