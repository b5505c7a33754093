/*
 * Runs the start of the game against in-memory platform services and checks which scene it ends up
 * in. Launch builds a loop and a three-scene build list, loads the boot scene, and hands the tests
 * the consent dialog and notifications manager made there. The tests then tick frames, answer the
 * dialog and read the active build index, the recorders and the preferences. A preference store
 * shared by two launches is what makes the second one a later launch. The tap test uses
 * LevelFixture instead, since it needs a full level behind the start menu.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Engine.Storage;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Level;

public class BootTests
{
    /// <summary>A launch of the game: a boot scene with the consent dialog and the notifications manager, an empty menu and level.</summary>
    private sealed class Launch : IDisposable
    {
        /// <summary>
        /// A store passed as keep outlives this launch, so what one launch saved is there for the
        /// next. Without one the launch starts from an empty store of its own.
        /// </summary>
        public Launch(PreferenceStore? keep = null)
        {
            Loop = new GameLoop(3);
            Platform = new PlatformServices
            {
                Settings = Settings.BuiltIn(),
                Preferences = keep ?? PreferenceStore.InMemory(),
                Clock = new TestClock(),
                Ads = new HeadlessAdMediation(),
                EventReporter = new RecordingEventReporter(),
                ProductAnalytics = new RecordingProductAnalytics(),
                InstallAttribution = new RecordingInstallAttribution(),
                SocialPlatform = new RecordingSocialPlatform(),
                Notifications = LocalNotifications.InMemory(),
                Haptics = new RecordingHaptics(),
                Browser = new HeadlessBrowser(),
                Reachability = new HeadlessReachability(),
            };
            Platform.Attach(Loop);
            // The order of adding gives the build indices the tests compare with: 0 is boot, 1 the
            // menu, 2 the first level. Menu and level are empty because only the index reached
            // matters.
            Loop.Scenes.Add("boot", BuildBoot);
            Loop.Scenes.Add("menu", static _ => { });
            Loop.Scenes.Add("level1", static _ => { });
            // Loading comes last: it runs BuildBoot, whose components need the attached platform,
            // and which fills Consent and Notifications.
            Loop.Scenes.LoadImmediately(0);
        }

        public GameLoop Loop { get; }

        public PlatformServices Platform { get; }

        public GDPRCanvas? Consent { get; private set; }

        public PushNotificationsManager? Notifications { get; private set; }

        public int Scene => Loop.Scenes.Active!.BuildIndex;

        public void Tick(int frames) => Loop.Run(frames);

        public void Dispose() => Platform.Detach();

        private void BuildBoot(Scene scene)
        {
            var system = scene.CreateObject("System");
            system.AddComponent<ComponentInjector>();
            system.AddComponent<WaitSystem>();
            system.AddComponent<SceneProgression>();
            Notifications = system.AddComponent<PushNotificationsManager>();
            var dialog = scene.CreateObject("Consent");
            var panel = scene.CreateObject("Panel", dialog);
            // The panel starts hidden, so a dialog the test finds shown was opened by the boot
            // code.
            panel.SetActive(false);
            Consent = dialog.AddComponent(new GDPRCanvas { _container = panel });
            scene.CreateObject("Boot").AddComponent(new FirstScene { _gdprCanvas = Consent, _pushNotificationsManager = Notifications });
        }
    }

    [Fact]
    public void The_first_launch_asks_for_consent_then_opens_the_first_level_and_later_launches_open_the_menu()
    {
        var prefs = PreferenceStore.InMemory();
        using (var first = new Launch(prefs))
        {
            first.Tick(30);
            Assert.Equal(0, first.Scene);
            Assert.True(first.Consent!.IsShown);
            Assert.True(((RecordingProductAnalytics)first.Platform.ProductAnalytics).IsInitialized);
            Assert.Equal(1, ((RecordingSocialPlatform)first.Platform.SocialPlatform).InitializeCount);
            Assert.Equal(1, prefs.GetInt("stage0Unlocked"));

            // Taken while the boot scene is still loaded; the check on it comes after the scene
            // has changed.
            var requests = first.Notifications!.Requests;
            first.Consent.Accept();
            Assert.Equal(1, prefs.GetInt("gdpraccept"));
            first.Tick(5);
            // Consent does not switch scenes at once: five frames later boot is still active, and
            // within fifteen it has given way to build index 2.
            Assert.Equal(0, first.Scene);
            first.Tick(10);
            Assert.Equal(2, first.Scene);
            Assert.Equal(1, prefs.GetInt("firstStart"));
            Assert.Equal([new StartNotification(NotificationType.DailyReward, false, 0f)], requests);
        }

        // The first launch has been disposed, and so detached, before this one attaches. Only the
        // preferences carry over, which sends it to the menu within three frames and without a new
        // reminder request.
        using var second = new Launch(prefs);
        second.Tick(3);
        Assert.Equal(1, second.Scene);
        Assert.Empty(second.Notifications!.Requests);
    }

    [Fact]
    public void Without_consent_the_game_stays_in_the_boot_scene()
    {
        using var launch = new Launch();
        // Far more frames than the fifteen that suffice after an accepted consent, so a boot scene
        // that moved on by itself would show.
        launch.Tick(600);
        Assert.Equal(0, launch.Scene);
        Assert.Equal(0, launch.Platform.Preferences.GetInt("firstStart"));
    }

    [Fact]
    public void A_tap_starts_the_level_once_even_before_the_start_screen_shows()
    {
        SceneObject? view = null;
        using var level = LevelFixture.Load(o => o.More = (scene, _) =>
        {
            view = scene.CreateObject("StartView");
            view.SetActive(false);
            scene.CreateObject("StartMenu").AddComponent(new StartMenu { _view = view });
        });
        // Press and release get a frame each, so the loop sees both edges of the tap. This first
        // tap comes with no Settle before it, while the view is still inactive.
        level.Loop.Input.SetPointer(new Vector2(100f, 100f), true);
        level.Tick();
        level.Loop.Input.SetPointer(new Vector2(100f, 100f), false);
        level.Tick();
        level.Tick(3);
        // A second full tap after the menu has done its work; the single OnStartLevel below shows
        // that it starts nothing again.
        level.Loop.Input.SetPointer(new Vector2(100f, 100f), true);
        level.Tick();
        level.Loop.Input.SetPointer(new Vector2(100f, 100f), false);
        level.Tick();

        Assert.Single(level.Signals.Of<OnStartLevel>());
        Assert.False(view!.ActiveSelf);
        Assert.False(level.Scene.FindObject("StartMenu")!.ActiveSelf);

        // The tap came before the progress save paused the level and chose the wave: the level still runs, from wave 1.
        Assert.Equal([true, false], level.Signals.Of<Pause>().Select(p => p.value));
        Assert.False(level.Game.IsOnPause);
        Assert.Equal("1/0", level.Signals.Of<UpdateWave>()[^1].text);
    }
}
