/*
 * Turns record classes into RecordModel objects by way of a work queue. Callers Add the root
 * classes, then call Build, then read Diagnostics. Build takes classes off the queue and BuildOne
 * collects, checks and classifies their properties; Classify in turn calls Add for record classes
 * of the same assembly, so the queue grows while it is being drained. The set of seen classes
 * makes this end even when records refer to each other in a circle.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Game.Generators;

/// <summary>
/// Reads record declarations of one compilation into models: the <c>[Member(n)]</c> properties of a class and of its
/// base classes in ascending order, each member type mapped to its wire layout. Record classes reached through member
/// types are queued so that they get codecs too. Faults become diagnostics and leave the class without a model.
/// </summary>
internal sealed class RecordModelBuilder
{
    /// <summary>
    /// Looked up by metadata name as a plain string, so renaming or moving the attribute class
    /// means changing this text as well.
    /// </summary>
    public const string MemberAttributeName = "Game.Protocol.MemberAttribute";
    /// <summary>
    /// Classify searches this namespace for codecs of records in other assemblies, so it has to
    /// agree with the namespace those codecs were generated into.
    /// </summary>
    public const string GeneratedNamespace = "Game.Protocol.Generated";

    /// <summary>
    /// Gives names such as global::A.B.Foo, which stay unambiguous in generated code. RecordBounds
    /// matches member types to models by these strings, so both sides must use the same format.
    /// </summary>
    private static readonly SymbolDisplayFormat TypeFormat = SymbolDisplayFormat.FullyQualifiedFormat;

    private readonly Compilation _compilation;
    /// <summary>
    /// Null when the compilation has no single type of that name; OrderOf then finds no order on
    /// attributes whose class is resolved.
    /// </summary>
    private readonly INamedTypeSymbol? _memberAttribute;
    private readonly Queue<INamedTypeSymbol> _pending = new();
    /// <summary>
    /// Classes stay in this set after they leave the queue, so a record that holds itself, or two
    /// that hold each other, are queued a single time.
    /// </summary>
    private readonly HashSet<INamedTypeSymbol> _seen = new(SymbolEqualityComparer.Default);

    public RecordModelBuilder(Compilation compilation)
    {
        _compilation = compilation;
        _memberAttribute = compilation.GetTypeByMetadataName(MemberAttributeName);
    }

    public List<Diagnostic> Diagnostics { get; } = new();

    /// <summary>Queues a record class of this compilation (once).</summary>
    public void Add(INamedTypeSymbol type)
    {
        if (_seen.Add(type)) _pending.Enqueue(type);
    }

    /// <summary>Models of every queued class and of the record classes their members reach, in a stable order.</summary>
    public List<RecordModel> Build()
    {
        var models = new List<RecordModel>();
        while (_pending.Count > 0)
        {
            // May add further classes to the queue, which is why the loop tests the count again
            // instead of walking a fixed list.
            var model = BuildOne(_pending.Dequeue());
            if (model is not null) models.Add(model);
        }
        // Ordinal comparison makes the order independent of culture and of the order in which
        // classes were discovered.
        models.Sort((a, b) => string.CompareOrdinal(a.TypeName, b.TypeName));
        return models;
    }

    /// <summary>The codec class name of a record class: its namespace and name with dots and nesting flattened.</summary>
    public static string CodecNameOf(INamedTypeSymbol type)
    {
        // Example: class Inner nested in Outer in namespace A.B becomes A_B_Outer__InnerCodec.
        // Classify also uses this scheme to find codecs in other assemblies, so changing it breaks
        // the match with assemblies generated under the old one.
        var parts = new List<string>();
        for (var t = type; t is not null; t = t.ContainingType) parts.Insert(0, t.Name);
        var ns = type.ContainingNamespace is { IsGlobalNamespace: false } n ? n.ToDisplayString().Replace('.', '_') + "_" : "";
        return ns + string.Join("__", parts) + "Codec";
    }

    private RecordModel? BuildOne(INamedTypeSymbol type)
    {
        var location = type.Locations.FirstOrDefault();
        var typeName = type.ToDisplayString(TypeFormat);
        if (type.IsAbstract || type.IsStatic || type.TypeKind != TypeKind.Class)
            return Fail(RecordDiagnostics.NotGeneratable, location, type.Name, "it must be a concrete class");
        // Walking outward also refuses a plain class that is nested in a generic one.
        for (var t = type; t is not null; t = t.ContainingType)
        {
            if (t.IsGenericType) return Fail(RecordDiagnostics.NotGeneratable, location, type.Name, "generic classes are not records");
        }
        // A class hidden inside another (a private message of a test, say) cannot be named by a codec; it gets none,
        // and the registry refuses to write it. A member of such a type is refused where it is declared.
        if (!VisibleToAssembly(type)) return null;

        var declared = CollectMembers(type);
        // Tested before the members are looked at, so an oversized class yields this one error and
        // none for its members.
        if (declared.Count > 249) return Fail(RecordDiagnostics.TooManyMembers, location, type.Name, declared.Count);

        var members = new List<MemberModel>();
        var ok = true;
        // The list is sorted by order, so the member at position i must carry order i. A repeat
        // shifts what follows: orders 0, 1, 1, 2 report 1 where 2 was expected and then 2 where 3
        // was expected. Faulty members are skipped with continue, so one build shows the faults of
        // the remaining members too.
        for (var i = 0; i < declared.Count; i++)
        {
            var (property, order) = declared[i];
            var where = property.Locations.FirstOrDefault() ?? location;
            if (order != i)
            {
                Report(RecordDiagnostics.MemberOrder, where, type.Name, property.Name, order, i);
                ok = false;
                continue;
            }
            // An override that declares just one accessor is refused here, because its symbol has
            // null for the accessor it merely inherits.
            if (property.GetMethod is null || property.SetMethod is null)
            {
                Report(RecordDiagnostics.NeedsAccessors, where, type.Name, property.Name);
                ok = false;
                continue;
            }
            // Has a side effect: a record class found in the type is queued, even if this class
            // ends up without a model.
            var wire = Classify(property.Type);
            if (wire is null)
            {
                Report(RecordDiagnostics.NoEncoding, where, type.Name, property.Name, property.Type.ToDisplayString());
                ok = false;
                continue;
            }
            var name = SyntaxFacts.GetKeywordKind(property.Name) != SyntaxKind.None ? "@" + property.Name : property.Name;
            var getter = Accessible(property.GetMethod) ? null : "Get_" + property.Name;
            // An init-only setter can't be called on an existing object from ordinary C#, so it
            // needs a generated accessor even when it is public.
            var setter = Accessible(property.SetMethod) && !property.SetMethod.IsInitOnly ? null : "Set_" + property.Name;
            // The containing type may be a base class, and that is the class a generated accessor
            // has to target.
            members.Add(new MemberModel(name, wire, getter, setter, property.ContainingType.ToDisplayString(TypeFormat)));
        }
        return ok ? new RecordModel(typeName, CodecNameOf(type), members, HasCheapConstructor(type, declared)) : null;
    }

    /// <summary>
    /// Decides RecordModel.CheapConstructor from source syntax. Whatever isn't recognised as cheap
    /// gives false, which is the cautious answer. Base classes are checked as well, because their
    /// constructors and initializers run too.
    /// </summary>
    private bool HasCheapConstructor(INamedTypeSymbol type, List<(IPropertySymbol Property, int Order)> members)
    {
        // A full read overwrites these properties, so their constant initializers do no harm; an
        // initialized property outside the set would keep its value and make a constructed object
        // differ from an uninitialized one.
        var memberProperties = new HashSet<IPropertySymbol>(members.Select(m => m.Property), SymbolEqualityComparer.Default);
        for (var t = type; t is not null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
        {
            if (t.DeclaringSyntaxReferences.Length == 0) return false; // a class of another assembly: its initializers are unknown
            if (t.InstanceConstructors.Any(c => !c.IsImplicitlyDeclared)) return false;
            // A partial class has several declarations, possibly in different syntax trees, hence
            // a semantic model fetched for each.
            foreach (var reference in t.DeclaringSyntaxReferences)
            {
                if (reference.GetSyntax() is not TypeDeclarationSyntax declaration) return false;
                // A parameter list here means a primary constructor.
                if (declaration.ParameterList is not null) return false;
                var model = _compilation.GetSemanticModel(declaration.SyntaxTree);
                foreach (var part in declaration.Members)
                {
                    switch (part)
                    {
                        // Fields are not members, so a read doesn't overwrite them and even a
                        // constant initializer rules the class out. Static and const fields are
                        // passed over because constructing an instance doesn't run their
                        // initializers.
                        case FieldDeclarationSyntax field when !field.Modifiers.Any(m => m.IsKind(SyntaxKind.StaticKeyword) || m.IsKind(SyntaxKind.ConstKeyword)):
                            if (field.Declaration.Variables.Any(v => v.Initializer is not null)) return false;
                            break;
                        case PropertyDeclarationSyntax property when property.Initializer is not null && !property.Modifiers.Any(m => m.IsKind(SyntaxKind.StaticKeyword)):
                            if (model.GetDeclaredSymbol(property) is not { } symbol || !memberProperties.Contains(symbol)) return false;
                            // The test goes by syntax: 0 and "" pass as literals, while -1 is a
                            // prefix expression and new List<int>() a creation, so both give
                            // false.
                            if (!IsConstantLike(property.Initializer.Value, symbol.Type, model)) return false;
                            break;
                    }
                }
            }
        }
        return true;
    }

    /// <summary>A literal, a static field (string.Empty, DateTime.MaxValue) or an empty array.</summary>
    private static bool IsConstantLike(ExpressionSyntax expression, ITypeSymbol type, SemanticModel model) => expression switch
    {
        LiteralExpressionSyntax or DefaultExpressionSyntax => true,
        CollectionExpressionSyntax { Elements.Count: 0 } => type is IArrayTypeSymbol,
        MemberAccessExpressionSyntax or IdentifierNameSyntax => model.GetSymbolInfo(expression).Symbol is IFieldSymbol { IsStatic: true } or IFieldSymbol { IsConst: true },
        _ => false,
    };

    /// <summary>
    /// Instance properties carrying the member attribute (on themselves or on a property they override), from the class
    /// and its bases, as reflection lists them: private properties of base classes are not members.
    /// </summary>
    private List<(IPropertySymbol Property, int Order)> CollectMembers(INamedTypeSymbol type)
    {
        // Goes from the class itself towards its bases, so an override is met before the property
        // it overrides.
        var found = new List<(IPropertySymbol, int)>();
        var overridden = new HashSet<IPropertySymbol>(SymbolEqualityComparer.Default);
        for (var t = type; t is not null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
        {
            foreach (var property in t.GetMembers().OfType<IPropertySymbol>())
            {
                if (property.IsStatic || property.IsIndexer) continue;
                if (overridden.Contains(property)) continue;
                // Marks the whole chain of overridden properties, so that a virtual property and
                // its override don't both enter the list with the same order. A property hidden
                // with new is not in that chain and counts separately.
                for (var o = property.OverriddenProperty; o is not null; o = o.OverriddenProperty) overridden.Add(o);
                if (!SymbolEqualityComparer.Default.Equals(t, type) && property.DeclaredAccessibility == Accessibility.Private) continue;
                var order = OrderOf(property);
                if (order is not null) found.Add((property, order.Value));
            }
        }
        // Base and derived classes share one numbering: a base with orders 0 and 1 needs the
        // derived class to go on from 2. The sort doesn't keep equal orders in place, but BuildOne
        // rejects repeats anyway.
        found.Sort((a, b) => a.Item2.CompareTo(b.Item2));
        return found;
    }

    /// <summary>
    /// Starts at the property itself, so an order on an override wins over one further down the
    /// chain. The walk is needed because GetAttributes returns the attributes applied to that
    /// symbol, without inherited ones. Null means the property isn't serialized.
    /// </summary>
    private int? OrderOf(IPropertySymbol property)
    {
        for (var p = property; p is not null; p = p.OverriddenProperty)
        {
            foreach (var attribute in p.GetAttributes())
            {
                if (SymbolEqualityComparer.Default.Equals(attribute.AttributeClass, _memberAttribute)
                    && attribute.ConstructorArguments.Length == 1 && attribute.ConstructorArguments[0].Value is int order)
                {
                    return order;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Tests the accessor, not the property, so a public property with a protected setter gives
    /// false for the setter. The second test covers what declared accessibility can't show, such as
    /// an internal accessor in a base class of another assembly.
    /// </summary>
    private bool Accessible(IMethodSymbol accessor) =>
        accessor.DeclaredAccessibility is Accessibility.Public or Accessibility.Internal or Accessibility.ProtectedOrInternal
        && _compilation.IsSymbolAccessibleWithin(accessor, _compilation.Assembly);

    /// <summary>The wire layout of <paramref name="type"/>; null when it has none.</summary>
    private WireType? Classify(ITypeSymbol type)
    {
        // Without the outer annotation, Foo? and Foo share one name for a record class.
        var name = type.WithNullableAnnotation(NullableAnnotation.None).ToDisplayString(TypeFormat);
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean: return WireType.Fixed(WireKind.Bool, name, 1);
            case SpecialType.System_SByte:
            case SpecialType.System_Byte: return WireType.Fixed(WireKind.Raw, name, 1);
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16: return WireType.Fixed(WireKind.Raw, name, 2);
            case SpecialType.System_Int32:
            case SpecialType.System_UInt32:
            case SpecialType.System_Single: return WireType.Fixed(WireKind.Raw, name, 4);
            case SpecialType.System_Int64:
            case SpecialType.System_UInt64:
            case SpecialType.System_Double: return WireType.Fixed(WireKind.Raw, name, 8);
            case SpecialType.System_DateTime: return WireType.Fixed(WireKind.Date, name, 8);
            case SpecialType.System_String: return WireType.Text();
        }
        if (type is INamedTypeSymbol { TypeKind: TypeKind.Enum, EnumUnderlyingType: { } underlying })
        {
            // An enum takes the size of its underlying integer: 1 byte for an enum based on byte,
            // 4 for the default int.
            var size = Classify(underlying)?.Size ?? 0;
            return size == 0 ? null : WireType.Fixed(WireKind.Raw, name, size);
        }
        if (type is IArrayTypeSymbol array)
        {
            // Refuses arrays such as int[,]. A jagged int[][] passes, since its element type int[]
            // is classified by the same method.
            if (!array.IsSZArray) return null;
            var element = Classify(array.ElementType);
            return element is null ? null : WireType.Sequence(WireKind.Array, name, element);
        }
        if (type is not INamedTypeSymbol named) return null;
        // The original definition drops the type arguments, so List<int> and List<string> both
        // arrive as System.Collections.Generic.List`1.
        switch (MetadataName(named.OriginalDefinition))
        {
            case "System.TimeSpan": return WireType.Fixed(WireKind.Raw, name, 8);
            case "System.Numerics.Vector2": return WireType.Fixed(WireKind.Raw, name, 8);
            case "System.Numerics.Vector3": return WireType.Fixed(WireKind.Raw, name, 12);
            case "System.Numerics.Quaternion": return WireType.Fixed(WireKind.Raw, name, 16);
            case "System.Collections.Generic.List`1":
            {
                var element = Classify(named.TypeArguments[0]);
                return element is null ? null : WireType.Sequence(WireKind.List, name, element);
            }
            case "System.Collections.Generic.Dictionary`2":
            {
                var key = Classify(named.TypeArguments[0]);
                var value = Classify(named.TypeArguments[1]);
                return key is null || value is null ? null : WireType.Both(WireKind.Map, name, key, value);
            }
            case "System.Tuple`2":
            {
                var first = Classify(named.TypeArguments[0]);
                var second = Classify(named.TypeArguments[1]);
                return first is null || second is null ? null : WireType.Both(WireKind.Pair, name, first, second);
            }
            case "System.Collections.Generic.KeyValuePair`2":
            {
                // Both halves are copied as their memory, like the reflected encoding does.
                var first = Classify(named.TypeArguments[0]);
                var second = Classify(named.TypeArguments[1]);
                // KeyValuePair<int, long> passes; KeyValuePair<int, string> fails because a string
                // isn't fixed-width, and a KeyValuePair inside another is refused by its kind.
                if (first is not { IsFixed: true, Kind: not WireKind.InlinePair } || second is not { IsFixed: true, Kind: not WireKind.InlinePair }) return null;
                return WireType.Inline(name, first, second);
            }
        }
        // Structs not handled above end here, among them decimal, char and nullable values such as
        // int?, as do interfaces and unlisted generic classes such as HashSet<int>. The caller
        // reports the null as NoEncoding.
        if (named.TypeKind != TypeKind.Class || named.IsAbstract || named.IsGenericType || named.SpecialType == SpecialType.System_Object) return null;
        if (SymbolEqualityComparer.Default.Equals(named.ContainingAssembly, _compilation.Assembly))
        {
            if (!VisibleToAssembly(named)) return null;
            // Queues the class instead of reading its members now, so a record that contains
            // itself doesn't recurse without end. Faults inside it are reported when Build reaches
            // it.
            Add(named);
            return WireType.Record(name, CodecNameOf(named));
        }
        // A record of another assembly: call its generated codec when this assembly may see it, else go through the registry.
        var codec = _compilation.GetTypeByMetadataName(GeneratedNamespace + "." + CodecNameOf(named));
        var visible = codec is not null && _compilation.IsSymbolAccessibleWithin(codec, _compilation.Assembly);
        // The codec name is fully qualified here, while a record of this assembly gets the bare
        // class name above.
        return WireType.Record(name, visible ? "global::" + GeneratedNamespace + "." + codec!.Name : null);
    }

    /// <summary>
    /// A public class inside a private one is still hidden, so the containing types are checked
    /// too. Protected and private protected fail, while protected internal passes.
    /// </summary>
    private static bool VisibleToAssembly(INamedTypeSymbol type)
    {
        for (var t = type; t is not null; t = t.ContainingType)
        {
            if (t.DeclaredAccessibility is not (Accessibility.Public or Accessibility.Internal or Accessibility.ProtectedOrInternal)) return false;
        }
        return true;
    }

    /// <summary>
    /// Builds the form reflection uses, with + before a nested type and the number of type
    /// parameters after a backtick. A nested type named TimeSpan therefore can't be taken for
    /// System.TimeSpan.
    /// </summary>
    private static string MetadataName(INamedTypeSymbol type)
    {
        var ns = type.ContainingNamespace is { IsGlobalNamespace: false } n ? n.ToDisplayString() + "." : "";
        return type.ContainingType is null ? ns + type.MetadataName : MetadataName(type.ContainingType) + "+" + type.MetadataName;
    }

    /// <summary>
    /// Returns null so that BuildOne can report and leave in a single return statement.
    /// </summary>
    private RecordModel? Fail(DiagnosticDescriptor descriptor, Location? location, params object[] arguments)
    {
        Report(descriptor, location, arguments);
        return null;
    }

    private void Report(DiagnosticDescriptor descriptor, Location? location, params object[] arguments) =>
        Diagnostics.Add(Diagnostic.Create(descriptor, location, arguments));
}
