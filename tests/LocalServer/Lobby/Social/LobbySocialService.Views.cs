namespace LocalServer.Lobby.Social;

/// <summary>Read-only views of the session state, for tests that compare a client's copy with the lobby's.</summary>
public sealed partial class LobbySocialService
{
    /// <summary>The other accounts in the account's public channel, in joining order.</summary>
    public IReadOnlyList<long> ChannelMatesOf(long account)
    {
        lock (_gate) return [.. ChannelMates(account)];
    }

    /// <summary>The account's party: its leader and members (leader first); null outside a party.</summary>
    public (long PartyID, long Master, IReadOnlyList<long> Members, int State)? PartyView(long account)
    {
        lock (_gate)
        {
            var party = PartyOf(account);
            return party is null ? null : (party.ID, party.Master, [.. party.Members], party.State);
        }
    }

    /// <summary>The account's custom room: seats (0 = empty), master, observing, masks; null outside a room.</summary>
    public (long RoomID, long Master, IReadOnlyList<long> Seats, bool Observer, int ReadyFlag, int LockFlag)? RoomView(long account)
    {
        lock (_gate)
        {
            var room = RoomOf(account);
            return room is null ? null : (room.ID, room.Master, [.. room.Slot], room.Observer, room.ReadyFlag, room.LockFlag);
        }
    }
}
