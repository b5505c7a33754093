/*
 * Plays the game's real scene list without a device and checks the scene flow, the wiring of the
 * first level, the zombies' fight and the zombie blueprints. Run builds a loop and its platform,
 * loads a start scene and advances by fixed frames; a test then taps or clicks, lets time pass and
 * reads the active scene. The blueprint test needs no Run and creates its zombie in an empty
 * scene. Class-wide state is reset when a Run starts and again when it is disposed, so two runs
 * must not overlap.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Blueprints;
using Holdout.Content.Scenes;
using Holdout.Content.Visuals;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Engine.Platform;
using Holdout.Engine.Rendering;
using Holdout.Engine.Storage;
using Holdout.Engine.UI;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Content;

public sealed class GameScenesTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Loaded once and read by every test. Expected values mostly come from here rather than from
    /// literals, so they move along when the shipped content is tuned.
    /// </summary>
    private static readonly GameContent Content = GameContent.Load(GameContent.FindShippedFolder());

    /// <summary>A run of the game's real build list on the headless platform, stepped with a fixed frame time.</summary>
    private sealed class Run : IDisposable
    {
        /// <summary>
        /// Two runs given the same store behave as two launches on one device. With null each run
        /// starts on a fresh in-memory store, as on a first launch.
        /// </summary>
        public Run(int start, PreferenceStore? prefs = null)
        {
            LevelFixture.ResetClassWideState();
            Loop = new GameLoop(9);
            // The platform and its recorders share this one clock, so they agree on the time.
            var clock = new TestClock();
            Platform = new PlatformServices
            {
                Settings = Settings.BuiltIn(),
                Preferences = prefs ?? PreferenceStore.InMemory(),
                Clock = clock,
                Ads = new HeadlessAdMediation(),
                EventReporter = new RecordingEventReporter(clock),
                ProductAnalytics = new RecordingProductAnalytics(clock),
                InstallAttribution = new RecordingInstallAttribution(),
                SocialPlatform = new RecordingSocialPlatform(),
                Notifications = LocalNotifications.InMemory(),
                Haptics = new RecordingHaptics(),
                Browser = new HeadlessBrowser(),
                Reachability = new HeadlessReachability(),
            };

            Platform.Attach(Loop);
            GameScenes.AddBuildList(Loop.Scenes, Content);
            // The load comes last because it picks the scene by its index in the list added just
            // above.
            Loop.Scenes.LoadImmediately(start);
        }

        public GameLoop Loop { get; }

        public PlatformServices Platform { get; }

        /// <summary>
        /// Looked up on each access, so it follows a scene change, while a copy kept in a local
        /// goes on pointing at the scene it was taken from.
        /// </summary>
        public Scene Scene => Loop.Scenes.Active!;

        public void Seconds(float seconds)
        {
            // Part frames round up: 0.02 s takes two ticks, at t = 0 and t = 0.0167. Zero or less
            // takes none.
            for (var t = 0f; t < seconds; t += Frame)
            {
                Loop.Tick(Frame);
            }
        }

        public void Tap()
        {
            // Press and release get a tick each, so the loop sees the pointer down for one whole
            // frame before it goes up.
            Loop.Input.SetPointer(new Vector2(270f, 480f), true);
            Loop.Tick(Frame);
            Loop.Input.SetPointer(new Vector2(270f, 480f), false);
            Loop.Tick(Frame);
        }

        public void Dispose()
        {
            Platform.Detach();
            LevelFixture.ResetClassWideState();
        }
    }

    [Fact]
    public void TheBuildListIsBootMenuThenOneLevelPerStage()
    {
        // The exact order matters because scenes are loaded and compared by build index, through
        // constants such as GameScenes.Boot and GameScenes.FirstLevel.
        var names = GameScenes.BuildList(Content).Select(s => s.Name).ToList();

        Assert.Equal(["boot", "menu", "level1"], names);
        var loop = new GameLoop(1);
        // With a scene already in the list, the build list's own entries could no longer start at
        // index 0, so adding it has to throw.
        loop.Scenes.Add("other", static _ => { });
        Assert.Throws<InvalidOperationException>(() => GameScenes.AddBuildList(loop.Scenes, Content));
    }

    [Fact]
    public void BootAsksForConsentOnceOpensTheFirstLevelThenTheMenuOnLaterLaunches()
    {
        // Both runs use this store; the consent given in the first is what lets the second go past
        // the question.
        var prefs = PreferenceStore.InMemory();
        using (var first = new Run(GameScenes.Boot, prefs))
        {
            first.Seconds(0.2f);
            var consent = first.Scene.FindComponent<GDPRCanvas>()!;
            Assert.True(consent.IsShown);
            // Boot has to stay the active scene for as long as the question is open.
            Assert.Equal(GameScenes.Boot, first.Scene.BuildIndex);

            Assert.True(first.Scene.FindObject("Consent")!.FindDescendant("Accept")!.GetComponent<UiButton>()!.Click());
            first.Seconds(0.5f);
            Assert.Equal(GameScenes.FirstLevel, first.Scene.BuildIndex);
        }

        // Created only after the first run's block has disposed it, because each run attaches a
        // platform and resets class-wide state.
        using var second = new Run(GameScenes.Boot, prefs);
        second.Seconds(0.2f);
        Assert.Equal(GameScenes.MainMenu, second.Scene.BuildIndex);

        // The first menu visit of the day opens on the daily reward; the stages load once it is claimed.
        Assert.True(second.Scene.FindDescendantButton("Claim").Click());
        second.Seconds(0.4f);
        Assert.True(second.Scene.FindDescendantButton("Play").Click());
        second.Seconds(0.1f);
        Assert.Equal(GameScenes.FirstLevel, second.Scene.BuildIndex);
    }

    [Fact]
    public void TheLevelIsWiredAndItsFirstTapSendsZombiesFromTheSpawnPointsAtTheHouse()
    {
        using var run = new Run(GameScenes.FirstLevel);
        var layout = Content.Levels[0];
        run.Seconds(0.2f);
        var scene = run.Scene;

        var game = scene.FindComponent<GameController>()!;
        var stage = game.ReturnCurrentStageInfo();
        Assert.Equal(layout.Stages[0].Spawners.Count, stage.SpawnersHandler!.EnemySpawners.Count);
        // Each of the 32 enemy numbers must yield an enemy from the handler, whether or not this
        // stage's wave uses it.
        Assert.All(Enumerable.Range(0, 32), i => Assert.NotNull(stage.SpawnersHandler.ReturnEnemyByType((EnemyType)i)));
        Assert.Equal(layout.Stages[0].Wave.Count, stage.Wave!.subWave.Count);
        Assert.NotNull(scene.FindComponent<WavesHandler>());
        Assert.NotNull(scene.FindComponent<GameplaySaveSystem>());
        Assert.NotNull(scene.FindComponent<House>());
        Assert.True(game.IsOnPause, "the level waits for the start screen");

        // The follow camera took the level's offset and pitch.
        var follow = scene.FindComponent<FollowCamera>()!;
        Assert.Equal(layout.Camera.Offset, follow.Offset);
        // Read before the first tap, while the hero still stands on the spawn point, so the sum is
        // exact.
        Assert.Equal(layout.HeroSpawn + layout.Camera.Offset, follow.Transform.Position);

        run.Tap();
        Assert.False(game.IsOnPause);
        // Long enough for the first zombies to be out and running; the checks below need at least
        // one active.
        run.Seconds(6f);

        // Three closing sub-waves make three waves, and the boss fight a fourth.
        Assert.Equal("1/4", scene.FindObject("WaveCounter")!.FindChild("Wave")!.GetComponent<UiText>()!.Text);

        var zombies = scene.FindComponents<Enemy>().FindAll(z => z.IsActive);
        Assert.NotEmpty(zombies);
        var house = layout.House.Position;
        foreach (var zombie in zombies)
        {
            Assert.IsType<SlowZombie>(zombie);
            Assert.NotNull(zombie.GetComponent<FigureRig>());
            var agent = zombie.GetComponent<NavAgent>()!;
            Assert.True(agent.HasPath, $"{zombie.Name} has no path");
            // While the fence line stands a fence panel is the target (the one nearest when last chosen), else the house.
            var fences = scene.FindComponent<ConstructableObjectsHandler>()!.ReturnConstructableObjects().FindAll(f => f.Type == ConstructableObjectType.Fence);
            // The panel is looked up from the agent's destination, not from the zombie, since
            // another panel may have become nearest while it walked. The destination must then lie
            // within 0.5 of that panel: 0.3 away passes, a point between two distant panels fails.
            var target = fences.Count > 0 ? fences.MinBy(f => MathUtil.FlatDistance(f.Position, agent.Destination))!.Position : house;
            Assert.InRange(MathUtil.FlatDistance(agent.Destination, target), 0f, 0.5f);
            Assert.True(MathUtil.FlatDistance(zombie.Transform.Position, house) < 31f, "zombies walk in from the spawn points");
            Assert.Equal(ZombieAnimator.RunState, zombie.GetComponent<AnimationController>()!.CurrentStateName());
        }
    }

    [Fact]
    public void ZombiesReachTheHouseStrikeItAndDieLyingDown()
    {
        using var run = new Run(GameScenes.FirstLevel);
        run.Seconds(0.2f);

        // The fence line down, so the zombies make for the house itself.
        foreach (var construction in run.Scene.FindComponent<ConstructableObjectsHandler>()!.ReturnConstructableObjects())
        {
            // Damage equal to the maximum health brings a construction down whatever health it has
            // left. This is done before the tap, so no zombie picks a panel first.
            construction.TakeDamage(construction.MaxHealth);
        }

        run.Tap();
        var house = run.Scene.FindComponent<House>()!;
        var full = house.Health;
        // Stops on the tick in which the house first loses health. The cap of 60 * 40 = 2400 ticks
        // is 40 s of game time, so a zombie that gets stuck ends in the message below and not in
        // an endless loop.
        for (var i = 0; i < 60 * 40 && house.Health >= full; i++)
        {
            run.Loop.Tick(Frame);
        }

        Assert.True(house.Health < full, "no zombie struck the house within 40 s");
        // Takes the first active zombie, which need not be the one that struck. Damage equal to
        // its remaining health kills it.
        var striker = run.Scene.FindComponents<Enemy>().Find(z => z.IsActive)!;
        striker.TakeDamage(striker.Health);
        // The extra 0.2 s lets the death animation run out before the pose is measured.
        run.Seconds(ZombieAnimator.DeathSeconds + 0.2f);
        var animator = striker.GetComponent<AnimationController>()!;
        // Only the prefix is compared, so any state whose name begins this way will do.
        Assert.StartsWith("Death ", animator.CurrentStateName());
        // A reach layer with weight left would still be blended over the death pose.
        Assert.Equal(0f, animator.GetLayerWeight(ZombieAnimator.ReachLayer));
        // The joint's height proves that the figure really lies down, which the state name alone
        // would not.
        var head = striker.GetComponent<FigureRig>()![Joint.Head].Position;
        Assert.True(head.Y < 0.8f, $"the dead zombie's head is {head.Y} m up");
    }

    [Theory]
    [InlineData(EnemyType.SlowZombie, typeof(SlowZombie))]
    [InlineData(EnemyType.TYPE3FatZombie, typeof(FatZombie))]
    [InlineData(EnemyType.TYPE4CollosalZombie, typeof(CollosalZombie))]
    [InlineData(EnemyType.TYPE2ClimbZombie, typeof(ClimbZombie))]
    [InlineData(EnemyType.ThrowerZombie, typeof(ThrowerZombie))]
    public void AZombieBlueprintBuildsItsKindWithItsAuthoredValues(EnemyType type, Type behaviour)
    {
        var kind = Content.Zombies[type];
        // The loop is never ticked, so the values compared are those the blueprint leaves right
        // after Create.
        var loop = new GameLoop(2);
        var scene = loop.Scenes.CreateEmpty();
        var zombie = ZombieBlueprints.For(kind).Create(scene, new Vector3(1f, 0f, 2f));

        Assert.IsType(behaviour, zombie);
        Assert.Equal(type, zombie.EnemyType);
        Assert.Equal(kind.Health, zombie.Health);
        Assert.Equal(kind.Speed, zombie.GetComponent<NavAgent>()!.Speed);
        Assert.NotNull(zombie.GetComponent<CapsuleCollider>());
        Assert.NotNull(zombie.GetComponent<RigidBody>());
        // Demands the same instance, not an equal one: the graph for a kind is shared, and
        // building one per zombie would fail here.
        Assert.Same(ZombieAnimator.For(kind), zombie.GetComponent<AnimationController>()!.Graph);
        // Inactive objects are searched too, so the bar counts even while it is hidden.
        Assert.NotNull(zombie.GetComponentInChildren<HealthBar>(includeInactive: true));
        Assert.Equal(ZombieBlueprints.Tag, zombie.SceneObject.Tag);
    }
}

internal static class SceneLookups
{
    /// <summary>
    /// Takes the first match in root order. A root whose object of that name has no UiButton is
    /// passed over. A miss throws with the button and scene named, so callers can click without a
    /// null check.
    /// </summary>
    public static UiButton FindDescendantButton(this Scene scene, string name)
    {
        foreach (var root in scene.Roots)
        {
            if (root.FindDescendant(name)?.GetComponent<UiButton>() is { } button)
            {
                return button;
            }
        }

        throw new InvalidOperationException($"No button '{name}' in scene '{scene.Name}'.");
    }
}
