using System.Diagnostics;
using System.Globalization;
using Holdout.Content;
using Holdout.Content.Balance;

namespace Holdout.Bench;

/// <summary>
/// The first level's stakes: 20 seeded runs by the autopilot and 20 by an idle hero (who never moves and never
/// pays), the revive declined, each run and then the table a tuning is judged by: win rate, time to win, lowest
/// house and hero health and what was picked up. <c>BALANCE_SEEDS=N</c> plays fewer or more seeds; <c>BALANCE_CONTENT=DIR</c> plays a content folder being tuned instead of the shipped one.
/// </summary>
public sealed class BalanceBench : IBenchSuite
{
    public string Name => "balance";

    public void Run(BenchContext context)
    {
        var seeds = int.TryParse(Environment.GetEnvironmentVariable("BALANCE_SEEDS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 20;
        var folder = Environment.GetEnvironmentVariable("BALANCE_CONTENT") is { Length: > 0 } given ? given : GameContent.FindShippedFolder();
        var content = GameContent.Load(folder);
        var rows = new List<BalanceResult>();
        var clock = Stopwatch.StartNew();
        foreach (var player in new[] { BalancePlayer.Autopilot, BalancePlayer.Idle })
        {
            for (var seed = 1; seed <= seeds; seed++)
            {
                var r = BalanceRun.Play(content, (ulong)seed, player);
                rows.Add(r);
                var outcome = r.Won ? "won" : r.Lost ? "lost" : r.HelicopterCalled ? "held (helicopter called)" : "undecided";
                context.Note(string.Create(
                    CultureInfo.InvariantCulture,
                    $"  {player,-9} seed {seed,2}: {outcome,-24} wave {r.Wave}/{r.Waves} at {r.Seconds,4:F0} s, house {r.LowestHouse,4:P0}, hero {r.LowestHero,4:P0}, coins {r.Collected,3}, tokens {r.Tokens,2}"));
            }
        }

        context.Note(string.Create(CultureInfo.InvariantCulture, $"{rows.Count} runs in {clock.Elapsed.TotalSeconds:F0} s"));
        context.Note("player     runs  wins  win rate  time to win (min/mean/max)  lost by wave (max)  lowest house  lowest hero  coins  tokens");
        foreach (var player in new[] { BalancePlayer.Autopilot, BalancePlayer.Idle })
        {
            var mine = rows.Where(r => r.Player == player).ToList();
            var wins = mine.Where(r => r.Won).ToList();
            var losses = mine.Where(r => r.Lost).ToList();
            var time = wins.Count == 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{wins.Min(r => r.Seconds):F0}/{wins.Average(r => r.Seconds):F0}/{wins.Max(r => r.Seconds):F0} s");
            var lostBy = losses.Count == 0 ? "-" : losses.Max(r => r.Wave).ToString(CultureInfo.InvariantCulture);
            context.Note(string.Create(
                CultureInfo.InvariantCulture,
                $"{player,-9} {mine.Count,5} {wins.Count,5} {wins.Count / (double)mine.Count,9:P0}  {time,-26}  {lostBy,-18}  {mine.Average(r => r.LowestHouse),12:P0}  {mine.Average(r => r.LowestHero),11:P0}  {mine.Average(r => r.Collected),5:F0}  {mine.Average(r => r.Tokens),6:F1}"));
        }
    }
}
