/*
 * Assembles the support helicopter under a parent object and returns the component that holds its
 * model, rotors, path points and duration. Build lays out the route, rigs the model from the
 * figure catalogue, then hangs a weapon on its gun part. GunSpec picks that weapon from the hero's
 * list and gives it the layout's damage.
 */
using System.Numerics;
using Holdout.Content.Data;
using Holdout.Content.Hero;
using Holdout.Engine.Core;

namespace Holdout.Content.Units;

/// <summary>The support gunship (the rig "gunship" of figures.yaml) with its chin gun, flying the level's authored route.</summary>
public static class GunshipContent
{
    public static HelpHelicopter Build(Scene scene, SceneObject parent, GunshipLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var root = scene.CreateObject("HelpHelicopter", parent);
        var route = scene.CreateObject("GunshipRoute", root);
        var points = new List<Transform>();
        // The points hang beside the model, not under it, so moving the model leaves the route in
        // place.
        for (var i = 0; i < layout.Path.Count; i++)
        {
            points.Add(scene.CreateObject("Point" + i, layout.Path[i], route).Transform);
        }

        // The model starts on the first point, so an empty path throws here.
        var model = scene.CreateObject("Gunship", layout.Path[0], root);
        var look = FigureCatalog.Shipped["gunship"];
        var parts = Visuals.FigureAssembler.Rig(model, look.Items, new FigureScope(look.Plan));
        // A rig without this part carries the gun on the model itself; the rotors fall back
        // likewise.
        var gun = parts.GetValueOrDefault("ChinGun") ?? model;
        var weaponBlueprint = HeroContent.WeaponBlueprintOf(GunSpec(layout.Damage));
        var weaponObject = weaponBlueprint.Instantiate(scene, gun.Transform.Position, gun.Transform.Rotation, gun);
        weaponObject.Transform.LocalPosition = new Vector3(0f, -0.1f, 0.15f);
        var weapon = weaponObject.GetComponent<Weapon>();
        var top = parts.GetValueOrDefault("TopRotor") ?? model;
        var back = parts.GetValueOrDefault("BackRotor") ?? model;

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
                // The copy leaves the shared arsenal entry with its own damage.
                return w with { Damage = damage };
            }
        }

        return HeroContent.Weapons[0] with { Damage = damage };
    }
}
