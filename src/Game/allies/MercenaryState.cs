using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;

/// <summary>What a soldier's behaviour gets on entry.</summary>
public record struct MercenaryDataNeeded(Vector3 housePosition, float patrolRange, NavAgent? pathAgent, AnimationController? animator, Weapon? weapon, float enemyCheckingRange);

/// <summary>Upgrade values a behaviour applies while it runs.</summary>
public record struct UpdatedParameters(int additionalWeaponDamage);

/// <summary>One of a soldier's two alternating behaviours; every operation does nothing in the base.</summary>
public class MercenaryState
{
    public virtual void OnEnterState(MercenaryDataNeeded data)
    {
    }

    /// <summary>Begins the behaviour at <paramref name="position"/>; <paramref name="turn"/> faces the soldier towards a scene object.</summary>
    public virtual void OnAction(Vector3 position, Action<SceneObject> turn)
    {
    }

    public virtual bool ActionFinished() => false;

    public virtual void OnExitState()
    {
    }

    public virtual void UpdateParameters(UpdatedParameters parameters)
    {
    }
}
