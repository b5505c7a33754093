using System.Diagnostics;
using System.Numerics;
using Holdout.Content.Scenes;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Engine.Platform;
using Holdout.Engine.Rendering;
using Template.Scripts.DI;
using Template.Scripts.Signal;
using Template.Scripts.Utils;

namespace Holdout.Bench;

/// <summary>
/// The headless level the simulation benches run in: the wiring, services and layout of a level scene with the
/// house in the middle of a baked grid, the hero beside it, and N zombies from a blueprint like a stage's placed on
/// rings from 25 m out, started and walking to the house.
/// </summary>
internal sealed class BenchYard : IDisposable
{
    public const float Frame = 1f / 60f;
    private const float RingRadius = 25f;
    private const float MinSpacing = 1.25f;
    private const int BlockerLayer = 8;

    private readonly GameLoop _loop;
    private readonly PlatformServices _platform;
    private readonly YardOptions _options;

    public BenchYard(int zombies, YardOptions options)
    {
        _options = options;
        WaitSystem.instance = null;
        _loop = new GameLoop(options.Seed);
        _platform = PlatformServices.CreateHeadless();
        _platform.Attach(_loop);
        _loop.Scenes.Add("boot", static _ => { });
        _loop.Scenes.Add("menu", static _ => { });
        _loop.Scenes.Add("level", Build);
        _loop.Scenes.LoadImmediately(2);

        // Started: the save pauses two frames in, the start tap resumes.
        _loop.Run(3, Frame);
        var bus = ComponentInjector.Instance!.SignalBus;
        bus.Fire(new OnStartLevel());
        options.Started?.Invoke(bus);
        var spawners = Scene.FindComponent<SpawnersHandler>()!;
        var rings = RingCount(zombies);
        for (var i = 0; i < zombies; i++)
        {
            var angle = i * (MathF.PI * 2f / zombies);
            var radius = RingRadius + (i % rings);
            spawners.SpawnByType(EnemyType.SlowZombie, new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius));
        }

        _loop.Run(2, Frame);
    }

    public Scene Scene => _loop.Scenes.Active!;

    /// <summary>
    /// Rings 1 m apart from 25 m out, as many as keep neighbours on one ring <see cref="MinSpacing"/> apart: zombies
    /// that arrive in waves never stand closer, and a denser start would measure bodies pushed out of each other,
    /// which no level produces. Up to 375 zombies that is three rings.
    /// </summary>
    public static int RingCount(int zombies) =>
        Math.Max(3, (int)MathF.Ceiling(zombies * MinSpacing / (MathF.PI * 2f * RingRadius)));

    public GameController Game => Scene.FindComponent<GameController>()!;

    public void Tick() => _loop.Tick(Frame);

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _loop.Tick(Frame);
        }
    }

    /// <summary>Mean time and allocation of one frame over <paramref name="frames"/> frames.</summary>
    public (double Us, double Bytes) Time(int frames)
    {
        var m = Measure(frames);
        return (m.MeanUs, m.BytesPerOp);
    }

    /// <summary>One frame's time (mean and spread) and allocation over the next <paramref name="frames"/> frames.</summary>
    public Measurement Measure(int frames) => FrameBench.Run(frames, Tick, 0);

    /// <summary>Mean over the zombies of the colliders filed around each one's reach, and of those its contact loop reads.</summary>
    public (double Filed, double Near) ContactCandidates()
    {
        var world = Scene.GetSystem<PhysicsWorld>();
        var filed = 0;
        var near = 0;
        var zombies = 0;
        foreach (var zombie in Scene.FindComponents<SlowZombie>())
        {
            var (f, n) = world.ContactCandidates(zombie.SceneObject.GetComponent<CapsuleCollider>()!);
            filed += f;
            near += n;
            zombies++;
        }

        return zombies == 0 ? (0, 0) : (filed / (double)zombies, near / (double)zombies);
    }

    /// <summary>Runs a fresh yard for two seconds so the JIT has seen every path before the first figures.</summary>
    public static void WarmUp(int zombies, YardOptions options)
    {
        using var settle = new BenchYard(zombies, options);
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < 2000)
        {
            settle.Tick();
        }
    }

    public void Dispose() => _platform.Dispose();

    private void Build(Scene scene)
    {
        // The services every scene has, as a level gets them.
        var system = GameScenes.SystemObject(scene);
        var game = system.AddComponent<GameController>();
        system.AddComponent<WavesHandler>();
        system.AddComponent<GameplaySaveSystem>();
        var constructions = scene.CreateObject("Constructions", system);
        constructions.AddComponent<ConstructableObjectsHandler>();
        _options.Dress?.Invoke(scene, constructions, game);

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
        var graph = BuildGraph(_options.ArmsLayer);
        spawners._enemiesBlueprints.Add(new EnemyBlueprint(EnemyType.SlowZombie, "zombie", s => BuildZombie(s, graph, _options.ZombieDamage)));
        scene.CreateObject("SpawnPoint", spawnerObject).AddComponent<EnemySpawner>().Transform.Position = new Vector3(0f, 0f, 25f);
        game._stagesInfo.Add(new StageInfo { SpawnersHandler = spawners, WaveBasedLevel = true, Wave = new Wave() });

        scene.CreateObject("Navigation").AddComponent<Baker>();
    }

    private static SceneObject BuildZombie(Scene scene, AnimatorGraph graph, float damage)
    {
        var root = scene.CreateObject("Zombie");
        root.AddComponent(new NavAgent { Speed = 3f, Radius = 0.4f });
        root.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        root.AddComponent(new RigidBody());
        root.AddComponent(new AnimationController { Graph = graph });
        root.AddComponent(new SlowZombie { _health = 50, _damage = damage, _damageRange = 1.5f, _checkTargetsRange = 8f, _attackDelay = 1f });
        scene.CreateObject("HealthBar", root).AddComponent<HealthBar>();
        return root;
    }

    private static AnimatorGraph BuildGraph(bool armsLayer)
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
        if (armsLayer)
        {
            graph.AddLayer("Upper").AddState("Arms", new MotionClip("arms", 1f, Looping: true));
        }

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

/// <summary>How a bench's yard differs: its seed, the zombies' blow, an upper-body layer, extra wiring and a start hook.</summary>
internal sealed record YardOptions(
    ulong Seed,
    float ZombieDamage,
    bool ArmsLayer,
    Action<Scene, SceneObject, GameController>? Dress = null,
    Action<SignalBus>? Started = null);
