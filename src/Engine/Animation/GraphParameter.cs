/*
 * Describes one declared parameter and never changes after construction, so a shared graph holds
 * only defaults here. Kind tells which default applies; the others stay zero or false, and a
 * trigger uses none.
 */
namespace Holdout.Engine.Animation;

/// <summary>A named value that transitions test and the game writes.</summary>
public sealed class GraphParameter
{
    internal GraphParameter(string name, ParameterKind kind, float defaultFloat, int defaultInt, bool defaultBool)
    {
        Name = name;
        Id = AnimatorGraph.IdOf(name);
        Kind = kind;
        DefaultFloat = defaultFloat;
        DefaultInt = defaultInt;
        DefaultBool = defaultBool;
    }

    public string Name { get; }

    public int Id { get; }

    public ParameterKind Kind { get; }

    public float DefaultFloat { get; }

    public int DefaultInt { get; }

    public bool DefaultBool { get; }
}
