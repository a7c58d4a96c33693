/*
 * Plays scripted social scenarios against a real local lobby and checks both sides of the wire:
 * what each client was sent and what the servers hold. Every test begins with StartThree, which
 * fills the shared server and client fields; from then on a step is a request, a wait that pumps
 * all the clients until an answer or push is recorded, and assertions on that record. Clients keep
 * everything they receive, so a step that repeats a request type waits for a higher count instead
 * of for presence. Race ends are reported straight to the server's social part, and the clock is
 * set by hand, so neither a race nor a change of day takes real time.
 */
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Tests.Net.Front;
using LocalServer;
using LocalServer.Lobby.Social;

namespace Game.Tests.Net.Lobby;

/// <summary>A clock the test sets.</summary>
internal sealed class SetClock(DateTime start) : TimeProvider
{
    /// <summary>
    /// Takes effect at the next read of the time, so a test can jump days between two requests. Use
    /// UTC values: GetUtcNow pairs this with a zero offset, and a value of local kind would throw
    /// wherever the local offset is not zero.
    /// </summary>
    public DateTime Now { get; set; } = start;

    /// <summary>
    /// Only the wall clock is replaced. Timers and timestamps still come from the base TimeProvider
    /// and run on real time, so moving Now fires no timer.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => new(Now, TimeSpan.Zero);
}

/// <summary>
/// Three headless clients on the local lobby over loopback: friends, blocks, a party matched into a battle room,
/// channels and their relays, a custom room from creation to its race and back, boards and time attack.
/// Race results come from the lobby's finished-race hook, which the battle peer is to call once it reports them.
/// </summary>
public sealed class LobbySocialLoopbackTests : FrontTest
{
    // A Saturday inside the weekly time attack window of the sample schedule, and the Sunday after it.
    private static readonly DateTime Saturday = new(2026, 12, 26, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Static initialisers run in textual order, so this must stay below Saturday; above it, the
    /// day would be added to the default DateTime.
    /// </summary>
    private static readonly DateTime Sunday = Saturday.AddDays(1);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a test that moves the clock does
    /// not shift the start of the next one.
    /// </summary>
    private readonly SetClock _clock = new(Saturday);
    /// <summary>
    /// Null until StartThree has run, as are the three clients; the tests call it before anything
    /// else.
    /// </summary>
    private LocalServers _servers = null!;
    private LobbyTestClient _a = null!, _b = null!, _c = null!;

    /// <summary>
    /// Brings up the servers and logs the clients in one at a time. The order matters: tests count
    /// on A and B sharing the first channel and on C being alone in the second, which holds only if
    /// C comes last.
    /// </summary>
    private void StartThree()
    {
        // Two humans fill a battle room, so any pair of compatible match requests among the three
        // clients is enough to get a room.
        _servers = Servers(new LocalServerOptions { Clock = _clock, Rooms = { HumansPerRoom = 2 } });
        // Set before the first login, because channels are handed out as players come in: with
        // room for two, the third player has to go to another channel.
        _servers.Social.ChannelCapacity = 2;
        _a = LobbyTestClient.Start(_servers, "social-a");
        // The client is pumped inside the condition because it is not yet registered with
        // AlsoPump; without that call its login would make no progress.
        Assert.True(PumpUntil(() => { _a.Pump(); return _a.LoggedIn; }));
        _b = LobbyTestClient.Start(_servers, "social-b");
        Assert.True(PumpUntil(() => { _b.Pump(); return _b.LoggedIn; }));
        _c = LobbyTestClient.Start(_servers, "social-c");
        // From here on every pumping wait also drives the three clients, which is why later
        // conditions only look at what has arrived. C is registered before its login is complete,
        // so the last wait below needs no pump of its own.
        AlsoPump(_a.Pump);
        AlsoPump(_b.Pump);
        AlsoPump(_c.Pump);
        // Besides finishing C's login, this wait lets A take in the pushes that B's login caused,
        // which the channel check in the long scenario relies on.
        Assert.True(PumpUntil(() => _c.LoggedIn));
    }

    /// <summary>
    /// Gives false when the time runs out instead of throwing, so a caller has to assert the result
    /// or the test goes on with a missing answer.
    /// </summary>
    private bool Wait(Func<bool> done) => PumpUntil(done);

    /// <summary>
    /// Read from the login answer, so it is the name as it stood at login and the client must be
    /// logged in already; otherwise the null-forgiving access throws.
    /// </summary>
    private static string Nickname(LobbyTestClient client) => client.Last<ResponseLobbyConnection>()!.Nickname!;

    /// <summary>
    /// The vehicle and driver the account had selected at login. Custom room joins pass these
    /// because the lobby refuses a vehicle the account does not own with InvalidVehicle.
    /// </summary>
    private static (int Vehicle, int Driver) Gear(LobbyTestClient client)
    {
        var info = client.Last<ResponseLobbyConnection>()!.UserInfo;
        return (info.SelectedVehicleItemSN, info.SelectedDriverItemSN);
    }

    /// <summary>
    /// With two humans to a room, A on track 102 and B on track 101 must both stay waiting until C,
    /// who names no track, fits either of them. C then matches a second time to pick up the one
    /// left over.
    /// </summary>
    [Fact]
    public void Matching_puts_players_of_one_chosen_track_together_and_the_room_races_it()
    {
        StartThree();
        // Two players who chose different tracks do not share a room; one who chose none joins one of them (the one
        // the lobby heard first) and their room races that one's track.
        _a.Send(new RequestMatch { RaceSN = 1, TrackSN = 102 });
        _b.Send(new RequestMatch { RaceSN = 1, TrackSN = 101 });
        // A negative check: it passes only by using up the whole limit of 500 with neither player
        // answered. If the lobby ignored the tracks, A and B would be paired here.
        Assert.False(PumpUntil(() => _a.Last<ResponseMatch>() is not null || _b.Last<ResponseMatch>() is not null, 500));
        _c.Send(new RequestMatch { RaceSN = 1 });
        // A and B send on separate connections, so either may have been heard first. The
        // null-coalescing test accepts whichever of the two was paired with C.
        Assert.True(Wait(() => _c.Last<ResponseMatch>() is not null && (_a.Last<ResponseMatch>() ?? _b.Last<ResponseMatch>()) is not null));
        // Names the outcome so that the rest holds both ways. If A was answered, the partner is A
        // with 102 and B is left with 101; otherwise the roles and tracks are exchanged.
        var (partner, partnerTrack, left, leftTrack) = _a.Last<ResponseMatch>() is not null ? (_a, 102, _b, 101) : (_b, 101, _a, 102);
        var room = _c.Last<ResponseMatch>()!.RoomID;
        Assert.Equal(room, partner.Last<ResponseMatch>()!.RoomID);
        // Checked before C asks again, since C's second request is what gives this player an
        // answer.
        Assert.Null(left.Last<ResponseMatch>());
        Assert.Equal(partnerTrack, _servers.Social.MatchedTrackOf(room));

        // The one left meets the next player who chose none: their room races the track it chose.
        _c.Send(new RequestMatch { RaceSN = 1 });
        // C's first answer is still its last one until the new one comes, so the count of 2 is
        // what tells them apart. The first room's race was not reported finished, and C may match
        // again all the same.
        Assert.True(Wait(() => _c.Count<ResponseMatch>() == 2 && left.Last<ResponseMatch>() is not null));
        Assert.Equal(_c.Last<ResponseMatch>()!.RoomID, left.Last<ResponseMatch>()!.RoomID);
        // C named no track in either request, so the room's track can only have come from the
        // player who was waiting.
        Assert.Equal(leftTrack, _servers.Social.MatchedTrackOf(left.Last<ResponseMatch>()!.RoomID));
    }

    /// <summary>
    /// One continuous story whose stages build on each other: the party formed by invitation is the
    /// one that is matched, and the channels from login decide who sees the poses. Moving a stage
    /// changes the counts that later waits compare with, such as the third match answer B receives.
    /// </summary>
    [Fact]
    public void Friends_party_match_and_channels_between_three_players()
    {
        StartThree();
        // A capacity of two puts A and B in channel 1 and C in channel 2; the relay checks near
        // the end depend on this split.
        Assert.Equal((1L, 1L, 2L), (_servers.Social.ChannelOf(_a.Account), _servers.Social.ChannelOf(_b.Account), _servers.Social.ChannelOf(_c.Account)));
        Assert.Contains(_a.All<NotifyPublicChannelJoinMember>(), j => j.Member.AccountSN == _b.Account);

        // Friendship: request by nickname, the push, the acceptance and its push.
        _a.Send(new RequestFriend { Nickname = Nickname(_b) });
        // The answer to A and the push to B travel on different connections with no order between
        // them, so both are awaited before either is read.
        Assert.True(Wait(() => _a.Last<ResponseFriend>() is not null && _b.Last<NotifyFriend>() is not null));
        Assert.Equal(ResponseCode.Success, _a.Last<ResponseFriend>()!.ResponseCode);
        Assert.Equal(_b.Account, _a.Last<ResponseFriend>()!.FriendRequest.UserProfile.AccountSN);
        Assert.Equal(_a.Account, _b.Last<NotifyFriend>()!.FriendRequest.UserProfile.AccountSN);
        _b.Send(new RequestFriendReply { AccountSN = _a.Account, IsAccpet = true });
        Assert.True(Wait(() => _b.Last<ResponseFriendReply>() is not null && _a.Last<NotifyFriendReply>() is not null));
        // B's answer shows the new friend as online because A is still connected.
        Assert.Equal((ResponseCode.Success, true, true), (_b.Last<ResponseFriendReply>()!.ResponseCode, _b.Last<ResponseFriendReply>()!.IsAccept, _b.Last<ResponseFriendReply>()!.IsOnline));
        Assert.Equal((_b.Account, true), (_a.Last<NotifyFriendReply>()!.AccountSN, _a.Last<NotifyFriendReply>()!.IsAccept));
        _a.Send(new RequestFriend { AccountSN = _b.Account });
        // Waits for a second answer, because the first one would already satisfy a check for
        // presence. This request names B by account instead of nickname and must run into the same
        // friendship.
        Assert.True(Wait(() => _a.Count<ResponseFriend>() == 2));
        Assert.Equal(ResponseCode.AlreadyFriend, _a.Last<ResponseFriend>()!.ResponseCode);

        // C is blocked: its request is refused, and the block list names it.
        _a.Send(new RequestBlock { AccountSN = _c.Account });
        Assert.True(Wait(() => _a.Last<ResponseBlock>() is not null));
        Assert.Equal((ResponseCode.Success, Nickname(_c)), (_a.Last<ResponseBlock>()!.ResponseCode, _a.Last<ResponseBlock>()!.Nickname));
        // The request goes from the blocked player to the one who blocked, so the refusal is C's
        // to receive although the block was made by A.
        _c.Send(new RequestFriend { AccountSN = _a.Account });
        Assert.True(Wait(() => _c.Last<ResponseFriend>() is not null));
        Assert.Equal(ResponseCode.BlockUser, _c.Last<ResponseFriend>()!.ResponseCode);
        _a.Send(new RequestBlockList());
        Assert.True(Wait(() => _a.Last<ResponseBlockList>() is not null));
        // The list is keyed by account and holds the nickname as the value.
        Assert.Equal(Nickname(_c), _a.Last<ResponseBlockList>()!.BlockList[_c.Account]);

        // Party: invitation, acceptance, ready.
        _a.Send(new RequestPartyInvitation { TargetAccountSN = _b.Account });
        Assert.True(Wait(() => _a.Last<ResponsePartyInvitation>() is not null && _b.Last<NotifyPartyInvitaion>() is not null));
        // The wait above does not cover this push, so it must have reached A no later than the
        // invitation's answer; otherwise this line fails on a null.
        var partyID = _a.Last<NotifyPartyInfo>()!.PartyID;
        Assert.Equal((Nickname(_a), partyID), (_b.Last<NotifyPartyInvitaion>()!.MasterNickname, _b.Last<NotifyPartyInvitaion>()!.PartyID));
        _b.Send(new RequestPartyAcceptance { PartyID = partyID });
        Assert.True(Wait(() => _b.Last<ResponsePartyAcceptance>() is not null && _a.Last<NotifyPartyAcceptance>() is not null));
        Assert.Equal((ResponseCode.Success, _a.Account), (_b.Last<ResponsePartyAcceptance>()!.ResponseCode, _b.Last<ResponsePartyAcceptance>()!.MasterAccountSN));
        // The joining player gets only the others in the list: B sees A and not itself.
        Assert.Equal([_a.Account], _b.Last<ResponsePartyAcceptance>()!.Members.Select(m => m.Profile.AccountSN));
        Assert.Equal(_b.Account, _a.Last<NotifyPartyAcceptance>()!.PartyMember.Profile.AccountSN);
        _c.Send(new RequestPartyAcceptance { PartyID = partyID });
        Assert.True(Wait(() => _c.Last<ResponsePartyAcceptance>() is not null));
        // C was not invited to this party. Only the refusal is checked here; the test of the
        // friend and party rules pins the exact code.
        Assert.NotEqual(ResponseCode.Success, _c.Last<ResponsePartyAcceptance>()!.ResponseCode);
        _a.Send(new RequestPartyMemberReady());
        Assert.True(Wait(() => _a.Last<ResponsePartyMemberReady>() is not null));
        _b.Send(new RequestPartyMemberReady());
        Assert.True(Wait(() => _b.Last<ResponsePartyMemberReady>() is not null));
        // Sorted because the order of the ready members is not part of what is tested. The
        // expected list is written A then B, so it relies on A having the lower account number.
        Assert.Equal([_a.Account, _b.Account], _b.Last<ResponsePartyMemberReady>()!.ReadyMembers.Order());
        // Searches all the pushes instead of reading the last one, so another state push before or
        // after B's does not matter.
        Assert.True(Wait(() => _a.All<NotifyPartyMemberState>().Any(s => s.MemberState!.Contains(new(_b.Account, PartyMemberState.Ready)))));

        // The member may not match for the party; the master's cancel reaches the member as MatchCancel.
        _servers.Social.RoomSize = 3;
        _b.Send(new RequestMatch { RaceSN = 1 });
        _a.Send(new RequestMatch { RaceSN = 1 });
        // Two separate effects are awaited: the refusal of B's own request, and the party state
        // that A's request brings to B.
        Assert.True(Wait(() => _b.Last<ResponseMatch>() is not null && _b.Last<NotifyPartyState>()?.PartyState == PartyState.Matching));
        Assert.Equal(ResponseCode.InvalidRequest, _b.Last<ResponseMatch>()!.ResponseCode);
        _a.Send(new RequestMatchCancel());
        // B's second match answer is the cancellation; the first was the refusal above. A, who
        // cancelled, gets a cancel answer and no match answer at all.
        Assert.True(Wait(() => _a.Last<ResponseMatchCancel>() is not null && _b.Count<ResponseMatch>() == 2));
        Assert.Equal(ResponseCode.Success, _a.Last<ResponseMatchCancel>()!.ResponseCode);
        Assert.Equal(ResponseCode.MatchCancel, _b.Last<ResponseMatch>()!.ResponseCode);
        Assert.Null(_a.Last<ResponseMatch>());

        // Matched as a party into one battle room; the race's results move both players' league scores.
        _servers.Social.RoomSize = 2;
        // The size of two set just above is what lets the same party fill a room now.
        _a.Send(new RequestMatch { RaceSN = 1, TrackSN = 101 });
        // Third for B, after the refusal and the cancellation. B sent no request this time; it is
        // answered because the master matched for the party.
        Assert.True(Wait(() => _a.Last<ResponseMatch>() is not null && _b.Count<ResponseMatch>() == 3));
        var match = _a.Last<ResponseMatch>()!;
        Assert.Equal((ResponseCode.Success, "127.0.0.1", _servers.Battle.EndPoint.Port), (match.ResponseCode, match.BattleIP, match.BattlePort));
        Assert.Equal(match.RoomID, _b.Last<ResponseMatch>()!.RoomID);
        Assert.Equal(PartyState.Battle, _b.Last<NotifyPartyState>()!.PartyState);
        // Score pushes may have come before the race, so the counts are taken first and only a
        // rise is accepted as the race's result.
        var scoresBefore = (_a.Count<NotifyRankingSeasonScore>(), _b.Count<NotifyRankingSeasonScore>());
        Assert.True(_servers.Social.ReportRaceFinished(match.RoomID, [new RaceFinish(_a.Account, 1, true, 1e9), new RaceFinish(_b.Account, 2, true, 1.1e9)]));
        // A room's race can be reported once. The second report returns false, so a repeated call
        // cannot move the scores twice.
        Assert.False(_servers.Social.ReportRaceFinished(match.RoomID, [new RaceFinish(_a.Account, 1, true, 1e9)]));
        Assert.True(Wait(() => _a.Count<NotifyRankingSeasonScore>() > scoresBefore.Item1 && _b.Count<NotifyRankingSeasonScore>() > scoresBefore.Item2));
        // First place brings 10 and second place 8, both counted from zero in this season.
        Assert.Equal((10, 8), (_a.Last<NotifyRankingSeasonScore>()!.SeasonScore, _b.Last<NotifyRankingSeasonScore>()!.SeasonScore));

        // Channels: A's pose reaches B, not C in the other channel; a pose naming B is dropped.
        _a.Send(new NotifyWorldPosition { TargetSN = _b.Account, Time = 1 });
        // The first pose carries B's account and must be dropped; this one carries the sender's
        // own. Time differs between them, 1 against 2, so the check below can tell which one came
        // through.
        _a.Send(new NotifyWorldPosition { TargetSN = _a.Account, Time = 2, DeltaTime = 0.2f });
        _c.Send(new NotifyWorldEmoticonChat { AccountSN = _c.Account, EmoticonSN = 3 });
        // A sends this last, so its arrival at B serves as the sign that A's two poses have been
        // dealt with and can be counted.
        _a.Send(new NotifyWorldEmoticonChat { AccountSN = _a.Account, EmoticonSN = 1 });
        Assert.True(Wait(() => _b.Last<NotifyWorldEmoticonChat>() is not null));
        // Exactly one pose may arrive. A relayed impersonation would make two and fail the Single
        // check, and the time of 2 shows that the honest one survived.
        Assert.Equal((_a.Account, 2f), (Assert.Single(_b.All<NotifyWorldPosition>()).TargetSN, _b.Last<NotifyWorldPosition>()!.Time));
        Assert.Equal(_a.Account, Assert.Single(_b.All<NotifyWorldEmoticonChat>()).AccountSN);
        Assert.Empty(_c.All<NotifyWorldPosition>());
        Assert.Contains(_servers.Social.Incidents, i => i.Code == 4001 && i.Kind == "impersonation");

        // Going offline tells the friends.
        _b.Peer.CloseAsync(false);
        Assert.True(Wait(() => _a.All<NotifyFriendConnection>().Any(f => f.UserProfile.AccountSN == _b.Account && !f.IsOnline)));
        // Either push is enough: B leaving the party or a member leaving the public channel.
        Assert.True(Wait(() => _a.All<NotifyPartyLeave>().Any(l => l.LeaveAccountSN == _b.Account) || _a.Count<NotifyPublicChannelLeaveMember>() > 0));
    }

    /// <summary>
    /// The account is new and has no race behind it, so the board must answer with Success and
    /// leave the player out instead of listing it with an empty result. A missing ranker list
    /// counts as an empty one.
    /// </summary>
    [Fact]
    public void A_player_who_has_not_raced_today_is_not_on_the_daily_board()
    {
        StartThree();
        _a.Send(new RequestDailyRanking());
        Assert.True(Wait(() => _a.Last<ResponseDailyRanking>() is not null));
        var board = _a.Last<ResponseDailyRanking>()!;
        Assert.Equal(ResponseCode.Success, board.ResponseCode);
        Assert.DoesNotContain(board.Rankers ?? [], r => r.UserProfile.AccountSN == _a.Account);
    }

    /// <summary>
    /// An empty name has to resolve to the sender's own room, not to just any room: A's empty join
    /// enters the room it created, while B's is told there is none.
    /// </summary>
    [Fact]
    public void A_room_created_without_a_name_takes_the_creators_nickname_and_the_popups_join_enters_it()
    {
        StartThree();
        // The create popup sends the name field as it stands, then joins with that same (empty) name.
        _a.Send(new RequestCustomRaceLobbyCreate { LobbyName = "", Password = "" });
        Assert.True(Wait(() => _a.Last<ResponseCustomRaceLobbyCreate>() is not null));
        Assert.Equal(ResponseCode.Success, _a.Last<ResponseCustomRaceLobbyCreate>()!.ResponseCode);
        var (vehicle, driver) = Gear(_a);
        // Creating a room does not put its creator in it, so the creator sends a join as well and
        // receives the room summary from that.
        _a.Send(new RequestCustomRaceLobbyJoin { LobbyName = "", Password = "", VehicleSN = vehicle, DriverSN = driver });
        Assert.True(Wait(() => _a.Last<NotifyCustomRaceLobbySummary>() is not null));
        Assert.Equal(Nickname(_a), _a.Last<NotifyCustomRaceLobbySummary>()!.RoomName);

        // An empty join by a player who made no room finds none.
        _b.Send(new RequestCustomRaceLobbyJoin { LobbyName = "", Password = "", VehicleSN = Gear(_b).Item1, DriverSN = Gear(_b).Item2 });
        Assert.True(Wait(() => _b.Last<ResponseCustomRaceLobbyJoin>() is not null));
        Assert.Equal(ResponseCode.NotFoundCustomLobby, _b.Last<ResponseCustomRaceLobbyJoin>()!.ResponseCode);
    }

    /// <summary>
    /// Names are stored as typed but compared without regard to case, both for finding a room and
    /// for refusing a duplicate. The three spellings qaroom, QARoom and QAROOM all stand for one
    /// room.
    /// </summary>
    [Fact]
    public void A_room_keeps_its_name_as_given_and_is_found_by_it_whatever_the_case_it_is_typed_in()
    {
        StartThree();
        _a.Send(new RequestCustomRaceLobbyCreate { LobbyName = "qaroom", Password = "" });
        Assert.True(Wait(() => _a.Last<ResponseCustomRaceLobbyCreate>() is not null));
        var (vehicle, driver) = Gear(_a);
        _a.Send(new RequestCustomRaceLobbyJoin { LobbyName = "qaroom", Password = "", VehicleSN = vehicle, DriverSN = driver });
        Assert.True(Wait(() => _a.Last<NotifyCustomRaceLobbySummary>() is not null));
        Assert.Equal("qaroom", _a.Last<NotifyCustomRaceLobbySummary>()!.RoomName);

        // Another player types the name as remembered: the same room.
        (vehicle, driver) = Gear(_b);
        _b.Send(new RequestCustomRaceLobbyJoin { LobbyName = "QARoom", Password = "", VehicleSN = vehicle, DriverSN = driver });
        // Ends on the summary or on any answer that is not Success, so a refused join fails at the
        // next assertion instead of waiting out the limit. A missing answer matches neither side
        // and keeps the wait going.
        Assert.True(Wait(() => _b.Last<NotifyCustomRaceLobbySummary>() is not null || _b.Last<ResponseCustomRaceLobbyJoin>() is { ResponseCode: not ResponseCode.Success }));
        // The null-conditional access makes a refused join show up as a mismatch of values, not as
        // a null reference. Comparing the room ids proves it is A's room and not a new one with
        // the same name.
        Assert.Equal(("qaroom", _a.Last<NotifyCustomRaceLobbySummary>()!.RoomID), (_b.Last<NotifyCustomRaceLobbySummary>()?.RoomName, _b.Last<NotifyCustomRaceLobbySummary>()?.RoomID));

        // So a second room cannot take the name in another case.
        _c.Send(new RequestCustomRaceLobbyCreate { LobbyName = "QAROOM", Password = "" });
        Assert.True(Wait(() => _c.Last<ResponseCustomRaceLobbyCreate>() is not null));
        Assert.Equal(ResponseCode.DuplicatedCustomLobbyName, _c.Last<ResponseCustomRaceLobbyCreate>()!.ResponseCode);
    }

    /// <summary>
    /// Follows one room through its whole life. Slots matter throughout: A enters at 0, moves to 2
    /// and then to the observer place 255, while B stays at 1, and the flags are bit masks over the
    /// slot numbers.
    /// </summary>
    [Fact]
    public void A_custom_room_from_creation_through_its_race_and_back()
    {
        StartThree();
        _a.Send(new RequestCustomRaceLobbyCreate { LobbyName = "Evening run", Password = "pw-secret" });
        Assert.True(Wait(() => _a.Last<ResponseCustomRaceLobbyCreate>() is not null));
        var created = _a.Last<ResponseCustomRaceLobbyCreate>()!;
        Assert.Equal((ResponseCode.Success, "pw-secret"), (created.ResponseCode, created.Password));
        var (vehicle, driver) = Gear(_a);
        _a.Send(new RequestCustomRaceLobbyJoin { LobbyName = "Evening run", Password = created.Password, VehicleSN = vehicle, DriverSN = driver });
        Assert.True(Wait(() => _a.Last<NotifyCustomRaceLobbySummary>() is not null && _a.Last<ResponseCustomRaceLobbyJoin>() is not null));
        // Members are keyed by slot, so this says that the creator sits in slot 0.
        Assert.Equal(_a.Account, _a.Last<NotifyCustomRaceLobbySummary>()!.Members![0].AccountSN);

        // B joins by invitation; C with a wrong password does not.
        _a.Send(new RequestCustomRaceLobbyInvite { AccountSN = _b.Account });
        Assert.True(Wait(() => _b.Last<NotifyCustomRaceLobbyInvite>() is not null && _a.Last<ResponseCustomRaceLobbyInvite>() is not null));
        var invite = _b.Last<NotifyCustomRaceLobbyInvite>()!;
        Assert.Equal((created.RoomID, Nickname(_a)), (invite.RoomID, invite.MasterNickname));
        (vehicle, driver) = Gear(_b);
        // Joins by the room id and the password that came with the invitation, so an invited
        // player needs to type neither name nor password.
        _b.Send(new RequestCustomRaceLobbyJoin { RoomID = invite.RoomID, Password = invite.Password, VehicleSN = vehicle, DriverSN = driver });
        Assert.True(Wait(() => _b.Last<NotifyCustomRaceLobbySummary>() is not null && _a.Last<NotifyCustomRaceLobbyJoin>() is not null));
        Assert.Equal((_b.Account, (byte)1), (_a.Last<NotifyCustomRaceLobbyJoin>()!.Member!.AccountSN, _a.Last<NotifyCustomRaceLobbyJoin>()!.UserIndex));
        (vehicle, driver) = Gear(_c);
        // The password differs from the right one only in the case of its last letter: unlike room
        // names, passwords are compared exactly.
        _c.Send(new RequestCustomRaceLobbyJoin { LobbyName = "Evening run", Password = "pw-secreT", VehicleSN = vehicle, DriverSN = driver });
        Assert.True(Wait(() => _c.Last<ResponseCustomRaceLobbyJoin>() is not null));
        Assert.Equal(ResponseCode.WrongPassword, _c.Last<ResponseCustomRaceLobbyJoin>()!.ResponseCode);
        _c.Send(new RequestCustomRaceLobbyCreate { LobbyName = "Evening run" });
        Assert.True(Wait(() => _c.Last<ResponseCustomRaceLobbyCreate>() is not null));
        Assert.Equal(ResponseCode.DuplicatedCustomLobbyName, _c.Last<ResponseCustomRaceLobbyCreate>()!.ResponseCode);

        // The master swaps, locks, observes; the member readies; the master starts.
        _a.Send(new RequestCustomRaceLobbySlotSwitch { Slot1 = 0, Slot2 = 2 });
        _a.Send(new RequestCustomRaceLobbySlotToggle { SlotIndex = 5 });
        _a.Send(new RequestCustomRaceLobbyObserverToggle());
        _b.Send(new RequestCustomRaceLobbyReady());
        // Only the last of A's three changes is awaited at B. The pushes for the swap and the lock
        // belong to requests sent earlier on the same connection and are read below without a wait
        // of their own.
        Assert.True(Wait(() => _b.Last<NotifyCustomRaceLobbyObserverToggle>() is not null && _a.Last<NotifyCustomRaceLobbyReady>() is not null));
        // The lock flag is still 0 here because the swap was handled before slot 5 was locked.
        Assert.Equal((0, 2, 0), (_b.Last<NotifyCustomRaceLobbySlotSwitch>()!.Slot1, _b.Last<NotifyCustomRaceLobbySlotSwitch>()!.Slot2, (int)_b.Last<NotifyCustomRaceLobbySlotSwitch>()!.SlotLockFlag));
        // One bit per slot: locking slot 5 gives 1 << 5, which is 32.
        Assert.Equal(1 << 5, _b.Last<NotifyCustomRaceLobbySlotToggle>()!.SlotLockFlag);
        // The place 255 stands for the observer, outside the ordinary slots. The master data still
        // names A, so observing does not give up the room.
        Assert.Equal((true, (byte)255, _a.Account), (_b.Last<NotifyCustomRaceLobbyObserverToggle>()!.EnableObserver, _b.Last<NotifyCustomRaceLobbyObserverToggle>()!.UserIndex, _b.Last<NotifyCustomRaceLobbyObserverToggle>()!.MasterData!.AccountSN));
        // B is ready in slot 1, so the mask is 1 << 1, which is 2. As the master's start needs the
        // members ready, this comes before it.
        Assert.Equal(1 << 1, _a.Last<NotifyCustomRaceLobbyReady>()!.ReadyFlag);
        _a.Send(new RequestCustomRaceLobbyStart());
        Assert.True(Wait(() => _a.Last<ResponseCustomRaceLobbyStart>() is not null && _a.Last<NotifyCustomRaceLobbyStart>() is not null && _b.Last<NotifyCustomRaceLobbyStart>() is not null));
        Assert.Equal(ResponseCode.Success, _a.Last<ResponseCustomRaceLobbyStart>()!.ResponseCode);
        Assert.Equal(("127.0.0.1", _servers.Battle.EndPoint.Port), (_b.Last<NotifyCustomRaceLobbyStart>()!.BattleServerDomainAddress, _b.Last<NotifyCustomRaceLobbyStart>()!.BattleServerPort));

        // Both race; the race result's reconnection record brings them back to their room.
        var record = _servers.Social.ReconnectionFor(_b.Account)!.Value;
        // The record points to the lobby's port, not to the battle server's that the start push
        // gave, because players come back to their room through the lobby.
        Assert.Equal((created.RoomID, "pw-secret", "127.0.0.1", _servers.Lobby.EndPoint.Port), record);
        // Has to come before the players rejoin: reporting the race as finished is what lets the
        // room take them back.
        Assert.True(_servers.Social.ReportRaceFinished(record.RoomID, [new RaceFinish(_a.Account, 2, true, 1e9), new RaceFinish(_b.Account, 1, true, 9e8)]));
        foreach (var client in new[] { _a, _b })
        {
            var (rv, rd) = Gear(client);
            client.Send(new RequestCustomRaceLobbyJoin { RoomID = record.RoomID, Password = record.Password, VehicleSN = rv, DriverSN = rd });
        }
        // The first summary came with the original join, so the second one marks the return.
        Assert.True(Wait(() => _a.Count<NotifyCustomRaceLobbySummary>() == 2 && _b.Count<NotifyCustomRaceLobbySummary>() == 2));
        var back = _b.Last<NotifyCustomRaceLobbySummary>()!;
        // The room outlives the race with its id and observer setting, while the ready flags are
        // cleared, so the members must ready again for another start.
        Assert.Equal((created.RoomID, true, 0), (back.RoomID, back.EnableObserver, (int)back.ReadyFlag));
        // Both come back to the places they held: B in slot 1 and A as the observer at 255.
        Assert.Equal([(byte)1, (byte)255], back.Members!.Keys.Order());

        // The master leaving ends the room for the others.
        _a.Send(new RequestCustomRaceLobbyLeave());
        Assert.True(Wait(() => _b.Last<NotifyCustomRaceLobbyLeave>() is not null));
        Assert.Equal(_a.Account, _b.Last<NotifyCustomRaceLobbyLeave>()!.AccountSN);
        // With the room gone there is nothing to come back to, so B's record has to disappear too.
        Assert.Null(_servers.Social.ReconnectionFor(_b.Account));
        Assert.DoesNotContain(_servers.Accounts.Log, line => line.Contains("pw-secret", StringComparison.Ordinal));
        // The shortened text matches both the right password and C's wrong attempt, so neither may
        // be quoted in an incident.
        Assert.DoesNotContain(_servers.Social.Incidents, i => i.Detail.Contains("pw-secre", StringComparison.Ordinal));
    }

    /// <summary>
    /// Seeds a board larger than a page to test paging against a fixed snapshot, then lets a race
    /// change the scores so that the old snapshot becomes stale. The time attack part uses its own
    /// rooms and ranking and ends by moving the clock.
    /// </summary>
    [Fact]
    public void League_board_pages_across_a_snapshot_change_and_time_attack_ranks_two_players()
    {
        StartThree();
        var season = _servers.Social.CurrentSeason;
        for (var i = 0; i < 40; i++)
        {
            // These accounts exist only in the store and have no client behind them. Their scores
            // run from 1000 down to 961 without a tie, so each rank is definite.
            var bot = _servers.Store.AccountFor($"board-{i}");
            _servers.Social.Store.SaveLeague(bot, new LeagueState(season, 1000 - i, 0, 0, 0, 0, 0, 0));
        }
        _a.Send(new RequestLeagueCurrentSeasonTopRanker());
        Assert.True(Wait(() => _a.Last<ResponseLeagueCurrentSeasonTopRanker>() is not null));
        var first = _a.Last<ResponseLeagueCurrentSeasonTopRanker>()!;
        // The total is 40, so the three clients are not on the board before they have raced. A
        // request without a snapshot gets the first 30 of them.
        Assert.Equal((40, 30, 1, 1000), (first.TotalCount, first.Ranker.Count, first.Ranker[0].Rank, first.Ranker[0].Score));
        // Count tells how many entries the client already has, so 30 asks for what follows: the
        // remaining 10, starting at rank 31.
        _a.Send(new RequestLeagueCurrentSeasonTopRanker { SnapshotSerial = first.SnapshotSerial, Count = 30 });
        Assert.True(Wait(() => _a.Count<ResponseLeagueCurrentSeasonTopRanker>() == 2));
        var second = _a.Last<ResponseLeagueCurrentSeasonTopRanker>()!;
        Assert.Equal((first.SnapshotSerial, 10, 31), (second.SnapshotSerial, second.Ranker.Count, second.Ranker[0].Rank));

        // Scores change: a page asked for the old snapshot starts the new one from the top.
        _a.Send(new RequestMatch { RaceSN = 1 });
        _c.Send(new RequestMatch { RaceSN = 1 });
        Assert.True(Wait(() => _a.Last<ResponseMatch>() is not null && _c.Last<ResponseMatch>() is not null));
        // Reporting the race is what changes the league scores and makes the first snapshot
        // outdated.
        Assert.True(_servers.Social.ReportRaceFinished(_a.Last<ResponseMatch>()!.RoomID, [new RaceFinish(_a.Account, 1, true, 1e9), new RaceFinish(_c.Account, 8, true, 2e9)]));
        // The same request as for the second page. This time the answer must carry a new serial
        // and begin at rank 1, not 31, because mixing pages of two snapshots could repeat or skip
        // players.
        _a.Send(new RequestLeagueCurrentSeasonTopRanker { SnapshotSerial = first.SnapshotSerial, Count = 30 });
        Assert.True(Wait(() => _a.Count<ResponseLeagueCurrentSeasonTopRanker>() == 3));
        var changed = _a.Last<ResponseLeagueCurrentSeasonTopRanker>()!;
        Assert.NotEqual(first.SnapshotSerial, changed.SnapshotSerial);
        // The total of 41 is the 40 seeded accounts and one of the two racers.
        Assert.Equal((41, 1), (changed.TotalCount, changed.Ranker[0].Rank));

        // Time attack inside the Saturday window: two accounts, two times, ranked shortest first.
        foreach (var client in new[] { _a, _b }) client.Send(new RequestTimeAttackMatch { RaceSN = 6, TrackSN = 101 });
        Assert.True(Wait(() => _a.Last<ResponseTimeAttackMatch>() is not null && _b.Last<ResponseTimeAttackMatch>() is not null));
        Assert.Equal(ResponseCode.Success, _b.Last<ResponseTimeAttackMatch>()!.ResponseCode);
        // Each player has a room of its own, so there are two reports. The slower time goes in
        // first, 5e8 before 4e8, so B has to overtake A and the order of reporting cannot pass for
        // the ranking.
        _servers.Social.ReportRaceFinished(_a.Last<ResponseTimeAttackMatch>()!.RoomID, [new RaceFinish(_a.Account, 1, true, 5e8)]);
        _servers.Social.ReportRaceFinished(_b.Last<ResponseTimeAttackMatch>()!.RoomID, [new RaceFinish(_b.Account, 1, true, 4e8)]);
        Assert.True(Wait(() => _a.Last<NotifyTimeAttackStatus>()?.PlayCount == 1));
        Assert.Equal(2, _a.Last<NotifyTimeAttackStatus>()!.ScheduleSN);
        Assert.True(Wait(() => _a.Last<NotifyTimeAttackRank>() is not null && _b.Last<NotifyTimeAttackRank>() is not null));
        Assert.Equal((1, 4e8), (_b.Last<NotifyTimeAttackRank>()!.Rank, _b.Last<NotifyTimeAttackRank>()!.Time));
        // C has not taken part, which shows that the ranking can be read by a player without an
        // entry.
        _c.Send(new RequestTimeAttackCurrentRanker());
        Assert.True(Wait(() => _c.Last<ResponseTimeAttackCurrentRanker>() is not null));
        var ranking = _c.Last<ResponseTimeAttackCurrentRanker>()!;
        Assert.Equal((2, 2), (ranking.EventSN, ranking.TotalCount));
        Assert.Equal([(_b.Account, 1), (_a.Account, 2)], ranking.Chunk!.Select(r => (r.AccountSN, r.Rank)));

        // Outside the window the time attack match is refused.
        _clock.Now = Sunday;
        // The same race and track as the accepted request; only the clock differs, so the refusal
        // can come only from the schedule.
        _a.Send(new RequestTimeAttackMatch { RaceSN = 6, TrackSN = 101 });
        Assert.True(Wait(() => _a.Count<ResponseTimeAttackMatch>() == 2));
        Assert.Equal(ResponseCode.NotFoundSchedule, _a.Last<ResponseTimeAttackMatch>()!.ResponseCode);
    }

    /// <summary>
    /// Sends two kinds of bad message: requests that must be answered with a given code, and
    /// notifications that must be dropped and only recorded. At the end the store has to equal its
    /// earlier dump, and B must not have received any of the listed pushes.
    /// </summary>
    [Fact]
    public void Hostile_requests_are_answered_as_listed_and_change_nothing()
    {
        StartThree();
        _a.Send(new RequestCustomRaceLobbyCreate { LobbyName = "Den", Password = "door" });
        Assert.True(Wait(() => _a.Last<ResponseCustomRaceLobbyCreate>() is not null));
        var (vehicle, driver) = Gear(_a);
        _a.Send(new RequestCustomRaceLobbyJoin { LobbyName = "Den", Password = "door", VehicleSN = vehicle, DriverSN = driver });
        Assert.True(Wait(() => _a.Last<NotifyCustomRaceLobbySummary>() is not null));
        (vehicle, driver) = Gear(_b);
        _b.Send(new RequestCustomRaceLobbyJoin { LobbyName = "Den", Password = "door", VehicleSN = vehicle, DriverSN = driver });
        Assert.True(Wait(() => _b.Last<NotifyCustomRaceLobbySummary>() is not null && _a.Last<NotifyCustomRaceLobbyJoin>() is not null));
        // Taken once the room is set up with A as master and B as a member who is not ready, so
        // the comparison at the end covers only what the bad messages did. Several rows below
        // depend on just these roles.
        var store = _servers.Social.Store.Dump();
        var pushesToB = _b.Received.Count;
        // One string, too long for a room name, a password and a nickname alike, and distinctive
        // enough to be searched for in the incidents afterwards.
        var tooLong = new string('n', 40);

        // The rows tell apart the reasons for a refusal: a kick of slot 8 by the master fails on
        // the slot with InvalidRequest, while a kick of a valid slot by B fails on the role. The
        // clock still stands inside the time attack window, so the row with track 999 is refused
        // for its track.
        var answered = new (string Name, LobbyTestClient From, IPacket Request, Type Answer, ResponseCode Code)[]
        {
            ("kick slot 8", _a, new RequestCustomRaceLobbyKickout { UserIndex = 8 }, typeof(ResponseCustomRaceLobbyKickout), ResponseCode.InvalidRequest),
            ("lock slot 9", _a, new RequestCustomRaceLobbySlotToggle { SlotIndex = 9 }, typeof(ResponseCustomRaceLobbySlotToggle), ResponseCode.InvalidRequest),
            ("swap into slot 8", _a, new RequestCustomRaceLobbySlotSwitch { Slot1 = 0, Slot2 = 8 }, typeof(ResponseCustomRaceLobbySlotSwitch), ResponseCode.InvalidRequest),
            ("swap a slot with itself", _a, new RequestCustomRaceLobbySlotSwitch { Slot1 = 1, Slot2 = 1 }, typeof(ResponseCustomRaceLobbySlotSwitch), ResponseCode.InvalidRequest),
            ("start by a member", _b, new RequestCustomRaceLobbyStart(), typeof(ResponseCustomRaceLobbyStart), ResponseCode.InvalidCustomRaceLobbyMember),
            ("kick by a member", _b, new RequestCustomRaceLobbyKickout { UserIndex = 0 }, typeof(ResponseCustomRaceLobbyKickout), ResponseCode.InvalidCustomRaceLobbyMember),
            ("observe by a member", _b, new RequestCustomRaceLobbyObserverToggle(), typeof(ResponseCustomRaceLobbyObserverToggle), ResponseCode.InvalidCustomRaceLobbyMember),
            ("start with a member not ready", _a, new RequestCustomRaceLobbyStart(), typeof(ResponseCustomRaceLobbyStart), ResponseCode.InvalidRequest),
            ("a room name too long", _c, new RequestCustomRaceLobbyCreate { LobbyName = tooLong }, typeof(ResponseCustomRaceLobbyCreate), ResponseCode.InvalidRequest),
            ("a password too long", _c, new RequestCustomRaceLobbyJoin { LobbyName = "Den", Password = tooLong }, typeof(ResponseCustomRaceLobbyJoin), ResponseCode.InvalidRequest),
            ("a vehicle not owned", _c, new RequestCustomRaceLobbyJoin { LobbyName = "Den", Password = "door", VehicleSN = -5 }, typeof(ResponseCustomRaceLobbyJoin), ResponseCode.InvalidVehicle),
            ("a nickname too long", _a, new RequestFriend { Nickname = tooLong }, typeof(ResponseFriend), ResponseCode.InvalidRequest),
            ("a friend request to oneself", _a, new RequestFriend { AccountSN = _a.Account }, typeof(ResponseFriend), ResponseCode.InvalidRequest),
            ("an unknown player", _a, new RequestBlock { AccountSN = 987654 }, typeof(ResponseBlock), ResponseCode.NotFoundUser),
            ("a reply to no request", _a, new RequestFriendReply { AccountSN = _c.Account, IsAccpet = true }, typeof(ResponseFriendReply), ResponseCode.NotFoundRequest),
            ("time attack on another track", _a, new RequestTimeAttackMatch { RaceSN = 6, TrackSN = 999 }, typeof(ResponseTimeAttackMatch), ResponseCode.NotFoundSchedule),
            ("time attack in another mode", _a, new RequestTimeAttackMatch { RaceSN = 1, TrackSN = 101 }, typeof(ResponseTimeAttackMatch), ResponseCode.InvalidRequest),
            ("a match of an unknown mode", _a, new RequestMatch { RaceSN = 999 }, typeof(ResponseMatch), ResponseCode.InvalidRequest),
            ("a match on an unknown track", _a, new RequestMatch { RaceSN = 1, TrackSN = 999 }, typeof(ResponseMatch), ResponseCode.InvalidRequest),
            ("a kick in no party", _b, new RequestPartyKick { KickAccountSN = _a.Account }, typeof(ResponsePartyKick), ResponseCode.NotFoundParty),
            ("an acceptance of no party", _c, new RequestPartyAcceptance { PartyID = 424242 }, typeof(ResponsePartyAcceptance), ResponseCode.NotFoundParty),
            ("a point reward not reached", _a, new RequestLeaguePointReward { LeaguePointRewardSN = 1 }, typeof(ResponseLeaguePointReward), ResponseCode.NotEnoughCount),
            ("an unknown world coin", _a, new Game.Protocol.Packet.Lobby.RequestWorldCoin { DailyCointSN = 77 }, typeof(ResponseWorldCoin), ResponseCode.InvalidRequest),
        };
        foreach (var (name, from, request, answerType, code) in answered)
        {
            // Several rows share an answer type, so a rise over this count marks the row's own
            // answer and not an earlier one.
            var before = from.CountOf(answerType);
            from.SendAny(request);
            Assert.True(Wait(() => from.CountOf(answerType) > before), name);
            Assert.True(code == from.LastCodeOf(answerType), $"{name}: {from.LastCodeOf(answerType)}");
        }

        // Dropped messages get no answer, so the incident count is the only sign that one was
        // handled. It is read after the rows above, whose own incidents must not be counted.
        var incidents = _servers.Social.Incidents.Count;
        var dropped = new (string Name, IPacket Message, string Kind)[]
        {
            ("a lap change by a member", new NotificationCustomRaceLobbyLapChange { Lap = 3 }, "ignored"),
            ("laps outside 2 to 9", new NotificationCustomRaceLobbyLapChange { Lap = 12 }, "ignored"),
            ("an unknown track", new NotificationCustomRaceLobbyTrackChange { TrackSN = 999 }, "ignored"),
            ("a pose naming another account", new NotifyWorldPosition { TargetSN = 1 }, "impersonation"),
            ("a pose with a number not finite", new NotifyWorldPosition { TargetSN = 0, Time = float.NaN }, "not finite"),
            ("a trap hit naming another account", new NotifyWorldTrapCollision { TargetAccountSN = 1 }, "impersonation"),
            ("a trap at an infinite place", new NotifyWorldTrapCreate { OwnerAccountSN = 0, Position = new(float.PositiveInfinity, 0, 0) }, "not finite"),
        };
        foreach (var (name, message, kind) in dropped)
        {
            // Replaces the table's placeholder accounts with real ones, which a message must carry
            // to reach the check its row is about.
            switch (message)
            {
                // A target of 1 becomes B's account and anything else the sender's own. The pose
                // with a NaN time thus names A correctly and is dropped for the number, not as an
                // impersonation.
                case NotifyWorldPosition p: p.TargetSN = p.TargetSN == 1 ? _b.Account : _a.Account; break;
                case NotifyWorldTrapCollision t: t.TargetAccountSN = _b.Account; break;
                // Owned by the sender for the same reason: only the infinite position is left to
                // object to.
                case NotifyWorldTrapCreate t: t.OwnerAccountSN = _a.Account; break;
            }
            (name == "a lap change by a member" ? _b : _a).SendAny(message);
            Assert.True(Wait(() => _servers.Social.Incidents.Count > incidents), name);
            // Messages go out one at a time, each after the previous incident was seen, so the
            // last incident belongs to this row.
            Assert.Equal(kind, _servers.Social.Incidents.Last().Kind);
            incidents = _servers.Social.Incidents.Count;
        }

        // Gives a push that should not exist the time to arrive before its absence is checked.
        PumpFrames(100);
        var toB = _b.Received.Skip(pushesToB).Select(p => p.GetPacketID()).ToList();
        // B also gets answers to its own refused requests in this span, so the check names the
        // codes that must be missing instead of asking for an empty list.
        Assert.DoesNotContain(toB, c => c is 4001 or 4004 or 4005 or 6362 or 6363 or 6364 or 6371 or 6373 or 6377 or 6379);
        Assert.Equal(store, _servers.Social.Store.Dump());
        // Neither the room's password nor the overlong text may be copied into an incident's
        // detail.
        Assert.DoesNotContain(_servers.Social.Incidents, i => i.Detail.Contains("door", StringComparison.Ordinal) || i.Detail.Contains(tooLong, StringComparison.Ordinal));
    }

    /// <summary>
    /// Goes through the ways a server answer can be scripted, using the block list request
    /// throughout. The expected count rises by one with each answer, so a held answer shows as a
    /// count that stays put.
    /// </summary>
    [Fact]
    public void A_script_fails_holds_back_or_empties_an_answer()
    {
        StartThree();
        // The list needs one real entry, or an emptied answer could not be told from an ordinary
        // one.
        _a.Send(new RequestBlock { AccountSN = _c.Account });
        Assert.True(Wait(() => _a.Last<ResponseBlock>() is not null));

        // The number selects the block list's answer. A scripted failure carries the given code
        // and no entries.
        _servers.Social.Script(6153, ScriptedAnswer.Fail, (int)ResponseCode.DBError);
        _a.Send(new RequestBlockList());
        Assert.True(Wait(() => _a.Count<ResponseBlockList>() == 1));
        Assert.Equal(ResponseCode.DBError, _a.Last<ResponseBlockList>()!.ResponseCode);
        Assert.Empty(_a.Last<ResponseBlockList>()!.BlockList);

        _servers.Social.Script(6153, ScriptedAnswer.HoldBack);
        _a.Send(new RequestBlockList());
        PumpFrames(150);
        // Still only the failed answer from before, after enough frames for a normal one to have
        // come.
        Assert.Equal(1, _a.Count<ResponseBlockList>());
        _servers.Social.ReleaseHeld();
        Assert.True(Wait(() => _a.Count<ResponseBlockList>() == 2));
        // The released answer has its full content, so holding it back delays it without emptying
        // it.
        Assert.Equal(Nickname(_c), _a.Last<ResponseBlockList>()!.BlockList[_c.Account]);

        // Differs from the failure only in its code: the client is told Success and still gets
        // nothing, as a player with no blocks would.
        _servers.Social.Script(6153, ScriptedAnswer.Empty);
        _a.Send(new RequestBlockList());
        Assert.True(Wait(() => _a.Count<ResponseBlockList>() == 3));
        Assert.Equal(ResponseCode.Success, _a.Last<ResponseBlockList>()!.ResponseCode);
        Assert.Empty(_a.Last<ResponseBlockList>()!.BlockList);

        _servers.Social.Script(6153, ScriptedAnswer.AsMade);
        _a.Send(new RequestBlockList());
        Assert.True(Wait(() => _a.Count<ResponseBlockList>() == 4));
        // The block made at the start is listed again, so the scripts changed the answers and not
        // the stored data.
        Assert.Single(_a.Last<ResponseBlockList>()!.BlockList);
    }

    /// <summary>
    /// A table of steps that share one state, so a row cannot be moved or removed alone. The party
    /// rows name party 1, which holds only while the invitation in the table creates the first
    /// party on freshly started servers.
    /// </summary>
    [Fact]
    public void Friend_and_party_rules_answer_with_their_codes_in_order()
    {
        StartThree();
        // Each row runs after the ones above it, on the state they left.
        var rows = new (string Name, Action Change, LobbyTestClient From, IPacket Request, Type Answer, ResponseCode Code)[]
        {
            ("refusal switched on", () => { }, _c, new RequestFriendRejectChange { RejectState = true }, typeof(ResponseFriendRejectChange), ResponseCode.Success),
            ("a request to a refusing player", () => { }, _a, new RequestFriend { AccountSN = _c.Account }, typeof(ResponseFriend), ResponseCode.RejectFriend),
            ("refusal switched off", () => { }, _c, new RequestFriendRejectChange { RejectState = false }, typeof(ResponseFriendRejectChange), ResponseCode.Success),
            ("a request", () => { }, _a, new RequestFriend { AccountSN = _c.Account }, typeof(ResponseFriend), ResponseCode.Success),
            ("the same request again", () => { }, _a, new RequestFriend { AccountSN = _c.Account }, typeof(ResponseFriend), ResponseCode.ExistFriendRequest),
            ("the other way round", () => { }, _c, new RequestFriend { AccountSN = _a.Account }, typeof(ResponseFriend), ResponseCode.ExistFriendRequest),
            ("the request withdrawn", () => { }, _a, new RequestFriendCancel { AccountSN = _c.Account }, typeof(ResponseFriendCancel), ResponseCode.Success),
            ("a withdrawn request withdrawn again", () => { }, _a, new RequestFriendCancel { AccountSN = _c.Account }, typeof(ResponseFriendCancel), ResponseCode.NotFoundRequest),
            ("asked again", () => { }, _a, new RequestFriend { AccountSN = _c.Account }, typeof(ResponseFriend), ResponseCode.Success),
            ("answered eight days later", () => _clock.Now = Saturday.AddDays(8), _c, new RequestFriendReply { AccountSN = _a.Account, IsAccpet = true }, typeof(ResponseFriendReply), ResponseCode.ExpiredRequest),
            ("the expired request is gone", () => { }, _c, new RequestFriendReply { AccountSN = _a.Account, IsAccpet = true }, typeof(ResponseFriendReply), ResponseCode.NotFoundRequest),
            ("removing a player who is no friend", () => { }, _a, new RequestFriendRemove { AccountSN = _c.Account }, typeof(ResponseFriendRemove), ResponseCode.NotFoundUser),
            ("unblocking a player not blocked", () => { }, _a, new RequestBlockCancel { AccountSN = _c.Account }, typeof(ResponseBlockCancel), ResponseCode.NotFoundUser),
            ("a party invitation", () => { }, _a, new RequestPartyInvitation { TargetNickname = Nickname(_b) }, typeof(ResponsePartyInvitation), ResponseCode.Success),
            ("an acceptance without invitation", () => { }, _c, new RequestPartyAcceptance { PartyID = 1 }, typeof(ResponsePartyAcceptance), ResponseCode.InvalidRequest),
            ("the invited player accepts", () => { }, _b, new RequestPartyAcceptance { PartyID = 1 }, typeof(ResponsePartyAcceptance), ResponseCode.Success),
            ("accepting twice", () => { }, _b, new RequestPartyAcceptance { PartyID = 1 }, typeof(ResponsePartyAcceptance), ResponseCode.AlreadyPartyJoin),
            ("a member invites", () => { }, _b, new RequestPartyInvitation { TargetAccountSN = _c.Account }, typeof(ResponsePartyInvitation), ResponseCode.InvalidRequest),
            ("the master invites a party member", () => { }, _a, new RequestPartyInvitation { TargetAccountSN = _b.Account }, typeof(ResponsePartyInvitation), ResponseCode.AlreadyPartyJoin),
            ("a member kicks", () => { }, _b, new RequestPartyKick { KickAccountSN = _a.Account }, typeof(ResponsePartyKick), ResponseCode.InvalidRequest),
            ("the status", () => { }, _b, new RequestPartyStatus(), typeof(ResponsePartyStatus), ResponseCode.Success),
            ("the master kicks the member", () => { }, _a, new RequestPartyKick { KickAccountSN = _b.Account }, typeof(ResponsePartyKick), ResponseCode.Success),
            ("the kicked member leaves", () => { }, _b, new RequestPartyLeave(), typeof(ResponsePartyLeave), ResponseCode.NotFoundParty),
        };
        foreach (var (name, change, from, request, answerType, code) in rows)
        {
            // Runs before the request is sent. Only the row about the late reply uses it, to move
            // the clock eight days on, and the rows after it run at that later time.
            change();
            var before = from.CountOf(answerType);
            from.SendAny(request);
            Assert.True(Wait(() => from.CountOf(answerType) > before), name);
            Assert.True(code == from.LastCodeOf(answerType), $"{name}: {from.LastCodeOf(answerType)}");
        }
        Assert.True(Wait(() => _b.All<NotifyPartyKick>().Any(k => k.KickAccountSN == _b.Account)));
        // A withdrew twice but only the first had a request to withdraw, so C hears of one
        // cancellation.
        Assert.True(Wait(() => _c.All<NotifyFriendCancel>().Count(n => n.AccountSN == _a.Account) == 1));
        // Two of A's requests succeeded, the first and the one made after the withdrawal. The
        // refused and the repeated ones must not reach C as pushes.
        Assert.True(Wait(() => _c.Count<NotifyFriend>() == 2));
        // The status was asked for before the kick, so the recorded answer still lists both
        // members.
        Assert.Equal([_a.Account, _b.Account], _b.Last<ResponsePartyStatus>()!.MemberAccounts.Order());
    }
}
