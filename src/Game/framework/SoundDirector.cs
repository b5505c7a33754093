using Holdout.Engine.Audio;
using Holdout.Engine.UI;

/// <summary>
/// Plays what a scene's signals announce: the music of the menu, the fight and its end, the stingers, the cards,
/// the recruits and the boss's attacks; it also pauses the world's sounds with the game. Moments that belong to
/// one component (a shot, a death, a pickup) sound from that component through <see cref="Sfx"/>.
/// </summary>
public partial class SoundDirector : InjectedComponent
{
    /// <summary>Seconds of the crossfade into the fight's music, and out of any music at the end.</summary>
    public const float FightFade = 2f;
    public const float EndFade = 0.8f;

    /// <summary>What plays from the scene's first frame: the menu's loop (and a level's start screen).</summary>
    internal CueHandle? _openingMusic = Sfx.MusicMenu;

    public override void OnSyncStart()
    {
        UiButton.ClickSound = Sfx.UiClick;
        Sfx.Music(_openingMusic);
    }

    protected override void OnDestroyed()
    {
        // The next scene starts quiet: loops of this one (the rotor) end, the music crossfades on from there.
        AudioSystem.Current?.StopEffects();
        base.OnDestroyed();
    }

    [Sub]
    private void OnStartLevel(OnStartLevel signal) => Sfx.Music(Sfx.MusicFight, FightFade);

    [Sub]
    private void OnPause(Pause signal) => AudioSystem.Current?.SetPaused(signal.value);

    [Sub]
    private void OnFinish(FinishSignal signal)
    {
        Sfx.Music(null, EndFade);
        Sfx.Play(signal.IsWin ? Sfx.Victory : Sfx.Defeat);
    }

    [Sub]
    private void OnCardChosen(DisableChoiceButtons signal) => Sfx.Play(Sfx.CardChoose);

    [Sub]
    private void OnCreateSoldiers(CreateSoldiers signal) => Sfx.At(Sfx.UnitRecruit, signal.spawnPosition);

    [Sub]
    private void OnAreaAttack(TriggerAOEAttack signal)
    {
        if (Scene.FindComponent<BossBase>() is { } boss)
        {
            Sfx.At(Sfx.BossSlam, boss.Transform.Position);
        }
    }

    [Sub]
    private void OnThrow(ThrowObject signal) => Sfx.At(Sfx.BossThrow, signal.SpawnPosition);

    [Sub]
    private void OnSummon(CastEnemiesAround signal) => Sfx.At(Sfx.BossSummon, signal.SpawnCenter);

    [Sub]
    private void OnAreaQuake(AreaEarthQuake signal) => Sfx.At(Sfx.BossSlam, signal.TargetPos);

    [Sub]
    private void OnEarthquake(TriggerEarthquake signal)
    {
        if (Scene.FindComponent<BossBase>() is { } boss)
        {
            Sfx.At(Sfx.BossSlam, boss.Transform.Position);
        }
    }
}
