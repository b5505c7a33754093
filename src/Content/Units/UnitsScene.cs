/*
 * Assembles a demonstration level and then keeps it busy. Build lays out light, camera and ground,
 * puts the game's services on one system object, adds the units and the hero, and bakes the
 * navigation area. It hands the zombie blueprints and the defence point to UnitsShowcase, which
 * takes over at run time: once started it fires the signals that grant the buffs and request the
 * soldiers, then its update feeds in zombies up to a fixed cap.
 */
using System.Numerics;
using Holdout.Content.Blueprints;
using Holdout.Content.Hero;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Rendering;
using Template.Scripts.DI;
using Template.Scripts.Utils;

namespace Holdout.Content.Units;

/// <summary>
/// A look at the buffs and the soldiers: the hero stands still with every buff won, four soldiers patrol and
/// shoot, and zombies keep coming from the far side, burning, freezing, poisoned, bleeding and struck by lightning.
/// </summary>
public static class UnitsScene
{
    public const int Soldiers = 4;
    public const int ZombiesAlive = 14;

    private static readonly Color Grass = new(0.42f, 0.56f, 0.33f);

    public static void Build(Scene scene) => Build(scene, GameContent.Shipped);

    public static void Build(Scene scene, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var lighting = LookScenes.Fog(scene, new Color(0.62f, 0.74f, 0.86f), 40f, 90f);
        lighting.AmbientColor = new Color(0.5f, 0.52f, 0.6f);
        lighting.LightDirection = new Vector3(-0.4f, -1f, 0.45f);
        lighting.LightColor = new Color(1f, 0.95f, 0.86f);
        var camera = LookScenes.Camera(scene, new Vector3(0f, 13f, -7f), 42f, 55f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 7f));
        LookScenes.Ground(scene, new Vector3(80f, 1f, 80f), Grass);

        var system = scene.CreateObject("System");
        system.AddComponent<ComponentInjector>();
        system.AddComponent<WaitSystem>();
        system.AddComponent<OtherUtils>();
        system.AddComponent<SceneProgression>();
        var game = system.AddComponent<GameController>();
        scene.CreateObject("Constructions", system).AddComponent<ConstructableObjectsHandler>();
        var target = scene.CreateObject("DefencePoint", new Vector3(0f, 0f, 0f));
        // The stage and the showcase share this one transform, so moving the defence point moves
        // the target of both.
        game._stagesInfo.Add(new StageInfo { WaveBasedLevel = true, TargetPos = target.Transform });
        LevelUnits.Build(scene, system, content, game);
        HeroContent.BuildEffects(scene, system, Vector3.Zero);
        HeroContent.BuildHero(scene, new Vector3(0f, 0f, 5f), null, 1e7f);

        var kinds = new List<EnemyBlueprint>();
        // The order here is the order in which the showcase cycles through the kinds.
        foreach (var type in new[] { EnemyType.SlowZombie, EnemyType.FastZombie, EnemyType.FatZombie, EnemyType.TYPE2SlowZombie })
        {
            kinds.Add(ZombieBlueprints.For(content.Zombies[type]));
        }

        // Both fields are filled before the component is attached, so its callbacks find them set.
        system.AddComponent(new UnitsShowcase { _zombies = kinds, _defencePoint = target.Transform });
        // The baked square reaches 30 units each way from the origin, which covers the spawn strip
        // at z 16 to 20, the hero at z 5 and the soldiers' spot. Widen it if any of these moves
        // beyond that.
        scene.GetSystem<NavigationSystem>().Bake(new NavBakeSettings { Min = new Vector3(-30f, 0f, -30f), Max = new Vector3(30f, 0f, 30f) });

        var title = scene.CreateObject("Title").AddComponent<ScreenText>();
        title.Text = "Soldiers and buffs";
        title.Position = new Vector2(540f, 60f);
        title.Size = 60f;
        title.Alignment = TextAlignment.Center;
        title.Bold = true;
    }
}

/// <summary>Wins every buff, recruits the soldiers and keeps a stream of zombies coming at them.</summary>
public sealed class UnitsShowcase : InjectedComponent
{
    public const float SpawnEvery = 0.8f;

    // Tough enough to live through a few ticks, so every debuff shows.
    public const float HealthMultiplier = 8f;

    internal List<EnemyBlueprint> _zombies = [];

    internal Transform? _defencePoint;

    private readonly List<Enemy> _alive = [];
    /// <summary>
    /// Starts at zero, so the first update already spawns a zombie.
    /// </summary>
    private float _untilSpawn;
    private int _spawned;

    public override void OnSyncAfterStart()
    {
        // Walks the enum itself, so a newly added buff type joins the show without a change here.
        foreach (var type in Enum.GetValues<BuffTypes>())
        {
            _signalBus.Fire(new AcquireBuff(new UpgradeConfig { BuffType = type }));
        }

        _signalBus.Fire(new CreateSoldiers(UnitsScene.Soldiers, AIType.Soldier, new Vector3(-1.5f, 0f, -2f)));
    }

    protected override void OnUpdate()
    {
        _untilSpawn -= Time.DeltaTime;
        // The empty-list test also keeps the modulo below from dividing by zero.
        if (_untilSpawn > 0f || _zombies.Count == 0)
        {
            return;
        }

        // Reset before the cap is checked, so a full field is looked at again after 0.8 seconds,
        // not each frame. Time overshot is dropped: a two-second frame brings one zombie, not two.
        _untilSpawn = SpawnEvery;
        // An inactive zombie counts as gone just like a destroyed one, and so frees its place
        // under the cap.
        _alive.RemoveAll(static z => z.IsDestroyed || !z.IsActive);
        if (_alive.Count >= UnitsScene.ZombiesAlive)
        {
            return;
        }

        // The counter advances only on a real spawn, so kinds keep strict turns: with four kinds,
        // the fifth zombie is the first kind again.
        var kind = _zombies[_spawned++ % _zombies.Count];
        var at = new Vector3(Random.Range(-9f, 9f), 0f, Random.Range(16f, 20f));
        var zombie = kind.Create(Scene, at, Quaternion.Identity);
        // Without a defence point the target is the origin, where this scene puts the point
        // anyway.
        zombie.SetupTargetPos(_defencePoint?.Position ?? Vector3.Zero);
        zombie.ReEnable(HealthMultiplier);
        _alive.Add(zombie);
    }
}
