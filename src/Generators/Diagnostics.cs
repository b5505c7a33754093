/*
 * Holds the errors for wrongly used injection marks, one descriptor per broken rule. They share
 * one category and have error severity, so a broken rule fails the build; the numbered places in a
 * message are filled, in order, by the code that reports it.
 */
using Microsoft.CodeAnalysis;

namespace Holdout.Generators;

internal static class Diagnostics
{
    private const string Category = "Injection";

    /// <summary>
    /// The message takes two names because the type that is not partial can differ from the marked
    /// class: to extend a nested class from generated code, C# needs the types around it to be
    /// partial too.
    /// </summary>
    public static readonly DiagnosticDescriptor NotPartial = new(
        "HOLD001",
        "Marked class must be partial",
        "'{0}' has injection marks but '{1}' is not partial; declare it partial so its wiring can be generated",
        Category,
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor NotInjected = new(
        "HOLD002",
        "Marks need an injected component",
        "'{0}' has injection marks but does not derive from InjectedComponent, so nothing would honour them",
        Category,
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor BadHandler = new(
        "HOLD003",
        "Invalid signal handler",
        "Sub-marked method '{0}' of '{1}' must be an instance method returning void with exactly one by-value parameter of a signal struct (ISignal)",
        Category,
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    /// <summary>
    /// A readonly instance field can be assigned only during construction and a const never, so
    /// neither could receive a value afterwards.
    /// </summary>
    public static readonly DiagnosticDescriptor BadField = new(
        "HOLD004",
        "Invalid marked field",
        "Marked field '{0}' of '{1}' must be an assignable instance field (not static, readonly or const)",
        Category,
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor BadKind = new(
        "HOLD005",
        "Invalid kind for a lookup mark",
        "Field '{0}' of '{1}' is marked {2}, which looks up components: its kind must be a class or interface (or a one-dimensional array of one)",
        Category,
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);
}
