using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;

/// <summary>
/// A fence or tower around the house: health, visual build stages, and a collider and navigation cut that
/// block zombies while it stands. A builder reserves it while working on it; the reservation lapses on its
/// own after a few seconds, so a builder that dies or leaves never keeps it.
/// </summary>
public partial class ConstructableObject : InjectedComponent, IDamagebleByZombies
{
    /// <summary>Seconds a builder's reservation lasts after it was last renewed.</summary>
    public const float ReservationSeconds = 5f;

    private static readonly WaitSeconds ReservationWait = new(ReservationSeconds);

    public ConstructableObjectType Type;

    internal AttackPriorityForZombie _priority = AttackPriorityForZombie.Fence;

    internal int _objIndex;

    internal float _maxHealth = 100f;

    internal float _health = 100f;

    internal Collider? _collider;

    internal List<StagePart> _stages = [];

    internal NavObstacle? _navigationCut;

    internal Door? _isDoor;

    internal Constructor? _constructor;

    internal Routine? _constructorRoutine;

    /// <summary>True while some stage is shown; the scene's authored state until the first change of health.</summary>
    public bool Constructed { get; internal set; } = true;

    /// <summary>No builder is assigned.</summary>
    public bool IsAvailable => _constructor is null;

    /// <summary>The fraction of the maximum health, 0 to 1. Writing it does nothing.</summary>
    public float Health
    {
        get => _maxHealth > 0f ? _health / _maxHealth : 0f;
        set
        {
        }
    }

    public float MaxHealth => _maxHealth;

    public int ObjIndex => _objIndex;

    public Vector3 Position => Transform.Position;

    public AttackPriorityForZombie Priority => _priority;

    public AIType AIType => AIType.Null;

    public override void OnSyncStart() => _signalBus.Sub<UpdateUnitHealth>(OnUpdateUnitHealth);

    public void TakeDamage(float value)
    {
        var stood = Constructed;
        _health -= value;
        CheckObjectHealth();
        Sfx.At(stood && !Constructed ? Sfx.ConstructionBreak : Sfx.ConstructionHit, Transform.Position);
    }

    /// <summary>One health point of building. Not capped: the builder stops once the fraction reaches 1.</summary>
    public void Construct()
    {
        var stood = Constructed;
        _health += 1f;
        CheckObjectHealth();
        SoundRaised(stood);
    }

    /// <summary>Assigns a builder (restarting the reservation's timer) or clears the assignment.</summary>
    public void SetConstructor(Constructor? constructor)
    {
        _constructor = constructor;
        if (_constructorRoutine is not null)
        {
            StopRoutine(_constructorRoutine);
            _constructorRoutine = null;
        }

        if (constructor is not null && !IsDestroyed && SceneObject.ActiveInHierarchy)
        {
            _constructorRoutine = StartRoutine(ReleaseAfterTimeout());
        }
    }

    /// <summary>The scene object's identifier, stable for its lifetime.</summary>
    public int ReturnInstanceID() => RuntimeHelpers.GetHashCode(SceneObject);

    /// <summary>Authoring aid: a fresh random identifier for the level save.</summary>
    public void GenerateRandomID() => _objIndex = Random.Range(0, 9999999);

    /// <summary>Shows the stage that matches the health and switches the blockers to match.</summary>
    public void CheckObjectHealth()
    {
        if (_health <= 0f)
        {
            for (var i = 0; i < _stages.Count; i++)
            {
                _stages[i]._stageObject?.SetActive(false);
            }

            ChangeCollidersState(false);
            _health = 0f;
            Constructed = false;
            return;
        }

        var fraction = _health / _maxHealth;
        var shown = -1;
        for (var i = _stages.Count - 1; i >= 0; i--)
        {
            if (_stages[i]._healthProcent <= fraction)
            {
                shown = i;
                break;
            }
        }

        for (var i = 0; i < _stages.Count; i++)
        {
            _stages[i]._stageObject?.SetActive(i == shown);
        }

        Constructed = shown >= 0;
        ChangeCollidersState(Constructed);
    }

    /// <summary>The blocking collider follows <paramref name="enable"/> unless the gate's door is open; the navigation cut always follows it.</summary>
    public void ChangeCollidersState(bool enable)
    {
        if (_collider is not null)
        {
            _collider.Enabled = enable && !(_isDoor is { IsOpen: true });
        }

        if (_navigationCut is not null)
        {
            _navigationCut.Enabled = enable;
        }
    }

    protected override void OnUpdate()
    {
        if (!LaunchOptions.DevMode || Scene.Loop.Input is not { } input)
        {
            return;
        }

        if (input.WasKeyPressed(Key.L))
        {
            _health = _maxHealth;
            CheckObjectHealth();
        }

        if (input.WasKeyPressed(Key.O))
        {
            _health -= 100f;
            CheckObjectHealth();
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        _signalBus?.UnSub<UpdateUnitHealth>(OnUpdateUnitHealth);
    }

    private IEnumerator ReleaseAfterTimeout()
    {
        yield return ReservationWait;
        _constructor = null;
        _constructorRoutine = null;
    }

    private void OnUpdateUnitHealth(UpdateUnitHealth signal)
    {
        if (signal.ObjIndex != _objIndex)
        {
            return;
        }

        var stood = Constructed;
        _health = _maxHealth * signal.Health;
        CheckObjectHealth();
        SoundRaised(stood);
    }

    private void SoundRaised(bool stoodBefore)
    {
        if (!stoodBefore && Constructed)
        {
            Sfx.At(Sfx.ConstructionBuild, Transform.Position);
        }
    }
}
