using System.Diagnostics;
using System.Numerics;
using Holdout.Content.Constructions;
using Holdout.Content.Data;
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
/// Simulation cost of a level frame with the house behind a ring of 16 fence panels and 4 gun towers (20
/// constructions), a builder repairing them, and 200 zombies walking in from 25 m and breaking the fences,
/// against the same level without constructions.
/// </summary>
public sealed class ConstructionsBench : IBenchSuite
{
    private const float Frame = 1f / 60f;
    private const int Runs = 3;
    private const int Zombies = 200;
    private const int Warmup = 240;
    private const int Frames = 900;

    public string Name => "constructions";

    public void Run(BenchContext context)
    {
        using (var settle = new Level(Zombies, true))
        {
            var watch = Stopwatch.StartNew();
            while (watch.ElapsedMilliseconds < 2000)
            {
                settle.Tick();
            }
        }

        var results = new Dictionary<bool, (double Us, double Bytes, string State)>();
        foreach (var with in new[] { false, true })
        {
            var best = (Us: double.MaxValue, Bytes: 0.0, State: "");
            for (var run = 0; run < Runs; run++)
            {
                using var level = new Level(Zombies, with);
                level.Run(Warmup);
                GC.Collect();
                GC.WaitForPendingFinalizers();
                var before = GC.GetAllocatedBytesForCurrentThread();
                var watch = Stopwatch.StartNew();
                level.Run(Frames);
                watch.Stop();
                var us = watch.Elapsed.TotalMilliseconds * 1000.0 / Frames;
                var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
                if (us < best.Us)
                {
                    best = (us, bytes, level.State());
                }
            }

            var label = with ? $"{Zombies} zombies, 20 constructions and a builder, one frame" : $"{Zombies} zombies, no constructions, one frame";
            context.Note($"{label} (best of {Runs})".PadRight(70) + $" {best.Us,12:F3} us/op {best.Bytes,12:F1} B/op");
            context.Note("  " + best.State);
            results[with] = best;
        }

        context.Note($"  constructions cost x{results[true].Us / results[false].Us:F2} the frame without them");
    }

    private sealed class Level : IDisposable
    {
        private const int BlockerLayer = 8;
        private static readonly AnimatorGraph Graph = BuildGraph();
        private static readonly ConstructionsLayout Layout = ConstructionsLayout.None;

        private readonly GameLoop _loop;
        private readonly PlatformServices _platform;
        private readonly bool _constructions;
        private List<ConstructableObject> _built = [];

        public Level(int zombies, bool constructions)
        {
            _constructions = constructions;
            WaitSystem.instance = null;
            _loop = new GameLoop(23);
            _platform = PlatformServices.CreateHeadless();
            _platform.Attach(_loop);
            _loop.Scenes.Add("boot", static _ => { });
            _loop.Scenes.Add("menu", static _ => { });
            _loop.Scenes.Add("level", Build);
            _loop.Scenes.LoadImmediately(2);
            _loop.Run(3, Frame);
            var bus = ComponentInjector.Instance!.SignalBus;
            bus.Fire(new OnStartLevel());
            if (constructions)
            {
                bus.Fire(new CreateSoldiers(1, AIType.Constructor, new Vector3(0f, 0f, -5f)));
            }

            var spawners = _loop.Scenes.Active!.FindComponent<SpawnersHandler>()!;
            for (var i = 0; i < zombies; i++)
            {
                var angle = i * (MathF.PI * 2f / zombies);
                var radius = 25f + (i % 3);
                spawners.SpawnByType(EnemyType.SlowZombie, new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius));
            }

            _loop.Run(2, Frame);
        }

        public void Tick() => _loop.Tick(Frame);

        public void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                _loop.Tick(Frame);
            }
        }

        public string State()
        {
            var scene = _loop.Scenes.Active!;
            var game = scene.FindComponent<GameController>()!;
            var down = _built.Count(c => !c.Constructed);
            var damaged = _built.Count(c => c.Health < 1f);
            var builder = scene.FindComponent<Constructor>();
            return _constructions
                ? $"alive {game.EnemiesCount}, killed {game.EnemiesKilled}; constructions down {down}, damaged {damaged}; builder {(builder is null ? "gone" : builder.IsDead ? "dead" : "working")}"
                : $"alive {game.EnemiesCount}, killed {game.EnemiesKilled}";
        }

        public void Dispose() => _platform.Dispose();

        private void Build(Scene scene)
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
            var handler = scene.CreateObject("Constructions", system);
            handler.AddComponent<ConstructableObjectsHandler>();
            if (_constructions)
            {
                _built = ConstructionContent.Build(scene, handler, Ring());
                game._aiBlueprints.Add(new AIBlueprintByType(AIType.Constructor, ConstructionContent.BuilderBlueprint(Layout.Builder)));
            }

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

            var spawnerObject = scene.CreateObject("Spawners");
            var spawners = spawnerObject.AddComponent<SpawnersHandler>();
            spawners._enemiesBlueprints.Add(new EnemyBlueprint(EnemyType.SlowZombie, "zombie", BuildZombie));
            scene.CreateObject("SpawnPoint", spawnerObject).AddComponent<EnemySpawner>().Transform.Position = new Vector3(0f, 0f, 25f);
            game._stagesInfo.Add(new StageInfo { SpawnersHandler = spawners, WaveBasedLevel = true, Wave = new Wave() });
            scene.CreateObject("Navigation").AddComponent<Baker>();
        }

        /// <summary>A square of 16 panels 8 m round the house and a tower at each corner.</summary>
        private static ConstructionsLayout Ring()
        {
            var runs = new List<FenceRun>
            {
                new(new Vector2(-8f, -8f), new Vector2(8f, -8f), 4, 100, false, null),
                new(new Vector2(8f, -8f), new Vector2(8f, 8f), 4, 104, false, null),
                new(new Vector2(8f, 8f), new Vector2(-8f, 8f), 4, 108, false, null),
                new(new Vector2(-8f, 8f), new Vector2(-8f, -8f), 4, 112, false, null),
            };
            var towers = new List<TowerLayout>
            {
                new(new Vector3(-10f, 0f, -10f), 0f, 200, null),
                new(new Vector3(10f, 0f, -10f), 0f, 201, null),
                new(new Vector3(10f, 0f, 10f), 0f, 202, null),
                new(new Vector3(-10f, 0f, 10f), 0f, 203, null),
            };
            return Layout with { Fences = runs, Towers = towers };
        }

        private static SceneObject BuildZombie(Scene scene)
        {
            var root = scene.CreateObject("Zombie");
            root.AddComponent(new NavAgent { Speed = 3f, Radius = 0.4f });
            root.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
            root.AddComponent(new RigidBody());
            root.AddComponent(new AnimationController { Graph = Graph });
            root.AddComponent(new SlowZombie { _health = 50, _damage = 3f, _damageRange = 1.5f, _checkTargetsRange = 8f, _attackDelay = 1f });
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
