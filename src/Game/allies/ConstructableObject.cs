using System.Numerics;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;

/// <summary>
/// A fence or tower around the house: health, visual build stages, and a collider and navigation cut that
/// block zombies while it stands. The builder's assignment, saved health and the debug keys come with the
/// constructions work.
/// </summary>
public partial class ConstructableObject : InjectedComponent, IDamagebleByZombies
{
    public ConstructableObjectType Type;

    internal AttackPriorityForZombie _priority = AttackPriorityForZombie.Fence;

    internal int _objIndex;

    internal float _maxHealth = 100f;

    internal float _health = 100f;

    internal Collider? _collider;

    internal List<StagePart> _stages = [];

    internal NavObstacle? _navigationCut;

    internal Door? _isDoor;

    /// <summary>True while some stage is shown; the scene's authored state until the first change of health.</summary>
    public bool Constructed { get; internal set; } = true;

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

    public void TakeDamage(float value)
    {
        _health -= value;
        CheckObjectHealth();
    }

    /// <summary>One health point of building.</summary>
    public void Construct()
    {
        _health += 1f;
        CheckObjectHealth();
    }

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
}
