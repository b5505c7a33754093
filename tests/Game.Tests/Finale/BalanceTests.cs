using Holdout.Content;
using Holdout.Content.Balance;

namespace Holdout.Game.Tests.Finale;

/// <summary>The first level's stakes on a few seeds (the 20-seed table is the balance bench's): standing idle loses it, playing wins it mostly.</summary>
public sealed class BalanceTests
{
    [Fact]
    public void A_hero_who_never_moves_nor_pays_loses_the_first_level_by_the_end_of_wave_3()
    {
        foreach (var seed in new ulong[] { 1, 2, 3 })
        {
            var run = BalanceRun.Play(GameContent.Shipped, seed, BalancePlayer.Idle, maxSeconds: 600f);
            Assert.True(run.Lost && run.Wave <= 3, $"seed {seed}: {run}");
        }
    }

    [Fact]
    public void The_autopilot_wins_the_first_level_on_most_seeds_in_three_to_five_minutes()
    {
        var runs = Enumerable.Range(1, 6).Select(seed => BalanceRun.Play(GameContent.Shipped, (ulong)seed, BalancePlayer.Autopilot)).ToList();
        var wins = runs.Where(r => r.Won).ToList();
        Assert.True(wins.Count >= 3, $"{wins.Count} of {runs.Count} won:\n{string.Join("\n", runs)}");
        Assert.All(wins, r => Assert.InRange(r.Seconds, 150f, 330f));
    }
}
