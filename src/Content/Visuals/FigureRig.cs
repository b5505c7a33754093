using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Content.Visuals;

/// <summary>The posable parts of a figure, each a named child object that rotates about its own pivot.</summary>
public enum Joint
{
    /// <summary>The whole figure, pivoting at the ground between the feet (falls, climbs).</summary>
    Body,
    Hips,
    Torso,
    Head,
    ArmL,
    ForearmL,
    ArmR,
    ForearmR,
    LegL,
    ShinL,
    LegR,
    ShinR,
}

/// <summary>
/// A pose as angles per joint (degrees: x pitch, y yaw, z roll, relative to the rest pose) and two offsets.
/// Pitch conventions, the figure facing +z: positive tips an upright part (torso, head) forward and swings a
/// hanging one (arm, leg) backward; a knee bends with positive shin pitch, an elbow with negative forearm pitch.
/// </summary>
public struct FigurePose
{
    /// <summary>Offset of the whole figure in figure units (multiplied by its scale).</summary>
    public Vector3 BodyOffset;

    /// <summary>Offset of the hips in figure units (a crouch, a bob).</summary>
    public Vector3 HipsOffset;

    public Vector3 Body;
    public Vector3 Hips;
    public Vector3 Torso;
    public Vector3 Head;
    public Vector3 ArmL;
    public Vector3 ForearmL;
    public Vector3 ArmR;
    public Vector3 ForearmR;
    public Vector3 LegL;
    public Vector3 ShinL;
    public Vector3 LegR;
    public Vector3 ShinR;

    /// <summary>1 keeps the lower foot on the ground by lowering the hips as the legs bend; 0 leaves the hips alone.</summary>
    public float Grounding;

    public static FigurePose Lerp(in FigurePose a, in FigurePose b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new FigurePose
        {
            BodyOffset = Vector3.Lerp(a.BodyOffset, b.BodyOffset, t),
            HipsOffset = Vector3.Lerp(a.HipsOffset, b.HipsOffset, t),
            Body = Vector3.Lerp(a.Body, b.Body, t),
            Hips = Vector3.Lerp(a.Hips, b.Hips, t),
            Torso = Vector3.Lerp(a.Torso, b.Torso, t),
            Head = Vector3.Lerp(a.Head, b.Head, t),
            ArmL = Vector3.Lerp(a.ArmL, b.ArmL, t),
            ForearmL = Vector3.Lerp(a.ForearmL, b.ForearmL, t),
            ArmR = Vector3.Lerp(a.ArmR, b.ArmR, t),
            ForearmR = Vector3.Lerp(a.ForearmR, b.ForearmR, t),
            LegL = Vector3.Lerp(a.LegL, b.LegL, t),
            ShinL = Vector3.Lerp(a.ShinL, b.ShinL, t),
            LegR = Vector3.Lerp(a.LegR, b.LegR, t),
            ShinR = Vector3.Lerp(a.ShinR, b.ShinR, t),
            Grounding = a.Grounding + ((b.Grounding - a.Grounding) * t),
        };
    }

    /// <summary>Blends only the arms toward <paramref name="b"/> (an upper-body layer over the base pose).</summary>
    public void BlendArms(in FigurePose b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        ArmL = Vector3.Lerp(ArmL, b.ArmL, t);
        ForearmL = Vector3.Lerp(ForearmL, b.ForearmL, t);
        ArmR = Vector3.Lerp(ArmR, b.ArmR, t);
        ForearmR = Vector3.Lerp(ForearmR, b.ForearmR, t);
    }
}

/// <summary>
/// The skeleton of a figure built from shapes: the joint objects, their rest positions and the figure's
/// leg lengths (to keep its feet on the ground). A pose is applied in one call each frame.
/// </summary>
public sealed class FigureRig : Component
{
    public const int JointCount = 12;

    private readonly Transform[] _joints = new Transform[JointCount];
    private readonly Vector3[] _rest = new Vector3[JointCount];

    /// <summary>Size of the figure (its Body object's scale).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Hip to knee and knee to ankle, in figure units.</summary>
    public float Thigh { get; private set; }

    public float Shin { get; private set; }

    public Transform this[Joint joint] => _joints[(int)joint];

    /// <summary>Records the joints (created by a figure builder) and their current local positions as the rest pose.</summary>
    public void Bind(IReadOnlyList<Transform> joints, float scale, float thigh, float shin)
    {
        if (joints.Count != JointCount)
        {
            throw new ArgumentException($"A figure has {JointCount} joints, got {joints.Count}.", nameof(joints));
        }

        for (var i = 0; i < JointCount; i++)
        {
            _joints[i] = joints[i];
            _rest[i] = joints[i].LocalPosition;
        }

        Scale = scale;
        Thigh = thigh;
        Shin = shin;
    }

    public Vector3 RestPosition(Joint joint) => _rest[(int)joint];

    /// <summary>How far the hips must drop for the lower of the two feet to touch the ground with these leg angles.</summary>
    public float LegDrop(in FigurePose pose)
    {
        static float Height(float thigh, float shin, float hip, float legPitch, float shinPitch)
        {
            var a = (hip + legPitch) * MathUtil.Deg2Rad;
            var b = (hip + legPitch + shinPitch) * MathUtil.Deg2Rad;
            return (thigh * MathF.Cos(a)) + (shin * MathF.Cos(b));
        }

        var full = Thigh + Shin;
        var left = Height(Thigh, Shin, pose.Hips.X, pose.LegL.X, pose.ShinL.X);
        var right = Height(Thigh, Shin, pose.Hips.X, pose.LegR.X, pose.ShinR.X);
        return full - MathF.Max(left, right);
    }

    public void Apply(in FigurePose pose)
    {
        var hips = pose.HipsOffset;
        if (pose.Grounding > 0f)
        {
            hips.Y -= LegDrop(pose) * pose.Grounding;
        }

        Set(Joint.Body, pose.Body, pose.BodyOffset * Scale);
        Set(Joint.Hips, pose.Hips, hips);
        Set(Joint.Torso, pose.Torso, Vector3.Zero);
        Set(Joint.Head, pose.Head, Vector3.Zero);
        Set(Joint.ArmL, pose.ArmL, Vector3.Zero);
        Set(Joint.ForearmL, pose.ForearmL, Vector3.Zero);
        Set(Joint.ArmR, pose.ArmR, Vector3.Zero);
        Set(Joint.ForearmR, pose.ForearmR, Vector3.Zero);
        Set(Joint.LegL, pose.LegL, Vector3.Zero);
        Set(Joint.ShinL, pose.ShinL, Vector3.Zero);
        Set(Joint.LegR, pose.LegR, Vector3.Zero);
        Set(Joint.ShinR, pose.ShinR, Vector3.Zero);
    }

    private void Set(Joint joint, Vector3 euler, Vector3 offset)
    {
        var t = _joints[(int)joint];
        if (t is null)
        {
            return;
        }

        t.LocalRotation = MathUtil.FromEulerDegrees(euler);
        t.LocalPosition = _rest[(int)joint] + offset;
    }
}
