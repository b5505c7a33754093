/*
 * Runs InjectionGenerator in memory on small snippets and checks its diagnostics and the code it
 * emits. Each test hands one or more declarations to Run, which compiles them against the
 * assemblies of the running test process, drives the generator, and returns the diagnostics
 * together with the generated text. The snippets are compiled only, never executed.
 */
using Holdout.Generators;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Holdout.Game.Tests.Framework;

/// <summary>Marks that cannot be honoured must stop the build with a clear message, never be ignored silently.</summary>
public class InjectionGeneratorTests
{
    /// <summary>
    /// Put in front of each snippet separately, because using directives apply only to their own
    /// syntax tree and must come before its declarations.
    /// </summary>
    private const string Usings = """
        using System.Collections.Generic;
        using Holdout.Engine.Core;
        using Holdout.Engine.Rendering;
        using Template.Scripts.DI;
        using Template.Scripts.Signal;

        """;

    /// <summary>
    /// The ids group the causes: 001 a class or its container is not partial, 002 the class is no
    /// InjectedComponent, 003 the handler is not an instance void method with one signal parameter,
    /// 004 the field is readonly, 005 the field type cannot be looked up.
    /// </summary>
    [Theory]
    [InlineData("public class A : InjectedComponent { [In] SignalBus _b; }", "HOLD001")]
    [InlineData("public class Outer { public partial class A : InjectedComponent { [Get] Camera _c; } }", "HOLD001")]
    [InlineData("public partial class A : Component { [Get] Camera _c; }", "HOLD002")]
    [InlineData("public partial class A : InjectedComponent { [Sub] void On(Pause a, Pause b) { } }", "HOLD003")]
    [InlineData("public partial class A : InjectedComponent { [Sub] void On(int a) { } }", "HOLD003")]
    [InlineData("public partial class A : InjectedComponent { [Sub] int On(Pause a) => 0; }", "HOLD003")]
    [InlineData("public partial class A : InjectedComponent { [Sub] static void On(Pause a) { } }", "HOLD003")]
    [InlineData("public partial class A : InjectedComponent { [In] readonly SignalBus _b = null; }", "HOLD004")]
    [InlineData("public partial class A : InjectedComponent { [Get] int _count; }", "HOLD005")]
    public void Unusable_marks_are_build_errors(string declaration, string expectedId)
    {
        var (diagnostics, _) = Run(declaration);

        // Looks at the generator's own ids only, since a broken snippet may bring compiler errors
        // too. Exactly one is allowed, so a mark reported twice also fails.
        var error = Assert.Single(diagnostics, d => d.Id.StartsWith("HOLD", StringComparison.Ordinal));
        Assert.Equal(expectedId, error.Id);
        Assert.Equal(DiagnosticSeverity.Error, error.Severity);
    }

    [Fact]
    public void Generated_wiring_compiles_for_nested_generic_classes_in_another_assembly()
    {
        // The wiring has to reopen both the static holder and the generic class to be legal C#,
        // and it may use only what is visible from a separate assembly.
        var (diagnostics, generated) = Run("""
            public static partial class Holder
            {
                public partial class Panel<T> : InjectedComponent
                    where T : class
                {
                    [In] private SignalBus _bus;
                    [Get] private Camera[] _cameras;
                    [GetChild] private List<Camera> _list;
                    [Find] protected Camera _camera;
                    [Sub] private void OnPause(Pause p) { }
                    [Sub] public void OnStart(OnStartLevel s) { }
                }
            }
            """);

        Assert.DoesNotContain(diagnostics, d => d.Severity == DiagnosticSeverity.Error);
        // A List field is no build error: the emitted code calls a method that reports it at run
        // time.
        Assert.Contains("scope.NotSupportForList();", generated, StringComparison.Ordinal);
        Assert.Contains("if (!inherited)", generated, StringComparison.Ordinal);
        Assert.Contains("bus.UnSub<global::OnStartLevel>(this, this.OnStart);", generated, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first declaration carries the base class and no marks, the second the marks and no base
    /// class, so the generator must combine both. The final count is 2 because splitting at a text
    /// that occurs once yields two pieces; a second wiring would yield three.
    /// </summary>
    [Fact]
    public void A_class_split_over_files_is_wired_once_even_when_its_first_file_holds_no_marks()
    {
        var (diagnostics, generated) = Run(
            "public partial class Split : InjectedComponent { public void Act() { } }",
            "public partial class Split { [In] private SignalBus _bus; [Sub] private void OnPause(Pause p) { } }");

        Assert.DoesNotContain(diagnostics, d => d.Severity == DiagnosticSeverity.Error);
        // Exactly one wiring: the handler is unsubscribed in one generated place.
        Assert.Equal(2, generated.Split("bus.UnSub<global::Pause>(this, this.OnPause);").Length);
    }

    /// <summary>
    /// Returns the generator's diagnostics at any severity, but only errors from the finished
    /// compilation, so compiler warnings in a snippet do not disturb a test.
    /// </summary>
    private static (IReadOnlyList<Diagnostic> Diagnostics, string Generated) Run(params string[] declarations)
    {
        // The runtime lists here the paths of the assemblies it was started with, which lets the
        // snippets resolve the engine and game types without a fixed path.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator)
            .Select(path => MetadataReference.CreateFromFile(path));
        // Built as a library, so no entry point is needed, and under its own assembly name, so
        // internal members of the game are out of reach as they would be for other callers.
        var compilation = CSharpCompilation.Create(
            "Probe",
            declarations.Select(d => CSharpSyntaxTree.ParseText(Usings + d, new CSharpParseOptions(LanguageVersion.Latest))),
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Disable));

        CSharpGeneratorDriver.Create(new InjectionGenerator())
            .RunGeneratorsAndUpdateCompilation(compilation, out var output, out var generatorDiagnostics);

        // Generated trees come after the input trees, so skipping one tree per declaration leaves
        // only generated text.
        var generated = string.Join("\n", output.SyntaxTrees.Skip(declarations.Length).Select(t => t.ToString()));
        return ([.. generatorDiagnostics, .. output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error)], generated);
    }
}
