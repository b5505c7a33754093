using System.Numerics;
using Holdout.Engine.Core;

/// <summary>
/// Turns a moving part (a weapon) toward a target point: a yaw about the parent's up axis and a pitch,
/// each limited, eased a little each frame so the barrel swings rather than snaps.
/// </summary>
public sealed class AimSolver : Component
{
    /// <summary>The part that turns; its rest rotation is the local rotation it had when it was set.</summary>
    public SceneObject? MovingPart
    {
        get => _movingPart;
        set
        {
            _movingPart = value;
            _rest = value?.Transform.LocalRotation ?? Quaternion.Identity;
        }
    }

    public SceneObject? Target { get; set; }

    public float MaxYawDegrees { get; set; } = 180f;

    public float MaxPitchDegrees { get; set; } = 40f;

    /// <summary>Fraction of the remaining turn made per second.</summary>
    public float Sharpness { get; set; } = 20f;

    private SceneObject? _movingPart;
    private Quaternion _rest = Quaternion.Identity;

    protected override void OnLateUpdate()
    {
        if (_movingPart is not { IsDestroyed: false } part || Target is not { IsDestroyed: false } target)
        {
            return;
        }

        var t = part.Transform;
        var parent = t.Parent;
        var parentRotation = parent?.Rotation ?? Quaternion.Identity;
        var toWorld = target.Transform.Position - t.Position;
        if (toWorld.LengthSquared() < 1e-6f)
        {
            return;
        }

        var local = Vector3.Transform(toWorld, Quaternion.Conjugate(parentRotation));
        var yawLimit = MaxYawDegrees * (MathF.PI / 180f);
        var pitchLimit = MaxPitchDegrees * (MathF.PI / 180f);
        var yaw = Math.Clamp(MathF.Atan2(local.X, local.Z), -yawLimit, yawLimit);
        var flat = MathF.Sqrt((local.X * local.X) + (local.Z * local.Z));
        var pitch = Math.Clamp(-MathF.Atan2(local.Y, flat), -pitchLimit, pitchLimit);
        var goal = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
        var dt = GameLoop.Current?.Time.DeltaTime ?? 0f;
        t.LocalRotation = Quaternion.Slerp(t.LocalRotation, goal, Math.Clamp(dt * Sharpness, 0f, 1f));
    }

    /// <summary>Back to the rest pose when the solver is switched off.</summary>
    protected override void OnDisable()
    {
        if (_movingPart is { IsDestroyed: false } part)
        {
            part.Transform.LocalRotation = _rest;
        }
    }
}
