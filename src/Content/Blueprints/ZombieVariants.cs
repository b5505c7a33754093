using System.Numerics;
using Holdout.Content.Data;
using Holdout.Content.Finale;
using Holdout.Content.Levels;
using Holdout.Content.Visuals;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Blueprints;

/// <summary>
/// What the zombie kinds with a behaviour of their own carry besides the common body: the sniper's acid sac and
/// its shot, the thrower's hand and its rag dolls, the climbers' dirt-caked claws. Each reads at a glance in a
/// crowd by one strong colour accent.
/// </summary>
public static class ZombieVariants
{
    // The acid's colours and the glob's, the ring's and the doll's looks are the figures' (scenery in figures/scenery.yaml).
    private static readonly BodyPlan Unit = BodyPlan.From(new float[BodyPlan.FieldNames.Length]);

    private static FigureScope Plain { get; } = new(Unit);

    public static Color Acid => FigureCatalog.Shipped.Colors["acid"];

    public static Color AcidDark => FigureCatalog.Shipped.Colors["acidDark"];

    /// <summary>Mass of a rag doll: a throw of 100 per metre of remaining path lands it about that far away.</summary>
    public const float DollMass = 2f;

    /// <summary>Gives <paramref name="enemy"/> its kind's extra parts.</summary>
    public static void Dress(SceneObject root, ZombieKind kind, Enemy enemy)
    {
        switch (enemy)
        {
            case SniperZombie sniper:
                sniper._missile = ShotBlueprint();
                break;
            case ThrowerZombie thrower:
                thrower._hand = root.FindDescendant("Hand")?.Transform;
                thrower.doll = DollBlueprint(RagdollOfTier(kind.Tier), kind.Look);
                break;
        }
    }

    /// <summary>For looking at a kind: what it carries in use (a doll in the thrower's hand, a glob beside the sniper).</summary>
    public static void Props(Scene scene, SceneObject root, ZombieKind kind)
    {
        if (kind.BaseKind == EnemyType.ThrowerZombie && root.FindDescendant("Hand") is { } hand)
        {
            DollBlueprint(RagdollOfTier(kind.Tier), kind.Look).Instantiate(scene, Vector3.Zero, Quaternion.Identity, hand);
            hand.Transform.GetChild(hand.Transform.ChildCount - 1).LocalPosition = Vector3.Zero;
        }
        else if (kind.BaseKind == EnemyType.CreepZombie)
        {
            var glob = ShotBlueprint().Instantiate(scene, root.Transform.Position + new Vector3(0.5f, 1.3f, -0.6f));
            glob.SetParent(root, true);
        }
    }

    /// <summary>The rag-doll kind of a tier (TYPE3 throwers throw TYPE3 dolls).</summary>
    public static EnemyType RagdollOfTier(int tier) => (EnemyType)(((tier - 1) * ZombieKind.KindCount) + (int)EnemyType.RagdollZombie);

    /// <summary>
    /// The sniper's glob: a glowing green ball with a trail, a ring marking where it lands, and a splash. One
    /// blueprint for every sniper, so all of a scene's snipers share the idle globs.
    /// </summary>
    public static Blueprint<SniperShot> ShotBlueprint() => Shot;

    private static readonly Blueprint<SniperShot> Shot = new FuncBlueprint<SniperShot>("SniperShot", static scene =>
    {
        var o = scene.CreateObject("SniperShot");
        FigureAssembler.Shapes(o, FigureCatalog.Shipped.Scenery["sniperGlob"], Plain);
        var trail = o.AddComponent(FigureCatalog.Shipped.Effects.Trails["sniperGlob"].Create());

        var marker = scene.CreateObject("SniperMark");
        FigureAssembler.Shapes(marker, FigureCatalog.Shipped.Scenery["sniperMark"], Plain);
        marker.SetActive(false);

        o.AddComponent(new SniperShot { _splash = Splash(scene), _marker = marker, _trail = trail });
        return o;
    });

    // One splash for every glob of a scene: a burst at a time, wherever one lands.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Scene, ParticleEmitter> Splashes = [];

    private static ParticleEmitter Splash(Scene scene)
    {
        if (Splashes.TryGetValue(scene, out var kept) && !kept.IsDestroyed)
        {
            return kept;
        }

        var splash = BossContent.Emitter(scene, "AcidSplash", "acidSplash");
        Splashes.AddOrUpdate(scene, splash);
        return splash;
    }

    /// <summary>
    /// A stitched rag doll, small enough to throw: cloth body, round head, button eyes, yarn hair, in the colours of
    /// the thrower's tier. It lands by its own touch of the ground. One blueprint for each kind and colours, so the
    /// throwers of a tier share the idle dolls.
    /// </summary>
    public static Blueprint<Doll> DollBlueprint(EnemyType spawned, ZombieLook look) =>
        Dolls.GetOrAdd((spawned, look.Clothes, look.Pants), static key =>
        {
            var (spawned, clothes, pants) = key;
            var scope = new FigureScope(Unit).With("clothes", clothes).With("pants", pants);
            return new FuncBlueprint<Doll>("Doll", scene =>
            {
                var o = scene.CreateObject("Doll");
                o.AddComponent(new RigidBody { Mass = DollMass, IsKinematic = true });
                o.AddComponent(new SphereCollider { Radius = 0.22f, PairsWith = LayerMask.Of(LevelEnvironment.GroundLayer) });
                FigureAssembler.Shapes(o, FigureCatalog.Shipped.Scenery["thrownDoll"], scope);
                o.AddComponent(new Doll { _spawnedType = spawned });
                return o;
            });
        });

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(EnemyType, Color, Color), Blueprint<Doll>> Dolls = [];

}
