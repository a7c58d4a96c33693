using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Text;

namespace Game.Generators;

/// <summary>
/// Generates a row parser for every table row class of the compilation whose <c>Fields</c> pass is a plain list of
/// <c>f.Kind(ref Field);</c> calls: one method per class that makes the row and reads its fields in that order straight
/// from the table body, plus one module initializer that hands the parsers to the table lists. A row class whose pass
/// is anything else (a branch, a computed field, an unknown kind) gets no parser and is read by its pass, as before.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class TableRowParserGenerator : IIncrementalGenerator
{
    private const string RowBaseName = "Game.DataTables.DataTableBase";
    private const string RowFieldsName = "Game.DataTables.RowFields";

    /// <summary>The pass methods a parser reads, each with the reader call of its field.</summary>
    private static readonly Dictionary<string, string> Scalars = new()
    {
        ["Int32"] = "Int32", ["UInt32"] = "UInt32", ["Int16"] = "Int16", ["UInt16"] = "UInt16", ["UInt8"] = "UInt8",
        ["Bool"] = "Bool", ["Float"] = "Float", ["Double"] = "Double", ["Date"] = "Date",
    };

    private sealed class ParserModel : System.IEquatable<ParserModel>
    {
        public ParserModel(string typeName, string methodName, string body, string enumTypes)
        {
            TypeName = typeName;
            MethodName = methodName;
            Body = body;
            EnumTypes = enumTypes;
        }

        public string TypeName { get; }
        public string MethodName { get; }
        public string Body { get; }

        /// <summary>The enumeration types the parser reads by name, one per line (each gets one names field).</summary>
        public string EnumTypes { get; }

        public bool Equals(ParserModel? other) => other is not null && TypeName == other.TypeName && Body == other.Body && EnumTypes == other.EnumTypes;

        public override bool Equals(object? obj) => Equals(obj as ParserModel);

        public override int GetHashCode() => TypeName.GetHashCode() ^ Body.GetHashCode();
    }

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var rows = context.SyntaxProvider.CreateSyntaxProvider(
                static (node, _) => node is MethodDeclarationSyntax { Identifier.ValueText: "Fields", ParameterList.Parameters.Count: 1 } m
                                    && m.Modifiers.Any(SyntaxKind.OverrideKeyword) && m.Parent is ClassDeclarationSyntax,
                static (ctx, ct) => Model((MethodDeclarationSyntax)ctx.Node, ctx.SemanticModel, ct))
            .Where(static m => m is not null)
            .Collect();
        var assembly = context.CompilationProvider.Select(static (c, _) => c.AssemblyName ?? "Assembly");
        context.RegisterSourceOutput(rows.Combine(assembly), static (output, input) => Generate(output, input.Left!, input.Right));
    }

    private static ParserModel? Model(MethodDeclarationSyntax method, SemanticModel semantic, CancellationToken ct)
    {
        if (semantic.GetDeclaredSymbol(method, ct) is not IMethodSymbol symbol) return null;
        var type = symbol.ContainingType;
        if (type.IsAbstract || type.IsGenericType || type.IsStatic || !Accessible(type)) return null;
        if (type.BaseType?.ToDisplayString() != RowBaseName) return null;
        if (symbol.Parameters[0].Type.ToDisplayString() != RowFieldsName) return null;
        // A class that reads itself some other way keeps its own routine.
        if (type.GetMembers("Load").Any(m => m is IMethodSymbol { IsOverride: true })) return null;
        if (!type.InstanceConstructors.Any(c => c.Parameters.Length == 0 && c.DeclaredAccessibility is Accessibility.Public or Accessibility.Internal)) return null;

        var parameter = method.ParameterList.Parameters[0].Identifier.ValueText;
        var statements = method.Body?.Statements ?? default;
        if (method.Body is null) return null;

        var sb = new StringBuilder();
        var enums = new SortedSet<string>(System.StringComparer.Ordinal);
        var texts = 0;
        foreach (var statement in statements)
        {
            var line = Statement(statement, parameter, type, semantic, ref texts, enums, ct);
            if (line is null) return null;
            sb.Append("            ").Append(line).Append('\n');
        }

        var typeName = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        var methodName = "Read_" + Identifier(type.ToDisplayString());
        return new ParserModel(typeName, methodName, sb.ToString(), string.Join("\n", enums));
    }

    private static string Identifier(string name) => new string(name.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray());

    /// <summary>The generated class's field holding the names of an enumeration type (made on first use).</summary>
    private static string NamesField(string enumType) =>
        "Names_" + new string(enumType.Replace("global::", string.Empty).SelectMany(c => c == '_' ? "__" : char.IsLetterOrDigit(c) ? c.ToString() : "_").ToArray());

    private static bool Accessible(INamedTypeSymbol type)
    {
        for (var t = type; t is not null; t = t.ContainingType)
            if (t.DeclaredAccessibility is not (Accessibility.Public or Accessibility.Internal)) return false;
        return true;
    }

    /// <summary>
    /// The parser line of one <c>f.Kind(ref Field);</c> statement, or null when the statement is anything else. Text
    /// fields and text lists are numbered in file order (<paramref name="texts"/> counts them) so the reader can tell
    /// their columns apart.
    /// </summary>
    private static string? Statement(StatementSyntax statement, string parameter, INamedTypeSymbol type, SemanticModel semantic, ref int texts,
        SortedSet<string> enums, CancellationToken ct)
    {
        if (statement is not ExpressionStatementSyntax { Expression: InvocationExpressionSyntax call }) return null;
        if (call.Expression is not MemberAccessExpressionSyntax { Expression: IdentifierNameSyntax target } access) return null;
        if (target.Identifier.ValueText != parameter) return null;
        if (call.ArgumentList.Arguments.Count != 1) return null;
        var argument = call.ArgumentList.Arguments[0];
        if (!argument.RefKindKeyword.IsKind(SyntaxKind.RefKeyword)) return null;
        var fieldExpression = argument.Expression switch
        {
            IdentifierNameSyntax id => id,
            MemberAccessExpressionSyntax { Expression: ThisExpressionSyntax, Name: IdentifierNameSyntax id } => id,
            _ => null,
        };
        if (fieldExpression is null) return null;
        if (semantic.GetSymbolInfo(fieldExpression, ct).Symbol is not IFieldSymbol field) return null;
        if (field.IsStatic || field.IsReadOnly || !SymbolEqualityComparer.Default.Equals(field.ContainingType, type)) return null;
        if (field.DeclaredAccessibility is not (Accessibility.Public or Accessibility.Internal)) return null;

        var name = "row." + field.Name;
        var kind = access.Name.Identifier.ValueText;
        var fieldType = field.Type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        if (kind == "Text") return Matches(field.Type, kind) ? $"{name} = r.Text({texts++});" : null;
        if (Scalars.TryGetValue(kind, out var read)) return Matches(field.Type, kind) ? $"{name} = r.{read}();" : null;
        switch (kind)
        {
            case "Enumeration" when field.Type.TypeKind == TypeKind.Enum:
                // One non-generic routine for every enumeration: the value comes back as 64 bits and is cast to the field's type.
                enums.Add(fieldType);
                var names = NamesField(fieldType);
                return $"{name} = unchecked(({fieldType})r.Enumeration({names} ??= global::Game.DataTables.EnumNames.Of(typeof({fieldType}))));";
            case "ByteEnumeration" when field.Type is INamedTypeSymbol { TypeKind: TypeKind.Enum, EnumUnderlyingType.SpecialType: SpecialType.System_Byte }:
                return $"{name} = ({fieldType})r.UInt8();";
            case "Int32List" when fieldType == "global::Game.DataTables.RowList<int>":
                return $"{name} = r.Int32List();";
            case "TextList" when fieldType == "global::Game.DataTables.RowList<string>":
                return $"{name} = r.TextList({texts++});";
            default:
                return null;
        }
    }

    private static bool Matches(ITypeSymbol type, string kind) => kind switch
    {
        "Int32" => type.SpecialType == SpecialType.System_Int32,
        "UInt32" => type.SpecialType == SpecialType.System_UInt32,
        "Int16" => type.SpecialType == SpecialType.System_Int16,
        "UInt16" => type.SpecialType == SpecialType.System_UInt16,
        "UInt8" => type.SpecialType == SpecialType.System_Byte,
        "Bool" => type.SpecialType == SpecialType.System_Boolean,
        "Float" => type.SpecialType == SpecialType.System_Single,
        "Double" => type.SpecialType == SpecialType.System_Double,
        "Text" => type.SpecialType == SpecialType.System_String,
        "Date" => type.SpecialType == SpecialType.System_DateTime,
        _ => false,
    };

    private static void Generate(SourceProductionContext output, ImmutableArray<ParserModel> models, string assemblyName)
    {
        if (models.IsDefaultOrEmpty) return;
        var ordered = models.GroupBy(m => m.TypeName).Select(g => g.First()).OrderBy(m => m.TypeName, System.StringComparer.Ordinal).ToList();
        var name = new string(assemblyName.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray()) + "TableRowParsers";
        var sb = new StringBuilder();
        sb.Append("// <auto-generated/>\n#nullable disable\n#pragma warning disable\n\nnamespace Game.DataTables.Generated\n{\n");
        sb.Append("    /// <summary>The row parsers of this assembly's table row classes, handed to the table lists when the assembly loads.</summary>\n");
        sb.Append("    internal static class ").Append(name).Append("\n    {\n");
        sb.Append("        [global::System.Runtime.CompilerServices.ModuleInitializer]\n");
        sb.Append("        internal static void Register()\n        {\n");
        foreach (var m in ordered)
            sb.Append("            global::Game.DataTables.TableRowParsers.Register<").Append(m.TypeName).Append(">(").Append(m.MethodName).Append(");\n");
        sb.Append("        }\n\n");
        var enumTypes = new SortedSet<string>(ordered.SelectMany(m => m.EnumTypes.Split(new[] { '\n' }, System.StringSplitOptions.RemoveEmptyEntries)), System.StringComparer.Ordinal);
        foreach (var e in enumTypes)
            sb.Append("        private static global::Game.DataTables.EnumNames ").Append(NamesField(e)).Append(";\n");
        foreach (var m in ordered)
        {
            // Plain methods, so that a ReadyToRun build precompiles them; the reader routines they call are optimised at once.
            sb.Append("\n        private static ").Append(m.TypeName).Append(' ').Append(m.MethodName).Append("(ref global::Game.DataTables.TableRowReader r)\n        {\n");
            sb.Append("            var row = new ").Append(m.TypeName).Append("();\n");
            sb.Append(m.Body);
            sb.Append("            return row;\n        }\n");
        }
        sb.Append("    }\n}\n");
        output.AddSource(name + ".g.cs", SourceText.From(sb.ToString(), Encoding.UTF8));
    }
}
