using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Template.Scripts.Ads;
using Template.Scripts.Pools;
using Template.Scripts.Utils;

namespace Holdout.Content.Balance;

/// <summary>Who plays a balance run: the autopilot as a person would, or a hero who never moves and never pays.</summary>
public enum BalancePlayer
{
    Autopilot,
    Idle,
}

/// <summary>How one seeded run of the first level went.</summary>
/// <param name="Won">The hero boarded and the helicopter took off.</param>
/// <param name="Lost">The hero or the house fell (the revive is always declined).</param>
/// <param name="Wave">The wave being played when the run ended.</param>
/// <param name="Seconds">The level's own clock (seconds since its first wave) when it ended.</param>
/// <param name="LowestHouse">Lowest health of the house, as a fraction of its full health.</param>
/// <param name="LowestHero">Lowest health of the hero, as a fraction of his full health.</param>
/// <param name="Collected">Soft resources picked up.</param>
/// <param name="Tokens">Tokens picked up.</param>
public readonly record struct BalanceResult(
    ulong Seed,
    BalancePlayer Player,
    bool Won,
    bool Lost,
    bool HelicopterCalled,
    int Wave,
    int Waves,
    float Seconds,
    float LowestHouse,
    float LowestHero,
    int Collected,
    int Tokens);

/// <summary>
/// Plays the shipped first level headless from its start screen to its end, the revive declined, and reports
/// what the balance of the level is judged by. A run that neither wins nor loses within the time given (an idle
/// hero the defences carried to the helicopter, which he never walks to) ends undecided.
/// </summary>
public static class BalanceRun
{
    public const float Frame = 1f / 60f;

    public static BalanceResult Play(GameContent content, ulong seed, BalancePlayer player, float maxSeconds = 900f)
    {
        ArgumentNullException.ThrowIfNull(content);
        var (autoplay, idle) = (LaunchOptions.Autoplay, LaunchOptions.AutoplayIdle);
        ResetClassWideState();
        LaunchOptions.Autoplay = true;
        LaunchOptions.AutoplayIdle = player == BalancePlayer.Idle;
        var loop = new GameLoop(seed);
        var platform = PlatformServices.CreateHeadless();
        try
        {
            platform.Attach(loop);
            GameScenes.AddBuildList(loop.Scenes, content);
            loop.Scenes.LoadImmediately(GameScenes.FirstLevel);
            loop.Tick(Frame);
            var scene = loop.Scenes.Active!;
            scene.FindComponent<EndScreenPilot>()!.Choice = EndScreenChoice.Decline;
            var game = scene.FindComponent<GameController>()!;
            var house = scene.FindComponent<House>()!;
            var hero = scene.FindComponent<PlayerController>()!;
            var waves = scene.FindComponent<WavesHandler>()!;
            var store = hero.GetComponent<ResourcesController>()!;
            var heli = scene.FindComponent<Helicopter>(includeInactive: true);
            var lowestHouse = 1f;
            var lowestHero = 1f;
            var lost = false;
            for (var t = 0f; t < maxSeconds && !game.IsWin && !lost; t += Frame)
            {
                loop.Tick(Frame);
                if (house.MaxHealth > 0f)
                {
                    lowestHouse = MathF.Min(lowestHouse, MathF.Max(0f, house.Health) / house.MaxHealth);
                }

                if (hero.MaxHealth > 0f)
                {
                    lowestHero = MathF.Min(lowestHero, MathF.Max(0f, hero.Health) / hero.MaxHealth);
                }

                lost = house.Health <= 0f || hero.Health <= 0f;
            }

            return new BalanceResult(
                seed,
                player,
                game.IsWin,
                lost,
                heli is { SceneObject.ActiveSelf: true },
                waves.ViewWaveID,
                waves.TotalWavesCount,
                waves.OverallTimeFromLevelStarted,
                lowestHouse,
                lowestHero,
                store.CollectedResources,
                store.JetonsCount);
        }
        finally
        {
            platform.Dispose();
            (LaunchOptions.Autoplay, LaunchOptions.AutoplayIdle) = (autoplay, idle);
            ResetClassWideState();
        }
    }

    /// <summary>What outlives a scene: every run starts without the last one's pools, deferred calls or ad provider.</summary>
    private static void ResetClassWideState()
    {
        AdsSystem.UseProvider(null);
        Pool<Resource>.ForceClearAll();
        Pool<Jeton>.ForceClearAll();
        WaitSystem.instance = null;
    }
}
