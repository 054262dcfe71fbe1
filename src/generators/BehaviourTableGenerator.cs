using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace SilentMission.Generators;

/// <summary>
/// Makes, for every behaviour class of the assembly being compiled, one entry of the engine's
/// behaviour table: which frame walks the class takes part in (it, or a base class below
/// <c>Behaviour</c>, declares <c>OnStart</c>, <c>OnUpdate</c> or <c>OnFixedUpdate</c>) and the
/// methods it can be called by name. Those names are the constant names given in this assembly to
/// <c>Invoke</c>, <c>InvokeRepeating</c>, <c>SendMessage</c> and <c>BroadcastMessage</c> (a
/// <c>nameof</c> or a literal), and the names of methods marked <c>[CalledByName]</c> (for a name
/// that reaches the call through a variable or from another assembly). A name is looked up as the
/// engine always has: the class first, then its base classes, the first instance method of that
/// name with no parameter or one, not generic. The table is registered by a module initializer, so
/// the engine needs no reflection and the native build keeps exactly these methods.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class BehaviourTableGenerator : IIncrementalGenerator
{
    private const string EngineNamespace = "SilentMission.Platform.Engine";

    private static readonly DiagnosticDescriptor s_unreachable = new(
        "SM0001",
        "Behaviour class out of the table's reach",
        "Behaviour class '{0}' is private or protected, so the behaviour table cannot name it; make it internal",
        "SilentMission",
        DiagnosticSeverity.Warning,
        isEnabledByDefault: true);

    private static readonly DiagnosticDescriptor s_uncallable = new(
        "SM0002",
        "Method called by name cannot be called from the table",
        "'{0}.{1}' is called by name but its parameter or return type is private or protected",
        "SilentMission",
        DiagnosticSeverity.Warning,
        isEnabledByDefault: true);

    private static readonly string[] s_callers = { "Invoke", "InvokeRepeating", "SendMessage", "BroadcastMessage" };
    private static readonly string[] s_walks = { "OnStart", "OnUpdate", "OnFixedUpdate" };

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var names = context.SyntaxProvider.CreateSyntaxProvider(
            static (node, _) => node is InvocationExpressionSyntax { ArgumentList.Arguments.Count: > 0 } call && IsCallerName(call.Expression),
            static (ctx, ct) => NameAt((InvocationExpressionSyntax)ctx.Node, ctx.SemanticModel, ct))
            .Where(static n => n is not null)
            .Collect();

        context.RegisterSourceOutput(context.CompilationProvider.Combine(names), static (spc, pair) => Generate(spc, pair.Left, pair.Right!));
    }

    private static bool IsCallerName(ExpressionSyntax e)
    {
        var name = e switch
        {
            IdentifierNameSyntax id => id.Identifier.ValueText,
            MemberAccessExpressionSyntax m => m.Name.Identifier.ValueText,
            MemberBindingExpressionSyntax b => b.Name.Identifier.ValueText,
            _ => null,
        };
        return name is not null && s_callers.Contains(name);
    }

    private static string? NameAt(InvocationExpressionSyntax call, SemanticModel model, System.Threading.CancellationToken ct)
    {
        if (model.GetSymbolInfo(call, ct).Symbol is not IMethodSymbol m
            || m.ContainingType is not { } owner
            || owner.ContainingNamespace?.ToDisplayString() != EngineNamespace
            || (owner.Name != "Behaviour" && owner.Name != "GameObject"))
        {
            return null;
        }

        var value = model.GetConstantValue(call.ArgumentList.Arguments[0].Expression, ct);
        return value.HasValue ? value.Value as string : null;
    }

    private static void Generate(SourceProductionContext spc, Compilation compilation, IEnumerable<string?> calledNames)
    {
        var behaviour = compilation.GetTypeByMetadataName(EngineNamespace + ".Behaviour");
        var marker = compilation.GetTypeByMetadataName(EngineNamespace + ".CalledByNameAttribute");
        if (behaviour is null)
        {
            return;
        }

        var types = new List<INamedTypeSymbol>();
        Collect(compilation.Assembly.GlobalNamespace, behaviour, types);
        if (types.Count == 0)
        {
            return;
        }

        var names = new SortedSet<string>(calledNames.Where(n => n is not null)!, System.StringComparer.Ordinal);
        if (marker is not null)
        {
            foreach (var t in types)
            {
                for (var b = t; b is not null && !SymbolEqualityComparer.Default.Equals(b, behaviour); b = b.BaseType)
                {
                    foreach (var m in b.GetMembers().OfType<IMethodSymbol>())
                    {
                        if (m.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, marker)))
                        {
                            names.Add(m.Name);
                        }
                    }
                }
            }
        }

        var body = new StringBuilder();
        var accessors = new StringBuilder();
        var made = new Dictionary<IMethodSymbol, string>(SymbolEqualityComparer.Default);
        foreach (var type in types.OrderBy(t => t.ToDisplayString(), System.StringComparer.Ordinal))
        {
            if (!compilation.IsSymbolAccessibleWithin(type, compilation.Assembly))
            {
                spc.ReportDiagnostic(Diagnostic.Create(s_unreachable, type.Locations.FirstOrDefault(), type.ToDisplayString()));
                continue;
            }

            var typeName = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
            var walks = 0;
            for (var i = 0; i < s_walks.Length; i++)
            {
                for (var b = type; b is not null && !SymbolEqualityComparer.Default.Equals(b, behaviour); b = b.BaseType)
                {
                    if (b.GetMembers(s_walks[i]).Any(m => m is IMethodSymbol { IsStatic: false }))
                    {
                        walks |= 1 << i;
                        break;
                    }
                }
            }

            var calls = new List<string>();
            foreach (var name in names)
            {
                var m = Find(type, name);
                if (m is null)
                {
                    continue;
                }

                var call = CallOf(compilation, type, typeName, m, accessors, made);
                if (call is null)
                {
                    spc.ReportDiagnostic(Diagnostic.Create(s_uncallable, m.Locations.FirstOrDefault(), m.ContainingType.ToDisplayString(), m.Name));
                    continue;
                }

                calls.Add($"new(\"{name}\", {(m.Parameters.Length == 1 ? "true" : "false")}, {call})");
            }

            body.Append("        global::").Append(EngineNamespace).Append(".BehaviourTypes.Add(typeof(").Append(typeName).Append("), ").Append(walks);
            body.Append(calls.Count == 0 ? ", [])" : ", [\n            " + string.Join(",\n            ", calls) + "])").Append(";\n");
        }

        var source = new StringBuilder();
        source.Append("// <auto-generated/>\n#nullable enable\n\n");
        source.Append("/// <summary>This assembly's behaviour classes: their frame walks and calls by name.</summary>\n");
        source.Append("file static class BehaviourTable\n{\n");
        source.Append("    [global::System.Runtime.CompilerServices.ModuleInitializer]\n");
        source.Append("    internal static void Register()\n    {\n");
        source.Append(body);
        source.Append("    }\n");
        source.Append(accessors);
        source.Append("}\n");
        spc.AddSource("BehaviourTable.g.cs", source.ToString());
    }

    private static void Collect(INamespaceOrTypeSymbol scope, INamedTypeSymbol behaviour, List<INamedTypeSymbol> into)
    {
        foreach (var member in scope.GetMembers())
        {
            if (member is INamespaceSymbol ns)
            {
                Collect(ns, behaviour, into);
            }
            else if (member is INamedTypeSymbol t)
            {
                if (t.TypeKind == TypeKind.Class && !t.IsAbstract && !t.IsGenericType && Derives(t, behaviour))
                {
                    into.Add(t);
                }

                if (!t.IsGenericType)
                {
                    Collect(t, behaviour, into);
                }
            }
        }
    }

    private static bool Derives(INamedTypeSymbol t, INamedTypeSymbol behaviour)
    {
        for (var b = t.BaseType; b is not null; b = b.BaseType)
        {
            if (SymbolEqualityComparer.Default.Equals(b, behaviour))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The method a call by name reaches: the class first, then its bases.</summary>
    private static IMethodSymbol? Find(INamedTypeSymbol type, string name)
    {
        for (var t = type; t is not null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
        {
            foreach (var member in t.GetMembers(name))
            {
                if (member is IMethodSymbol { MethodKind: MethodKind.Ordinary, IsStatic: false, IsGenericMethod: false } m
                    && m.Parameters.Length <= 1
                    && m.Parameters.All(p => p.RefKind == RefKind.None && !p.Type.IsRefLikeType && p.Type.TypeKind != TypeKind.Pointer))
                {
                    return m;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// The lambda that makes the call: a plain call where the method can be named from here, else
    /// through an accessor the runtime binds to the private method (no reflection either way).
    /// </summary>
    private static string? CallOf(Compilation compilation, INamedTypeSymbol type, string typeName, IMethodSymbol m, StringBuilder accessors, Dictionary<IMethodSymbol, string> made)
    {
        var within = compilation.Assembly;
        var parameter = m.Parameters.Length == 1 ? m.Parameters[0].Type : null;
        if (parameter is not null && !compilation.IsSymbolAccessibleWithin(parameter, within))
        {
            return null;
        }

        var argType = parameter?.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        string invoke;
        if (compilation.IsSymbolAccessibleWithin(m, within, type))
        {
            invoke = $"(({typeName})b).{m.Name}({(parameter is null ? "" : "v")})";
        }
        else
        {
            var owner = m.ContainingType;
            if (!compilation.IsSymbolAccessibleWithin(owner, within) || (!m.ReturnsVoid && !compilation.IsSymbolAccessibleWithin(m.ReturnType, within)))
            {
                return null;
            }

            var ownerName = owner.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
            if (!made.TryGetValue(m, out var name))
            {
                name = "Call" + made.Count;
                made.Add(m, name);
                var ret = m.ReturnsVoid ? "void" : m.ReturnType.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
                accessors.Append("\n    [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = \"")
                    .Append(m.Name).Append("\")]\n    private static extern ").Append(ret).Append(' ').Append(name).Append('(').Append(ownerName).Append(" target")
                    .Append(parameter is null ? "" : ", " + argType + " value").Append(");\n");
            }

            invoke = $"{name}(({ownerName})b{(parameter is null ? "" : ", v")})";
        }

        if (parameter is null)
        {
            return $"static (b, _) => {{ {invoke}; return true; }}";
        }

        return $"static (b, a) => {{ if (!global::{EngineNamespace}.NamedCall.Fits<{argType}>(a, out var v)) {{ return false; }} {invoke}; return true; }}";
    }
}
