/*
 * Drives the main menu as a player would, with drags, taps and keys on a headless game, and checks
 * the stage strip, the unlock reveal, the resume panel, the pages and the money counter. Most
 * tests write preferences before the scene loads, because these decide which state the menu opens
 * in, then step frames until movement has settled and read the components. Two theories call the
 * strip's pure functions without a scene. One test goes the whole way from first launch through a
 * won level back to the menu.
 */
using System.Numerics;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Storage;
using Holdout.Engine.UI;
using Holdout.Game.Tests.Content;

namespace Holdout.Game.Tests.Meta;

public sealed class MainMenuTests
{
    /// <summary>
    /// A window point on the strip, at the middle of the 540 wide window. Drags start and end 150
    /// to either side of it.
    /// </summary>
    private static readonly Vector2 Card = new(270f, 430f);

    /// <summary>
    /// Unlocks the first stage and nothing else, so there is no reveal and no saved progress to
    /// resume.
    /// </summary>
    private static void FirstVisit(PreferenceStore prefs) => prefs.SetInt("stage0Unlocked", 1);

    /// <summary>
    /// The window leans with the swipe: from p - 0.2 d to p + 0.8 d for direction 1, and from p -
    /// 0.8 d to p + 0.2 d for -1. With d = 0.1429 the border between cards 0 and 1 after a left
    /// swipe is 0.2 d = 0.02857, which the rows 0.0285 and 0.0287 enclose. At 0.5 with direction 1,
    /// card 3 at 0.4286 holds the range 0.4 to 0.543.
    /// </summary>
    [Theory]
    //       scroll, direction, expected (8 cards: d = 1/7 ~ 0.1429)
    [InlineData(0f, 1, 0)]
    [InlineData(0f, -1, 0)]
    [InlineData(0.1f, 1, 0)] // inside (p - 0.2 d, p + 0.8 d) of card 0
    [InlineData(0.1f, -1, 1)] // after a swipe left the window of card 1 starts at p - 0.8 d
    [InlineData(0.0285f, -1, 0)] // just below card 0's upper end p + 0.2 d
    [InlineData(0.0287f, -1, 1)]
    [InlineData(0.5f, 1, 3)]
    [InlineData(1f, 1, 7)]
    [InlineData(1.2f, 1, MainMenuSwipe.NoStage)] // outside every window: no card
    [InlineData(-0.2f, -1, MainMenuSwipe.NoStage)]
    public void The_card_under_the_centre_is_the_first_whose_window_holds_the_scroll_value(float scroll, int direction, int expected)
    {
        // Eight cards have seven gaps, so the scroll range from 0 to 1 is cut into sevenths.
        var d = 1f / 7f;
        var positions = Enumerable.Range(0, 8).Select(i => i * d).ToArray();

        Assert.Equal(expected, MainMenuSwipe.StageWindowAt(scroll, direction, d, positions));
    }

    /// <summary>
    /// A best of 0 gives an empty text even when the maximum is 0 too, so equal numbers alone do
    /// not mean completed.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "")]
    [InlineData(10, 10, "COMPLETED")]
    [InlineData(5, 10, "BEST:5/10")]
    [InlineData(1, 4, "BEST:1/4")]
    public void Best_results_read_completed_best_of_or_nothing(int best, int max, string expected) =>
        Assert.Equal(expected, MainMenuSwipe.BestWaveText(best, max));

    [Fact]
    public void A_first_visit_sits_on_stage_one_with_the_other_cards_dark_and_only_its_play_button_works()
    {
        using var run = new MetaRun(GameScenes.MainMenu, FirstVisit);
        // A short wait lets the menu finish setting up before its state is read.
        run.Seconds(0.3f);
        var swipe = run.Find<MainMenuSwipe>();
        var menu = run.Find<MainMenuHandler>();
        var play = run.Scene.FindDescendantButton("Play");
        var cards = run.Scene.FindComponents<StageData>();

        Assert.True(swipe.CanSwipe);
        Assert.Equal(MetaRun.Shipped.Stages.Count, cards.Count);
        Assert.Equal(0f, swipe.ScrollValue);
        Assert.False(menu.IsLastProgressShown);
        Assert.True(play.IsInteractable);
        Assert.Equal(Color.White, cards[0].Image!.Color);
        Assert.All(cards.Skip(1), c => Assert.Equal(MainMenuSwipe.LockedColor, c.Image!.Color));
        Assert.Equal("Gas Station", cards[1].StageName);
        // The card in the centre has full size and its neighbour 0.7 of it.
        Assert.Equal(1f, cards[0].Transform.LocalScale.X);
        Assert.Equal(0.7f, cards[1].Transform.LocalScale.X, 3);

        // A swipe to the left settles on the locked second card: its name shows, the play button does nothing.
        run.Drag(Card + new Vector2(150f, 0f), Card - new Vector2(150f, 0f));
        // The release only starts the glide; two seconds are enough for the strip to come to rest
        // on a card.
        run.Seconds(2f);
        Assert.Equal(1, swipe.CalculateCurrentStage());
        Assert.Equal(swipe.AvailablePositions[1], swipe.ScrollValue, 2);
        Assert.False(play.IsInteractable);
        // Click returns false on a button that is off, and the scene must stay the menu.
        Assert.False(play.Click());
        Assert.Equal(GameScenes.MainMenu, run.Scene.BuildIndex);

        // The keys step back to the first card, and a tap while it glides there keeps it; Enter plays it.
        run.Press(Key.Left);
        run.Frames(5);
        run.Tap(new Vector2(270f, 600f));
        run.Seconds(2f);
        Assert.Equal(0, swipe.CalculateCurrentStage());
        Assert.Equal(0f, swipe.ScrollValue, 2);
        Assert.True(play.IsInteractable);
        // Right moves to the second card and A, the other key for left, moves back. Ending on card
        // 0 shows that A works, as Right alone would end on card 1.
        run.Press(Key.Right);
        run.Press(Key.A);
        run.Seconds(2f);
        Assert.Equal(0, swipe.CalculateCurrentStage());

        // While the settings are open the keys are theirs.
        run.Press(Key.Escape);
        Assert.True(run.Find<SettingsHandler>().IsOpen);
        // Neither key may reach the menu behind the settings: Right would change the card and
        // Enter would open the level.
        run.Press(Key.Right);
        run.Press(Key.Enter);
        run.Seconds(1f);
        Assert.Equal(GameScenes.MainMenu, run.Scene.BuildIndex);
        Assert.Equal(0, swipe.CalculateCurrentStage());
        run.Press(Key.Escape);

        run.Press(Key.Enter);
        // Opening a level is not instant, so two frames pass before the scene is read.
        run.Frames(2);
        Assert.Equal(GameScenes.FirstLevel, run.Scene.BuildIndex);
    }

    /// <summary>
    /// A pointer press can interrupt the glide, and a release that picked the card by position
    /// would fall back to the one being left. The rows vary the place, the delay and the hold.
    /// Press steps two frames itself, so a delay of 0 is already two frames after the key went
    /// down.
    /// </summary>
    [Theory]
    //          where the pointer goes down,  frames after the key, frames held
    [InlineData(270f, 430f, 0, 1)] // on the strip's card, at once
    [InlineData(270f, 430f, 2, 1)]
    [InlineData(270f, 430f, 1, 30)] // held still on the card for half a second
    [InlineData(60f, 920f, 1, 1)] // empty space below the buttons
    public void A_press_that_does_not_drag_the_strip_while_it_glides_after_a_key_keeps_the_stage_the_key_chose(float x, float y, int after, int held)
    {
        using var run = new MetaRun(GameScenes.MainMenu, FirstVisit);
        run.Seconds(0.3f);
        var swipe = run.Find<MainMenuSwipe>();
        var play = run.Scene.FindDescendantButton("Play");
        run.Drag(Card + new Vector2(150f, 0f), Card - new Vector2(150f, 0f));
        run.Seconds(2f);
        Assert.False(play.IsInteractable);

        // The key chooses the first card at once; the strip is still close to the second one when the pointer goes down.
        run.Press(Key.Left);
        run.Frames(after);
        // Guards the setup: the second card sits at one Distance, so above 0.8 of it the strip is
        // still nearly there. Had it moved further, the test would pass without trying the hard
        // case.
        Assert.True(swipe.ScrollValue > 0.8f * swipe.Distance);
        var at = new Vector2(x, y);
        // The pointer is set by hand because Tap holds it for one frame only, and one row needs
        // 30.
        run.Loop.Input.SetPointer(at, true);
        run.Frames(held);
        run.Loop.Input.SetPointer(at, false);
        run.Seconds(2f);

        Assert.Equal(0, swipe.CalculateCurrentStage());
        Assert.Equal(0f, swipe.ScrollValue, 2);
        Assert.True(play.IsInteractable);
        // MenuScene gives its points at twice the window's scale, so they are halved. A real tap
        // proves that the button can be reached and not just that it is on.
        run.Tap(MenuScene.PlayCentre * 0.5f);
        run.Frames(2);
        Assert.Equal(GameScenes.FirstLevel, run.Scene.BuildIndex);
    }

    [Fact]
    public void A_win_that_unlocked_a_stage_starts_at_the_stage_played_glides_to_the_new_one_and_opens_it()
    {
        // These preferences are what a win on stage 0 leaves behind: stage 1 unlocked and a flag
        // that asks for the reveal. The two-stage content gives the second card a level to open.
        using var run = new MetaRun(GameScenes.MainMenu, prefs =>
        {
            prefs.SetInt("stage0Unlocked", 1);
            prefs.SetInt("stage1Unlocked", 1);
            prefs.SetInt("lastPlayedStage", 0);
            prefs.SetInt("lastUnlockedStage", 1);
            prefs.SetInt("wasUnlockedNewStage", 1);
        }, MetaRun.TwoStages);
        var swipe = run.Find<MainMenuSwipe>();
        var cards = run.Scene.FindComponents<StageData>();
        run.Until(() => swipe.IsRevealing, 1f, "the reveal starts");

        // The strip starts at the stage just played, not at the newest one, so that the glide can
        // be seen.
        Assert.Equal(0f, swipe.ScrollValue);
        Assert.Equal(MainMenuSwipe.NewUnlockColor, cards[1].Image!.Color);
        Assert.False(swipe.CanSwipe);
        // The flag is cleared when the reveal starts, not when it ends, so leaving the menu
        // halfway does not play it again.
        Assert.Equal(0, run.Prefs.GetInt("wasUnlockedNewStage"));

        // Half a second of rest, then 25 steps of 0.01 s to the new card.
        run.Seconds(0.45f);
        // 0.45 s is still within the half second of rest, so the strip may not have moved yet.
        Assert.Equal(0f, swipe.ScrollValue);
        // The glide itself takes about 0.25 s; the longer limit covers the remaining rest and
        // uneven frame steps.
        run.Until(() => MathF.Abs(swipe.ScrollValue - swipe.AvailablePositions[1]) < 1e-4f, 1.5f, "the glide reaches stage two");
        run.Seconds(0.6f);
        Assert.Equal(Color.White, cards[1].Image!.Color);
        var shine = run.Scene.FindObject("Menu")!.FindDescendant("Shine")!.Transform;
        Assert.Equal(2f, shine.LocalScale.X, 2);

        run.Until(() => swipe.CanSwipe, 3f, "the shine has turned and swiping is back");
        Assert.False(swipe.IsRevealing);
        var play = run.Scene.FindDescendantButton("Play");
        Assert.True(play.Click());
        run.Frames(2);
        // Levels follow each other in the build list, so the second stage is one index after the
        // first.
        Assert.Equal(GameScenes.FirstLevel + 1, run.Scene.BuildIndex);
    }

    [Fact]
    public void From_a_fresh_start_consent_leads_to_the_first_level_whose_win_reveals_the_second_stage_in_the_menu()
    {
        // No preferences are set, which makes this the very first launch.
        using var run = new MetaRun(GameScenes.Boot, content: MetaRun.TwoStages);
        run.Until(() => run.Scene.FindComponent<GDPRCanvas>() is { IsShown: true }, 1f, "the consent dialog shows");
        run.Seconds(0.3f);
        Assert.True(run.Scene.FindDescendantButton("Accept").Click());
        run.Until(() => run.Scene.BuildIndex == GameScenes.FirstLevel, 1f, "the very first launch opens the first level");

        run.Seconds(0.2f);
        run.Tap(new Vector2(270f, 600f));
        // The win is signalled directly instead of being played. The 40 in it is the reward that
        // the last check looks for in the menu. The bus is fetched here, after the level has
        // loaded.
        Template.Scripts.DI.ComponentInjector.Instance!.SignalBus.Fire(new FinishSignal(true, 40, true, new FinishData()));
        var next = run.Scene.FindDescendantButton("NextButton");
        // The button must be both on and visible: it may be interactable while a parent still
        // hides it.
        run.Until(() => next.IsInteractable && next.SceneObject.ActiveInHierarchy, 10f, "the finish screen shows");
        Assert.True(next.Click());
        run.Until(() => run.Scene.BuildIndex == GameScenes.MainMenu, 5f, "the finish screen returns to the menu");

        var swipe = run.Find<MainMenuSwipe>();
        run.Until(() => swipe.IsRevealing, 1f, "the reveal starts");
        // The win itself must have written the unlock, as this test never sets it.
        Assert.Equal(1, run.Prefs.GetInt("stage1Unlocked"));
        run.Until(() => swipe.CanSwipe, 5f, "the reveal ends");
        Assert.Equal(1, swipe.CalculateCurrentStage());
        Assert.True(run.Scene.FindDescendantButton("Play").IsInteractable);
        // At least 40, since the player may have other money as well.
        Assert.True(run.Find<MoneyView>().Shown >= 40);
    }

    [Fact]
    public void The_resume_panel_resumes_the_saved_level_or_clears_it_for_good()
    {
        // A run saved on level 1 at wave 2 of 4. The three values belong together: the level
        // decides whether there is a run to resume, the other two fill the panel's text.
        static void Saved(PreferenceStore prefs)
        {
            prefs.SetInt("stage0Unlocked", 1);
            prefs.SetInt("lastProgressLevelID", 1);
            prefs.SetInt("lastProgressWaveID", 2);
            prefs.SetInt("lastProgressTotalWaves", 4);
        }

        using (var resume = new MetaRun(GameScenes.MainMenu, Saved))
        {
            resume.Seconds(0.3f);
            var menu = resume.Find<MainMenuHandler>();
            Assert.True(menu.IsLastProgressShown);
            Assert.Equal("Wave 2/4", resume.Scene.FindObject("Menu")!.FindDescendant("LastProgress")!.FindDescendant("Wave")!.GetComponent<UiText>()!.Text);
            // The strip is locked while the panel is open, so a drag cannot change the stage
            // behind it.
            Assert.False(resume.Find<MainMenuSwipe>()._scroll!.Horizontal);
            // Together with the first wait this makes 0.9 s before the tap, the same as in the
            // cancel run below.
            resume.Seconds(0.6f);
            resume.Tap(MenuScene.ResumeCentre * 0.5f);
            resume.Until(() => resume.Scene.BuildIndex == GameScenes.FirstLevel, 1f, "the saved level opens");
            // Resuming keeps the saved level, so the progress is not lost just by opening it.
            Assert.Equal(1, resume.Prefs.GetInt("lastProgressLevelID"));
        }

        int savedLevelAfterCancel;
        using (var cancel = new MetaRun(GameScenes.MainMenu, Saved))
        {
            cancel.Seconds(0.9f);
            cancel.Tap(MenuScene.DiscardCentre * 0.5f);
            cancel.Seconds(0.7f);
            Assert.False(cancel.Find<MainMenuHandler>().IsLastProgressShown);
            // Zero means that no level is saved.
            Assert.Equal(0, cancel.Prefs.GetInt("lastProgressLevelID"));
            Assert.True(cancel.Find<MainMenuSwipe>()._scroll!.Horizontal);
            Assert.Equal(GameScenes.MainMenu, cancel.Scene.BuildIndex);
            savedLevelAfterCancel = cancel.Prefs.GetInt("lastProgressLevelID");
        }

        // A later start of the menu, given the value the cancelled run left. Saved has to run
        // first, as it writes level 1 again; the zero then replaces it. The wave values remain,
        // which shows that the level alone decides whether the panel opens.
        using var later = new MetaRun(GameScenes.MainMenu, p =>
        {
            Saved(p);
            p.SetInt("lastProgressLevelID", savedLevelAfterCancel);
        });
        later.Seconds(0.3f);
        Assert.False(later.Find<MainMenuHandler>().IsLastProgressShown);
    }

    [Fact]
    public void The_inventory_and_shop_buttons_open_their_pages_and_back_or_escape_returns()
    {
        using var run = new MetaRun(GameScenes.MainMenu, FirstVisit);
        run.Seconds(0.3f);
        var view = run.Find<MainMenuView>();
        var menu = run.Scene.FindObject("Menu")!;

        run.Tap(MenuScene.InventoryCentre * 0.5f);
        Assert.Equal(MenuID.Inventory, view.Shown);
        Assert.True(menu.FindDescendant("InventoryMenu")!.ActiveSelf);
        Assert.False(menu.FindDescendant("StageMenu")!.ActiveSelf);
        // An open page hides the shop button and shows the back button; line by line the checks
        // below expect the reverse after going back.
        Assert.False(menu.FindDescendant("ShopButton")!.ActiveSelf);
        Assert.True(menu.FindDescendant("BackButton")!.ActiveSelf);
        run.Tap(MenuScene.BackCentre * 0.5f);
        Assert.Equal(MenuID.Main, view.Shown);

        run.Tap(MenuScene.ShopCentre * 0.5f);
        Assert.Equal(MenuID.Shop, view.Shown);
        // Escape has two uses: on a page it goes back, on the main menu it opens the settings. One
        // press must do only the first.
        run.Press(Key.Escape);
        Assert.Equal(MenuID.Main, view.Shown);
        Assert.False(run.Find<SettingsHandler>().IsOpen);
        Assert.True(menu.FindDescendant("ShopButton")!.ActiveSelf);
    }

    [Fact]
    public void The_menu_shows_the_money_and_counts_smoothly_to_a_new_value()
    {
        using var run = new MetaRun(GameScenes.MainMenu, p =>
        {
            FirstVisit(p);
            p.SetInt("PlayerMoney", 100);
        });
        run.Frames(3);
        var money = run.Find<MoneyView>();
        // The starting amount appears at once; counting is only for later changes.
        Assert.Equal(100, money.Shown);

        var bus = Template.Scripts.DI.ComponentInjector.Instance!.SignalBus;
        bus.Fire(new UpdateMoneyView(400));
        run.Seconds(0.5f);
        // Halfway from 100 to 400 is 250, and the range allows 50 either way for a count of about
        // one second.
        Assert.InRange(money.Shown, 200, 300);
        // The new target arrives while the first count is still running. It must take over from
        // the value shown and end on exactly 1000, without the old count pulling it back to 400.
        bus.Fire(new UpdateMoneyView(1000));
        run.Seconds(1.1f);
        Assert.Equal(1000, money.Shown);
    }
}
