namespace Template.Scripts.Utils;

/// <summary>One-line operations on numbers and flags.</summary>
public static class NumberExtensions
{
    /// <summary>
    /// <paramref name="a"/> + <paramref name="b"/>, held at the ends of the int range instead of wrapping: a counter
    /// or a purse that reaches the top stays there, never turning negative or to nothing.
    /// </summary>
    public static int SaturatingAdd(this int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary><paramref name="a"/> − <paramref name="b"/>, held at the ends of the int range instead of wrapping.</summary>
    public static int SaturatingSubtract(this int a, int b) => (int)Math.Clamp((long)a - b, int.MinValue, int.MaxValue);

    /// <summary>Nearest integer; exact halves go to the even neighbour (2.5 gives 2, 3.5 gives 4).</summary>
    public static int RoundToInt(this float f) => (int)MathF.Round(f, MidpointRounding.ToEven);

    /// <summary>a mod 360 (sign kept), then minus 360 when above 180.</summary>
    public static float WrapAngle(this float a)
    {
        a %= 360f;
        return a > 180f ? a - 360f : a;
    }

    public static float UnwrapAngle(this float a) => a >= 0f ? a : 360f - (-a % 360f);

    /// <summary>a mod 360, then into [-180, 180].</summary>
    public static float Wrap180(this float a)
    {
        a %= 360f;
        if (a < -180f)
        {
            a += 360f;
        }
        else if (a > 180f)
        {
            a -= 360f;
        }

        return a;
    }

    /// <summary>a mod 1, in [0, 1).</summary>
    public static float Wrap1(this float a)
    {
        a %= 1f;
        return a < 0f ? a + 1f : a;
    }

    public static float GetFraction(this float a) => a - MathF.Floor(a);

    public static float Clamp(this float a, float min, float max) => Math.Clamp(a, min, max);

    public static int Clamp(this int a, int min, int max) => Math.Clamp(a, min, max);

    public static float Clamp01(this float a) => Math.Clamp(a, 0f, 1f);

    public static float Abs(this float a) => MathF.Abs(a);

    public static int Abs(this int a) => Math.Abs(a);

    /// <summary>|a| below the smallest positive float.</summary>
    public static bool IsEqualToZero(this float a) => MathF.Abs(a) < float.Epsilon;

    /// <summary>|a| above the smallest positive float.</summary>
    public static bool NotEqualToZero(this float a) => MathF.Abs(a) > float.Epsilon;

    public static bool Invert(this bool b) => !b;

    public static int ToInt(this bool b) => b ? 1 : 0;
}
