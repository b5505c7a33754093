using System.Numerics;
using Holdout.Content.Visuals;
using Holdout.Engine.Core;

namespace Holdout.Content.Data;

/// <summary>What a figure's numbers and colours are worked out from when it is built.</summary>
public sealed class FigureScope
{
    private Dictionary<string, Color>? _colors;
    private Dictionary<string, float>? _numbers;

    public FigureScope(BodyPlan plan, bool glow = false)
    {
        Plan = plan;
        Glow = glow ? 1f : 0f;
    }

    public BodyPlan Plan { get; }

    /// <summary>1 for a figure with glowing eyes, else 0 (the variable <c>glow</c>).</summary>
    public float Glow { get; }

    public FigureScope With(string slot, Color color)
    {
        (_colors ??= new Dictionary<string, Color>(StringComparer.Ordinal))[slot] = color;
        return this;
    }

    /// <summary>Sets a number the scenery's parts read (<c>sx</c>, <c>sy</c>, <c>sz</c> for the size, <c>v</c> for variety).</summary>
    public FigureScope With(string name, float value)
    {
        (_numbers ??= new Dictionary<string, float>(StringComparer.Ordinal))[name] = value;
        return this;
    }

    public float Number(string name) => _numbers is not null && _numbers.TryGetValue(name, out var v) ? v : 0f;

    public bool TryGetColor(string slot, out Color color)
    {
        color = default;
        return _colors is not null && _colors.TryGetValue(slot, out color);
    }
}

/// <summary>
/// A number of a figure as authored: arithmetic over the body plan's fields (<c>torsoDepth * 0.5 + 0.006</c>),
/// evaluated in single precision in the written order, so a figure comes out exactly as the same arithmetic in code.
/// </summary>
public abstract class FigureNumber
{
    public abstract float Evaluate(FigureScope scope);

    /// <summary>True when the number does not depend on the plan (a plain number).</summary>
    public virtual bool IsConstant => false;

    public sealed class Constant(float value) : FigureNumber
    {
        public float Value { get; } = value;

        public override bool IsConstant => true;

        public override float Evaluate(FigureScope scope) => Value;
    }

    /// <summary>A field of the body plan by its index in <see cref="BodyPlan.FieldNames"/>.</summary>
    public sealed class PlanField(int index) : FigureNumber
    {
        public override float Evaluate(FigureScope scope) => scope.Plan.Field(index);
    }

    /// <summary>A number handed in when the figure is built (a blocker's size).</summary>
    public sealed class Input(string name) : FigureNumber
    {
        public override float Evaluate(FigureScope scope) => scope.Number(name);
    }

    public sealed class GlowFlag : FigureNumber
    {
        public override float Evaluate(FigureScope scope) => scope.Glow;
    }

    public sealed class Negate(FigureNumber inner) : FigureNumber
    {
        public override bool IsConstant => inner.IsConstant;

        public override float Evaluate(FigureScope scope) => -inner.Evaluate(scope);
    }

    public sealed class Binary(char op, FigureNumber left, FigureNumber right) : FigureNumber
    {
        public override bool IsConstant => left.IsConstant && right.IsConstant;

        public override float Evaluate(FigureScope scope)
        {
            var a = left.Evaluate(scope);
            var b = right.Evaluate(scope);
            return op switch
            {
                '+' => a + b,
                '-' => a - b,
                '*' => a * b,
                '/' => a / b,
                '%' => a % b,
                '>' => a > b ? 1f : 0f,
                '<' => a < b ? 1f : 0f,
                'l' => a <= b ? 1f : 0f,
                'g' => a >= b ? 1f : 0f,
                '=' => a == b ? 1f : 0f,
                '!' => a != b ? 1f : 0f,
                '&' => a != 0f && b != 0f ? 1f : 0f,
                '|' => a != 0f || b != 0f ? 1f : 0f,
                _ => throw new InvalidOperationException($"unknown operator {op}"),
            };
        }
    }

    /// <summary>A function of the expression language: sin, cos, sqrt, floor, min, max, atan2, jitter and if(test, then, else).</summary>
    public sealed class Call(string name, FigureNumber[] args) : FigureNumber
    {
        /// <summary>
        /// 0 to 1, the same for the same two whole numbers and unlike for their neighbours: the small irregularities
        /// of a thing built many times (a panel's planks by its number), so each differs but a level looks the same each run.
        /// </summary>
        public static float Jitter(float seed, float i)
        {
            var h = (uint)(((int)seed * 73856093) ^ ((int)i * 19349663)) * 2654435761u;
            return (h >> 8) / (float)(1 << 24);
        }

        public override bool IsConstant => Array.TrueForAll(args, a => a.IsConstant);

        public override float Evaluate(FigureScope scope) => name switch
        {
            "sin" => MathF.Sin(args[0].Evaluate(scope)),
            "cos" => MathF.Cos(args[0].Evaluate(scope)),
            "sqrt" => MathF.Sqrt(args[0].Evaluate(scope)),
            "floor" => MathF.Floor(args[0].Evaluate(scope)),
            "min" => MathF.Min(args[0].Evaluate(scope), args[1].Evaluate(scope)),
            "max" => MathF.Max(args[0].Evaluate(scope), args[1].Evaluate(scope)),
            "atan2" => MathF.Atan2(args[0].Evaluate(scope), args[1].Evaluate(scope)),
            "jitter" => Jitter(args[0].Evaluate(scope), args[1].Evaluate(scope)),
            _ => args[0].Evaluate(scope) != 0f ? args[1].Evaluate(scope) : args[2].Evaluate(scope),
        };
    }
}

/// <summary>Three figure numbers: a size, an offset or a turn in degrees.</summary>
public sealed record FigureVector(FigureNumber X, FigureNumber Y, FigureNumber Z)
{
    public Vector3 Evaluate(FigureScope scope) => new(X.Evaluate(scope), Y.Evaluate(scope), Z.Evaluate(scope));
}

/// <summary>A colour as authored: a fixed colour, a slot the figure is given (skin, clothes), or one made lighter, darker or glowing.</summary>
public abstract class FigureColor
{
    public abstract Color Evaluate(FigureScope scope);

    /// <summary>The same colour with slot names replaced as a shared part list is used (<c>thigh</c> becomes <c>pants</c>).</summary>
    public abstract FigureColor Rename(IReadOnlyDictionary<string, FigureColor> slots);

    public sealed class Fixed(Color color) : FigureColor
    {
        public Color Color { get; } = color;

        public override Color Evaluate(FigureScope scope) => Color;

        public override FigureColor Rename(IReadOnlyDictionary<string, FigureColor> slots) => this;
    }

    /// <summary>A colour the builder hands in; a figure built without it shows magenta, which no figure uses.</summary>
    public sealed class Slot(string name) : FigureColor
    {
        public string Name { get; } = name;

        public override Color Evaluate(FigureScope scope) => scope.TryGetColor(Name, out var c) ? c : new Color(1f, 0f, 1f);

        public override FigureColor Rename(IReadOnlyDictionary<string, FigureColor> slots) => slots.TryGetValue(Name, out var to) ? to : this;
    }

    public sealed class Shade(FigureColor inner, FigureNumber factor) : FigureColor
    {
        public override Color Evaluate(FigureScope scope) => Palette.Shade(inner.Evaluate(scope), factor.Evaluate(scope));

        public override FigureColor Rename(IReadOnlyDictionary<string, FigureColor> slots) => new Shade(inner.Rename(slots), factor);
    }

    /// <summary>An over-bright colour, by 2.2 unless a factor is given.</summary>
    public sealed class Glow(FigureColor inner, FigureNumber? factor = null) : FigureColor
    {
        public override Color Evaluate(FigureScope scope) =>
            factor is null ? Palette.Glow(inner.Evaluate(scope)) : Palette.Glow(inner.Evaluate(scope), factor.Evaluate(scope));

        public override FigureColor Rename(IReadOnlyDictionary<string, FigureColor> slots) => new Glow(inner.Rename(slots), factor);
    }

    /// <summary>A colour seen through by a share: <c>alpha(acid, 0.35)</c> keeps the colour and sets its opacity.</summary>
    public sealed class Alpha(FigureColor inner, FigureNumber alpha) : FigureColor
    {
        public override Color Evaluate(FigureScope scope) => inner.Evaluate(scope) with { A = alpha.Evaluate(scope) };

        public override FigureColor Rename(IReadOnlyDictionary<string, FigureColor> slots) => new Alpha(inner.Rename(slots), alpha);
    }

    /// <summary>One colour or another by a test: <c>if(glow, glow(eyes), eyes)</c>.</summary>
    public sealed class Choice(FigureNumber test, FigureColor then, FigureColor otherwise) : FigureColor
    {
        public override Color Evaluate(FigureScope scope) => test.Evaluate(scope) != 0f ? then.Evaluate(scope) : otherwise.Evaluate(scope);

        public override FigureColor Rename(IReadOnlyDictionary<string, FigureColor> slots) => new Choice(test, then.Rename(slots), otherwise.Rename(slots));
    }
}
