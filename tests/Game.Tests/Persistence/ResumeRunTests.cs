/*
 * Plays the first level automatically until there is something of each kind to lose, saves it,
 * rebuilds the scene from the preferences and compares both states. Capture turns a scene into a
 * State, once right after the save and once a few ticks after the reload. At the end the level is
 * started, to show that the waves go on from the restored point and not from the beginning.
 */
using System.Numerics;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Persistence;

/// <summary>The shipped first level saved in the middle of its second wave and resumed in a rebuilt scene.</summary>
public sealed class ResumeRunTests
{
    /// <summary>
    /// Compare this member by member, as the test does. The equality generated for a record
    /// compares arrays by reference, so two States with equal contents would still count as
    /// different.
    /// </summary>
    private sealed record State(
        string[] Cards,
        (bool PowerUp, AIType Type, int Sold, int Paid, int Price)[] SpendPoints,
        (AIType Type, Vector3 Position)[] Units,
        (int Index, float Health)[] Fences,
        int Wave,
        int SubWave,
        int Resources,
        int Jetons);

    /// <summary>
    /// The wave numbers are passed in because the caller takes the sub-wave from a different place
    /// before and after the reload: from the preferences first, from the SetInitialWave signal
    /// later.
    /// </summary>
    private static State Capture(Scene scene, int wave, int subWave)
    {
        var store = scene.FindComponent<ResourcesController>()!;
        var units = new List<(AIType, Vector3)>();
        foreach (var m in scene.FindComponents<Mercenary>())
        {
            units.Add((m.AIType, m.Position));
        }

        foreach (var c in scene.FindComponents<Constructor>())
        {
            units.Add((c.AIType, c.Position));
        }

        // Units are sorted by type and then by X, and fences by index, because the rebuilt scene
        // need not find them in the old order. Spend points keep the order in which the scene
        // lists them.
        return new State(
            [.. scene.FindComponent<GameController>()!.ReturnUpgrades().Select(c => c.Id)],
            [.. scene.FindComponents<ResourceTaker>().Select(t => (t.IsPowerUp, t.AIType, t.UpgradesCount, t.CurrentResourcesSpentCount, t.Price))],
            [.. units.OrderBy(u => u.Item1).ThenBy(u => u.Item2.X)],
            [.. scene.FindComponents<ConstructableObject>().Where(c => c.Priority == AttackPriorityForZombie.Fence).Select(c => (c.ObjIndex, c.Health)).OrderBy(f => f.ObjIndex)],
            wave,
            subWave,
            store.ResourceCount,
            store.JetonsCount);
    }

    [Fact]
    public void A_level_left_in_its_second_wave_comes_back_with_its_cards_spend_points_units_fences_wave_and_resources()
    {
        using var level = new AutoplayedLevel(3);
        var prefs = PlatformServices.For(level.Loop)!.Preferences;
        State? saved = null;
        // Gives up after 9000 ticks; saved then stays null and the assertion below the loop
        // reports it.
        for (var frame = 0; frame < 60 * 150 && saved is null; frame++)
        {
            level.Tick();
            var scene = level.Scene;
            // Waits for the second wave, a taken card, a living mercenary and a damaged fence all
            // at once. Without one of these, the matching comparison would hold even if that part
            // were never restored.
            if (prefs.GetInt(PrefsKeys.LastProgressWaveID) != 2
                || scene.FindComponent<GameController>()!.ReturnUpgrades().Count == 0
                || scene.FindComponents<Mercenary>().Count == 0
                || !scene.FindComponents<ConstructableObject>().Any(c => c.Priority == AttackPriorityForZombie.Fence && c.Health < 1f))
            {
                continue;
            }

            // Saved as the wave driver saves at a sub-wave start, with the level as it stands this moment.
            var waves = scene.FindComponent<WavesHandler>()!;
            var store = scene.FindComponent<ResourcesController>()!;
            var subWave = prefs.GetInt(PrefsKeys.LastProgressInternalWaveID);
            scene.FindComponent<GameplaySaveSystem>()!.SaveCurrentLevelProgress(1, waves.ViewWaveID, subWave, waves.TotalWavesCount, store.ResourceCount, store.JetonsCount);
            // Taken in the same frame as the save, with no tick between them, so that both
            // describe the same moment.
            saved = Capture(scene, waves.ViewWaveID, subWave);
        }

        Assert.NotNull(saved);
        Assert.Contains(saved.SpendPoints, p => p.Sold > 0);
        // The sub-wave must lie beyond the start of the wave, or a restore that lost it might go
        // unnoticed.
        Assert.InRange(saved.SubWave, 2, 4);

        // Leaving the app: the scene is gone; the next start builds it again from the store.
        level.Loop.Scenes.LoadImmediately(GameScenes.FirstLevel);
        // The restore raises its signals in the ticks after the load, so subscribing here, before
        // the first of them, is early enough.
        var waveSet = new List<SetInitialWave>();
        level.Bus.Sub<SetInitialWave>(s => waveSet.Add(s));
        level.Tick(3);
        var restored = level.Scene.FindComponent<WavesHandler>()!;
        Assert.Single(waveSet);
        var now = Capture(level.Scene, restored.ViewWaveID, waveSet[0].internalWaveID);

        Assert.Equal(saved.Cards, now.Cards);
        Assert.Equal(saved.SpendPoints, now.SpendPoints);
        Assert.Equal(saved.Units.Select(u => u.Type), now.Units.Select(u => u.Type));
        for (var i = 0; i < saved.Units.Length; i++)
        {
            // The lists of types were found equal above, so the lengths match and the index is
            // valid for both. Three ticks have run since the reload, so positions may differ by a
            // little.
            Assert.True(Vector3.Distance(saved.Units[i].Position, now.Units[i].Position) < 0.05f, $"unit {i}: saved at {saved.Units[i].Position}, back at {now.Units[i].Position}");
        }

        Assert.Equal(saved.Fences.Select(f => f.Index), now.Fences.Select(f => f.Index));
        for (var i = 0; i < saved.Fences.Length; i++)
        {
            Assert.Equal(saved.Fences[i].Health, now.Fences[i].Health, 3);
        }

        Assert.Equal((saved.Wave, saved.SubWave, saved.Resources, saved.Jetons), (now.Wave, now.SubWave, now.Resources, now.Jetons));

        // The player taps: the waves go on from the saved sub-wave.
        var waveTexts = new List<string>();
        level.Bus.Sub<UpdateWave>(w => waveTexts.Add(w.text));
        // Stands for the tap that starts the level; the bus signal is enough to get the waves
        // going.
        level.Bus.Fire(new OnStartLevel());
        level.Tick(10);
        Assert.Contains(waveTexts, t => t.StartsWith("2/", StringComparison.Ordinal));
        // Ten ticks after the start, the stored sub-wave must still be the saved one and not have
        // been set back to the start of the wave.
        Assert.Equal(saved.SubWave, prefs.GetInt(PrefsKeys.LastProgressInternalWaveID));
    }
}
