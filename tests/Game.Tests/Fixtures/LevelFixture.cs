using System.Numerics;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Engine.Platform;
using Holdout.Engine.Rendering;
using Holdout.Engine.Storage;
using Template.Scripts.Ads;

namespace Holdout.Game.Tests.Fixtures;

/// <summary>What a headless test level contains. Every part is optional; the defaults make a small playable level.</summary>
public sealed class LevelOptions
{
    /// <summary>Build index of the level scene (2 = the first level); earlier indices are empty boot, menu and level scenes.</summary>
    public int BuildIndex { get; set; } = 2;

    public ulong Seed { get; set; } = 7;

    /// <summary>Operator settings of the run (JSON), or the built-in ones.</summary>
    public string? SettingsJson { get; set; }

    public bool House { get; set; } = true;

    public Vector3 HousePosition { get; set; } = Vector3.Zero;

    public Vector3 HouseSize { get; set; } = new(4f, 3f, 4f);

    public float HouseHealth { get; set; } = 1000f;

    public bool Hero { get; set; } = true;

    public Vector3 HeroPosition { get; set; } = new(0f, 0f, -6f);

    public float HeroHealth { get; set; } = 1000f;

    /// <summary>Spawn points of the stage's spawners handler.</summary>
    public List<Vector3> SpawnPoints { get; } = [new(0f, 0f, 16f)];

    /// <summary>Kinds the stage can spawn (one blueprint each).</summary>
    public List<ZombieTemplate> Zombies { get; } = [new()];

    /// <summary>The stage's waves; none makes a stage without a wave.</summary>
    public Wave? Wave { get; set; }

    /// <summary>No stage at all (the wave driver stays idle).</summary>
    public bool NoStage { get; set; }

    /// <summary>Fence positions under the constructions handler.</summary>
    public List<Vector3> Fences { get; } = [];

    public bool Boss { get; set; }

    public int BossHealth { get; set; } = 30;

    public List<EnemyType> EvacuationKinds { get; } = [];

    public float EvacuationDelay { get; set; } = 2f;

    /// <summary>Where the scene's camera stands and what it looks at (the house unless set).</summary>
    public Vector3 CameraPosition { get; set; } = new(0f, 14f, -12f);

    public Vector3? CameraLooksAt { get; set; }

    /// <summary>Half-size of the square navigation area around the origin.</summary>
    public float Extent { get; set; } = 30f;

    /// <summary>Preferences written before the level loads (a saved best result, survival mode, ...).</summary>
    public Action<PreferenceStore>? Preferences { get; set; }

    /// <summary>Give the level controller blueprints of the three pickups.</summary>
    public bool Pickups { get; set; }

    /// <summary>More objects, built inside the level's build before the navigation bake.</summary>
    public Action<Scene, SceneObject>? More { get; set; }
}

/// <summary>
/// A headless level scene: a system object with the injector and every level service, a navigation grid over a
/// ground plane, a house that blocks it, a hero stand-in, one stage with its spawners handler and spawn points,
/// optional fences and boss. Steps with a fixed frame time and a seed, and records the signals tests look at.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>Layer of the solid level geometry that the navigation bake cuts out.</summary>
    public const int BlockerLayer = 8;

    private LevelFixture(GameLoop loop, PlatformServices platform, LevelOptions options)
    {
        Loop = loop;
        Platform = platform;
        Options = options;
    }

    public GameLoop Loop { get; }

    public PlatformServices Platform { get; }

    public LevelOptions Options { get; }

    public Scene Scene => Loop.Scenes.Active!;

    public PreferenceStore Prefs => Platform.Preferences;

    public SignalLog Signals { get; private set; } = null!;

    public SignalBus Bus => ComponentInjector.Instance!.SignalBus;

    public GameController Game => Scene.FindComponent<GameController>()!;

    public WavesHandler Waves => Scene.FindComponent<WavesHandler>()!;

    public SpawnersHandler? Spawners => Scene.FindComponent<SpawnersHandler>();

    public House? House => Scene.FindComponent<House>();

    public PlayerController? Hero => Scene.FindComponent<PlayerController>();

    public ConstructableObjectsHandler Constructions => Scene.FindComponent<ConstructableObjectsHandler>()!;

    public TestBoss? Boss => Scene.FindComponent<TestBoss>(includeInactive: true);

    public double Time => Loop.Time.Time;

    /// <summary>Loads a level scene built from the options (configured by <paramref name="configure"/>) with the headless platform attached.</summary>
    public static LevelFixture Load(Action<LevelOptions>? configure = null)
    {
        var options = new LevelOptions();
        configure?.Invoke(options);
        ResetClassWideState();
        var loop = new GameLoop(options.Seed);
        var platform = PlatformServices.CreateHeadless(options.SettingsJson is null ? null : Settings.FromJson(options.SettingsJson, "test settings"));
        platform.Attach(loop);
        options.Preferences?.Invoke(platform.Preferences);
        var fixture = new LevelFixture(loop, platform, options);
        loop.Scenes.Add("boot", static _ => { });
        loop.Scenes.Add("menu", static _ => { });
        for (var i = 2; i <= options.BuildIndex; i++)
        {
            loop.Scenes.Add("level" + (i - 1), fixture.Build);
        }

        loop.Scenes.LoadImmediately(options.BuildIndex);
        fixture.Signals = new SignalLog(fixture.Bus);
        return fixture;
    }

    /// <summary>
    /// Pools, the injector, the deferred-call service and the ad provider are class-wide; every level starts without
    /// leftovers (the scene's ads service then makes a fresh provider of its own).
    /// </summary>
    public static void ResetClassWideState()
    {
        AdsSystem.UseProvider(null);
        Pool<Resource>.ForceClearAll();
        Pool<Jeton>.ForceClearAll();
        WaitSystem.instance = null;
        LaunchOptions.DevMode = false;
    }

    public void Tick(int frames = 1) => Loop.Run(frames, Frame);

    public void RunSeconds(float seconds) => Tick((int)MathF.Ceiling((seconds / Frame) - 1e-3f));

    /// <summary>Steps until the condition holds; false when it still does not after <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Tick();
        }

        return condition();
    }

    /// <summary>The start screen's tap: starts the waves and resumes the game.</summary>
    public void StartLevel() => Bus.Fire(new OnStartLevel());

    /// <summary>Lets the synchronized start and the progress save's deferred restore run (it pauses the level).</summary>
    public void Settle() => Tick(3);

    public List<Enemy> Zombies(bool activeOnly = true)
    {
        var all = Scene.FindComponents<Enemy>(includeInactive: !activeOnly);
        return activeOnly ? all.FindAll(static e => e.IsActive) : all;
    }

    /// <summary>Kills every living zombie with damage (drops and all).</summary>
    public int KillAll()
    {
        var killed = 0;
        foreach (var zombie in Zombies())
        {
            zombie.TakeDamage(zombie.Health);
            killed++;
        }

        return killed;
    }

    /// <summary>Steps, killing every zombie as soon as it is alive, until the condition holds.</summary>
    public bool RunKillingUntil(Func<bool> condition, float maxSeconds) => RunUntil(() =>
    {
        KillAll();
        return condition();
    }, maxSeconds);

    public static Wave WaveOf(params WaveStage[] stages)
    {
        var wave = new Wave();
        wave.subWave.AddRange(stages);
        return wave;
    }

    public Enemy? Nearest(Vector3 from)
    {
        Enemy? best = null;
        var bestDistance = float.MaxValue;
        foreach (var zombie in Zombies())
        {
            var d = Vector3.Distance(zombie.Transform.Position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = zombie;
            }
        }

        return best;
    }

    /// <summary>Places a zombie of the template as a spawner would (position, house point) and enables it at once, without a spawn point.</summary>
    public Enemy PlaceZombie(ZombieTemplate template, Vector3 position, float healthMultiplier = 1f)
    {
        var zombie = template.Blueprint().Create(Scene, position, Quaternion.Identity);
        zombie.SetupTargetPos(House?.Transform.Position ?? Options.HeroPosition);
        zombie.ReEnable(healthMultiplier);
        return zombie;
    }

    public void Dispose()
    {
        Platform.Dispose();
        ResetClassWideState();
    }

    private static FuncBlueprint<T> Pickup<T>(string name)
        where T : Component, new() => new(name, scene =>
        {
            var o = scene.CreateObject(name);
            o.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
            o.AddComponent(new RigidBody());
            o.AddComponent<T>();
            return o;
        });

    private void Build(Scene scene)
    {
        var o = Options;
        // The services every scene has, from the same list the game's scenes take them.
        var system = GameScenes.SystemObject(scene);
        var game = system.AddComponent<GameController>();
        var waves = system.AddComponent<WavesHandler>();
        waves._delay = o.EvacuationDelay;
        waves._enemieList.AddRange(o.EvacuationKinds);
        system.AddComponent<GameplaySaveSystem>();
        if (o.Pickups)
        {
            game._resourceBlueprint = Pickup<Resource>("Resource");
            game._jetonBlueprint = Pickup<Jeton>("Jeton");
            game._additionalHealthBlueprint = Pickup<AdditionalHealth>("AdditionalHealth");
        }

        var constructions = scene.CreateObject("Constructions", system);
        constructions.AddComponent<ConstructableObjectsHandler>();
        for (var i = 0; i < o.Fences.Count; i++)
        {
            var fence = scene.CreateObject("Fence" + i, constructions);
            fence.Transform.Position = o.Fences[i];
            fence.AddComponent(new BoxCollider { Size = new Vector3(2f, 1.2f, 0.3f), Center = new Vector3(0f, 0.6f, 0f) });
            fence.AddComponent(new ConstructableObject { Type = ConstructableObjectType.Fence, _objIndex = 100 + i });
        }

        var cameraObject = scene.CreateObject("Camera");
        cameraObject.Transform.Position = o.CameraPosition;
        cameraObject.Transform.LookAt(o.CameraLooksAt ?? o.HousePosition);
        cameraObject.AddComponent<Camera>();

        if (o.House)
        {
            var house = scene.CreateObject("House");
            house.Layer = BlockerLayer;
            house.Transform.Position = o.HousePosition;
            var collider = house.AddComponent(new BoxCollider { Size = o.HouseSize, Center = new Vector3(0f, o.HouseSize.Y * 0.5f, 0f) });
            var bar = scene.CreateObject("HealthBar", house);
            var visible = house.AddComponent(new IsVisible { _collider = collider });
            house.AddComponent(new House { _health = o.HouseHealth, _objIndex = 1, _healthBar = bar.AddComponent<HealthBar>(), _isVisible = visible, _collider = collider });
        }

        if (o.Hero)
        {
            var hero = scene.CreateObject("Hero");
            hero.Tag = "Player";
            hero.Transform.Position = o.HeroPosition;
            hero.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
            hero.AddComponent(new RigidBody { IsKinematic = true });
            hero.AddComponent(new PlayerController { _health = o.HeroHealth });
            hero.AddComponent<ResourcesController>();
        }

        if (!o.NoStage)
        {
            var handlerObject = scene.CreateObject("Spawners");
            var handler = handlerObject.AddComponent<SpawnersHandler>();
            foreach (var template in o.Zombies)
            {
                handler._enemiesBlueprints.Add(template.Blueprint());
            }

            for (var i = 0; i < o.SpawnPoints.Count; i++)
            {
                var point = scene.CreateObject("SpawnPoint" + i, handlerObject);
                point.Transform.Position = o.SpawnPoints[i];
                point.AddComponent<EnemySpawner>();
            }

            var target = scene.CreateObject("ZombiesTarget");
            target.Transform.Position = o.HousePosition;
            game._stagesInfo.Add(new StageInfo { SpawnersHandler = handler, WaveBasedLevel = true, Wave = o.Wave, TargetPos = target.Transform });
        }

        if (o.Boss)
        {
            var boss = scene.CreateObject("Boss");
            boss.Transform.Position = new Vector3(0f, 0f, 14f);
            boss.AddComponent(new CapsuleCollider { Radius = 1f, Height = 3f, Center = new Vector3(0f, 1.5f, 0f) });
            boss.AddComponent(new TestBoss { _health = o.BossHealth });
        }

        o.More?.Invoke(scene, system);

        // Last, so every collider above is registered when the grid is baked.
        var extent = o.Extent;
        scene.CreateObject("Navigation").AddComponent(new NavBaker
        {
            Settings = new NavBakeSettings
            {
                Min = new Vector3(-extent, 0f, -extent),
                Max = new Vector3(extent, 0f, extent),
                CellSize = 0.5f,
                AgentRadius = 0.4f,
                BlockerLayers = LayerMask.Of(BlockerLayer),
            },
        });
    }
}

/// <summary>Bakes the scene's navigation grid at its creation (after the colliders built before it have registered).</summary>
public sealed class NavBaker : Component
{
    public NavBakeSettings Settings { get; set; } = new();

    protected override void OnCreate() => Scene.GetSystem<NavigationSystem>().Bake(Settings);
}

/// <summary>A boss stand-in: it counts as alive once activated and, at zero health, dies as a boss does (kill counted, defeat announced).</summary>
public sealed partial class TestBoss : BossBase
{
    [In]
    private GameController _gameController = null!;

    public int Activations { get; private set; }

    public override void Activate()
    {
        Activations++;
        Died = false;
        _gameController.EnemiesCount += 1;
    }

    public override void TakeDamage(int value)
    {
        if (Died || Activations == 0 || _health <= 0)
        {
            return;
        }

        _health -= value;
        if (_health > 0)
        {
            return;
        }

        Died = true;
        _gameController.EnemiesCount -= 1;
        _gameController.EnemiesKilled += 1;
        _signalBus.Fire(new BossDefeated());
    }
}

/// <summary>A hero's weapon stand-in: every few frames it damages the nearest living zombie (or the boss) within range.</summary>
public sealed class AutoShooter : Component
{
    public int EveryFrames { get; set; } = 10;

    public int Damage { get; set; } = 5;

    public float Range { get; set; } = 40f;

    public int Shots { get; private set; }

    private int _frame;

    protected override void OnUpdate()
    {
        if (++_frame % EveryFrames != 0)
        {
            return;
        }

        var from = Transform.Position;
        IEnemy? best = null;
        var bestDistance = Range;
        foreach (var zombie in Scene.FindComponents<Enemy>())
        {
            var d = Vector3.Distance(zombie.Transform.Position, from);
            if (zombie.IsActive && d < bestDistance)
            {
                best = zombie;
                bestDistance = d;
            }
        }

        if (best is null && Scene.FindComponent<BossBase>() is { Died: false } boss)
        {
            best = boss;
        }

        if (best is not null)
        {
            Shots++;
            best.TakeDamage(Damage);
        }
    }
}
