using System.Globalization;
using Holdout.Content.Data;
using Holdout.Content.Visuals;
using Holdout.Engine.Core;

namespace Holdout.Content.Loading;

/// <summary>
/// Reads the numbers and colours of figures.yaml. A number is arithmetic (<c>+ - * / %</c>, the comparisons
/// <c>&lt; &gt; &lt;= &gt;= == !=</c>, brackets, unary minus) over plain numbers, the body plan's fields, the figure's
/// values and <c>glow</c>, with the functions <c>sin cos sqrt floor min max atan2 jitter</c> and <c>if(test, then, else)</c>. A colour is <c>#RRGGBB</c>,
/// a named colour, a slot the figure is given, <c>shade(colour, k)</c>, <c>glow(colour)</c> or
/// <c>if(test, colour, colour)</c>.
/// </summary>
internal sealed class FigureExpressions
{
    private static readonly Dictionary<string, int> PlanFields = BuildPlanFields();

    // A scope holds only its own names and asks the one it is inside for the rest: a repeat or a side makes a
    // scope per pass, and copying every named colour into each one made reading the figures slow.
    private readonly FigureExpressions? _outer;
    private Dictionary<string, Color>? _named;
    private Dictionary<string, FigureNumber>? _values;
    private HashSet<string> _inputs;

    // Numbers already read, by their text, with the names they were bound through. A shared part list is read
    // once per use and most of its numbers mean the same in every figure; the numbers are immutable, so one
    // reading serves every scope that binds the same names the same way. Kept per load, for all scopes.
    private readonly Dictionary<string, List<Reading>> _readings;

    public FigureExpressions(IReadOnlyDictionary<string, Color> named)
    {
        _named = new Dictionary<string, Color>(named, StringComparer.Ordinal);
        _inputs = new HashSet<string>(StringComparer.Ordinal);
        _readings = new Dictionary<string, List<Reading>>(StringComparer.Ordinal);
    }

    private FigureExpressions(FigureExpressions outer)
    {
        _outer = outer;
        _inputs = outer._inputs;
        _readings = outer._readings;
    }

    /// <summary>
    /// One reading of a number: the result and each name it looked up, with the value of the figure that name
    /// gave (null when it was no value: a plan field, glow, a constant or an input).
    /// </summary>
    private sealed record Reading(FigureNumber Result, (string Name, FigureNumber? Value, bool Input)[] Names);

    /// <summary>Whether every name of <paramref name="reading"/> is bound here as it was when it was read.</summary>
    private bool Binds(Reading reading)
    {
        foreach (var (name, value, input) in reading.Names)
        {
            if (TryValue(name, out var now) ? !ReferenceEquals(now, value) : value is not null || (input && !_inputs.Contains(name)))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Names numbers the builder hands in (scenery: <c>sx</c>, <c>sy</c>, <c>sz</c>, <c>v</c>).</summary>
    public FigureExpressions WithInputs(params string[] inputs)
    {
        var inner = Inner();
        inner._inputs = new HashSet<string>(inputs, StringComparer.Ordinal);
        return inner;
    }

    /// <summary>Names a colour for this scope and the scopes inside it (a figure's own colours).</summary>
    public void DefineColor(string name, Color color) => (_named ??= new Dictionary<string, Color>(StringComparer.Ordinal))[name] = color;

    /// <summary>A scope of its own for a figure, a repeat or a side, with the names of this one.</summary>
    public FigureExpressions Inner() => new(this);

    /// <summary>Gives a name a number: a value of the figure, or <c>i</c> and <c>side</c> inside a repeat or a side.</summary>
    public void Define(string name, FigureNumber value) => (_values ??= new Dictionary<string, FigureNumber>(StringComparer.Ordinal))[name] = value;

    private bool TryNamed(string name, out Color color)
    {
        for (var scope = this; scope is not null; scope = scope._outer)
        {
            if (scope._named is not null && scope._named.TryGetValue(name, out color))
            {
                return true;
            }
        }

        color = default;
        return false;
    }

    private bool TryValue(string name, out FigureNumber value)
    {
        for (var scope = this; scope is not null; scope = scope._outer)
        {
            if (scope._values is not null && scope._values.TryGetValue(name, out value!))
            {
                return true;
            }
        }

        value = null!;
        return false;
    }

    public FigureNumber Number(ContentNode node)
    {
        var text = node.AsString();
        if (text.Length == 0)
        {
            node.Error("expected a number or a formula");
            return new FigureNumber.Constant(0f);
        }

        // Most numbers of a figure are plain ones: read them without a parser.
        if (IsPlainNumber(text) && float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var plain))
        {
            return new FigureNumber.Constant(plain);
        }

        if (_readings.TryGetValue(text, out var readings))
        {
            foreach (var reading in readings)
            {
                if (Binds(reading))
                {
                    return reading.Result;
                }
            }
        }

        var parser = new Parser(this, text);
        var result = parser.ParseNumber();
        if (parser.Problem is { } problem)
        {
            node.Error($"'{text}': {problem}");
            return new FigureNumber.Constant(0f);
        }

        // A text read under many bindings (an index of a repeat) keeps its first few.
        readings ??= _readings[text] = [];
        if (readings.Count < 8)
        {
            readings.Add(new Reading(result, parser.Names is { } names ? [.. names] : []));
        }

        return result;
    }

    /// <summary>An optional minus, digits and at most one point: what the parser would read as a number alone.</summary>
    private static bool IsPlainNumber(string text)
    {
        var digits = false;
        var point = false;
        for (var i = text[0] == '-' ? 1 : 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsAsciiDigit(c))
            {
                digits = true;
            }
            else if (c == '.' && !point)
            {
                point = true;
            }
            else
            {
                return false;
            }
        }

        return digits;
    }

    /// <summary>A list of three numbers, or one number for all three when <paramref name="uniform"/>.</summary>
    public FigureVector Vector(ContentNode node, bool uniform = false)
    {
        if (!node.IsList)
        {
            if (uniform && node.Exists)
            {
                var n = Number(node);
                return new FigureVector(n, n, n);
            }

            node.Error(uniform ? "expected [x, y, z] or one number" : "expected [x, y, z]");
            return Zero;
        }

        if (node.Count != 3)
        {
            node.Error($"expected three numbers [x, y, z], found {node.Count}");
            return Zero;
        }

        return new FigureVector(Number(node.At(0)), Number(node.At(1)), Number(node.At(2)));
    }

    public static FigureVector Zero { get; } = new(new FigureNumber.Constant(0f), new FigureNumber.Constant(0f), new FigureNumber.Constant(0f));

    /// <summary>A colour; <paramref name="slots"/> are the slot names the figure may take.</summary>
    public FigureColor Color(ContentNode node, ISet<string> slots)
    {
        var text = node.AsString();

        // A colour by its name alone, the commonest, without a parser: a slot first, as the parser takes it.
        if (text.Length > 0 && char.IsAsciiLetter(text[0]) && IsName(text))
        {
            if (slots.Contains(text))
            {
                return new FigureColor.Slot(text);
            }

            if (TryNamed(text, out var named))
            {
                return new FigureColor.Fixed(named);
            }
        }

        var parser = new Parser(this, text);
        var result = parser.ParseColor(slots);
        if (parser.Problem is { } problem)
        {
            node.Error($"'{text}' is not a colour: {problem}");
            return new FigureColor.Fixed(default);
        }

        return result;
    }

    private static bool IsName(string text)
    {
        for (var i = 1; i < text.Length; i++)
        {
            if (!char.IsAsciiLetterOrDigit(text[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static Dictionary<string, int> BuildPlanFields()
    {
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < BodyPlan.FieldNames.Length; i++)
        {
            d[BodyPlan.FieldNames[i]] = i;
        }

        return d;
    }

    private sealed class Parser(FigureExpressions names, string text)
    {
        private int _at;

        public string? Problem { get; private set; }

        /// <summary>The names a number looked up, and what each gave.</summary>
        public List<(string Name, FigureNumber? Value, bool Input)>? Names { get; private set; }

        public FigureNumber ParseNumber()
        {
            var n = Logic();
            SkipSpace();
            if (Problem is null && _at < text.Length)
            {
                Fail($"unexpected '{text[_at]}' at {_at + 1}");
            }

            return n;
        }

        public FigureColor ParseColor(ISet<string> slots)
        {
            var c = ColorTerm(slots);
            SkipSpace();
            if (Problem is null && _at < text.Length)
            {
                Fail($"unexpected '{text[_at]}' at {_at + 1}");
            }

            return c;
        }

        private FigureColor ColorTerm(ISet<string> slots)
        {
            if (!Deeper())
            {
                return new FigureColor.Fixed(default);
            }

            var result = ColorTermInner(slots);
            _depth--;
            return result;
        }

        private FigureColor ColorTermInner(ISet<string> slots)
        {
            SkipSpace();
            if (Peek() == '#')
            {
                var start = _at;
                _at++;
                while (_at < text.Length && Uri.IsHexDigit(text[_at]))
                {
                    _at++;
                }

                var hex = text[start.._at];
                if (Engine.Core.Color.TryParseHex(hex, out var parsed))
                {
                    return new FigureColor.Fixed(parsed);
                }

                Fail("a fixed colour is written #RRGGBB or #RRGGBBAA");
                return new FigureColor.Fixed(default);
            }

            var name = Name();
            if (name is null)
            {
                Fail("expected #RRGGBB, a colour name, a slot, shade(...), glow(...), alpha(...) or if(...)");
                return new FigureColor.Fixed(default);
            }

            SkipSpace();
            if (Peek() == '(')
            {
                _at++;
                FigureColor result;
                switch (name)
                {
                    case "shade":
                        var shaded = ColorTerm(slots);
                        Expect(',');
                        result = new FigureColor.Shade(shaded, Logic());
                        break;
                    case "glow":
                        var bright = ColorTerm(slots);
                        FigureNumber? k = null;
                        if (Problem is null && Peek() == ',')
                        {
                            _at++;
                            k = Logic();
                        }

                        result = new FigureColor.Glow(bright, k);
                        break;
                    case "alpha":
                        var seen = ColorTerm(slots);
                        Expect(',');
                        result = new FigureColor.Alpha(seen, Logic());
                        break;
                    case "if":
                        var test = Logic();
                        Expect(',');
                        var then = ColorTerm(slots);
                        Expect(',');
                        result = new FigureColor.Choice(test, then, ColorTerm(slots));
                        break;
                    default:
                        Fail($"unknown colour function '{name}' (known: shade, glow, alpha, if)");
                        return new FigureColor.Fixed(default);
                }

                Expect(')');
                return result;
            }

            if (slots.Contains(name))
            {
                return new FigureColor.Slot(name);
            }

            if (names.TryNamed(name, out var named))
            {
                return new FigureColor.Fixed(named);
            }

            Fail($"unknown colour '{name}' (slots here: {(slots.Count == 0 ? "none" : string.Join(", ", slots))}; or a name from colors)");
            return new FigureColor.Fixed(default);
        }

        /// <summary>Tests joined by <c>&amp;&amp;</c> and <c>||</c>, worked out left to right: 1 or 0.</summary>
        private FigureNumber Logic()
        {
            var left = Comparison();
            while (true)
            {
                SkipSpace();
                if (_at + 1 >= text.Length || text[_at] != text[_at + 1] || text[_at] is not ('&' or '|'))
                {
                    return left;
                }

                var op = text[_at];
                _at += 2;
                left = new FigureNumber.Binary(op, left, Comparison());
            }
        }

        private FigureNumber Comparison()
        {
            var left = Sum();
            SkipSpace();
            var c = Peek();
            if (c is '<' or '>' or '=' or '!')
            {
                // One character (< >) or two (<= >= == !=); a lone = or ! is a slip for == or !=.
                var two = _at + 1 < text.Length && text[_at + 1] == '=';
                if (!two && c is '=' or '!')
                {
                    Fail($"expected '{c}=' at {_at + 1}");
                    return left;
                }

                _at += two ? 2 : 1;
                var op = (c, two) switch
                {
                    ('<', true) => 'l',
                    ('>', true) => 'g',
                    ('=', _) => '=',
                    ('!', _) => '!',
                    _ => c,
                };
                return new FigureNumber.Binary(op, left, Sum());
            }

            return left;
        }

        private FigureNumber Sum()
        {
            var left = Product();
            while (true)
            {
                SkipSpace();
                if (Peek() is not ('+' or '-'))
                {
                    return left;
                }

                var op = text[_at++];
                left = new FigureNumber.Binary(op, left, Product());
            }
        }

        private FigureNumber Product()
        {
            var left = Unary();
            while (true)
            {
                SkipSpace();
                if (Peek() is not ('*' or '/' or '%'))
                {
                    return left;
                }

                var op = text[_at++];
                left = new FigureNumber.Binary(op, left, Unary());
            }
        }

        private FigureNumber Unary()
        {
            if (!Deeper())
            {
                return new FigureNumber.Constant(0f);
            }

            SkipSpace();
            FigureNumber result;
            if (Peek() == '-')
            {
                _at++;
                result = new FigureNumber.Negate(Unary());
            }
            else
            {
                result = Primary();
            }

            _depth--;
            return result;
        }

        // The parser recurses once per bracket, call or sign; a formula nested past any use must not exhaust the stack.
        private const int MaxDepth = 100;

        private int _depth;

        private bool Deeper()
        {
            if (_depth >= MaxDepth)
            {
                Fail($"nested more than {MaxDepth} deep");
                return false;
            }

            _depth++;
            return true;
        }

        private FigureNumber Primary()
        {
            SkipSpace();
            var c = Peek();
            if (c == '(')
            {
                _at++;
                var inner = Logic();
                Expect(')');
                return inner;
            }

            if (char.IsAsciiDigit(c) || c == '.')
            {
                var start = _at;
                while (_at < text.Length && (char.IsAsciiDigit(text[_at]) || text[_at] == '.' || text[_at] == 'e' || ((text[_at] == '-' || text[_at] == '+') && text[_at - 1] == 'e')))
                {
                    _at++;
                }

                if (float.TryParse(text.AsSpan(start, _at - start), NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
                {
                    return new FigureNumber.Constant(value);
                }

                Fail($"'{text[start.._at]}' is not a number");
                return new FigureNumber.Constant(0f);
            }

            var name = Name();
            if (name is null)
            {
                Fail(_at < text.Length ? $"unexpected '{text[_at]}' at {_at + 1}" : "the formula ends too early");
                return new FigureNumber.Constant(0f);
            }

            SkipSpace();
            if (Peek() == '(')
            {
                _at++;
                var args = new List<FigureNumber> { Logic() };
                while (Problem is null && Peek() == ',')
                {
                    _at++;
                    args.Add(Logic());
                }

                Expect(')');
                var wanted = name switch
                {
                    "sin" or "cos" or "sqrt" or "floor" => 1,
                    "min" or "max" or "atan2" or "jitter" => 2,
                    "if" => 3,
                    _ => -1,
                };
                if (wanted < 0)
                {
                    Fail($"unknown function '{name}' (known: sin, cos, sqrt, floor, min, max, atan2, jitter, if)");
                }
                else if (args.Count != wanted)
                {
                    Fail($"{name} takes {wanted} argument{(wanted == 1 ? string.Empty : "s")}, not {args.Count}");
                }

                return Problem is null ? new FigureNumber.Call(name, [.. args]) : new FigureNumber.Constant(0f);
            }

            if (names.TryValue(name, out var value2))
            {
                (Names ??= []).Add((name, value2, false));
                return value2;
            }

            (Names ??= []).Add((name, null, !PlanFields.ContainsKey(name) && name is not ("glow" or "deg2rad" or "rad2deg")));

            if (PlanFields.TryGetValue(name, out var field))
            {
                return new FigureNumber.PlanField(field);
            }

            if (name == "glow")
            {
                return new FigureNumber.GlowFlag();
            }

            if (name == "deg2rad")
            {
                return new FigureNumber.Constant(MathUtil.Deg2Rad);
            }

            if (name == "rad2deg")
            {
                return new FigureNumber.Constant(MathUtil.Rad2Deg);
            }

            if (names._inputs.Contains(name))
            {
                return new FigureNumber.Input(name);
            }

            Fail($"unknown name '{name}' (a body plan field, glow, a value of the figure, or i and side where they apply)");
            return new FigureNumber.Constant(0f);
        }

        private string? Name()
        {
            SkipSpace();
            var start = _at;
            while (_at < text.Length && (char.IsAsciiLetter(text[_at]) || (_at > start && char.IsAsciiDigit(text[_at]))))
            {
                _at++;
            }

            return _at > start ? text[start.._at] : null;
        }

        private void Expect(char c)
        {
            SkipSpace();
            if (Peek() == c)
            {
                _at++;
                return;
            }

            Fail(_at < text.Length ? $"expected '{c}' at {_at + 1}, found '{text[_at]}'" : $"expected '{c}' before the end");
        }

        private char Peek()
        {
            SkipSpace();
            return _at < text.Length ? text[_at] : '\0';
        }

        private void SkipSpace()
        {
            while (_at < text.Length && text[_at] == ' ')
            {
                _at++;
            }
        }

        private void Fail(string message)
        {
            Problem ??= message;
            _at = text.Length;
        }
    }
}
