namespace LocalServer.Lobby.Account;

/// <summary>One member of a record: name, wire word, and whether an unset one goes out empty instead of absent.</summary>
public sealed record MemberLayout(string Name, WireWord Word, bool Lazy);

/// <summary>A record or message layout: its members in wire order.</summary>
public sealed record RecordShape(string Name, int Code, IReadOnlyList<MemberLayout> Members)
{
    public int IndexOf(string member)
    {
        for (var i = 0; i < Members.Count; i++)
        {
            if (Members[i].Name == member) return i;
        }
        throw new ArgumentException($"{Name} has no member {member}.", nameof(member));
    }
}
