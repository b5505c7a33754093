/*
 * Checks that content files are read into the numbers they state, and that a broken or missing one
 * is refused with a message naming the fault. UnitsLoader.Parse handles a single text and collects
 * problems in a ContentReport, while GameContent.Load reads a whole folder and throws one
 * ContentException. The folder tests damage a temporary copy of the shipped content and delete it
 * in a finally block, so the shipped files stay untouched.
 */
using Holdout.Content;
using Holdout.Content.Loading;
using Holdout.Content.Units;

namespace Holdout.Game.Tests.Units;

public class BuffsContentTests
{
    private const string Valid = """
        buffs:
          fire: { damage: 4, duration: 2 }
          lighting: { force: 15 }
          piercing: {}
        lightning: { range: 6, enemiesCanDamage: 3 }
        soldier: { health: 120, range: 10, speed: 4.5, weapon: m4A4 }
        """;

    [Fact]
    public void The_shipped_file_and_a_small_one_read_as_written()
    {
        var shipped = GameContent.Load(GameContent.FindShippedFolder()).Units;
        foreach (var type in Enum.GetValues<BuffTypes>())
        {
            Assert.Equal(type, shipped.Buffs.ReturnPropertyByType(type).type);
        }

        Assert.True(shipped.Buffs.ReturnPropertyByType(BuffTypes.Freeze).isEnemyDebuff);

        var report = new ContentReport();
        var units = UnitsLoader.Parse(Valid, "buffs.yaml", report);
        Assert.True(report.Errors.Count == 0, string.Join("\n", report.Errors));
        // The text gives just damage 4 and duration 2; the true, 0 and false are supplied while
        // parsing.
        Assert.Equal(new BuffProperty(BuffTypes.Fire, true, 0, 4, 2f, false), units.Buffs.ReturnPropertyByType(BuffTypes.Fire));
        // The lighting entry under buffs and the top-level lightning are separate keys: the first
        // holds the force, the second the range and target count.
        Assert.Equal(15, units.Buffs.ReturnPropertyByType(BuffTypes.Lighting).force);
        Assert.Equal((6f, 3), (units.LightningRange, units.LightningTargets));
        Assert.Equal(new SoldierSpec(120f, 10f, 4.5f, WeaponType.M4A4), units.Soldier);
    }

    /// <summary>
    /// Each row swaps one fragment of the valid text for a faulty one. Exactly one error must
    /// result, so a single fault may not cascade into follow-up errors.
    /// </summary>
    [Theory]
    [InlineData("  fire: { damage: 4, duration: 2 }", "  smoke: { damage: 4 }", "buffs.yaml:2: buffs.smoke: unknown buff 'smoke'")]
    [InlineData("  fire: { damage: 4, duration: 2 }", "  fire: { damage: 4, duration: -1 }", "buffs.yaml:2: buffs.fire.duration:")]
    [InlineData("  fire: { damage: 4, duration: 2 }", "  fire: { damage: 4, lasts: 2 }", "buffs.fire")]
    [InlineData("weapon: m4A4", "weapon: bazooka", "soldier.weapon: unknown weapon kind 'bazooka'")]
    [InlineData("health: 120, ", "", "buffs.yaml:6: soldier.health: missing")]
    public void A_broken_file_names_the_file_line_and_entry(string from, string to, string expected)
    {
        var report = new ContentReport();
        UnitsLoader.Parse(Valid.Replace(from, to, StringComparison.Ordinal), "buffs.yaml", report);
        var error = Assert.Single(report.Errors);
        Assert.Contains(expected, error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_stops_the_load_with_its_name()
    {
        var folder = Directory.CreateTempSubdirectory("holdout-content-").FullName;
        try
        {
            CopyFolder(GameContent.FindShippedFolder(), folder);
            File.Delete(Path.Combine(folder, UnitsLoader.FileName));
            var ex = Assert.Throws<ContentException>(() => GameContent.Load(folder));
            Assert.Contains(UnitsLoader.FileName, ex.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void One_start_lists_the_problems_of_the_buff_file_with_those_of_every_other_file()
    {
        var folder = Directory.CreateTempSubdirectory("holdout-content-").FullName;
        try
        {
            CopyFolder(GameContent.FindShippedFolder(), folder);
            var file = Path.Combine(folder, UnitsLoader.FileName);
            // Replace changes nothing when the text is absent, so the shipped files must contain
            // "duration: 2.0" for fire and "slots: 3" in the cards; otherwise the assertions below
            // fail.
            File.WriteAllText(file, File.ReadAllText(file).Replace("duration: 2.0", "duration: soon", StringComparison.Ordinal));
            var cards = Path.Combine(folder, "cards.yaml");
            File.WriteAllText(cards, File.ReadAllText(cards).Replace("slots: 3", "slots: 9", StringComparison.Ordinal));
            var ex = Assert.Throws<ContentException>(() => GameContent.Load(folder));
            Assert.Contains("buffs.yaml:", ex.Message, StringComparison.Ordinal);
            Assert.Contains("buffs.fire.duration", ex.Message, StringComparison.Ordinal);
            Assert.Contains("cards.yaml:", ex.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders are created first because File.Copy does not create a missing target directory.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
        }
    }
}
