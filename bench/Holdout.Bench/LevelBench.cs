using System.Diagnostics;
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Engine.Platform;
using Holdout.Engine.Rendering;
using Template.Scripts.Analytics;
using Template.Scripts.DI;
using Template.Scripts.Utils;

namespace Holdout.Bench;

/// <summary>
/// Simulation cost of a level frame against the number of zombies alive: a level scene with the house in the middle
/// of a baked grid, and N zombies placed on a ring 25 m out that walk to the house (target passes every 1.5 s,
/// separation, the out-of-bounds watchdog) and then crowd it and strike it from their attack's hit frame.
/// </summary>
public sealed class LevelBench : IBenchSuite
{
    private const float Frame = 1f / 60f;
    private const int Runs = 3;

    // Frames 30 to 270 (the walk from the ring), then 630 to 1230 (crowding the house and striking it).
    private const int WalkWarmup = 30;
    private const int WalkFrames = 240;
    private const int CrowdWarmup = 360;
    private const int CrowdFrames = 600;

    public string Name => "level";

    public void Run(BenchContext context)
    {
        // Warm the JIT on every path before the first figures.
        using (var settle = new Level(200))
        {
            var watch = Stopwatch.StartNew();
            while (watch.ElapsedMilliseconds < 2000)
            {
                settle.Tick();
            }
        }

        // The machine may be shared: each figure is the best of a few fresh runs.
        var walking = new List<(int Count, double Us)>();
        var crowding = new List<(int Count, double Us)>();
        foreach (var count in new[] { 50, 200, 500 })
        {
            var walk = (Us: double.MaxValue, Bytes: 0.0);
            var crowd = (Us: double.MaxValue, Bytes: 0.0);
            var alive = 0;
            var hits = 0;
            for (var run = 0; run < Runs; run++)
            {
                using var level = new Level(count);
                level.Run(WalkWarmup);
                var w = Time(level, WalkFrames);
                level.Run(CrowdWarmup);
                var c = Time(level, CrowdFrames);
                walk = w.Us < walk.Us ? w : walk;
                crowd = c.Us < crowd.Us ? c : crowd;
                alive = level.Game.EnemiesCount;
                hits = level.HouseHits;
            }

            context.Note($"{count} zombies walking to the house, one frame (best of {Runs})".PadRight(58) + $" {walk.Us,12:F3} us/op {walk.Bytes,12:F1} B/op");
            context.Note($"{count} zombies at the house, striking, one frame (best of {Runs})".PadRight(58) + $" {crowd.Us,12:F3} us/op {crowd.Bytes,12:F1} B/op");
            context.Note($"  alive {alive}, house hits {hits}; {walk.Us / count:F2} / {crowd.Us / count:F2} us per zombie");
            walking.Add((count, walk.Us));
            crowding.Add((count, crowd.Us));
        }

        Scaling(context, "walking", walking);
        Scaling(context, "at the house", crowding);
    }

    private static (double Us, double Bytes) Time(Level level, int frames)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        level.Run(frames);
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (watch.Elapsed.TotalMilliseconds * 1000.0 / frames, bytes / (double)frames);
    }

    private static void Scaling(BenchContext context, string phase, List<(int Count, double Us)> figures)
    {
        var (n0, t0) = figures[0];
        var parts = figures.Skip(1).Select(f => $"x{f.Count / (double)n0:F0} zombies: x{f.Us / t0:F2} time");
        context.Note($"  scaling {phase}: {string.Join(", ", parts)}");
    }

    /// <summary>The level: the wiring, services and layout of a level scene, with zombies from a blueprint like a stage's.</summary>
    private sealed class Level : IDisposable
    {
        private const int BlockerLayer = 8;
        private static readonly AnimatorGraph Graph = BuildGraph();

        private readonly GameLoop _loop;
        private readonly PlatformServices _platform;

        public Level(int zombies)
        {
            WaitSystem.instance = null;
            _loop = new GameLoop(17);
            _platform = PlatformServices.CreateHeadless();
            _platform.Attach(_loop);
            _loop.Scenes.Add("boot", static _ => { });
            _loop.Scenes.Add("menu", static _ => { });
            _loop.Scenes.Add("level", Build);
            _loop.Scenes.LoadImmediately(2);

            // Started: the save pauses two frames in, the start tap resumes.
            _loop.Run(3, Frame);
            ComponentInjector.Instance!.SignalBus.Fire(new OnStartLevel());
            var spawners = _loop.Scenes.Active!.FindComponent<SpawnersHandler>()!;
            for (var i = 0; i < zombies; i++)
            {
                var angle = i * (MathF.PI * 2f / zombies);
                var radius = 25f + (i % 3);
                spawners.SpawnByType(EnemyType.SlowZombie, new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius));
            }

            _loop.Run(2, Frame);
        }

        public GameController Game => _loop.Scenes.Active!.FindComponent<GameController>()!;

        public int HouseHits => (int)(1_000_000f - _loop.Scenes.Active!.FindComponent<House>()!.Health);

        public void Tick() => _loop.Tick(Frame);

        public void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                _loop.Tick(Frame);
            }
        }

        public void Dispose() => _platform.Dispose();

        private static void Build(Scene scene)
        {
            var system = scene.CreateObject("System");
            system.AddComponent<ComponentInjector>();
            system.AddComponent<WaitSystem>();
            system.AddComponent<OtherUtils>();
            system.AddComponent<SceneProgression>();
            system.AddComponent<AnalyticsHandler>();
            var game = system.AddComponent<GameController>();
            system.AddComponent<WavesHandler>();
            system.AddComponent<GameplaySaveSystem>();
            scene.CreateObject("Constructions", system).AddComponent<ConstructableObjectsHandler>();

            var camera = scene.CreateObject("Camera", new Vector3(0f, 30f, -30f));
            camera.Transform.LookAt(Vector3.Zero);
            camera.AddComponent<Camera>();

            var house = scene.CreateObject("House");
            house.Layer = BlockerLayer;
            var collider = house.AddComponent(new BoxCollider { Size = new Vector3(6f, 3f, 6f), Center = new Vector3(0f, 1.5f, 0f) });
            var bar = scene.CreateObject("HealthBar", house).AddComponent<HealthBar>();
            var visible = house.AddComponent(new IsVisible { _collider = collider });
            house.AddComponent(new House { _health = 1_000_000f, _healthBar = bar, _isVisible = visible, _collider = collider });

            var hero = scene.CreateObject("Hero", new Vector3(0f, 0f, -5f));
            hero.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
            hero.AddComponent(new RigidBody { IsKinematic = true });
            hero.AddComponent(new PlayerController { _health = 1_000_000f });
            hero.AddComponent<ResourcesController>();

            var handlerObject = scene.CreateObject("Spawners");
            var handler = handlerObject.AddComponent<SpawnersHandler>();
            handler._enemiesBlueprints.Add(new EnemyBlueprint(EnemyType.SlowZombie, "zombie", BuildZombie));
            scene.CreateObject("SpawnPoint", handlerObject).AddComponent<EnemySpawner>().Transform.Position = new Vector3(0f, 0f, 25f);
            game._stagesInfo.Add(new StageInfo { SpawnersHandler = handler, WaveBasedLevel = true, Wave = new Wave() });

            scene.CreateObject("Navigation").AddComponent<Baker>();
        }

        private static SceneObject BuildZombie(Scene scene)
        {
            var root = scene.CreateObject("Zombie");
            root.AddComponent(new NavAgent { Speed = 3f, Radius = 0.4f });
            root.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
            root.AddComponent(new RigidBody());
            root.AddComponent(new AnimationController { Graph = Graph });
            root.AddComponent(new SlowZombie { _health = 50, _damage = 1f, _damageRange = 1.5f, _checkTargetsRange = 8f, _attackDelay = 1f });
            scene.CreateObject("HealthBar", root).AddComponent<HealthBar>();
            return root;
        }

        private static AnimatorGraph BuildGraph()
        {
            var graph = new AnimatorGraph("bench zombie").AddFloat("Run").AddTrigger("Attack").AddTrigger("Death 1").AddTrigger("Death 2");
            var layer = graph.AddLayer("Base");
            var idle = layer.AddState("Idle", new MotionClip("idle", 1f, Looping: true));
            var attack = layer.AddState("Attack", new MotionClip("attack", 0.6f));
            attack.AddEvent(nameof(Enemy.CheckForEnemies), 0.5f);
            idle.AddTransition(attack).WhenTrigger("Attack");
            attack.AddTransition(idle).AtExitTime(1f);
            layer.AddAnyStateTransition(layer.AddState("Death1", new MotionClip("death1", 1f))).WhenTrigger("Death 1");
            layer.AddAnyStateTransition(layer.AddState("Death2", new MotionClip("death2", 1f))).WhenTrigger("Death 2");
            graph.AddLayer("Upper").AddState("Arms", new MotionClip("arms", 1f, Looping: true));
            return graph;
        }

        private sealed class Baker : Component
        {
            protected internal override void OnCreate() => Scene.GetSystem<NavigationSystem>().Bake(new NavBakeSettings
            {
                Min = new Vector3(-40f, 0f, -40f),
                Max = new Vector3(40f, 0f, 40f),
                CellSize = 0.5f,
                AgentRadius = 0.4f,
                BlockerLayers = LayerMask.Of(BlockerLayer),
            });
        }
    }
}
