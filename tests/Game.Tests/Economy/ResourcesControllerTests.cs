/*
 * Covers the hero's store: its two counts, the peak stock, the signals and counters that show
 * them, and paying at a spend point. SpendResources(true, ...) opens a visit and
 * SpendResources(false, ...) ends it; CanSpend and Pause only hold the payments in between. The
 * peak, raised by gains but not by a restore, sets the time between payments. Each payment is
 * pictured by a pickup flying to the point, so the static pools matter here as well.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.UI;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Economy;

public sealed class ResourcesControllerTests
{
    /// <summary>
    /// Same depth and height as the hero's feet and 4 to the side, so a payment travels only in X
    /// and Y.
    /// </summary>
    private static readonly Vector3 SpendPoint = new(4f, 0f, -6f);

    [Fact]
    public void Every_change_reports_both_counts_and_the_start_reports_once_a_frame_in()
    {
        // Not settled, unlike in the other tests, because the first two frames are what is being
        // watched.
        using var level = LevelFixture.Load(o => o.Pickups = true);
        level.Tick();
        Assert.Empty(level.Signals.Of<OnUpdateResourceView>());
        level.Tick();
        Assert.Equal([new OnUpdateResourceView(0, 0)], level.Signals.Of<OnUpdateResourceView>());

        var store = level.Store();
        store.AddResource();
        store.AddJeton();
        store.AddResource();
        store.RemoveResourceCount(2);
        // One signal per change, with both counts in it. Removing two resources at once is a
        // single change, from (2, 1) to (0, 1).
        Assert.Equal(
            [new(0, 0), new(1, 0), new(1, 1), new(2, 1), new(0, 1)],
            level.Signals.Of<OnUpdateResourceView>());
        // Spending does not lower the peak.
        Assert.Equal(2, store.MaxResourceCount);
    }

    [Fact]
    public void A_restore_sets_both_counts_shows_them_at_once_and_keeps_the_peak()
    {
        using var level = LevelFixture.Load(o => o.More = static (scene, _) =>
        {
            var view = scene.CreateObject("ResourceView");
            // The counters start as "?", so the numbers checked later can only have been written
            // by the view.
            view.AddComponent(new ResourceView
            {
                _resourceText = UiFactory.CreateText(view, "Resources", "?"),
                _jetonText = UiFactory.CreateText(view, "Jetons", "?"),
            });
        });
        level.Settle();
        var store = level.Store();
        store.AddResource();

        level.Bus.Fire(new LoadLastResourceCount(40, 7));
        var view = level.Scene.FindComponent<ResourceView>()!;
        // No frame runs between the signal and this check: the view has to follow within Fire.
        Assert.Equal(("40", "7"), (view._resourceText!.Text, view._jetonText!.Text));
        // The peak stays at 1 from the single pickup, although the stock is now 40.
        Assert.Equal((40, 7, 1), (store.ResourceCount, store.JetonsCount, store.MaxResourceCount));
        Assert.Equal(new OnUpdateResourceView(40, 7), level.Signals.Of<OnUpdateResourceView>()[^1]);
    }

    [Fact]
    public void Pickups_raise_a_growing_plus_over_the_counter_that_rises_and_fades_and_payments_raise_none()
    {
        using var level = LevelFixture.Load(o => o.More = static (scene, _) =>
        {
            var view = scene.CreateObject("ResourceView");
            view.AddComponent(new ResourceView
            {
                _resourceText = UiFactory.CreateText(view, "Resources", "?"),
                _jetonText = UiFactory.CreateText(view, "Jetons", "?"),
                _resourceGainText = UiFactory.CreateText(view, "ResourceGain", ""),
                _jetonGainText = UiFactory.CreateText(view, "JetonGain", ""),
            });
        });
        level.Settle();
        var store = level.Store();
        var view = level.Scene.FindComponent<ResourceView>()!;
        var gain = view._resourceGainText!;
        var start = gain.Rect.AnchoredPosition;
        Assert.Equal((0, 0f), (view.ResourceGain!.Gain, gain.Color.A));

        store.AddResource();
        level.Tick();
        store.AddResource();
        store.AddJeton();
        level.Tick();
        // Gains in successive frames add up in one "+2" instead of starting over, and the jetons
        // have a plus of their own.
        Assert.Equal(("+2", 1f, "+1"), (gain.Text, gain.Color.A, view._jetonGainText!.Text));
        level.RunSeconds(GainPopup.Seconds * 0.5f);
        // Y grows downwards here, so rising means a smaller value.
        Assert.True(gain.Rect.AnchoredPosition.Y < start.Y, "the plus rises");

        level.RunSeconds(GainPopup.Seconds);
        // One and a half lifetimes have passed since the last gain, so the sum is back to 0 and
        // the next plus would start afresh.
        Assert.Equal((0, 0f), (view.ResourceGain.Gain, gain.Color.A));
        store.RemoveResourceCount(1);
        level.Tick();
        Assert.Equal(0, view.ResourceGain.Gain);
    }

    /// <summary>
    /// From 2 to 25 the interval is one second divided by the peak, so 10 gives 0.1 and 25 gives
    /// 0.04. Above that it is 0.02, and a peak of 0 or 1 gives 0.075.
    /// </summary>
    [Theory]
    [InlineData(0, 0.075f)]
    [InlineData(1, 0.075f)]
    [InlineData(2, 0.5f)]
    [InlineData(10, 0.1f)]
    [InlineData(25, 0.04f)]
    [InlineData(26, 0.02f)]
    [InlineData(200, 0.02f)]
    public void The_payment_interval_follows_the_peak_stock(int peak, float interval) =>
        Assert.Equal(interval, ResourcesController.SpendInterval(peak), 5);

    [Theory]
    [InlineData(1, 0.075f)]
    [InlineData(2, 0.5f)]
    [InlineData(10, 0.1f)]
    [InlineData(200, 0.02f)]
    public void A_spend_point_is_paid_one_resource_per_interval_until_the_stock_is_empty(int peak, float interval)
    {
        using var level = EconomyLevel.Start();
        var store = level.Store();
        level.Stock(peak);
        // Leaves at most three resources but keeps the peak: with 200 it removes 197, and the pace
        // is still that of 200.
        store.RemoveResourceCount(peak - Math.Min(peak, 3));
        var paidAt = new List<double>();
        store.SpendResources(true, () => paidAt.Add(level.Time), SpendPoint);

        // The first resource goes at once; a finer frame time shows the interval itself.
        Assert.Single(paidAt);
        // Two seconds in steps of 0.005, enough for the slowest case, which needs one wait of 0.5.
        level.Loop.Run(400, 0.005f);
        Assert.Equal(Math.Min(peak, 3), paidAt.Count);
        for (var i = 1; i < paidAt.Count; i++)
        {
            // A wait can only end on a frame, so a gap may be up to one frame longer than the
            // interval but not shorter.
            Assert.InRange(paidAt[i] - paidAt[i - 1], interval - 1e-4, interval + 0.005 + 1e-4);
        }

        Assert.Equal(0, store.ResourceCount);
        // An empty stock does not end the visit; only leaving does.
        Assert.True(store.IsSpending);
    }

    [Fact]
    public void A_restored_stock_with_no_pickup_since_pays_at_the_slow_pace()
    {
        using var level = EconomyLevel.Start();
        var store = level.Store();
        // A restore leaves the peak at 0, which gives the interval of 0.075.
        level.Bus.Fire(new LoadLastResourceCount(3, 0));
        var paidAt = new List<double>();
        store.SpendResources(true, () => paidAt.Add(level.Time), SpendPoint);
        level.Loop.Run(100, 0.005f);
        Assert.Equal(3, paidAt.Count);
        // Three payments have two gaps: 2 × 0.075 = 0.15, plus up to one frame of 0.005 for each.
        Assert.InRange(paidAt[2] - paidAt[0], 0.15 - 1e-4, 0.16 + 1e-4);
    }

    [Fact]
    public void Spending_waits_while_steering_or_paused_and_a_dry_run_needs_a_new_visit()
    {
        using var level = EconomyLevel.Start();
        var store = level.Store();
        var paid = 0;
        void Pay() => paid++;

        // Nothing to pay: nothing happens, yet the visit holds its routine until the hero leaves.
        store.SpendResources(true, Pay, SpendPoint);
        level.Tick(10);
        Assert.Equal(0, paid);
        // Stock that arrives during a visit that began empty is not paid. The hero has to leave
        // and come back.
        level.Stock(10);
        level.Tick(30);
        Assert.Equal(0, paid);
        store.SpendResources(false, Pay, SpendPoint);
        Assert.False(store.IsSpending);

        // Held before the visit opens, so even the first payment, which otherwise goes out at
        // once, has to wait.
        store.CanSpend(false);
        store.SpendResources(true, Pay, SpendPoint);
        // A repeated call during a visit must not start a second routine, or two payments would go
        // out on release instead of the one checked below.
        store.SpendResources(true, Pay, SpendPoint);
        level.Tick(30);
        Assert.Equal((0, 10), (paid, store.ResourceCount));
        store.CanSpend(true);
        // Seven frames are enough for one held check at 0.1 s but too few for the next payment,
        // since a peak of 10 also means 0.1 s between payments.
        level.Tick(7);
        Assert.Equal(1, paid);
        level.Bus.Fire(new Pause(true));
        level.Tick(30);
        Assert.Equal(1, paid);
        level.Bus.Fire(new Pause(false));

        // Held checks come every 0.1 s; then the next payment waits the full interval again.
        level.Tick(6);
        Assert.Equal(2, paid);

        // Leaving stops the payment where it is.
        store.SpendResources(false, Pay, SpendPoint);
        level.Tick(30);
        // Half a second would have paid for several more at this pace, so the 8 left show that the
        // routine has stopped.
        Assert.Equal((2, 8), (paid, store.ResourceCount));
    }

    [Fact]
    public void A_paid_resource_flies_on_a_curve_into_the_spend_point_and_back_to_the_pool()
    {
        using var level = EconomyLevel.Start();
        var store = level.Store();
        level.Stock(1);
        // The only pickup in the pool, so the payment has to take this one for its picture.
        var collected = level.DropResource(new Vector3(20f, 0.3f, 0f));
        Pool<Resource>.SetInPool(collected);

        store.SpendResources(true, null, SpendPoint);
        Assert.Equal(0, Pool<Resource>.Count);
        Assert.True(collected.SceneObject.ActiveSelf);
        var start = EconomyLevel.Hero + new Vector3(0f, ResourcesController.PaymentRise, 0f);
        Assert.Equal(start, collected.Transform.Position);

        // Halfway through it is well above the straight line: the middle point is raised by half the distance.
        level.Loop.Run(10, 0.01f);
        var p = collected.Transform.Position;
        // Height of the straight line from start to spend point at the pickup's present X: the
        // start height plus the share of X covered times the difference in height.
        var chordY = start.Y + ((SpendPoint.Y - start.Y) * (p.X - start.X) / (SpendPoint.X - start.X));
        Assert.True(p.X > start.X && p.Y > chordY + 0.5f, $"at {p}");
        // 0.21 s in all, by which time the flight is over and the pickup lies exactly on the spend
        // point.
        level.Loop.Run(11, 0.01f);
        Assert.False(collected.SceneObject.ActiveSelf);
        Assert.True(Vector3.Distance(SpendPoint, collected.Transform.Position) < 1e-3f);
        Assert.Equal(1, Pool<Resource>.Count);

        // Not collectable on its way: the store holds nothing.
        Assert.Equal(0, store.ResourceCount);
    }

    [Fact]
    public void Pickups_are_reused_oldest_first_and_the_pools_end_with_the_level()
    {
        using var level = EconomyLevel.Start();
        var first = level.DropResource(new Vector3(3f, 0.3f, 0f));
        var second = level.DropResource(new Vector3(-3f, 0.3f, 0f));
        level.Bus.Fire(new MagnetAllResources(level.Hero!.SceneObject));
        // A magnet flight takes 49 frames, so both pickups are still on their way when they are
        // pooled by hand below.
        level.Tick(30);
        Pool<Resource>.SetInPool(second);
        Pool<Resource>.SetInPool(first);
        Assert.Equal(2, Pool<Resource>.Count);
        level.Tick(30);
        // The 30 extra frames go past the point where the flights would have ended. The count of 2
        // shows that neither pickup was pooled a second time.
        Assert.Equal(2, Pool<Resource>.Count);
        Assert.Same(second, level.Game.ReturnResource());
        Assert.Same(first, level.Game.ReturnResource());
        // The pool is empty by now, so a new pickup has to be made.
        var fresh = level.Game.ReturnResource()!;
        Assert.NotSame(first, fresh);
        Assert.NotSame(second, fresh);

        Pool<Resource>.SetInPool(first);
        Pool<Jeton>.SetInPool(level.DropJeton(Vector3.Zero));
        // The pools are static and would outlive the level. Destroying the hero, who carries the
        // store, must empty both.
        level.Store().SceneObject.Scene.Destroy(level.Hero!.SceneObject);
        level.Tick();
        Assert.Equal((0, 0), (Pool<Resource>.Count, Pool<Jeton>.Count));
    }

    [Fact]
    public void The_desktop_shortcut_adds_200_resources_only_in_dev_mode()
    {
        using var level = EconomyLevel.Start();
        var store = level.Store();
        level.Loop.Input.SetKey(Key.J, true);
        level.Tick();
        Assert.Equal(0, store.ResourceCount);

        LaunchOptions.DevMode = true;
        // The key is still down from the first try. Releasing it for a frame makes the next press
        // a new one.
        level.Loop.Input.SetKey(Key.J, false);
        level.Tick();
        level.Loop.Input.SetKey(Key.J, true);
        level.Tick();
        // The shortcut raises the peak along with the count, so it changes the payment pace too.
        Assert.Equal((200, 200), (store.ResourceCount, store.MaxResourceCount));
    }
}
