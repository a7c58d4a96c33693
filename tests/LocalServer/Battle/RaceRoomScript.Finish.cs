using LocalServer.Wire;

namespace LocalServer.Battle;

/// <summary>
/// The end of a scripted race: laps answered to every player, the checkered flag at the first finish, and the result
/// for all once every racer (players and the computer rivals the room master drives) has finished or the flag's time
/// ran out; a time attack's player then hears its own record result (best time, place, coins picked up). A lap is
/// taken only for the sender's own racer
/// or, from the room master, for a computer rival; every count is bounded by the room's racers.
/// </summary>
public sealed partial class RaceRoomScript
{
    public const short NotificationLap = 1022;
    public const short NotifyCheckeredFlag = 2016;
    public const short NotifyLap = 2017;
    public const short NotifyRaceResult = 2034;
    public const short NotifyTimeAttackResult = 2048;

    /// <summary>The most coins one time attack run counts for its player.</summary>
    public const int MaxCoins = 10_000;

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

    /// <summary>
    /// A time attack player's standing once its run is booked, asked under the room's lock before the result goes out
    /// (room id, account, the run's ticks, whether it finished): the best time in ticks (0: none) and the place on the
    /// window's board (0: none). None: the time attack result carries the run's own time as the best and place 0.
    /// </summary>
    public Func<long, long, long, bool, (double Best, int Rank)>? TimeAttackStandingOf { get; set; }

    /// <summary>Results sent, as (room id, entries).</summary>
    public RingLog<(long RoomID, int Entries)> Results { get; } = new();

    private sealed class RaceFinish
    {
        public readonly Dictionary<byte, int> Laps = new();
        public readonly Dictionary<byte, long> LapTicks = new();
        public readonly Dictionary<byte, int> Distances = new();
        public readonly List<byte> Order = new();
        public readonly Dictionary<byte, RacerTally> Tallies = new();
        public readonly Dictionary<byte, int> Coins = new();
        public bool FlagShown;
        public bool ResultSent;
    }

    /// <summary>What one racer did with items in a race: the item rows it picked up, used and landed on others, and the hits it took.</summary>
    private sealed class RacerTally
    {
        public readonly List<int> Got = new();
        public readonly List<int> Used = new();
        public readonly List<int> Landed = new();
        public int HitsTaken;
    }

    /// <summary>The tally of racer <paramref name="index"/> in <paramref name="room"/>, made on first use (under the room's lock).</summary>
    private RacerTally TallyOf(RaceRoom room, byte index)
    {
        if (!_finishes.TryGetValue(room, out var finish)) _finishes[room] = finish = new RaceFinish();
        if (!finish.Tallies.TryGetValue(index, out var tally)) finish.Tallies[index] = tally = new RacerTally();
        return tally;
    }

    /// <summary>Books a hit that <paramref name="owner"/>'s item <paramref name="row"/> landed on <paramref name="target"/> (a racer's own item on itself is no attack).</summary>
    private void TallyHit(RaceRoom room, byte owner, byte target, int row)
    {
        if (owner == target) return;
        TallyOf(room, owner).Landed.Add(row);
        TallyOf(room, target).HitsTaken++;
    }

    /// <summary>
    /// The race's kind as the lobby books it: a custom room's own, a time attack, else the race mode row's (Item 0,
    /// Speed 1, ...; an unknown row or no tables: an item race).
    /// </summary>
    private int RaceTypeOf(RaceRoom room)
    {
        if (room.Custom is { } custom) return custom.RaceType;
        if (room.TimeAttackTrack is not null) return LocalServer.Lobby.Account.FinishedRace.TimeAttackRace;
        var type = Tables?.Row("RaceModeDataTable", "SerialNo", ModeOf(room)) is { } mode ? LocalServer.Lobby.Account.SampleTables.Text(mode, "RaceType") : "";
        return type switch
        {
            "Speed" => LocalServer.Lobby.Account.FinishedRace.SpeedRace,
            "TimeAttack" => LocalServer.Lobby.Account.FinishedRace.TimeAttackRace,
            "Practice" => 3,
            "Custom" => 4,
            _ => LocalServer.Lobby.Account.FinishedRace.ItemRace,
        };
    }

    private int RacerCount(RaceRoom room) => room.Members.Count + RivalsOf(room);

    private void OnLap(RaceRoom room, RoomMember member, byte[] record)
    {
        var reader = new RecordReader(record);
        reader.Int32(); // drifted distance
        int raced = reader.Int32(); // metres from the start line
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
        // The distance driven is the furthest the racer's lap notices told (a bad value counts nothing).
        finish.Distances[index] = Math.Max(finish.Distances.GetValueOrDefault(index), Math.Clamp(raced, 0, MaxRaceMetres));
        long lapTicks = Math.Max(0, _battle.Options.ServerTicks - room.StartTicks);
        // The notice carries the time of the lap just completed; the race time at the line is kept for the result.
        long thisLap = Math.Max(0, lapTicks - finish.LapTicks.GetValueOrDefault(index));
        finish.LapTicks[index] = lapTicks;
        Broadcast(room, NotifyLap, new RecordWriter(3).Int64(thisLap).Byte(index).Byte((byte)Math.Min(laps, 255)).ToArray(), ReliableChannel);
        if (laps < LapsOf(room)) return;
        finish.Order.Add(index);
        if (!finish.FlagShown)
        {
            finish.FlagShown = true;
            var expiry = new DateTime(_battle.Options.ServerTicks, DateTimeKind.Utc) + Options.CheckeredFlag;
            Broadcast(room, NotifyCheckeredFlag, new RecordWriter(2).DateTimeUtc(expiry).Byte(index).ToArray(), GameEventChannel);
            _ = SendResultAfter(room, finish, Options.CheckeredFlag);
        }
        // The computer rivals race on under the flag as the players do: the result waits for every racer, or the flag.
        if (finish.Order.Count >= RacerCount(room)) SendResult(room, finish);
    }

    /// <summary>A coin the sender's car picked up in a running time attack (counted up to <see cref="MaxCoins"/>).</summary>
    private void OnCoin(RaceRoom room, RoomMember member)
    {
        if (room.TimeAttackTrack is null || room.StartTicks == 0)
        {
            Refusals.Enqueue($"a coin of user {member.UserIndex} outside a running time attack");
            return;
        }
        if (!_finishes.TryGetValue(room, out var finish)) _finishes[room] = finish = new RaceFinish();
        if (finish.ResultSent || finish.Order.Contains(member.UserIndex)) return;
        finish.Coins[member.UserIndex] = Math.Min(MaxCoins, finish.Coins.GetValueOrDefault(member.UserIndex) + 1);
    }

    /// <summary>
    /// A time attack player's own result, sent after the race result so that it is what the record board shows: the
    /// best time and the run's time in ticks, the place on the window's board and the coins picked up.
    /// </summary>
    private byte[] TimeAttackResult(RaceRoom room, RaceFinish finish, RoomMember member)
    {
        long ticks = finish.LapTicks.GetValueOrDefault(member.UserIndex);
        bool finished = finish.Order.Contains(member.UserIndex);
        (double Best, int Rank) standing = (finished ? ticks : 0, 0);
        try
        {
            if (TimeAttackStandingOf is { } standingOf) standing = standingOf(room.RoomID, member.AccountSN, ticks, finished);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or Microsoft.Data.Sqlite.SqliteException)
        {
            Refusals.Enqueue($"the time attack standing of room {room.RoomID}: {e.Message}");
        }
        return new RecordWriter(4).Float64(standing.Best).Float64(ticks).Int32(standing.Rank)
            .Int32(finish.Coins.GetValueOrDefault(member.UserIndex)).ToArray();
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

    /// <summary>The most metres one race can count for a racer (a lap notice past it is cut to it).</summary>
    public const int MaxRaceMetres = 1_000_000;

    /// <summary>
    /// A team race's points for a finisher at <paramref name="place"/> (from 1) of <paramref name="racers"/>: the race
    /// point row's first value for the winner down to its second for the last of the field (10 and 1 without the row).
    /// </summary>
    public int TeamPoints(int place, int racers)
    {
        long first = 10, last = 1;
        if (Tables?.Rows("RacePointDataTable") is { Count: > 0 } rows)
        {
            first = LocalServer.Lobby.Account.SampleTables.Int(rows[0], "PointS");
            last = LocalServer.Lobby.Account.SampleTables.Int(rows[0], "PointE");
        }
        if (place < 1 || racers < 1 || place > racers) return 0;
        if (racers == 1) return (int)Math.Clamp(first, 0, 255);
        double t = (place - 1) / (double)(racers - 1);
        return (int)Math.Clamp(Math.Round(first + (last - first) * t, MidpointRounding.AwayFromZero), 0, 255);
    }

    /// <summary>
    /// The result: finishers in their order, then the others. A solo race is won by rank 1; in a team race each
    /// finisher earns its team points by place, the team with more wins (a tie goes to the first finisher's team) and
    /// every member of it wins. Each player's copy carries the experience and league score that player earns (the
    /// message's rewards are the recipient's own).
    /// </summary>
    private void SendResult(RaceRoom room, RaceFinish finish)
    {
        if (finish.ResultSent || room.Members.Count == 0) return;
        finish.ResultSent = true;
        var ranked = new List<byte>(finish.Order);
        for (byte i = 0; i < RacerCount(room); i++)
            if (!ranked.Contains(i)) ranked.Add(i);
        var entries = ranked.Where(i => i != Options.OmitFromResult).ToList();
        bool teams = IsTeamRace(room);
        var points = new Dictionary<byte, int>();
        int blue = 0, red = 0, firstTeam = 0;
        if (teams)
        {
            for (int p = 0; p < ranked.Count; p++)
            {
                byte i = ranked[p];
                if (!finish.Order.Contains(i)) continue;
                int team = TeamOf(room, i), earned = points[i] = TeamPoints(p + 1, ranked.Count);
                if (team == 1) blue += earned; else red += earned;
                if (firstTeam == 0) firstTeam = team;
            }
        }
        int winTeam = blue > red ? 1 : red > blue ? 2 : firstTeam;
        bool Wins(byte index, int rank) => teams ? winTeam != 0 && TeamOf(room, index) == winTeam : rank == 1;
        int raceType = RaceTypeOf(room);
        var players = room.Members.Select(m =>
        {
            var tally = finish.Tallies.GetValueOrDefault(m.UserIndex) ?? new RacerTally();
            return new RacerPlace(m.AccountSN, ranked.IndexOf(m.UserIndex) + 1, finish.Order.Contains(m.UserIndex),
                finish.LapTicks.GetValueOrDefault(m.UserIndex), finish.Laps.GetValueOrDefault(m.UserIndex))
            {
                Distance = finish.Distances.GetValueOrDefault(m.UserIndex),
                Won = Wins(m.UserIndex, ranked.IndexOf(m.UserIndex) + 1),
                TeamRace = teams,
                RaceType = raceType,
                GotRows = [.. tally.Got],
                UsedRows = [.. tally.Used],
                LandedRows = [.. tally.Landed],
                HitsTaken = tally.HitsTaken,
            };
        }).ToList();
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
                .Byte(teams ? TeamOf(room, index) : (byte)0)
                .Byte((byte)rank)
                .Byte(0)
                .Byte((byte)points.GetValueOrDefault(index))
                .Bool(Wins(index, rank))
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
            if (room.TimeAttackTrack is not null) member.Peer.Send(NotifyTimeAttackResult, TimeAttackResult(room, finish, member), ReliableChannel);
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
