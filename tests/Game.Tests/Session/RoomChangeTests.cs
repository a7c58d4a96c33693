/*
 * Exercises how the race records react when the room changes: the chief moves, a racer leaves, a
 * seat goes to a computer driver, a snapshot arrives after a pause, or the player heads for a
 * lobby. Each test builds a RaceFixture, usually fills it through ThreeRacers, calls a method of
 * f.Manager and reads the outcome back from RaceStorage. That storage is static, so each fixture
 * is disposed when its test ends, and the shared engine collection keeps xUnit from running these
 * tests beside others that use the same state.
 */
using Engine;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Tests.Actors;
using static Game.Race.Session.RaceManager;

namespace Game.Tests.Session;

[Collection(EngineCollection.Name)]
public sealed class RoomChangeTests
{
    /// <summary>
    /// None of the seats made by ThreeRacers has this number, so naming it as chief takes the role
    /// from the player without giving it to another racer on the track.
    /// </summary>
    private const long OtherChief = 2002;

    /// <summary>
    /// Seats 0, 1 and 2 in that order, so r[2] is the racer with user index 2. Seat 1, numbered -1,
    /// is simulated here only while the player is chief; seat 2 never shows up in the expected
    /// local lists.
    /// </summary>
    private static List<ActorUser> ThreeRacers(RaceFixture f) =>
        f.Racers(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1), ActorFixture.Participant(3003, 2));

    /// <summary>
    /// Sorted, so the assertions compare who is in the list and not the order in which a rebuild
    /// added them.
    /// </summary>
    private static int[] Local() => RaceStorage.LocalUserList.Select(u => (int)u.UserIndex).Order().ToArray();

    [Theory]
    [InlineData(OtherChief, new[] { 0 })] // losing the chief keeps only the player local
    [InlineData(ActorFixture.PlayerNo, new[] { 0, 1 })] // unchanged chief: the list stays
    [InlineData(0L, new[] { 0, 1 })] // no chief named: nothing changes
    public void A_chief_change_rebuilds_the_locally_simulated_list(long chief, int[] local)
    {
        using var f = new RaceFixture(online: true);
        ThreeRacers(f);
        // Pins the starting point: the player is chief and drives seat 1 as well. Only then does
        // [0] after the call prove that ChangeChief removed the rival.
        Assert.Equal([0, 1], Local());
        f.Manager.ChangeChief(chief);
        Assert.Equal(local, Local());
        if (chief != OtherChief) return;
        f.Manager.ChangeChief(ActorFixture.PlayerNo); // becoming the chief again makes the rival local
        Assert.Equal([0, 1], Local());
    }

    [Fact]
    public void A_leaver_goes_from_every_list_and_the_chief_follows_the_notice()
    {
        using var f = new RaceFixture(online: true);
        var r = ThreeRacers(f);
        f.Enter(RaceState.START);
        var left = new List<string>();
        // One notice carries two changes: index 2 goes, and 2002 becomes chief. The second also
        // costs the player seat 1, which is why Local() ends as [0] although seat 1 is still
        // racing.
        f.Manager.LeaveUser(2, OtherChief);
        // The checks come a frame after the call, so a removal that the engine only completes
        // while running a frame is counted too.
        Frames(f);
        Assert.False(RaceStorage.UserDic.ContainsKey(2));
        Assert.DoesNotContain(r[2], RaceStorage.UserRankList);
        Assert.DoesNotContain(RaceStorage.BattleUserList, u => u.UserIndex == 2);
        Assert.False(RaceStorage.UserLoadingDic.ContainsKey(2));
        Assert.False(EngineObject.Exists(r[2]));
        Assert.Equal(OtherChief, RaceStorage.RoomInfo.RoomChiefNo);
        Assert.Equal([0], Local()); // the rival is no longer this client's
    }

    private static void Frames(RaceFixture f) => f.Frames(1);

    [Fact]
    public void An_unknown_leaver_is_logged_with_the_indexes_present()
    {
        using var f = new RaceFixture();
        var sink = new MemoryLogSink();
        Log.SetSinks(sink);
        ThreeRacers(f);
        // Index 7 matches no seat, so the manager logs it with the present indexes joined by " /
        // ", and the count of three below shows that nobody was removed in its place.
        f.Manager.LeaveUser(7, 0);
        Assert.Contains(sink.Entries, e => e.Text.Contains("Can not Find User Index 7. - [userList : 0 / 1 / 2]", StringComparison.Ordinal));
        Assert.Equal(3, RaceStorage.UserDic.Count);
    }

    [Theory]
    [InlineData(RaceState.START, true)]
    [InlineData(RaceState.PREVIEW, false)] // not in the race yet: no automatic driving
    public void A_seat_handed_to_a_computer_driver_after_the_actors_exist(RaceState state, bool autoDriving)
    {
        using var f = new RaceFixture(online: true);
        var r = ThreeRacers(f);
        f.Enter(state);
        // The reference is taken before the handover and checked after it, so the test also
        // requires the existing actor to be converted in place and not replaced by a new one.
        var other = Assert.IsType<ActorOther>(r[2]);
        f.Manager.ChangePlayerToAI(2, OtherChief);
        Assert.Equal(ActorType.AI, other.Type);
        Assert.Equal(PlayerType.AI, other.UserInfo.PlayerType);
        Assert.Equal(autoDriving, other.GetActorState(ActorState.AUTO_HANDLE_ON));
        Assert.Equal(OtherChief, RaceStorage.RoomInfo.RoomChiefNo);
    }

    [Fact]
    public void A_seat_handed_to_a_computer_driver_before_the_actors_exist_changes_the_record()
    {
        using var f = new RaceFixture(online: true);
        // Only the record is added, with no ThreeRacers call, so there is no actor for index 2 and
        // the change has to reach the seat through BattleUserList.
        RaceStorage.BattleUserList.Add(ActorFixture.Participant(3003, 2));
        f.Manager.ChangePlayerToAI(2, 0);
        Assert.Equal(PlayerType.AI, RaceStorage.BattleUserList[0].PlayerType);
        Assert.Equal(ActorFixture.PlayerNo, RaceStorage.RoomInfo.RoomChiefNo); // 0 keeps the chief
        // The seat is already a computer driver by now; a repeated handover must still apply the
        // chief it names.
        f.Manager.ChangePlayerToAI(2, OtherChief);
        Assert.Equal(OtherChief, RaceStorage.RoomInfo.RoomChiefNo);
    }

    [Fact]
    public void A_failed_snapshot_only_ends_the_pause_and_a_good_one_restores_chief_and_countdown()
    {
        using var f = new RaceFixture(online: true);
        ThreeRacers(f);
        f.Enter(RaceState.START);
        f.Manager.SetApplicationPaused(true);
        f.Manager.SetApplicationPaused(false);
        Assert.True(f.Manager.IsApplicationPause); // online: waits for the snapshot
        // The failed reply deliberately carries a new chief and a checkered flag. Finding the old
        // chief and no countdown afterwards proves that its contents were ignored, while the pause
        // still ended.
        f.Manager.ResponseGameSnapshot(new ResponseGameSnapshot { ResponseCode = ResponseCode.InvalidRequest, MasterAccountSN = OtherChief, IsCheckeredFlag = true });
        Assert.False(f.Manager.IsApplicationPause);
        Assert.False(f.Manager.IsEndCountdownStarted);
        Assert.Equal(ActorFixture.PlayerNo, RaceStorage.RoomInfo.RoomChiefNo);

        // ResponseCode stays at its default, which the manager accepts as success. This time the
        // chief moves, the rival leaves the local list and the countdown starts, with its end five
        // seconds ahead on the fixture's clock.
        f.Manager.ResponseGameSnapshot(new ResponseGameSnapshot { MasterAccountSN = OtherChief, IsCheckeredFlag = true, ExpiredTime = f.Now.AddSeconds(5) });
        Assert.True(f.Manager.IsEndCountdownStarted);
        Assert.Equal(OtherChief, RaceStorage.RoomInfo.RoomChiefNo);
        Assert.Equal([0], Local());
    }

    [Fact]
    public void The_leave_queue_runs_once()
    {
        using var f = new RaceFixture();
        ThreeRacers(f);
        f.Manager.ReserveLeaveUser(1, 0);
        f.Manager.ReserveLeaveUser(2, 0);
        // Both reservations are carried out in this one call: seats 1 and 2 go and only the
        // player's key 0 remains.
        f.Manager.ExecuteReservationLeaveUser();
        Assert.Equal([0], RaceStorage.UserDic.Keys.Select(k => (int)k));
        Assert.Empty(RaceStorage.LeaveUserQ);
        // Running the emptied queue again must be harmless; the player's entry has to survive.
        f.Manager.ExecuteReservationLeaveUser();
        Assert.Single(RaceStorage.UserDic);
    }

    [Theory]
    [InlineData(false, false, false, 0, "Lobby.orvan")] // offline: the race ends at once, to the lobby through the loading scene
    [InlineData(false, false, true, 0, "Login")] // the offline test race: no lobby, back to the start menu at once
    [InlineData(true, false, true, 1, null)] // a test race with a server goes the online road
    [InlineData(true, true, false, 0, "Lobby.orvan")] // a custom race leaves without asking
    [InlineData(true, false, false, 1, null)] // online: asks the battle server for a lobby
    public void Leaving_asks_for_a_lobby_only_in_an_online_race(bool online, bool custom, bool test, int requests, string? scene)
    {
        using var f = new RaceFixture(online);
        Game.ClientState.ClientRequest.FallbackWrapper = new Game.ClientState.ResponseWrapper();
        ThreeRacers(f);
        RaceStorage.RoomInfo.IsCustomRace = custom;
        if (test) RaceStorage.InitializeTestInfo(RaceType.Speed, RaceMatchType.Solo);
        var loaded = new List<string>();
        // The loading scene is replaced by a recorder that notes the scene due next and goes no
        // further. "Lobby.orvan" therefore means that the lobby was requested through the loading
        // scene, while "Login" is added only when the login scene itself loads.
        SceneSystem.Register(LoadingSceneController.SCENE_LOADING, _ => loaded.Add(LoadingSceneController.LoadNextSceneName));
        SceneSystem.Register(LoadingSceneController.SCENE_EMPTY, _ => { });
        SceneSystem.Register(LoadingSceneController.SCENE_LOGIN, _ => loaded.Add(LoadingSceneController.SCENE_LOGIN));
        Assert.NotEmpty(RaceStorage.UserDic);
        f.Manager.OnLeave();
        Assert.Equal(requests, f.SentOf<RequestRecommandLobby>().Count());
        Assert.Equal(requests == 0, RaceStorage.UserDic.Count == 0); // torn down only when it leaves at once
        // Scene changes take some frames to come through, so the recorded list is read only now. A
        // null scene in the row stands for an empty list: the client is still waiting for the
        // server's answer.
        f.Frames(4);
        Assert.Equal(scene is null ? [] : [scene], loaded);
    }

    /// <summary>
    /// Each row breaks one rule: a scheme in the host, an empty host, port 0, a port above 65535,
    /// and a path after the host.
    /// </summary>
    [Theory]
    [InlineData("http://lobby", 7000)]
    [InlineData("", 7000)]
    [InlineData("127.0.0.1", 0)]
    [InlineData("127.0.0.1", 70000)]
    [InlineData("lobby/path", 7000)]
    public void A_recommended_lobby_with_a_bad_address_is_refused(string host, int port)
    {
        using var f = new RaceFixture(online: true);
        Game.ClientState.ClientRequest.FallbackWrapper = new Game.ClientState.ResponseWrapper();
        f.Manager.MoveToLobby(new ResponseRecommandLobby { HostDomain = host, HostUserPort = port });
        Assert.Equal(ClientErrorCode.SERVER_CONNECTION_FAILED, Assert.Single(f.Popups).ErrorCode);
        // The wrapper was newly made at the start of the test, so a handler found here could only
        // come from this call. A refused address must not leave one waiting for a lobby's reply.
        Assert.False(Game.ClientState.ClientRequest.FallbackWrapper.IsRegistered(Game.Protocol.LobbyS2C.ProtocolCode.RESPONSE_LOBBY_RECONNECTION));
    }
}
