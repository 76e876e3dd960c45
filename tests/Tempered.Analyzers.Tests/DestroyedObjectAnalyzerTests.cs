/*
 * Runs DestroyedObjectAnalyzer over small C# snippets compiled in memory and checks which null
 * operators it reports. Analyze wraps a method body in a probe class placed after a miniature
 * engine, and AnalyzeSource compiles the result and returns the analyzer's diagnostics. The theory
 * counts reports per snippet, while the facts check the message and a source that has no engine
 * types.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Tempered.Analyzers.Tests;

public class DestroyedObjectAnalyzerTests
{
    // The engine's shape in miniature: what the rule keys on is the base types' full names.
    private const string Engine = """
        namespace Tempered.Engine
        {
            public abstract class Object { }
            public sealed class GameObject : Object { public string name; public void SetActive(bool on) { } public GameObject child; }
            public abstract class Component : Object { public GameObject gameObject; }
            public sealed class Light : Component { public float range; }
            public abstract class Asset { }
            public sealed class Mesh : Asset { public int vertexCount; }
        }
        """;

    /// <summary>
    /// The body becomes the content of Probe.Run, so a snippet may use its parameters: engine
    /// objects, a type parameter constrained to Component, and a plain string and object as the
    /// negative cases.
    /// </summary>
    private static ImmutableArray<Diagnostic> Analyze(string body)
    {
        // The using directive sits inside the Game namespace because C# does not allow one at file
        // level after the Engine namespace has been declared.
        string source = Engine + """

            namespace Game
            {
                using Tempered.Engine;
                public class Probe
                {
                    public void Run<TC>(GameObject go, GameObject other, Light light, Mesh mesh, string text, object plain, TC typed)
                        where TC : Component
                    {
            """ + body + """

                    }
                }
            }
            """;
        return AnalyzeSource(source);
    }

    private static ImmutableArray<Diagnostic> AnalyzeSource(string source)
    {
        // The runtime's own assembly list serves as the references, so snippets can use the base
        // library without reference files on disk beside the tests.
        var refs = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")).Split(Path.PathSeparator)
            .Select(p => MetadataReference.CreateFromFile(p));
        var compilation = CSharpCompilation.Create("probe", new[] { CSharpSyntaxTree.ParseText(source) }, refs,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        // A snippet that does not compile would pass every "reports nothing" case.
        var compileErrors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        Assert.True(compileErrors.Count == 0, string.Join("\n", compileErrors));
        // This call leaves out the compiler's own diagnostics, so warnings such as an unused
        // variable in a snippet do not disturb the counts.
        return compilation.WithAnalyzers(ImmutableArray.Create<DiagnosticAnalyzer>(new DestroyedObjectAnalyzer()))
            .GetAnalyzerDiagnosticsAsync().Result;
    }

    /// <summary>
    /// The count is per operator: go?.child?.name gives 2, but mesh?.vertexCount ?? 0 gives 1,
    /// because the left side of its ?? is a nullable int and not an engine object.
    /// </summary>
    public static TheoryData<string, int> Cases => new()
    {
        // body, how many operators the rule reports
        { "go?.SetActive(true);", 1 },
        { "var n = go?.child?.name;", 2 },
        { "var g = go ?? other;", 1 },
        { "go ??= other;", 1 },
        { "var r = light?.range;", 1 },
        { "var o = light?.gameObject;", 1 },
        { "var c = typed?.gameObject;", 1 },
        { "var v = mesh?.vertexCount ?? 0;", 1 },
        { "if (go != null) go.SetActive(true);", 0 },
        { "var n = go != null ? go.name : null;", 0 },
        { "var l = text?.Length ?? 0;", 0 },
        { "var s = plain?.ToString();", 0 },
        { "var name = go != null ? go.name ?? \"\" : \"\";", 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reports_null_conditional_and_coalescing_operators_on_engine_objects_only(string body, int expected)
    {
        var found = Analyze(body);
        Assert.Equal(expected, found.Length);
        Assert.All(found, d =>
        {
            Assert.Equal(DestroyedObjectAnalyzer.Id, d.Id);
            Assert.Equal(DiagnosticSeverity.Error, d.Severity);
        });
    }

    [Fact]
    public void Names_the_operator_and_the_type_in_the_message()
    {
        // The chain has one operator, and the expected type is Light, the operand left of it,
        // rather than the GameObject it yields.
        var d = Assert.Single(Analyze("light?.gameObject.SetActive(false);"));
        var message = d.GetMessage();
        Assert.Contains("'?.'", message);
        Assert.Contains("Tempered.Engine.Light", message);
    }

    [Fact]
    public void Stays_silent_where_there_is_no_engine()
    {
        // Both operators appear here on strings, in a source that never declares the
        // Tempered.Engine types, so the analyzer has to cope with base types it cannot find.
        Assert.Empty(AnalyzeSource("class A { string M(string s) => s ?? s?.Trim(); }"));
    }
}
