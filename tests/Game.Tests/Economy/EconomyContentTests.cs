/*
 * Checks the economy's content data: the shipped cards and first-level spend points, and the
 * errors recorded for broken YAML. The shipped-content tests read one GameContent, held in a
 * static field and loaded from the shipped folder. The failure tests hand YAML text and a new
 * ContentReport to the card, spend point or level loader and then search the report's errors.
 * Broken input is expected to end up in the report, so a loader that throws fails its test.
 */
using Holdout.Content;
using Holdout.Content.Loading;

namespace Holdout.Game.Tests.Economy;

public sealed class EconomyContentTests
{
    /// <summary>
    /// Loaded once and shared, although xUnit builds a new instance of the class for each test. A
    /// shipped file that cannot be loaded therefore fails the tests that read this field together,
    /// and those tests must not change it.
    /// </summary>
    private static readonly GameContent Shipped = GameContent.Load(GameContent.FindShippedFolder());

    /// <summary>
    /// Goes through the enum values instead of a written list, so a new WeaponType or BuffTypes
    /// value fails here until the shipped pool has a card for it.
    /// </summary>
    [Fact]
    public void The_shipped_pool_has_a_card_of_every_weapon_buff_and_upgrade_and_the_level_its_spend_points()
    {
        var cards = Shipped.Cards.Cards;
        Assert.All(Enum.GetValues<WeaponType>(), w => Assert.Contains(cards, c => c.Type == UpgradeType.Weapon && c.Weapon == w));
        // Exactly one card per buff, where a weapon may have several: the card loader reports a
        // second card that grants the same buff.
        Assert.All(Enum.GetValues<BuffTypes>(), b => Assert.Single(cards, c => c.Type == UpgradeType.Global && c.Amounts.BuffType == b));
        // Each figure needs at least one personal card that raises it; a single card raising
        // several figures satisfies several of these checks.
        var personal = cards.Where(c => c.Type == UpgradeType.Personal).Select(c => c.Amounts).ToList();
        Assert.Contains(personal, a => a.ReloadTime > 0f);
        Assert.Contains(personal, a => a.Damage > 0);
        Assert.Contains(personal, a => a.BulletsPerShoot > 0);
        Assert.Contains(personal, a => a.MovingSpeed > 0f);
        Assert.Contains(personal, a => a.ShootingRange > 0f);
        Assert.Contains(personal, a => a.PlayerHealProcent > 0f);
        Assert.Contains(cards, c => c.Type == UpgradeType.AI);
        Assert.All(cards, c => Assert.False(string.IsNullOrWhiteSpace(c.Text) || string.IsNullOrWhiteSpace(c.Explanation) || string.IsNullOrWhiteSpace(c.Icon)));

        var points = Shipped.Levels[0].SpendPoints.Points;
        Assert.Contains(points, p => p.Kind == SpendPointKind.PowerUp);
        Assert.Contains(points, p => p.Kind == SpendPointKind.Unit && p.Unit == AIType.Soldier);
        Assert.Contains(points, p => p.Kind == SpendPointKind.Unit && p.Unit == AIType.Constructor);
        // The one-time point raises the tower that starts in ruins.
        var ruins = Shipped.Levels[0].Constructions.Towers.Where(t => t.Health == 0f).Select(t => t.ObjIndex).ToList();
        // The next check would fail on an empty list too. Testing it here tells a level without
        // ruins from a one-time point that builds something else.
        Assert.NotEmpty(ruins);
        Assert.Contains(points, p => p.Kind == SpendPointKind.Once && p.Actions.Any(a => a.Kind == SpendActionKind.Build && ruins.Contains(a.ObjIndex)));
    }

    /// <summary>
    /// Changes one number in the shipped level and leaves the rest valid, so the broken reference
    /// has to be the only error reported.
    /// </summary>
    [Fact]
    public void A_build_action_must_name_a_construction_of_the_level()
    {
        var level = File.ReadAllText(Path.Combine(GameContent.FindShippedFolder(), "levels", "level1.yaml"));
        // Replace returns the text unchanged when it finds nothing. Without this check,
        // renumbering the construction in level1.yaml would leave a valid level and a misleading
        // failure below.
        Assert.Contains("build: 203", level, StringComparison.Ordinal);
        var report = new ContentReport();
        LevelLoader.Parse(level.Replace("build: 203", "build: 999", StringComparison.Ordinal), "level1.yaml", report);
        var error = Assert.Single(report.Errors);
        Assert.Contains("no construction of this level has the object index 999", error.Message, StringComparison.Ordinal);
        // Only a positive line is asked for, because the exact one moves whenever the shipped
        // level is edited.
        Assert.True(error.Line > 0);
    }

    [Theory]
    [InlineData("cards: []", 1, "cards: the card pool is empty")]
    [InlineData("cards:\n  - { id: a, type: personal, icon: star, text: A, upgrade: { damage: 0 } }", 2, "must raise at least one")]
    [InlineData("cards:\n  - { id: a, type: weapon, weapon: Bazooka, icon: bullet, text: A }", 2, "unknown weapon kind 'Bazooka'")]
    [InlineData("cards:\n  - { id: a, type: personal, icon: star, text: A, weapon: Uzi, upgrade: { damage: 1 } }", 2, "only weapon cards name a weapon")]
    [InlineData("cards:\n  - { id: a, type: global, icon: fire, text: A, upgrade: { buff: Fire } }\n  - { id: b, type: global, icon: fire, text: B, upgrade: { buff: Fire } }", 3, "a second card grants the buff Fire")]
    [InlineData("slots: 9\ncards:\n  - { id: a, type: ai, icon: star, text: A, upgrade: { soldierDamage: 1 } }", 1, "slots")]
    [InlineData("cards:\n  - { id: a, type: magic, icon: star, text: A }", 2, "unknown card type 'magic'")]
    [InlineData("cards:\n  - { id: a, type: personal, icon: star, text: A, effect: 'Speed +{speed}', upgrade: { movingSpeed: 2 } }", 2, "unknown figure '{speed}'")]
    public void A_broken_card_file_is_reported_with_its_place(string yaml, long line, string message)
    {
        var report = new ContentReport();
        CardLoader.Parse(yaml, "cards.yaml", report);
        // Exactly one error may match the message, but other errors beside it do not fail the
        // test.
        var error = Assert.Single(report.Errors, e => e.ToString().Contains(message, StringComparison.Ordinal));
        Assert.Equal(("cards.yaml", line), (error.File, error.Line));
    }

    /// <summary>
    /// Looser than the card test: one matching error with the right file and some positive line is
    /// enough, and the exact line is not compared.
    /// </summary>
    [Theory]
    [InlineData("points:\n  - { kind: once, position: [1, 1], price: 5, actions: [ { activate: Tower } ] }", "no hidden object named 'Tower'")]
    [InlineData("points:\n  - { kind: unit, position: [1, 1], price: 5 }", "unit")]
    [InlineData("points:\n  - { kind: once, position: [1, 1], price: 5, priceStep: 2, actions: [ { build: 3 } ] }", "has one price and no priceStep")]
    [InlineData("points:\n  - { kind: once, position: [1, 1], price: 5, actions: [] }", "needs at least one action")]
    [InlineData("points:\n  - { kind: powerUp, position: [1, 1], price: 0 }", "price")]
    [InlineData("points:\n  - { kind: once, position: [1, 1], price: 5, actions: [ { activate: A, build: 2 } ] }", "either 'activate")]
    [InlineData("points:\n  - { kind: powerUp, label: A very long label for a spend point, position: [1, 1], price: 5 }", "does not fit over a spend point")]
    public void A_broken_spend_point_section_is_reported(string yaml, string message)
    {
        var report = new ContentReport();
        SpendPointLoader.Read(ContentDocument.Parse(yaml, "level.yaml", report));
        Assert.Contains(report.Errors, e => e.File == "level.yaml" && e.Line > 0 && e.ToString().Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_level_gets_fresh_cards_so_one_level_taking_a_card_leaves_the_next_its_own()
    {
        // Both the config and its nested upgradeConfig must be new objects. A shallow copy would
        // pass the first NotSame and fail the second, and a change to an upgrade in one level
        // would then reach the next.
        var first = Shipped.Cards.ToConfigs();
        var second = Shipped.Cards.ToConfigs();
        Assert.Equal(first.Count, second.Count);
        Assert.NotSame(first[0], second[0]);
        Assert.NotSame(first[0].upgradeConfig, second[0].upgradeConfig);
    }
}
