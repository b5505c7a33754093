/*
 * Reads the upgrade cards from their content node into immutable records, and turns those records
 * into the mutable ChoiceConfig objects a level plays with. CardLoader.Read walks the list,
 * ReadCard checks one entry against the fields its type allows, and ReadEffect fills the figures
 * of the effect line from the amounts just read. Problems are added to the report of the nodes and
 * reading continues with fallback values, so a returned catalog may still hold faulty cards and
 * the report has to be looked at too.
 */
using Holdout.Engine.Rendering;

namespace Holdout.Content.Loading;

/// <summary>The authored amounts of one card; only those its kind reads may be written.</summary>
public sealed record CardAmounts(
    float ReloadTime = 0f,
    int Damage = 0,
    int BulletsPerShoot = 0,
    float MovingSpeed = 0f,
    float ShootingRange = 0f,
    int SoldierDamage = 0,
    float SoldierHealth = 50f,
    float PlayerHealProcent = 0f,
    BuffTypes BuffType = BuffTypes.Piercing);

/// <summary>One authored upgrade card.</summary>
public sealed record CardData(string Id, UpgradeType Type, UpgradePriority Priority, string Icon, string Text, string Explanation, WeaponType Weapon, CardAmounts Amounts, string Effect = "")
{
    /// <summary>A fresh card for one level: the level removes cards from its own pool and compares them by identity.</summary>
    public ChoiceConfig ToConfig() => new()
    {
        Id = Id,
        upgradeType = Type,
        UpgradePriority = Priority,
        upgradeSprite = new Sprite(Icon),
        upgradeText = Text,
        upgradeEffect = Effect,
        upgradeExplanation = Explanation,
        weaponType = Weapon,
        upgradeConfig = new UpgradeConfig
        {
            ReloadTime = Amounts.ReloadTime,
            Damage = Amounts.Damage,
            BulletsPerShoot = Amounts.BulletsPerShoot,
            MovingSpeed = Amounts.MovingSpeed,
            ShootingRange = Amounts.ShootingRange,
            SoldierDamage = Amounts.SoldierDamage,
            SoldierHealth = Amounts.SoldierHealth,
            PlayerHealProcent = Amounts.PlayerHealProcent,
            BuffType = Amounts.BuffType,
        },
    };
}

/// <summary>The card pool of the levels and the number of card slots a deal fills.</summary>
public sealed record CardCatalog(int Slots, IReadOnlyList<CardData> Cards)
{
    /// <summary>
    /// The result when the root is not a map. Its 3 slots equal the fallback Read uses when the
    /// slots are left out.
    /// </summary>
    public static readonly CardCatalog Empty = new(3, []);

    /// <summary>
    /// Each call makes new configs, so a level can take cards out of its list without changing the
    /// catalog or the list of another level.
    /// </summary>
    public List<ChoiceConfig> ToConfigs()
    {
        var list = new List<ChoiceConfig>(Cards.Count);
        foreach (var card in Cards)
        {
            list.Add(card.ToConfig());
        }

        return list;
    }
}

/// <summary>Reads cards.yaml: the slots of a deal and every upgrade card with its text, icon and amounts.</summary>
public static class CardLoader
{
    public const string FileName = "cards.yaml";

    public const int MaxSlots = 5;

    /// <summary>
    /// These names are used three times: as the keys a personal card may write, in the error
    /// messages, and as figures in an effect line. A name added here also needs a case in Amount
    /// and a line in ReadCard.
    /// </summary>
    private static readonly string[] PersonalFields = ["reloadTime", "damage", "bulletsPerShoot", "movingSpeed", "shootingRange", "playerHealProcent"];
    private static readonly string[] SoldierFields = ["soldierDamage", "soldierHealth"];
    private static readonly string[] GlobalFields = ["buff"];

    public static CardCatalog Read(ContentNode root)
    {
        if (!root.ExpectMap())
        {
            return CardCatalog.Empty;
        }

        root.AllowOnly("slots", "cards");
        var slots = root.Int("slots", 3, 1, MaxSlots);
        var cards = new List<CardData>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        // Ids and buffs are collected across the whole list, because a duplicate only shows when
        // cards are compared with those before them.
        var buffs = new HashSet<BuffTypes>();
        var list = root.Required("cards");
        foreach (var item in list.Items())
        {
            // Null comes back only for an entry that is not a map. A card with wrong fields is
            // still returned, so the duplicate checks below cover it as well.
            if (ReadCard(item) is not { } card)
            {
                continue;
            }

            if (!ids.Add(card.Id))
            {
                // The second card is reported but stays in the pool; the same goes for a repeated
                // buff.
                item["id"].Error($"a second card with the id '{card.Id}'");
            }

            // The type is tested first because cards of other types carry the default buff
            // Piercing. Without that test, two personal cards would count as granting the same
            // buff.
            if (card.Type == UpgradeType.Global && !buffs.Add(card.Amounts.BuffType))
            {
                item["upgrade"]["buff"].Error($"a second card grants the buff {card.Amounts.BuffType}; each buff is won once per level");
            }

            cards.Add(card);
        }

        // Only a real list is called empty, so a missing one does not draw this message as well.
        // Entries that were all skipped count as an empty pool too.
        if (list.IsList && cards.Count == 0)
        {
            list.Error("the card pool is empty");
        }

        return new CardCatalog(slots, cards);
    }

    /// <summary>
    /// Does the same as Read, but starts from the text itself; fileName is handed on to the
    /// document together with the report.
    /// </summary>
    public static CardCatalog Parse(string text, string fileName, ContentReport report) => Read(ContentDocument.Parse(text, fileName, report));

    /// <summary>
    /// Reads the common fields first, then branches on the type: a weapon card returns early
    /// without amounts, and the others need an upgrade map whose allowed keys depend on the type.
    /// </summary>
    private static CardData? ReadCard(ContentNode node)
    {
        if (!node.ExpectMap())
        {
            return null;
        }

        node.AllowOnly("id", "type", "priority", "icon", "text", "effect", "explanation", "weapon", "upgrade");
        var id = node.String("id");
        var type = node.Required("type").AsChoice("card type", UpgradeType.Personal);
        var priority = node.Choice("priority", "card priority", UpgradePriority.Low);
        var icon = node.String("icon");
        var text = node.String("text");
        var explanation = node.String("explanation", "");
        if (node.Has("text") && string.IsNullOrWhiteSpace(text))
        {
            node["text"].Error("a card needs a text");
        }

        // Cards of other types keep this value, so the weapon of a card means something only when
        // its type is Weapon.
        var weapon = WeaponType.Pistol;
        if (type == UpgradeType.Weapon)
        {
            weapon = node.Required("weapon").AsEnum("weapon kind", WeaponType.Pistol);
            if (node.Has("upgrade"))
            {
                node["upgrade"].Error("a weapon card takes no upgrade amounts");
            }

            return new CardData(id, type, priority, icon, text, explanation, weapon, new CardAmounts(), ReadEffect(node, new CardAmounts()));
        }

        if (node.Has("weapon"))
        {
            node["weapon"].Error($"only weapon cards name a weapon (this is a {ContentNode.CamelCase(type.ToString())} card)");
        }

        var upgrade = node.Required("upgrade");
        if (!upgrade.ExpectMap())
        {
            // Without a readable upgrade map there are no amounts to quote, so the effect line is
            // not read and stays empty.
            return new CardData(id, type, priority, icon, text, explanation, weapon, new CardAmounts());
        }

        CardAmounts amounts;
        switch (type)
        {
            case UpgradeType.Personal:
                upgrade.AllowOnly(PersonalFields);
                amounts = new CardAmounts(
                    ReloadTime: upgrade.Float("reloadTime", 0f, 0f, 10f),
                    Damage: upgrade.Int("damage", 0, 0, 10_000),
                    BulletsPerShoot: upgrade.Int("bulletsPerShoot", 0, 0, 20),
                    MovingSpeed: upgrade.Float("movingSpeed", 0f, 0f, 220f),
                    ShootingRange: upgrade.Float("shootingRange", 0f, 0f, 50f),
                    PlayerHealProcent: upgrade.Float("playerHealProcent", 0f, 0f, 1f));
                // Records compare by value, so this catches a card whose amounts are all left out
                // or written as 0. The comparison works because the soldier fields and the buff
                // still hold their defaults here.
                if (amounts == new CardAmounts())
                {
                    upgrade.Error("a personal card must raise at least one of: " + string.Join(", ", PersonalFields));
                }

                break;
            case UpgradeType.AI:
                upgrade.AllowOnly(SoldierFields);
                // A card that writes only soldierDamage still carries a soldier health of 50, the
                // same default as in CardAmounts.
                amounts = new CardAmounts(SoldierDamage: upgrade.Int("soldierDamage", 0, 0, 10_000), SoldierHealth: upgrade.Float("soldierHealth", 50f, 0f, 10_000f));
                break;
            default:
                // Reached by global cards, which must name their buff; Piercing is only the value
                // to go on with after an error.
                upgrade.AllowOnly(GlobalFields);
                amounts = new CardAmounts(BuffType: upgrade.Required("buff").AsEnum("buff", BuffTypes.Piercing));
                break;
        }

        return new CardData(id, type, priority, icon, text, explanation, weapon, amounts, ReadEffect(node, amounts));
    }

    /// <summary>
    /// The effect line under a card's text. Its figures come from the card's own amounts, so the line cannot
    /// drift from what the card does: <c>{name}</c> writes the amount of that upgrade key, <c>{name%}</c> a
    /// fraction as a percentage.
    /// </summary>
    private static string ReadEffect(ContentNode node, CardAmounts amounts)
    {
        if (!node.Has("effect"))
        {
            return "";
        }

        var template = node["effect"].AsString("");
        var text = new System.Text.StringBuilder(template.Length + 8);
        var i = 0;
        // Each round copies the plain text up to the next brace, writes the figure and goes on
        // behind the closing brace. With a damage of 5 and a playerHealProcent of 0.25,
        // "+{damage}, {playerHealProcent%}%" becomes "+5, 25%": the percent sign inside the braces
        // only multiplies by 100, the one behind them is plain text.
        while (i < template.Length)
        {
            var open = template.IndexOf('{', i);
            if (open < 0)
            {
                text.Append(template, i, template.Length - i);
                break;
            }

            // The search starts at the opening brace, so a '}' that stands before it is copied as
            // plain text.
            var close = template.IndexOf('}', open);
            if (close < 0)
            {
                node["effect"].Error("a '{' without its '}'");
                // The raw template is returned and the text built so far is dropped.
                return template;
            }

            text.Append(template, i, open - i);
            var key = template[(open + 1)..close];
            var percent = key.EndsWith('%');
            if (percent)
            {
                key = key[..^1];
            }

            if (Amount(amounts, key) is { } value)
            {
                // At most two decimals are written, with a point whatever the machine's culture:
                // 1.50 becomes "1.5" and 20 stays "20".
                text.Append((percent ? value * 100f : value).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                // Nothing is written in place of an unknown figure, and the loop goes on so that
                // further wrong names are reported in the same run.
                node["effect"].Error($"unknown figure '{{{key}}}'; one of: " + string.Join(", ", PersonalFields) + ", " + string.Join(", ", SoldierFields));
            }

            i = close + 1;
        }

        return text.ToString();
    }

    /// <summary>
    /// Looks up an amount by its key as written in the file, case included. Whole numbers widen to
    /// float so that one format serves them all; null marks an unknown key, and the buff counts as
    /// one because it is no number.
    /// </summary>
    private static float? Amount(CardAmounts a, string key) => key switch
    {
        "reloadTime" => a.ReloadTime,
        "damage" => a.Damage,
        "bulletsPerShoot" => a.BulletsPerShoot,
        "movingSpeed" => a.MovingSpeed,
        "shootingRange" => a.ShootingRange,
        "playerHealProcent" => a.PlayerHealProcent,
        "soldierDamage" => a.SoldierDamage,
        "soldierHealth" => a.SoldierHealth,
        _ => null,
    };
}
