using System.Numerics;
using Holdout.Content.Data;
using Holdout.Content.Hero;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Units;

/// <summary>The support gunship: an olive attack helicopter with stub wings and a chin gun, flying the level's authored route.</summary>
public static class GunshipContent
{
    public static readonly Color Hull = Color.FromHex("#55633d");
    public static readonly Color HullDark = Color.FromHex("#3a4429");
    public static readonly Color Rotor = Color.FromHex("#2f3338");
    public static readonly Color Glass = Color.FromHex("#9fd0ea");

    public static HelpHelicopter Build(Scene scene, SceneObject parent, GunshipLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var root = scene.CreateObject("HelpHelicopter", parent);
        var route = scene.CreateObject("GunshipRoute", root);
        var points = new List<Transform>();
        for (var i = 0; i < layout.Path.Count; i++)
        {
            points.Add(scene.CreateObject("Point" + i, layout.Path[i], route).Transform);
        }

        var model = scene.CreateObject("Gunship", layout.Path[0], root);
        var body = scene.CreateObject("Body", model);
        Shape(body, ShapeKind.Capsule, new Vector3(1.7f, 4.4f, 1.7f), Hull, new Vector3(0f, 0f, 0.4f)).Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);
        Shape(body, ShapeKind.Sphere, new Vector3(1.3f, 1.1f, 1.6f), Glass, new Vector3(0f, 0.45f, 1.7f));
        Shape(body, ShapeKind.Box, new Vector3(0.45f, 0.45f, 4.4f), Hull, new Vector3(0f, 0.3f, -3.2f));
        Shape(body, ShapeKind.Box, new Vector3(0.12f, 1.3f, 0.8f), HullDark, new Vector3(0f, 0.9f, -5.2f));
        Shape(body, ShapeKind.Box, new Vector3(1.5f, 0.1f, 0.5f), HullDark, new Vector3(0f, 0.4f, -4.9f));
        Shape(body, ShapeKind.Box, new Vector3(0.7f, 0.45f, 1.1f), HullDark, new Vector3(0f, 1.05f, 0.2f));

        // Stub wings with a rocket pod under each.
        Shape(body, ShapeKind.Box, new Vector3(3.4f, 0.1f, 0.7f), HullDark, new Vector3(0f, 0.05f, 0.1f));
        foreach (var side in new[] { -1f, 1f })
        {
            Shape(body, ShapeKind.Capsule, new Vector3(0.32f, 1.2f, 0.32f), Rotor, new Vector3(side * 1.45f, -0.25f, 0.2f)).Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);
            Shape(body, ShapeKind.Box, new Vector3(0.1f, 0.1f, 3f), Rotor, new Vector3(side * 0.75f, -1.05f, 0.3f));
            Shape(body, ShapeKind.Box, new Vector3(0.08f, 0.5f, 0.08f), Rotor, new Vector3(side * 0.7f, -0.8f, 1f));
            Shape(body, ShapeKind.Box, new Vector3(0.08f, 0.5f, 0.08f), Rotor, new Vector3(side * 0.7f, -0.8f, -0.6f));
        }

        // The chin gun: the weapon hangs here, pointing down the nose.
        var gun = scene.CreateObject("ChinGun", model);
        gun.Transform.LocalPosition = new Vector3(0f, -0.75f, 2f);
        Shape(gun, ShapeKind.Sphere, new Vector3(0.5f), HullDark);
        var weaponBlueprint = HeroContent.WeaponBlueprintOf(GunSpec(layout.Damage));
        var weaponObject = weaponBlueprint.Instantiate(scene, gun.Transform.Position, gun.Transform.Rotation, gun);
        weaponObject.Transform.LocalPosition = new Vector3(0f, -0.1f, 0.15f);
        var weapon = weaponObject.GetComponent<Weapon>();

        var top = scene.CreateObject("TopRotor", model);
        top.Transform.LocalPosition = new Vector3(0f, 1.4f, 0.2f);
        Shape(top, ShapeKind.Box, new Vector3(8f, 0.05f, 0.3f), Rotor).CastShadows = false;
        Shape(top, ShapeKind.Box, new Vector3(0.3f, 0.05f, 8f), Rotor).CastShadows = false;
        Shape(top, ShapeKind.Cylinder, new Vector3(0.35f, 0.3f, 0.35f), Rotor);
        var back = scene.CreateObject("BackRotor", model);
        back.Transform.LocalPosition = new Vector3(0.15f, 0.9f, -5.3f);
        Shape(back, ShapeKind.Box, new Vector3(0.05f, 1.4f, 0.16f), Rotor).CastShadows = false;
        Shape(back, ShapeKind.Box, new Vector3(0.05f, 0.16f, 1.4f), Rotor).CastShadows = false;

        model.AddComponent(new HeliWeapon { _weapon = weapon, _checkZone = layout.CheckZone, _gun = gun });
        return root.AddComponent(new HelpHelicopter
        {
            _heli = model,
            _topRotor = top.Transform,
            _backRotor = back.Transform,
            _pathPoints = points,
            _duration = layout.Duration,
        });
    }

    /// <summary>The heli gun of the hero's arsenal with the level's damage per shot.</summary>
    private static WeaponSpec GunSpec(int damage)
    {
        foreach (var w in HeroContent.Weapons)
        {
            if (w.Kind == WeaponType.HeliGun)
            {
                return w with { Damage = damage };
            }
        }

        return HeroContent.Weapons[0] with { Damage = damage };
    }

    private static ShapeRenderer Shape(SceneObject owner, ShapeKind kind, Vector3 size, Color color, Vector3 offset = default) =>
        owner.AddComponent<ShapeRenderer>().Set(kind, size, color, offset);
}
