using System.Globalization;
using System.Numerics;

namespace Template.Scripts.Utils;

/// <summary>A vector as a plain record of three floats, for saved JSON.</summary>
public record struct SerializableVector3(float x, float y, float z)
{
    public static implicit operator Vector3(SerializableVector3 v) => new(v.x, v.y, v.z);

    public static implicit operator SerializableVector3(Vector3 v) => new(v.X, v.Y, v.Z);

    public readonly Vector3 ToVector3() => new(x, y, z);

    public static SerializableVector3 FromVector3(Vector3 v) => v;

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "[{0}, {1}, {2}]", x, y, z);
}

/// <summary>A rotation as a plain record of four floats, for saved JSON.</summary>
public record struct SerializableQuaternion(float x, float y, float z, float w)
{
    public static implicit operator Quaternion(SerializableQuaternion q) => new(q.x, q.y, q.z, q.w);

    public static implicit operator SerializableQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public readonly Quaternion ToQuaternion() => new(x, y, z, w);

    public static SerializableQuaternion FromQuaternion(Quaternion q) => q;

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "[{0}, {1}, {2}, {3}]", x, y, z, w);
}
