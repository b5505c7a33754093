using System.Numerics;
using Holdout.Content.Blueprints;
using Holdout.Content.Data;
using Holdout.Content.Visuals;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Finale;

/// <summary>
/// The first boss: a hulking brute twice a zombie's size built from primitives, with its controller and poser,
/// its attacks and their effects (area strike, stone throw with danger marks, summon), and a health bar.
/// </summary>
public static class BossContent
{
    /// <summary>The look from figures.yaml (bosses.first): size, colours, marks and the colours of its effects.</summary>
    public static BossLook Looks => FigureCatalog.Shipped.Bosses["first"];

    public static ZombieLook Look => Looks.Look;

    public static float Scale => Look.Scale;

    public static Color Danger => Looks["danger"];

    public static Color DangerFill => Looks["dangerFill"];

    /// <summary>Builds the level's boss of its authored kind; <paramref name="summon"/> is the blueprint of the zombies the first boss calls up.</summary>
    public static BossBase Build(Scene scene, BossLayout layout, Blueprint<Enemy>? summon) => layout.Kind switch
    {
        BossKind.Second => SecondBossContent.Build(scene, layout),
        BossKind.Third => ThirdBossContent.Build(scene, layout),
        _ => BuildFirst(scene, layout, summon),
    };

    /// <summary>Builds the first boss at its authored spot.</summary>
    public static FirstBoss BuildFirst(Scene scene, BossLayout layout, Blueprint<Enemy>? summon)
    {
        var root = scene.CreateObject("FirstBoss", layout.Position);
        root.Tag = ZombieBlueprints.Tag;
        var plan = BodyPlan.For(ZombieSilhouette.Brute);
        var scale = Scale;
        var radius = MathF.Max(0.6f, plan.TorsoWidth * 0.6f * scale);
        var height = plan.Height * scale;
        root.AddComponent(new NavAgent { Speed = layout.Speed, Radius = radius });
        root.AddComponent(new CapsuleCollider { Radius = radius, Height = height, Center = new Vector3(0f, height * 0.5f, 0f) });
        root.AddComponent(new RigidBody { Freeze = BodyFreeze.Rotation });
        ZombieFigure.Build(root, Look, FigureCatalog.Shipped, Looks.Accent);
        var animator = root.AddComponent<AnimationController>();
        animator.Graph = BossAnimator.Create(layout.Attacks);
        root.AddComponent(new FigurePoser { Motion = BossMotion.Instance, ReachLayer = 1 });

        var hand = scene.CreateObject("ThrowPoint", root);
        hand.Transform.LocalPosition = new Vector3(0.6f * scale, height + 0.3f, 0.3f);

        var strike = Emitter(scene, "BossStrikeDust", "bossStrikeDust");
        var impact = Emitter(scene, "StoneImpact", "stoneImpact");
        var summonSmoke = Emitter(scene, "SummonSmoke", "summonSmoke");
        var boss = new FirstBoss
        {
            _health = layout.Health,
            _checkTargetsRange = layout.CheckTargetsRange,
            _type = EnemyType.BossFirst,
            _throwPosition = hand.Transform,
            _damageAreaBlueprint = DamageArea(),
            _jetonsOnDeath = layout.JetonsOnDeath,
            _jetonDropProcent = layout.JetonDropProcent,
        };
        foreach (var a in layout.Attacks)
        {
            boss._attacks.Add(new BossAttack
            {
                AttackType = a.Type,
                AttackCount = a.Count,
                Range = a.Range,
                Damage = a.Damage,
                Cooldown = a.Cooldown,
                AnimationDuration = a.AnimationDuration,
                MinDistanceToActivate = a.MinDistanceToActivate,
                Partile = a.Type switch
                {
                    BossAttackType.MeleeAttack => strike,
                    BossAttackType.RangeAttack => impact,
                    _ => summonSmoke,
                },
            });
        }

        root.AddComponent(boss);
        root.AddComponent<AOEAttack>();
        root.AddComponent(new BossDeathBurst { Color = Looks["burst"], Boss = boss });
        root.AddComponent(new ThrowObjects { _stoneBlueprint = StoneBlueprint(layout.StoneDamage, layout.StoneRadius) });
        root.AddComponent(new CastEnemies
        {
            _enemyBlueprint = summon,
            _enemiesSpawnCount = layout.SummonCount,
            _spawnRadius = layout.SummonRadius,
        });
        WorldBars.Add(root, "firstBoss", height, shown: false);
        return boss;
    }

    /// <summary>A flat red warning circle with a fill that grows; lies flat once turned 90° about x as the boss places it.</summary>
    public static Blueprint<BossDamageArea> DamageArea() => new FuncBlueprint<BossDamageArea>("BossDamageArea", scene =>
    {
        var root = scene.CreateObject("BossDamageArea");
        var fill = FigureAssembler.Rig(root, FigureCatalog.Shipped.Scenery["dangerArea"], Handed().With("danger", Danger).With("dangerFill", DangerFill))["Fill"];
        root.AddComponent(new BossDamageArea { _fillImage = fill.Transform });
        return root;
    });

    public static Blueprint<Stone> StoneBlueprint(int damage, float radius) => new FuncBlueprint<Stone>("Stone", scene =>
    {
        var o = scene.CreateObject("Stone");
        FigureAssembler.Rig(o, FigureCatalog.Shipped.Scenery["bossStone"], Handed().With("color", Looks["stone"]).With("stoneChip", Looks["stoneChip"]));
        o.AddComponent(new Stone { _damage = damage, _damageRadius = radius });
        return o;
    });

    /// <summary>A scope to hand a boss's thing (a scenery look of no plan) the colours of its boss.</summary>
    internal static FigureScope Handed() => new(BodyPlan.From(new float[BodyPlan.FieldNames.Length]));

    /// <summary>An object <paramref name="name"/> with the effect <paramref name="look"/> of figures/effects.yaml, handed <paramref name="slots"/>.</summary>
    internal static ParticleEmitter Emitter(Scene scene, string name, string look, FigureScope? slots = null) =>
        FigureCatalog.Shipped.Effects[look].AddTo(scene.CreateObject(name), slots);
}
