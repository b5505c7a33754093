using System.Numerics;

namespace Holdout.Engine.Physics;

/// <summary>A contact between a body and another collider, reported once when it begins.</summary>
public readonly record struct Contact(Collider Self, Collider Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
