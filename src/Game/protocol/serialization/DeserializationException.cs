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

    internal static DeserializationException Truncated(int needed, int remaining) =>
        new($"Ran out of bytes: {needed} needed, {remaining} remain.");

    internal static DeserializationException MemberCount(Type type, int expected, int received) =>
        new($"{type.FullName} property count is {expected} but binary's header maked as {received}, can't deserialize about versioning.")
        {
            RecordType = type,
            ExpectedCount = expected,
            ReceivedCount = received,
        };

    /// <summary>Names the innermost record and member once; outer records leave it as it is.</summary>
    internal void Locate(Type type, string? member)
    {
        if (RecordType is not null) return;
        RecordType = type;
        MemberName = member;
    }
}
