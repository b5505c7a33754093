using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Hero;

/// <summary>Poses the hero's primitive figure from its animation controller: idle sway, run, strafe, backwards, shooting stance and death.</summary>
public sealed class HeroPose : Component
{
    public SceneObject? LeftLeg;
    public SceneObject? RightLeg;
    public SceneObject? LeftArm;
    public SceneObject? RightArm;
    public SceneObject? Body;

    private AnimationController? _animator;
    private float _phase;
    private float _fall;

    protected override void OnLateUpdate()
    {
        _animator ??= SceneObject.GetComponentInParent<AnimationController>();
        if (_animator is null)
        {
            return;
        }

        var dt = GameLoop.Current?.Time.DeltaTime ?? 0f;
        var forward = _animator.GetFloat(AnimationHandler.ForwardId);
        var right = _animator.GetFloat(AnimationHandler.RightId);
        var dead = _animator.IsInState("Die");
        var moving = MathF.Abs(forward) + MathF.Abs(right);
        _phase += dt * (moving > 0.05f ? 11f : 2f);
        var swing = moving > 0.05f ? MathF.Sin(_phase) * 0.8f * MathF.Min(1f, moving) : 0f;
        var back = forward < -0.05f ? -1f : 1f;
        // Strafing swings the legs sideways, walking forwards and backwards about the hip.
        var legSide = MathF.Abs(right) > MathF.Abs(forward) ? MathF.Sign(right) : 0f;
        SetLimb(LeftLeg, swing * back, legSide * swing * 0.5f);
        SetLimb(RightLeg, -swing * back, -legSide * swing * 0.5f);
        var aiming = !dead;
        SetLimb(LeftArm, aiming ? -1.3f : -swing, 0f);
        SetLimb(RightArm, aiming ? -1.4f : swing, 0f);
        if (Body is not null)
        {
            _fall = dead ? MathF.Min(1f, _fall + (dt * 2f)) : 0f;
            var bob = MathF.Abs(MathF.Sin(_phase)) * 0.05f * MathF.Min(1f, moving);
            Body.Transform.LocalPosition = new Vector3(0f, bob - (_fall * 0.6f), 0f);
            Body.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -_fall * 1.4f);
        }
    }

    private static void SetLimb(SceneObject? limb, float pitch, float roll)
    {
        if (limb is not null)
        {
            limb.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, pitch, roll);
        }
    }
}

/// <summary>Builds the primitive figure of a skin under the hero, and the hero's controller graph.</summary>
internal static class HeroSkinFigure
{
    /// <summary>
    /// The figure of skin <paramref name="skinId"/> of the shipped figures.yaml (the rig "heroSkin" with the
    /// skin's outfit) in the colours given, posed by its body, legs and arms.
    /// </summary>
    public static SceneObject Build(Scene scene, SceneObject hero, int skinId, Color shirt, Color pants, Color skin) =>
        Build(scene, hero, Data.FigureCatalog.Shipped, skinId, shirt, pants, skin);

    /// <summary>As <see cref="Build(Scene, SceneObject, int, Color, Color, Color)"/> with the figures of <paramref name="figures"/>.</summary>
    public static SceneObject Build(Scene scene, SceneObject hero, Data.FigureCatalog figures, int skinId, Color shirt, Color pants, Color skin)
    {
        var root = scene.CreateObject("Skin" + skinId, hero);
        root.AddComponent(new SkinItem { ID = skinId });
        var look = figures["heroSkin"];
        var items = look.Items;
        foreach (var s in figures.Skins)
        {
            if (s.Id == skinId && s.Items.Count > 0)
            {
                items = s.Items;
            }
        }

        var scope = new Data.FigureScope(look.Plan).With("shirt", shirt).With("pants", pants).With("skin", skin);
        var parts = Visuals.FigureAssembler.Rig(root, items, scope);
        var pose = root.AddComponent<HeroPose>();
        pose.Body = parts.GetValueOrDefault("Body");
        pose.LeftLeg = parts.GetValueOrDefault("LeftLeg");
        pose.RightLeg = parts.GetValueOrDefault("RightLeg");
        pose.LeftArm = parts.GetValueOrDefault("LeftArm");
        pose.RightArm = parts.GetValueOrDefault("RightArm");
        return root;
    }

    /// <summary>The hero's controller: idle, run and strafe share a locomotion state; shooting is a stance; death ends it.</summary>
    public static AnimatorGraph Graph()
    {
        var graph = new AnimatorGraph("Hero").AddFloat("Forward").AddFloat("Right").AddTrigger("Die");
        var layer = graph.AddLayer("Base");
        var idle = layer.AddState("Idle", new MotionClip("idle", 1.2f, true));
        var run = layer.AddState("Run", new MotionClip("run", 0.6f, true));
        var backwards = layer.AddState("Backwards", new MotionClip("backwards", 0.7f, true));
        var strafe = layer.AddState("Strafe", new MotionClip("strafe", 0.7f, true));
        var die = layer.AddState("Die", new MotionClip("die", 1f));
        idle.AddTransition(run).WhenGreater("Forward", 0.1f).Blend(0.1f);
        idle.AddTransition(backwards).WhenLess("Forward", -0.1f).Blend(0.1f);
        idle.AddTransition(strafe).WhenGreater("Right", 0.3f).Blend(0.1f);
        idle.AddTransition(strafe).WhenLess("Right", -0.3f).Blend(0.1f);
        run.AddTransition(idle).WhenLess("Forward", 0.1f).Blend(0.1f);
        backwards.AddTransition(idle).WhenGreater("Forward", -0.1f).Blend(0.1f);
        strafe.AddTransition(idle).WhenLess("Right", 0.3f).WhenGreater("Right", -0.3f).Blend(0.1f);
        layer.AddAnyStateTransition(die).WhenTrigger("Die").Blend(0.1f);
        graph.Freeze();
        return graph;
    }
}
