using Holdout.Engine.Core;
using Template.Scripts.Utils;

namespace Holdout.Content.Units;

/// <summary>What the level's buff and soldier side consists of, for tests and tools.</summary>
public sealed record LevelUnitsHandles(BuffsManager Manager, BuffsHandler Handler, ThunderAttack Thunder, LightningArcs Arcs, FrozenTint Tint, Blueprint Soldier)
{
    public Blueprint? Doctor { get; init; }

    public Blueprint? Bomber { get; init; }
}

/// <summary>
/// Puts the buff and soldier side into a level: the buff manager, the damage-over-time handler with its effects,
/// the chain lightning on its own object (it moves to each struck zombie), the game-wide routine runner the
/// soldiers shoot from, and the soldier, doctor and bomber blueprints in the level controller's unit table.
/// </summary>
public static class LevelUnits
{
    public static LevelUnitsHandles Build(Scene scene, SceneObject system, GameContent content, GameController game) =>
        Build(scene, system, content.Units, game);

    public static LevelUnitsHandles Build(Scene scene, SceneObject system, UnitsContent units, GameController? game)
    {
        ArgumentNullException.ThrowIfNull(system);
        ArgumentNullException.ThrowIfNull(units);
        var root = scene.CreateObject("Units", system);
        var manager = root.AddComponent<BuffsManager>();
        var handler = new BuffsHandler { _buffsConfig = units.Buffs };
        handler._debuffProperties.AddRange(UnitsEffects.DebuffEffects(scene, root));
        root.AddComponent(handler);
        var thunder = scene.CreateObject("Thunder", root).AddComponent(new ThunderAttack { _range = units.LightningRange, _enemiesCanDamage = units.LightningTargets });
        if (scene.FindComponent<RoutineHelper>() is null)
        {
            root.AddComponent<RoutineHelper>();
        }

        var arcs = LightningArcs.Build(scene, root);
        var tint = root.AddComponent(new FrozenTint { Handler = handler });
        var soldier = SoldierContent.Blueprint(units.Soldier);
        var doctor = AllyContent.DoctorBlueprint(units.Doctor);
        var bomber = AllyContent.BomberBlueprint(units.Bomber);
        game?._aiBlueprints.Add(new AIBlueprintByType(AIType.Soldier, soldier));
        game?._aiBlueprints.Add(new AIBlueprintByType(AIType.Doctor, doctor));
        game?._aiBlueprints.Add(new AIBlueprintByType(AIType.Bomber, bomber));
        return new LevelUnitsHandles(manager, handler, thunder, arcs, tint, soldier) { Doctor = doctor, Bomber = bomber };
    }
}
