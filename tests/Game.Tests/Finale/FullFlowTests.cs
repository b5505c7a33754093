/*
 * Plays the shipped first level from start to menu at a fixed step, once to a win and once to a
 * loss. Run sets up the platform services, the scenes and the autopilot, and PlayUntilMenu ticks
 * the loop while a callback watches the scene each frame. Note collects the milestones in the
 * order they are first seen. Afterwards the tests compare those milestones, the stored preferences
 * and the reported events. Static state is reset both before a run and after a test.
 */
using System.Text.Json;
using Holdout.Content;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Engine.Storage;
using Holdout.Game.Tests.Fixtures;
using Template.Scripts.Ads;
using Template.Scripts.UI.WinLose;

namespace Holdout.Game.Tests.Finale;

/// <summary>Whole levels of the shipped game played headless by the autopilot, from the start screen to the finish screen.</summary>
public sealed class FullFlowTests : IDisposable
{
    /// <summary>
    /// Simulated time, not real time: 900 s of play are about 54,000 ticks.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each starts with an empty folder
    /// and no saved progress.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("holdout-finale-").FullName;

    /// <summary>
    /// Restores the static switches so that later tests do not inherit autoplay or a provider. The
    /// test's own Run has been disposed by then, so the folder is deleted after its platform has
    /// shut down.
    /// </summary>
    public void Dispose()
    {
        LaunchOptions.Autoplay = false;
        AdsSystem.UseProvider(null);
        LevelFixture.ResetClassWideState();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>The game's build list on a headless platform whose preferences and analytics go to files in a fresh data folder.</summary>
    private sealed class Run : IDisposable
    {
        public Run(string data, GameContent content, ulong seed, EndScreenChoice choice)
        {
            // Static state is cleared before the loop exists, and autoplay is switched on before
            // the scene is loaded, so the level starts out under both.
            LevelFixture.ResetClassWideState();
            AdsSystem.UseProvider(null);
            LaunchOptions.Autoplay = true;
            Loop = new GameLoop(seed);
            var clock = new TestClock();
            // The reporter writes to this same path, which is how Reported can read the events
            // back.
            Events = Path.Combine(data, JsonLinesEventReporter.FileName);
            Platform = new PlatformServices
            {
                DataFolder = data,
                Settings = Settings.BuiltIn(),
                Preferences = PreferenceStore.Open(data),
                Clock = clock,
                Ads = new HeadlessAdMediation(),
                EventReporter = new JsonLinesEventReporter(Events, clock, true),
                ProductAnalytics = new JsonLinesProductAnalytics(Path.Combine(data, JsonLinesProductAnalytics.FileName), clock, true),
                InstallAttribution = new RecordingInstallAttribution(),
                SocialPlatform = new RecordingSocialPlatform(),
                Notifications = LocalNotifications.InMemory(),
                Haptics = new RecordingHaptics(),
                Browser = new HeadlessBrowser(),
                Reachability = new HeadlessReachability(),
            };
            // The services are attached before the first scene loads, so its objects start with
            // this platform.
            Platform.Attach(Loop);
            GameScenes.AddBuildList(Loop.Scenes, content);

            // A later stage in the build, so that winning this one has something to unlock.
            Loop.Scenes.Add("next stage", static _ => { });
            Loop.Scenes.LoadImmediately(GameScenes.FirstLevel);
            // One tick lets the level start up before the pilot is fetched; its choice decides how
            // the revive offer will be answered.
            Loop.Tick(Frame);
            Scene.FindComponent<EndScreenPilot>()!.Choice = choice;
        }

        public GameLoop Loop { get; }

        public PlatformServices Platform { get; }

        public string Events { get; }

        /// <summary>
        /// Looked up on each use, because the active scene changes when the level is left.
        /// </summary>
        public Scene Scene => Loop.Scenes.Active!;

        public PreferenceStore Prefs => Platform.Preferences;

        /// <summary>Steps until the level has been left for the menu; false if that has not happened after <paramref name="maxSeconds"/>.</summary>
        public bool PlayUntilMenu(float maxSeconds, Action<Scene>? eachFrame = null)
        {
            for (var t = 0f; t < maxSeconds; t += Frame)
            {
                // Checked before the callback, so callers are never handed the menu scene.
                if (Scene.BuildIndex == GameScenes.MainMenu)
                {
                    return true;
                }

                eachFrame?.Invoke(Scene);
                Loop.Tick(Frame);
            }

            // Catches a change of scene made by the very last tick.
            return Scene.BuildIndex == GameScenes.MainMenu;
        }

        /// <summary>The reported events in order, as "name result" ("level_finish win").</summary>
        public List<string> Reported() =>
        [
            .. File.ReadAllLines(Events).Select(line =>
            {
                var root = JsonDocument.Parse(line).RootElement;
                var name = root.GetProperty("name").GetString()!;
                // An event without a result parameter is listed by its bare name, so "level_start"
                // stands alone while a finish becomes "level_finish win".
                return root.TryGetProperty("parameters", out var p) && p.TryGetProperty("result", out var r) ? name + " " + r : name;
            }),
        ];

        public void Dispose() => Platform.Dispose();
    }

    [Fact]
    public void Autopilot_wins_the_first_level_boards_the_helicopter_and_the_unlock_best_wave_and_money_are_kept()
    {
        // The fixed seed makes the playthrough repeatable. Changing it changes the wave of events
        // that the stages and payouts come from.
        using var run = new Run(_data, GameContent.Shipped, 3, EndScreenChoice.Revive);
        var stages = new List<string>();
        Finish? finish = null;
        string? doubled = null;
        Assert.True(run.PlayUntilMenu(900f, scene =>
        {
            Note(stages, scene);
            // Taken on the first frame that shows the screen, before the doubling video can change
            // the amounts.
            if (finish is null && scene.FindComponent<FinishView>() is { IsShown: true } view)
            {
                finish = new Finish(view.Payout, view._wave!.Text);
            }

            if (scene.FindComponent<FinishView>() is { WatchedAd: true } watched)
            {
                // Overwritten on every frame after the video, so the last text shown is the one
                // kept.
                doubled = watched._earned!.Text;
            }
        }), $"stages seen: {string.Join(", ", stages)}");

        // Note tests "finish screen" before "won", so this order also proves that the win came at
        // least one frame before the screen.
        Assert.Equal(["boss out", "helicopter called", "helicopter landed", "hero aboard", "take-off", "won", "finish screen"], stages);
        var waves = run.Prefs.GetInt("stage0maxWave");
        Assert.True(waves > 1);
        // A win ends on the last wave, so both numbers in the text equal the wave count.
        Assert.Equal("Wave " + waves + "/" + waves, finish!.Value.Wave);
        // Stage 1 can be unlocked because Run adds one more scene after the shipped ones.
        Assert.Equal(1, run.Prefs.GetInt("stage1Unlocked"));
        Assert.Equal(1, run.Prefs.GetInt("lastUnlockedStage"));
        Assert.Equal(waves, run.Prefs.GetInt("stage0bestWave"));
        Assert.True(finish.Value.Payout > 0, "tokens were earned");

        // The autopilot took the doubling video: the screen showed twice the earnings and that was paid out.
        var paid = 2 * finish.Value.Payout;
        Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), doubled);
        // The folder started empty, so the balance is exactly this one payout.
        Assert.Equal(paid, run.Prefs.GetInt(MoneySystem.PlayerMoneyPrefsId));

        // Kept on disk, not only in memory: the writer thread has the last frame's changes.
        Assert.True(run.Prefs.WaitForBackgroundWrites(TimeSpan.FromSeconds(30)), "the preference writer did not finish");
        // A second store reads the files afresh, so the values cannot come from the first one's
        // memory.
        var reopened = PreferenceStore.Open(_data);
        Assert.Equal((1, waves, paid), (reopened.GetInt("stage1Unlocked"), reopened.GetInt("stage0bestWave"), reopened.GetInt(MoneySystem.PlayerMoneyPrefsId)));

        // The level's reports in order: a start and a win per wave, the boss wave's win, then the doubling video.
        var reported = run.Reported();
        var level = reported.Where(r => r.StartsWith("level_", StringComparison.Ordinal)).ToList();
        // One pair per wave: three waves would give six entries, start and win in turn.
        Assert.Equal(Enumerable.Range(0, waves).SelectMany(_ => new[] { "level_start", "level_finish win" }), level);
        Assert.Equal(
            ["video_ads_available success", "video_ads_started start", "video_ads_watch watched"],
            reported.SkipWhile(r => r != "video_ads_available success").Where(r => r.StartsWith("video_ads", StringComparison.Ordinal)).TakeLast(3));
    }

    [Fact]
    public void Without_the_heros_and_the_towers_guns_the_house_falls_the_revive_is_declined_and_the_level_is_lost()
    {
        using var run = new Run(_data, GameContent.Shipped, 4, EndScreenChoice.Decline);

        var stages = new List<string>();
        // Minus one means the screen has not been seen yet; zero would be a possible payout.
        var earned = -1;
        var baseDown = false;
        Assert.True(run.PlayUntilMenu(600f, scene =>
        {
            // Once everything has set itself up: the hero's guns and the towers' fall silent, the fence line goes
            // down, and the hero buys nothing (no new weapons, no soldiers).
            if (!baseDown && scene.Loop.Time.Time > 0.5)
            {
                // Makes the handicap a one-time step, although the callback runs on every frame.
                baseDown = true;
                foreach (var module in scene.FindComponents<ShootingModule>())
                {
                    module.EnableModule(false);
                }

                scene.FindComponent<PlayerController>()!.GetComponent<ResourcesController>()!.CanSpend(false);
                foreach (var gun in scene.FindComponents<TowerGun>())
                {
                    gun.EnableWeapon(false);
                }

                foreach (var construction in scene.FindComponents<ConstructableObject>())
                {
                    construction.TakeDamage(1_000_000f);
                }
            }

            Note(stages, scene);
            if (earned < 0 && scene.FindComponent<FinishView>() is { IsShown: true } view)
            {
                earned = view.Payout;
            }
        }), $"stages seen: {string.Join(", ", stages)}");

        // Whether the hero falls too is left open, so that entry is dropped. The offer is listed
        // before the fallen house even when both are seen in the same frame, because Note tests it
        // first.
        Assert.Equal(["revive offer", "house down", "finish screen"], stages.Where(s => s != "hero down").ToList());
        Assert.Equal(0, run.Prefs.GetInt("stage1Unlocked"));
        Assert.Equal(0, run.Prefs.GetInt("lastUnlockedStage"));
        // The default of -1 comes back when the key is absent, so no last played stage is on
        // record.
        Assert.Equal(-1, run.Prefs.GetInt("lastPlayedStage", -1));
        // The house fell in the first wave, which agrees with the single start and single loss
        // reported below.
        Assert.Equal(1, run.Prefs.GetInt("stage0bestWave"));
        // Without a doubling video the amount first shown is paid out once, unchanged.
        Assert.Equal(earned, run.Prefs.GetInt(MoneySystem.PlayerMoneyPrefsId));

        // Declining asks for no video; the loss is the level's last report.
        var reported = run.Reported();
        Assert.DoesNotContain(reported, r => r.StartsWith("video_ads", StringComparison.Ordinal) && r.Contains("revive", StringComparison.Ordinal));
        Assert.Equal(["level_start", "level_finish lose"], reported.Where(r => r.StartsWith("level_", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Holds copies of the values, since the view itself goes on changing after the doubling video.
    /// </summary>
    private readonly record struct Finish(int Payout, string Wave);

    /// <summary>
    /// Called before each tick. If several stages are first seen in the same frame, the order of
    /// the calls below decides their order in the list, so moving one can change what the tests
    /// expect.
    /// </summary>
    private static void Note(List<string> stages, Scene scene)
    {
        void Once(string stage, bool now)
        {
            if (now && !stages.Contains(stage))
            {
                stages.Add(stage);
            }
        }

        Once("boss out", scene.FindComponent<FirstBoss>() is { IsActivated: true });
        // The helicopter is hidden until it is called, so it must be searched for among inactive
        // objects; its becoming active is what counts as the call.
        var heli = scene.FindComponent<Helicopter>(includeInactive: true);
        Once("helicopter called", heli is { SceneObject.ActiveSelf: true });
        Once("helicopter landed", heli is { Arrived: true });
        Once("hero aboard", heli is { HeroAboard: true });
        Once("take-off", heli is { StartedFlying: true });
        Once("revive offer", scene.FindComponent<ReviveView>() is { IsShown: true });
        Once("finish screen", scene.FindComponent<FinishView>() is { IsShown: true });
        Once("won", scene.FindComponent<GameController>() is { IsWin: true });
        // Still finds the hero if his object has been switched off. In these patterns a missing
        // component simply counts as not yet.
        Once("hero down", scene.FindComponent<PlayerController>(includeInactive: true) is { Health: <= 0f });
        Once("house down", scene.FindComponent<House>() is { Health: <= 0f });
    }
}
