using Holdout.Engine.Core;
using Template.Scripts.Utils;

namespace Holdout.Content.Units;

/// <summary>What the level's buff and soldier side consists of, for tests and tools.</summary>
public sealed record LevelUnitsHandles(BuffsManager Manager, BuffsHandler Handler, ThunderAttack Thunder, LightningArcs Arcs, FrozenTint Tint, Blueprint Soldier);

/// <summary>
/// Puts the buff and soldier side into a level: the buff manager, the damage-over-time handler with its effects,
/// the chain lightning on its own object (it moves to each struck zombie), the game-wide routine runner the
/// soldiers shoot from, and the soldier blueprint in the level controller's unit table.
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
        game?._aiBlueprints.Add(new AIBlueprintByType(AIType.Soldier, soldier));
        return new LevelUnitsHandles(manager, handler, thunder, arcs, tint, soldier);
    }
}
