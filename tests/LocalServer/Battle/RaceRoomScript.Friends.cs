using LocalServer.Wire;

namespace LocalServer.Battle;

/// <summary>
/// Friend invitations sent from the race result screen (1006): the peer notes them and answers 2049 at once; a
/// request to oneself is refused. There is no friend store on the battle side; the lobby keeps the friendships.
/// </summary>
public sealed partial class RaceRoomScript
{
    public const short RequestFriendInvitation = 1006;
    public const short ResponseFriendInvitation = 2049;

    /// <summary>Every invitation asked for: the sender's and the receiver's account.</summary>
    public RingLog<(long From, long To)> FriendInvitations { get; } = new();

    private bool HandleFriendInvitation(BattlePeer peer, long accountSN, short id, byte[] record)
    {
        if (id != RequestFriendInvitation) return false;
        long receiver = new RecordReader(record).Int64();
        FriendInvitations.Enqueue((accountSN, receiver));
        int code = receiver == accountSN || receiver == 0 ? InvalidRequest : 0;
        if (code != 0) Refusals.Enqueue($"{RequestFriendInvitation} to account {receiver}");
        peer.Send(ResponseFriendInvitation, new RecordWriter(2).Int32(code).AbsentRecord().ToArray(), ReliableChannel);
        return true;
    }
}
