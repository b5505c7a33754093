namespace Holdout.Engine.Physics;

/// <summary>Layer numbers the engine itself knows about. The game may use any other layer from 0 to 31.</summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>The level's ground: bodies rest on it and landing sensors look for it.</summary>
    public const int Ground = 23;
}

/// <summary>A set of physics layers, one bit per layer.</summary>
public readonly record struct LayerMask(int Value)
{
    public static LayerMask Everything => new(-1);

    public static LayerMask Nothing => new(0);

    public static LayerMask Of(int layer) => new(Bit(layer));

    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        var value = 0;
        foreach (var layer in layers)
        {
            value |= Bit(layer);
        }

        return new LayerMask(value);
    }

    public bool Contains(int layer) => layer is >= 0 and <= 31 && (Value & (1 << layer)) != 0;

    public LayerMask With(int layer) => new(Value | Bit(layer));

    public LayerMask Without(int layer) => new(Value & ~Bit(layer));

    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Value | b.Value);

    public static LayerMask operator &(LayerMask a, LayerMask b) => new(a.Value & b.Value);

    public static LayerMask operator ~(LayerMask a) => new(~a.Value);

    public static LayerMask BitwiseOr(LayerMask a, LayerMask b) => a | b;

    public static LayerMask BitwiseAnd(LayerMask a, LayerMask b) => a & b;

    public static LayerMask OnesComplement(LayerMask a) => ~a;

    private static int Bit(int layer)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A physics layer is 0 to 31.");
        }

        return 1 << layer;
    }
}
