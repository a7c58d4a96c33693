namespace Game.ClientState;

/// <summary>
/// The public channel of the lobby world the player is in and the accounts in it, as the channel pushes report
/// them. The world relays of other players are acted on only for these accounts. Main thread only.
/// </summary>
public sealed class WorldChannel
{
    private readonly HashSet<long> _members = [];

    public long ChannelID { get; private set; }

    public bool IsJoined => ChannelID != 0;

    public IReadOnlyCollection<long> Members => _members;

    public bool Contains(long accountSN) => accountSN != 0 && _members.Contains(accountSN);

    public void Join(long channelID)
    {
        ChannelID = channelID;
        _members.Clear();
    }

    public void Add(long accountSN)
    {
        if (accountSN != 0) _members.Add(accountSN);
    }

    public void Remove(long accountSN) => _members.Remove(accountSN);

    public void Clear()
    {
        ChannelID = 0;
        _members.Clear();
    }
}
