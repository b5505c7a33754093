/*
 * Answers signals by moving prepared effect objects into place and triggering the emitters beneath
 * them. Short bursts go through Emit, while lasting effects are switched on and off through Play.
 * The revive shield also needs a routine, which counts unpaused time and takes the shield down at
 * the end. Since effect objects are reused rather than created per request, each request
 * repositions the same one.
 */
using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

/// <summary>One effect object and the kind it plays.</summary>
public record struct Particle(SceneObject particle, ParticleType particleType);

/// <summary>
/// Plays the level's effects on request: one reusable effect object per kind, moved to the requested place;
/// also the soldier upgrade, the revive shield around the hero and the burning house of a lost level.
/// </summary>
public partial class ParticlesHandler : InjectedComponent
{
    public const int EmitCount = 5;
    /// <summary>
    /// Both the wait between checks and the amount added per check, so the two stay in step.
    /// </summary>
    public const float ShieldTick = 0.2f;

    private static readonly WaitSeconds _shieldTick = new(ShieldTick);

    [In]
    internal WaitSystem? _waitSystem;

    internal readonly List<Particle> _particles = [];

    internal SceneObject? _houseBurning;

    internal SceneObject? _soldierBuff;

    internal SceneObject? _reviveShield;

    internal bool _pause;

    /// <summary>
    /// Scratch list refilled by each Emit and Play call; its contents mean nothing between calls.
    /// </summary>
    private readonly List<ParticleEmitter> _emitters = [];

    /// <summary>Seconds the shield has been up (unpaused), or a negative value when it is not.</summary>
    public float ShieldElapsed { get; private set; } = -1f;

    [Sub]
    public void OnTriggerParticles(TriggerParticles signal)
    {
        foreach (var entry in _particles)
        {
            // The first live entry of the requested kind wins; destroyed ones are passed over, and
            // a kind without an entry shows nothing.
            if (entry.particleType != signal.particleType || entry.particle is not { IsDestroyed: false } effect)
            {
                continue;
            }

            effect.Transform.Position = signal.emitPosition;
            // A zero direction, as a grenade's explosion sends, cannot be normalised, so the
            // effect keeps the rotation it already has.
            if (signal.direction != Vector3.Zero)
            {
                effect.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(signal.direction), Vector3.UnitY);
            }

            Emit(effect, EmitCount);
            return;
        }
    }

    [Sub]
    private void OnBuffSoldiers(BuffEffectSoldiers signal)
    {
        if (_soldierBuff is null)
        {
            return;
        }

        foreach (var soldier in Scene.FindComponents<Mercenary>())
        {
            // One object serves all the soldiers: it jumps to each in turn and emits a single time
            // there.
            _soldierBuff.Transform.Position = soldier.Transform.Position;
            Emit(_soldierBuff, 1);
        }
    }

    [Sub]
    private void OnReviveShield(ReviveShieldEffect signal)
    {
        if (_reviveShield is not null && signal.target is { IsDestroyed: false })
        {
            StartRoutine(Shield(signal.target, signal.duration));
        }
    }

    [Sub]
    private void OnFinish(FinishSignal signal)
    {
        if (!signal.IsWin && _houseBurning is not null)
        {
            _houseBurning.SetActive(true);
            Play(_houseBurning, true);
        }
    }

    [Sub]
    private void OnPause(Pause signal) => _pause = signal.value;

    private IEnumerator Shield(SceneObject target, float duration)
    {
        // OnReviveShield has checked this for null before starting the routine.
        var shield = _reviveShield!;
        // As a child of the target the shield follows it, one unit above its origin.
        shield.SetParent(target);
        shield.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        shield.SetActive(true);
        Play(shield, true);
        ShieldElapsed = 0f;
        // Time is counted in whole ticks, so a duration of 0.5 ends after three of them, at 0.6.
        // Ticks that fall in a pause are waited through but not counted, which stretches the
        // shield by the length of the pause.
        while (ShieldElapsed < duration)
        {
            yield return _shieldTick;
            if (!_pause)
            {
                ShieldElapsed += ShieldTick;
            }
        }

        Play(shield, false);
        shield.SetActive(false);
        // Back to the negative value that tells readers no shield is up.
        ShieldElapsed = -1f;
    }

    private void Emit(SceneObject effect, int count)
    {
        _emitters.Clear();
        // Inactive children are included, so emitters on hidden parts of the effect are triggered
        // too.
        effect.GetComponentsInChildren(_emitters, includeInactive: true);
        foreach (var e in _emitters)
        {
            e.Emit(count);
        }
    }

    private void Play(SceneObject effect, bool on)
    {
        _emitters.Clear();
        effect.GetComponentsInChildren(_emitters, includeInactive: true);
        foreach (var e in _emitters)
        {
            if (on)
            {
                e.Play();
            }
            else
            {
                e.Stop();
            }
        }
    }
}
