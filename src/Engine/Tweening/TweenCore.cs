using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Tweening;

/// <summary>How a tween with several loops plays them again.</summary>
public enum LoopMode
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Loops alternate forwards and backwards.</summary>
    PingPong,
}

internal enum TweenKind
{
    Position,
    LocalPosition,
    Path,
    LocalPath,
    Scale,
    RotateTo,
    RotateBy,
    LookAt,
    Alpha,
    Color,
    Fill,
    Anchored,
    Number,
    PunchScale,
    ShakeRotation,
}

/// <summary>
/// The pooled state of one tween. Handles (<see cref="Tween"/>) carry the generation they were issued for,
/// so a handle kept after its tween ended cannot touch the tween that reuses this object.
/// </summary>
internal sealed class TweenCore
{
    internal int Generation;
    internal TweenSystem? System;
    internal TweenKind Kind;
    internal bool Active;
    internal bool Started;
    internal bool Paused;

    // What the tween drives; Target is the identity used by target queries, Owner and OwnerComponent its lifetime.
    internal object? Target;
    internal SceneObject? Owner;
    internal Component? OwnerComponent;
    internal Transform? Transform;
    internal IAlphaTarget? AlphaTarget;
    internal IColorTarget? ColorTarget;
    internal IFillTarget? FillTarget;
    internal IAnchoredPositionTarget? AnchoredTarget;
    internal Func<float>? Getter;
    internal Action<float>? Setter;

    // Values: Vector4 holds positions (xyz), colours (xyzw), pairs (xy) and numbers (x).
    internal Vector4 From;
    internal Vector4 To;
    internal Quaternion FromRotation;
    internal Quaternion ToRotation;
    internal Vector3 Amount;
    internal bool HasFrom;

    internal float Duration;
    internal float DelayLeft;
    internal double Elapsed;
    internal int Loops;
    internal LoopMode LoopMode;
    internal Easing Easing;
    internal bool Relative;

    internal int Vibrations;
    internal float Elasticity;
    internal float Randomness;
    internal bool FadeOut;
    internal uint Seed;

    internal Vector3[] PathInput = new Vector3[4];
    internal int PathInputCount;
    internal CatmullRomPath? Path;
    internal bool Orient;
    internal float LookAhead;

    internal Action? Completed;
    internal Action? Stepped;

    internal bool IsAlive =>
        (Owner is null || !Owner.IsDestroyed) && (OwnerComponent is null || !OwnerComponent.IsDestroyed);

    internal void Reset()
    {
        Active = false;
        Started = false;
        Paused = false;
        Target = null;
        Owner = null;
        OwnerComponent = null;
        Transform = null;
        AlphaTarget = null;
        ColorTarget = null;
        FillTarget = null;
        AnchoredTarget = null;
        Getter = null;
        Setter = null;
        From = To = Vector4.Zero;
        FromRotation = ToRotation = Quaternion.Identity;
        Amount = Vector3.Zero;
        HasFrom = false;
        Duration = 0f;
        DelayLeft = 0f;
        Elapsed = 0.0;
        Loops = 1;
        LoopMode = LoopMode.Restart;
        Easing = Tween.DefaultEasing;
        Relative = false;
        Vibrations = 0;
        Elasticity = 0f;
        Randomness = 0f;
        FadeOut = false;
        PathInputCount = 0;
        Orient = false;
        LookAhead = 0f;
        Completed = null;
        Stepped = null;
    }

    internal void SetPathInput(ReadOnlySpan<Vector3> points)
    {
        if (PathInput.Length < points.Length)
        {
            PathInput = new Vector3[Math.Max(points.Length, PathInput.Length * 2)];
        }

        points.CopyTo(PathInput);
        PathInputCount = points.Length;
    }

    /// <summary>Takes the start values from the target, the moment the tween starts playing (after its delay).</summary>
    internal void Begin()
    {
        Started = true;
        switch (Kind)
        {
            case TweenKind.Position:
            case TweenKind.LocalPosition:
                {
                    var p = Kind == TweenKind.Position ? Transform!.Position : Transform!.LocalPosition;
                    From = new Vector4(p, 0f);
                    if (Relative)
                    {
                        To += From;
                    }

                    break;
                }

            case TweenKind.Path:
            case TweenKind.LocalPath:
                {
                    var start = Kind == TweenKind.Path ? Transform!.Position : Transform!.LocalPosition;
                    Path ??= new CatmullRomPath();
                    Path.Clear();
                    Path.Add(start);
                    for (var i = 0; i < PathInputCount; i++)
                    {
                        var p = Relative ? start + PathInput[i] : PathInput[i];

                        // A path that lists the start point itself does not get a zero-length first segment.
                        if (i == 0 && Vector3.DistanceSquared(p, start) < 1e-10f)
                        {
                            continue;
                        }

                        Path.Add(p);
                    }

                    Path.Build();
                    break;
                }

            case TweenKind.Scale:
                From = new Vector4(Transform!.LocalScale, 0f);
                if (Relative)
                {
                    To += From;
                }

                break;
            case TweenKind.RotateTo:
                FromRotation = Transform!.Rotation;
                if (Relative)
                {
                    ToRotation = Quaternion.Normalize(FromRotation * ToRotation);
                }

                break;
            case TweenKind.LookAt:
                {
                    FromRotation = Transform!.Rotation;
                    var dir = new Vector3(To.X, To.Y, To.Z) - Transform.Position;
                    ToRotation = dir.LengthSquared() < 1e-12f ? FromRotation : MathUtil.LookRotation(dir, Vector3.UnitY);
                    break;
                }

            case TweenKind.RotateBy:
            case TweenKind.ShakeRotation:
                FromRotation = Transform!.LocalRotation;
                break;
            case TweenKind.PunchScale:
                From = new Vector4(Transform!.LocalScale, 0f);
                break;
            case TweenKind.Alpha:
                BeginNumber(AlphaTarget!.Alpha);
                break;
            case TweenKind.Fill:
                BeginNumber(FillTarget!.FillAmount);
                break;
            case TweenKind.Number:
                BeginNumber(HasFrom ? From.X : Getter!());
                break;
            case TweenKind.Color:
                From = ColorTarget!.Color.ToVector4();
                if (Relative)
                {
                    To += From;
                }

                break;
            case TweenKind.Anchored:
                {
                    var a = AnchoredTarget!.AnchoredPosition;
                    From = new Vector4(a, 0f, 0f);
                    if (Relative)
                    {
                        To += From;
                    }

                    break;
                }
        }
    }

    private void BeginNumber(float from)
    {
        From = new Vector4(from, 0f, 0f, 0f);
        if (Relative)
        {
            To.X += from;
        }
    }

    /// <summary>Writes the value at progress <paramref name="progress"/> (0 to 1 through one loop, before easing).</summary>
    internal void Apply(float progress)
    {
        var e = Easings.Evaluate(Easing, progress);
        switch (Kind)
        {
            case TweenKind.Position:
                Transform!.Position = Lerp3(e);
                break;
            case TweenKind.LocalPosition:
                Transform!.LocalPosition = Lerp3(e);
                break;
            case TweenKind.Path:
            case TweenKind.LocalPath:
                ApplyPath(e);
                break;
            case TweenKind.Scale:
                Transform!.LocalScale = Lerp3(e);
                break;
            case TweenKind.RotateTo:
            case TweenKind.LookAt:
                Transform!.Rotation = Quaternion.Slerp(FromRotation, ToRotation, e);
                break;
            case TweenKind.RotateBy:
                Transform!.LocalRotation = FromRotation * MathUtil.FromEulerDegrees(Amount * e);
                break;
            case TweenKind.Alpha:
                AlphaTarget!.Alpha = LerpX(e);
                break;
            case TweenKind.Fill:
                FillTarget!.FillAmount = LerpX(e);
                break;
            case TweenKind.Number:
                Setter!(LerpX(e));
                break;
            case TweenKind.Color:
                {
                    var c = From + ((To - From) * e);
                    ColorTarget!.Color = new Color(c.X, c.Y, c.Z, c.W);
                    break;
                }

            case TweenKind.Anchored:
                AnchoredTarget!.AnchoredPosition = new Vector2(From.X + ((To.X - From.X) * e), From.Y + ((To.Y - From.Y) * e));
                break;
            case TweenKind.PunchScale:
                Transform!.LocalScale = new Vector3(From.X, From.Y, From.Z) + (Amount * Punch(e, Vibrations, Elasticity));
                break;
            case TweenKind.ShakeRotation:
                Transform!.LocalRotation = FromRotation * MathUtil.FromEulerDegrees(ShakeOffset(e));
                break;
        }
    }

    private Vector3 Lerp3(float e) => new(From.X + ((To.X - From.X) * e), From.Y + ((To.Y - From.Y) * e), From.Z + ((To.Z - From.Z) * e));

    private float LerpX(float e) => From.X + ((To.X - From.X) * e);

    private void ApplyPath(float e)
    {
        var path = Path!;
        var pos = path.Evaluate(e);
        var local = Kind == TweenKind.LocalPath;
        if (local)
        {
            Transform!.LocalPosition = pos;
        }
        else
        {
            Transform!.Position = pos;
        }

        if (!Orient || path.PointCount < 2)
        {
            return;
        }

        // Face a point a little ahead; near the end keep the direction of the last stretch.
        var ahead = MathF.Max(LookAhead, 1e-3f);
        var a = Math.Clamp(e, 0f, 1f - ahead);
        var dir = path.Evaluate(a + ahead) - path.Evaluate(a);
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        var rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        if (local)
        {
            Transform.LocalRotation = rotation;
        }
        else
        {
            Transform.Rotation = rotation;
        }
    }

    /// <summary>
    /// Elastic punch: <paramref name="vibrations"/> full swings that die out linearly and end at 0. The swings
    /// back past the start are scaled by <paramref name="elasticity"/> (0 = only outwards, 1 = as far as out).
    /// </summary>
    internal static float Punch(float t, int vibrations, float elasticity)
    {
        if (t <= 0f || t >= 1f)
        {
            return 0f;
        }

        var s = MathF.Sin(2f * MathF.PI * vibrations * t) * (1f - t);
        return s < 0f ? s * elasticity : s;
    }

    /// <summary>
    /// Shake: the time is cut into <see cref="Vibrations"/> steps; at each inner step boundary the offset
    /// flips sign per axis with a deterministic random jitter (<see cref="Randomness"/> degrees out of 180
    /// mixes in that much chance), optionally shrinking towards the end; it eases between boundaries and
    /// ends at 0.
    /// </summary>
    private Vector3 ShakeOffset(float t)
    {
        var n = Vibrations;
        if (t <= 0f || t >= 1f)
        {
            return Vector3.Zero;
        }

        var u = t * n;
        var k = Math.Min((int)u, n - 1);
        var f = u - k;
        f = f * f * (3f - (2f * f));
        return Vector3.Lerp(ShakePoint(k), ShakePoint(k + 1), f);
    }

    private Vector3 ShakePoint(int k)
    {
        if (k <= 0 || k >= Vibrations)
        {
            return Vector3.Zero;
        }

        var amp = FadeOut ? 1f - (k / (float)Vibrations) : 1f;
        var sign = (k & 1) == 1 ? 1f : -1f;
        var r = Math.Clamp(Randomness / 180f, 0f, 1f);
        return new Vector3(
            Amount.X * amp * ((sign * (1f - r)) + (r * Noise(k, 0))),
            Amount.Y * amp * ((sign * (1f - r)) + (r * Noise(k, 1))),
            Amount.Z * amp * ((sign * (1f - r)) + (r * Noise(k, 2))));
    }

    /// <summary>Hash-based value in -1..1: deterministic per tween, and it leaves the game's random sequence alone.</summary>
    private float Noise(int k, int axis)
    {
        unchecked
        {
            var h = Seed ^ ((uint)k * 0x9E3779B1u) ^ ((uint)(axis + 1) * 0x85EBCA77u);
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return ((h & 0xFFFFFF) / (float)0xFFFFFF * 2f) - 1f;
        }
    }
}
