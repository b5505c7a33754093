/*
 * Takes a zombie from a hit to its return to the spawner. Damage, a death zone and the watchdog
 * all lead to OnDie, which stills the body, updates the counts and books AfterDeath two seconds
 * later to hide the object and hand it back for reuse. Only TakeDamage goes on to the drops and
 * the bonus roll, so the other deaths skip both. _isActive, set when enabling finishes, lets OnDie
 * run once per life.
 */
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;

/// <summary>Death and drops: damage, the one death per enabling, resources, tokens, health and the odd bonus crate.</summary>
public partial class Enemy
{
    public void TakeDamage(int damage)
    {
        // A zone or watchdog death can leave _health above zero, so Died is what turns hits away
        // from that falling body.
        if (_health <= 0 || Died)
        {
            return;
        }

        _health -= damage;
        _healthBar?.UpdateHealthBar(_health);
        _hitFlash?.Flash(Color.White);
        if (_health > 0)
        {
            return;
        }

        var position = Transform.Position;
        OnDie();
        DropObjectsOnDie();
        if (Random.Range(0, 10) == 0)
        {
            var offset = new Vector3(CrateOffset(), 0f, CrateOffset());
            _signalBus.Fire(new TriggerInGameBonuses(position, position + offset));
        }
    }

    /// <summary>Runs at death, after the death trigger.</summary>
    protected virtual void OnDieAction()
    {
    }

    /// <summary>Death by damage, death zone or the watchdog; counted once per enabling.</summary>
    protected void OnDie()
    {
        if (!_isActive)
        {
            return;
        }

        // Cleared before anything else, so a second call during the steps below returns at once
        // and the counts change only once.
        _isActive = false;
        Died = true;
        StopAllRoutines();
        _healthBar?.SetShown(false);
        if (_gameController is not null)
        {
            _gameController.EnemiesCount -= 1;
            _gameController.EnemiesKilled += 1;
        }

        StillBody(_capsuleCollider, _rigidbody, _pathAgent, _animator);
        if (_animator is not null)
        {
            _animator.SetTrigger(DeathIds[Random.Range(1, 3) - 1]);
        }

        // StopAllRoutines may have cut a strike short before AttackDone ran; without this the
        // zombie could not attack in its next life.
        _canAttack = true;
        Sfx.At(Sfx.ZombieDeath, Transform.Position);
        OnDieAction();
        _waitSystem.Wait(2f, _afterDeath ??= AfterDeath);
    }

    /// <summary>A falling body: no longer touched, pushed, walking or playing its upper-body layer.</summary>
    internal static void StillBody(CapsuleCollider? collider, RigidBody? body, NavAgent? agent, AnimationController? animator)
    {
        if (collider is not null)
        {
            collider.Enabled = false;
        }

        if (body is not null)
        {
            body.IsKinematic = true;
        }

        if (agent is not null)
        {
            agent.Enabled = false;
        }

        if (animator is { LayerCount: > 1 })
        {
            animator.SetLayerWeight(1, 0f);
        }
    }

    protected override void OnTriggerEnter(Collider other) => TouchDeathZone(other);

    protected override void OnContactEnter(Contact contact) => TouchDeathZone(contact.Other);

    private void DropObjectsOnDie()
    {
        var position = Transform.Position;
        for (var i = 0; i < _resourcesOnDeath; i++)
        {
            if (_gameController?.ReturnResource() is not { } resource)
            {
                break;
            }

            resource.EnableResource();
            var offset = new Vector3(Random.Range(-0.5f, 0.5f), 0f, Random.Range(-0.5f, 0.5f));
            resource.Transform.Position = PickupLanding.Walkable(Scene, position + offset);
            var pitch = Random.Range(0f, 180f);
            var yaw = Random.Range(-180f, 180f);
            resource.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(pitch, yaw, 0f));
        }

        // One roll decides for the whole batch: at 25, rolls 1 to 25 out of 1 to 100 win.
        if (_jetonDropProcent != 0 && Random.Range(1, 101) <= _jetonDropProcent)
        {
            for (var i = 0; i < _jetonsOnDeath; i++)
            {
                if (_gameController?.ReturnJeton() is not { } jeton)
                {
                    break;
                }

                jeton.EnableResource();
                jeton.Transform.Position = position + Vector3.UnitY;
                jeton.Force(new Vector3(Random.Range(-180f, 180f), 30f, Random.Range(-180f, 180f)));
            }
        }

        // A higher setting narrows the roll: 50 leaves 51 values, a chance of one in 51, and 100
        // leaves only 0, a certain drop.
        if (_healthDropProcent != 0 && Random.Range(0, 101 - _healthDropProcent) == 0)
        {
            var body = _gameController?.ReturnAdditionalHealth(position);
            body?.AddForce(new Vector3(Random.Range(-180f, 180f), 30f, Random.Range(-180f, 180f)));
        }
    }

    /// <summary>
    /// Two to four units to either side, so on each axis the crate lands at least 2 away from the
    /// body.
    /// </summary>
    private float CrateOffset() => Random.Range(0, 2) == 0 ? Random.Range(2f, 4f) : Random.Range(-4f, -2f);

    private void AfterDeath()
    {
        // The wait belongs to the wait system, not to this zombie's routines, so it can end after
        // the zombie was destroyed.
        if (IsDestroyed)
        {
            return;
        }

        SceneObject.SetActive(false);
        _spawner?.AddInList(this);
    }

    private void TouchDeathZone(Collider other)
    {
        if (_isActive && other.SceneObject.GetComponent<DeathZone>() is not null)
        {
            OnDie();
        }
    }
}
