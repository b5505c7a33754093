/*
 * Turns an icon name into shapes on the screen. Draw looks the name up in Names, sends circles,
 * squares and frames off with the whole rect, and fits a Box, the largest centred square, for the
 * remaining icons. Its switch paints the basic symbols; other icons pass through DrawPicture and
 * DrawItem, and one that nobody paints ends as a grey tile. The picture methods work in fractions
 * of the square, which Box converts to pixels while Rl mixes in the tint. The state that changes
 * between calls is Reported, which keeps an unknown name from being logged on each draw.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.UI;
using static Raylib_cs.Raylib;
using EngineColor = Holdout.Engine.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// The named pictures of the UI, drawn with raylib shapes in their own colours (multiplied by a tint) inside
/// the largest square that fits the rect. Names are matched without regard to case; an unknown name draws a
/// neutral grey tile and is reported once. Needs an open window and culling off (the UI painter turns it off).
/// </summary>
internal static partial class IconLibrary
{
    /// <summary>
    /// A new picture needs an entry here, an enum member and a branch that paints it. If the branch
    /// is missing, the grey tile appears without a warning, because the name itself was found.
    /// Aliases share one member. A key written twice does not throw in this initializer form: the
    /// later entry replaces the earlier one.
    /// </summary>
    private static readonly Dictionary<string, Icon> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["coin"] = Icon.Coin,
        ["coins"] = Icon.Coin,
        ["gem"] = Icon.Gem,
        ["diamond"] = Icon.Gem,
        ["token"] = Icon.Token,
        ["heart"] = Icon.Heart,
        ["skull"] = Icon.Skull,
        ["star"] = Icon.Star,
        ["lock"] = Icon.Lock,
        ["play"] = Icon.Play,
        ["pause"] = Icon.Pause,
        ["gear"] = Icon.Gear,
        ["settings"] = Icon.Gear,
        ["home"] = Icon.Home,
        ["arrow"] = Icon.ArrowRight,
        ["arrow-right"] = Icon.ArrowRight,
        ["arrow-left"] = Icon.ArrowLeft,
        ["arrow-up"] = Icon.ArrowUp,
        ["arrow-down"] = Icon.ArrowDown,
        ["check"] = Icon.Check,
        ["tick"] = Icon.Check,
        ["cross"] = Icon.Cross,
        ["close"] = Icon.Cross,
        ["hand"] = Icon.Hand,
        ["tap"] = Icon.Tap,
        ["house"] = Icon.House,
        ["stage_farmhouse"] = Icon.StageFarmhouse,
        ["helicopter"] = Icon.Helicopter,
        ["shield"] = Icon.Shield,
        ["lightning"] = Icon.Lightning,
        ["bolt"] = Icon.Lightning,
        ["fire"] = Icon.Fire,
        ["flame"] = Icon.Fire,
        ["snowflake"] = Icon.Snowflake,
        ["snow"] = Icon.Snowflake,
        ["drop"] = Icon.Drop,
        ["water"] = Icon.Drop,
        ["bullet"] = Icon.Bullet,
        ["ammo"] = Icon.Bullet,
        ["circle"] = Icon.Circle,
        ["ring"] = Icon.Ring,
        ["square"] = Icon.Square,
        ["stage_gas_station"] = Icon.StageGasStation,
        ["stage_lumber_mill"] = Icon.StageLumberMill,
        ["stage_harbour"] = Icon.StageHarbour,
        ["stage_quarry"] = Icon.StageQuarry,
        ["stage_suburbs"] = Icon.StageSuburbs,
        ["stage_lighthouse"] = Icon.StageLighthouse,
        ["stage_outpost"] = Icon.StageOutpost,
        ["shine"] = Icon.Shine,
        ["vibration"] = Icon.Vibration,
        ["bag"] = Icon.Bag,
        ["shop"] = Icon.Shop,
        ["fullscreen"] = Icon.Fullscreen,
        ["restart"] = Icon.Restart,
        ["star_empty"] = Icon.StarEmpty,
        ["document"] = Icon.Document,
        ["marker_pointer"] = Icon.MarkerPointer,
        ["money"] = Icon.Money,
        ["item_head_basic"] = Icon.ItemHeadBasic,
        ["item_head_rare"] = Icon.ItemHeadRare,
        ["item_head_legendary"] = Icon.ItemHeadLegendary,
        ["item_jacket_basic"] = Icon.ItemJacketBasic,
        ["item_jacket_rare"] = Icon.ItemJacketRare,
        ["item_jacket_legendary"] = Icon.ItemJacketLegendary,
        ["item_pants_basic"] = Icon.ItemPantsBasic,
        ["item_pants_rare"] = Icon.ItemPantsRare,
        ["item_pants_legendary"] = Icon.ItemPantsLegendary,
        ["item_shoes_basic"] = Icon.ItemShoesBasic,
        ["item_shoes_rare"] = Icon.ItemShoesRare,
        ["item_shoes_legendary"] = Icon.ItemShoesLegendary,
        ["item_gloves_basic"] = Icon.ItemGlovesBasic,
        ["item_gloves_rare"] = Icon.ItemGlovesRare,
        ["item_gloves_legendary"] = Icon.ItemGlovesLegendary,
        ["skin_0"] = Icon.Skin0,
        ["skin_1"] = Icon.Skin1,
        ["skin_2"] = Icon.Skin2,
        ["skin_3"] = Icon.Skin3,
        ["skin_4"] = Icon.Skin4,
        ["frame_basic"] = Icon.FrameBasic,
        ["frame_rare"] = Icon.FrameRare,
        ["frame_legendary"] = Icon.FrameLegendary,
        ["frame_long_basic"] = Icon.FrameLongBasic,
        ["frame_long_rare"] = Icon.FrameLongRare,
        ["frame_long_legendary"] = Icon.FrameLongLegendary,
    };

    /// <summary>
    /// Unknown names that were already logged. It ignores case like Names, so "Foo" followed by
    /// "foo" gives one warning.
    /// </summary>
    private static readonly HashSet<string> Reported = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// The order matters for Skin0 to Skin4: DrawItem tests them as a range and subtracts Skin0 to
    /// get the skin index, so they must stay consecutive and in this order.
    /// </summary>
    private enum Icon
    {
        /// <summary>
        /// The first member has the value 0, which is also what a failed lookup leaves in its out
        /// variable. No name maps to it.
        /// </summary>
        Unknown,
        StageFarmhouse,
        Coin,
        Gem,
        Token,
        Heart,
        Skull,
        Star,
        Lock,
        Play,
        Pause,
        Gear,
        Home,
        ArrowRight,
        ArrowLeft,
        ArrowUp,
        ArrowDown,
        Check,
        Cross,
        Hand,
        Tap,
        House,
        Helicopter,
        Shield,
        Lightning,
        Fire,
        Snowflake,
        Drop,
        Bullet,
        Circle,
        Ring,
        Square,
        StageGasStation,
        StageLumberMill,
        StageHarbour,
        StageQuarry,
        StageSuburbs,
        StageLighthouse,
        StageOutpost,
        Shine,
        Vibration,
        Bag,
        Shop,
        Fullscreen,
        Restart,
        StarEmpty,
        Document,
        MarkerPointer,
        Money,
        ItemHeadBasic,
        ItemHeadRare,
        ItemHeadLegendary,
        ItemJacketBasic,
        ItemJacketRare,
        ItemJacketLegendary,
        ItemPantsBasic,
        ItemPantsRare,
        ItemPantsLegendary,
        ItemShoesBasic,
        ItemShoesRare,
        ItemShoesLegendary,
        ItemGlovesBasic,
        ItemGlovesRare,
        ItemGlovesLegendary,
        Skin0,
        Skin1,
        Skin2,
        Skin3,
        Skin4,
        FrameBasic,
        FrameRare,
        FrameLegendary,
        FrameLongBasic,
        FrameLongRare,
        FrameLongLegendary,
    }

    /// <summary>Every name the library draws (aliases included).</summary>
    public static IEnumerable<string> KnownNames => Names.Keys;

    /// <summary>
    /// The null test comes first because a dictionary lookup throws on a null key.
    /// </summary>
    public static bool IsKnown(string? name) => name is not null && Names.ContainsKey(name);

    /// <summary>Names that fill their whole rect with one flat shape; fills and outlines follow their outline exactly.</summary>
    public static bool IsShape(string? name, out bool round)
    {
        round = false;
        if (name is null || !Names.TryGetValue(name, out var icon))
        {
            return false;
        }

        // "circle" returns true with round true, "square" returns true with round false, and
        // "heart" returns false even though it is a known name.
        round = icon is Icon.Circle;
        return icon is Icon.Circle or Icon.Square;
    }

    /// <summary>
    /// Must be given a non-null name: the lookup throws on null once the visibility test has
    /// passed. The shapes go out at once in call order, so later icons cover earlier ones.
    /// </summary>
    public static void Draw(string name, ScreenRect rect, EngineColor tint)
    {
        // Leaves before the lookup, so an unknown name is not reported as long as its icon is
        // fully transparent or its rect is empty.
        if (tint.A <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        if (!Names.TryGetValue(name, out var icon))
        {
            icon = Icon.Unknown;
            // Add returns false for a name already in the set, which limits the warning to the
            // first time.
            if (Reported.Add(name))
            {
                Log.Warning($"UI icon '{name}' is not in the icon library; a grey tile is drawn instead.");
            }
        }

        // Whole-rect shapes stretch with the rect; pictures keep their proportions.
        if (icon is Icon.Circle)
        {
            FillEllipse(rect.Center, rect.Width * 0.5f, rect.Height * 0.5f, Rl(EngineColor.White, tint));
            return;
        }

        // Frames are tested before the square is fitted, because they take the whole rect instead
        // of a centred square.
        if (IsFrame(icon))
        {
            DrawFrame(icon, rect, tint);
            return;
        }

        if (icon is Icon.Square)
        {
            DrawRectangleRec(new Raylib_cs.Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Rl(EngineColor.White, tint));
            return;
        }

        // A rect of 200 by 100 gives a side of 100 and a square that starts 50 in from the left,
        // with the same middle as the rect.
        var side = MathF.Min(rect.Width, rect.Height);
        var b = new Box(rect.Center - new Vector2(side * 0.5f), side, tint);
        switch (icon)
        {
            case Icon.Coin: Coin(b); break;
            case Icon.Gem: Gem(b); break;
            case Icon.Token: Token(b); break;
            case Icon.Heart: Heart(b); break;
            case Icon.Skull: Skull(b); break;
            // The centre lies at 0.54 because a five-pointed star reaches further up than down:
            // its tip is at 0.06, its two feet at about 0.93.
            case Icon.Star: Star(b, 0.5f, 0.54f, 0.48f, 0.2f, Hex(0xFFD23F)); break;
            case Icon.Lock: Lock(b); break;
            case Icon.Play: b.Triangle(0.28f, 0.16f, 0.28f, 0.84f, 0.86f, 0.5f, White); break;
            case Icon.Pause:
                b.Rounded(0.22f, 0.16f, 0.42f, 0.84f, 0.06f, White);
                b.Rounded(0.58f, 0.16f, 0.78f, 0.84f, 0.06f, White);
                break;
            case Icon.Gear: Gear(b); break;
            case Icon.Home: Home(b); break;
            case Icon.ArrowRight: Arrow(b, 0f); break;
            // Y points down, so a positive turn is clockwise and 90 degrees leads from right to
            // down.
            case Icon.ArrowDown: Arrow(b, 90f); break;
            case Icon.ArrowLeft: Arrow(b, 180f); break;
            case Icon.ArrowUp: Arrow(b, 270f); break;
            case Icon.Check:
                b.Line(0.14f, 0.52f, 0.40f, 0.78f, 0.15f, Hex(0x4CD964));
                b.Line(0.40f, 0.78f, 0.88f, 0.24f, 0.15f, Hex(0x4CD964));
                // Fills the notch where the two strokes meet at (0.40, 0.78); the radius is half
                // their width of 0.15.
                b.Circle(0.40f, 0.78f, 0.075f, Hex(0x4CD964));
                break;
            case Icon.Cross:
                b.Line(0.2f, 0.2f, 0.8f, 0.8f, 0.17f, Hex(0xFF5A5A));
                b.Line(0.8f, 0.2f, 0.2f, 0.8f, 0.17f, Hex(0xFF5A5A));
                break;
            case Icon.Hand: Hand(b); break;
            case Icon.Tap:
                Hand(b);
                // Both ripples are centred near the fingertip and reach above the square: the
                // larger one goes up to 0.12 - 0.25 = -0.13. Box does not clip, so the icon needs
                // some free space above it.
                b.Arc(0.47f, 0.12f, 0.13f, 0.17f, 200f, 340f, Hex(0xFFFFFF, 0.85f));
                b.Arc(0.47f, 0.12f, 0.21f, 0.25f, 205f, 335f, Hex(0xFFFFFF, 0.55f));
                break;
            case Icon.House: House(b); break;
            case Icon.StageFarmhouse: StageFarmhouse(b); break;
            case Icon.Helicopter: Helicopter(b); break;
            case Icon.Shield: Shield(b); break;
            case Icon.Lightning: Lightning(b); break;
            case Icon.Fire: Fire(b); break;
            case Icon.Snowflake: Snowflake(b); break;
            case Icon.Drop: Drop(b); break;
            case Icon.Bullet: Bullet(b); break;
            case Icon.Ring: b.Arc(0.5f, 0.5f, 0.36f, 0.48f, 0f, 360f, White); break;
            default:
                // Unknown ends up here as well: DrawPicture paints nothing for it and returns
                // false, which leads on to the tile.
                if (DrawPicture(icon, b))
                {
                    break;
                }

                b.Rounded(0.08f, 0.08f, 0.92f, 0.92f, 0.16f, Hex(0x8A8F98, 0.9f));
                b.Circle(0.5f, 0.5f, 0.12f, Hex(0xD5D8DE));
                break;
        }
    }

    // ---- pictures (coordinates are fractions of the icon's square, Y down) ----

    private static readonly EngineColor White = EngineColor.White;

    private static void Coin(in Box b)
    {
        b.Circle(0.5f, 0.5f, 0.48f, Hex(0xC8901A));
        b.Circle(0.5f, 0.5f, 0.40f, Hex(0xF5C542));
        b.Arc(0.5f, 0.5f, 0.29f, 0.33f, 0f, 360f, Hex(0xDDA22C));
        b.Rounded(0.45f, 0.30f, 0.55f, 0.70f, 0.04f, Hex(0xDDA22C));
        b.Ellipse(0.36f, 0.32f, 0.07f, 0.045f, Hex(0xFFFFFF, 0.6f));
    }

    private static void Gem(in Box b)
    {
        b.Quad(0.26f, 0.18f, 0.74f, 0.18f, 0.95f, 0.42f, 0.05f, 0.42f, Hex(0x8FE3F5));
        b.Triangle(0.05f, 0.42f, 0.5f, 0.92f, 0.5f, 0.42f, Hex(0x2B9FC2));
        b.Triangle(0.5f, 0.42f, 0.5f, 0.92f, 0.95f, 0.42f, Hex(0x3FC4E2));
        // Painted over the left end of the crown, so it must come after the first quad; the white
        // glint then goes on top of both.
        b.Triangle(0.26f, 0.18f, 0.5f, 0.42f, 0.05f, 0.42f, Hex(0xB8F0FA));
        b.Triangle(0.30f, 0.23f, 0.42f, 0.23f, 0.24f, 0.36f, Hex(0xFFFFFF, 0.8f));
    }

    private static void Token(in Box b)
    {
        b.Polygon(0.5f, 0.5f, 0.48f, 6, 30f, Hex(0x6A3FB5));
        // Both hexagons have the same centre and the same turn of 30 degrees, which keeps the rim
        // equally wide on its six sides.
        b.Polygon(0.5f, 0.5f, 0.38f, 6, 30f, Hex(0x9B6BE8));
        Star(b, 0.5f, 0.52f, 0.24f, 0.1f, Hex(0xF1E6FF));
    }

    private static void Heart(in Box b)
    {
        var red = Hex(0xE84855);
        b.Circle(0.30f, 0.38f, 0.23f, red);
        b.Circle(0.70f, 0.38f, 0.23f, red);
        // The upper corners lie on the edge of the discs: at y 0.46 the left disc ends at about x
        // 0.084. This lets the sides run on from the lobes without a step.
        b.Triangle(0.085f, 0.46f, 0.915f, 0.46f, 0.5f, 0.90f, red);
        // Fills the hollow between the lobes and the point. It starts at 0.3, below the notch
        // where the discs meet at about 0.27, so the notch stays visible.
        b.Quad(0.3f, 0.3f, 0.7f, 0.3f, 0.7f, 0.5f, 0.3f, 0.5f, red);
        b.Ellipse(0.28f, 0.32f, 0.08f, 0.055f, Hex(0xFFFFFF, 0.55f));
    }

    private static void Skull(in Box b)
    {
        var bone = Hex(0xECEBE4);
        var dark = Hex(0x2B2B33);
        b.Circle(0.5f, 0.42f, 0.36f, bone);
        b.Rounded(0.30f, 0.56f, 0.70f, 0.88f, 0.08f, bone);
        b.Circle(0.36f, 0.45f, 0.10f, dark);
        b.Circle(0.64f, 0.45f, 0.10f, dark);
        b.Triangle(0.5f, 0.58f, 0.45f, 0.68f, 0.55f, 0.68f, dark);
        for (var i = 0; i < 3; i++)
        {
            var x = 0.42f + (i * 0.08f);
            b.Line(x, 0.76f, x, 0.88f, 0.025f, dark);
        }
    }

    /// <summary>
    /// Goes straight to raylib, so it applies the box mapping and the tint itself. Other pictures
    /// share it, among them the empty star, the token and the legendary spark.
    /// </summary>
    private static void Star(in Box b, float cx, float cy, float outer, float inner, EngineColor color)
    {
        Span<Vector2> p = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Ten points, 36 degrees apart, alternate between tip and notch. Point 0 is a tip
            // straight above the centre, as sine gives x and minus cosine gives y.
            var r = i % 2 == 0 ? outer : inner;
            var a = i * 36f * MathUtil.Deg2Rad;
            p[i] = b.At(cx + (MathF.Sin(a) * r), cy - (MathF.Cos(a) * r));
        }

        var c = b.At(cx, cy);
        var rl = Rl(color, b.Tint);
        for (var i = 0; i < 10; i++)
        {
            // The fan starts at the centre because a star is not convex: a fan from one of its
            // tips, as in FillConvex, would fill the notches. The modulo joins point 9 to point 0
            // and closes the outline.
            DrawTriangle(c, p[i], p[(i + 1) % 10], rl);
        }
    }

    private static void Lock(in Box b)
    {
        var steel = Hex(0xB8BCC6);
        b.Arc(0.5f, 0.42f, 0.15f, 0.24f, 180f, 360f, steel);
        // The two legs continue the half ring without a step: its band runs from 0.5 - 0.24 = 0.26
        // to 0.5 - 0.15 = 0.35, just like the left leg. Their lower ends go under the body, which
        // starts at 0.48.
        b.Rounded(0.26f, 0.41f, 0.35f, 0.52f, 0f, steel);
        b.Rounded(0.65f, 0.41f, 0.74f, 0.52f, 0f, steel);
        b.Rounded(0.16f, 0.48f, 0.84f, 0.92f, 0.08f, Hex(0xF2B134));
        b.Circle(0.5f, 0.64f, 0.07f, Hex(0x5A4010));
        b.Rounded(0.47f, 0.66f, 0.53f, 0.80f, 0.02f, Hex(0x5A4010));
    }

    private static void Gear(in Box b)
    {
        var steel = Hex(0x9AA3AE);
        var rl = Rl(steel, b.Tint);
        var centre = b.At(0.5f, 0.5f);
        for (var k = 0; k < 8; k++)
        {
            var deg = k * 45f;
            var a = deg * MathUtil.Deg2Rad;
            // A tooth is centred 0.38 from the middle and 0.2 long, so it covers 0.28 to 0.48
            // along the radius. The disc of 0.34 painted afterwards hides the inner ends.
            var at = centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * (0.38f * b.Side));
            var w = 0.2f * b.Side;
            var h = 0.17f * b.Side;
            // The origin of half the size makes raylib place the rectangle by its middle and turn
            // it about that point, so the tooth points outwards at its own angle.
            DrawRectanglePro(new Raylib_cs.Rectangle(at.X, at.Y, w, h), new Vector2(w * 0.5f, h * 0.5f), deg, rl);
        }

        b.Circle(0.5f, 0.5f, 0.34f, steel);
        b.Circle(0.5f, 0.5f, 0.13f, Hex(0x3B4048));
    }

    private static void Home(in Box b)
    {
        b.Triangle(0.5f, 0.1f, 0.06f, 0.5f, 0.94f, 0.5f, White);
        b.Rounded(0.2f, 0.46f, 0.8f, 0.9f, 0.03f, White);
        b.Rounded(0.42f, 0.62f, 0.58f, 0.9f, 0.02f, Hex(0x2F3640, 0.85f));
    }

    private static void Arrow(in Box b, float degrees)
    {
        // Drawn pointing right and turned about the icon's centre.
        var turned = degrees == 0f ? b : b.Turned(degrees);
        // The arrow is built from Quad and Triangle because these map each corner through At. A
        // Rounded shaft would stay level whatever the turn. Shaft and head overlap between 0.5 and
        // 0.58, so no seam shows.
        turned.Quad(0.1f, 0.41f, 0.58f, 0.41f, 0.58f, 0.59f, 0.1f, 0.59f, White);
        turned.Triangle(0.5f, 0.16f, 0.5f, 0.84f, 0.92f, 0.5f, White);
    }

    private static void Hand(in Box b)
    {
        var skin = Hex(0xF2C79B);
        b.Rounded(0.39f, 0.08f, 0.56f, 0.58f, 0.085f, skin);
        b.Rounded(0.55f, 0.38f, 0.68f, 0.6f, 0.06f, skin);
        b.Rounded(0.67f, 0.42f, 0.8f, 0.62f, 0.06f, skin);
        b.Quad(0.17f, 0.54f, 0.3f, 0.46f, 0.42f, 0.64f, 0.29f, 0.72f, skin);
        // The palm hides the lower ends of the fingers and of the thumb, all in one colour. The
        // thin lines between the fingers have to follow it, or it would cover them.
        b.Rounded(0.28f, 0.46f, 0.8f, 0.88f, 0.12f, skin);
        b.Line(0.56f, 0.46f, 0.56f, 0.56f, 0.015f, Hex(0xC9966A));
        b.Line(0.68f, 0.48f, 0.68f, 0.58f, 0.015f, Hex(0xC9966A));
        b.Rounded(0.3f, 0.84f, 0.78f, 0.97f, 0.03f, Hex(0x4A78D0));
    }

    private static void House(in Box b)
    {
        // The chimney comes first so that the roof hides its foot. The roof in turn comes after
        // the wall and overlaps it from 0.46 to 0.5.
        b.Rounded(0.66f, 0.16f, 0.77f, 0.38f, 0f, Hex(0x8E3B2C));
        b.Rounded(0.16f, 0.46f, 0.84f, 0.9f, 0f, Hex(0xE9D8B4));
        b.Triangle(0.5f, 0.1f, 0.04f, 0.5f, 0.96f, 0.5f, Hex(0xC4553F));
        b.Rounded(0.42f, 0.62f, 0.58f, 0.9f, 0.02f, Hex(0x7A4B2A));
        b.Rounded(0.22f, 0.57f, 0.36f, 0.7f, 0.01f, Hex(0x9ED3F0));
        b.Rounded(0.64f, 0.57f, 0.78f, 0.7f, 0.01f, Hex(0x9ED3F0));
    }

    // The first stage's picture: the farmhouse in its fenced yard under a clear sky, a tree and the barn beside it.
    private static void StageFarmhouse(in Box b)
    {
        b.Rounded(0f, 0f, 1f, 1f, 0.12f, Hex(0xA9CBE3));
        b.Rounded(0f, 0.6f, 1f, 1f, 0.12f, Hex(0x7EA35A));
        // A square strip straightens the rounded upper corners of the ground, the same way
        // Landscape does it.
        b.Rounded(0f, 0.6f, 1f, 0.7f, 0f, Hex(0x7EA35A));
        b.Ellipse(0.5f, 0.86f, 0.4f, 0.1f, Hex(0xB89F74));
        b.Ellipse(0.82f, 0.18f, 0.07f, 0.07f, Hex(0xFFF0B0));
        b.Rounded(0.08f, 0.42f, 0.28f, 0.66f, 0f, Hex(0xA8443A));
        b.Triangle(0.18f, 0.3f, 0.05f, 0.43f, 0.31f, 0.43f, Hex(0x7E2F28));
        b.Rounded(0.84f, 0.44f, 0.88f, 0.68f, 0f, Hex(0x6B4A2E));
        b.Ellipse(0.86f, 0.4f, 0.1f, 0.12f, Hex(0x4F7D3A));
        b.Rounded(0.66f, 0.3f, 0.7f, 0.44f, 0f, Hex(0x8E3B2C));
        b.Rounded(0.36f, 0.5f, 0.74f, 0.78f, 0f, Hex(0xE9D8B4));
        b.Triangle(0.55f, 0.26f, 0.32f, 0.52f, 0.78f, 0.52f, Hex(0xC4553F));
        b.Rounded(0.51f, 0.62f, 0.59f, 0.78f, 0.01f, Hex(0x7A4B2A));
        b.Rounded(0.4f, 0.57f, 0.48f, 0.65f, 0.01f, Hex(0x9ED3F0));
        b.Rounded(0.62f, 0.57f, 0.7f, 0.65f, 0.01f, Hex(0x9ED3F0));
        for (var i = 0; i < 9; i++)
        {
            // Nine pickets start at x 0.12 to 0.88, in front of the house because they are painted
            // after it. The rail then crosses over them.
            var x = 0.12f + (i * 0.095f);
            b.Rounded(x, 0.79f, x + 0.025f, 0.88f, 0f, Hex(0x7A5A3C));
        }

        b.Rounded(0.1f, 0.82f, 0.9f, 0.835f, 0f, Hex(0x7A5A3C));
    }

    private static void Helicopter(in Box b)
    {
        var body = Hex(0x5B7F3A);
        var dark = Hex(0x3A3F44);
        // Both struts start at y 0.72, inside the hull ellipse that is painted later and hides
        // their upper ends.
        b.Line(0.3f, 0.72f, 0.27f, 0.85f, 0.035f, dark);
        b.Line(0.52f, 0.72f, 0.55f, 0.85f, 0.035f, dark);
        b.Line(0.14f, 0.86f, 0.68f, 0.86f, 0.04f, dark);
        b.Quad(0.6f, 0.5f, 0.92f, 0.52f, 0.92f, 0.58f, 0.6f, 0.62f, body);
        b.Triangle(0.85f, 0.34f, 0.95f, 0.34f, 0.94f, 0.56f, body);
        b.Ellipse(0.42f, 0.58f, 0.26f, 0.17f, body);
        b.Ellipse(0.3f, 0.54f, 0.1f, 0.08f, Hex(0xA8DDF2));
        b.Rounded(0.4f, 0.28f, 0.46f, 0.42f, 0f, dark);
        b.Line(0.04f, 0.28f, 0.84f, 0.28f, 0.04f, dark);
        b.Line(0.9f, 0.3f, 0.9f, 0.46f, 0.03f, dark);
    }

    private static void Shield(in Box b)
    {
        Span<Vector2> outer = stackalloc Vector2[6];
        Span<Vector2> inner = stackalloc Vector2[6];
        // Six corners as x, y pairs in order round the outline, which FillConvex needs.
        ReadOnlySpan<float> shape = [0.5f, 0.06f, 0.88f, 0.18f, 0.86f, 0.52f, 0.5f, 0.94f, 0.14f, 0.52f, 0.12f, 0.18f];
        for (var i = 0; i < 6; i++)
        {
            var x = shape[i * 2];
            var y = shape[(i * 2) + 1];
            outer[i] = b.At(x, y);
            // Shrinks the corner towards the centre to 70 percent: (0.88, 0.18) becomes (0.766,
            // 0.276). What is left of the outer shape serves as the rim.
            inner[i] = b.At(0.5f + ((x - 0.5f) * 0.7f), 0.5f + ((y - 0.5f) * 0.7f));
        }

        FillConvex(outer, Rl(Hex(0x3E7BD8), b.Tint));
        FillConvex(inner, Rl(Hex(0x6FA3F0), b.Tint));
        b.Line(0.5f, 0.22f, 0.5f, 0.78f, 0.06f, Hex(0xDCE9FF));
    }

    private static void Lightning(in Box b)
    {
        var yellow = Hex(0xFFD23F);
        b.Quad(0.58f, 0.04f, 0.74f, 0.04f, 0.52f, 0.5f, 0.2f, 0.58f, yellow);
        b.Triangle(0.44f, 0.44f, 0.84f, 0.42f, 0.34f, 0.97f, yellow);
        // Bridges the upper and lower halves of the bolt; it reuses two corners of the quad and
        // one of the triangle, so they must move together.
        b.Triangle(0.2f, 0.58f, 0.52f, 0.5f, 0.44f, 0.44f, yellow);
    }

    private static void Fire(in Box b)
    {
        var outer = Hex(0xF2662B);
        b.Circle(0.5f, 0.64f, 0.3f, outer);
        b.Triangle(0.21f, 0.56f, 0.79f, 0.56f, 0.52f, 0.04f, outer);
        b.Triangle(0.2f, 0.62f, 0.28f, 0.26f, 0.42f, 0.5f, outer);
        b.Triangle(0.8f, 0.62f, 0.74f, 0.3f, 0.6f, 0.5f, outer);
        // The yellow core is painted after the orange shapes and lies within them, which leaves an
        // orange border around it.
        b.Circle(0.5f, 0.72f, 0.17f, Hex(0xFFC93C));
        b.Triangle(0.34f, 0.68f, 0.66f, 0.68f, 0.5f, 0.34f, Hex(0xFFC93C));
    }

    private static void Snowflake(in Box b)
    {
        var ice = Hex(0xA8E0FF);
        for (var k = 0; k < 6; k++)
        {
            var a = k * 60f * MathUtil.Deg2Rad;
            // The same angle rule as in Star: arm 0 points straight up, its tip at (0.5, 0.05),
            // and the others follow clockwise every 60 degrees.
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            var tip = new Vector2(0.5f) + (dir * 0.45f);
            b.Line(0.5f, 0.5f, tip.X, tip.Y, 0.06f, ice);
            var fork = new Vector2(0.5f) + (dir * 0.28f);
            // Runs twice, with -1 and +1, for the branches 45 degrees to the left and right of the
            // arm. On arm 0 they start at (0.5, 0.22) and end at about (0.41, 0.13) and (0.59,
            // 0.13).
            for (var side = -1; side <= 1; side += 2)
            {
                var fa = a + (side * 45f * MathUtil.Deg2Rad);
                var end = fork + (new Vector2(MathF.Sin(fa), -MathF.Cos(fa)) * 0.13f);
                b.Line(fork.X, fork.Y, end.X, end.Y, 0.045f, ice);
            }
        }

        b.Circle(0.5f, 0.5f, 0.07f, ice);
    }

    private static void Drop(in Box b)
    {
        var blue = Hex(0x3FA9F5);
        b.Circle(0.5f, 0.64f, 0.29f, blue);
        // The base corners lie just inside the disc, whose edge at y 0.55 is at about x 0.224 and
        // 0.776, so the point grows out of the round part without a visible corner.
        b.Triangle(0.23f, 0.55f, 0.77f, 0.55f, 0.5f, 0.05f, blue);
        b.Ellipse(0.4f, 0.68f, 0.06f, 0.09f, Hex(0xFFFFFF, 0.5f));
    }

    private static void Bullet(in Box b)
    {
        Span<Vector2> tip = stackalloc Vector2[7];
        ReadOnlySpan<float> shape = [0.35f, 0.44f, 0.35f, 0.3f, 0.41f, 0.16f, 0.5f, 0.08f, 0.59f, 0.16f, 0.65f, 0.3f, 0.65f, 0.44f];
        for (var i = 0; i < 7; i++)
        {
            tip[i] = b.At(shape[i * 2], shape[(i * 2) + 1]);
        }

        b.Rounded(0.35f, 0.42f, 0.65f, 0.9f, 0f, Hex(0xD9A441));
        b.Rounded(0.32f, 0.86f, 0.68f, 0.93f, 0.01f, Hex(0xB88A2E));
        // The tip reaches down to 0.44 while the case starts at 0.42; painted after the case, it
        // covers the seam.
        FillConvex(tip, Rl(Hex(0xC8743C), b.Tint));
        b.Rounded(0.4f, 0.48f, 0.45f, 0.82f, 0.02f, Hex(0xFFFFFF, 0.35f));
    }

    // ---- primitives ----

    /// <summary>Fills an ellipse with a fan of triangles (raylib's own ellipse takes whole pixels only).</summary>
    public static void FillEllipse(Vector2 centre, float rx, float ry, RlColor color)
    {
        // Empty or fully transparent ellipses need no triangles, and the test spares the work of
        // building them.
        if (rx <= 0f || ry <= 0f || color.A == 0)
        {
            return;
        }

        // Larger ellipses get more segments, within limits: a radius of 10 pixels would give 6 and
        // is raised to 16, 50 gives 30, and 200 is held at 64.
        var segments = Math.Clamp((int)(MathF.Max(rx, ry) * 0.6f), 16, 64);
        var prev = centre + new Vector2(0f, -ry);
        for (var i = 1; i <= segments; i++)
        {
            // Starts at the top and goes clockwise. The last step reaches a full turn and so comes
            // back to the first point, which closes the outline.
            var a = i * MathF.Tau / segments;
            var next = centre + new Vector2(MathF.Sin(a) * rx, -MathF.Cos(a) * ry);
            DrawTriangle(centre, prev, next, color);
            prev = next;
        }
    }

    /// <summary>
    /// Fans out from the first point, so n points give n - 2 triangles, six corners four, and fewer
    /// than three draw nothing. The points must follow the outline and the shape must be convex, or
    /// the fan spills outside it.
    /// </summary>
    public static void FillConvex(ReadOnlySpan<Vector2> points, RlColor color)
    {
        for (var i = 1; i + 1 < points.Length; i++)
        {
            DrawTriangle(points[0], points[i], points[i + 1], color);
        }
    }

    /// <summary>
    /// Reads the number as 0xRRGGBB and scales each byte to 0 to 1: 0xFFD23F gives 1, about 0.82
    /// and about 0.25. Bits above the lower 24 are ignored; opacity comes from alpha alone.
    /// </summary>
    private static EngineColor Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>
    /// Multiplies before converting, so a picture's own translucency and that of the tint combine.
    /// </summary>
    private static RlColor Rl(EngineColor c, EngineColor tint) => DesktopFonts.ToRaylib(c * tint);

    /// <summary>The icon's square on screen, optionally turned about its centre; maps unit coordinates to pixels.</summary>
    private readonly struct Box(Vector2 origin, float side, EngineColor tint, float turnDegrees = 0f)
    {
        public float Side => side;

        public EngineColor Tint => tint;

        /// <summary>
        /// Returns a new box and leaves this one as it was. Turns add up: two of 90 degrees make
        /// 180.
        /// </summary>
        public Box Turned(float degrees) => new(origin, side, tint, turnDegrees + degrees);

        /// <summary>
        /// Coordinates outside 0 to 1 are accepted and land outside the square.
        /// </summary>
        public Vector2 At(float x, float y)
        {
            if (turnDegrees != 0f)
            {
                var a = turnDegrees * MathUtil.Deg2Rad;
                var (s, c) = MathF.SinCos(a);
                var dx = x - 0.5f;
                var dy = y - 0.5f;
                // Turns about the middle of the square in unit coordinates, before scaling. With
                // 90 degrees the arrow's tip (0.92, 0.5) has dx 0.42 and dy 0 and moves to (0.5,
                // 0.92), which is downwards.
                x = 0.5f + (dx * c) - (dy * s);
                y = 0.5f + (dx * s) + (dy * c);
            }

            return origin + (new Vector2(x, y) * side);
        }

        public void Circle(float x, float y, float r, EngineColor color) => DrawCircleV(At(x, y), r * side, Rl(color, tint));

        public void Ellipse(float x, float y, float rx, float ry, EngineColor color) => FillEllipse(At(x, y), rx * side, ry * side, Rl(color, tint));

        /// <summary>
        /// raylib expects counter-clockwise corners, but the pictures pass both orders; the
        /// triangles show regardless as long as culling is off.
        /// </summary>
        public void Triangle(float x1, float y1, float x2, float y2, float x3, float y3, EngineColor color) =>
            DrawTriangle(At(x1, y1), At(x2, y2), At(x3, y3), Rl(color, tint));

        /// <summary>
        /// Takes the corners in order round the outline and splits the shape along the line from
        /// the first to the third. That line has to lie inside the shape, otherwise the two halves
        /// overlap.
        /// </summary>
        public void Quad(float x1, float y1, float x2, float y2, float x3, float y3, float x4, float y4, EngineColor color)
        {
            var rl = Rl(color, tint);
            var a = At(x1, y1);
            var c = At(x3, y3);
            DrawTriangle(a, At(x2, y2), c, rl);
            DrawTriangle(a, c, At(x4, y4), rl);
        }

        public void Line(float x1, float y1, float x2, float y2, float width, EngineColor color) =>
            DrawLineEx(At(x1, y1), At(x2, y2), width * side, Rl(color, tint));

        /// <summary>A band of a ring; angles in degrees clockwise from straight right, as raylib measures them.</summary>
        public void Arc(float x, float y, float inner, float outer, float from, float to, EngineColor color) =>
            DrawRing(At(x, y), inner * side, outer * side, from, to, 36, Rl(color, tint));

        /// <summary>
        /// A turned box moves just the centre; the rotation passed on is the caller's alone.
        /// </summary>
        public void Polygon(float x, float y, float radius, int sides, float rotation, EngineColor color) =>
            DrawPoly(At(x, y), sides, radius * side, rotation, Rl(color, tint));

        /// <summary>
        /// Expects x0 below x1 and y0 below y1. Only the first corner goes through At while width
        /// and height stay level, so in a turned box the rectangle moves but does not turn.
        /// </summary>
        public void Rounded(float x0, float y0, float x1, float y1, float radius, EngineColor color)
        {
            var a = At(x0, y0);
            var w = (x1 - x0) * side;
            var h = (y1 - y0) * side;
            var rect = new Raylib_cs.Rectangle(a.X, a.Y, w, h);
            var rl = Rl(color, tint);
            var shorter = MathF.Min(w, h);
            // A zero radius means plain square corners. The second test also keeps an empty
            // rectangle away from the division below.
            if (radius <= 0f || shorter <= 0f)
            {
                DrawRectangleRec(rect, rl);
            }
            else
            {
                // raylib wants a share of the shorter side instead of a radius, where 1 means
                // fully round ends. A pause bar 0.2 wide with radius 0.06 gives 2 * 0.06 / 0.2 =
                // 0.6; a radius beyond half the shorter side is held at 1.
                DrawRectangleRounded(rect, Math.Clamp(2f * radius * side / shorter, 0f, 1f), 8, rl);
            }
        }
    }
}
