using System.Collections.Concurrent;
using LocalServer.Lobby.Account;

namespace LocalServer.Lobby.Social;

/// <summary>Public channels of the lobby world, the relayed world messages and world coins.</summary>
public sealed partial class LobbySocialService
{
    /// <summary>The member of each relayed message that names its sender.</summary>
    private static readonly Dictionary<int, string> SenderMember = new()
    {
        [4001] = "TargetSN", [4002] = "AccountSN", [4003] = "OwnerAccountSN", [4004] = "OwnerAccountSN", [4005] = "TargetAccountSN", [4006] = "OwnerAccountSN",
    };

    private readonly Dictionary<long, List<long>> _channels = new();
    private readonly ConcurrentDictionary<long, (long Revision, WireRecord Record)> _channelMembers = new();
    private readonly ConcurrentDictionary<LobbyConnection, int> _playTime = new();

    /// <summary>
    /// The time-attack top rankers the board request (5313) answers instead of the last event's board: any number of
    /// (rank, nickname) entries in order, so a test can answer none, three or a rank the board has no place for.
    /// None: the board as the records hold it.
    /// </summary>
    public IReadOnlyList<(int Rank, string Nickname)>? TopRankers { get; set; }

    /// <summary>World play-time notices (5998) the account's current session has sent.</summary>
    public int PlayTimeNotices(long account) => _online.TryGetValue(account, out var connection) ? _playTime.GetValueOrDefault(connection) : 0;

    private void CountPlayTime(LobbyConnection connection) => _playTime.AddOrUpdate(connection, 1, (_, n) => n + 1);

    /// <summary>The channel an account is in; 0 for none.</summary>
    public long ChannelOf(long account)
    {
        lock (_gate) return _channels.FirstOrDefault(c => c.Value.Contains(account)).Key;
    }

    private IEnumerable<long> ChannelMates(long account) =>
        _channels.Values.FirstOrDefault(c => c.Contains(account))?.Where(m => m != account).ToList() ?? [];

    private void JoinChannel(LobbyConnection connection, long me)
    {
        LeaveChannel(me);
        var id = 1L;
        while (_channels.TryGetValue(id, out var members) && members.Count >= ChannelCapacity) id++;
        if (!_channels.TryGetValue(id, out var channel)) _channels[id] = channel = [];
        var joined = WireRecord.Of(6903).With(("Member", ChannelMember(me)));
        foreach (var other in channel) Push(other, joined);
        channel.Add(me);
        Send(connection, WireRecord.Of(6901).With(("ChannelID", id), ("Members", channel.Select(m => (object?)ChannelMember(m)).ToList()), ("ServerStartTime", _startTime)));
    }

    private void LeaveChannel(long me)
    {
        foreach (var (id, members) in _channels.ToList())
        {
            if (!members.Remove(me)) continue;
            var left = WireRecord.Of(6904).With(("AccountSN", me));
            foreach (var other in members) Push(other, left);
            if (members.Count == 0) _channels.Remove(id);
        }
    }

    /// <summary>
    /// A player as the channel shows it. Kept with the account's revision and made again only after the account
    /// changed, so a player joining a channel of twenty reads no account but its own.
    /// </summary>
    private WireRecord ChannelMember(long account)
    {
        var revision = _accounts.Store.Revision(account);
        if (_channelMembers.TryGetValue(account, out var kept) && kept.Revision == revision) return kept.Record;
        var state = State(account);
        var record = WireRecord.Of("ChannelMember").With(("AccountSN", account), ("Nickname", state.Nickname), ("VehicleInfo", VehicleOf(state)),
            ("DriverInfo", DriverOf(state)), ("ProfileImgSN", state.ProfileImg));
        _channelMembers[account] = (revision, record);
        return record;
    }

    /// <summary>
    /// A world message from one client: passed unchanged to the other members of the sender's channel when it reads as
    /// its layout, names the sender's own account and carries finite numbers only; otherwise dropped and recorded.
    /// </summary>
    public void Relay(LobbyConnection connection, long me, ReceivedMessage message)
    {
        var code = message.Id;
        if (!LobbyLayouts.Messages.TryGetValue(code, out var shape) || !SenderMember.TryGetValue(code, out var senderMember))
        {
            Incident(code, "dropped", $"code {code} is not a world message");
            return;
        }
        WireRecord? record;
        try
        {
            record = WireRecord.Read(shape, message.Record);
        }
        catch (InvalidDataException e)
        {
            Incident(code, "malformed", $"{shape.Name}: {e.Message}");
            return;
        }
        if (record is null || record.HeaderCount != shape.Members.Count)
        {
            Incident(code, "malformed", $"{shape.Name}: not every member present");
            return;
        }
        if (record.Int(senderMember) != me)
        {
            Incident(code, "impersonation", $"{shape.Name} names another account as its sender");
            return;
        }
        if (!Finite(record))
        {
            Incident(code, "not finite", $"{shape.Name} carries a number that is not finite");
            return;
        }
        lock (_gate)
        {
            foreach (var other in ChannelMates(me))
            {
                if (_online.TryGetValue(other, out var target)) target.Send(code, message.Record);
            }
        }
    }

    private static bool Finite(WireRecord record)
    {
        foreach (var value in record.Values)
        {
            switch (value)
            {
                case double d when !double.IsFinite(d): return false;
                case float[] v when v.Any(f => !float.IsFinite(f)): return false;
                case WireRecord nested when !Finite(nested): return false;
            }
        }
        return true;
    }

    private void WorldCoin(long me, WireRecord request, WireRecord answer)
    {
        var coin = _tables.Row("WorldDailyCoinDataTable", "SerialNo", request.Int("DailyCointSN")) ?? throw Refuse(RuleOutcome.InvalidRequest, "no such world coin");
        var limit = (int)_tables.Constant(160, 100);
        var now = Now;
        var gained = 0;
        var granted = _accounts.Store.Update(me, (state, _) =>
        {
            if (now >= state.DailyCoinReset)
            {
                state.DailyCoinCount = 0;
                state.DailyCoinReset = now.Date.AddDays(1);
            }
            if (state.DailyCoinCount >= limit) return false;
            state.DailyCoinCount++;
            gained = state.DailyCoinCount;
            var item = (int)SampleTables.Int(coin, "RewardItemID");
            state.Inventory[item] = checked(state.Inventory.GetValueOrDefault(item) + SampleTables.Int(coin, "Amount"));
            return true;
        });
        if (!granted) throw Refuse(RuleOutcome.InvalidRequest, "the daily world coin limit is reached");
        answer.With(("GainCount", gained));
    }
}
