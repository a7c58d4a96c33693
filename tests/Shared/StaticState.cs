using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace TestSupport;

/// <summary>
/// The static mutable state of an assembly's types, found by reflection: static fields that are not constant and not
/// read-only (auto-property backing fields and event fields among them), and read-only fields that hold a changeable
/// collection. Compiler-made types are left out (their state belongs to the type they serve). A generic type's state
/// lives per closed type, so a generic type is looked at as each of the assembly's types that derive from it closes it.
/// </summary>
internal static class StaticState
{
    private const BindingFlags Declared = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The members of <paramref name="type"/> that hold static mutable state, by name.</summary>
    public static IEnumerable<FieldInfo> MutableFields(Type type) =>
        type.GetFields(Declared).Where(f => !f.IsLiteral && (!f.IsInitOnly || IsChangeableCollection(f.FieldType)));

    /// <summary>A member's name as the allow lists spell it: the type's full name, a dot, the field (an auto-property's name for its backing field).</summary>
    public static string NameOf(FieldInfo field)
    {
        var name = field.Name;
        if (name.StartsWith('<') && name.IndexOf(">k__BackingField", StringComparison.Ordinal) is > 1 and var end) name = name[1..end];
        return (field.DeclaringType!.IsConstructedGenericType ? field.DeclaringType.GetGenericTypeDefinition() : field.DeclaringType).FullName + "." + name;
    }

    /// <summary>
    /// The types of <paramref name="assembly"/> that hold static mutable state, generic ones as the assembly's types close
    /// them through their base types (a generic type that none of them closes holds no state yet).
    /// </summary>
    public static IReadOnlyList<Type> TypesWithState(Assembly assembly)
    {
        var types = assembly.GetTypes().Where(t => !IsCompilerMade(t) && !t.IsInterface && !t.IsEnum).ToList();
        var found = new List<Type>();
        foreach (var type in types.Where(t => !t.IsGenericTypeDefinition && MutableFields(t).Any())) found.Add(type);
        foreach (var generic in types.Where(t => t.IsGenericTypeDefinition && MutableFields(t).Any()))
        {
            var closed = types.Where(t => !t.IsGenericTypeDefinition).SelectMany(BaseTypes)
                .Where(b => b.IsConstructedGenericType && !b.ContainsGenericParameters && b.GetGenericTypeDefinition() == generic).Distinct();
            found.AddRange(closed);
        }
        return found;
    }

    /// <summary>
    /// The members of <paramref name="types"/> that hold static mutable state and are not in <paramref name="allowed"/>
    /// (member names as <see cref="NameOf"/> spells them, or a type's full name for all its members), by name. The
    /// game's state lives in the runtime's services; what stays static is listed with its reason.
    /// </summary>
    public static IReadOnlyList<string> Unlisted(IEnumerable<Type> types, IReadOnlySet<string> allowed) =>
        types.Where(t => !allowed.Contains(t.FullName!) && !Nested(t).Any(o => allowed.Contains(o.FullName!)))
            .SelectMany(MutableFields)
            .Select(NameOf)
            .Where(n => !allowed.Contains(n))
            .Distinct()
            .ToList();

    private static IEnumerable<Type> Nested(Type type)
    {
        for (var t = type.DeclaringType; t is not null; t = t.DeclaringType) yield return t;
    }

    private static IEnumerable<Type> BaseTypes(Type type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType) yield return t;
    }

    private static bool IsCompilerMade(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false)) return true;
        return false;
    }

    private static bool IsChangeableCollection(Type type) =>
        !type.IsArray && !type.Name.StartsWith("Immutable", StringComparison.Ordinal) && !type.Name.StartsWith("Frozen", StringComparison.Ordinal)
        && !type.Name.StartsWith("ReadOnly", StringComparison.Ordinal)
        && (typeof(ICollection).IsAssignableFrom(type) || type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>)));
}
