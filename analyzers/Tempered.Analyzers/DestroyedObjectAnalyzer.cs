using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Tempered.Analyzers;

/// <summary>
/// Reports <c>?.</c>, <c>??</c> and <c>??=</c> on engine objects, and the null patterns <c>is null</c>,
/// <c>is not null</c> and <c>is { }</c> (any property pattern without a type) outside the engine itself. A destroyed GameObject or Component compares
/// equal to null through the engine's operator, but these operators test only for a real null reference, so
/// <c>destroyed?.Method()</c> calls into a dead object and <c>destroyed ?? fallback</c> keeps the dead one.
/// Assets count as well, so the rule reads the same for everything the engine hands out. The patterns test the
/// reference in the same way; the engine, which keeps the destroyed flag, uses them on purpose.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class DestroyedObjectAnalyzer : DiagnosticAnalyzer
{
    public const string Id = "TMP0001";

    private static readonly DiagnosticDescriptor Rule = new(
        Id,
        "Null-conditional or coalescing operator on an engine object",
        "'{0}' on '{1}' skips the destroyed-object check; compare with null explicitly (x != null)",
        "Correctness",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "A destroyed engine object compares equal to null but is not a null reference; ?. and ?? see only the latter.");

    public const string PatternId = "TMP0002";

    private static readonly DiagnosticDescriptor PatternRule = new(
        PatternId,
        "Null pattern on an engine object",
        "'{0}' on '{1}' skips the destroyed-object check; compare with null explicitly (x != null)",
        "Correctness",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "A destroyed engine object compares equal to null but is not a null reference; null and property patterns see only the latter.");

    /// <summary>The engine base types whose instances the rule covers (with every subclass).</summary>
    private static readonly string[] EngineBases = { "Tempered.Engine.Object", "Tempered.Engine.Asset" };

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule, PatternRule);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            var bases = ImmutableArray.CreateBuilder<INamedTypeSymbol>();
            foreach (var name in EngineBases)
            {
                var t = start.Compilation.GetTypeByMetadataName(name);
                if (t != null) bases.Add(t);
            }
            if (bases.Count == 0) return; // nothing in this compilation can be an engine object
            var engine = bases.ToImmutable();

            start.RegisterSyntaxNodeAction(c =>
            {
                var node = (ConditionalAccessExpressionSyntax)c.Node;
                Check(c, engine, node.Expression, node.OperatorToken);
            }, SyntaxKind.ConditionalAccessExpression);

            start.RegisterSyntaxNodeAction(c =>
            {
                var node = (BinaryExpressionSyntax)c.Node;
                Check(c, engine, node.Left, node.OperatorToken);
            }, SyntaxKind.CoalesceExpression);

            start.RegisterSyntaxNodeAction(c =>
            {
                var node = (AssignmentExpressionSyntax)c.Node;
                Check(c, engine, node.Left, node.OperatorToken);
            }, SyntaxKind.CoalesceAssignmentExpression);

            // The engine's own code declares the base types; it is the one place a bare reference test is meant.
            bool insideEngine = SymbolEqualityComparer.Default.Equals(engine[0].ContainingAssembly, start.Compilation.Assembly);
            if (insideEngine) return;
            start.RegisterSyntaxNodeAction(c =>
            {
                var node = (IsPatternExpressionSyntax)c.Node;
                string shown = NullPattern(node.Pattern);
                if (shown == null) return;
                var type = c.SemanticModel.GetTypeInfo(node.Expression, c.CancellationToken).Type;
                if (!IsEngineObject(type, engine)) return;
                var at = Location.Create(node.SyntaxTree, Microsoft.CodeAnalysis.Text.TextSpan.FromBounds(node.IsKeyword.SpanStart, node.Pattern.Span.End));
                c.ReportDiagnostic(Diagnostic.Create(PatternRule, at, shown, type.ToDisplayString()));
            }, SyntaxKind.IsPatternExpression);
        });
    }

    private static void Check(SyntaxNodeAnalysisContext c, ImmutableArray<INamedTypeSymbol> engine, ExpressionSyntax operand, SyntaxToken op)
    {
        var type = c.SemanticModel.GetTypeInfo(operand, c.CancellationToken).Type;
        if (!IsEngineObject(type, engine)) return;
        var shown = op.IsKind(SyntaxKind.QuestionToken) ? "?." : op.Text;
        c.ReportDiagnostic(Diagnostic.Create(Rule, op.GetLocation(), shown, type.ToDisplayString()));
    }

    /// <summary>How a pattern that tests only the reference reads ("is null", "is not null", "is { }"), else null.</summary>
    private static string NullPattern(PatternSyntax pattern)
    {
        while (pattern is ParenthesizedPatternSyntax p) pattern = p.Pattern;
        switch (pattern)
        {
            case ConstantPatternSyntax constant when IsNullLiteral(constant.Expression):
                return "is null";
            case UnaryPatternSyntax u when u.OperatorToken.IsKind(SyntaxKind.NotKeyword) && NullPattern(u.Pattern) == "is null":
                return "is not null";
            case RecursivePatternSyntax { Type: null }:
                return "is { }";
            default:
                return null;
        }
    }

    private static bool IsNullLiteral(ExpressionSyntax e)
    {
        while (e is ParenthesizedExpressionSyntax p) e = p.Expression;
        return e.IsKind(SyntaxKind.NullLiteralExpression);
    }

    private static bool IsEngineObject(ITypeSymbol type, ImmutableArray<INamedTypeSymbol> engine)
    {
        if (type is ITypeParameterSymbol tp)
        {
            foreach (var constraint in tp.ConstraintTypes)
                if (IsEngineObject(constraint, engine)) return true;
            return false;
        }
        for (var t = type as INamedTypeSymbol; t != null; t = t.BaseType)
            foreach (var b in engine)
                if (SymbolEqualityComparer.Default.Equals(t, b)) return true;
        return false;
    }
}
