using System.Numerics;
using Holdout.Content;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Template.Scripts.DI;
using Template.Scripts.Utils;

namespace Holdout.Bench;

/// <summary>
/// The inventory screen with every item owned (five of them equipped) and every skin: rebuilding it from the saved
/// records, as every <see cref="RedrawAssets"/> does, against the 5 ms goal; what opening the page and a rebuild
/// allocate, against what the cards they create cost on their own; and the page at rest, which should allocate
/// nothing.
/// </summary>
public sealed class InventoryBench : IBenchSuite
{
    private const float Frame = 1f / 60f;
    private const double GoalMs = 5.0;

    public string Name => "inventory";

    public void Run(BenchContext context)
    {
        var content = GameContent.Load(GameContent.FindShippedFolder());
        WaitSystem.instance = null;
        var loop = new GameLoop(1);
        var platform = PlatformServices.CreateHeadless();
        platform.Attach(loop);
        platform.Preferences.SetInt("stage0Unlocked", 1);
        platform.Preferences.SetInt("lastDayReward", DateTime.Now.Day);
        loop.Input.ScreenSize = new Vector2(540, 960);
        GameScenes.AddBuildList(loop.Scenes, content);
        loop.Scenes.LoadImmediately(GameScenes.MainMenu);
        loop.Run(10, Frame);

        // Every item owned at a stage of its own, the first of each slot worn; every skin owned.
        var save = SaveSystem.Instance;
        var worn = new HashSet<ItemType>();
        var i = 0;
        foreach (var item in save.AllItems!.allItems)
        {
            var data = item.ItemData;
            save.AddNewObject(SaveType.Items, data.ID, i++ % Math.Max(1, data.itemData.Count), worn.Add(data.itemType));
        }

        foreach (var skin in save.SkinsConfig!.skins)
        {
            save.AddNewObject(SaveType.Skins, skin.ID, 0, skin.ID == 0);
        }

        var bus = ComponentInjector.Instance!.SignalBus;
        var scene = loop.Scenes.Active!;
        var view = scene.FindComponent<MainMenuView>()!;
        var page = scene.FindComponent<MainMenuInventoryHandler>(includeInactive: true)!;
        // The page's components start at its first opening, as for a player.
        view.Open(MenuID.Inventory);
        loop.Run(2, Frame);
        bus.Fire(default(RedrawAssets));
        loop.Run(2, Frame);
        var cards = page.Cards.Count + page.SkinCards.Count;
        context.Note($"inventory: {page.Cards.Count} item cards ({worn.Count} in slots), {page.SkinCards.Count} skin cards");

        // A rebuild and the frame that retires the old cards, with the page shown, as when the player is on it.
        var atRest = context.Measure("frame: inventory page open at rest (full tick)", 6000, () => loop.Tick(Frame));
        var rebuild = context.Measure($"rebuild: RedrawAssets, {cards} cards, + the tick retiring the old", 400, () =>
        {
            bus.Fire(default(RedrawAssets));
            loop.Tick(Frame);
        });
        var buildMs = (rebuild.MicrosPerOp - atRest.MicrosPerOp) / 1000.0;
        context.Note($"inventory: building the screen takes {buildMs:F3} ms (goal under {GoalMs} ms: {(buildMs < GoalMs ? "met" : "NOT met")})");

        // What the same cards cost alone: each card of the page made again in its parent, filled the same way and
        // given a tap of the same shape (a closure over the same values), then retired.
        var items = new List<(Item Item, int Stage, bool Equipped, SceneObject Parent)>(page.Cards.Count);
        foreach (var card in page.Cards)
        {
            items.Add((card.Item!, card.Stage, card.IsEquipped, card.SceneObject.Parent!));
        }

        var skinsShown = new List<(Skin Skin, SkinUsage Usage)>(page.SkinCards.Count);
        foreach (var card in page.SkinCards)
        {
            skinsShown.Add((card.Skin!, card.Usage));
        }

        var skins = page._skinsList!;
        // As a rebuild does: the last op's cards are retired and the new ones live through the tick (laid out, drawn).
        var made = new List<SceneObject>(cards);
        var alone = context.Measure($"cards alone: {cards} cards made and filled in place of the last, + a tick", 400, () =>
        {
            foreach (var o in made)
            {
                scene.Destroy(o);
            }

            made.Clear();
            foreach (var (item, stage, equipped, parent) in items)
            {
                var card = page._cardFactory!(parent);
                card.UpdateData(item, stage);
                if (equipped)
                {
                    card.Equipped(item, stage);
                    card.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(200f));
                }
                else
                {
                    card.Place(Vector2.Zero, new Vector2(stage * 10f));
                }

                card.Tapped.Set(() => bus.Fire(new ShowEquipableObjectData(item, stage, equipped, true, false)));
                made.Add(card.SceneObject);
            }

            foreach (var (skin, usage) in skinsShown)
            {
                var card = page._skinCardFactory!(skins);
                card.UpdateData(skin, usage);
                card.SetSelected(false);
                card.Place(Vector2.Zero);
                card.Tapped.Set(() =>
                {
                    if (usage == SkinUsage.CanBuy)
                    {
                        bus.Fire(new PreviewSkin(skin.ID, skin.Price));
                    }
                });
                made.Add(card.SceneObject);
            }

            loop.Tick(Frame);
        });
        foreach (var o in made)
        {
            scene.Destroy(o);
        }

        loop.Tick(Frame);
        context.Note($"inventory: a rebuild allocates {rebuild.BytesPerOp:F0} B ({rebuild.BytesPerOp / 1024.0:F1} KB), the same cards alone {alone.BytesPerOp:F0} B ({alone.BytesPerOp / 1024.0:F1} KB): {rebuild.BytesPerOp - alone.BytesPerOp:F0} B more, ratio {rebuild.BytesPerOp / Math.Max(1.0, alone.BytesPerOp):F3}");

        var open = context.Measure("open: inventory page shown, then the stages again (2 ticks)", 2000, () =>
        {
            view.Open(MenuID.Inventory);
            loop.Tick(Frame);
            view.Back();
            loop.Tick(Frame);
        });
        context.Measure("records: the saved items read (LoadItems)", 2000, () => save.LoadItems());
        context.Measure("records: the overall stats summed (OverallProperties)", 2000, () => Inventory.OverallProperties());
        context.Note($"inventory: opening and leaving the page allocates {open.BytesPerOp - (2 * atRest.BytesPerOp):F0} B and creates no card");
        platform.Detach();
    }
}
