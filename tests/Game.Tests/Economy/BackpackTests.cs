/*
 * Checks which backpack model the resource store shows for a given stock and how large it is
 * drawn. WithBackpacks hangs one object per threshold under the store, and the tests then change
 * the stock directly or through signals.
 */
using Holdout.Engine.Core;

namespace Holdout.Game.Tests.Economy;

public sealed class BackpackTests
{
    /// <summary>
    /// Each row holds stock, index of the pack shown and its scale, for thresholds 0, 20 and 50.
    /// The scale is 1 + 0.005 for each resource above the pack's threshold, up to 1.5: a stock of
    /// 35 is 15 above 20, so 1.075.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1f)]
    [InlineData(19, 0, 1.095f)]
    [InlineData(20, 1, 1f)]
    [InlineData(35, 1, 1.075f)]
    [InlineData(49, 1, 1.145f)]
    [InlineData(150, 2, 1.5f)]
    [InlineData(250, 2, 1.5f)]
    public void The_highest_threshold_reached_is_shown_grown_with_the_stock(int count, int shown, float scale)
    {
        using var level = EconomyLevel.Start();
        var (store, packs) = WithBackpacks(level, 0, 20, 50);

        store.UpdateBackpackData(count);

        for (var i = 0; i < packs.Length; i++)
        {
            Assert.Equal(i == shown, packs[i].ActiveSelf);
        }

        Assert.Equal(scale, packs[shown].Transform.LocalScale.X, 4);
        Assert.Equal(packs[shown].Transform.LocalScale.X, packs[shown].Transform.LocalScale.Z);
    }

    [Fact]
    public void The_backpack_follows_collecting_paying_and_restoring()
    {
        using var level = EconomyLevel.Start();
        var (store, packs) = WithBackpacks(level, 3, 6);
        // Two is below the first threshold of 3, so no pack is shown.
        level.Stock(2);
        Assert.All(packs, p => Assert.False(p.ActiveSelf));
        level.Stock(1);
        Assert.True(packs[0].ActiveSelf);
        // A restored stock of 8 is 2 above the second threshold of 6, hence the scale of 1.01
        // below.
        level.Bus.Fire(new LoadLastResourceCount(8, 0));
        Assert.Equal((false, true), (packs[0].ActiveSelf, packs[1].ActiveSelf));
        Assert.Equal(1.01f, packs[1].Transform.LocalScale.Y, 4);
        store.RemoveResourceCount(6);
        Assert.All(packs, p => Assert.False(p.ActiveSelf));
    }

    /// <summary>
    /// Registers the packs in the order given; the callers pass rising thresholds, so an index in
    /// the array is also a rank.
    /// </summary>
    private static (ResourcesController Store, SceneObject[] Packs) WithBackpacks(Fixtures.LevelFixture level, params int[] thresholds)
    {
        var store = level.Store();
        var packs = new SceneObject[thresholds.Length];
        for (var i = 0; i < thresholds.Length; i++)
        {
            packs[i] = level.Scene.CreateObject("Backpack" + thresholds[i], store.SceneObject);
            store._backpackDatas.Add(new BackpackData(packs[i], thresholds[i]));
        }

        return (store, packs);
    }
}
