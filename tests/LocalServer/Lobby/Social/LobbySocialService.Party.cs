using LocalServer.Lobby.Account;

namespace LocalServer.Lobby.Social;

/// <summary>Parties, the match queue and the time attack match.</summary>
public sealed partial class LobbySocialService
{
    public const int FullParty = 4001;
    public const int AlreadyPartyJoin = 4002;
    public const int NotFoundParty = 4003;
    public const int AlreadyRequestedMatch = 2001;
    public const int MatchCancel = 1037;
    public const int TimeAttackRaceSN = 6;

    // PartyState and PartyMemberState values on the wire.
    private const int PartyIdle = 0, PartyMatching = 1, PartyBattle = 2;
    private const int MemberLobby = 0, MemberReady = 1, MemberBattle = 2;

    private readonly Dictionary<long, Party> _parties = new();
    private readonly List<QueuedMatch> _queue = new();
    private long _nextPartyID = 1;
    private long _nextRoomID = 1_000;

    private sealed class Party(long id, long master)
    {
        public long ID { get; } = id;
        public long Master { get; } = master;
        public List<long> Members { get; } = [master];
        public HashSet<long> Ready { get; } = [];
        public HashSet<long> Invited { get; } = [];
        public int State { get; set; }
    }

    private sealed record QueuedMatch(long Master, IReadOnlyList<long> Players, int RaceSN, int TrackSN);

    /// <summary>The rooms handed out by matchmaking and time attack: players and, for time attack, the schedule occurrence.</summary>
    private readonly Dictionary<long, (IReadOnlyList<long> Players, string? Schedule, int RaceSN)> _matchedRooms = new();
    private readonly Dictionary<long, int> _timeAttackTracks = new();
    private readonly Dictionary<long, int> _matchedTracks = new();

    /// <summary>The track of a room handed out for a time attack run (the battle side races it alone in the time attack mode); none otherwise.</summary>
    /// <summary>
    /// Whether a room this lobby handed out races each for themselves rather than in teams (its mode's match type, a
    /// custom room's own; a time attack, raced alone, counts as neither); null for a room it does not know. Asked before the result is booked, which forgets the room.
    /// </summary>
    public bool? IsSoloRace(long roomID)
    {
        lock (_gate)
        {
            if (_rooms.TryGetValue(roomID, out var custom)) return custom.MatchType != MatchTeam;
            if (!_matchedRooms.TryGetValue(roomID, out var matched)) return null;
            if (matched.Schedule is not null) return false; // a time attack races alone: no podium to stand on
            return _tables.Row("RaceModeDataTable", "SerialNo", matched.RaceSN) is not { } row || SampleTables.Text(row, "RaceMatchType") != "Team";
        }
    }

    /// <summary>The race mode a matched room was matched for; none for a room this lobby did not match.</summary>
    public int? RaceModeOf(long roomID)
    {
        lock (_gate) return _matchedRooms.TryGetValue(roomID, out var matched) ? matched.RaceSN : null;
    }

    /// <summary>The track the players of a matched room picked in the track choice; none when nobody picked one.</summary>
    public int? MatchedTrackOf(long roomID)
    {
        lock (_gate) return _matchedTracks.TryGetValue(roomID, out var track) ? track : null;
    }

    public int? TimeAttackTrackOf(long roomID)
    {
        lock (_gate) return _timeAttackTracks.TryGetValue(roomID, out var track) ? track : null;
    }

    private Party? PartyOf(long account) => _parties.Values.FirstOrDefault(p => p.Members.Contains(account));

    private void PartyRequest(long me, int code, WireRecord request, WireRecord? answer)
    {
        switch (code)
        {
            case 5201: Invite(me, Target(request.Int("TargetAccountSN"), request.Str("TargetNickname"))); break;
            case 5202: Accept(me, request.Int("PartyID"), answer!); break;
            case 5203: Kick(me, request.Int("KickAccountSN"), answer!); break;
            case 5204: LeaveParty(me, byClose: false); break;
            case 5205: Decline(me, Capped(request.Str("MasterNickname"), NameCapacity, "a nickname")); break;
            case 5206: MarkReady(me, answer!); break;
            case 5207:
                var party = PartyOf(me) ?? throw Refuse(NotFoundParty, "in no party");
                answer!.With(("PartyState", party.State), ("MemberAccounts", party.Members.Cast<object?>().ToList()));
                break;
            default: throw Refuse(RuleOutcome.InvalidRequest, $"no rule for {code}");
        }
    }

    private void Invite(long me, long target)
    {
        if (target == me) throw Refuse(RuleOutcome.InvalidRequest, "inviting oneself");
        if (!CanBeInvited(target)) throw Refuse(RuleOutcome.NotFoundUser, "the player is not online");
        if (Store.BlockedEitherWay(me, target)) throw Refuse(BlockUser, "blocked");
        var party = PartyOf(me);
        if (party is not null && party.Master != me) throw Refuse(RuleOutcome.InvalidRequest, "only the master invites");
        if (party is not null && party.Members.Count >= PartyCapacity) throw Refuse(FullParty, "the party is full");
        if (PartyOf(target) is not null) throw Refuse(AlreadyPartyJoin, "the player is in a party");
        if (party is null)
        {
            party = new Party(_nextPartyID++, me);
            _parties[party.ID] = party;
            Push(me, WireRecord.Of(6205).With(("PartyID", party.ID), ("MasterAccountSN", me), ("PartyState", party.State)));
        }
        party.Invited.Add(target);
        Push(target, WireRecord.Of(3201).With(("MasterNickname", Summary(me).Nickname), ("PartyID", party.ID)));
    }

    private void Accept(long me, long partyID, WireRecord answer)
    {
        if (PartyOf(me) is not null) throw Refuse(AlreadyPartyJoin, "already in a party");
        if (!_parties.TryGetValue(partyID, out var party)) throw Refuse(NotFoundParty, "no such party");
        if (!party.Invited.Remove(me)) throw Refuse(RuleOutcome.InvalidRequest, "not invited");
        if (party.Members.Count >= PartyCapacity) throw Refuse(FullParty, "the party is full");
        var others = party.Members.ToList();
        party.Members.Add(me);
        answer.With(("PartyID", party.ID), ("MasterAccountSN", party.Master), ("PartyState", party.State),
            ("Members", others.Select(m => (object?)PartyMemberRecord(m, party)).ToList()));
        var joined = WireRecord.Of(3202).With(("PartyMember", PartyMemberRecord(me, party)));
        foreach (var other in others) Push(other, joined);
    }

    private void Kick(long me, long target, WireRecord answer)
    {
        var party = PartyOf(me) ?? throw Refuse(NotFoundParty, "in no party");
        if (party.Master != me) throw Refuse(RuleOutcome.InvalidRequest, "only the master kicks");
        if (target == me || !party.Members.Contains(target)) throw Refuse(RuleOutcome.InvalidRequest, "not a member");
        if (party.State != PartyIdle) throw Refuse(AlreadyRequestedMatch, "the party is matching or racing");
        var kicked = WireRecord.Of(3203).With(("KickAccountSN", target));
        foreach (var member in party.Members) Push(member, kicked);
        party.Members.Remove(target);
        party.Ready.Remove(target);
        answer.With(("KickUserAccountSN", target));
        if (party.Members.Count < 2) _parties.Remove(party.ID);
    }

    private void LeaveParty(long me, bool byClose)
    {
        var party = PartyOf(me) ?? throw Refuse(NotFoundParty, "in no party");
        if (!byClose && party.State == PartyMatching) throw Refuse(AlreadyRequestedMatch, "the party is matching");
        if (party.State == PartyMatching) CancelQueued(party.Master, party.Master == me ? 0 : me);
        var left = WireRecord.Of(3204).With(("LeaveAccountSN", me));
        party.Members.Remove(me);
        party.Ready.Remove(me);
        foreach (var member in party.Members) Push(member, left);
        // A master leaving, or the last but one member, ends the party.
        if (party.Master == me || party.Members.Count < 2) _parties.Remove(party.ID);
    }

    private void LeavePartyOnClose(long me)
    {
        if (PartyOf(me) is { State: not PartyBattle }) LeaveParty(me, byClose: true);
    }

    private void Decline(long me, string masterNickname)
    {
        var master = Store.AccountByNickname(masterNickname);
        if (master == 0 || PartyOf(master) is not { } party || party.Master != master || !party.Invited.Remove(me))
            throw Refuse(RuleOutcome.InvalidRequest, "no invitation from that master");
        Push(master, WireRecord.Of(3205).With(("Nickname", Summary(me).Nickname)));
    }

    private void MarkReady(long me, WireRecord answer)
    {
        var party = PartyOf(me) ?? throw Refuse(NotFoundParty, "in no party");
        party.Ready.Add(me);
        if (party.State == PartyBattle) party.State = PartyIdle;
        answer.With(("ReadyMembers", party.Ready.Cast<object?>().ToList()));
        var states = WireRecord.Of(3207).With(("MemberState", party.Members.Select(m => (object?)new List<object?> { m, (long)MemberStateOf(party, m) }).ToList()));
        foreach (var member in party.Members.Where(m => m != me)) Push(member, states);
    }

    private int MemberStateOf(Party party, long member) =>
        party.State == PartyBattle ? MemberBattle : party.Ready.Contains(member) ? MemberReady : MemberLobby;

    private WireRecord PartyMemberRecord(long member, Party party)
    {
        var state = State(member);
        return WireRecord.Of("PartyMember").With(("Profile", Profile(member)), ("Driver", DriverOf(state)), ("Vehicle", VehicleOf(state)),
            ("MemberState", MemberStateOf(party, member)));
    }

    private void SetPartyState(Party party, int state)
    {
        party.State = state;
        var push = WireRecord.Of(3206).With(("PartyState", state));
        foreach (var member in party.Members) Push(member, push);
    }

    private void ResumeRoomOrParty(long account)
    {
        if (PartyOf(account) is { State: PartyBattle } party) SetPartyState(party, PartyIdle);
    }

    // ---- matchmaking ----

    private void MatchRequest(long me, int code, WireRecord request, WireRecord answer)
    {
        switch (code)
        {
            case 5303: QueueMatch(me, (int)request.Int("RaceSN"), (int)request.Int("TrackSN"), answer); break;
            case 5304:
                if (PartyOf(me) is { } party && party.Master != me) throw Refuse(RuleOutcome.InvalidRequest, "only the master cancels");
                if (!CancelQueued(me, 0)) throw Refuse(RuleOutcome.NotFoundUser, "no match request");
                break;
            case 5305: TimeAttackMatch(me, (int)request.Int("RaceSN"), (int)request.Int("TrackSN"), answer); break;
        }
    }

    private void QueueMatch(long me, int raceSN, int trackSN, WireRecord answer)
    {
        var party = PartyOf(me);
        if (party is not null && party.Master != me) throw Refuse(RuleOutcome.InvalidRequest, "only the master asks for a match");
        if (_queue.Any(q => q.Players.Contains(me))) throw Refuse(AlreadyRequestedMatch, "already matching");
        if (_tables.Row("RaceModeDataTable", "SerialNo", raceSN) is null || raceSN == TimeAttackRaceSN) throw Refuse(RuleOutcome.InvalidRequest, "unknown race mode");
        if (trackSN != 0 && _tables.Row("RaceTrackDataTable", "SerialNo", trackSN) is null) throw Refuse(RuleOutcome.InvalidRequest, "unknown track");
        var players = party?.Members.ToList() ?? [me];
        _queue.Add(new QueuedMatch(me, players, raceSN, trackSN));
        if (party is not null) SetPartyState(party, PartyMatching);
        // The answer is the match itself: it goes out, to every queued player, when a room is found.
        _answerLater = true;
        TryMatch(raceSN);
    }

    private void TryMatch(int raceSN)
    {
        var waiting = _queue.Where(q => q.RaceSN == raceSN).ToList();
        // A room races one track: players who picked one meet those who picked the same or none.
        foreach (var track in waiting.Select(q => q.TrackSN).Where(t => t != 0).Distinct().Append(0))
            if (TryMatch(raceSN, track, [.. waiting.Where(q => q.TrackSN == track || q.TrackSN == 0)])) return;
    }

    private bool TryMatch(int raceSN, int track, List<QueuedMatch> waiting)
    {
        var chosen = new List<QueuedMatch>();
        var count = 0;
        foreach (var entry in waiting)
        {
            if (count + entry.Players.Count > Math.Max(RoomSize, entry.Players.Count)) continue;
            chosen.Add(entry);
            count += entry.Players.Count;
            if (count >= RoomSize) break;
        }
        if (count < RoomSize || chosen.Count == 0) return false;
        var roomID = _nextRoomID++;
        var players = chosen.SelectMany(c => c.Players).ToList();
        _matchedRooms[roomID] = (players, null, raceSN);
        if (track != 0) _matchedTracks[roomID] = track;
        var found = WireRecord.Of(6304).With(("RoomID", roomID), ("BattleIP", BattleHost), ("BattlePort", BattlePort));
        foreach (var entry in chosen)
        {
            _queue.Remove(entry);
            if (PartyOf(entry.Master) is { } party) SetPartyState(party, PartyBattle);
        }
        // Sent as answers, so that a script can hold them back or make them fail.
        foreach (var player in players)
            if (_online.TryGetValue(player, out var connection)) Answer(connection, found);
        return true;
    }

    /// <summary>Takes the queued request of <paramref name="master"/> out; the other players of it get 6304 MatchCancel. False when it was not queued.</summary>
    private bool CancelQueued(long master, long except)
    {
        var entry = _queue.FirstOrDefault(q => q.Master == master);
        if (entry is null) return false;
        _queue.Remove(entry);
        var cancelled = WireRecord.Of(6304).With(("ResponseCode", MatchCancel));
        foreach (var player in entry.Players.Where(p => p != master && p != except)) Push(player, cancelled);
        if (PartyOf(master) is { } party) SetPartyState(party, PartyIdle);
        return true;
    }

    private void LeaveQueue(long account)
    {
        var entry = _queue.FirstOrDefault(q => q.Players.Contains(account));
        if (entry is not null) CancelQueued(entry.Master, account);
    }

    private void TimeAttackMatch(long me, int raceSN, int trackSN, WireRecord answer)
    {
        if (raceSN != TimeAttackRaceSN) throw Refuse(RuleOutcome.InvalidRequest, "not the time attack mode");
        ScriptedTimeAttackRefusal();
        var now = Now;
        var window = TimeAttackWindows(now).FirstOrDefault(w => w.Start <= now && now <= w.End && w.Track == trackSN);
        if (window.Key is null) throw Refuse(RuleOutcome.NotFoundSchedule, "no time attack window is open for the track");
        var free = (int)_tables.Constant(164, 3);
        var paid = (int)_tables.Constant(165, 5);
        var plays = Store.TimeAttack(me, window.Key).Plays;
        if (plays >= free + paid) throw Refuse(RuleOutcome.NotEnoughCount, "no plays left");
        if (plays >= free)
        {
            // A play beyond the free ones costs the time attack price.
            var (moneyType, price) = ((int)_tables.Constant(167, 2), (long)_tables.Constant(166, 50));
            _accounts.Store.Update(me, (state, _) =>
            {
                AccountRules.Pay(state, moneyType, price);
                return true;
            });
        }
        Store.CountPlay(me, window.Key, now);
        var roomID = _nextRoomID++;
        _matchedRooms[roomID] = ([me], window.Key, raceSN);
        _timeAttackTracks[roomID] = trackSN;
        // No play count pushed here: the client counts the play itself when its room join succeeds, and a push now
        // (before or after the answer) would count the same play twice. The count goes out with the race's report.
        answer.With(("RoomID", roomID), ("BattleIP", BattleHost), ("BattlePort", BattlePort));
    }
}
