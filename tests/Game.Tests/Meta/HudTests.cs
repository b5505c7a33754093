/*
 * Drives the level's on-screen views through MetaRun scenes: signals go onto the SignalBus, time
 * is advanced by seconds or frames, and the resulting texts, alphas and active flags are read back
 * from the scene objects. HudTests uses views the first level already holds, while SmallViewTests
 * wires two small views by hand onto the same Hud object. The bus is reached through the static
 * ComponentInjector.Instance, so a run is made before a signal is fired. The marker theory needs
 * no scene and calls the placement maths directly.
 */
using System.Numerics;
using Holdout.Content.Scenes;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;
using Template.Scripts.DI;

namespace Holdout.Game.Tests.Meta;

public sealed class HudTests
{
    /// <summary>
    /// Size handed to the marker maths: its centre is (270, 480), and a margin of 100 leaves x from
    /// 100 to 440 and y from 100 to 860.
    /// </summary>
    private static readonly Vector2 Screen = new(540f, 960f);

    [Fact]
    public void The_countdown_shows_each_second_left_then_gives_way_to_the_wave()
    {
        using var run = new MetaRun(GameScenes.FirstLevel);
        run.Seconds(0.2f);
        var countdown = run.Scene.FindObject("Hud")!.FindDescendant("NextWave")!.GetComponent<UiGroup>()!;
        var digits = run.Scene.FindObject("Hud")!.FindDescendant("Seconds")!.GetComponent<UiText>()!;
        var ring = run.Scene.FindObject("Hud")!.FindDescendant("Ring")!.GetComponent<UiImage>()!;
        Assert.Equal(0f, countdown.Alpha);

        ComponentInjector.Instance!.SignalBus.Fire(new NextWaveCounter(3));
        var shown = new List<string>();
        // Sampling goes on 0.4 s past the three counted seconds, so the wave display is back
        // before the checks that follow the loop.
        for (var t = 0f; t < 3.4f; t += MetaRun.Frame)
        {
            // A text is recorded when it differs from the last one, so the many frames of one
            // second give one entry. A flicker back to an earlier digit would add an entry and
            // fail the comparison with 3, 2, 1.
            if (shown.Count == 0 || shown[^1] != digits.Text)
            {
                shown.Add(digits.Text);
            }

            run.Frames(1);
        }

        Assert.Equal(["3", "2", "1"], shown);
        Assert.Equal(0f, countdown.Alpha);
        Assert.Equal(1f, ring.FillAmount);
        Assert.Equal(1f, run.Scene.FindObject("Hud")!.FindDescendant("Combat")!.GetComponent<UiGroup>()!.Alpha);
    }

    [Fact]
    public void The_start_says_the_goal_with_the_tap_hint_for_a_few_seconds_and_the_call_sends_the_hero_to_the_helicopter()
    {
        using var run = new MetaRun(GameScenes.FirstLevel);
        run.Seconds(0.2f);
        var guide = run.Scene.FindComponent<LevelGuide>()!;
        var hint = guide._tapHint!;
        Assert.Equal((false, false, false), (guide.GoalShown, hint.IsShown, guide.BannerShown));
        Assert.Equal(LevelHud.GoalText, run.Scene.FindObject("Hud")!.FindDescendant("Goal")!.FindDescendant("Text")!.GetComponent<UiText>()!.Text);

        run.Tap(new Vector2(270f, 600f));
        run.Seconds(1f);
        Assert.Equal((true, true, false), (guide.GoalShown, hint.IsShown, guide.BannerShown));
        Assert.True(hint._animator1!.ActiveSelf);

        // One second has already run since the tap, so this wait ends about a second past the
        // goal's time and doesn't hang on a single frame.
        run.Seconds(LevelGuide.GoalSeconds);
        Assert.Equal((false, false), (guide.GoalShown, hint.IsShown));

        ComponentInjector.Instance!.SignalBus.Fire(new CallHeli([], 100f));
        run.Seconds(0.2f);
        Assert.True(guide.BannerShown);
        run.Seconds(LevelGuide.BannerSeconds);
        Assert.False(guide.BannerShown);
    }

    [Fact]
    public void The_money_block_and_the_pause_button_show_only_while_the_level_is_played()
    {
        // The 75 is put into the preferences through the constructor callback, so the count read
        // below shows stored money and not a default.
        using var run = new MetaRun(GameScenes.FirstLevel, p => p.SetInt("PlayerMoney", 75));
        run.Seconds(0.2f);
        var money = run.Scene.FindObject("Hud")!.FindDescendant("MoneyBlock")!;
        var pause = run.Scene.FindObject("SettingsCanvas")!.FindDescendant("SettingsButton")!;
        Assert.False(money.ActiveSelf);
        Assert.False(pause.ActiveSelf);
        Assert.Equal("LEVEL 1", run.Scene.FindObject("Hud")!.FindDescendant("Level")!.GetComponent<UiText>()!.Text);

        run.Tap(new Vector2(270f, 600f));
        Assert.True(money.ActiveSelf);
        Assert.True(pause.ActiveSelf);
        Assert.Equal("75", money.FindDescendant("Count")!.GetComponent<UiText>()!.Text);
        ComponentInjector.Instance!.SignalBus.Fire(new FinishSignal(true, 0, false, new FinishData()));
        Assert.False(money.ActiveSelf);
        Assert.False(pause.ActiveSelf);
    }

    /// <summary>
    /// Directions are taken from the centre (270, 480) with y growing downwards, so y -2000 lies
    /// above and gives 0 degrees, and y 3000 gives 180. In the last row x 100 is 170 left of the
    /// centre, but the negative depth turns that into 170 to the right: 270 + 170 = 440, pointing
    /// 90.
    /// </summary>
    [Theory]
    //        projected x, y, depth    → marker at, at the border, pointing (degrees clockwise from up)
    [InlineData(300f, 400f, 10f, 300f, 400f, false, 0f)]
    [InlineData(-400f, 480f, 10f, 100f, 480f, true, -90f)]
    [InlineData(1400f, 480f, 10f, 440f, 480f, true, 90f)]
    [InlineData(270f, -2000f, 10f, 270f, 100f, true, 0f)]
    [InlineData(270f, 3000f, 10f, 270f, 860f, true, 180f)]
    [InlineData(100f, 480f, -5f, 440f, 480f, true, 90f)] // behind the camera: the projection is mirrored
    public void The_house_marker_sits_on_the_target_or_at_the_border_pointing_to_it(float x, float y, float depth, float ax, float ay, bool border, float degrees)
    {
        var at = TargetIndicator.Place(new Vector3(x, y, depth), Screen, 100f, out var atBorder, out var pointing);

        Assert.Equal(border, atBorder);
        Assert.Equal(ax, at.X, 1);
        Assert.Equal(ay, at.Y, 1);
        // Inside the margins the angle is not compared, so the 0 in the first row carries no
        // expectation.
        if (border)
        {
            Assert.Equal(degrees, pointing, 1);
        }
    }

    [Fact]
    public void A_house_warning_shows_its_marker_with_the_health_and_follows_the_house()
    {
        using var run = new MetaRun(GameScenes.FirstLevel);
        run.Seconds(0.2f);
        var warnings = run.Find<WarningsCanvas>();
        var marker = warnings.HouseIndicator!;
        Assert.Equal(0f, marker.Group!.Alpha);

        ComponentInjector.Instance!.SignalBus.Fire(new WarningAboutHouseDanger(true, 0.4f));
        run.Seconds(0.2f);
        Assert.True(warnings.IndicatorIsOn);
        Assert.Equal(1f, marker.Group.Alpha);
        Assert.Equal(0.4f, marker.SceneObject.FindDescendant("Health")!.GetComponent<UiImage>()!.FillAmount, 3);

        // The camera turned away from the house: the marker goes to the border and points back at it.
        var camera = run.Find<Camera>();
        camera.Transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        run.Frames(2);
        Assert.True(marker.AtBorder);
        var pointer = marker.SceneObject.FindChild("Pointer")!.GetComponent<UiRect>()!;
        Assert.True(pointer.SceneObject.ActiveSelf);
        // Folds the difference into -180 up to, but not including, 180, so angles a full turn
        // apart count as equal. A difference of 360 gives 0, 540, 180 and then 0; one of -350
        // gives 190 and then 10.
        var turn = ((pointer.Rotation - marker.ArrowDegrees) % 360f + 540f) % 360f - 180f;
        Assert.Equal(0f, turn, 1); // drawn turned the way it points

        ComponentInjector.Instance!.SignalBus.Fire(new WarningAboutHouseDanger(false, 0f));
        run.Seconds(0.2f);
        Assert.Equal(0f, marker.Group.Alpha);
        Assert.Null(warnings.HelipadIndicator);
    }
}

/// <summary>
/// Builds the views from UiFactory parts and sets their fields itself, so sizes and texts are known
/// here and don't depend on how the scene lays out its own.
/// </summary>
public sealed class SmallViewTests
{
    [Fact]
    public void The_tap_hint_shows_at_once_and_animates_half_a_second_later_and_the_progress_bar_follows_its_signal()
    {
        using var run = new MetaRun(GameScenes.FirstLevel);
        run.Seconds(0.2f);
        var canvas = run.Scene.FindObject("Hud")!;
        var hint = UiFactory.CreateRect(canvas, "Hint", new Vector2(200f));
        var hand = UiFactory.CreateImage(hint.SceneObject, "Hand", Holdout.Engine.Core.Color.White, new Vector2(120f), "tap").SceneObject;
        var tutorial = canvas.AddComponent(new ClickTutoralUi { _view = hint, _animator1 = hand });
        run.Frames(1);
        Assert.False(tutorial.IsShown);

        var bus = ComponentInjector.Instance!.SignalBus;
        // Visibility and position are checked before another frame runs, so the view has to react
        // during Fire; the hand alone waits for time to pass.
        bus.Fire(new ClickTutorialAnchorPositionSignal(true, new Vector3(300f, 700f, 0f)));
        Assert.True(tutorial.IsShown);
        Assert.Equal(new Vector2(300f, 700f), hint.AnchoredPosition);
        Assert.False(hand.ActiveSelf);
        run.Seconds(0.55f);
        Assert.True(hand.ActiveSelf);
        bus.Fire(new ClickTutorialSignal(false));
        Assert.False(tutorial.IsShown);
        Assert.False(hand.ActiveSelf);

        var panel = UiFactory.CreateRect(canvas, "Progress", new Vector2(600f, 80f));
        var bar = UiFactory.CreateRect(panel.SceneObject, "Bar", new Vector2(500f, 40f));
        var current = UiFactory.CreateText(panel.SceneObject, "Current", string.Empty);
        var next = UiFactory.CreateText(panel.SceneObject, "Next", string.Empty);
        var view = panel.SceneObject.AddComponent(new UiProgressViewBar { _bar = bar, _currentLevelText = current, _nextLevelText = next });
        canvas.AddComponent(new UiProgressView { _panel = panel.SceneObject, _viewBar = view });
        run.Frames(1);
        bus.Fire(new SignalOnEvent<UiProgressData>(new UiProgressData(true, 0.25f, 3, 4)));
        Assert.True(panel.SceneObject.ActiveSelf);
        // The bar is 500 wide when full, so a progress of 0.25 gives 0.25 * 500 = 125.
        Assert.Equal(125f, bar.SizeDelta.X);
        Assert.Equal(("3", "4"), (current.Text, next.Text));
        // The leading flag decides whether the panel shows; a full bar doesn't keep it open.
        bus.Fire(new SignalOnEvent<UiProgressData>(new UiProgressData(false, 1f, 3, 4)));
        Assert.False(panel.SceneObject.ActiveSelf);
    }
}
