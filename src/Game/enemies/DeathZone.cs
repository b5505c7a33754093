using Holdout.Engine.Core;

/// <summary>Marks a collider that kills every zombie touching it.</summary>
public sealed class DeathZone : Component
{
}
