using Holdout.Engine.Core;

/// <summary>A weapon's blueprint with its kind known up front, so a mount can be chosen before anything is built.</summary>
public sealed class WeaponBlueprint(string name, WeaponType kind, Func<Scene, SceneObject> build) : Blueprint<Weapon>(name)
{
    public WeaponType Kind { get; } = kind;

    protected override SceneObject Build(Scene scene) => build(scene);
}
