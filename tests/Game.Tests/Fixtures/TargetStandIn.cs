using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;

namespace Holdout.Game.Tests.Fixtures;

/// <summary>A zombie target of any priority (a soldier, a tower) that records the damage it takes.</summary>
public sealed class TargetStandIn : Component, IDamagebleByZombies
{
    public AttackPriorityForZombie Priority { get; set; } = AttackPriorityForZombie.AIHumans;

    public float Health { get; set; } = 100f;

    public float MaxHealth => 100f;

    public int ObjIndex => 0;

    public Vector3 Position => Transform.Position;

    public AIType AIType => AIType.Soldier;

    public List<float> Hits { get; } = [];

    public void TakeDamage(float value)
    {
        Hits.Add(value);
        Health -= value;
    }

    /// <summary>A target with a solid capsule at the position.</summary>
    public static TargetStandIn Place(Scene scene, Vector3 position, AttackPriorityForZombie priority)
    {
        var o = scene.CreateObject(priority.ToString(), position);
        o.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        return o.AddComponent(new TargetStandIn { Priority = priority });
    }
}
