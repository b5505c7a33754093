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
/// The second boss: a giant bloated zombie crusted with rock, glowing cracks of molten orange between the stones,
/// and fists like boulders. Its clips strike around it, paint a red arrow and send an earthquake along it, or mark
/// nine spots and raise pieces of ground there.
/// </summary>
public static class SecondBossContent
{
    /// <summary>The look from figures.yaml (bosses.second): size, colours, the rock crust and the colours of its effects.</summary>
    public static BossLook Looks => FigureCatalog.Shipped.Bosses["second"];

    public static ZombieLook Look => Looks.Look;

    public static float Scale => Look.Scale;

    /// <summary>Spots the stamp marks: it raises a piece of ground at each.</summary>
    public const int StampSpots = SecondBoss.StampPieces;

    public static Color DarkRock => Looks["darkRock"];

    public static Color Magma => Looks["magma"];

    public static Color Rock => Looks["rock"];

    public static Color Earth => Looks["earth"];

    // The boss's earth colours, which its spray and the quake's dust are handed.
    private static FigureScope Ground() => EffectLook.Slots().With("earth", Earth).With("darkRock", DarkRock);

    // Every colour of the boss's look, which its ridge and its pieces of ground are handed.
    private static FigureScope Colors()
    {
        var scope = BossContent.Handed();
        foreach (var (name, color) in Looks.Colors)
        {
            scope.With(name, color);
        }

        return scope;
    }

    /// <summary>Builds the boss at its authored spot.</summary>
    public static SecondBoss Build(Scene scene, BossLayout layout)
    {
        var root = scene.CreateObject("SecondBoss", layout.Position);
        root.Tag = ZombieBlueprints.Tag;
        var plan = BodyPlan.For(ZombieSilhouette.Bloater);
        var radius = MathF.Max(0.7f, plan.TorsoWidth * 0.7f * Scale);
        var height = plan.Height * Scale;
        root.AddComponent(new NavAgent { Speed = layout.Speed, Radius = radius });
        root.AddComponent(new CapsuleCollider { Radius = radius, Height = height, Center = new Vector3(0f, height * 0.5f, 0f) });
        root.AddComponent(new RigidBody { Freeze = BodyFreeze.Rotation });
        ZombieFigure.Build(root, Look, FigureCatalog.Shipped, Looks.Accent);
        var animator = root.AddComponent<AnimationController>();
        animator.Graph = Animator(layout.Attacks);
        root.AddComponent(new FigurePoser { Motion = QuakeBossMotion.Instance, ReachLayer = 1 });

        var strike = BossContent.Emitter(scene, "QuakeStrikeDust", "quakeStrikeDust");
        var spray = BossContent.Emitter(scene, "EarthSpray", "earthSpray", Ground());
        var boss = new SecondBoss
        {
            _health = layout.Health,
            _checkTargetsRange = layout.CheckTargetsRange,
            _type = EnemyType.BossFirst,
            _damageAreaBlueprint = BossContent.DamageArea(),
            _jetonsOnDeath = layout.JetonsOnDeath,
            _jetonDropProcent = layout.JetonDropProcent,
            _arrow = BossArrows.Arrow(length: 9f, width: 1.1f),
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
                Partile = a.Type == BossAttackType.MeleeAttack ? strike : spray,
            });
        }

        root.AddComponent(boss);
        root.AddComponent<AOEAttack>();
        root.AddComponent(new TerrainDestroyer { _earthquakeBlueprint = Wave(scene, layout.QuakeDamage, layout.QuakeSpeed) });
        root.AddComponent(new AreaEarthquake { _piece = Piece(layout.PieceDamage) });
        root.AddComponent(new BossDeathBurst { Color = Magma, Boss = boss });
        WorldBars.Add(root, "secondBoss", height, shown: false);
        return boss;
    }

    /// <summary>
    /// The controller: MeleeAttack1 marks a circle and strikes around the boss; RangeAttack1 paints the arrow and
    /// sends the wave down it; RangeAttack2 marks nine spots and stamps the pieces of ground up.
    /// </summary>
    public static AnimatorGraph Animator(IReadOnlyList<BossAttackLayout> attacks) => BossAnimator.Create("SecondBoss", attacks, Events);

    public static void Events(GraphState state, BossAttackLayout a)
    {
        switch (a.Type, a.Count)
        {
            case (BossAttackType.MeleeAttack, _):
                state.AddEvent(nameof(BossBase.ShowArea), 0.02f, 1);
                state.AddEvent(nameof(SecondBoss.AoeAttack1), 0.6f);
                break;
            case (BossAttackType.RangeAttack, 1):
                // The arrow shows for a second before the fists come down and the ground breaks along it.
                state.AddEvent(nameof(SecondBoss.Arrow), 0.05f);
                state.AddEvent(nameof(SecondBoss.EarthQuake), 0.6f);
                break;
            case (BossAttackType.RangeAttack, _):
                state.AddEvent(nameof(BossBase.ShowArea), 0.05f, StampSpots);
                state.AddEvent(nameof(SecondBoss.EarthQuakeStamp), 0.6f);
                break;
            default:
                break;
        }
    }

    /// <summary>The earthquake wave: a ridge of broken ground with a spray of clods, as a trigger the width of the ridge.</summary>
    public static Blueprint<Earthquake> Wave(Scene scene, float damage, float speed)
    {
        ParticleEmitter? dust = null;
        return new FuncBlueprint<Earthquake>("Earthquake", s =>
        {
            if (dust is null || dust.IsDestroyed)
            {
                dust = BossContent.Emitter(s, "QuakeDust", "quakeDust", Ground());
            }

            var o = s.CreateObject("Earthquake");
            o.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
            o.AddComponent(new BoxCollider { Size = new Vector3(2.4f, 1.6f, 1.4f), Center = new Vector3(0f, 0.8f, 0f), IsTrigger = true });
            FigureAssembler.Shapes(s.CreateObject("Ridge", o), FigureCatalog.Shipped.Scenery["quakeRidge"], Colors());
            o.AddComponent(new Earthquake { _damage = damage, _speed = speed, _dust = dust });
            return o;
        });
    }

    /// <summary>A piece of ground: a rock pillar under the surface, with grass on top and stone spikes, that bursts up two metres.</summary>
    public static Blueprint<EarthPiece> Piece(int damage) => new FuncBlueprint<EarthPiece>("EarthPiece", s =>
    {
        var o = s.CreateObject("EarthPiece");
        o.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        o.AddComponent(new BoxCollider { Size = new Vector3(1.5f, 2.4f, 1.5f), Center = new Vector3(0f, -1.0f, 0f), IsTrigger = true });
        FigureAssembler.Shapes(o, FigureCatalog.Shipped.Scenery["quakePiece"], Colors());
        o.AddComponent(new EarthPiece { _damage = damage });
        return o;
    });
}

/// <summary>
/// The second boss's poses: the bloater's walk and fall, a two-fisted strike, a pound of the ground that sends
/// the wave forward, and a leap-and-stamp for the pieces of ground.
/// </summary>
public sealed class QuakeBossMotion : FigureMotion
{
    public static readonly QuakeBossMotion Instance = new();

    private static readonly int IdleId = AnimatorGraph.IdOf("Idle");
    private static readonly int RunId = AnimatorGraph.IdOf("Run");
    private static readonly int DeathId = AnimatorGraph.IdOf(BossAnimator.Death);
    private static readonly int WaveId = AnimatorGraph.IdOf(nameof(BossAttackType.RangeAttack) + "1");

    private readonly ZombieMotion _body = ZombieMotion.For(ZombieSilhouette.Bloater);

    private QuakeBossMotion()
        : base(BodyPlan.For(ZombieSilhouette.Bloater))
    {
    }

    public override float ReachAllowance(int stateId) => stateId == IdleId || stateId == RunId ? 0.5f : 0f;

    public override void Reach(ref FigurePose pose, float layerTime, float amount) => _body.Reach(ref pose, layerTime, amount);

    public override void Evaluate(in StatePlayback state, float run, ref FigurePose pose)
    {
        var id = state.StateId;
        if (id == RunId || id == IdleId || id == DeathId)
        {
            var zombieId = id == RunId ? ZombieAnimator.RunId : id == DeathId ? ZombieAnimator.Death1Id : ZombieAnimator.IdleId;
            _body.Evaluate(new StatePlayback(state.StateName, zombieId, state.ClipName, id == DeathId ? MathF.Min(state.NormalizedTime, 1f) : state.NormalizedTime, state.Length, state.Looping), run, ref pose);
            return;
        }

        _body.Evaluate(new StatePlayback("Idle", ZombieAnimator.IdleId, "boss-idle", 0f, 1f, true), 0f, ref pose);
        var t = state.ClipTime;
        var name = state.StateName ?? string.Empty;
        if (name.StartsWith(nameof(BossAttackType.MeleeAttack), StringComparison.Ordinal))
        {
            Strike(ref pose, t);
        }
        else if (id == WaveId)
        {
            Pound(ref pose, t);
        }
        else
        {
            Stamp(ref pose, t);
        }
    }

    /// <summary>Both fists swung wide and brought together round the body.</summary>
    private static void Strike(ref FigurePose p, float t)
    {
        var wind = Smooth(0f, 0.45f, t) * (1f - Smooth(0.55f, 0.62f, t));
        var hit = Smooth(0.55f, 0.62f, t) * (1f - Smooth(0.8f, 1f, t));
        p.ArmL = new(-40f * wind + (-80f * hit), 0f, (70f * wind) + (10f * hit));
        p.ArmR = new(-40f * wind + (-80f * hit), 0f, (-70f * wind) - (10f * hit));
        p.Torso.Y += 20f * wind * Sin(t);
        p.Torso.X += 18f * hit;
        p.HipsOffset.Y -= 0.08f * hit;
    }

    /// <summary>Arms raised high, then both fists pounded into the ground in front.</summary>
    private static void Pound(ref FigurePose p, float t)
    {
        var up = Smooth(0.05f, 0.5f, t) * (1f - Smooth(0.55f, 0.6f, t));
        var down = Smooth(0.55f, 0.6f, t) * (1f - Smooth(0.85f, 1f, t));
        p.ArmL = new(Lerp(-20f, -175f, up) + (-95f * down), 0f, 12f);
        p.ArmR = new(Lerp(-20f, -175f, up) + (-95f * down), 0f, -12f);
        p.Torso.X += (-12f * up) + (42f * down);
        p.HipsOffset.Y -= 0.2f * down;
        p.ShinL.X += 35f * down;
        p.ShinR.X += 35f * down;
        p.Head.X -= 20f * down;
    }

    /// <summary>A crouch, a heavy hop and a stamp that shakes the ground round the hero.</summary>
    private static void Stamp(ref FigurePose p, float t)
    {
        var crouch = Smooth(0.05f, 0.35f, t) * (1f - Smooth(0.35f, 0.45f, t));
        var air = Smooth(0.4f, 0.5f, t) * (1f - Smooth(0.55f, 0.6f, t));
        var land = Smooth(0.58f, 0.62f, t) * (1f - Smooth(0.8f, 1f, t));
        p.HipsOffset.Y += (-0.25f * crouch) + (0.35f * air) - (0.18f * land);
        p.LegL.X += -40f * crouch;
        p.LegR.X += -40f * crouch;
        p.ShinL.X += (70f * crouch) + (30f * land);
        p.ShinR.X += (70f * crouch) + (30f * land);
        p.ArmL = new(-120f * air - (30f * crouch), 0f, 40f * (air + land));
        p.ArmR = new(-120f * air - (30f * crouch), 0f, -40f * (air + land));
        p.Torso.X += (20f * crouch) + (15f * land);
    }
}

/// <summary>Colour of every shape on its object, for tweens that fade a drawing made of several shapes.</summary>
public sealed class ShapesTint : Component, Holdout.Engine.Tweening.IColorTarget
{
    private readonly List<ShapeRenderer> _shapes = [];
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            if (_shapes.Count == 0)
            {
                SceneObject.GetComponentsInChildren(_shapes, includeInactive: true);
            }

            for (var i = 0; i < _shapes.Count; i++)
            {
                _shapes[i].Color = value;
            }
        }
    }
}

/// <summary>The ground arrows of the bosses.</summary>
public static class BossArrows
{
    /// <summary>
    /// A flat arrow lying on the ground, pointing along +z from its root: a shaft and a head <paramref name="length"/>
    /// long in all. It starts transparent; its boss shows it in red and fades it out.
    /// </summary>
    public static Blueprint<GroundArrow> Arrow(float length, float width) => new FuncBlueprint<GroundArrow>("GroundArrow", scene =>
    {
        var o = scene.CreateObject("GroundArrow");
        var sprite = FigureAssembler.Rig(o, FigureCatalog.Shipped.Scenery["groundArrow"], BossContent.Handed().With("color", GroundArrow.Clear).With("sx", width).With("sz", length))["Sprite"];
        var tint = sprite.AddComponent<ShapesTint>();
        tint.Color = GroundArrow.Clear;
        o.AddComponent(new GroundArrow { _sprite = tint, _length = length, _width = width });
        return o;
    });
}

/// <summary>A burst of dust and embers where a boss falls.</summary>
public sealed class BossDeathBurst : Component
{
    private ParticleEmitter? _burst;
    private bool _seenAlive;

    /// <summary>The boss's own colour of the burst (the effect is handed it as <c>color</c>).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The boss whose fall it marks.</summary>
    public BossBase? Boss { get; set; }

    // Made with the boss while the level loads: a boss hidden until its wave would otherwise build it mid-fight.
    protected override void OnCreate()
    {
        _burst = BossContent.Emitter(Scene, "BossDeathBurst", "bossDeathBurst", EffectLook.Slots().With("color", Color));
    }

    protected override void OnUpdate()
    {
        if (Boss is not { } boss)
        {
            return;
        }

        if (!boss.Died && boss.IsActivated)
        {
            _seenAlive = true;
        }
        else if (_seenAlive && boss.Died)
        {
            _seenAlive = false;
            _burst?.Emit(Transform.Position + new Vector3(0f, 1.5f, 0f), Vector3.UnitY, 120);
        }
    }
}
