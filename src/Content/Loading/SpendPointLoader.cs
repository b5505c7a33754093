using System.Numerics;

namespace Holdout.Content.Loading;

public enum SpendPointKind
{
    /// <summary>Opens the upgrade cards; sells again and again.</summary>
    PowerUp,

    /// <summary>Recruits one unit of its kind; sells again and again.</summary>
    Unit,

    /// <summary>Sells once and runs its actions.</summary>
    Once,
}

public enum SpendActionKind
{
    /// <summary>Shows a hidden object of the level.</summary>
    Activate,

    /// <summary>Stands a construction up (by its object index) at full health.</summary>
    Build,
}

/// <summary>What a hidden object of a one-time spend point looks like.</summary>
public enum HiddenLook
{
    Watchtower,
    Crate,
}

public sealed record SpendActionLayout(SpendActionKind Kind, string Target, int ObjIndex);

/// <summary>One spend point; <paramref name="Label"/> is the word shown over it, empty for the default of its kind.</summary>
public sealed record SpendPointLayout(string Name, SpendPointKind Kind, AIType Unit, Vector3 Position, float Size, int Price, int PriceStep, IReadOnlyList<SpendActionLayout> Actions, string Label = "")
{
    /// <summary>The word over the point: the authored label, else what its kind sells.</summary>
    public string ShownLabel => Label.Length > 0 ? Label : Kind switch
    {
        SpendPointKind.PowerUp => "Upgrade",
        SpendPointKind.Once => "Build",
        _ => Unit switch
        {
            AIType.Constructor => "Builder",
            AIType.Doctor => "Doctor",
            AIType.Bomber => "Bomber",
            _ => "Soldier",
        },
    };
}

public sealed record HiddenObjectLayout(string Name, HiddenLook Look, Vector3 Position, float Yaw);

/// <summary>The spend points of a level and the objects its one-time points bring out.</summary>
public sealed record SpendPointsLayout(IReadOnlyList<SpendPointLayout> Points, IReadOnlyList<HiddenObjectLayout> Hidden)
{
    public static readonly SpendPointsLayout None = new([], []);
}

/// <summary>Reads the <c>spendPoints</c> section of a level file.</summary>
public static class SpendPointLoader
{
    public const string Section = "spendPoints";

    /// <summary>Reads the section; an absent one is a level without spend points.</summary>
    /// <summary>Reads the section; <paramref name="constructions"/>, when given, are the object indices a <c>build:</c> action may name.</summary>
    public static SpendPointsLayout Read(ContentNode node, IReadOnlySet<int>? constructions = null)
    {
        if (!node.Exists || !node.ExpectMap())
        {
            return SpendPointsLayout.None;
        }

        node.AllowOnly("points", "hidden");
        var hidden = new List<HiddenObjectLayout>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in node["hidden"].Items())
        {
            if (ReadHidden(item) is { } h)
            {
                if (!names.Add(h.Name))
                {
                    item["name"].Error($"a second hidden object named '{h.Name}'");
                }

                hidden.Add(h);
            }
        }

        var points = new List<SpendPointLayout>();
        foreach (var item in node.Required("points").Items())
        {
            if (ReadPoint(item, names, constructions) is { } p)
            {
                points.Add(p);
            }
        }

        return new SpendPointsLayout(points, hidden);
    }

    private static HiddenObjectLayout? ReadHidden(ContentNode node)
    {
        if (!node.ExpectMap())
        {
            return null;
        }

        node.AllowOnly("name", "look", "position", "yaw");
        return new HiddenObjectLayout(node.String("name"), node.Required("look").AsChoice("hidden object look", HiddenLook.Crate), node.Vector("position", allow2D: true), node.Float("yaw", 0f, -360f, 360f));
    }

    private static SpendPointLayout? ReadPoint(ContentNode node, HashSet<string> hidden, IReadOnlySet<int>? constructions)
    {
        if (!node.ExpectMap())
        {
            return null;
        }

        node.AllowOnly("name", "kind", "label", "unit", "position", "size", "price", "priceStep", "actions");
        var kind = node.Required("kind").AsChoice("spend point kind", SpendPointKind.PowerUp);
        var name = node.String("name", kind.ToString());
        var label = node.String("label", "").Trim();
        if (label.Length > 24)
        {
            node["label"].Error($"a label of {label.Length} letters does not fit over a spend point (at most 24)");
        }
        var unit = AIType.Null;
        if (kind == SpendPointKind.Unit)
        {
            unit = node.Required("unit").AsEnum("unit kind", AIType.Soldier);
            if (unit == AIType.Null)
            {
                node["unit"].Error("a unit spend point needs a unit kind (Soldier, Constructor, Bomber or Doctor)");
            }
        }
        else if (node.Has("unit"))
        {
            node["unit"].Error("only unit spend points recruit a unit");
        }

        var position = node.Vector("position", allow2D: true);
        var size = node.Float("size", 2.4f, 1f, 8f);
        var price = node.Int("price", 1, 100_000);
        var step = 0;
        if (kind == SpendPointKind.Once)
        {
            if (node.Has("priceStep"))
            {
                node["priceStep"].Error("a one-time spend point has one price and no priceStep");
            }
        }
        else
        {
            step = node.Int("priceStep", 0, 0, 100_000);
        }

        var actions = new List<SpendActionLayout>();
        if (kind == SpendPointKind.Once)
        {
            var list = node.Required("actions");
            foreach (var item in list.Items())
            {
                if (ReadAction(item, hidden, constructions) is { } a)
                {
                    actions.Add(a);
                }
            }

            if (list.IsList && actions.Count == 0)
            {
                list.Error("a one-time spend point needs at least one action");
            }
        }
        else if (node.Has("actions"))
        {
            node["actions"].Error("only one-time spend points run actions");
        }

        return new SpendPointLayout(name, kind, unit, position, size, price, step, actions, label);
    }

    private static SpendActionLayout? ReadAction(ContentNode node, HashSet<string> hidden, IReadOnlySet<int>? constructions)
    {
        if (!node.ExpectMap())
        {
            return null;
        }

        node.AllowOnly("activate", "build");
        if (node.Has("activate") == node.Has("build"))
        {
            node.Error("an action is either 'activate: <hidden object name>' or 'build: <object index>'");
            return null;
        }

        if (node.Has("build"))
        {
            var index = node.Int("build", 0, 10_000);
            if (constructions is not null && !constructions.Contains(index))
            {
                node["build"].Error($"no construction of this level has the object index {index}");
            }

            return new SpendActionLayout(SpendActionKind.Build, "", index);
        }

        var target = node.String("activate");
        if (!hidden.Contains(target))
        {
            node["activate"].Error($"no hidden object named '{target}' in {Section}.hidden");
        }

        return new SpendActionLayout(SpendActionKind.Activate, target, 0);
    }
}
