/*
 * Turns content and a layout into a level scene, wiring components by setting their fields as it
 * goes. Build makes the system object and its services first, then the surroundings, and uses the
 * handles from those to dress the house, place the hero and fill the stages. Screens, spend
 * points, support and the finale come last and hang on the same system object. The order matters:
 * later steps take the game, the house position or the environment's stages as input. ToWave,
 * DressHouse and BuildStartScreen each make one piece for Build.
 */
using System.Numerics;
using Holdout.Content.Blueprints;
using Holdout.Content.Data;
using Holdout.Content.Levels;
using Holdout.Content.Pickups;
using Holdout.Content.Visuals;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Template.Scripts.DI;
using Template.Scripts.Utils;

namespace Holdout.Content.Scenes;

/// <summary>What a built level scene holds, for tests, tools and later assembly steps.</summary>
public sealed record LevelSceneHandles(
    LevelHandles Environment,
    GameController Game,
    WavesHandler Waves,
    House House,
    PlayerController Hero,
    IReadOnlyList<SpawnersHandler> Spawners,
    StartMenu StartMenu);

/// <summary>
/// Assembles a level scene from content: the system object with the composition root and every service the
/// level's components ask for, the surroundings, the house, the hero stand-in, each stage's spawners with the
/// zombie blueprints, the follow camera, the start screen and a wave counter.
/// </summary>
public static class LevelScene
{
    public const float HeroHealth = 100f;

    /// <summary>
    /// Only the layout depends on the stage index; the stage descriptions given to the game cover
    /// all of content.Stages in either overload.
    /// </summary>
    public static LevelSceneHandles Build(Scene scene, GameContent content, int stage) => Build(scene, content, content.Levels[stage]);

    /// <summary>Assembles a level from <paramref name="layout"/> (a stage's own, or one changed for looking at it).</summary>
    public static LevelSceneHandles Build(Scene scene, GameContent content, LevelLayout layout)
    {
        // This object carries the services added below and is passed to the later builders, so it
        // has to exist before them.
        var system = GameScenes.SystemObject(scene, content);
        var game = system.AddComponent<GameController>();
        PickupContent.AssignBlueprints(game);
        // The layout's reach includes the hero's body, so the body radius is taken off: a reach of
        // 1.5 with a body of 0.4 leaves 1.1. Keep the reach larger than the body radius, or the
        // result turns negative.
        game._pickupTouchRadius = layout.Pickups.Reach - Hero.HeroContent.BodyRadius;
        game._defaultCameraData = new CameraData(layout.Camera.Offset, layout.Camera.XRotation, layout.Camera.Fov);
        foreach (var s in content.Stages)
        {
            game._stageDataConfigs.Add(new StageDataConfig { StageName = s.Name, StageDescription = s.Description, StageImage = new Sprite(s.Picture) });
        }

        var waves = system.AddComponent<WavesHandler>();
        // The entries are added to the handler's own list, so later changes to that list do not
        // alter the layout's.
        waves._enemieList.AddRange(layout.Evacuation.Enemies);
        waves._delay = layout.Evacuation.Delay;
        system.AddComponent<GameplaySaveSystem>();
        Units.LevelUnits.Build(scene, system, content, game);
        scene.CreateObject("Constructions", system).AddComponent<ConstructableObjectsHandler>();

        var environment = LevelEnvironment.Build(scene, layout);
        var cameraObject = environment.Camera.SceneObject;
        // Both camera components go on the object that already holds the environment's camera, so
        // no second camera is made here.
        cameraObject.AddComponent<FollowCamera>();
        cameraObject.AddComponent<CameraHandler>();

        // The house is dressed before the hero is added because the hero's setup needs the house
        // position.
        var house = DressHouse(environment.House, layout.House);
        LevelConstructions.Build(scene, system, layout, game);
        var hero = Hero.HeroContent.AddToLevel(scene, system, layout.HeroSpawn, house.Transform.Position);
        // Reuses the hero's ResourcesController when there is one and adds it otherwise, so the
        // store has a component to go to and no duplicate appears.
        PickupContent.EquipStore(hero.GetComponent<ResourcesController>() ?? hero.SceneObject.AddComponent<ResourcesController>());
        // Made once outside the loop; the handlers of all stages are filled from this same result.
        var blueprints = ZombieBlueprints.All(content.Zombies);
        var spawners = new List<SpawnersHandler>();
        // One pass fills both the spawner list and the game's stage infos in the order of
        // environment.Stages. Keep the two additions together, or the handler at an index would no
        // longer belong to the stage at that index.
        foreach (var stageHandles in environment.Stages)
        {
            var handler = stageHandles.Root.AddComponent<SpawnersHandler>();
            handler._enemiesBlueprints.AddRange(blueprints);
            foreach (var point in stageHandles.SpawnPoints)
            {
                // The spawn points arrive as bare scene objects; this component makes them
                // spawners.
                point.AddComponent<EnemySpawner>();
            }

            spawners.Add(handler);
            game._stagesInfo.Add(new StageInfo
            {
                SpawnersHandler = handler,
                WaveBasedLevel = stageHandles.Layout.WaveBased,
                Wave = ToWave(stageHandles.Layout.Wave),
                TargetPos = stageHandles.Target.Transform,
            });
        }

        var start = BuildStartScreen(scene);
        ResourceCounters.Build(scene);
        LevelHud.Build(scene, system);
        LevelSpendPoints.Build(scene, system, layout.SpendPoints, content.Cards);
        Units.GunshipContent.Build(scene, system, layout.Support.Gunship);
        Offers.OfferContent.Build(scene, system, layout.Support.Offers, content.Cards.ToConfigs());
        LevelFinale.Build(scene, system, content, layout);
        LevelClimbers.Build(scene, system, content, layout);
        return new LevelSceneHandles(environment, game, waves, house, hero, spawners, start);
    }

    /// <summary>The authored sub-waves as the wave driver's records.</summary>
    public static Wave ToWave(IReadOnlyList<WaveStageData> stages)
    {
        // Keeps the order of the authored list, and an empty list adds no sub-waves. Fields are
        // copied one by one, so a new field in WaveStageData reaches the wave driver only if it is
        // also added here.
        var wave = new Wave();
        foreach (var s in stages)
        {
            wave.subWave.Add(new WaveStage
            {
                type = s.Type,
                count = s.Count,
                delay = s.Delay,
                nextSubwaveDelay = s.NextSubwaveDelay,
                waitBeforeAllZombiesDie = s.WaitBeforeAllZombiesDie,
                triggerHelicopterAdButton = s.TriggerHelicopterAdButton,
                triggerRandomUpgradeAdButton = s.TriggerRandomUpgradeAdButton,
                soldiersCount = s.SoldiersCount,
                delayBeforeButtonWillAppear = s.DelayBeforeButtonWillAppear,
            });
        }

        return wave;
    }

    private static House DressHouse(SceneObject houseObject, HouseLayout layout)
    {
        // Relies on LevelEnvironment having put a BoxCollider on the house object; without one the
        // next line fails on null.
        var collider = houseObject.GetComponent<BoxCollider>()!;
        // Top of the box in the house's own space, where the health bar goes: a centre at y = 1.5
        // with a height of 3 gives 1.5 + 1.5 = 3.
        var top = collider.Center.Y + (collider.Size.Y * 0.5f);
        var bar = WorldBars.Add(houseObject, "house", top);
        var visible = houseObject.AddComponent(new IsVisible { _collider = collider });
        // The bar and the visibility check are created first because the house holds references to
        // them. House and IsVisible share the one collider.
        return houseObject.AddComponent(new House
        {
            _health = layout.Health,
            _objIndex = layout.ObjIndex,
            _healthBar = bar,
            _isVisible = visible,
            _collider = collider,
        });
    }

    /// <summary>The start screen: "Tap to start" low on the screen; the first tap anywhere starts the level.</summary>
    private static StartMenu BuildStartScreen(Scene scene)
    {
        // The menu component sits on this root and the text on a child, so the view can be
        // switched off while the component's own object stays active.
        var root = scene.CreateObject("StartMenu");
        var view = scene.CreateObject("StartScreen", root);
        var prompt = view.AddComponent<ScreenText>();
        prompt.Text = "Tap to start";
        prompt.Position = new Vector2(540f, 1320f);
        prompt.Size = 88f;
        prompt.Bold = true;
        prompt.Alignment = TextAlignment.Center;
        view.SetActive(false);
        return root.AddComponent(new StartMenu { _view = view });
    }
}
