using Holdout.Content.Scenes;
using Holdout.Engine.Rendering;
using Holdout.Game.Tests.Content;

namespace Holdout.Game.Tests.Meta;

/// <summary>The hero on his stand in the menu: the equipped skin, a preview on the skins tab, taken off on leaving.</summary>
public sealed class HeroStandTests
{
    private static void FirstVisit(Holdout.Engine.Storage.PreferenceStore prefs) => prefs.SetInt("stage0Unlocked", 1);

    /// <summary>The ids of the skin models the stand draws (active, with visible shapes).</summary>
    private static int[] Worn(MetaRun run)
    {
        var stand = run.Find<HeroStand>();
        return [.. stand.SceneObject.GetComponentsInChildren<SkinItem>()
            .Where(s => s.SceneObject.GetComponentsInChildren<ShapeRenderer>().Any(r => r.Visible))
            .Select(s => s.ID)];
    }

    [Fact]
    public void The_stand_wears_the_equipped_skin_previews_a_tapped_one_and_takes_it_off_on_leaving_the_tab_or_page()
    {
        using var run = new MetaRun(GameScenes.MainMenu, FirstVisit);
        run.Seconds(0.3f);
        var stand = run.Find<HeroStand>();

        // On the stage page the stand is not drawn; a new player already wears the first skin, which is free.
        Assert.False(stand.IsShown);
        Assert.Empty(Worn(run));
        Assert.Equal(SkinUsage.InUse, Inventory.UsageOf(0));

        Assert.True(run.Scene.FindDescendantButton("InventoryButton").Click());
        run.Frames(2);
        var page = run.Find<MainMenuInventoryHandler>();
        Assert.True(stand.IsShown);
        Assert.Equal([0], Worn(run));
        Assert.Equal("IN USE", page.SkinCards.Single(c => c.Skin!.ID == 0).Text);

        // The stand stands in the clear middle of the items tab, its feet on the bottom of the platform's rect.
        var platform = run.Scene.FindObject("HeroPlatform")!.GetComponent<Holdout.Engine.UI.UiRect>()!;
        Assert.Equal(InventoryPage.StandOnItems.X, platform.AnchoredPosition.X, 0.01f);
        var feet = Camera.Main!.WorldToScreen(stand.Transform.Position, run.Loop.Input.ScreenSize);
        var rect = platform.ScreenRect;
        Assert.Equal(rect.Center.X, feet.X, 1f);
        Assert.Equal(rect.Bottom, feet.Y, 1f);

        // The signal that hides the hero hides the 3D figure too.
        Template.Scripts.DI.ComponentInjector.Instance!.SignalBus.Fire(new ShowHero(false));
        run.Frames(1);
        Assert.Empty(Worn(run));
        Template.Scripts.DI.ComponentInjector.Instance!.SignalBus.Fire(new ShowHero(true));
        run.Frames(1);
        Assert.Equal([0], Worn(run));

        // It slides aside for the skins.
        Assert.True(run.Scene.FindDescendantButton("SkinsTab").Click());
        run.Seconds(0.3f);
        Assert.Equal(InventoryPage.StandOnSkins.X, platform.AnchoredPosition.X, 0.01f);

        page.SkinCards.Single(c => c.Skin!.ID == 2).Tapped.Invoke();
        run.Frames(2);
        Assert.Equal([2], Worn(run));

        // Back to the items tab: the equipped skin again.
        Assert.True(run.Scene.FindDescendantButton("ItemsTab").Click());
        run.Frames(2);
        Assert.Equal([0], Worn(run));

        // A preview left by going back to the stages is gone the next time the page opens.
        Assert.True(run.Scene.FindDescendantButton("SkinsTab").Click());
        run.Frames(2);
        page.SkinCards.Single(c => c.Skin!.ID == 3).Tapped.Invoke();
        run.Frames(2);
        run.Find<MainMenuView>().Back();
        run.Frames(2);
        Assert.False(stand.IsShown);
        Assert.True(run.Scene.FindDescendantButton("InventoryButton").Click());
        run.Frames(2);
        Assert.Equal([0], Worn(run));
    }

    [Fact]
    public void A_skin_bought_is_worn_on_the_stand_reported_to_analytics_and_schedules_the_daily_reminder()
    {
        using var run = new MetaRun(GameScenes.MainMenu, FirstVisit);
        run.Seconds(0.3f);
        Assert.True(run.Scene.FindDescendantButton("InventoryButton").Click());
        run.Frames(2);
        Assert.True(run.Scene.FindDescendantButton("SkinsTab").Click());
        run.Frames(2);
        var page = run.Find<MainMenuInventoryHandler>();
        var skin = page.SkinCards.Single(c => c.Skin!.ID == 1).Skin!;
        run.Find<MoneySystem>().PlayerMoney = skin.Price;
        var dailyBefore = run.Platform.Notifications.Scheduled.Count(n => n.ChannelId == "DailyReward");

        page.SkinCards.Single(c => c.Skin!.ID == 1).Tapped.Invoke();
        run.Frames(2);
        Assert.True(run.Find<PropertiesView>().BuyButton!.Click());
        run.Frames(2);

        Assert.Equal([1], Worn(run));
        var product = (Holdout.Engine.Platform.RecordingProductAnalytics)run.Platform.ProductAnalytics;
        var bought = product.Events.Single(e => e.Name.Contains("skin_unlock", StringComparison.Ordinal));
        Assert.Contains(skin.Name.ToLowerInvariant(), bought.Parameters.ToString(), StringComparison.Ordinal);
        Assert.Equal(dailyBefore + 1, run.Platform.Notifications.Scheduled.Count(n => n.ChannelId == "DailyReward"));
    }

    [Theory]
    [InlineData(0, "FREE")]
    [InlineData(12, "12")]
    public void A_skin_for_nothing_reads_free_rather_than_a_price_of_0(int price, string text) =>
        Assert.Equal(text, SkinViewHandler.PriceText(price));
}
