using System.Numerics;

namespace Holdout.Engine.Physics;

/// <summary>
/// A contact between a body and another solid collider, reported once when it begins.
/// <see cref="Self"/> is the collider on the receiving side; <see cref="Normal"/> points from
/// <see cref="Other"/> towards <see cref="Self"/>; <see cref="RelativeVelocity"/> is Self's body velocity
/// minus Other's.
/// </summary>
public readonly record struct Contact(Collider Self, Collider Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);

/// <summary>The first thing a ray or a swept sphere met.</summary>
public readonly record struct PhysicsHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
