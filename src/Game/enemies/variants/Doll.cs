using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;

/// <summary>
/// A rag doll a thrower hurls. Held, it rides in the thrower's hand; thrown, it tumbles in an arc under gravity;
/// the first time it touches the ground it lands, and a second later it asks for a zombie of its kind at the spot
/// however often it bounces meanwhile. Then it goes back to the idle dolls for the next throw.
/// </summary>
public partial class Doll : InjectedComponent
{
    /// <summary>Seconds from landing to the zombie.</summary>
    public const float SpawnDelay = 1f;

    /// <summary>How steeply the throw leaves the hand: the doll is hurled forward and up.</summary>
    public const float LaunchLift = 1f;

    internal EnemyType _spawnedType = EnemyType.RagdollZombie;

    /// <summary>Lands on its own body's touch of the ground; false leaves the landing to a <see cref="DollTrigger"/>.</summary>
    internal bool _landsItself = true;

    internal bool _collided;

    internal readonly List<RigidBody> _rigidbodies = [];

    /// <summary>Upward speed a landing doll bounces back with, once.</summary>
    internal float _bounce = 2.5f;

    private ReuseList<Doll>? _home;
    private bool _flying;
    private bool _bounced;
    private int _airSteps;

    // Seconds until the zombie is asked for, counted down each frame once landed (no deferred call to allocate).
    private float _spawnIn = -1f;

    public bool IsFlying => _flying;

    public bool Collided => _collided;

    public EnemyType SpawnedType => _spawnedType;

    public override void OnSyncStart()
    {
        _rigidbodies.Clear();
        SceneObject.GetComponentsInChildren(_rigidbodies, includeInactive: true);
        SetHeld(true);
    }

    /// <summary>Ready in a thrower's hand: still, not landed.</summary>
    public void Hold(ReuseList<Doll>? home)
    {
        _home = home;
        _collided = false;
        _flying = false;
        _bounced = false;
        _spawnIn = -1f;
        SetHeld(true);
        for (var i = 0; i < Triggers.Count; i++)
        {
            Triggers[i].Rearm();
        }
    }

    /// <summary>Lets go of the doll where it is and pushes every body of it with <paramref name="direction"/> as a force, raised into a lob.</summary>
    public void ThrowRigidbodies(Vector3 direction)
    {
        SceneObject.SetParent(null, true);
        Transform.Rotation = Quaternion.Identity;
        SetHeld(false);
        _flying = true;
        _airSteps = 0;
        var strength = direction.Length();
        var lob = strength > 0f ? direction + new Vector3(0f, strength * LaunchLift, 0f) : direction;
        lob = strength > 0f ? Vector3.Normalize(lob) * strength : lob;
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            var body = _rigidbodies[i];
            body.AddForce(lob);
            body.AngularVelocity = new Vector3(7f, 0f, 3f);
        }
    }

    /// <summary>The first touch of the ground; later touches change nothing.</summary>
    public void Land()
    {
        if (_collided)
        {
            return;
        }

        _collided = true;
        if (_landsItself)
        {
            _spawnIn = SpawnDelay;
        }
    }

    internal List<DollTrigger> Triggers { get; } = [];

    protected override void OnUpdate()
    {
        if (_spawnIn < 0f)
        {
            return;
        }

        _spawnIn -= Time.DeltaTime;
        if (_spawnIn <= 0f)
        {
            _spawnIn = -1f;
            SpawnZombie();
        }
    }

    protected override void OnContactEnter(Contact contact)
    {
        if (_landsItself && _flying && contact.Other.SceneObject.Layer == Layers.Ground)
        {
            Touchdown();
        }
    }

    protected override void OnPhysicsStep()
    {
        // The world's endless ground plane is ground too, though it has no collider to touch. The resting flag is
        // the last step's, so a doll just let go waits a few steps before it trusts it.
        if (!_flying)
        {
            return;
        }

        _airSteps++;
        if (_landsItself && _airSteps > 3 && _rigidbodies.Count > 0 && _rigidbodies[0].IsResting)
        {
            Touchdown();
        }
    }

    private void Touchdown()
    {
        Land();
        if (_bounced || _rigidbodies.Count == 0)
        {
            return;
        }

        // One small hop: the doll bounces before it lies still.
        _bounced = true;
        var body = _rigidbodies[0];
        body.Velocity = new Vector3(body.Velocity.X * 0.4f, _bounce, body.Velocity.Z * 0.4f);
        body.AngularVelocity *= 0.5f;
    }

    private void SpawnZombie()
    {
        if (IsDestroyed)
        {
            return;
        }

        _signalBus.Fire(new SpawnEnemy(_spawnedType, Transform.Position));
        Retire();
    }

    /// <summary>Goes back to the idle dolls it was taken from, or away when it was made outside them.</summary>
    internal void Retire()
    {
        _flying = false;
        SetHeld(true);
        if (_home is not null)
        {
            _home.Give(this);
        }
        else
        {
            Scene.Destroy(SceneObject);
        }
    }

    private void SetHeld(bool held)
    {
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            var body = _rigidbodies[i];
            if (held)
            {
                body.Stop();
            }

            body.IsKinematic = held;
        }
    }
}
