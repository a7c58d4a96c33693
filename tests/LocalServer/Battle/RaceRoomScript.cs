using LocalServer.Lobby;
using LocalServer.Web;
using LocalServer.Wire;

namespace LocalServer.Battle;

/// <summary>How the scripted race rooms are set up.</summary>
public sealed class RaceRoomOptions
{
    /// <summary>Players a room waits for before it sends the track info.</summary>
    public int HumansPerRoom { get; set; } = 1;

    /// <summary>Computer rivals added to every room (simulated by the room master).</summary>
    public int Rivals { get; set; } = 1;

    public int RaceModeSN { get; set; } = 1;

    public int RaceTrackID { get; set; } = 1;

    /// <summary>Time from the last load end to the race start.</summary>
    public TimeSpan Countdown { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Laps a normal room's race counts before the checkered flag; null (the default): its track row's
    /// <c>LapCount</c>, the laps every game client races, since the track info carries a lap count only for a custom
    /// room. A set value is for scripted clients that count the same laps (tests): a game client still races its
    /// track's laps, so with fewer the server would end the race under it and retire it.
    /// </summary>
    public int? Laps { get; set; }

    /// <summary>Time from the checkered flag to the result when not every player has finished by then.</summary>
    public TimeSpan CheckeredFlag { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The vehicle and driver items every racer of the track info drives.</summary>
    public int VehicleSN { get; set; } = 1001;

    public int DriverSN { get; set; } = 2001;

    /// <summary>Racers get alternating teams (blue, red); false: no team (a solo race's loading page lists them in columns).</summary>
    public bool Teams { get; set; } = true;

    /// <summary>A user index the result leaves out (tests of a result without an entry); none when null.</summary>
    public byte? OmitFromResult { get; set; }

    /// <summary>The lobby the recommended-lobby answer names.</summary>
    public string LobbyHost { get; set; } = "127.0.0.1";

    public int LobbyPort { get; set; }

    /// <summary>
    /// The start-load notice follows the track info at once, as for a mode without a waiting room; false: it waits
    /// until every player is ready (the waiting room's and the scripted online flow's ready).
    /// </summary>
    public bool LoadOnJoin { get; set; }

    /// <summary>With <see cref="LoadOnJoin"/>, the time from the track info to the start-load notice (the match's success show).</summary>
    public TimeSpan LoadOnJoinDelay { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Battle logins answered with an error (2001 failing) before the first real answer.</summary>
    public int BattleLoginFailures { get; set; }

    /// <summary>Room joins answered with an error (2011 failing) before the first real answer.</summary>
    public int RoomJoinFailures { get; set; }

    /// <summary>
    /// A room other than a custom one opens a waiting room after the track info (2003): it sends the ready deadline
    /// (code 6) every <see cref="DeadlineRepeat"/> and starts the load when everyone is ready or the deadline passes.
    /// </summary>
    public bool WaitingRoom { get; set; }

    /// <summary>
    /// A matched room opens a waiting room exactly when its race mode row has <c>EnableWaitingRoom</c>, and loads on
    /// join otherwise (a custom room's race always loads on join); the game's own local servers run so. Without the
    /// mode row (no tables) it loads on join.
    /// </summary>
    public bool WaitingRoomByMode { get; set; }

    /// <summary>Time from the track info to the waiting room's deadline.</summary>
    public TimeSpan WaitingTime { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>How often the waiting room sends its deadline again.</summary>
    public TimeSpan DeadlineRepeat { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Time from the waiting room's opening to its bots' ready notices.</summary>
    public TimeSpan BotReadyDelay { get; set; } = TimeSpan.FromSeconds(1.5);

    /// <summary>
    /// Computer racers that join every waiting room as ready members (their notices come a moment after it opens);
    /// the room master simulates them, as it does the rivals.
    /// </summary>
    public int RoomBots { get; set; }
}

/// <summary>One player of a scripted room.</summary>
public sealed class RoomMember
{
    internal RoomMember(BattlePeer peer, long accountSN, byte userIndex)
    {
        Peer = peer;
        AccountSN = accountSN;
        UserIndex = userIndex;
    }

    public BattlePeer Peer { get; }

    public long AccountSN { get; }

    public byte UserIndex { get; }

    public bool Ready { get; internal set; }

    public bool Loaded { get; internal set; }

    public int VehicleSN { get; internal set; }

    public int DriverSN { get; internal set; }
}

/// <summary>
/// The race of a custom room as the lobby started it: the racers it waits for, track (0 picks one), mode, match type,
/// laps, and the reconnection record of the room (its password and this lobby) the race result carries.
/// </summary>
public sealed record CustomRace(int Humans, int TrackSN, int RaceType, int MatchType, int Laps, long RoomID, string Password, string LobbyHost, int LobbyPort)
{
    /// <summary>Each racer's room slot (its team in a team room: even slots blue, odd red), vehicle and driver.</summary>
    public IReadOnlyDictionary<long, RoomSeat> Seats { get; init; } = new Dictionary<long, RoomSeat>();

    /// <summary>The room's bots: computer racers of the room master, with the slot and names the lobby gave them.</summary>
    public IReadOnlyList<(long AccountSN, string Nickname, RoomSeat Seat)> Bots { get; init; } = [];
}

/// <summary>A custom room member's slot, vehicle and driver.</summary>
public readonly record struct RoomSeat(int Slot, int VehicleSN, int DriverSN);

/// <summary>A scripted race room: its players in join order and how far the race has come.</summary>
public sealed class RaceRoom
{
    internal RaceRoom(long roomID) => RoomID = roomID;

    public long RoomID { get; }

    /// <summary>The custom room's race, when the room is one (no rivals, the room's track, mode and laps).</summary>
    public CustomRace? Custom { get; internal set; }

    /// <summary>The track of a time attack run, when the lobby handed the room out for one (the time attack mode, no rivals).</summary>
    public int? TimeAttackTrack { get; internal set; }

    /// <summary>The race mode the lobby matched the room for; none: the battle server's own option.</summary>
    public int? RaceModeSN { get; internal set; }

    /// <summary>The track the matched players chose; none or 0: no choice.</summary>
    public int? ChosenTrack { get; internal set; }

    /// <summary>The track the room races, fixed when it is first asked for (the track info).</summary>
    public int? TrackSN { get; internal set; }

    public List<RoomMember> Members { get; } = new();

    public long MasterAccountSN => Members.Count > 0 ? Members[0].AccountSN : 0;

    public bool TrackInfoSent { get; internal set; }

    public bool LoadStarted { get; internal set; }

    public long StartTicks { get; internal set; }

    /// <summary>The room opened a waiting room after its track info (decided when the track info goes out).</summary>
    public bool WaitingRoom { get; internal set; }

    /// <summary>The waiting room's deadline in server ticks; 0 without a waiting room.</summary>
    public long DeadlineTicks { get; internal set; }

    /// <summary>Deadline notices (code 6) sent to the room, counting each round once.</summary>
    public int DeadlinesSent { get; internal set; }

    /// <summary>The make-up of the room's computer racers in user index order after the players, once the track info is out.</summary>
    public IReadOnlyList<RivalMakeUp>? Rivals { get; internal set; }
}

/// <summary>
/// The battle server's game rules for one machine: the battle login checks the account and lobby session key of a
/// login, and the race room runs join, track info, ready, load and start in order. Messages that clients relay to
/// each other (codes 1 to 1000) and the position lists go to the room's other players only, never back to the sender.
/// </summary>
public sealed partial class RaceRoomScript : IDisposable
{
    public const short RequestBattleConnection = 1001;
    public const short RequestRoomJoin = 1002;
    public const short RequestRoomLeave = 1003;
    public const short NotificationChangeDriver = 1004;
    public const short RequestRecommandLobby = 1005;
    public const short RequestReady = 1010;
    public const short NotificationSceneLoadEnd = 1011;
    public const short NotificationCarStart = 1021;
    public const short NotificationPositionList = 1034;
    public const short NotificationCoinCollision = 1035;
    public const short NotificationBattlePause = 1999;
    public const short ResponseBattleConnection = 2001;
    public const short NotifyWaitingRoomActivation = 2003;
    public const short NotifyReadySceneExpiredTime = 6;
    public const short ResponseReady = 2004;
    public const short NotifyReady = 2005;
    public const short ResponseRecommandLobby = 2007;
    public const short NotifyStartLoad = 2010;
    public const short ResponseRoomJoin = 2011;
    public const short ResponseRoomLeave = 2012;
    public const short NotifyRoomLeave = 2013;
    public const short NotifySceneLoadEnd = 2014;
    public const short NotifyCarStart = 2015;
    public const short NotifyTrackInfo = 2032;
    public const short NotifyRaceStartInfo = 2033;
    public const short NotifyPositionList = 2047;

    public const byte ReliableChannel = 2;
    public const byte GameEventChannel = 3;
    public const byte PositionChannel = 4;

    private const int InvalidRequest = 1;
    private const int InvalidSession = 105;
    private const int FullRoom = 1011;
    private const int PositionSyncSize = 59;

    /// <summary>The cubes of the track info: ids 100 upwards on points 0 upwards, the third one double.</summary>
    public const int StartingCubes = 3;

    private readonly BattleServer _battle;
    private readonly object _gate = new();
    private readonly Dictionary<BattlePeer, long> _accounts = new();
    private readonly Dictionary<BattlePeer, (RaceRoom Room, RoomMember Member)> _members = new();
    private readonly Dictionary<long, RaceRoom> _rooms = new();
    private int _battleLoginsRefused;
    private int _roomJoinsRefused;

    public RaceRoomScript(BattleServer battle, LoginBook book, RaceRoomOptions? options = null)
    {
        _battle = battle ?? throw new ArgumentNullException(nameof(battle));
        Book = book ?? throw new ArgumentNullException(nameof(book));
        Options = options ?? new RaceRoomOptions();
        _battle.Options.IssuedPrivateKeys = Book.PrivateKeys;
        // The built-in key opens a peer handshake for anyone: an end point counts as one of the players at its login.
        _battle.HandshakeIsLogin = true;
        _battle.MessageReceived += OnMessage;
        _battle.PeerForgotten += OnForgotten;
    }

    public LoginBook Book { get; }

    public RaceRoomOptions Options { get; }

    /// <summary>Requests refused or dropped, with the reason.</summary>
    public RingLog<string> Refusals { get; } = new();

    /// <summary>Pause notices as (account, paused).</summary>
    public RingLog<(long AccountSN, bool Paused)> PauseNotices { get; } = new();

    /// <summary>Relayed messages as (from user index, to user index, code).</summary>
    public RingLog<(byte From, byte To, short Code)> Relayed { get; } = new();

    /// <summary>The custom room's race for a battle room of that id, when the lobby has started one.</summary>
    public Func<long, CustomRace?>? CustomRoomOf { get; set; }

    /// <summary>The track of a room the lobby handed out for a time attack run; none for any other room.</summary>
    public Func<long, int?>? TimeAttackTrackOf { get; set; }

    /// <summary>The race mode the lobby matched a room for (an item team race, a speed race...); none: the option's mode.</summary>
    public Func<long, int?>? RaceModeOf { get; set; }

    /// <summary>The track the players of a matched room chose (0 or none: no choice, the option's track).</summary>
    public Func<long, int?>? MatchedTrackOf { get; set; }

    /// <summary>The race mode row of the time attack runs.</summary>
    public const int TimeAttackRaceSN = 6;

    public RaceRoom? Room(long roomID)
    {
        lock (_gate) return _rooms.GetValueOrDefault(roomID);
    }

    private void OnMessage(BattlePeer peer, UdpFrame frame, ReceivedMessage message)
    {
        try
        {
            lock (_gate) Handle(peer, frame, message);
        }
        catch (InvalidDataException e)
        {
            Refusals.Enqueue($"{message.Id}: {e.Message}");
        }
    }

    private void Handle(BattlePeer peer, UdpFrame frame, ReceivedMessage message)
    {
        if (message.Id == RequestBattleConnection)
        {
            var login = new RecordReader(message.Record);
            var account = login.Int64();
            var session = Book.FindBySessionKey(account, login.Int64());
            if (session is not null && _battleLoginsRefused < Options.BattleLoginFailures)
            {
                _battleLoginsRefused++;
                Refusals.Enqueue($"{RequestBattleConnection} refused ({_battleLoginsRefused} of {Options.BattleLoginFailures})");
                peer.Send(ResponseBattleConnection, Code(InvalidSession), ReliableChannel);
                return;
            }
            if (session is null) Refusals.Enqueue("battle login with an unknown account or session key");
            else if (!string.Equals(peer.HandshakeKey, session.PrivateKey, StringComparison.Ordinal))
            {
                // A session key alone reaches no account: the handshake must have been opened with the login's key.
                Refusals.Enqueue("battle login on a handshake not opened with the login's key");
                session = null;
            }
            else
            {
                _accounts[peer] = account;
                peer.LoggedIn();
            }
            peer.Send(ResponseBattleConnection, Code(session is null ? InvalidSession : 0), ReliableChannel);
            return;
        }
        if (!_accounts.TryGetValue(peer, out var accountSN))
        {
            Refusals.Enqueue($"{message.Id} before the battle login");
            if (message.Id == RequestRoomJoin) peer.Send(ResponseRoomJoin, Code(InvalidRequest), ReliableChannel);
            return;
        }
        if (message.Id == RequestRoomJoin)
        {
            Join(peer, accountSN, new RecordReader(message.Record).Int64());
            return;
        }
        if (message.Id == NotificationBattlePause)
        {
            PauseNotices.Enqueue((accountSN, new RecordReader(message.Record).Bool()));
            return;
        }
        if (HandleFriendInvitation(peer, accountSN, message.Id, message.Record)) return;
        if (message.Id == RequestRecommandLobby)
        {
            if (RefuseRecommendation(peer)) return;
            peer.Send(ResponseRecommandLobby, new RecordWriter(3).Int32(0).String(Options.LobbyHost).Int32(Options.LobbyPort).ToArray(), ReliableChannel);
            return;
        }
        if (!_members.TryGetValue(peer, out var seat))
        {
            Refusals.Enqueue($"{message.Id} outside a room");
            return;
        }
        var (room, member) = seat;
        if (HandleContact(room, member, message)) return;
        switch (message.Id)
        {
            case NotifyAim when !MayRelayAim(room, member, message.Record):
                break;
            case >= 1 and <= 1000:
                foreach (var other in room.Members)
                {
                    if (ReferenceEquals(other, member)) continue;
                    other.Peer.Send(message.Id, message.Record, frame.Channel);
                    Relayed.Enqueue((member.UserIndex, other.UserIndex, message.Id));
                }
                break;
            case NotificationChangeDriver:
                // A waiting room member's new driver: kept for the race entry and told to the others.
                member.DriverSN = new RecordReader(message.Record).Int32();
                foreach (var other in room.Members)
                {
                    if (ReferenceEquals(other, member)) continue;
                    other.Peer.Send(message.Id, message.Record, GameEventChannel);
                    Relayed.Enqueue((member.UserIndex, other.UserIndex, message.Id));
                }
                break;
            case RequestReady:
                var ready = new RecordReader(message.Record);
                member.DriverSN = ready.Int32();
                member.VehicleSN = ready.Int32();
                member.Ready = true;
                peer.Send(ResponseReady, Code(0), ReliableChannel);
                var notice = new RecordWriter(4).Byte(member.UserIndex)
                    .Raw(EntryVehicle(member.AccountSN, member.VehicleSN))
                    .Record(new RecordWriter(1).Int32(member.DriverSN))
                    .UInt16(100).ToArray();
                Broadcast(room, NotifyReady, notice, GameEventChannel);
                if (!room.LoadStarted && room.TrackInfoSent && room.Members.All(m => m.Ready))
                {
                    room.LoadStarted = true;
                    Broadcast(room, NotifyStartLoad, new RecordWriter(0).ToArray(), ReliableChannel);
                }
                break;
            case NotificationSceneLoadEnd:
                member.Loaded = true;
                Broadcast(room, NotifySceneLoadEnd, new RecordWriter(1).Byte(member.UserIndex).ToArray(), ReliableChannel);
                if (room.StartTicks == 0 && room.LoadStarted && room.Members.All(m => m.Loaded))
                {
                    room.StartTicks = _battle.Options.ServerTicks + Options.Countdown.Ticks;
                    Broadcast(room, NotifyRaceStartInfo, new RecordWriter(1).Int64(room.StartTicks).ToArray(), GameEventChannel);
                    StartNitroGauges(room);
                }
                break;
            case NotificationCarStart:
                var start = new RecordReader(message.Record);
                var index = start.Byte();
                var boost = start.Byte();
                Broadcast(room, NotifyCarStart, new RecordWriter(2).Byte(index).Byte(boost).ToArray(), GameEventChannel);
                break;
            case NotificationPositionList:
                RelayPositions(room, member, message.Record);
                break;
            case NotificationLap:
                OnLap(room, member, message.Record);
                break;
            case NotificationCoinCollision:
                OnCoin(room, member);
                break;
            case RequestCubeCollision or RequestItemValidation or RequestItemSlotChange:
                OnItemMessage(room, member, message.Id, message.Record);
                break;
            case RequestItemActivation or NotificationItemTrigger or NotificationEscapeTouch or RequestCreateTrap or NotificationTrapCollision:
                OnItemUseMessage(room, member, message.Id, message.Record);
                break;
            case RequestNitroItemUse:
                OnNitroUse(room, member, message.Record);
                break;
            case RequestRoomLeave:
                room.Members.Remove(member);
                _members.Remove(peer);
                peer.Send(ResponseRoomLeave, Code(0), ReliableChannel);
                Broadcast(room, NotifyRoomLeave, new RecordWriter(2).Int64(room.MasterAccountSN).Byte(member.UserIndex).ToArray(), ReliableChannel);
                break;
        }
    }

    private void Join(BattlePeer peer, long accountSN, long roomID)
    {
        if (_roomJoinsRefused < Options.RoomJoinFailures)
        {
            _roomJoinsRefused++;
            Refusals.Enqueue($"{RequestRoomJoin} refused ({_roomJoinsRefused} of {Options.RoomJoinFailures})");
            peer.Send(ResponseRoomJoin, Code(FullRoom), ReliableChannel);
            return;
        }
        // A custom room races again in the battle room of its own id: once the last race's result is out, that room
        // (and its members' seats, kept while their links wait to be resumed) gives way to a new one.
        if (_rooms.TryGetValue(roomID, out var ended) && _finishes.GetValueOrDefault(ended)?.ResultSent == true) ForgetRoom(ended);
        if (_members.ContainsKey(peer))
        {
            peer.Send(ResponseRoomJoin, Code(InvalidRequest), ReliableChannel);
            return;
        }
        if (!_rooms.TryGetValue(roomID, out var room)) _rooms[roomID] = room = new RaceRoom(roomID)
        {
            Custom = CustomRoomOf?.Invoke(roomID), TimeAttackTrack = TimeAttackTrackOf?.Invoke(roomID), RaceModeSN = RaceModeOf?.Invoke(roomID),
            ChosenTrack = MatchedTrackOf?.Invoke(roomID),
        };
        var humans = room.Custom?.Humans ?? Math.Max(1, Options.HumansPerRoom);
        if (room.TrackInfoSent || room.Members.Count >= humans)
        {
            Refusals.Enqueue($"room {roomID} is full");
            peer.Send(ResponseRoomJoin, Code(FullRoom), ReliableChannel);
            return;
        }
        var member = new RoomMember(peer, accountSN, (byte)room.Members.Count);
        room.Members.Add(member);
        _members[peer] = (room, member);
        if (room.Members.Count < humans) return;
        room.TrackInfoSent = true;
        if (room.Custom is { } custom) SeatBySlot(room, custom);
        room.WaitingRoom = HasWaitingRoom(room);
        var trackInfo = TrackInfo(room);
        foreach (var each in room.Members) each.Peer.Send(NotifyTrackInfo, trackInfo, ReliableChannel, encrypt: true);
        if (room.WaitingRoom) OpenWaitingRoom(room);
        else if (Options.LoadOnJoin || room.Custom is not null || Options.WaitingRoomByMode) _ = StartLoadLater(room);
    }

    /// <summary>
    /// Whether the room opens a waiting room after its track info: never a custom room (its members got ready in the
    /// lobby) nor with <see cref="RaceRoomOptions.LoadOnJoin"/>; always with <see cref="RaceRoomOptions.WaitingRoom"/>;
    /// with <see cref="RaceRoomOptions.WaitingRoomByMode"/> as the room's race mode row says.
    /// </summary>
    private bool HasWaitingRoom(RaceRoom room)
    {
        if (room.Custom is not null || Options.LoadOnJoin) return false;
        if (Options.WaitingRoom) return true;
        return Options.WaitingRoomByMode && Tables?.Row("RaceModeDataTable", "SerialNo", ModeOf(room)) is { } mode && LocalServer.Lobby.Account.SampleTables.Flag(mode, "EnableWaitingRoom");
    }

    /// <summary>
    /// A custom room's racers take their user indexes in the order of their room slots (the master's bots after
    /// them), so a team room's teams are the room's own; each races in the vehicle and with the driver of the room.
    /// </summary>
    private void SeatBySlot(RaceRoom room, CustomRace custom)
    {
        var ordered = room.Members.OrderBy(m => custom.Seats.TryGetValue(m.AccountSN, out var seat) ? seat.Slot : int.MaxValue).ThenBy(m => m.UserIndex).ToList();
        room.Members.Clear();
        for (var i = 0; i < ordered.Count; i++)
        {
            var old = ordered[i];
            var member = new RoomMember(old.Peer, old.AccountSN, (byte)i) { Ready = old.Ready, Loaded = old.Loaded };
            if (custom.Seats.TryGetValue(old.AccountSN, out var seat)) (member.VehicleSN, member.DriverSN) = (seat.VehicleSN, seat.DriverSN);
            room.Members.Add(member);
            _members[old.Peer] = (room, member);
        }
    }

    /// <summary>The start-load notice a while after the track info, unless the room emptied or its load began meanwhile.</summary>
    private async Task StartLoadLater(RaceRoom room)
    {
        if (Options.LoadOnJoinDelay > TimeSpan.Zero) await Task.Delay(Options.LoadOnJoinDelay).ConfigureAwait(false);
        try
        {
            lock (_gate)
            {
                if (room.Members.Count == 0 || room.LoadStarted) return;
                room.LoadStarted = true;
                Broadcast(room, NotifyStartLoad, new RecordWriter(0).ToArray(), ReliableChannel);
            }
        }
        catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            Refusals.Enqueue($"{NotifyStartLoad} for room {room.RoomID}: {e.Message}");
        }
    }

    /// <summary>
    /// The track info record: master, mode, track, room, the players and rivals, three cubes, the custom data of a
    /// custom room (mode, match type, laps), no coins.
    /// </summary>
    private byte[] TrackInfo(RaceRoom room)
    {
        var users = new RecordWriter(9)
            .Int64(room.MasterAccountSN)
            .Int32(ModeOf(room))
            .Int32(TrackOf(room))
            .Int64(room.RoomID)
            .Int32(room.Members.Count + RivalsOf(room));
        foreach (var member in room.Members)
            users.Record(UserInfo(member.AccountSN, member.UserIndex, EntryName(member.AccountSN), TeamOf(room, member), playerType: 0, default, member.VehicleSN, member.DriverSN));
        var rivals = RivalsMadeUp(room);
        for (var i = 0; i < RivalsOf(room); i++)
        {
            var index = (byte)(room.Members.Count + i);
            if (BotOf(room, i) is { } bot)
            {
                users.Record(UserInfo(-(i + 1), index, bot.Nickname, TeamsOf(room) ? (byte)(bot.Slot % 2 + 1) : (byte)0, playerType: 1, rivals[i] with { ProfileImgSN = 0 }, bot.VehicleSN, bot.DriverSN));
                continue;
            }
            users.Record(UserInfo(-(i + 1), index, rivals[i].Nickname ?? "Rival" + (i + 1), TeamOf(room, index), playerType: 1, rivals[i]));
        }
        users.Int32(StartingCubes);
        for (byte slot = 0; slot < StartingCubes; slot++) users.Record(new RecordWriter(3).Int32(100 + slot).Byte(slot).Bool(slot == 2));
        if (room.Custom is { } custom) users.Record(new RecordWriter(3).Int32(custom.RaceType).Int32(custom.MatchType).Byte((byte)custom.Laps));
        else users.AbsentRecord();
        return users.Int32(0).Int32(0).ToArray();
    }

    /// <summary>Rivals of a room: a custom room's bots; else the option's rivals and, with a waiting room, its bots.</summary>
    private int RivalsOf(RaceRoom room) => room.Custom is { } custom ? custom.Bots.Count : room.TimeAttackTrack is not null ? 0 : Options.Rivals + (room.WaitingRoom ? Options.RoomBots : 0);

    /// <summary>The name, slot and gear of rival <paramref name="i"/> when it is a bot (a custom room's or a waiting room's); none for a plain rival.</summary>
    private (string Nickname, int Slot, int VehicleSN, int DriverSN)? BotOf(RaceRoom room, int i)
    {
        if (room.Custom is { } custom) return i < custom.Bots.Count ? (custom.Bots[i].Nickname, custom.Bots[i].Seat.Slot, custom.Bots[i].Seat.VehicleSN, custom.Bots[i].Seat.DriverSN) : null;
        var bot = i - Options.Rivals;
        if (!room.WaitingRoom || bot < 0 || bot >= Options.RoomBots) return null;
        return (LocalServer.Bots.WorldBot.Names[bot % LocalServer.Bots.WorldBot.Names.Length], room.Members.Count + i,
            LocalServer.Lobby.Social.LobbySocialService.BotVehicle, LocalServer.Lobby.Social.LobbySocialService.BotDriver);
    }

    /// <summary>
    /// The room's track, chosen once when the room opens: a time attack's, a custom room's own, the one the players of a
    /// matched room picked in the track choice, else the option's. A custom room's random choice (0) draws one of the
    /// tracks of the custom room track pool (the tracks its choice lists), so that every race of the room may differ.
    /// </summary>
    private int TrackOf(RaceRoom room) => room.TrackSN ??= ChooseTrack(room);

    private int ChooseTrack(RaceRoom room)
    {
        if (room.TimeAttackTrack is { } timeAttack) return timeAttack;
        if (room.Custom is { TrackSN: not 0 } custom) return custom.TrackSN;
        if (room.Custom is null) return room.ChosenTrack is int chosen and > 0 ? chosen : Options.RaceTrackID;
        var pool = RandomTrackPool();
        return pool.Count > 0 ? pool[TrackDice.Next(pool.Count)] : Options.RaceTrackID;
    }

    /// <summary>The track rows a random custom room track is drawn from: the custom room pool's that exist, else every track row.</summary>
    private List<int> RandomTrackPool()
    {
        if (Tables is null) return [];
        var known = Tables.Rows("RaceTrackDataTable").Select(r => (int)LocalServer.Lobby.Account.SampleTables.Int(r, "SerialNo")).ToHashSet();
        var group = (int)Tables.Constant(CustomRaceTrackGroupConstant, 0);
        var pool = Tables.Rows("RaceTrackPoolDataTable")
            .Where(r => LocalServer.Lobby.Account.SampleTables.Int(r, "GroupID") == group)
            .Select(r => (int)LocalServer.Lobby.Account.SampleTables.Int(r, "RaceTrackSN"))
            .Where(known.Contains).Distinct().ToList();
        return pool.Count > 0 ? pool : [.. known];
    }

    /// <summary>The constant row naming the track pool group of a custom room's track choice.</summary>
    private const int CustomRaceTrackGroupConstant = 145;

    /// <summary>Draws a custom room's random track (tests set a seeded one).</summary>
    public Random TrackDice { get; set; } = Random.Shared;

    /// <summary>Laps of a track row when no table names any.</summary>
    public const int DefaultLaps = 2;

    /// <summary>The laps the room's race counts: a custom room's own (its track info tells the clients), the option's, else its track row's.</summary>
    internal int LapsOf(RaceRoom room) => room.Custom?.Laps ?? Options.Laps ?? TrackLaps(TrackOf(room));

    /// <summary>The <c>LapCount</c> of a track row, as the clients read it from the same table; <see cref="DefaultLaps"/> without the row.</summary>
    private int TrackLaps(int trackSN)
    {
        if (Tables?.Rows("RaceTrackDataTable") is not { } tracks) return DefaultLaps;
        foreach (var row in tracks)
        {
            if (LocalServer.Lobby.Account.SampleTables.Int(row, "SerialNo") != trackSN) continue;
            var laps = LocalServer.Lobby.Account.SampleTables.Int(row, "LapCount");
            return laps is > 0 and <= 255 ? (int)laps : DefaultLaps;
        }
        return DefaultLaps;
    }

    /// <summary>A room's race mode: the time attack's, else the one the lobby matched it for, else the option's.</summary>
    private int ModeOf(RaceRoom room) => room.TimeAttackTrack is not null ? TimeAttackRaceSN : room.RaceModeSN ?? Options.RaceModeSN;

    /// <summary>Whether racers get teams: a custom room's match type, a matched room's mode, else the option.</summary>
    private bool TeamsOf(RaceRoom room) => room.Custom is { } custom ? custom.MatchType == 1 : room.RaceModeSN is not null ? IsTeamRace(room) : Options.Teams;

    private byte TeamOf(RaceRoom room, byte index) => TeamsOf(room) ? (byte)(index % 2 + 1) : (byte)0;

    /// <summary>A member's team: in a custom team room its room slot's (even blue, odd red), else by user index.</summary>
    private byte TeamOf(RaceRoom room, RoomMember member) =>
        room.Custom is { } custom && custom.Seats.TryGetValue(member.AccountSN, out var seat)
            ? (TeamsOf(room) ? (byte)(seat.Slot % 2 + 1) : (byte)0)
            : TeamOf(room, member.UserIndex);

    /// <summary>A participant record; a player's make-up is empty (no behaviour or stat row: the vehicle's own stats race).</summary>
    private RecordWriter UserInfo(long no, byte index, string name, byte teamType, byte playerType, RivalMakeUp makeUp, int vehicleSN = 0, int driverSN = 0) =>
        new RecordWriter(11)
            .Int64(no)
            .Byte(index)
            .String(name)
            .Raw(EntryVehicle(no, vehicleSN))
            .Record(new RecordWriter(1).Int32(EntryDriver(no, driverSN)))
            .Byte(teamType)
            .Byte(playerType)
            .Int32(makeUp.ProfileImgSN)
            .Int32(makeUp.AILevelSN)
            .Int32(makeUp.AIStatSN)
            .UInt16(100);

    /// <summary>Hands a position list to the other players with a time entry for every vehicle in it.</summary>
    private void RelayPositions(RaceRoom room, RoomMember sender, byte[] record)
    {
        var reader = new RecordReader(record);
        var time = reader.Float32();
        var delta = reader.Float32();
        var offset = reader.Offset;
        if (reader.MemberCount < 3 || offset + 4 > record.Length) return;
        var count = BitConverter.ToInt32(record, offset);
        offset += 4;
        if (count < 0 || count > 64 || offset + count * PositionSyncSize > record.Length) throw new InvalidDataException("A position list does not hold whole entries.");
        var answer = new RecordWriter(2).Int32(count);
        var indexes = new List<byte>(count);
        for (var i = 0; i < count; i++)
        {
            var entry = record.AsSpan(offset, PositionSyncSize);
            if (entry[0] != 7) throw new InvalidDataException("A position entry is not a whole record.");
            indexes.Add(entry[PositionSyncSize - 2]);
            answer.Raw(entry.ToArray());
            offset += PositionSyncSize;
        }
        var distinct = indexes.Distinct().ToList();
        answer.Int32(distinct.Count);
        foreach (var index in distinct) answer.Byte(index).Byte(2).Float32(time).Float32(delta);
        var bytes = answer.ToArray();
        foreach (var other in room.Members)
        {
            if (ReferenceEquals(other, sender)) continue;
            other.Peer.Send(NotifyPositionList, bytes, PositionChannel);
            Relayed.Enqueue((sender.UserIndex, other.UserIndex, NotifyPositionList));
        }
    }

    private static void Broadcast(RaceRoom room, short id, byte[] record, byte channel)
    {
        foreach (var member in room.Members) member.Peer.Send(id, record, channel);
    }

    private static byte[] Code(int code) => new RecordWriter(1).Int32(code).ToArray();

    /// <summary>The battle link that logged in last with the account, while one does; none otherwise.</summary>
    public BattlePeer? PeerOf(long accountSN)
    {
        lock (_gate) return _accounts.Where(a => a.Value == accountSN).Select(a => a.Key).LastOrDefault();
    }

    /// <summary>A forgotten client leaves its room; an empty room goes.</summary>
    private void OnForgotten(BattlePeer peer)
    {
        lock (_gate)
        {
            _accounts.Remove(peer);
            if (!_members.Remove(peer, out var seat)) return;
            seat.Room.Members.Remove(seat.Member);
            if (seat.Room.Members.Count == 0) ForgetRoom(seat.Room);
        }
    }

    /// <summary>A room and what is kept for it go; its members' links are seated nowhere. Under the gate.</summary>
    private void ForgetRoom(RaceRoom room)
    {
        foreach (var member in room.Members)
        {
            if (_members.TryGetValue(member.Peer, out var seat) && ReferenceEquals(seat.Room, room)) _members.Remove(member.Peer);
        }
        if (_rooms.TryGetValue(room.RoomID, out var held) && ReferenceEquals(held, room)) _rooms.Remove(room.RoomID);
        _finishes.Remove(room);
        _items.Remove(room);
        _nitro.Remove(room);
        _use.Remove(room);
        foreach (var key in _holds.Keys.Where(k => ReferenceEquals(k.Room, room)).ToList()) _holds.Remove(key);
    }

    public void Dispose()
    {
        _nitroStop.Cancel();
        _battle.MessageReceived -= OnMessage;
        _battle.PeerForgotten -= OnForgotten;
    }
}
