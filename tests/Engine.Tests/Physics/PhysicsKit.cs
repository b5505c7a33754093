/*
 * Builds a scene with its physics world and lets tests place shapes, attach bodies and advance
 * time in a line each. Shape helpers create an object and return its collider, which is then the
 * handle for adding a body or a recorder to that same object. Recorders write into the kit's one
 * event list, so entries from several objects stand in call order.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Physics;

/// <summary>A scene with a physics world and helpers to place shapes; frames run at a fixed 1/50 s (one step each).</summary>
internal sealed class PhysicsKit
{
    public const float Frame = GameTime.FixedStep;

    public PhysicsKit()
    {
        Loop = new GameLoop(7);
        Scene = Loop.Scenes.CreateEmpty("Physics");
        World = Scene.GetSystem<PhysicsWorld>();
    }

    public GameLoop Loop { get; }

    public Scene Scene { get; }

    public PhysicsWorld World { get; }

    public List<string> Events { get; } = [];

    /// <summary>
    /// Each frame lasts exactly one fixed step, so n is also the number of physics steps.
    /// </summary>
    public void Steps(int n) => Loop.Run(n, Frame);

    public SphereCollider Sphere(string name, Vector3 at, float radius = 0.5f, int layer = 0, bool trigger = false)
    {
        var o = Scene.CreateObject(name, at);
        o.Layer = layer;
        var c = new SphereCollider { Radius = radius, IsTrigger = trigger };
        o.AddComponent(c);
        return c;
    }

    public BoxCollider Box(string name, Vector3 at, Vector3 size, float yaw = 0f, int layer = 0, bool trigger = false)
    {
        var o = Scene.CreateObject(name, at);
        o.Layer = layer;
        // Layer, rotation and size are all set before the collider is added, so it joins the scene
        // in its final state.
        o.Transform.Rotation = MathUtil.FromYawDegrees(yaw);
        var c = new BoxCollider { Size = size, IsTrigger = trigger };
        o.AddComponent(c);
        return c;
    }

    /// <summary>
    /// Height is the full height, caps included: a capsule of height 1.6 rests with its centre 0.8
    /// above the ground.
    /// </summary>
    public CapsuleCollider Capsule(string name, Vector3 at, float radius = 0.5f, float height = 2f, int layer = 0, bool trigger = false)
    {
        var o = Scene.CreateObject(name, at);
        o.Layer = layer;
        var c = new CapsuleCollider { Radius = radius, Height = height, IsTrigger = trigger };
        o.AddComponent(c);
        return c;
    }

    public RigidBody Body(Collider on, bool gravity = true, bool kinematic = false)
    {
        var b = new RigidBody { UseGravity = gravity, IsKinematic = kinematic };
        on.SceneObject.AddComponent(b);
        return b;
    }

    /// <summary>Adds a component that writes every physics callback of its object into <see cref="Events"/>.</summary>
    public Recorder Record(Collider on) => on.SceneObject.AddComponent(new Recorder(Events));

    /// <summary>
    /// Only the first count entries belong to the latest query; later ones may be null or left from
    /// an earlier one.
    /// </summary>
    public string[] Names(Collider[] buffer, int count) => buffer.Take(count).Select(c => c.Name).ToArray();
}

internal sealed class Recorder(List<string> log) : Component
{
    /// <summary>
    /// Lets a test act from inside the callback, after the entry has been logged.
    /// </summary>
    public Action<Collider>? OnEnter { get; set; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        log.Add($"{Name} enter {other.Name}");
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => log.Add($"{Name} exit {other.Name}");

    protected internal override void OnContactEnter(Contact contact) => log.Add($"{Name} contact {contact.Other.Name}");
}
