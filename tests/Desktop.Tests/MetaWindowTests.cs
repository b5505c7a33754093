using System.Numerics;
using System.Text.RegularExpressions;
using Holdout.Content.Scenes;
using Holdout.Desktop.Tests.Support;

namespace Holdout.Desktop.Tests;

/// <summary>The meta game in the real window: the daily reward, a paid lootbox, equipping what it gave.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class MetaWindowTests
{
    // The window is half the 1080 x 1920 reference.
    private const float Scale = 0.5f;

    private static readonly TimeSpan Tap = TimeSpan.FromSeconds(4);

    [XdoFact]
    public void A_new_player_claims_the_daily_reward_opens_a_paid_box_and_equips_its_item_which_raises_the_stats()
    {
        var data = Path.Combine(Path.GetTempPath(), "holdout-meta-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);

        // Consent given and the first level behind: otherwise a fresh folder, so the menu opens on the daily reward.
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{ "gdpraccept": { "int": 1 }, "firstStart": { "int": 1 } }""");
        try
        {
            using var run = HostProcess.Start(["--size", "540x960", "--seed", "3", "--frames", "36000", "--dev", "--data-dir", data]);
            var window = Xdo.FindWindow(run.Id, TimeSpan.FromSeconds(60));
            Assert.True(Xdo.ClickUntil(run, window, new Vector2(540f, 1400f) * Scale, "Daily reward claimed", 6, Tap, inLog: true), "the daily reward was not claimed: " + run.Error);
            Assert.True(run.WaitForErrorLine("Menu: stage 1 (Farmhouse) chosen", TimeSpan.FromSeconds(20)) is not null, "the claim did not load the menu: " + run.Error);

            // Money from the development key, then the supply crate of the shop.
            Assert.True(KeyUntil(run, window, "m", "Money +1000 (dev key)"), "the money key did nothing: " + run.Error);
            Assert.True(Xdo.ClickUntil(run, window, MenuScene.ShopCentre * Scale, "Menu: page Shop shown", 4, Tap, inLog: true), "the shop did not open: " + run.Error);
            Assert.True(Xdo.ClickUntil(run, window, new Vector2(540f, 750f) * Scale, "Lootbox 0 opened", 4, Tap, inLog: true), "the box did not open: " + run.Error);
            var drawn = Drawn().Match(run.WaitForErrorLine("Lootbox 0 opened", Tap)!).Groups[1].Value;

            // The reveal closes on a tap once the item is out; Escape goes back to the stages.
            Thread.Sleep(2500);
            Xdo.Click(window, new Vector2(540f, 1700f) * Scale);
            Thread.Sleep(600);
            Assert.True(KeyUntil(run, window, "Escape", "Menu: page Main shown"), "the shop did not close: " + run.Error);
            Assert.True(Xdo.ClickUntil(run, window, MenuScene.InventoryCentre * Scale, "Menu: page Inventory shown", 4, Tap, inLog: true), "the inventory did not open: " + run.Error);

            // The drawn item is the only card of the list; its detail panel equips it.
            string? equipped = null;
            for (var attempt = 0; attempt < 4 && equipped is null; attempt++)
            {
                Xdo.Click(window, ListCard * Scale);
                Thread.Sleep(700);
                Xdo.Click(window, new Vector2(750f, 1300f) * Scale);
                equipped = run.WaitForErrorLine("Inventory: " + drawn + " equipped", Tap);
            }

            Assert.True(equipped is not null, "the drawn item was not equipped: " + run.Error);
            var stats = Stats().Match(equipped);
            Assert.True(int.Parse(stats.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) + int.Parse(stats.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, "equipping gave nothing: " + equipped);
            Assert.False(run.HasExited, "the program stopped: " + run.Error);
            Assert.DoesNotContain("[error]", run.Error, StringComparison.Ordinal);
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The first card of the items list: the list's top-left corner plus half a step.</summary>
    private static Vector2 ListCard => new(540f - (InventoryPage.ListColumns * InventoryPage.ListStep * 0.5f) + (InventoryPage.ListStep * 0.5f), 1560f - (1.5f * InventoryPage.ListStep) + (InventoryPage.ListStep * 0.5f));

    private static bool KeyUntil(HostProcess.Running run, string window, string key, string answer)
    {
        for (var i = 0; i < 4; i++)
        {
            Xdo.Key(window, key);
            if (run.WaitForErrorLine(answer, Tap) is not null)
            {
                return true;
            }
        }

        return false;
    }

    [GeneratedRegex(@"Lootbox 0 opened: (.+) \(")]
    private static partial Regex Drawn();

    [GeneratedRegex(@"health (-?\d+), attack (-?\d+)")]
    private static partial Regex Stats();
}
