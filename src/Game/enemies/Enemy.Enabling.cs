using System.Collections;
using Holdout.Engine.Physics;

/// <summary>Enabling: the delay from being placed to being alive, and the parts a zombie owns only while alive.</summary>
public partial class Enemy
{
    /// <summary>Starts enabling: the hook at once, then after the enabling delay the zombie comes to life with its health scaled.</summary>
    public void ReEnable(float healthMultiplier)
    {
        _pendingMultiplier = healthMultiplier;
        BeforeEnabling(_enablingDelay, _finishEnabling ??= FinishEnabling);
    }

    /// <summary>Starts enabling after <paramref name="delay"/>; the multiplier waits in a field, so the call needs no closure.</summary>
    public void ReEnableAfter(WaitSystem waits, float delay, float healthMultiplier)
    {
        _placedMultiplier = healthMultiplier;
        waits.Wait(delay, _reEnablePlaced ??= ReEnablePlaced);
    }

    private void ReEnablePlaced() => ReEnable(_placedMultiplier);

    /// <summary>Runs at once when enabling starts (climbers rise from the ground here).</summary>
    protected virtual void OnEnabling()
    {
    }

    private void BeforeEnabling(float delay, Action finish)
    {
        OnEnabling();
        _waitSystem.Wait(delay, finish);
    }

    private void FinishEnabling()
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        RunRoutine(CheckIfOutOfBounds());
        _health = (int)(_pendingMultiplier * _maxHealth);
        if (_rigidbody is not null)
        {
            _rigidbody.IsKinematic = false;
        }

        if (_healthBar is not null)
        {
            _healthBar.SetShown(true);
            _healthBar.UpdateHealthBar(_health);
        }

        if (_capsuleCollider is not null)
        {
            _capsuleCollider.Enabled = true;
        }

        if (_pathAgent is not null)
        {
            _pathAgent.Enabled = true;
            _pathAgent.IsStopped = false;
        }

        RunRoutine(CheckForTargetByPriority());
        Died = false;
        _isActive = true;
        if (_gameController is not null)
        {
            _gameController.EnemiesCount += 1;
        }

        _waitSystem.Wait(0.5f, _freezeRotation ??= FreezeRotation);

        // Enabled while the level is paused (the pause came during the enabling delay): stay still until it ends.
        if (_paused)
        {
            ApplyPause(true);
        }
    }

    private void SetPartsActive(bool active)
    {
        if (_capsuleCollider is not null)
        {
            _capsuleCollider.Enabled = active;
        }

        if (_pathAgent is not null)
        {
            _pathAgent.Enabled = active;
        }

        if (_rigidbody is not null)
        {
            _rigidbody.IsKinematic = !active;
        }

        _healthBar?.SetShown(active);
    }

    private void FreezeRotation()
    {
        if (_rigidbody is not null)
        {
            _rigidbody.Freeze |= BodyFreeze.Rotation;
        }
    }
}
