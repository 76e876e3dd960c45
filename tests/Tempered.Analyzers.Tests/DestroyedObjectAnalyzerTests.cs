/*
 * Compiles small C# snippets in memory and checks which operators and patterns
 * DestroyedObjectAnalyzer reports on them. Analyze wraps a method body in a class and passes it to
 * AnalyzeSource, which compiles the text and returns the analyzer's findings. The engine types
 * come from a miniature engine built on first use as a separate assembly and shared by the tests
 * after that. Two theories pair a body with the number of reports it must yield, one for operators
 * and one for patterns; the facts check the messages and the sources in which the rule must stay
 * silent.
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
    /// The parameters of Run are the vocabulary of the test cases: a body can use go, other, light,
    /// mesh, text, plain and typed without declaring them. A case that needs another type needs
    /// another parameter here.
    /// </summary>
    private static ImmutableArray<Diagnostic> Analyze(string body)
    {
        string source = """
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
        return AnalyzeSource(source, EngineAssembly.Value);
    }

    /// <summary>
    /// The runtime lists the assemblies it was started with in this one string, joined by the
    /// platform's path separator. ToArray makes the references once, instead of reading the files
    /// again for each compilation.
    /// </summary>
    private static readonly IEnumerable<MetadataReference> Platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES"))
        .Split(Path.PathSeparator).Select(p => MetadataReference.CreateFromFile(p)).ToArray();

    /// <summary>The engine in miniature as an assembly of its own, as the game sees the real one.</summary>
    private static readonly Lazy<MetadataReference> EngineAssembly = new(() =>
    {
        var engine = CSharpCompilation.Create("Tempered.Engine", new[] { CSharpSyntaxTree.ParseText(Engine) }, Platform,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        using var image = new MemoryStream();
        // Emit reports failure through its result and does not throw, so without the assertion
        // below a mistake in Engine would surface later as a confusing reference error.
        var emitted = engine.Emit(image);
        Assert.True(emitted.Success, string.Join("\n", emitted.Diagnostics));
        return MetadataReference.CreateFromImage(image.ToArray());
    });

    /// <summary>
    /// Without an engine reference the source sees the platform alone, so it must declare whatever
    /// engine types it uses or have none.
    /// </summary>
    private static ImmutableArray<Diagnostic> AnalyzeSource(string source, MetadataReference engine = null)
    {
        var refs = engine == null ? Platform : Platform.Append(engine);
        var compilation = CSharpCompilation.Create("probe", new[] { CSharpSyntaxTree.ParseText(source) }, refs,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        // A snippet that does not compile would pass every "reports nothing" case.
        var compileErrors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        Assert.True(compileErrors.Count == 0, string.Join("\n", compileErrors));
        // These are the analyzer's own diagnostics; compiler warnings about the snippet are not
        // among them and cannot disturb the counts.
        return compilation.WithAnalyzers(ImmutableArray.Create<DiagnosticAnalyzer>(new DestroyedObjectAnalyzer()))
            .GetAnalyzerDiagnosticsAsync().Result;
    }

    /// <summary>
    /// Each operator counts by itself, so go?.child?.name gives 2. In mesh?.vertexCount ?? 0 the
    /// left side of ?? is an int?, not an engine object, which leaves 1 for the ?. alone. The same
    /// holds for go.name ?? "", whose left side is a string: 0.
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

    /// <summary>
    /// A pattern counts when it tests an engine object for null or by properties, also when
    /// negated, in parentheses or applied to a member such as go.child. The case with &amp;&amp;
    /// holds two such patterns and gives 2. A type pattern such as go is GameObject g gives 0, as
    /// do ==, ReferenceEquals and patterns on string or object.
    /// </summary>
    public static TheoryData<string, int> PatternCases => new()
    {
        // body, how many patterns the rule reports
        { "if (go is null) return;", 1 },
        { "if (go is not null) go.SetActive(true);", 1 },
        { "if (light is { } l) l.range = 1f;", 1 },
        { "if (go.child is { name: \"x\" }) return;", 1 },
        { "if (mesh is (null)) return;", 1 },
        { "if (typed is not (null)) return;", 1 },
        { "var b = light is { range: > 1f } && go is null;", 2 },
        { "if (go is GameObject g) g.SetActive(true);", 0 },
        { "if (text is null || plain is not null || text is { Length: > 0 }) return;", 0 },
        { "if (go == null || ReferenceEquals(light, null)) return;", 0 },
    };

    [Theory]
    [MemberData(nameof(PatternCases))]
    public void Reports_null_and_property_patterns_on_engine_objects_only(string body, int expected)
    {
        var found = Analyze(body);
        Assert.Equal(expected, found.Length);
        Assert.All(found, d =>
        {
            // Patterns carry an id of their own, apart from the one for operators, so a body
            // reported under the wrong rule fails here even when the count is right.
            Assert.Equal(DestroyedObjectAnalyzer.PatternId, d.Id);
            Assert.Equal(DiagnosticSeverity.Error, d.Severity);
        });
    }

    [Fact]
    public void Names_the_pattern_and_the_type_in_the_message()
    {
        var message = Assert.Single(Analyze("if (light is not null) return;")).GetMessage();
        Assert.Contains("'is not null'", message);
        Assert.Contains("Tempered.Engine.Light", message);
    }

    /// <summary>
    /// The changed Engine text is itself the source under analysis, with no engine reference, so
    /// the patterns stand inside an engine type. The text to replace must match the Light line of
    /// Engine character for character, because Replace returns the string unchanged when it finds
    /// nothing.
    /// </summary>
    [Fact]
    public void The_engine_itself_may_test_the_reference()
    {
        // The engine keeps the destroyed flag and tests both on purpose; only its callers are held to the rule.
        Assert.Empty(AnalyzeSource(Engine.Replace("public sealed class Light : Component { public float range; }",
            "public sealed class Light : Component { public float range; public bool Gone(GameObject g) => g is null || g is { name: null }; }")));
    }

    [Fact]
    public void Names_the_operator_and_the_type_in_the_message()
    {
        // One ?. guards the whole chain after it, so the plain dots behind it add no report and
        // Single holds.
        var d = Assert.Single(Analyze("light?.gameObject.SetActive(false);"));
        var message = d.GetMessage();
        Assert.Contains("'?.'", message);
        Assert.Contains("Tempered.Engine.Light", message);
    }

    [Fact]
    public void Stays_silent_where_there_is_no_engine()
    {
        // Neither this source nor its references contain an engine type, so the analyzer has to
        // cope with finding none of the base types it looks for.
        Assert.Empty(AnalyzeSource("class A { string M(string s) => s ?? s?.Trim(); }"));
    }
}
