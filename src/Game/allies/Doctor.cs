/*
 * Runs the doctor as two cooperating routines. FindWhoToHeal polls every second and, while no heal
 * is in progress, calls Search, which either starts HealUnit for one wounded unit or sends the
 * agent to a random spot near the house. HealUnit keeps re-aiming the agent at its patient, adds
 * health while close, and ends through two callbacks: the first stops the animation, the second
 * lets searching resume. The pause, finish and duty state it reads is shared with HelperUnit.
 */
using System.Collections;
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

/// <summary>
/// The doctor: every second it looks for a wounded hero or friendly unit within 20 units, walks up to one
/// chosen at random and heals it a point at a time while it stands beside it; with nobody to heal it strolls
/// near the house. Struck by zombies as a friendly unit; runs to the helicopter when the hero boards it.
/// </summary>
public partial class Doctor : HelperUnit
{
    public const float SearchRadius = 20f;
    public const float HealReach = 0.6f;
    public const float DestroyDelay = 4f;
    public const int HealParticles = 4;

    public static readonly int RunId = AnimatorGraph.IdOf("Run");
    public static readonly int HealId = AnimatorGraph.IdOf("Heal");

    private const int HitBufferSize = 100;

    /// <summary>
    /// Shared by every doctor, which works because Search fills and drains it without yielding in
    /// between.
    /// </summary>
    private static readonly Collider[] _hits = new Collider[HitBufferSize];
    private static readonly WaitSeconds _searchWait = new(1f);
    private static readonly WaitSeconds _approachWait = new(0.5f);
    private static readonly WaitSeconds _healStep = new(0.1f);
    private static readonly WaitSeconds _completionWait = new(0.2f);

    internal ParticleEmitter? _healthParticle;

    private readonly List<ParticleEmitter> _allParticles = [];

    internal DoctorSign? _sign;

    /// <summary>
    /// False from the moment HealUnit accepts a patient until HealFree runs, so polls in between
    /// neither start a second heal nor send the doctor strolling away from its patient.
    /// </summary>
    private bool _canHeal = true;

    private readonly List<IDamagebleByZombies> _candidates = [];
    private Action? _healEnded;
    private Action? _healFree;

    public Doctor()
        : base(AIType.Doctor, DestroyDelay, RunId, devStrike: 100f)
    {
    }

    /// <summary>The unit being healed now, if any.</summary>
    public IDamagebleByZombies? Patient { get; private set; }

    /// <summary>Points of health given so far.</summary>
    public int Healed { get; private set; }

    public override IEnumerator OnSyncLastCallRoutine()
    {
        yield return null;
        BeginService();
        // Emptied first so that a repeated call cannot list an emitter twice. Only the root
        // emitter and its direct children are gathered.
        _allParticles.Clear();
        if (_healthParticle is not null)
        {
            _allParticles.Add(_healthParticle);
            foreach (var child in _healthParticle.Transform.Children)
            {
                if (child.SceneObject.GetComponent<ParticleEmitter>() is { } emitter)
                {
                    _allParticles.Add(emitter);
                }
            }
        }

        _sign?.ShowSprite(true);
        _duty = StartRoutine(FindWhoToHeal());
        TakeUpPause();
    }

    // A fallen or leaving doctor heals nobody and shows no sign.
    protected override void OnDutyEnded()
    {
        Patient = null;
        _sign?.ShowSprite(false);
    }

    protected override void StartRunAnimation() => _animator?.SetBool(HealId, false);

    private IEnumerator FindWhoToHeal()
    {
        while (!_finished)
        {
            if (_canHeal)
            {
                Search();
            }

            yield return _searchWait;
        }

        // Reached only when the loop ends by itself, so the handle does not outlive its routine.
        _duty = null;
    }

    /// <summary>
    /// The priority filter matters beyond choosing sides: a ConstructableObject reports Health as a
    /// 0 to 1 fraction against a MaxHealth of 100 and ignores writes, so even a whole fence would
    /// look wounded and could never be healed to full.
    /// </summary>
    private void Search()
    {
        _candidates.Clear();
        var count = Scene.GetSystem<PhysicsWorld>().SphereSweepUp(Transform.Position, SearchRadius, _hits);
        for (var i = 0; i < count; i++)
        {
            var hit = _hits[i];
            // Clears the slot so the static buffer does not keep the collider reachable after the
            // search.
            _hits[i] = null!;
            if (hit.SceneObject.GetComponent<IDamagebleByZombies>() is not { } unit || unit is Component { IsDestroyed: true })
            {
                continue;
            }

            // Fences, towers and the house are mended by the builder, never by the doctor.
            if (unit.Health < unit.MaxHealth && unit.Priority is AttackPriorityForZombie.Player or AttackPriorityForZombie.AIHumans && !IsFallen(unit))
            {
                _candidates.Add(unit);
            }
        }

        if (_candidates.Count > 0)
        {
            var patient = _candidates[Scene.Loop.Random.Range(0, _candidates.Count)];
            _candidates.Clear();
            StartRoutine(HealUnit(patient, _healEnded ??= HealEnded, _healFree ??= HealFree));
            return;
        }

        var random = Scene.Loop.Random;
        // Each axis draws a distance and then a sign, so 2.5 with a 0 gives x = -2.5. The spot is
        // at least 2 units off in x and 3 in z from the house, or from the world origin without
        // one.
        var x = random.Range(2f, 3f) * (random.Range(0, 2) == 0 ? -1f : 1f);
        var z = random.Range(3f, 5f) * (random.Range(0, 2) == 0 ? -1f : 1f);
        var house = _house is { IsDestroyed: false } h ? h.Transform.Position : Vector3.Zero;
        _pathAgent?.SetDestination(house + new Vector3(x, 0f, z));
    }

    private IEnumerator HealUnit(IDamagebleByZombies unit, Action first, Action second)
    {
        if (!Exists(unit))
        {
            first();
            yield return _completionWait;
            second();
            yield break;
        }

        Patient = unit;
        SetDestination(unit.Position);
        var started = false;
        _canHeal = false;
        yield return _approachWait;
        while (true)
        {
            // Step 3: still someone to heal?
            if (!Exists(unit) || !(unit.Health < unit.MaxHealth))
            {
                Patient = null;
                first();
                yield return _completionWait;
                second();
                yield break;
            }

            // Runs again whenever the patient is out of reach. With the wait after the inner loop,
            // the destination is refreshed about every 0.2 seconds.
            SetDestination(unit.Position);
            yield return _healStep;

            // Step 4: beside it, a point every tenth of a second; the doctor follows a unit that walks away.
            while (_pathAgent is not null && Exists(unit) && _pathAgent.RemainingDistance < HealReach)
            {
                if (_pause)
                {
                    yield return _healStep;
                    continue;
                }

                SetDestination(unit.Position);
                // Limits the animation trigger and particle burst to once per spell beside the
                // patient.
                if (!started)
                {
                    _animator?.SetBool(HealId, true);
                    EmitHealing(unit.Position);
                    started = true;
                }

                // A unit at 97 of 100 takes three points with two waits between them, then the
                // loop breaks.
                unit.Health += 1f;
                Healed++;
                if (!(unit.Health < unit.MaxHealth))
                {
                    break;
                }

                yield return _healStep;
            }

            yield return _healStep;
            // Resetting the flag lets a patient that walked off get a new burst when the doctor
            // catches up.
            if (started)
            {
                _animator?.SetBool(HealId, false);
                started = false;
            }
        }
    }

    private void EmitHealing(Vector3 at)
    {
        if (_healthParticle is { IsDestroyed: false } particle)
        {
            particle.Transform.Position = at;
        }

        for (var i = 0; i < _allParticles.Count; i++)
        {
            _allParticles[i].Emit(HealParticles);
        }
    }

    private void SetDestination(Vector3 at) => _pathAgent?.SetDestination(at);

    private void HealEnded() => _animator?.SetBool(HealId, false);

    private void HealFree() => _canHeal = true;

    /// <summary>
    /// Checked again after waits, since the patient may die, be destroyed or be deactivated
    /// meanwhile. A unit that is not a Component always counts as existing.
    /// </summary>
    private static bool Exists(IDamagebleByZombies unit) =>
        unit is not Component c || (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy && !IsFallen(unit));

    /// <summary>
    /// Helpers and builders answer through their own IsDead; other units are judged by health
    /// alone.
    /// </summary>
    private static bool IsFallen(IDamagebleByZombies unit) => unit switch
    {
        HelperUnit h => h.IsDead,
        Constructor c => c.IsDead,
        _ => unit.Health <= 0f,
    };
}
