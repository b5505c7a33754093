using Holdout.Engine.Rendering;

namespace Holdout.Content.Scenes;

/// <summary>
/// The item frames of the inventory and lootbox screens, pictures of the UI painter: the default frame (an item in
/// its body slot) and the long one (the list, the detail panel, the lootbox reveal) for each rarity.
/// </summary>
public static class ItemFrames
{
    public static string DefaultName(ItemRarity rarity) => "frame_" + Suffix(rarity);

    public static string LongName(ItemRarity rarity) => "frame_long_" + Suffix(rarity);

    public static FramesHandler Handler()
    {
        var handler = new FramesHandler();
        foreach (var rarity in Enum.GetValues<ItemRarity>())
        {
            handler._defaultFramesByType.Add(new FrameByRarity { Sprite = new Sprite(DefaultName(rarity)), Rarity = rarity });
            handler._longFramesByType.Add(new FrameByRarity { Sprite = new Sprite(LongName(rarity)), Rarity = rarity });
        }

        return handler;
    }

    private static string Suffix(ItemRarity rarity) => rarity switch
    {
        ItemRarity.Rare => "rare",
        ItemRarity.Legendary => "legendary",
        _ => "basic",
    };
}
