using LocalServer.Wire;

namespace LocalServer.Battle;

/// <summary>
/// The end of a scripted race: laps answered to every player, the checkered flag at the first finish, and the result
/// for all once every player has finished or the flag's time ran out. A lap is taken only for the sender's own racer
/// or, from the room master, for a computer rival; every count is bounded by the room's racers.
/// </summary>
public sealed partial class RaceRoomScript
{
    public const short NotificationLap = 1022;
    public const short NotifyCheckeredFlag = 2016;
    public const short NotifyLap = 2017;
    public const short NotifyRaceResult = 2034;

    private readonly Dictionary<RaceRoom, RaceFinish> _finishes = new();

    /// <summary>
    /// Called after a room's result went out with each player's place (account, rank, finished, race time in ticks,
    /// laps) and the rewards its result told it, off the room's lock: the lobby books the race (missions, blueprint,
    /// league, time attack) with exactly those rewards.
    /// </summary>
    public Action<long, IReadOnlyList<RacerPlace>, IReadOnlyDictionary<long, RaceReward>>? RaceFinished { get; set; }

    /// <summary>
    /// The rewards each player of a finished room earns, as the lobby will grant them (asked under the room's lock,
    /// before the result goes out); none: every result carries 0 and 0.
    /// </summary>
    public Func<long, IReadOnlyList<RacerPlace>, IReadOnlyDictionary<long, RaceReward>>? RewardsOf { get; set; }

    /// <summary>Results sent, as (room id, entries).</summary>
    public RingLog<(long RoomID, int Entries)> Results { get; } = new();

    private sealed class RaceFinish
    {
        public readonly Dictionary<byte, int> Laps = new();
        public readonly Dictionary<byte, long> LapTicks = new();
        public readonly List<byte> Order = new();
        public bool FlagShown;
        public bool ResultSent;
    }

    private int RacerCount(RaceRoom room) => room.Members.Count + RivalsOf(room);

    private void OnLap(RaceRoom room, RoomMember member, byte[] record)
    {
        var reader = new RecordReader(record);
        reader.Int32(); // drifted distance
        reader.Int32(); // raced distance
        var index = reader.Byte();
        bool own = index == member.UserIndex;
        bool rival = index >= room.Members.Count && index < RacerCount(room) && member.AccountSN == room.MasterAccountSN;
        if (!own && !rival)
        {
            Refusals.Enqueue($"a lap of user {index} from user {member.UserIndex}");
            return;
        }
        if (room.StartTicks == 0)
        {
            Refusals.Enqueue($"a lap of user {index} before the start");
            return;
        }
        if (!_finishes.TryGetValue(room, out var finish)) _finishes[room] = finish = new RaceFinish();
        if (finish.ResultSent || finish.Order.Contains(index)) return;
        int laps = finish.Laps[index] = finish.Laps.GetValueOrDefault(index) + 1;
        long lapTicks = Math.Max(0, _battle.Options.ServerTicks - room.StartTicks);
        finish.LapTicks[index] = lapTicks;
        Broadcast(room, NotifyLap, new RecordWriter(3).Int64(lapTicks).Byte(index).Byte((byte)Math.Min(laps, 255)).ToArray(), ReliableChannel);
        if (laps < LapsOf(room)) return;
        finish.Order.Add(index);
        if (!finish.FlagShown)
        {
            finish.FlagShown = true;
            var expiry = new DateTime(_battle.Options.ServerTicks, DateTimeKind.Utc) + Options.CheckeredFlag;
            Broadcast(room, NotifyCheckeredFlag, new RecordWriter(2).DateTimeUtc(expiry).Byte(index).ToArray(), GameEventChannel);
            _ = SendResultAfter(room, finish, Options.CheckeredFlag);
        }
        if (room.Members.All(m => finish.Order.Contains(m.UserIndex))) SendResult(room, finish);
    }

    private async Task SendResultAfter(RaceRoom room, RaceFinish finish, TimeSpan wait)
    {
        await Task.Delay(wait).ConfigureAwait(false);
        try
        {
            lock (_gate) SendResult(room, finish);
        }
        catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            Refusals.Enqueue($"the result of room {room.RoomID} after the flag: {e.Message}");
        }
    }

    /// <summary>
    /// The result: finishers in their order, then the others; rank 1 wins. Each player's copy carries the experience
    /// and league score that player earns (the message's rewards are the recipient's own).
    /// </summary>
    private void SendResult(RaceRoom room, RaceFinish finish)
    {
        if (finish.ResultSent || room.Members.Count == 0) return;
        finish.ResultSent = true;
        var ranked = new List<byte>(finish.Order);
        for (byte i = 0; i < RacerCount(room); i++)
            if (!ranked.Contains(i)) ranked.Add(i);
        var entries = ranked.Where(i => i != Options.OmitFromResult).ToList();
        var players = room.Members.Select(m => new RacerPlace(m.AccountSN, ranked.IndexOf(m.UserIndex) + 1, finish.Order.Contains(m.UserIndex),
            finish.LapTicks.GetValueOrDefault(m.UserIndex), finish.Laps.GetValueOrDefault(m.UserIndex))).ToList();
        IReadOnlyDictionary<long, RaceReward> rewards = new Dictionary<long, RaceReward>();
        try
        {
            if (RewardsOf is { } rewardsOf) rewards = rewardsOf(room.RoomID, players);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or Microsoft.Data.Sqlite.SqliteException or KeyNotFoundException)
        {
            // The lobby could not say: the result still goes out (nothing is granted, and it says so).
            Refusals.Enqueue($"the rewards of room {room.RoomID}: {e.Message}");
        }
        var endDatas = new List<RecordWriter>(entries.Count);
        foreach (var index in entries)
        {
            int rank = ranked.IndexOf(index) + 1;
            bool finished = finish.Order.Contains(index);
            endDatas.Add(new RecordWriter(8)
                .Int64(finish.LapTicks.GetValueOrDefault(index))
                .Byte(index)
                .Byte((byte)(index % 2 + 1))
                .Byte((byte)rank)
                .Byte(0)
                .Byte(0)
                .Bool(rank == 1)
                .Bool(finished));
        }
        foreach (var member in room.Members)
        {
            var reward = rewards.GetValueOrDefault(member.AccountSN);
            var result = new RecordWriter(4).Int32(endDatas.Count);
            foreach (var entry in endDatas) result.Record(entry);
            result.Int32(reward.Exp).Int32(reward.LeagueScore);
            // A custom room's racers go back to the room: its id, password and the lobby to rejoin it on.
            if (room.Custom is { } custom) result.Record(new RecordWriter(4).Int64(custom.RoomID).String(custom.Password).String(custom.LobbyHost).Int32(custom.LobbyPort));
            else result.AbsentRecord();
            member.Peer.Send(NotifyRaceResult, result.ToArray(), ReliableChannel);
        }
        Results.Enqueue((room.RoomID, entries.Count));
        Rewards.Enqueue((room.RoomID, rewards));
        if (RaceFinished is { } booked)
        {
            var roomID = room.RoomID;
            _ = Task.Run(() =>
            {
                try { booked(roomID, players, rewards); }
                catch (Exception e) { Refusals.Enqueue($"booking the race of room {roomID}: {e.Message}"); }
            });
        }
    }

    /// <summary>The rewards each result told its player, as (room id, account to rewards).</summary>
    public RingLog<(long RoomID, IReadOnlyDictionary<long, RaceReward> Rewards)> Rewards { get; } = new();
}
