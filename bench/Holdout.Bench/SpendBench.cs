/*
 * Times two things in a small headless level: frames in which the hero pays into a spend point,
 * and whole card deals fired as signals. Each case builds its own SpendLevel, whose constructor
 * loads the scene, runs three frames and looks up the components that the measurements drive. The
 * level relies on static state (the resource pool, the wait system and the injector's instance),
 * so one level must be disposed before the next is built. The using declarations inside the loops
 * take care of that.
 */
using System.Globalization;
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Loading;
using Holdout.Content.Pickups;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Template.Scripts.DI;
using Template.Scripts.Pools;
using Template.Scripts.Utils;

namespace Holdout.Bench;

/// <summary>
/// Spend points and cards: a frame of paying into a unit spend point with its bar and text (0 B per frame is the
/// goal), and one whole deal (request, distinct draw over the shipped pool, choice, panel away) against pool size.
/// </summary>
public sealed class SpendBench : IBenchSuite
{
    public string Name => "spend";

    public void Run(BenchContext context)
    {
        // A fixed price shows pairs already formatted; a growing one formats each new "paid/price" text once.
        foreach (var step in new[] { 0, 5 })
        {
            using var level = new SpendLevel(GameContent.Shipped.Cards, step);
            // Fills the store before timing, so the frames measured have resources to pay with.
            for (var i = 0; i < 5000; i++)
            {
                level.Store.AddResource();
            }

            // The hero starts at (0, 0, -6) and the point lies at (6, 0, 0), so the store is moved
            // onto it; half a second of frames then lets paying begin before the clock runs.
            level.Store.Transform.Position = level.Unit.Transform.Position;
            level.Loop.Run(30, 1f / 60f);
            var (us, bytes) = context.Measure($"frame paying into a unit spend point, price step {step} (bar, text, flying resource)", 600, () => level.Loop.Run(1, 1f / 60f), warmup: 300);
            // The sales count also covers the lead-in and warm-up frames, not just the 600 timed
            // ones.
            context.Note(string.Create(CultureInfo.InvariantCulture, $"  -> {us:F1} us, {bytes:F1} B per frame; {level.Unit.UpgradesCount} sales so far"));
        }

        foreach (var size in new[] { 3, 24, 200 })
        {
            var cards = new List<CardData>();
            for (var i = 0; i < size; i++)
            {
                // Cards differ only in id and title, so pool size is the one thing that varies
                // between the three cases.
                cards.Add(new CardData("c" + i, UpgradeType.Personal, UpgradePriority.Low, "star", "Card " + i, "", WeaponType.Pistol, new CardAmounts(Damage: 1)));
            }

            using var level = new SpendLevel(new CardCatalog(3, cards), 5);
            var controller = level.Choices;
            var (us, bytes) = context.Measure(
                $"deal and choice over a pool of {size} cards",
                300,
                () =>
                {
                    // No frame is ticked between request and choice, so the figure is the cost of
                    // the signal handlers alone.
                    level.Bus.Fire(new ShowChoiceUI(true, false));
                    level.Bus.Fire(new OnChose(string.Empty));
                },
                warmup: 20);
            // The queue count shows whether requests piled up instead of being closed by their
            // choice.
            context.Note(string.Create(CultureInfo.InvariantCulture, $"  -> {us:F2} us, {bytes:F1} B per deal; {controller.QueueCount} left queued"));
        }
    }

    private sealed class SpendLevel : IDisposable
    {
        private readonly PlatformServices _platform;

        public SpendLevel(CardCatalog cards, int priceStep)
        {
            // Pool and wait system are static and outlive a scene, so leftovers from an earlier
            // level or suite are dropped before this one is built.
            Pool<Resource>.ForceClearAll();
            WaitSystem.instance = null;
            Loop = new GameLoop(5);
            _platform = PlatformServices.CreateHeadless();
            _platform.Attach(Loop);
            // Two empty scenes take indexes 0 and 1, which puts the level at index 2, the one
            // loaded below.
            Loop.Scenes.Add("boot", static _ => { });
            Loop.Scenes.Add("menu", static _ => { });
            Loop.Scenes.Add("level", scene =>
            {
                var system = scene.CreateObject("System");
                system.AddComponent<ComponentInjector>();
                system.AddComponent<WaitSystem>();
                system.AddComponent<SceneProgression>();
                PickupContent.AssignBlueprints(system.AddComponent<GameController>());
                var hero = scene.CreateObject("Hero", new Vector3(0f, 0f, -6f));
                hero.Tag = "Player";
                hero.AddComponent(new Holdout.Engine.Physics.CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
                hero.AddComponent(new Holdout.Engine.Physics.RigidBody { IsKinematic = true });
                hero.AddComponent<PlayerController>();
                PickupContent.EquipStore(hero.AddComponent<ResourcesController>());
                var layout = new SpendPointsLayout([new SpendPointLayout("Soldiers", SpendPointKind.Unit, AIType.Soldier, new Vector3(6f, 0f, 0f), 2.4f, 40, priceStep, [])], []);
                LevelSpendPoints.Build(scene, system, layout, cards);
            });
            Loop.Scenes.LoadImmediately(2);
            Loop.Run(3, 1f / 60f);
            var scene = Loop.Scenes.Active!;
            Store = scene.FindComponent<ResourcesController>()!;
            Unit = scene.FindComponent<ResourceTaker>()!;
            Choices = scene.FindComponent<ChoiceController>()!;
        }

        public GameLoop Loop { get; }

        public ResourcesController Store { get; }

        public ResourceTaker Unit { get; }

        public ChoiceController Choices { get; }

        /// <summary>
        /// Looked up through the static injector at each use, so it belongs to the current level
        /// and is valid only once the scene has loaded.
        /// </summary>
        public Template.Scripts.Signal.SignalBus Bus => ComponentInjector.Instance!.SignalBus;

        public void Dispose()
        {
            _platform.Dispose();
            // Clears the pool again, so that no resource of this level is handed out in the next
            // one.
            Pool<Resource>.ForceClearAll();
        }
    }
}
