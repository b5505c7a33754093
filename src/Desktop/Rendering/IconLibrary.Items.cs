/*
 * Paints the equipment garments and the hero portraits of the icon library. DrawPicture hands on
 * the icons it has no branch for, and DrawItem turns such an icon into a garment method plus a
 * rarity index, or into Hero plus a skin index. The garment methods take their colours from the
 * shared Rarity tables, paint from back to front and finish with Spark, so that its star lies on
 * top. A false result travels back through DrawPicture to Draw, which then paints the grey tile.
 */
namespace Holdout.Desktop.Rendering;

/// <summary>
/// The pictures of the equipment items: one garment per body slot, in the colours of its rarity. A rare piece
/// gains a stripe, a legendary one a stripe and a spark, so the three read apart even without colour.
/// </summary>
internal static partial class IconLibrary
{
    /// <summary>
    /// The index is the rarity: 0 basic, 1 rare, 2 legendary. The three tables run in parallel, so
    /// a fourth rarity needs an entry in each, or the lookup throws.
    /// </summary>
    private static readonly uint[] RarityMain = [0x8A7D6B, 0x3F78C8, 0xD9A42B];
    private static readonly uint[] RarityShade = [0x5E5446, 0x2A5190, 0x9C7214];
    private static readonly uint[] RarityTrim = [0xC9BCA5, 0x9CC8FF, 0xFFE9A0];

    private static bool DrawItem(Icon icon, in Box b)
    {
        switch (icon)
        {
            case Icon.ItemHeadBasic: Head(b, 0); break;
            case Icon.ItemHeadRare: Head(b, 1); break;
            case Icon.ItemHeadLegendary: Head(b, 2); break;
            case Icon.ItemJacketBasic: Jacket(b, 0); break;
            case Icon.ItemJacketRare: Jacket(b, 1); break;
            case Icon.ItemJacketLegendary: Jacket(b, 2); break;
            case Icon.ItemPantsBasic: Pants(b, 0); break;
            case Icon.ItemPantsRare: Pants(b, 1); break;
            case Icon.ItemPantsLegendary: Pants(b, 2); break;
            case Icon.ItemShoesBasic: Shoes(b, 0); break;
            case Icon.ItemShoesRare: Shoes(b, 1); break;
            case Icon.ItemShoesLegendary: Shoes(b, 2); break;
            case Icon.ItemGlovesBasic: Gloves(b, 0); break;
            case Icon.ItemGlovesRare: Gloves(b, 1); break;
            case Icon.ItemGlovesLegendary: Gloves(b, 2); break;
            // The pattern and the subtraction both rest on Skin0 to Skin4 standing consecutively
            // in the enum: Skin3 - Skin0 gives 3, the index into the Skin tables.
            case >= Icon.Skin0 and <= Icon.Skin4: Hero(b, icon - Icon.Skin0); break;
            default: return false;
        }

        return true;
    }

    private static void Head(in Box b, int rarity)
    {
        // With Y down, 180 to 360 degrees is the upper half, and an inner radius of 0 makes it a
        // solid dome. Its flat edge at 0.58 disappears under the brim, which starts at 0.56.
        b.Arc(0.5f, 0.58f, 0f, 0.34f, 180f, 360f, Hex(RarityMain[rarity]));
        b.Rounded(0.1f, 0.56f, 0.9f, 0.68f, 0.04f, Hex(RarityShade[rarity]));
        if (rarity >= 1)
        {
            b.Rounded(0.46f, 0.25f, 0.54f, 0.56f, 0.02f, Hex(RarityTrim[rarity]));
        }

        if (rarity == 2)
        {
            b.Rounded(0.24f, 0.44f, 0.76f, 0.54f, 0.04f, Hex(0x3AE0FF));
        }

        Spark(b, rarity);
    }

    private static void Jacket(in Box b, int rarity)
    {
        var main = Hex(RarityMain[rarity]);
        b.Quad(0.3f, 0.18f, 0.7f, 0.18f, 0.74f, 0.88f, 0.26f, 0.88f, main);
        // The left sleeve lists its corners counter-clockwise on screen, the torso and the right
        // sleeve clockwise, so with culling on a part of the jacket would vanish.
        b.Quad(0.3f, 0.18f, 0.12f, 0.3f, 0.1f, 0.72f, 0.26f, 0.72f, main);
        b.Quad(0.7f, 0.18f, 0.88f, 0.3f, 0.9f, 0.72f, 0.74f, 0.72f, main);
        b.Triangle(0.38f, 0.18f, 0.62f, 0.18f, 0.5f, 0.34f, Hex(0x2A2A2A));
        b.Line(0.5f, 0.34f, 0.5f, 0.88f, 0.03f, Hex(RarityShade[rarity]));
        if (rarity >= 1)
        {
            b.Rounded(0.26f, 0.56f, 0.74f, 0.62f, 0f, Hex(RarityTrim[rarity]));
        }

        Spark(b, rarity);
    }

    private static void Pants(in Box b, int rarity)
    {
        var main = Hex(RarityMain[rarity]);
        b.Rounded(0.24f, 0.14f, 0.76f, 0.26f, 0.02f, Hex(RarityShade[rarity]));
        b.Quad(0.24f, 0.26f, 0.5f, 0.26f, 0.46f, 0.9f, 0.22f, 0.9f, main);
        b.Quad(0.5f, 0.26f, 0.76f, 0.26f, 0.78f, 0.9f, 0.54f, 0.9f, main);
        if (rarity >= 1)
        {
            b.Line(0.32f, 0.3f, 0.32f, 0.86f, 0.04f, Hex(RarityTrim[rarity]));
            b.Line(0.68f, 0.3f, 0.68f, 0.86f, 0.04f, Hex(RarityTrim[rarity]));
        }

        Spark(b, rarity);
    }

    private static void Shoes(in Box b, int rarity)
    {
        b.Rounded(0.3f, 0.2f, 0.56f, 0.66f, 0.06f, Hex(RarityMain[rarity]));
        b.Rounded(0.3f, 0.56f, 0.86f, 0.78f, 0.1f, Hex(RarityMain[rarity]));
        b.Rounded(0.26f, 0.76f, 0.9f, 0.86f, 0.04f, Hex(RarityShade[rarity]));
        if (rarity >= 1)
        {
            b.Line(0.36f, 0.62f, 0.7f, 0.62f, 0.04f, Hex(RarityTrim[rarity]));
        }

        Spark(b, rarity);
    }

    private static void Gloves(in Box b, int rarity)
    {
        var main = Hex(RarityMain[rarity]);
        b.Rounded(0.26f, 0.36f, 0.72f, 0.78f, 0.12f, main);
        for (var i = 0; i < 4; i++)
        {
            // The fingers start at 0.29, 0.40, 0.51 and 0.62, with gaps of 0.02. Their radius is
            // half the width of 0.09, which gives round tips; the lower ends sink into the palm,
            // which begins at 0.36.
            var x = 0.29f + (i * 0.11f);
            b.Rounded(x, 0.16f, x + 0.09f, 0.44f, 0.045f, main);
        }

        b.Rounded(0.64f, 0.44f, 0.86f, 0.58f, 0.06f, main);
        b.Rounded(0.24f, 0.74f, 0.74f, 0.88f, 0.03f, Hex(RarityShade[rarity]));
        if (rarity >= 1)
        {
            b.Rounded(0.3f, 0.52f, 0.68f, 0.58f, 0f, Hex(RarityTrim[rarity]));
        }

        Spark(b, rarity);
    }

    private static void Spark(in Box b, int rarity)
    {
        if (rarity == 2)
        {
            Star(b, 0.84f, 0.16f, 0.13f, 0.05f, Hex(0xFFF6C8));
        }
    }

    // The hero's outfits, by skin id: ranger, firefighter, hunter, medic, commando (coat, trim, headwear).
    private static readonly uint[] SkinCoat = [0x5C7A3A, 0xC8452E, 0x7A5A34, 0xF2F2F2, 0x3D4A32];
    /// <summary>
    /// A further skin needs an entry in each Skin table, an enum member with its name, and a wider
    /// range in DrawItem.
    /// </summary>
    private static readonly uint[] SkinTrim = [0x3E5226, 0xF2C230, 0xD9822B, 0xD9443A, 0x1F2619];
    private static readonly uint[] SkinHat = [0x6E5A3A, 0xF2C230, 0xD9822B, 0xF2F2F2, 0x2B3322];

    private static void Hero(in Box b, int skin)
    {
        var coat = Hex(SkinCoat[skin]);
        var trim = Hex(SkinTrim[skin]);
        b.Rounded(0.18f, 0.56f, 0.82f, 0.98f, 0.12f, coat);
        b.Rounded(0.44f, 0.56f, 0.56f, 0.98f, 0.02f, trim);
        b.Circle(0.5f, 0.38f, 0.19f, Hex(0xE8B98F));
        b.Circle(0.43f, 0.38f, 0.025f, Hex(0x2A2A2A));
        b.Circle(0.57f, 0.38f, 0.025f, Hex(0x2A2A2A));
        var hat = Hex(SkinHat[skin]);
        // Skins 0 and 2 have no case of their own: they share the default hat, each in its own
        // SkinHat colour.
        switch (skin)
        {
            case 1: // helmet with a brim
                b.Arc(0.5f, 0.3f, 0f, 0.21f, 180f, 360f, hat);
                b.Rounded(0.22f, 0.27f, 0.78f, 0.33f, 0.03f, hat);
                break;
            case 3: // cap with a cross
                b.Rounded(0.32f, 0.14f, 0.68f, 0.27f, 0.04f, hat);
                b.Rounded(0.47f, 0.16f, 0.53f, 0.25f, 0.01f, trim);
                b.Rounded(0.44f, 0.185f, 0.56f, 0.225f, 0.01f, trim);
                break;
            case 4: // beret and a visor band
                b.Arc(0.46f, 0.26f, 0f, 0.2f, 180f, 360f, hat);
                // Painted after the eyes and across y 0.34 to 0.4, so it hides nearly all of them.
                b.Rounded(0.33f, 0.34f, 0.67f, 0.4f, 0.02f, Hex(0x1A1A1A));
                break;
            default: // brimmed hat
                b.Arc(0.5f, 0.27f, 0f, 0.16f, 180f, 360f, hat);
                b.Rounded(0.2f, 0.25f, 0.8f, 0.3f, 0.03f, hat);
                break;
        }
    }
}
