using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Text;

namespace Holdout.Generators;

/// <summary>
/// Turns the field marks (In, Get, GetChild, Find) and the handler mark (Sub) of every injected component
/// into overrides of its wiring hooks, so the injector never inspects types at run time. Each marked class
/// must be partial; the generated overrides chain to the base class, which covers inherited marks.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class InjectionGenerator : IIncrementalGenerator
{
    private const string DiNamespace = "Template.Scripts.DI";
    private const string RootName = DiNamespace + ".InjectedComponent";
    private const string SignalInterface = "Template.Scripts.Signal.ISignal";

    // Priority order: a field carrying several marks is handled by the first one.
    private static readonly string[] FieldMarks = ["In", "Get", "GetChild", "Find"];

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var classes = context.SyntaxProvider.CreateSyntaxProvider(
                static (node, _) => node is ClassDeclarationSyntax c && HasAttributedMembers(c),
                static (ctx, ct) => Analyze(ctx, ct))
            .Where(static m => m is not null)
            .Select(static (m, _) => m!);

        context.RegisterSourceOutput(classes, static (spc, model) => Emit(spc, model));
    }

    private static bool HasAttributedMembers(ClassDeclarationSyntax c)
    {
        foreach (var m in c.Members)
        {
            if (m is (FieldDeclarationSyntax or MethodDeclarationSyntax) && m.AttributeLists.Count > 0)
            {
                return true;
            }
        }

        return false;
    }

    private static ClassModel? Analyze(GeneratorSyntaxContext ctx, CancellationToken ct)
    {
        var decl = (ClassDeclarationSyntax)ctx.Node;
        if (ctx.SemanticModel.GetDeclaredSymbol(decl, ct) is not INamedTypeSymbol type)
        {
            return null;
        }

        // A partial class is seen once per declaration that holds marks; keep only the first of those so it is
        // emitted once (a declaration without marks, in another file, never reaches this point).
        SyntaxReference? first = null;
        foreach (var r in type.DeclaringSyntaxReferences)
        {
            if (r.GetSyntax(ct) is ClassDeclarationSyntax c && HasAttributedMembers(c))
            {
                first = r;
                break;
            }
        }

        if (first is null || first.SyntaxTree != decl.SyntaxTree || first.Span != decl.Span)
        {
            return null;
        }

        var fields = new List<FieldModel>();
        var handlers = new List<HandlerModel>();
        var diagnostics = new List<Diagnostic>();
        var anyMark = false;

        foreach (var member in type.GetMembers())
        {
            ct.ThrowIfCancellationRequested();
            if (member is IFieldSymbol field && !field.IsImplicitlyDeclared)
            {
                var mark = FirstFieldMark(field);
                if (mark is null)
                {
                    continue;
                }

                anyMark = true;
                var location = field.Locations.FirstOrDefault();
                if (field.IsStatic || field.IsReadOnly || field.IsConst)
                {
                    diagnostics.Add(Diagnostic.Create(Diagnostics.BadField, location, field.Name, type.Name));
                    continue;
                }

                fields.Add(DescribeField(field, mark, diagnostics, type));
            }
            else if (member is IMethodSymbol method && method.MethodKind == MethodKind.Ordinary && HasMark(method, "Sub"))
            {
                anyMark = true;
                var handler = DescribeHandler(method, ctx.SemanticModel.Compilation, diagnostics, type);
                if (handler is not null)
                {
                    handlers.Add(handler);
                }
            }
        }

        if (!anyMark)
        {
            return null;
        }

        var root = ctx.SemanticModel.Compilation.GetTypeByMetadataName(RootName);
        if (root is not null && SymbolEqualityComparer.Default.Equals(type, root))
        {
            return null; // the root fills its own two fields by hand; the generated overrides chain down to it
        }

        var classLocation = decl.Identifier.GetLocation();
        if (root is null || !DerivesFrom(type, root))
        {
            diagnostics.Add(Diagnostic.Create(Diagnostics.NotInjected, classLocation, type.Name));
            return new ClassModel(type.Name, null, null, [], [], diagnostics.ToImmutableArray());
        }

        for (var t = type; t is not null; t = t.ContainingType)
        {
            if (!IsPartial(t, ct))
            {
                diagnostics.Add(Diagnostic.Create(Diagnostics.NotPartial, classLocation, type.Name, t.Name));
                return new ClassModel(type.Name, null, null, [], [], diagnostics.ToImmutableArray());
            }
        }

        var hint = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat)
            .Replace("global::", string.Empty)
            .Replace('<', '{')
            .Replace('>', '}');
        return new ClassModel(
            type.Name,
            hint + ".Marks.g.cs",
            BuildShell(type),
            fields.ToImmutableArray(),
            handlers.ToImmutableArray(),
            diagnostics.ToImmutableArray());
    }

    private static string? FirstFieldMark(IFieldSymbol field)
    {
        foreach (var mark in FieldMarks)
        {
            if (HasMark(field, mark))
            {
                return mark;
            }
        }

        return null;
    }

    private static bool HasMark(ISymbol symbol, string mark)
    {
        foreach (var a in symbol.GetAttributes())
        {
            var cls = a.AttributeClass;
            if (cls is not null && cls.Name == mark && cls.ContainingNamespace?.ToDisplayString() == DiNamespace)
            {
                return true;
            }
        }

        return false;
    }

    private static FieldModel DescribeField(IFieldSymbol field, string mark, List<Diagnostic> diagnostics, INamedTypeSymbol owner)
    {
        var fieldType = field.Type.WithNullableAnnotation(NullableAnnotation.NotAnnotated);
        var fieldTypeName = fieldType.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        if (mark == "In")
        {
            return new FieldModel(field.Name, mark, FieldShape.Single, fieldTypeName);
        }

        if (fieldType is IArrayTypeSymbol array)
        {
            var element = array.ElementType.WithNullableAnnotation(NullableAnnotation.NotAnnotated);
            if (!element.IsReferenceType || array.Rank != 1)
            {
                diagnostics.Add(Diagnostic.Create(Diagnostics.BadKind, field.Locations.FirstOrDefault(), field.Name, owner.Name, mark));
            }

            return new FieldModel(field.Name, mark, FieldShape.Array, element.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat));
        }

        if (fieldType is INamedTypeSymbol { IsGenericType: true })
        {
            return new FieldModel(field.Name, mark, FieldShape.Generic, fieldTypeName);
        }

        if (!fieldType.IsReferenceType)
        {
            diagnostics.Add(Diagnostic.Create(Diagnostics.BadKind, field.Locations.FirstOrDefault(), field.Name, owner.Name, mark));
        }

        return new FieldModel(field.Name, mark, FieldShape.Single, fieldTypeName);
    }

    private static HandlerModel? DescribeHandler(IMethodSymbol method, Compilation compilation, List<Diagnostic> diagnostics, INamedTypeSymbol owner)
    {
        var location = method.Locations.FirstOrDefault();
        var signal = compilation.GetTypeByMetadataName(SignalInterface);
        if (method.IsStatic || method.IsGenericMethod || !method.ReturnsVoid || method.Parameters.Length != 1
            || method.Parameters[0].RefKind != RefKind.None)
        {
            diagnostics.Add(Diagnostic.Create(Diagnostics.BadHandler, location, method.Name, owner.Name));
            return null;
        }

        var parameter = method.Parameters[0].Type;
        if (!parameter.IsValueType || signal is null || !parameter.AllInterfaces.Contains(signal, SymbolEqualityComparer.Default))
        {
            diagnostics.Add(Diagnostic.Create(Diagnostics.BadHandler, location, method.Name, owner.Name));
            return null;
        }

        // An override of a marked method is already subscribed by its base, through virtual dispatch.
        for (var o = method.OverriddenMethod; o is not null; o = o.OverriddenMethod)
        {
            if (HasMark(o, "Sub"))
            {
                return null;
            }
        }

        return new HandlerModel(
            method.Name,
            parameter.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat),
            method.DeclaredAccessibility == Accessibility.Private);
    }

    private static bool DerivesFrom(INamedTypeSymbol type, INamedTypeSymbol root)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (SymbolEqualityComparer.Default.Equals(t.OriginalDefinition, root))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsPartial(INamedTypeSymbol type, CancellationToken ct)
    {
        foreach (var r in type.DeclaringSyntaxReferences)
        {
            if (r.GetSyntax(ct) is TypeDeclarationSyntax t && t.Modifiers.Any(SyntaxKind.PartialKeyword))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Namespace and enclosing partial declarations, with a {0} where the class body goes.</summary>
    private static string BuildShell(INamedTypeSymbol type)
    {
        var chain = new List<INamedTypeSymbol>();
        for (var t = type; t is not null; t = t.ContainingType)
        {
            chain.Insert(0, t);
        }

        var sb = new StringBuilder();
        var ns = type.ContainingNamespace;
        if (ns is { IsGlobalNamespace: false })
        {
            sb.Append("namespace ").Append(ns.ToDisplayString()).Append(";\n\n");
        }

        foreach (var t in chain)
        {
            sb.Append(t.IsStatic ? "static " : string.Empty).Append("partial ").Append(Keyword(t)).Append(' ').Append(t.Name);
            if (t.TypeParameters.Length > 0)
            {
                sb.Append('<').Append(string.Join(", ", t.TypeParameters.Select(p => p.Name))).Append('>');
            }

            sb.Append("\n{\n");
        }

        sb.Append("{0}");
        foreach (var _ in chain)
        {
            sb.Append("}\n");
        }

        return sb.ToString();
    }

    private static string Keyword(INamedTypeSymbol t) => (t.TypeKind, t.IsRecord) switch
    {
        (TypeKind.Struct, true) => "record struct",
        (TypeKind.Struct, false) => "struct",
        (TypeKind.Interface, _) => "interface",
        (_, true) => "record",
        _ => "class",
    };

    private static void Emit(SourceProductionContext spc, ClassModel model)
    {
        foreach (var d in model.Diagnostics)
        {
            spc.ReportDiagnostic(d);
        }

        if (model.HintName is null || model.Shell is null)
        {
            return;
        }

        var body = new StringBuilder();
        if (model.Fields.Length > 0)
        {
            body.Append("    protected override void InjectMarkedFields(global::Template.Scripts.DI.InjectionScope scope)\n    {\n");
            foreach (var f in model.Fields)
            {
                body.Append("        ").Append(FieldStatement(f)).Append('\n');
            }

            body.Append("        base.InjectMarkedFields(scope);\n    }\n");
        }

        if (model.Handlers.Length > 0)
        {
            AppendHandlers(body, model.Handlers, "SubscribeMarked", "Sub");
            body.Append('\n');
            AppendHandlers(body, model.Handlers, "UnSubscribeMarked", "UnSub");
        }

        var text = new StringBuilder("// <auto-generated/>\n#nullable disable\n\n")
            .Append(model.Shell.Replace("{0}", body.ToString()))
            .ToString();
        spc.AddSource(model.HintName, SourceText.From(text, Encoding.UTF8));
    }

    private static string FieldStatement(FieldModel f)
    {
        var target = "this." + f.Name;
        return (f.Mark, f.Shape) switch
        {
            ("In", _) => $"{target} = scope.In<{f.TypeName}>({target});",
            ("GetChild", FieldShape.Generic) => "scope.NotSupportForList();",
            (_, FieldShape.Generic) => "scope.NoSupportForList();",
            ("Get", FieldShape.Array) => $"{target} = scope.GetAll<{f.TypeName}>({target});",
            ("Get", _) => $"{target} = scope.GetOne<{f.TypeName}>({target});",
            ("GetChild", FieldShape.Array) => $"{target} = scope.GetChildAll<{f.TypeName}>({target});",
            ("GetChild", _) => $"{target} = scope.GetChildOne<{f.TypeName}>({target});",
            ("Find", FieldShape.Array) => $"{target} = scope.FindAll<{f.TypeName}>({target});",
            _ => $"{target} = scope.FindOne<{f.TypeName}>({target});",
        };
    }

    private static void AppendHandlers(StringBuilder body, ImmutableArray<HandlerModel> handlers, string hook, string call)
    {
        body.Append("    protected override void ").Append(hook)
            .Append("(global::Template.Scripts.Signal.SignalBus bus, bool inherited)\n    {\n");
        foreach (var h in handlers)
        {
            var statement = $"bus.{call}<{h.SignalType}>(this, this.{h.Name});";
            // Private handlers of a base class are not part of a subclass's wiring.
            body.Append(h.IsPrivate ? $"        if (!inherited)\n        {{\n            {statement}\n        }}\n" : $"        {statement}\n");
        }

        body.Append("        base.").Append(hook).Append("(bus, true);\n    }\n");
    }

    private enum FieldShape
    {
        Single,
        Array,
        Generic,
    }

    private sealed record FieldModel(string Name, string Mark, FieldShape Shape, string TypeName);

    private sealed record HandlerModel(string Name, string SignalType, bool IsPrivate);

    private sealed record ClassModel(
        string Name,
        string? HintName,
        string? Shell,
        ImmutableArray<FieldModel> Fields,
        ImmutableArray<HandlerModel> Handlers,
        ImmutableArray<Diagnostic> Diagnostics);
}
