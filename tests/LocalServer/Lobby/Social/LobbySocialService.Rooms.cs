/*
 * Runs custom race rooms from creation to the start of the race and back. CreateRoom only
 * registers a room; its creator becomes a member by the join that follows, which also brings in
 * the bots. RoomRequest checks membership, mastership and racing state, then changes the room and
 * pushes the change to the members through ToRoom; a broken rule is thrown as a refusal. StartRoom
 * sets InRace, after which the battle side fetches the line-up with CustomRaceOf, and a member
 * joining again reopens the room. The public methods take _gate around the shared _rooms; the
 * private ones do not lock, so their caller must hold it.
 */
using LocalServer.Lobby.Account;

namespace LocalServer.Lobby.Social;

/// <summary>Custom race rooms: eight slots, an observer place for the master, passwords, invitations and the start.</summary>
public sealed partial class LobbySocialService
{
    public const int DuplicatedCustomLobbyName = 1003;
    public const int NotFoundCustomLobby = 1009;
    public const int WrongPassword = 1010;
    public const int FullRoom = 1011;
    public const int AlreadyJoined = 1012;
    public const int InvalidCustomRaceLobbyMember = 1014;
    /// <summary>
    /// A slot index doubles as a bit position in ReadyFlag and LockFlag, and the index message in
    /// SlotIndex spells out 0 to 7, so a change here touches those too.
    /// </summary>
    public const int Slots = 8;
    /// <summary>
    /// Stands in for a slot index when the master observes; being outside 0 to 7, it cannot collide
    /// with a slot key in the member map of 6354.
    /// </summary>
    public const byte ObserverPlace = 255;

    // RaceType and RaceMatchType values on the wire.
    private const int RaceItem = 0, RaceSpeed = 1, MatchSolo = 0, MatchTeam = 1;

    /// <summary>
    /// Keyed by room identifier. The identifiers come from _nextRoomID, which matchmaking and time
    /// attack raise as well, so a custom room and a matched room do not share one.
    /// </summary>
    private readonly Dictionary<long, CustomRoom> _rooms = new();

    /// <summary>
    /// Master, name and password are fixed for the life of a room: there is no handover, and
    /// LeaveRoom drops the room when the master goes.
    /// </summary>
    private sealed class CustomRoom(long id, string name, string password, long master)
    {
        public long ID { get; } = id;
        public string Name { get; } = name;
        public string Password { get; } = password;
        public long Master { get; } = master;
        /// <summary>
        /// The account in each slot: 0 for an empty slot, above zero for a player, below zero for a
        /// bot. An observing master is in none of them.
        /// </summary>
        public long[] Slot { get; } = new long[Slots];
        /// <summary>
        /// Keyed by account rather than slot, so a choice survives a slot switch and the master's
        /// move to the observer place and back.
        /// </summary>
        public Dictionary<long, (int Vehicle, int Driver)> Gear { get; } = [];
        public bool Observer { get; set; }
        public int RaceType { get; set; } = RaceItem;
        public int MatchType { get; set; } = MatchSolo;
        public int TrackSN { get; set; }
        public int Lap { get; set; } = 3;
        /// <summary>
        /// Bit i marks the occupant of slot i as ready: slots 0 and 2 ready give 5. Whoever empties
        /// a slot must clear its bit, or the next occupant would count as ready.
        /// </summary>
        public int ReadyFlag { get; set; }
        /// <summary>
        /// Bit i closes slot i. Only an empty slot can be closed and nobody is placed in a closed
        /// one, so a closed slot is also an empty one.
        /// </summary>
        public int LockFlag { get; set; }
        public bool InRace { get; set; }

        /// <summary>
        /// A lazy view, bots included, evaluated afresh at each use; a change to Slot or Observer
        /// therefore decides who the next push reaches.
        /// </summary>
        public IEnumerable<long> Members => Slot.Where(s => s != 0).Concat(Observer ? [Master] : []);

        /// <summary>
        /// Gives -1 for an account without a slot, which for a member means the observing master;
        /// check for it before shifting by the result.
        /// </summary>
        public int IndexOf(long account) => Array.IndexOf(Slot, account);

        /// <summary>
        /// Closed slots lower the capacity: LockFlag 192 closes slots 6 and 7 and leaves 6 places.
        /// An observing master counts as well, so seven seated members and an observer fill eight
        /// open slots. When this is false an open empty slot must exist, which the slot searches in
        /// JoinRoom and BotsJoin rely on.
        /// </summary>
        public bool IsFull => Members.Count() >= Slots - System.Numerics.BitOperations.PopCount((uint)LockFlag);
    }

    /// <summary>The reconnection record the battle peer gives a custom room's racer in its race result: room, password, this lobby.</summary>
    public (long RoomID, string Password, string LobbyDomain, int LobbyPort)? ReconnectionFor(long account)
    {
        lock (_gate)
        {
            var room = RoomOf(account);
            return room is null ? null : (room.ID, room.Password, LobbyHost, LobbyPort);
        }
    }

    /// <summary>The race of a custom room the master started, for the battle room of the same id; none otherwise.</summary>
    public LocalServer.Battle.CustomRace? CustomRaceOf(long roomID)
    {
        lock (_gate)
        {
            // There is a race to hand out only between StartRoom and the first member's return
            // through JoinRoom.
            if (!_rooms.TryGetValue(roomID, out var room) || !room.InRace) return null;
            // Bots have numbers below zero and an observing master has no slot, so this counts
            // just the players who will race.
            var humans = room.Slot.Count(s => s > 0);
            var seats = new Dictionary<long, LocalServer.Battle.RoomSeat>();
            var bots = new List<(long, string, LocalServer.Battle.RoomSeat)>();
            for (var i = 0; i < Slots; i++)
            {
                if (room.Slot[i] == 0) continue;
                var account = room.Slot[i];
                // The fallback is worked out even when the gear is found, so the IsBot test is
                // what keeps State from being asked about a bot, which has no account.
                var (vehicle, driver) = room.Gear.GetValueOrDefault(account, IsBot(account) ? (BotVehicle, BotDriver) : (State(account).SelectedVehicle, State(account).SelectedDriver));
                var seat = new LocalServer.Battle.RoomSeat(i, vehicle, driver);
                if (IsBot(account)) bots.Add((account, BotName(account), seat));
                else seats[account] = seat;
            }
            return new LocalServer.Battle.CustomRace(humans, room.TrackSN, room.RaceType, room.MatchType, room.Lap, room.ID, room.Password, LobbyHost, LobbyPort)
            {
                Seats = seats,
                Bots = bots,
            };
        }
    }

    /// <summary>
    /// Finds an observing master too, but not the creator of a room that has not been joined yet,
    /// since that room has no members.
    /// </summary>
    private CustomRoom? RoomOf(long account) => _rooms.Values.FirstOrDefault(r => r.Members.Contains(account));

    /// <summary>
    /// Creating and joining come first because they are for players without a room; every other
    /// code needs a membership. The answer is filled only for 5351, and other results reach the
    /// members as pushes.
    /// </summary>
    private void RoomRequest(long me, int code, WireRecord request, WireRecord? answer)
    {
        if (code == 5351)
        {
            CreateRoom(me, request, answer!);
            return;
        }
        if (code == 5352)
        {
            JoinRoom(me, request);
            return;
        }
        var room = RoomOf(me);
        if (room is null) throw Refuse(code == 5353 ? RuleOutcome.NotFoundUser : NotFoundCustomLobby, "in no room");
        // The codes left out, leaving (5353), the ready marks (5354, 5355) and the gear (5360,
        // 5361), are open to every member.
        var masterOnly = code is 5356 or 5357 or 5358 or 5359 or 5362 or 5363 or 5364 or 5365 or 5366;
        if (masterOnly && room.Master != me) throw Refuse(InvalidCustomRaceLobbyMember, "only the master may do this");
        // Leaving is let through here only because its own case refuses it during a race with a
        // different code, AlreadyRequestedMatch.
        if (room.InRace && code != 5353) throw Refuse(RuleOutcome.InvalidRequest, "the room is racing");
        switch (code)
        {
            case 5353:
                if (room.InRace) throw Refuse(AlreadyRequestedMatch, "the room is racing");
                LeaveRoom(room, me);
                break;
            case 5354 or 5355:
                var index = room.IndexOf(me);
                // An observer's index is -1, and C# would take 1 << -1 as a shift by 31 and mark a
                // bit that belongs to no slot.
                if (index < 0) throw Refuse(RuleOutcome.InvalidRequest, "the observer has no ready mark");
                // For slot 2, a flag of 1 becomes 5 on 5354 and goes back to 1 on 5355; repeating
                // either request changes nothing.
                room.ReadyFlag = code == 5354 ? room.ReadyFlag | (1 << index) : room.ReadyFlag & ~(1 << index);
                ToRoom(room, WireRecord.Of(6358).With(("ReadyFlag", room.ReadyFlag)));
                break;
            case 5356:
                var slot = SlotIndex(request.Int("UserIndex"));
                var kicked = room.Slot[slot];
                if (kicked == 0 || kicked == me) throw Refuse(RuleOutcome.InvalidRequest, "no member to remove in the slot");
                room.ReadyFlag &= ~(1 << slot);
                // Sent while the slot is still filled, because ToRoom goes by the current members
                // and the removed player has to hear of it too.
                ToRoom(room, WireRecord.Of(6362).With(("UserIndex", slot), ("ReadyFlag", room.ReadyFlag)));
                room.Slot[slot] = 0;
                room.Gear.Remove(kicked);
                break;
            case 5357:
                var lap = request.Int("Lap");
                if (lap is < 2 or > 9) throw Refuse(RuleOutcome.InvalidRequest, "laps outside 2 to 9");
                room.Lap = (int)lap;
                // The master who asked is left out of the lap, track and race mode pushes; the
                // ready, lock and slot switch pushes go to the whole room.
                ToRoom(room, WireRecord.Of(6363).With(("Lap", lap)), except: me);
                break;
            case 5358:
                var track = request.Int("TrackSN");
                // Track 0 skips the table lookup and is stored as no chosen track.
                if (track != 0 && _tables.Row("RaceTrackDataTable", "SerialNo", track) is null) throw Refuse(RuleOutcome.InvalidRequest, "unknown track");
                room.TrackSN = (int)track;
                ToRoom(room, WireRecord.Of(6364).With(("TrackSN", track)), except: me);
                break;
            case 5359:
                var (type, match) = (request.Int("RaceType"), request.Int("RaceMatchType"));
                if (type is not (RaceItem or RaceSpeed) || match is not (MatchSolo or MatchTeam)) throw Refuse(RuleOutcome.InvalidRequest, "unknown race mode");
                (room.RaceType, room.MatchType) = ((int)type, (int)match);
                ToRoom(room, WireRecord.Of(6365).With(("RaceType", type), ("RaceMatchType", match)), except: me);
                break;
            case 5360 or 5361:
                ChangeGear(room, me, code, (int)request.Int(code == 5360 ? "VehicleSN" : "DriverSN"));
                break;
            case 5362:
                var toggled = SlotIndex(request.Int("SlotIndex"));
                if (room.Slot[toggled] != 0) throw Refuse(RuleOutcome.InvalidRequest, "an occupied slot cannot be closed");
                // The same request closes an open slot and opens a closed one.
                room.LockFlag ^= 1 << toggled;
                ToRoom(room, WireRecord.Of(6371).With(("SlotLockFlag", room.LockFlag)));
                break;
            case 5363: SwitchSlots(room, SlotIndex(request.Int("Slot1")), SlotIndex(request.Int("Slot2"))); break;
            case 5364: InviteToRoom(room, me, Target(request.Int("AccountSN"), request.Str("Nickname"))); break;
            case 5365: ToggleObserver(room, me); break;
            case 5366: StartRoom(room); break;
            default: throw Refuse(RuleOutcome.InvalidRequest, $"no rule for {code}");
        }
    }

    /// <summary>
    /// Checks the range on the long before the cast, so a huge number cannot wrap into a valid
    /// slot.
    /// </summary>
    private static int SlotIndex(long index) => index is >= 0 and < Slots ? (int)index : throw Refuse(RuleOutcome.InvalidRequest, "a slot index outside 0 to 7");

    /// <summary>
    /// The default of 0 for except leaves nobody out, since empty slots are not among the members.
    /// </summary>
    private void ToRoom(CustomRoom room, WireRecord push, long except = 0)
    {
        foreach (var member in room.Members.Where(m => m != except).ToList()) Push(member, push);
    }

    /// <summary>
    /// The creator is not put in a slot here. The answer carries the identifier and password for
    /// the 5352 join that must follow.
    /// </summary>
    private void CreateRoom(long me, WireRecord request, WireRecord answer)
    {
        var name = Capped(request.Str("LobbyName"), NameCapacity, "a room name");
        var password = Capped(request.Str("Password"), PasswordCapacity, "a password");
        if (RoomOf(me) is not null) throw Refuse(AlreadyJoined, "already in a room");
        // A room left without a name takes its creator's nickname (with a number when that name is taken).
        if (name.Length == 0) name = FreeRoomName(me, State(me).Nickname);
        if (_rooms.Values.Any(r => SameRoomName(r.Name, name))) throw Refuse(DuplicatedCustomLobbyName, "the room name is taken");
        // Rooms without members (created and never joined) give their names back.
        foreach (var empty in _rooms.Values.Where(r => r.Master == me && !r.Members.Any()).ToList()) _rooms.Remove(empty.ID);
        var room = new CustomRoom(_nextRoomID++, name, password, me);
        _rooms[room.ID] = room;
        answer.With(("RoomID", room.ID), ("Password", password));
    }

    /// <summary>
    /// Room names are kept and shown as their creator typed them and matched without regard to case, so a player who
    /// types a name as remembered ("QARoom" for "qaroom") finds the room, and no second room takes it in another case.
    /// </summary>
    private static bool SameRoomName(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    private string FreeRoomName(long me, string nickname)
    {
        var stem = nickname.Length > 0 ? nickname : "Room " + me.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Keeps three characters free for a space and a number of up to two digits, so names
        // through " 99" stay within the capacity.
        stem = stem[..Math.Min(stem.Length, NameCapacity - 3)];
        var name = stem;
        // Numbering starts at 2: with "Ann" and "ann 2" taken, the result is "Ann 3".
        for (var n = 2; _rooms.Values.Any(r => SameRoomName(r.Name, name)); n++)
            name = stem + " " + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return name;
    }

    private void JoinRoom(long me, WireRecord request)
    {
        var id = request.Int("RoomID");
        var name = Capped(request.Str("LobbyName"), NameCapacity, "a room name");
        var password = Capped(request.Str("Password"), PasswordCapacity, "a password");
        // The join that follows a creation without a name carries that empty name: it enters the room just made.
        var room = id != 0 ? _rooms.GetValueOrDefault(id)
            : name.Length == 0 ? _rooms.Values.LastOrDefault(r => r.Master == me && !r.Members.Any())
            : _rooms.Values.FirstOrDefault(r => SameRoomName(r.Name, name));
        if (room is null) throw Refuse(NotFoundCustomLobby, "no such room");
        // Compared with case, unlike the room name, and also asked of a member coming back from a
        // race.
        if (!string.Equals(room.Password, password, StringComparison.Ordinal)) throw Refuse(WrongPassword, "the password does not match");
        // Must come before the refusals below, which would turn away a returning member as already
        // in a room. The first one back clears InRace for the whole room, and the vehicle and
        // driver in the request are not read.
        if (room.Members.Contains(me))
        {
            // Back from the room's race: the member keeps its slot.
            if (room.InRace) room.InRace = false;
            Push(me, Summary(room));
            return;
        }
        if (RoomOf(me) is not null) throw Refuse(AlreadyJoined, "already in another room");
        if (room.InRace) throw Refuse(RuleOutcome.InvalidRequest, "the room is racing");
        var state = State(me);
        var vehicle = (int)request.Int("VehicleSN");
        var driver = (int)request.Int("DriverSN");
        if (!state.Vehicles.ContainsKey(vehicle)) throw Refuse(RuleOutcome.InvalidVehicle, "a vehicle the player does not own");
        if (!state.Drivers.ContainsKey(driver)) throw Refuse(RuleOutcome.InvalidDriver, "a driver the player does not own");
        // Has to precede the slot search, where First throws when no open slot is left.
        if (room.IsFull) throw Refuse(FullRoom, "the room is full");
        var slot = Enumerable.Range(0, Slots).First(i => room.Slot[i] == 0 && (room.LockFlag & (1 << i)) == 0);
        var joined = WireRecord.Of(6353).With(("UserIndex", slot));
        room.Slot[slot] = me;
        // Set before MemberSummary runs, which reads the gear from here and would otherwise show
        // the player's selected one.
        room.Gear[me] = (vehicle, driver);
        joined.With(("Member", MemberSummary(room, me)));
        ToRoom(room, joined, except: me);
        Push(me, Summary(room));
        // Comes after the master's summary, so the bots appear once, through their own pushes. A
        // master returning from a race has already left the method above, so the bots are not
        // added twice.
        if (me == room.Master) BotsJoin(room);
    }

    private WireRecord MemberSummary(CustomRoom room, long account)
    {
        // Bots are answered first because the rest needs an account's state.
        if (IsBot(account)) return BotSummary(account);
        var state = State(account);
        var (vehicle, driver) = room.Gear.GetValueOrDefault(account, (state.SelectedVehicle, state.SelectedDriver));
        return WireRecord.Of("CustomRaceLobbyMemberSummary").With(("AccountSN", account), ("Nickname", state.Nickname), ("VehicleSN", vehicle), ("DriverSN", driver),
            ("PfpCode", state.ProfileImg), ("VehicleLevel", state.Vehicles.TryGetValue(vehicle, out var v) ? v.Level : 0));
    }

    /// <summary>
    /// The full picture for one joining player. Members are keyed by slot index with empty slots
    /// left out: players in slots 0 and 3 give keys 0 and 3, and an observing master comes under
    /// 255.
    /// </summary>
    private WireRecord Summary(CustomRoom room)
    {
        var members = new Dictionary<object, object?>();
        for (var i = 0; i < Slots; i++)
        {
            if (room.Slot[i] != 0) members[(long)i] = MemberSummary(room, room.Slot[i]);
        }
        if (room.Observer) members[(long)ObserverPlace] = MemberSummary(room, room.Master);
        return WireRecord.Of(6354).With(("RoomID", room.ID), ("RoomName", room.Name), ("MasterAccountSN", room.Master), ("EnableObserver", room.Observer),
            ("RaceType", room.RaceType), ("RaceMatchType", room.MatchType), ("TrackSN", room.TrackSN), ("LapCount", room.Lap), ("ReadyFlag", room.ReadyFlag),
            ("SlotLockFlag", room.LockFlag), ("Members", members));
    }

    private void LeaveRoom(CustomRoom room, long me)
    {
        var left = WireRecord.Of(6356).With(("AccountSN", me));
        ToRoom(room, left, except: me);
        if (room.Master == me)
        {
            // A master's departure ends the room for everyone; the others get no push beyond the
            // 6356 naming the master.
            _rooms.Remove(room.ID);
            return;
        }
        // Cannot be -1: only the master can observe, and the master's case has returned above.
        var index = room.IndexOf(me);
        room.Slot[index] = 0;
        room.ReadyFlag &= ~(1 << index);
        room.Gear.Remove(me);
    }

    private void LeaveRoomOnClose(long me)
    {
        // A member who loses the connection during the race keeps the slot, so JoinRoom can take
        // them back into it.
        if (RoomOf(me) is { InRace: false } room) LeaveRoom(room, me);
    }

    /// <summary>
    /// Replaces one half of the pair and keeps the other: with (1001, 3001), a 5360 for vehicle
    /// 1002 stores (1002, 3001). Ownership is checked before anything is stored.
    /// </summary>
    private void ChangeGear(CustomRoom room, long me, int code, int item)
    {
        var state = State(me);
        var index = room.IndexOf(me);
        (int Vehicle, int Driver) gear = room.Gear.GetValueOrDefault(me, (state.SelectedVehicle, state.SelectedDriver));
        if (code == 5360)
        {
            if (!state.Vehicles.TryGetValue(item, out var vehicle)) throw Refuse(RuleOutcome.InvalidVehicle, "a vehicle the player does not own");
            room.Gear[me] = (item, gear.Driver);
            ToRoom(room, WireRecord.Of(6367).With(("VehicleSN", item), ("UserIndex", index < 0 ? ObserverPlace : index), ("VehicleLevel", vehicle.Level)));
        }
        else
        {
            if (!state.Drivers.ContainsKey(item)) throw Refuse(RuleOutcome.InvalidDriver, "a driver the player does not own");
            room.Gear[me] = (gear.Vehicle, item);
            ToRoom(room, WireRecord.Of(6369).With(("DriverSN", item), ("UserIndex", index < 0 ? ObserverPlace : index)));
        }
    }

    /// <summary>
    /// Either slot may be empty, which makes this a plain move. The gear needs no change, as it is
    /// kept by account.
    /// </summary>
    private void SwitchSlots(CustomRoom room, int a, int b)
    {
        if (a == b) throw Refuse(RuleOutcome.InvalidRequest, "a switch of a slot with itself");
        if (((room.LockFlag >> a) & 1) != 0 || ((room.LockFlag >> b) & 1) != 0) throw Refuse(RuleOutcome.InvalidRequest, "a closed slot");
        (room.Slot[a], room.Slot[b]) = (room.Slot[b], room.Slot[a]);
        var (readyA, readyB) = ((room.ReadyFlag >> a) & 1, (room.ReadyFlag >> b) & 1);
        // The ready marks travel with the occupants: switching slots 0 and 2 with a flag of 1
        // clears both bits, then sets bit 2, giving 4.
        room.ReadyFlag = (room.ReadyFlag & ~(1 << a) & ~(1 << b)) | (readyB << a) | (readyA << b);
        ToRoom(room, WireRecord.Of(6373).With(("Slot1", a), ("Slot2", b), ("SlotLockFlag", room.LockFlag), ("ReadyFlag", room.ReadyFlag)));
    }

    /// <summary>
    /// Leaves no trace in the room: the push hands over the identifier and password, and the
    /// invited player enters by an ordinary join, where fullness is checked again.
    /// </summary>
    private void InviteToRoom(CustomRoom room, long me, long target)
    {
        if (target == me || room.Members.Contains(target)) throw Refuse(AlreadyJoined, "already in the room");
        if (!CanBeInvited(target)) throw Refuse(RuleOutcome.NotFoundUser, "the player is not online");
        if (Store.BlockedEitherWay(me, target)) throw Refuse(BlockUser, "blocked");
        if (room.IsFull) throw Refuse(FullRoom, "the room is full");
        Push(target, WireRecord.Of(6375).With(("RoomID", room.ID), ("Password", room.Password), ("MasterNickname", Summary(me).Nickname)));
    }

    private void ToggleObserver(CustomRoom room, long master)
    {
        if (!room.Observer)
        {
            var index = room.IndexOf(master);
            room.Slot[index] = 0;
            // The master's ready mark is dropped with the slot and does not come back on returning
            // to one.
            room.ReadyFlag &= ~(1 << index);
            // Must be set before the push: with the slot emptied, this alone keeps the master
            // among the members who receive it.
            room.Observer = true;
            ToRoom(room, WireRecord.Of(6377).With(("EnableObserver", true), ("UserIndex", ObserverPlace), ("MasterData", MemberSummary(room, master))));
            return;
        }
        // Takes the lowest open slot, not necessarily the one the master left; -1 means that all
        // are filled or closed.
        var free = Enumerable.Range(0, Slots).Where(i => room.Slot[i] == 0 && ((room.LockFlag >> i) & 1) == 0).DefaultIfEmpty(-1).First();
        if (free < 0) throw Refuse(FullRoom, "no open slot for the master");
        room.Observer = false;
        room.Slot[free] = master;
        ToRoom(room, WireRecord.Of(6377).With(("EnableObserver", false), ("UserIndex", free), ("MasterData", MemberSummary(room, master))));
    }

    /// <summary>
    /// The start rule: more than one member, every member in a slot other than the master ready, and in a team room
    /// both teams (even and odd slots) manned. The members race in the battle room of the room's identifier.
    /// </summary>
    private void StartRoom(CustomRoom room)
    {
        // Bots and an observing master count here, so an observer with a single racer passes.
        if (room.Members.Count() < 2) throw Refuse(RuleOutcome.InvalidRequest, "a room of one member cannot start");
        for (var i = 0; i < Slots; i++)
        {
            if (room.Slot[i] != 0 && room.Slot[i] != room.Master && ((room.ReadyFlag >> i) & 1) == 0) throw Refuse(RuleOutcome.InvalidRequest, "a member is not ready");
        }
        // Members in slots 0 and 2 alone are refused for want of an odd slot; slots 0 and 1 will
        // do. An observing master mans neither team.
        if (room.MatchType == MatchTeam && (!Enumerable.Range(0, Slots).Any(i => i % 2 == 0 && room.Slot[i] != 0) || !Enumerable.Range(0, Slots).Any(i => i % 2 == 1 && room.Slot[i] != 0)))
            throw Refuse(RuleOutcome.InvalidRequest, "a team without members");
        // Set before the push, so that CustomRaceOf already knows the race when a client reacts to
        // 6379. The ready marks are left as they are.
        room.InRace = true;
        ToRoom(room, WireRecord.Of(6379).With(("BattleServerDomainAddress", BattleHost), ("BattleServerPort", BattlePort)));
    }
}
