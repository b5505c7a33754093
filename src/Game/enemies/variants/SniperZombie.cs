using System.Numerics;
using Holdout.Engine.Core;

/// <summary>
/// A zombie that stops at its full hit range and spits a shot instead of striking: the hit frame only looks for
/// targets in reach, the shot flies to where the most wanted target in reach stood and deals the damage if it still meets one.
/// The shots are kept for reuse, shared by all the snipers of a scene.
/// </summary>
public partial class SniperZombie : Enemy
{
    /// <summary>How far above the sniper a shot starts.</summary>
    public const float LaunchHeight = 1f;

    /// <summary>The shot blueprint.</summary>
    internal Blueprint<SniperShot>? _missile;

    private ReuseList<SniperShot>? _shots;
    private Action? _shotDone;

    /// <summary>Shots this sniper had to make, none being idle.</summary>
    public int ShotsCreated { get; private set; }

    /// <summary>Stops while the remaining path is shorter than the whole hit range, not 0.8 of it.</summary>
    protected override void CheckForArrivingAtDestination()
    {
        if (_pathAgent is null)
        {
            return;
        }

        var d = _pathAgent.RemainingDistance;
        if (d < _damageRange)
        {
            if (_canAttack)
            {
                _pathAgent.IsStopped = true;
                _canAttack = false;
                RunRoutine(Attack_Routine(_shotDone ??= ShotDone));
            }
        }
        else if (_pathAgent.IsStopped)
        {
            _pathAgent.IsStopped = false;
        }
    }

    /// <summary>At the hit frame: with any target in reach, one shot from above the sniper at the point it walks to.</summary>
    protected override void AttackEnemies(List<IDamagebleByZombies> targets)
    {
        if (targets.Count == 0 || _missile is null)
        {
            return;
        }

        var from = Transform.Position + new Vector3(0f, LaunchHeight, 0f);
        var aim = AimPoint(targets);
        var shots = _shots ??= ReuseList<SniperShot>.Of(Scene, _missile);
        var made = shots.Created;
        var shot = shots.Take(from);
        ShotsCreated += shots.Created - made;
        shot.Launch(shots, from, aim, _damage);
    }

    /// <summary>Where the most wanted target in reach stands now (the first of equals, as the target choice has it).</summary>
    private static Vector3 AimPoint(List<IDamagebleByZombies> targets)
    {
        var best = targets[0];
        for (var i = 1; i < targets.Count; i++)
        {
            if (targets[i].Priority > best.Priority)
            {
                best = targets[i];
            }
        }

        var p = best.Position;
        return new Vector3(p.X, 0f, p.Z);
    }

    private void ShotDone() => _canAttack = true;
}
