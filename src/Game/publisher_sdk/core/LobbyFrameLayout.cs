using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The frame fields of a payload record type: its fields marked <see cref="DataMemberAttribute"/>, in declaration
/// order, each with its wire name and how its value is written and read. Built once per type.
/// </summary>
internal static class LobbyFrameLayout
{
    internal enum Kind
    {
        String,
        Primitive,
        DateTime,
        Enum,
        Map,
        Array,
        Other,
    }

    /// <summary>One frame field: the record's field, the name written (the contract name, else the field's own).</summary>
    internal sealed record Member(FieldInfo Field, string Name, Kind Kind, Kind ElementKind);

    private static readonly ConcurrentDictionary<Type, Member[]> Layouts = new();

    public static Member[] Of(Type type) => Layouts.GetOrAdd(type, Build);

    private static Member[] Build(Type type)
    {
        var members = new List<Member>();
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        Array.Sort(fields, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        foreach (var field in fields)
        {
            if (field.GetCustomAttribute<DataMemberAttribute>() is not { } contract)
                continue;
            var fieldType = field.FieldType;
            var kind = KindOf(fieldType);
            var elementKind = kind == Kind.Array ? KindOf(fieldType.GetElementType()!) : Kind.Other;
            members.Add(new Member(field, string.IsNullOrEmpty(contract.Name) ? field.Name : contract.Name, kind, elementKind));
        }
        return members.ToArray();
    }

    private static Kind KindOf(Type type)
    {
        if (type.IsArray)
            return Kind.Array;
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (target == typeof(string))
            return Kind.String;
        if (target == typeof(DateTime) || target == typeof(DateTimeOffset))
            return Kind.DateTime;
        if (target.IsEnum)
            return Kind.Enum;
        if (target.IsPrimitive || target == typeof(decimal))
            return Kind.Primitive;
        if (target.IsGenericType && target.GetGenericTypeDefinition() == typeof(Dictionary<,>)
            && target.GetGenericArguments() is [var key, var value] && key == typeof(string)
            && (value == typeof(object) || value == typeof(int) || value == typeof(string)))
            return Kind.Map;
        return Kind.Other;
    }
}
