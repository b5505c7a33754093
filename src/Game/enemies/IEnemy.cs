using Holdout.Engine.Core;

/// <summary>What the hero's side sees of any zombie or boss.</summary>
public interface IEnemy
{
    SceneObject SceneObject { get; }

    /// <summary>True from death until the next enabling.</summary>
    bool Died { get; set; }

    /// <summary>Slowed state; writing it changes the walking speed.</summary>
    bool IsFrozen { get; set; }

    bool IsBoss { get; }

    void TakeDamage(int value);
}
