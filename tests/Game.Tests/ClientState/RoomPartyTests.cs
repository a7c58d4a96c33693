/*
 * Covers the two group states a player can be in, the custom race room and the party, both held
 * statically by ContentsInstanceDataManager. A test first calls Me to say which account is the
 * player, because many pushes act differently for the player, another member or the master. It
 * then delivers a summary or party packet to fill the state, sends further pushes, and reads the
 * seats, members, toasts and lobby events. Some effects, such as popups and the kick callback,
 * arrive only after the engine has run frames. Seat flags are bit masks in which bit n belongs to
 * seat n.
 */
using Game.ClientState;
using Game.Core;
using Game.Lobby.RaceEntry;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Session;
using Game.UI;

namespace Game.Tests.ClientState;

public sealed class RoomPartyTests : SocialTest
{
    private static CustomRaceRoomData Room => ContentsInstanceDataManager.CustomRaceRoom;

    private static PartyData Party => ContentsInstanceDataManager.Party;

    /// <summary>
    /// Fills the room in one push. The seats become dictionary keys, so naming a seat twice throws
    /// in ToDictionary, and the casts keep eight bits of each mask, one for each of the seats 0 to
    /// 7.
    /// </summary>
    private void Summary(long master, RaceMatchType match, int ready, int locked, params (byte Seat, long Account)[] seats) =>
        Deliver(new NotifyCustomRaceLobbySummary
        {
            RoomID = 9,
            MasterAccountSN = master,
            RaceMatchType = match,
            ReadyFlag = (byte)ready,
            SlotLockFlag = (byte)locked,
            Members = seats.ToDictionary(s => s.Seat, s => Seat(s.Account)),
        });

    /// <summary>
    /// The master needs no ready bit and a locked seat is excused. A team room also needs both
    /// sides filled, and the sides are even and odd seats: with 0b100 the member in seat 2 is
    /// ready, but seats 0 and 2 are on one side, so the room is not ready.
    /// </summary>
    public static TheoryData<string, RaceMatchType, int, int, (byte, long)[], bool> ReadyCases => new()
    {
        { "master alone, solo", RaceMatchType.Solo, 0, 0, [(0, 1)], true },
        { "master alone, team", RaceMatchType.Team, 0, 0, [(0, 1)], false },
        { "team, even seats only, all ready", RaceMatchType.Team, 0b100, 0, [(0, 1), (2, 2)], false },
        { "team, both sides ready or master", RaceMatchType.Team, 0b10, 0, [(0, 1), (1, 2)], true },
        { "a member not ready", RaceMatchType.Solo, 0, 0, [(0, 1), (1, 2)], false },
        { "a locked seat not ready is ignored", RaceMatchType.Solo, 0, 0b10, [(0, 1), (1, 2)], true },
    };

    [Theory]
    [MemberData(nameof(ReadyCases))]
    public void Readiness_of_the_room(string name, RaceMatchType match, int ready, int locked, (byte, long)[] seats, bool allReady)
    {
        Me(1);
        Summary(1, match, ready, locked, seats);
        // The case name is passed as the message because a bare boolean failure would not say
        // which row broke.
        Assert.True(allReady == Room.IsAllReady(), name);
    }

    [Fact]
    public void Seats_counts_and_the_observer()
    {
        Me(1);
        // Before a summary has arrived the room answers not ready and has no entry for the player,
        // rather than throwing.
        Assert.False(Room.IsAllReady());
        Assert.Null(Room.MyData);
        // Mask 0b111 locks seats 0 to 2 and five members take seats 3 to 7. Locked seats count as
        // taken, so 3 + 5 fills all eight although UserCount is 5.
        Summary(1, RaceMatchType.Solo, 0b1000, 0b111, (3, 1), (4, 2), (5, 3), (6, 4), (7, 5));
        Assert.Equal((5, true), (Room.UserCount, Room.IsFullSlot));
        // The master, account 1, is also held as the observer entry under its own index, separate
        // from the entry in seat 3.
        Assert.Equal((CustomRaceMemberData.OBSERVER_INDEX, 1L), (Room.ObserverMemberData!.UserIndex, Room.ObserverMemberData.AccountSN));
        Assert.Equal(3, Room.Members[3].UserIndex);
        Assert.Same(Room.Members[3], Room.MyData);
        // The switch changes which of the master's two entries MyData returns.
        Room.EnableObserver = true;
        Assert.Same(Room.ObserverMemberData, Room.MyData);

        // Indexes 255 and 200 name no seat, so both the direct update and the join push are
        // ignored and the count stays at 5.
        Room.UpdateMember(255, Seat(9));
        Assert.Equal(5, Room.UserCount);
        Deliver(new NotifyCustomRaceLobbyJoin { UserIndex = 200, Member = Seat(9) });
        Assert.Equal(5, Room.UserCount);

        // Bits 4 and 5 are set. LeaveMember takes an account, not a seat: account 2 sits in seat
        // 4, so bit 4 is cleared and bit 5 stays, leaving 0b100000.
        Room.ReadyFlag = 0b110000;
        Room.LeaveMember(2);
        Assert.Equal(0b100000, Room.ReadyFlag);
        // Sides exist only in a team race. There the side follows from parity: 3 is odd and gives
        // Red, 4 is even and gives Blue.
        Assert.Equal(TeamType.None, Room.GetTeamType(3));
        Room.RaceMatchType = RaceMatchType.Team;
        Assert.Equal((TeamType.Red, TeamType.Blue), (Room.GetTeamType(3), Room.GetTeamType(4)));
    }

    [Fact]
    public void Room_pushes_edit_the_seats_and_call_the_standing_listeners()
    {
        Me(2);
        var heard = new List<int>();
        // Success callbacks of room pushes receive the packet itself, so recording its id shows
        // which pushes reached a listener and in what order.
        foreach (var code in new[] { 6356, 6358, 6373, 6377 }) Wrapper.RegisterResponseCallBack(code, p => heard.Add(((IPacket)p!).GetPacketID()), null);
        Summary(1, RaceMatchType.Solo, 0, 0, (0, 1), (1, 2));

        // Account 1 is the master, and this push leaves the master's seat filled.
        Deliver(new NotifyCustomRaceLobbyLeave { AccountSN = 1 });
        Assert.False(Room.Members[0].IsEmpty);
        // The member moves from seat 1 to seat 5 and takes the new index with it, while the
        // vacated seat gets index 255. The ready mask is taken from the push, not computed by
        // moving the bit.
        Deliver(new NotifyCustomRaceLobbySlotSwitch { Slot1 = 1, Slot2 = 5, ReadyFlag = 0b100000 });
        Assert.Equal((true, 2L, (byte)5, (byte)255), (Room.Members[1].IsEmpty, Room.Members[5].AccountSN, Room.Members[5].UserIndex, Room.Members[1].UserIndex));
        Assert.Equal(0b100000, Room.ReadyFlag);
        // Seat 8 and index 9 lie past the last seat, 7, so both pushes must leave the seats as
        // they are.
        Deliver(new NotifyCustomRaceLobbySlotSwitch { Slot1 = 5, Slot2 = 8 });
        Deliver(new NotifyCustomRaceLobbyVehicleChange { UserIndex = 9, VehicleSN = 1 });
        Assert.Equal(2L, Room.Members[5].AccountSN);

        // Turning the observer on takes the master out of seat 0 and keeps the account in the
        // observer entry. Turning it off puts MasterData in the seat the push names, here 3, and
        // sets the observer entry's index back to 255.
        Deliver(new NotifyCustomRaceLobbyObserverToggle { EnableObserver = true });
        Assert.Equal((true, 1L), (Room.Members[0].IsEmpty, Room.ObserverMemberData!.AccountSN));
        Deliver(new NotifyCustomRaceLobbyObserverToggle { EnableObserver = false, UserIndex = 3, MasterData = Seat(1) });
        Assert.Equal((1L, (byte)3), (Room.Members[3].AccountSN, Room.Members[3].UserIndex));
        Assert.Equal((byte)255, Room.ObserverMemberData.UserIndex);
        Assert.False(Room.EnableObserver);
        // Six pushes give four calls: the two with seats out of range are dropped before they
        // reach their listeners.
        Assert.Equal([6356, 6373, 6377, 6377], heard);
        Assert.True(Wrapper.IsRegistered(6377));
    }

    [Fact]
    public void A_kick_of_another_member_clears_the_seat_and_reaches_the_page_once_it_shows()
    {
        var runtime = Runtime;
        // Account 7 holds no seat, so the kick of seat 1 concerns somebody else.
        Me(7);
        Summary(1, RaceMatchType.Solo, 0b11, 0, (0, 1), (1, 2));
        object? delivered = null;
        Wrapper.RegisterResponseCallBack(6362, p => delivered = p, null);

        // The seat and the ready mask change at once, but the callback is held back until the
        // custom race page is shown and marked entered. Running frames without that page must not
        // deliver it.
        Deliver(new NotifyCustomRaceLobbyKickout { UserIndex = 1, ReadyFlag = 0b1 });
        Assert.True(Room.Members[1].IsEmpty);
        Assert.Equal(0b1, Room.ReadyFlag);
        runtime.RunFrames(3, 0.02f);
        Assert.Null(delivered);

        HudScene.Enter(SceneType.Lobby, keepAcrossScenes: true);
        Page = LobbyPageType.CustomRace;
        runtime.RunFrames(3, 0.02f);
        Assert.Null(delivered); // shown but not yet entered
        Game.Tests.Lobby.LobbyHudFixture.MarkEntered();
        runtime.RunFrames(5, 0.02f);
        Assert.IsType<NotifyCustomRaceLobbyKickout>(delivered);
        Assert.True(Wrapper.IsRegistered(6362));

        delivered = null;
        // A second kick is left waiting on another page. Clearing the room has to drop it, or the
        // page would hear of a kick from a room that no longer exists.
        Page = LobbyPageType.LobbyMenu;
        Deliver(new NotifyCustomRaceLobbyKickout { UserIndex = 0 });
        Room.Clear();
        Page = LobbyPageType.CustomRace;
        runtime.RunFrames(5, 0.02f);
        Assert.Null(delivered);
    }

    // ---- party -----------------------------------------------------------------------------------------------

    [Fact]
    public void A_party_as_the_member_fills_the_list_gates_pages_and_ends_when_the_leader_goes()
    {
        var runtime = Runtime;
        Game.Lobby.LobbyPopupTemplates.RegisterTemplates();
        Me(2, "me");
        var matchPopups = 0;
        // Shows are counted rather than inferred from IsOpen, so a popup opened twice would be
        // noticed.
        UIPopupManager.OnPopupShow.Listen(p => { if (p is UIPopupMatchRequest) matchPopups++; });
        // Without a party no page is closed off, and member 0 is the player's own entry.
        Assert.True(Party.IsValidIntoPage(LobbyPageType.TimeAttack));
        Assert.Equal(2, Party.GetMember(0)!.Profile.AccountSN);

        // The answer lists accounts 1 and 3 only; the player, account 2, is added to the list
        // between them. The Matching state it carries already blocks racing and pages for a
        // member.
        Deliver(new ResponsePartyAcceptance { PartyID = 5, MasterAccountSN = 1, PartyState = PartyState.Matching, Members = [Member(1, "lead"), Member(3, "third")] });
        Assert.Equal([1L, 2, 3], Party.Members.Select(m => m.Profile.AccountSN));
        Assert.True(Party.IsUnableRacing);
        Assert.False(Party.IsValidIntoPage(LobbyPageType.TimeAttack));
        Assert.False(Party.IsValidIntoPage(LobbyPageType.Mode)); // only the ten listed pages open in a party
        Assert.True(Party.IsValidIntoPage(LobbyPageType.WaitingRoom));
        Assert.False(Party.IsPossibleGotoRace());
        Assert.Equal(RaceMatchType.Team, UIPopupMatchRequest.RaceMatchType);

        // The member's matching opens the popup with the last mode; the master's request speaks for the party.
        Deliver(new NotifyPartyState { PartyState = PartyState.Matching });
        // The popup opens and closes in later frames, so its state is read only after some have
        // run.
        runtime.RunFrames(2, 0.02f);
        Assert.Equal(1, matchPopups);
        Assert.True(UIPopupMatchRequest.IsOpen);
        Deliver(new NotifyPartyState { PartyState = PartyState.None });
        runtime.RunFrames(2, 0.02f);
        Assert.False(UIPopupMatchRequest.IsOpen);
        Assert.False(Party.IsUnableRacing);

        // A push about the player's own account is ignored and the name stays "me"; the one about
        // account 3 is applied.
        Deliver(new NotifyPartyMemberNicknameChange { TargetAccountSN = 2, Nickname = "renamed me" });
        Deliver(new NotifyPartyMemberNicknameChange { TargetAccountSN = 3, Nickname = "renamed" });
        Assert.Equal(("me", "renamed"), (Party.Members[1].Profile.Nickname, Party.Members[2].Profile.Nickname));
        // The speaking map keeps the nickname a member joined with: reports under the new name are ignored.
        Party.UpdateVivoxVoiceChat(Game.Lobby.Social.ChatChannelType.Party, "renamed", true, false);
        Assert.False(Party.SpeakingMembers.ContainsKey("renamed"));
        Party.UpdateVivoxVoiceChat(Game.Lobby.Social.ChatChannelType.Party, "third", true, false);
        Assert.True(Party.SpeakingMembers["third"]);

        // An ordinary member leaving shortens the list. The leader leaving ends the whole party
        // and toasts its release.
        Deliver(new NotifyPartyLeave { LeaveAccountSN = 3 });
        Assert.Equal(2, Party.Members.Count);
        Assert.True(Party.SpeakingMembers.ContainsKey("third")); // the removal takes the current name only
        Assert.DoesNotContain("UI_Party_Released", Toasts);
        Deliver(new NotifyPartyLeave { LeaveAccountSN = 1 });
        Assert.False(Party.IsJoinedParty);
        Assert.Contains("UI_Party_Released", Toasts);
        // IsMyParty is true again with no party, though this player did not lead the one that
        // ended.
        Assert.True(Party.IsMyParty);
    }

    [Fact]
    public void A_party_as_the_leader_toasts_its_creation_and_a_not_ready_start()
    {
        Me(1);
        Deliver(new NotifyPartyInfo { PartyID = 4, MasterAccountSN = 1 });
        Assert.Contains("UI_Party_Created", Toasts);
        Deliver(new NotifyPartyAcceptance { PartyMember = Member(2, "b") });
        Assert.Contains("UI_Party_Joined_NewMember", Toasts);
        Assert.Contains(Events, e => e.Type == LobbyEvent.EventType.WorldChannelJoinMember);
        // Matching does not block the leader as it blocked the member in the test above.
        Deliver(new NotifyPartyState { PartyState = PartyState.Matching });
        Assert.False(Party.IsUnableRacing);
        // The query has a side effect: with a member still in the Lobby state it refuses and shows
        // the not-ready toast. Both members must be Ready before it returns true.
        Assert.False(Party.IsPossibleGotoRace());
        Assert.Contains("UI_Party_DoNotAllReadied", Toasts);
        Deliver(new NotifyPartyMemberState { MemberState = [new(1, PartyMemberState.Ready), new(2, PartyMemberState.Ready)] });
        Assert.True(Party.IsPossibleGotoRace());
        Deliver(new NotifyPartyKick { KickAccountSN = 2 });
        Assert.Single(Party.Members);
        Assert.Contains(Events, e => e.Type == LobbyEvent.EventType.WorldChannelLeaveMember);
    }

    /// <summary>
    /// The last value says whether the party is kept. A refused kick keeps it unless the server no
    /// longer knows the party, whereas a refused leave clears it unless matching has already been
    /// requested.
    /// </summary>
    public static TheoryData<string, IPacket, bool> LeaveAndKickCases => new()
    {
        { "kick refused, party gone on the server", new ResponsePartyKick { ResponseCode = ResponseCode.NotFoundParty }, false },
        { "kick refused otherwise", new ResponsePartyKick { ResponseCode = ResponseCode.InvalidRequest }, true },
        { "leave while matching", new ResponsePartyLeave { ResponseCode = ResponseCode.AlreadyRequestedMatch }, true },
        { "leave refused otherwise", new ResponsePartyLeave { ResponseCode = ResponseCode.DBError }, false },
        { "leave", new ResponsePartyLeave(), false },
    };

    [Theory]
    [MemberData(nameof(LeaveAndKickCases))]
    public void Failed_kicks_and_leaves_keep_or_clear_the_party(string name, IPacket answer, bool kept)
    {
        Me(1);
        Deliver(new NotifyPartyInfo { PartyID = 4, MasterAccountSN = 1 });
        // The start value "none" differs from both outcomes, null on success and a code on
        // failure, so the last check proves that one side was called.
        object? failure = "none";
        Wrapper.RegisterResponseCallBack(answer.GetPacketID(), _ => failure = null, p => failure = p);
        Deliver(answer);
        Assert.True(kept == Party.IsJoinedParty, name);
        Assert.NotEqual("none", failure);
    }

    [Fact]
    public void Member_change_pushes_about_the_player_are_ignored()
    {
        Me(1);
        Deliver(new NotifyPartyInfo { PartyID = 4, MasterAccountSN = 1 });
        Deliver(new NotifyPartyAcceptance { PartyMember = Member(2, "b") });
        // Filling the party posts events of its own, so they are dropped before the pushes under
        // test.
        Events.Clear();
        Deliver(new NotifyPartyMemberDriverChange { TargetAccountSN = 1 });
        Deliver(new NotifyPartyMemberVehicleChange { TargetAccountSN = 1 });
        Deliver(new NotifyPartyMemberLeagueChange { TargetAccountSN = 1, LeagueType = LeagueType.Master });
        Deliver(new NotifyPartyMemberProfileImageChange { TargetAccountSN = 1, ImageSN = 9 });
        Assert.Empty(Events);
        Assert.Equal((LeagueType.BronzeⅢ, 0), (Party.Members[0].Profile.League, Party.Members[0].Profile.ProfileImgSN));
        // The same kinds of push about account 2 take effect, and the two together post a single
        // event.
        Deliver(new NotifyPartyMemberDriverChange { TargetAccountSN = 2 });
        Deliver(new NotifyPartyMemberLeagueChange { TargetAccountSN = 2, LeagueType = LeagueType.Master });
        Assert.Single(Events);
        Assert.Equal(LeagueType.Master, Party.Members[1].Profile.League);
    }

    [Fact]
    public void A_logout_tells_the_party_listeners_and_a_fresh_process_state_drops_them_unheard()
    {
        int heard = 0;
        Action listener = () => heard++;
        // The same listener hangs on both callbacks, so a count of 1 after Clear means exactly one
        // of them fired.
        Party.DestroyCallback += listener;
        Party.AddMemberCallback += listener;

        ContentsInstanceDataManager.Clear();
        Assert.Equal(1, heard);

        // A view entered and never exited keeps its listener; the next run's party neither calls it nor keeps it.
        using var next = Engine.EngineRuntime.CreateHeadless();
        // Creating a runtime resets the static state without raising the old callbacks. Clearing
        // the new party then calls nobody, because its callback fields start out null.
        Assert.Equal(1, heard);
        Party.Clear();
        Assert.Equal(1, heard);
        Assert.Null(Party.DestroyCallback);
        Assert.Null(Party.AddMemberCallback);
    }
}
