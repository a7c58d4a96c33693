namespace Game.Protocol;

/// <summary>A received body that does not follow the record layout. No partial object is ever returned with it.</summary>
public sealed class DeserializationException : Exception
{
    public DeserializationException(string message)
        : base(message)
    {
    }

    public DeserializationException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>The record class being read when the fault was found (innermost), when known.</summary>
    public Type? RecordType { get; private set; }

    /// <summary>The member being read when the fault was found, when known.</summary>
    public string? MemberName { get; private set; }

    /// <summary>For a member-count mismatch: the count the class has.</summary>
    public int? ExpectedCount { get; private init; }

    /// <summary>For a member-count mismatch: the count the header carried.</summary>
    public int? ReceivedCount { get; private init; }

    /// <summary>The fault with the record and member it was found in; a member-count error keeps its own text, which names the class.</summary>
    public override string Message =>
        RecordType is null || ExpectedCount is not null ? base.Message : $"{RecordType.Name}{(MemberName is null ? "" : "." + MemberName)}: {base.Message}";

    /// <summary>The error of a value that does not fit the bytes that remain.</summary>
    public static DeserializationException Truncated(int needed, int remaining) =>
        new($"Ran out of bytes: {needed} needed, {remaining} remain.");

    /// <summary>The error of a date-time whose ticks lie beyond the greatest date.</summary>
    public static DeserializationException DateBeyondGreatest(ulong ticks) =>
        new($"Date-time ticks {ticks} lie beyond the greatest date.");

    /// <summary>The error of a map entry without a key.</summary>
    public static DeserializationException AbsentMapKey() => new("A map key is absent.");

    /// <summary>The error of a key that appears twice in one map.</summary>
    public static DeserializationException RepeatedMapKey<TKey>(TKey key) => new($"The map key {key} repeats.");

    /// <summary>The error of a pair whose header is neither 2 nor the absent mark.</summary>
    public static DeserializationException PairHeader(byte header) => new($"A pair header must be 2, not {header}.");

    /// <summary>The error of a record header above the class's member count; names the class (by its wire name) and both counts.</summary>
    public static DeserializationException MemberCount(Type type, int expected, int received) =>
        new($"{WireName(type)} property count is {expected} but binary's header maked as {received}, can't deserialize about versioning.")
        {
            RecordType = type,
            ExpectedCount = expected,
            ReceivedCount = received,
        };

    /// <summary>
    /// The full name the peers know a class by: the messages live in "Common.Protocol.Packet" (a lobby world coin
    /// request in its ".Lobby" part) and the shared records in "Common.Data"; any other class keeps its own full name.
    /// </summary>
    public static string WireName(Type type)
    {
        var ns = type.Namespace ?? string.Empty;
        var wire = ns switch
        {
            _ when InNamespace(ns, PacketNamespace) => WirePacketNamespace + ns[PacketNamespace.Length..],
            _ when InNamespace(ns, DataNamespace) => WireDataNamespace + ns[DataNamespace.Length..],
            _ => null,
        };
        var full = type.FullName ?? type.Name;
        return wire is null || full.Length <= ns.Length ? full : wire + full[ns.Length..];
    }

    private const string PacketNamespace = "Game.Protocol.Packet";
    private const string WirePacketNamespace = "Common.Protocol.Packet";
    private const string DataNamespace = "Game.Protocol.Data";
    private const string WireDataNamespace = "Common.Data";

    private static bool InNamespace(string ns, string root) =>
        ns.StartsWith(root, StringComparison.Ordinal) && (ns.Length == root.Length || ns[root.Length] == '.');

    /// <summary>Names the innermost record and member once; outer records leave it as it is.</summary>
    public void Locate(Type type, string? member)
    {
        if (RecordType is not null) return;
        RecordType = type;
        MemberName = member;
    }
}
