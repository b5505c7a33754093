/*
 * Covers two services of a loaded level: the handler that picks a construction by type, state and
 * distance, and the save system's reaction to DeleteSavedGameplayData. Both tests load a
 * LevelFixture and let it settle before they look anything up. The first relies on the handler's
 * list keeping the order in which the fences were added.
 */
using System.Numerics;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Allies;

public class ConstructionsTests
{
    [Fact]
    public void The_nearest_construction_of_the_kind_and_state_within_a_hundred_units_is_chosen_and_the_first_wins_a_tie()
    {
        using var level = LevelFixture.Load(o => o.Fences.AddRange(
        [
            new Vector3(5f, 0f, 0f), new Vector3(-5f, 0f, 0f), new Vector3(0f, 0f, 3f), new Vector3(0f, 0f, 99.5f),
        ]));
        level.Settle();
        var handler = level.Constructions;
        var fences = handler.ReturnConstructableObjects();
        Assert.Same(fences[2], handler.ReturnObjectByTypeAndDistance(ConstructableObjectType.Fence, true, Vector3.Zero));
        // Both side fences are about 20.6 units away and the one at z 3 is 23 away, so list order
        // decides between the first two.
        Assert.Same(fences[0], handler.ReturnObjectByTypeAndDistance(ConstructableObjectType.Fence, true, new Vector3(0f, 0f, -20f))); // tie with fences[1]
        // The last fence stands at z 99.5: from 199 it is 99.5 away and in reach, from 200 it is
        // 100.5 away and out of reach.
        Assert.Same(fences[3], handler.ReturnObjectByTypeAndDistance(ConstructableObjectType.Fence, true, new Vector3(0f, 0f, 199f)));
        Assert.Null(handler.ReturnObjectByTypeAndDistance(ConstructableObjectType.Fence, true, new Vector3(0f, 0f, 200f)));
        Assert.Null(handler.ReturnObjectByTypeAndDistance(ConstructableObjectType.Tower, true, Vector3.Zero));

        fences[1].TakeDamage(1000f);
        Assert.Same(fences[1], handler.ReturnObjectByTypeAndDistance(ConstructableObjectType.Fence, false, Vector3.Zero));
        Assert.Same(fences[1], handler.ReturnObjectByType(ConstructableObjectType.Fence, false));
        // Without a position the pick varies between calls, so many draws are needed to see all
        // three standing fences.
        var picked = Enumerable.Range(0, 60).Select(_ => handler.ReturnObjectByType(ConstructableObjectType.Fence, true)).Distinct().ToList();
        Assert.Equal(3, picked.Count);
        Assert.DoesNotContain(fences[1], picked);
    }

    [Fact]
    public void Deleting_the_saved_progress_zeroes_the_level_keys()
    {
        using var level = LevelFixture.Load();
        level.Settle();
        var save = level.Scene.FindComponent<GameplaySaveSystem>()!;
        save.SaveCurrentLevelProgress(1, 3, 5, 4, 12, 7);
        Assert.Equal((1, 3, 4), (save.ReturnTargetSceneID(), save.ReturnLastLevelWave(), save.ReturnMaxWave()));
        level.Bus.Fire(new DeleteSavedGameplayData());
        foreach (var key in new[] { "lastProgressLevelID", "lastProgressWaveID", "lastProgressInternalWaveID", "lastProgressSoftResources", "lastProgressHardResources", "lastProgressTotalWaves", "lastProgressWaveTime" })
        {
            // The fallback of -1 tells a key that was stored as zero from one that is missing.
            Assert.Equal(0, level.Prefs.GetInt(key, -1));
        }
    }
}
