using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

/// <summary>The effect object shown on an enemy at each tick of one debuff.</summary>
public record struct DebuffParticles(BuffTypes debuffType, SceneObject? particle);

/// <summary>A struck enemy's damage over time: the debuffs to apply at each tick and the seconds left.</summary>
public record struct EnemyWithDebuff(IEnemy enemy, List<BuffTypes> buffTypes, float time);

/// <summary>
/// Ticks the damage over time on struck enemies every <see cref="TickSeconds"/>: each debuff of a record deals its
/// own damage and shows its effect, so a record lasting t seconds strikes max(1, ⌈t / 0.25⌉) times.
/// </summary>
public class BuffsHandler : InjectedComponent
{
    public const float TickSeconds = 0.25f;
    public const float PauseWait = 0.1f;
    public const float EffectHeight = 1f;

    private static readonly WaitSeconds _tickWait = new(TickSeconds);
    private static readonly WaitSeconds _pauseWait = new(PauseWait);

    internal readonly List<DebuffParticles> _debuffProperties = [];

    internal BuffsConfig _buffsConfig = new();

    internal readonly List<EnemyWithDebuff> _enemiesWithDebuffs = [];

    internal bool _pause;

    // Emitters of each debuff's effect object, gathered once: the tick must not allocate.
    private readonly Dictionary<BuffTypes, (SceneObject? Effect, ParticleEmitter[] Emitters)> _effects = [];

    /// <summary>The records in force, at most one per enemy.</summary>
    public IReadOnlyList<EnemyWithDebuff> EnemiesWithDebuffs => _enemiesWithDebuffs;

    public BuffsConfig ReturnConfig() => _buffsConfig;

    public override void OnSyncStart()
    {
        _signalBus.Sub<Pause>(OnPause);
        StartRoutine(DamageOverTime());
    }

    /// <summary>Starts or restarts an enemy's damage over time: a second hit replaces its record instead of adding one.</summary>
    public void AddEnemy(EnemyWithDebuff record)
    {
        if (record.enemy is null)
        {
            return;
        }

        for (var i = 0; i < _enemiesWithDebuffs.Count; i++)
        {
            if (ReferenceEquals(_enemiesWithDebuffs[i].enemy, record.enemy))
            {
                _enemiesWithDebuffs[i] = record;
                return;
            }
        }

        _enemiesWithDebuffs.Add(record);
    }

    /// <summary>One tick over every record; records removed on the way do not skip the ones after them.</summary>
    public void Tick()
    {
        var i = 0;
        while (i < _enemiesWithDebuffs.Count)
        {
            var record = _enemiesWithDebuffs[i];
            var enemy = record.enemy;
            if (enemy.Died || enemy.SceneObject.IsDestroyed)
            {
                // A zombie goes back to its spawner's pool at death; it must not come back slowed.
                enemy.IsFrozen = false;
                _enemiesWithDebuffs.RemoveAt(i);
                continue;
            }

            var list = record.buffTypes;
            for (var d = 0; d < list.Count; d++)
            {
                var type = list[d];
                enemy.TakeDamage(_buffsConfig.ReturnPropertyByType(type).damage);
                ShowEffect(type, enemy.SceneObject.Transform.Position + new Vector3(0f, EffectHeight, 0f));
                if (type == BuffTypes.Freeze)
                {
                    enemy.IsFrozen = true;
                }
            }

            record.time -= TickSeconds;
            if (record.time <= 0f)
            {
                enemy.IsFrozen = false;
                _enemiesWithDebuffs.RemoveAt(i);
                continue;
            }

            _enemiesWithDebuffs[i] = record;
            i++;
        }
    }

    private IEnumerator DamageOverTime()
    {
        while (true)
        {
            if (_pause)
            {
                yield return _pauseWait;
                continue;
            }

            Tick();
            yield return _tickWait;
        }
    }

    private void ShowEffect(BuffTypes type, Vector3 at)
    {
        if (!_effects.TryGetValue(type, out var found))
        {
            found = (null, []);
            foreach (var entry in _debuffProperties)
            {
                if (entry.debuffType == type && entry.particle is { IsDestroyed: false } effect)
                {
                    found = (effect, effect.GetComponentsInChildren<ParticleEmitter>(includeInactive: true));
                    break;
                }
            }

            _effects[type] = found;
        }

        if (found.Effect is not { IsDestroyed: false } shown)
        {
            return;
        }

        shown.Transform.Position = at;
        var emitters = found.Emitters;
        for (var i = 0; i < emitters.Length; i++)
        {
            emitters[i].Emit(1);
        }
    }

    private void OnPause(Pause signal) => _pause = signal.value;
}
