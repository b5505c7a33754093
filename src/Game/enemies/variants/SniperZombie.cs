using System.Numerics;
using Holdout.Engine.Core;

/// <summary>
/// A zombie that stops at its full hit range and spits a shot instead of striking: the hit frame only looks for
/// targets in reach, the shot flies to where the most wanted target in reach stood and deals the damage if it still meets one.
/// Its shots are kept for reuse.
/// </summary>
public partial class SniperZombie : Enemy
{
    /// <summary>How far above the sniper a shot starts.</summary>
    public const float LaunchHeight = 1f;

    /// <summary>The shot blueprint.</summary>
    internal Blueprint<SniperShot>? _missile;

    private readonly List<SniperShot> _idleShots = [];
    private Action? _shotDone;

    /// <summary>Shots made for this sniper, flying or idle.</summary>
    public int ShotsCreated { get; private set; }

    public int IdleShots => _idleShots.Count;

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
        var shot = TakeShot(from);
        shot.Launch(this, from, aim, _damage);
    }

    /// <summary>Gives a landed shot back.</summary>
    internal void ReturnShot(SniperShot shot)
    {
        shot.SceneObject.SetActive(false);
        for (var i = 0; i < _idleShots.Count; i++)
        {
            if (ReferenceEquals(_idleShots[i], shot))
            {
                return;
            }
        }

        _idleShots.Add(shot);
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

    private SniperShot TakeShot(Vector3 at)
    {
        var last = _idleShots.Count - 1;
        if (last >= 0)
        {
            var shot = _idleShots[last];
            _idleShots.RemoveAt(last);
            if (!shot.IsDestroyed)
            {
                shot.Transform.Position = at;
                shot.SceneObject.SetActive(true);
                return shot;
            }
        }

        ShotsCreated++;
        return _missile!.Create(Scene, at, Quaternion.Identity);
    }

    private void ShotDone() => _canAttack = true;
}
