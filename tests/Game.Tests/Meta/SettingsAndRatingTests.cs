/*
 * Drives the settings panel, the rating panel and the consent dialog through whole game runs, with
 * taps, key presses and button clicks as input. Each test starts a MetaRun at a build index, moves
 * it on by frames or until a condition holds, then reads the outcome from preferences, the
 * recorded browser calls and the recorded analytics events. Tests that need a level in play begin
 * with StartedLevel. The run must exist before static members such as SettingsHandler.OpenAddress
 * are used, since their effects are read from that run.
 */
using System.Numerics;
using Holdout.Content.Scenes;
using Holdout.Engine.Input;
using Holdout.Engine.Platform;
using Holdout.Engine.UI;
using Holdout.Game.Tests.Content;
using Template.Scripts.DI;

namespace Holdout.Game.Tests.Meta;

public sealed class SettingsAndRatingTests
{
    private const string StoreSettings = """{ "storePageUrl": "https://store.example.org/holdout", "privacyPolicyUrl": "https://example.org/privacy", "termsOfServiceUrl": "https://example.org/terms" }""";

    private static readonly Vector2 Middle = new(270f, 600f);

    /// <summary>A level past its start screen, the first sub-wave begun (so its progress is saved).</summary>
    private static MetaRun StartedLevel(string? settings = null)
    {
        // The stage is unlocked before the run starts. The tap leaves the start screen, and the
        // wait for lastProgressLevelID to become 1 matters to the home and restart test, which
        // would otherwise see 0 without anything having been cleared.
        var run = new MetaRun(GameScenes.FirstLevel, p => p.SetInt("stage0Unlocked", 1), settingsJson: settings);
        run.Seconds(0.2f);
        run.Tap(Middle);
        run.Until(() => run.Prefs.GetInt("lastProgressLevelID") == 1, 5f, "the first sub-wave saves the level");
        return run;
    }

    /// <summary>
    /// Takes the newest rate_us event, so a test that rates twice can check each result in turn. It
    /// throws when no such event was recorded, which fails the test.
    /// </summary>
    private static long LastRating(MetaRun run) =>
        ((RecordingProductAnalytics)run.Platform.ProductAnalytics).Events.Last(e => e.Name == "rate_us").Parameters.First(p => p.Key == "rate_result").Value.Integer;

    [Fact]
    public void Escape_and_the_pause_button_open_the_settings_which_pause_the_level_until_closed()
    {
        using var run = StartedLevel();
        var settings = run.Find<SettingsHandler>();
        var game = run.Find<GameController>();
        Assert.False(game.IsOnPause);
        Assert.True(run.Scene.FindObject("SettingsCanvas")!.FindDescendant("SettingsButton")!.ActiveSelf);

        run.Press(Key.Escape);
        Assert.True(settings.IsOpen);
        Assert.True(game.IsOnPause);
        run.Press(Key.Escape);
        Assert.False(settings.IsOpen);
        Assert.False(game.IsOnPause);

        // The HUD position is halved to get the pointer position for the tap.
        run.Tap(LevelHud.PauseCentre * 0.5f);
        Assert.True(settings.IsOpen);
        Assert.True(game.IsOnPause);

        // A release outside the panel closes it, as a tap does on a phone; a tap on the panel does not, nor one whose
        // release is read together with a move off the panel (the move may have come after it).
        run.Tap(new Vector2(270f, 470f));
        Assert.True(settings.IsOpen);
        // The press lands on the panel at y 470, and the next frame sees both the move to y 945
        // and the release. The panel stays open here, while the full tap at y 945 further down
        // closes it.
        run.Loop.Input.SetPointer(new Vector2(270f, 470f), true);
        run.Frames(1);
        run.Loop.Input.SetPointer(new Vector2(270f, 945f), false);
        run.Frames(1);
        Assert.True(settings.IsOpen);
        run.Tap(new Vector2(270f, 945f));
        Assert.False(settings.IsOpen);
        Assert.False(game.IsOnPause);

        // A minimised window stops the level behind the open panel.
        run.Loop.SetApplicationPaused(true);
        run.Frames(1);
        Assert.True(settings.IsOpen);
        Assert.True(game.IsOnPause);
        run.Loop.SetApplicationPaused(false);
        run.Frames(1);
        Assert.True(settings.IsOpen);
    }

    [Fact]
    public void The_vibration_switch_writes_the_haptic_key_and_shows_the_opposite_control()
    {
        using var run = new MetaRun(GameScenes.MainMenu, p => p.SetInt("stage0Unlocked", 1));
        run.Seconds(0.3f);
        var settings = run.Find<SettingsHandler>();
        settings.OpenView();
        // HapticOff is the button that switches haptics off, so it is the visible one while they
        // are on. A run that stored nothing starts with them on.
        var off = run.Scene.FindDescendantButton("HapticOff");
        Assert.True(SettingsHandler.IsHaptic);
        Assert.True(off.SceneObject.ActiveInHierarchy);

        Assert.True(off.Click());
        // The key is inverted: 1 means haptics are off and 0 means they are on. Reading it as an
        // "enabled" flag would flip the setting.
        Assert.Equal(1, run.Prefs.GetInt(SettingsHandler.HapticId));
        Assert.False(HapticHandler.IsHaptic);
        var on = run.Scene.FindDescendantButton("HapticOn");
        Assert.True(on.SceneObject.ActiveInHierarchy);
        Assert.False(off.SceneObject.ActiveInHierarchy);
        Assert.True(on.Click());
        Assert.Equal(0, run.Prefs.GetInt(SettingsHandler.HapticId));

        Assert.True(run.Scene.FindDescendantButton("FocusPauseButton").Click());
        Assert.False(SettingsHandler.PauseOnFocusLoss);
        Assert.Equal("OFF", run.Scene.FindDescendantButton("FocusPauseButton").SceneObject.FindChild("Label")!.GetComponent<UiText>()!.Text);

        // Damage numbers are on until switched off, and the choice is kept.
        var numbers = run.Scene.FindDescendantButton("DamageNumbersButton");
        Assert.Equal("ON", numbers.SceneObject.FindChild("Label")!.GetComponent<UiText>()!.Text);
        Assert.True(numbers.Click());
        Assert.False(DamageTextCreator.IsOn);
        // The fallback of 1 makes this prove that a 0 was really stored. This key is not inverted,
        // unlike the haptic one: 0 means off.
        Assert.Equal(0, run.Prefs.GetInt(PrefsKeys.DamageNumbers, 1));
        Assert.Equal("OFF", numbers.SceneObject.FindChild("Label")!.GetComponent<UiText>()!.Text);

        // The 3D resolution steps through its choices and back to auto.
        var scale = run.Scene.FindDescendantButton("RenderScaleButton");
        Assert.True(scale.Click());
        Assert.Equal(RenderScaleChoice.Full, run.Platform.Display.RenderScale);
        Assert.Equal("100 %", scale.SceneObject.FindChild("Label")!.GetComponent<UiText>()!.Text);
        // One click reached Full and three more return to Auto, so a choice added to or taken from
        // the cycle changes the number of clicks needed here.
        scale.Click();
        scale.Click();
        scale.Click();
        Assert.Equal(RenderScaleChoice.Auto, run.Platform.Display.RenderScale);
        Assert.NotNull(run.Scene.FindObject("SettingsCanvas")!.FindDescendant("MasterVolumeRow"));
    }

    [Theory]
    [InlineData("HomeButton", GameScenes.MainMenu)]
    [InlineData("RestartButton", GameScenes.FirstLevel)]
    public void Home_and_restart_forget_the_saved_level_and_leave_it(string button, int opens)
    {
        using var run = StartedLevel();
        // Restart opens the same build index as the level being left, so only comparing the scene
        // objects shows that a new scene was loaded.
        var before = run.Scene;
        run.Find<SettingsHandler>().OpenView();

        Assert.True(run.Scene.FindDescendantButton(button).Click());
        // Read before any further frame runs: the click itself clears the saved level, and the
        // scene change is checked two frames later.
        Assert.Equal(0, run.Prefs.GetInt("lastProgressLevelID"));
        run.Frames(2);
        Assert.Equal(opens, run.Scene.BuildIndex);
        Assert.NotSame(before, run.Scene);
        Assert.Contains(((RecordingEventReporter)run.Platform.EventReporter).Events, e => e.Name == "level_finish" && e.Parameters.Any(p => p.Key == "result" && p.Value.Text == "leave"));
    }

    [Fact]
    public void Three_stars_rate_without_the_store_and_five_open_only_the_configured_store_page()
    {
        using var run = StartedLevel(StoreSettings);
        var bus = ComponentInjector.Instance!.SignalBus;
        var rate = run.Find<RateUsView>();
        var settings = run.Find<SettingsHandler>();
        bus.Fire(new OpenRateUs(true));
        Assert.True(rate.IsShown);
        Assert.True(run.Find<GameController>().IsOnPause);
        run.Press(Key.Escape);
        Assert.False(settings.IsOpen); // the settings wait while the rating is asked

        var rateButton = run.Scene.FindDescendantButton("RateButton");
        // The rate button refuses the click until a star is chosen.
        Assert.False(rateButton.Click());
        Assert.True(run.Scene.FindDescendantButton("Star3").Click());
        Assert.True(rateButton.Click());
        Assert.False(rate.IsShown);
        Assert.Empty(run.Browser.Opened);
        Assert.Equal(1, run.Prefs.GetInt(RateUsView.RateUsId));
        Assert.Equal(3, LastRating(run));

        // The rated key is already 1 from the first round, yet firing the signal with true asks
        // again. The browser list is still empty at this point, so the single address expected
        // below comes from the five stars.
        bus.Fire(new OpenRateUs(true));
        Assert.True(run.Scene.FindDescendantButton("Star5").Click());
        Assert.True(rateButton.Click());
        Assert.Equal(["https://store.example.org/holdout"], run.Browser.Opened);
        Assert.Equal(5, LastRating(run));
        Assert.False(run.Find<GameController>().IsOnPause);
    }

    [Fact]
    public void No_thanks_appears_after_two_seconds_reports_zero_and_leaves_the_panel_to_come_back()
    {
        using var run = StartedLevel();
        var bus = ComponentInjector.Instance!.SignalBus;
        bus.Fire(new OpenRateUs(true));
        var noThanks = run.Scene.FindDescendantButton("NoThanksButton");
        // The 3 seconds are the limit of the wait, which leaves a margin over the two-second
        // delay.
        run.Until(() => noThanks.SceneObject.ActiveSelf, 3f, "the no-thanks button shows");

        Assert.True(noThanks.Click());
        Assert.False(run.Find<RateUsView>().IsShown);
        // Declining sends a rating of 0 but leaves the key at 0 too, so the player does not count
        // as having rated.
        Assert.Equal(0, run.Prefs.GetInt(RateUsView.RateUsId));
        Assert.Equal(0, LastRating(run));
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/privacy", true)]
    [InlineData("", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/file", false)]
    public void Links_open_only_absolute_web_addresses(string url, bool opens)
    {
        using var run = new MetaRun(GameScenes.MainMenu);
        run.Frames(1);

        // The return value and the browser must agree: http and https give true and one opened
        // page, while an empty text or a file, javascript or ftp address gives false and none.
        Assert.Equal(opens, SettingsHandler.OpenAddress(url));
        Assert.Equal(opens ? 1 : 0, run.Browser.Opened.Count);
    }

    [Fact]
    public void The_consent_dialog_fades_in_opens_its_two_links_and_fades_out_on_accept()
    {
        using var run = new MetaRun(GameScenes.Boot, settingsJson: StoreSettings);
        var consent = run.Find<GDPRCanvas>();
        run.Until(() => consent.IsShown, 1f, "the consent dialog shows");
        var group = run.Scene.FindObject("Consent")!.FindDescendant("Container")!.GetComponent<UiGroup>()!;
        // Until stops as soon as the dialog counts as shown, which is while the fade is still
        // under way. After 0.3 seconds more the alpha has to be exactly 1.
        Assert.True(group.Alpha < 1f);
        run.Seconds(0.3f);
        Assert.Equal(1f, group.Alpha);

        Assert.True(run.Scene.FindDescendantButton("TermsButton").Click());
        Assert.True(run.Scene.FindDescendantButton("PrivacyButton").Click());
        Assert.Equal(["https://example.org/terms", "https://example.org/privacy"], run.Browser.Opened);

        Assert.True(run.Scene.FindDescendantButton("Accept").Click());
        // Three frames after the click the boot scene is still there and the dialog is partly
        // faded, which shows that accepting waits for the fade before it loads the level.
        run.Frames(3);
        Assert.Equal(GameScenes.Boot, run.Scene.BuildIndex);
        Assert.True(group.Alpha < 1f);
        run.Until(() => run.Scene.BuildIndex == GameScenes.FirstLevel, 1f, "the first level opens after the fade");
    }
}
