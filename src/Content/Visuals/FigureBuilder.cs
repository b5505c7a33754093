using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Visuals;

/// <summary>
/// Builds the joint objects of a figure from a body plan and dresses them with shapes. The joints are named
/// child objects (Body, Hips, Torso, Head, ArmL, ForearmL, ArmR, ForearmR, LegL, ShinL, LegR, ShinR), so other
/// code can find a part by name; each pivots where the part bends (a shoulder, a knee).
/// </summary>
public sealed class FigureBuilder
{
    private readonly List<Transform> _joints = [];

    public FigureBuilder(SceneObject root, BodyPlan plan, float scale)
    {
        Root = root;
        Plan = plan;
        Scale = scale;
        var scene = root.Scene;
        Body = Joint(scene, "Body", root, Vector3.Zero);
        Body.Transform.LocalScale = new Vector3(scale);
        Hips = Joint(scene, "Hips", Body, new Vector3(0f, plan.HipHeight, 0f));
        Torso = Joint(scene, "Torso", Hips, new Vector3(0f, 0.06f, 0f));
        Head = Joint(scene, "Head", Torso, new Vector3(0f, plan.TorsoLength + plan.Neck, 0f));
        var shoulderX = (plan.TorsoWidth * 0.5f) + (plan.ArmWidth * 0.5f) + 0.01f;
        var shoulderY = plan.TorsoLength - (plan.ArmWidth * 0.6f);
        ArmL = Joint(scene, "ArmL", Torso, new Vector3(-shoulderX, shoulderY, 0f));
        ForearmL = Joint(scene, "ForearmL", ArmL, new Vector3(0f, -plan.UpperArm, 0f));
        ArmR = Joint(scene, "ArmR", Torso, new Vector3(shoulderX, shoulderY, 0f));
        ForearmR = Joint(scene, "ForearmR", ArmR, new Vector3(0f, -plan.UpperArm, 0f));
        LegL = Joint(scene, "LegL", Hips, new Vector3(-plan.HipSpread, 0f, 0f));
        ShinL = Joint(scene, "ShinL", LegL, new Vector3(0f, -plan.Thigh, 0f));
        LegR = Joint(scene, "LegR", Hips, new Vector3(plan.HipSpread, 0f, 0f));
        ShinR = Joint(scene, "ShinR", LegR, new Vector3(0f, -plan.Thigh, 0f));

        // Where a held object goes: the palm of the right hand.
        Hand = scene.CreateObject("Hand", ForearmR);
        Hand.Transform.LocalPosition = new Vector3(0f, -plan.Forearm - (plan.HandSize * 0.5f), plan.HandSize * 0.3f);
    }

    public SceneObject Root { get; }

    public BodyPlan Plan { get; }

    public float Scale { get; }

    public SceneObject Body { get; }

    public SceneObject Hips { get; }

    public SceneObject Torso { get; }

    public SceneObject Head { get; }

    public SceneObject ArmL { get; }

    public SceneObject ForearmL { get; }

    public SceneObject ArmR { get; }

    public SceneObject ForearmR { get; }

    public SceneObject LegL { get; }

    public SceneObject ShinL { get; }

    public SceneObject LegR { get; }

    public SceneObject ShinR { get; }

    /// <summary>An anchor in the right hand for something carried or thrown.</summary>
    public SceneObject Hand { get; }

    /// <summary>Adds a shape to a part. Only a few shapes cast the figure's blob shadow, so it gets one soft blob, not one per limb.</summary>
    public ShapeRenderer Add(SceneObject part, ShapeKind kind, Vector3 size, Color color, Vector3 offset, Quaternion? rotation = null, bool shadow = false)
    {
        var shape = part.AddComponent<ShapeRenderer>().Set(kind, size, color, offset, rotation);
        shape.CastShadows = shadow;
        return shape;
    }

    public ShapeRenderer Box(SceneObject part, Vector3 size, Color color, Vector3 offset, Quaternion? rotation = null, bool shadow = false) =>
        Add(part, ShapeKind.Box, size, color, offset, rotation, shadow);

    /// <summary>A part of its own under a joint (a sack, a helmet) that follows it.</summary>
    public SceneObject Piece(string name, SceneObject parent, Vector3 localPosition)
    {
        var piece = parent.Scene.CreateObject(name, parent);
        piece.Transform.LocalPosition = localPosition;
        return piece;
    }

    /// <summary>Puts a <see cref="FigureRig"/> on the root, bound to the joints.</summary>
    public FigureRig Finish()
    {
        var rig = Root.GetComponent<FigureRig>() ?? Root.AddComponent<FigureRig>();
        rig.Bind(_joints, Scale, Plan.Thigh, Plan.Shin);
        return rig;
    }

    private SceneObject Joint(Scene scene, string name, SceneObject parent, Vector3 localPosition)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        _joints.Add(obj.Transform);
        return obj;
    }
}
