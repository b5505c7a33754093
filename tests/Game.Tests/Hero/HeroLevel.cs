/*
 * Wraps the caller's level options so that the real hero, his joystick and the effects are built
 * after the caller's own additions, and offers shortcuts to his parts that expect such a hero to
 * exist.
 */
using System.Numerics;
using Holdout.Content.Hero;
using Holdout.Engine.UI;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Hero;

/// <summary>A headless level with the real hero (its joystick on a canvas, its mounts, the effects handler) in place of the stand-in.</summary>
internal static class HeroLevel
{
    public static LevelFixture Load(Action<LevelOptions>? configure = null, float health = 1000f)
    {
        SaveSystem.Reset();
        return LevelFixture.Load(o =>
        {
            configure?.Invoke(o);
            o.Hero = false;
            // Kept in a local because the new callback replaces this one. Calling o.More from
            // inside it would recurse without end.
            var more = o.More;
            o.More = (scene, system) =>
            {
                more?.Invoke(scene, system);
                var canvas = UiFactory.CreateCanvas(scene, "Controls");
                var joystick = UiFactory.CreateJoystick(canvas.SceneObject, "Joystick");
                HeroContent.BuildHero(scene, o.HeroPosition, joystick, health);
                HeroContent.BuildEffects(scene, system, o.HousePosition);
            };
        });
    }

    public static AttackHandler Attack(this LevelFixture level) => level.Hero!.GetComponent<AttackHandler>()!;

    public static UiJoystick Joystick(this LevelFixture level) => level.Hero!.Joystick!;

    public static Vector3 HeroPosition(this LevelFixture level) => level.Hero!.Transform.Position;
}
