/*
 * Renders client classes and their server-side shapes to the same short text and compares the two
 * strings, so a difference in a member's name, type, order or laziness becomes one fault. Faults
 * gather in a shared list that is asserted at the end. Word also puts each record type it meets
 * into a shared set, which the first test works through until no unchecked record is left. A
 * second test compares the social service's taken codes with its rule codes.
 */
using System.Runtime.CompilerServices;
using LocalServer.Lobby.Account;
using LocalServer.Lobby.Social;

namespace Game.Tests.Protocol.Lobby;

/// <summary>The local lobby's own layout table against the client's classes: every message and every record they reach, member by member.</summary>
public class ServerLayoutTests
{
    [Fact]
    public void The_server_layouts_equal_the_client_classes_member_by_member()
    {
        var faults = new List<string>();
        var records = new HashSet<Type>();
        Assert.Equal(LobbySocialCatalogueTests.Whole.Select(r => r.Code).Order(), LobbyLayouts.Messages.Keys.Order());
        foreach (var (name, code, _) in LobbySocialCatalogueTests.Whole)
        {
            var shape = LobbyLayouts.Message(code);
            if (shape.Name != name) faults.Add($"{code}: server names it {shape.Name}");
            Compare(LobbySocialCatalogueTests.TypeOf(name), shape, faults, records);
        }
        // Compare can add to records while this loop runs, so the next unchecked record is looked
        // up afresh each round instead of enumerating the set. A record enters checkedRecords even
        // when the server lacks it, which is what lets the loop end.
        for (var checkedRecords = new HashSet<Type>(); records.Except(checkedRecords).FirstOrDefault() is { } record; checkedRecords.Add(record))
        {
            if (!LobbyLayouts.Records.TryGetValue(record.Name, out var shape)) faults.Add($"record {record.Name} missing on the server");
            else Compare(record, shape, faults, records);
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void Every_request_the_social_service_takes_has_its_rule()
    {
        Assert.Equal(LobbySocialService.TakenCodes.Order(), LobbySocialService.RuleCodes.Order());
    }

    private static void Compare(Type type, RecordShape shape, List<string> faults, HashSet<Type> records)
    {
        // With no constructor run, a class-typed member reads as null unless its getter creates
        // the value, and that is how IsLazy tells the two apart.
        var bare = RuntimeHelpers.GetUninitializedObject(type);
        var client = LobbyAccountCatalogueTests.MembersOf(type)
            .Select(p => $"{p.Name} {Word(p.PropertyType, records)}{(IsLazy(p, bare) ? " lazy" : "")}");
        var server = shape.Members.Select(m => $"{m.Name} {m.Word}{(m.Lazy ? " lazy" : "")}");
        var (c, s) = (string.Join("; ", client), string.Join("; ", server));
        if (c != s) faults.Add($"{type.Name}: client [{c}] server [{s}]");
    }

    private static bool IsLazy(System.Reflection.PropertyInfo property, object bare) =>
        !property.PropertyType.IsValueType && property.PropertyType != typeof(string) && !property.PropertyType.IsArray && property.GetValue(bare) != null;

    /// <summary>
    /// Gives a client type in the server table's words: a Dictionary of int to List of byte becomes
    /// map&lt;i32,list&lt;u8&gt;&gt;. Enumerations shrink to their underlying width, so their names
    /// are not compared.
    /// </summary>
    private static string Word(Type type, HashSet<Type> records)
    {
        if (type.IsEnum) return Word(Enum.GetUnderlyingType(type), records);
        if (type.IsArray) return $"array<{Word(type.GetElementType()!, records)}>";
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return $"list<{Word(type.GetGenericArguments()[0], records)}>";
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(KeyValuePair<,>))
            return $"pair<{Word(type.GetGenericArguments()[0], records)},{Word(type.GetGenericArguments()[1], records)}>";
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            return $"map<{Word(type.GetGenericArguments()[0], records)},{Word(type.GetGenericArguments()[1], records)}>";
        var word = Type.GetTypeCode(type) switch
        {
            TypeCode.Boolean => "bool", TypeCode.SByte => "i8", TypeCode.Byte => "u8", TypeCode.Int16 => "i16", TypeCode.UInt16 => "u16",
            TypeCode.Int32 => "i32", TypeCode.UInt32 => "u32", TypeCode.Int64 => "i64", TypeCode.UInt64 => "u64", TypeCode.Single => "f32",
            TypeCode.Double => "f64", TypeCode.String => "str", TypeCode.DateTime => "date", _ => null,
        };
        if (word is not null) return word;
        if (type == typeof(System.Numerics.Vector3)) return "f3";
        if (type == typeof(System.Numerics.Quaternion)) return "f4";
        records.Add(type);
        return type.Name;
    }
}
