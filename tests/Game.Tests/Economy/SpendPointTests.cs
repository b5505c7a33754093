/*
 * Checks how spend points take resources, sell and restore their state inside a running level.
 * Each test starts its own EconomyLevel, builds points from layouts through LevelSpendPoints,
 * stocks the store and moves the hero onto a point while game time runs. Payment is then read from
 * the point's counters and texts and from the store, and sales from the signals that Record
 * collects. A recorder must subscribe before the sale it should see, because its list fills only
 * from then on.
 */
using System.Numerics;
using Holdout.Content.Loading;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Economy;

public sealed class SpendPointTests
{
    /// <summary>
    /// Leave parks the hero here, eight units from Point along X, to end a visit.
    /// </summary>
    private static readonly Vector3 Away = new(0f, 0f, -6f);
    private static readonly Vector3 Point = new(8f, 0f, -6f);

    [Fact]
    public void Paying_seven_of_ten_leaving_and_coming_back_continues_at_seven()
    {
        using var level = EconomyLevel.Start();
        var recruits = Record<CreateSoldiers>(level);
        var taker = UnitPoint(level, price: 10, step: 5);
        // Seven is less than the price of 10, so the store runs dry with the bar part filled and
        // no sale made.
        level.Stock(7);

        Visit(level, taker.Transform.Position);
        Assert.Equal((7, 10, 0), (taker.CurrentResourcesSpentCount, taker.Price, level.Store().ResourceCount));
        Assert.Equal("7/10", Text(taker));
        Leave(level);
        Assert.False(level.Store().IsSpending);

        // With 7 already paid, 3 of these 5 complete the first sale. The price then rises to 10 +
        // 5 = 15 and the remaining 2 go into the new bar, giving 2/15.
        level.Stock(5);
        Visit(level, taker.Transform.Position);
        // The list covers both visits, so a single entry also proves that the part payment
        // recruited nobody.
        var recruit = Assert.Single(recruits);
        Assert.Equal((1, AIType.Soldier, taker.Transform.Position), (recruit.count, recruit.type, recruit.spawnPosition));
        Assert.Equal((2, 15, 1), (taker.CurrentResourcesSpentCount, taker.Price, taker.UpgradesCount));
        Assert.Equal("2/15", Text(taker));
    }

    [Fact]
    public void Each_sale_raises_the_price_and_the_bar_starts_again()
    {
        using var level = EconomyLevel.Start();
        var recruits = Record<CreateSoldiers>(level);
        var taker = UnitPoint(level, price: 10, step: 5);
        var sales = new List<int>();
        // The sum of the first three prices, so the store reaches zero just as the third sale
        // completes.
        level.Stock(10 + 15 + 20);

        level.Hero!.Transform.Position = taker.Transform.Position;
        var seen = 0;
        // The condition doubles as a probe: while time runs it notes the price after each new
        // sale, and it ends the run when the store is empty. The price has already been raised by
        // then, so the first entry is 15 and not 10.
        Assert.True(level.RunUntil(
            () =>
            {
                if (recruits.Count > seen)
                {
                    seen = recruits.Count;
                    sales.Add(taker.Price);
                }

                return level.Store().ResourceCount == 0;
            },
            20f));
        // Gives the text and the fill image a moment to follow, so they need not be final in the
        // same step that empties the store.
        level.RunSeconds(0.3f);

        // The n-th sale costs 10 + 5n: after the third (20) the bar shows 0 of 25.
        Assert.Equal([15, 20, 25], sales);
        Assert.Equal((3, 0, 25), (taker.UpgradesCount, taker.CurrentResourcesSpentCount, taker.Price));
        Assert.Equal("0/25", Text(taker));
        Assert.Equal(0f, taker._fillImage!.FillAmount, 3);
    }

    /// <summary>
    /// The restored price is 10 + 5 per sale. In the last row one sale gives 15, and 18 paid covers
    /// it: the count becomes 2, the price 20, and the surplus of 3 is dropped instead of carried
    /// into the new bar.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 25, 3, 0)] // three sales on the authored price
    [InlineData(1, 7, 15, 1, 7)] // part paid towards the second sale
    [InlineData(1, 18, 20, 2, 0)] // paid beyond the restored price: one more sale, bar empty
    public void A_restored_state_is_applied_on_the_authored_start_price(int sales, int paid, int price, int upgrades, int spent)
    {
        using var level = EconomyLevel.Start();
        var taker = UnitPoint(level, price: 10, step: 5);
        taker.CalculateData(sales, paid);
        level.Tick(10);
        Assert.Equal((price, upgrades, spent), (taker.Price, taker.UpgradesCount, taker.CurrentResourcesSpentCount));
        Assert.Equal($"{spent}/{price}", Text(taker));
        // The exported record holds the state after restoring, not the numbers passed in: 1 sale
        // and 18 paid come back as 2 and 0.
        var data = taker.ReturnData();
        Assert.Equal((false, AIType.Soldier, upgrades, spent), (data.IsPowerUp, data.Type, data.UpgradesCount, data.LastSpendCount));
    }

    /// <summary>
    /// The three points share position and prices, so only their kind and unit type can decide
    /// which record reaches which point.
    /// </summary>
    [Fact]
    public void Restore_records_reach_only_their_own_kind_of_spend_point()
    {
        using var level = EconomyLevel.Start();
        var power = PowerUpPoint(level, price: 10, step: 5);
        var soldiers = UnitPoint(level, price: 10, step: 5);
        var builders = UnitPoint(level, price: 10, step: 5, AIType.Constructor);

        // The record lists the paid amount before the sales count, the reverse of CalculateData: 4
        // paid and 1 sale here, hence a price of 15.
        level.Bus.Fire(new UpdateResourceTakerData(false, AIType.Soldier, 4, 1));
        // The power-up point was built with AIType.Null yet accepts this record, so the flag alone
        // selects it. The soldier point has the same type as the record and must still ignore it.
        level.Bus.Fire(new UpdateResourceTakerData(true, AIType.Soldier, 0, 2));

        Assert.Equal((2, 0, 20), (power.UpgradesCount, power.CurrentResourcesSpentCount, power.Price));
        Assert.Equal((1, 4, 15), (soldiers.UpgradesCount, soldiers.CurrentResourcesSpentCount, soldiers.Price));
        Assert.Equal((0, 0, 10), (builders.UpgradesCount, builders.CurrentResourcesSpentCount, builders.Price));
    }

    [Fact]
    public void A_power_up_sale_asks_for_cards_with_weapons_only_when_the_hero_can_mount_one()
    {
        using var level = EconomyLevel.Start();
        var asks = Record<ShowChoiceUI>(level);
        var power = PowerUpPoint(level, price: 3, step: 2);
        // Exactly one sale's worth, so one request for cards is expected and the price moves from
        // 3 to 5.
        level.Stock(3);
        Visit(level, power.Transform.Position);

        // The stand-in hero has no mounts, so no weapon can be equipped.
        Assert.Equal(new ShowChoiceUI(true, false), Assert.Single(asks));
        Assert.Equal((1, 5), (power.UpgradesCount, power.Price));
    }

    [Fact]
    public void A_one_time_point_runs_its_actions_once_after_its_price_and_then_takes_nothing()
    {
        using var level = EconomyLevel.Start();
        var builds = Record<UpdateUnitHealth>(level);
        // The first action refers to the hidden object by its name, "Tower", which must match the
        // entry in the second list. The 4 of the second action comes back in the UpdateUnitHealth
        // signal.
        var layout = new SpendPointsLayout(
            [new SpendPointLayout("Site", SpendPointKind.Once, AIType.Null, Point, 2.4f, 5, 0, [new(SpendActionKind.Activate, "Tower", 0), new(SpendActionKind.Build, "", 4)])],
            [new HiddenObjectLayout("Tower", HiddenLook.Watchtower, new Vector3(12f, 0f, -6f), 0f)]);
        var handles = LevelSpendPoints.Build(level.Scene, level.Game.SceneObject, layout, CardCatalog.Empty);
        var site = Assert.Single(handles.OneTime);
        var tower = handles.Hidden["Tower"];
        Assert.False(tower.ActiveSelf);
        // The price is 5, so 4 must be left over even though the hero stays on the point.
        level.Stock(9);

        level.Hero!.Transform.Position = site.Transform.Position;
        level.RunSeconds(3f);

        Assert.True(tower.ActiveSelf);
        Assert.Equal(new UpdateUnitHealth(1f, 4), Assert.Single(builds));
        // Unlike a repeating point, the bar keeps its 5 after the sale, and CanSpend turns false
        // to stop further payment.
        Assert.Equal((4, 5, false), (level.Store().ResourceCount, site.CurrentResourcesSpentCount, site.CanSpend));
        Assert.False(level.Store().IsSpending);
        Assert.False(site.SceneObject.FindChild("Visuals")!.ActiveSelf);

        // Walking off and on again makes a fresh visit, which must neither take the remaining 4
        // nor run the build a second time.
        Leave(level);
        Visit(level, site.Transform.Position);
        Assert.Equal(4, level.Store().ResourceCount);
        Assert.Single(builds);
    }

    [Fact]
    public void A_first_visit_without_enough_resources_says_how_many_more_once_then_shows_the_count_again()
    {
        using var level = EconomyLevel.Start();
        var taker = UnitPoint(level, price: 10, step: 5);
        var hint = taker._hintText!;
        level.Stock(3);

        level.Hero!.Transform.Position = taker.Transform.Position;
        // Short enough to catch the hint while it still replaces the count. The amount is 10 - 3 =
        // 7.
        level.RunSeconds(0.5f);
        Assert.Equal(("Need 7 more", true, false), (hint.Text, hint.Visible, taker._resourceCount!.Visible));
        // Together with the half second already spent, this runs past the hint's full duration.
        level.RunSeconds(SpendHint.Seconds);
        Assert.Equal((false, true, "3/10"), (hint.Visible, taker._resourceCount.Visible, Text(taker)));

        // The hint is a first-time help: later short visits only show the count.
        Leave(level);
        // Brings the total to 5 of 10, still too little, so a missing hint can only come from the
        // earlier visit and not from a price that is covered.
        level.Stock(2);
        Visit(level, taker.Transform.Position);
        Assert.Equal((false, "5/10"), (hint.Visible, Text(taker)));
    }

    [Theory]
    [InlineData(10, 10)] // exactly enough
    [InlineData(10, 14)] // more than enough
    public void A_hero_who_can_pay_the_price_sees_no_hint(int price, int stock)
    {
        using var level = EconomyLevel.Start();
        var taker = UnitPoint(level, price, step: 5);
        level.Stock(stock);
        level.Hero!.Transform.Position = taker.Transform.Position;
        level.RunSeconds(0.3f);
        Assert.False(taker._hintText!.Visible);
        Assert.False(taker.Hint.IsShowing);
    }

    [Fact]
    public void Spend_points_carry_the_label_of_what_they_sell()
    {
        using var level = EconomyLevel.Start();
        var layout = new SpendPointsLayout(
            [
                new SpendPointLayout("P", SpendPointKind.PowerUp, AIType.Null, Point, 2.4f, 5, 1, []),
                new SpendPointLayout("B", SpendPointKind.Unit, AIType.Constructor, Away, 2.4f, 5, 1, []),
                new SpendPointLayout("W", SpendPointKind.Once, AIType.Null, new Vector3(-8f, 0f, -6f), 2.4f, 5, 0, [new(SpendActionKind.Build, "", 1)], "Watchtower"),
            ],
            []);
        var handles = LevelSpendPoints.Build(level.Scene, level.Game.SceneObject, layout, CardCatalog.Empty);
        // Gathers the texts on the point's Visuals object. The checks below use Contains, so
        // neither their order nor other texts beside the label matter.
        string[] Labels(SceneObject root)
        {
            var list = new List<string>();
            foreach (var t in root.FindChild("Visuals")!.GetComponents<WorldText>())
            {
                list.Add(t.Text);
            }

            return [.. list];
        }

        // Power-up and unit points land in Takers in layout order, while the one-time point goes
        // to OneTime. The first two labels follow from kind and unit type; the third is the text
        // given in the layout.
        Assert.Contains("Upgrade", Labels(handles.Takers[0].SceneObject));
        Assert.Contains("Builder", Labels(handles.Takers[1].SceneObject));
        Assert.Contains("Watchtower", Labels(handles.OneTime[0].SceneObject));
    }

    [Fact]
    public void The_confirmation_panel_shows_a_product_and_its_button_buys_it_once()
    {
        using var level = EconomyLevel.Start();
        // A layout without points still yields the confirmation view, so the panel can be tested
        // alone.
        var view = LevelSpendPoints.Build(level.Scene, level.Game.SceneObject, SpendPointsLayout.None, CardCatalog.Empty).SpendView;
        level.Tick();
        var bought = 0;
        level.Bus.Fire(new ShowSpendResourceUI(true, "Watchtower", "10", () => bought++));
        level.RunSeconds(0.3f);
        Assert.True(view.IsShown);
        Assert.Equal(("Watchtower", "10"), (view._productName!.Text, view._productPrice!.Text));
        Assert.Equal(1f, view._canvasGroup!.Alpha, 3);

        // Read once while the panel is open, so that the second click hits the same spot after the
        // panel has closed.
        var button = view._button!.Rect.ScreenRect.Center;
        for (var i = 0; i < 2; i++)
        {
            // Press and release each get their own tick; set within one tick, the loop would only
            // find the pointer released.
            level.Loop.Input.SetPointer(button, true);
            level.Tick();
            level.Loop.Input.SetPointer(button, false);
            level.Tick();
        }

        Assert.Equal(1, bought);
        Assert.False(view.IsShown);
    }

    /// <summary>
    /// Builds a single point directly, without the handles that Build returns. Points made this way
    /// all sit at Point, so one visit reaches each of them.
    /// </summary>
    private static ResourceTaker UnitPoint(LevelFixture level, int price, int step, AIType type = AIType.Soldier) =>
        LevelSpendPoints.BuildTaker(level.Scene, new SpendPointLayout("Unit", SpendPointKind.Unit, type, Point, 2.4f, price, step, []));

    private static ResourceTaker PowerUpPoint(LevelFixture level, int price, int step) =>
        LevelSpendPoints.BuildTaker(level.Scene, new SpendPointLayout("PowerUp", SpendPointKind.PowerUp, AIType.Null, Point, 2.4f, price, step, []));

    /// <summary>
    /// The hero is still on the point when this returns, so a second visit needs Leave in between.
    /// </summary>
    private static void Visit(LevelFixture level, Vector3 at)
    {
        level.Hero!.Transform.Position = at;
        level.RunSeconds(3f);
    }

    private static void Leave(LevelFixture level)
    {
        level.Hero!.Transform.Position = Away;
        level.RunSeconds(0.5f);
    }

    private static string Text(ResourceTaker taker) => taker._resourceCount!.Text;

    /// <summary>
    /// Returns the live list, which keeps growing as signals fire; the subscription lasts as long
    /// as the level's bus.
    /// </summary>
    internal static List<T> Record<T>(LevelFixture level)
        where T : struct, ISignal
    {
        var list = new List<T>();
        level.Bus.Sub<T>(list.Add);
        return list;
    }
}
