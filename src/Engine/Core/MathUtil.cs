using System.Numerics;

namespace Holdout.Engine.Core;

/// <summary>Small vector and rotation helpers in the engine's left-handed, Y-up convention.</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation that turns +Z to <paramref name="forward"/> with +Y as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight up or down: pick any stable right axis.
            r = Vector3.Cross(Vector3.UnitX, f);
            if (r.LengthSquared() < 1e-12f)
            {
                r = Vector3.Cross(Vector3.UnitZ, f);
            }
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Yaw-only rotation that faces the horizontal part of a direction.</summary>
    public static Quaternion YawRotation(Vector3 direction)
    {
        var flat = new Vector3(direction.X, 0, direction.Z);
        return flat.LengthSquared() < 1e-12f ? Quaternion.Identity : LookRotation(flat, Vector3.UnitY);
    }

    public static Quaternion FromYawDegrees(float yaw) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Deg2Rad);

    /// <summary>Euler angles in degrees: X pitch, Y yaw, Z roll, applied roll, pitch, then yaw.</summary>
    public static Quaternion FromEulerDegrees(Vector3 euler) =>
        Quaternion.CreateFromYawPitchRoll(euler.Y * Deg2Rad, euler.X * Deg2Rad, euler.Z * Deg2Rad);

    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (yaw about Y, pitch about X, roll about Z).
        var sinPitch = 2f * ((q.W * q.X) - (q.Y * q.Z));
        float pitch;
        if (MathF.Abs(sinPitch) >= 1f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
        }

        var yaw = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
        var roll = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        return new Vector3(Normalize360(pitch * Rad2Deg), Normalize360(yaw * Rad2Deg), Normalize360(roll * Rad2Deg));
    }

    public static float Normalize360(float degrees)
    {
        var d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }

    /// <summary>Yaw in degrees of a horizontal direction (0 = +Z, 90 = +X).</summary>
    public static float YawOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * Rad2Deg;

    public static float SignedAngleY(Vector3 from, Vector3 to)
    {
        var a = MathF.Atan2(from.X, from.Z);
        var b = MathF.Atan2(to.X, to.Z);
        var d = (b - a) * Rad2Deg;
        while (d > 180f)
        {
            d -= 360f;
        }

        while (d < -180f)
        {
            d += 360f;
        }

        return d;
    }

    public static float AngleDegrees(Vector3 a, Vector3 b)
    {
        var denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-15f)
        {
            return 0f;
        }

        var dot = Math.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>Rotates from one rotation towards another by at most maxDegrees.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = QuaternionAngle(from, to);
        if (angle < 1e-4f)
        {
            return to;
        }

        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static float QuaternionAngle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var dist = delta.Length();
        return dist <= maxDistance || dist < 1e-9f ? target : current + (delta / dist * maxDistance);
    }

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    public static float InverseLerp(float a, float b, float v) => MathF.Abs(b - a) < 1e-12f ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    public static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    /// <summary>Normalizes, or returns zero for a (near) zero vector instead of NaN.</summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        var len = v.Length();
        return len < 1e-9f ? Vector3.Zero : v / len;
    }

    public static Vector2 SafeNormalize(Vector2 v)
    {
        var len = v.Length();
        return len < 1e-9f ? Vector2.Zero : v / len;
    }
}
