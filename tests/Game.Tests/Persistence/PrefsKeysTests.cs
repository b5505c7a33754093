/*
 * Pins the key texts and default values that existing save data depends on. The first test fills
 * each key format with a number and compares the exact text, since a changed key would leave a
 * stored value unreachable. The second reads progress, money, haptics and saved items from empty
 * preferences.
 */
namespace Holdout.Game.Tests.Persistence;

public class PrefsKeysTests
{
    [Theory]
    [InlineData(PrefsKeys.StageUnlockedFormat, 0, "stage0Unlocked")]
    [InlineData(PrefsKeys.StageBestWaveFormat, 3, "stage3bestWave")]
    [InlineData(PrefsKeys.StageMaxWaveFormat, 10, "stage10maxWave")]
    [InlineData(PrefsKeys.StageBestTimeFormat, 2, "stage2bestTime")]
    [InlineData(PrefsKeys.LevelAttemptFormat, 1, "level1_attempt")]
    [InlineData(PrefsKeys.LevelWavesFormat, 0, "level0_waves")]
    [InlineData(PrefsKeys.LootboxesOpenFormat, 4, "lootboxesOpen4")]
    public void Key_formats_take_the_plain_decimal_number(string format, int value, string key) => Assert.Equal(key, Prefs.Key(format, value));

    [Fact]
    public void A_fresh_install_reads_every_key_at_its_default()
    {
        using var scope = new PrefsScope();
        var progression = new SceneProgression();
        Assert.Equal((1, 1, -1), (progression.CurrentScene, progression.TotalFinishedScenes, progression.LastLoadedScene));
        Assert.Equal(0, scope.Prefs.GetInt(PrefsKeys.PlayerMoney));
        Assert.False(GameplaySaveSystem.HasSavedLevel);
        Assert.True(HapticHandler.IsHaptic);
        Assert.Empty(SaveSystem.Instance.LoadItems().data);
        Assert.Empty(SaveSystem.Instance.LoadSkins().data);
        // Checked last, after all the reads: asking for a missing value must return its default
        // without writing a key.
        Assert.Equal(0, scope.Prefs.Count);
    }
}
