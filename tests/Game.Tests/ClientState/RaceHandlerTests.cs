/*
 * Drives the client's handlers for race and lobby packets and checks what they leave behind.
 * Deliver hands a packet to the handlers, which update RaceStorage or the shared contents data and
 * then call the callback registered on Wrapper under a numeric id. Whether such a callback is used
 * up or stays registered differs by packet, and several tests pin that down. Racers come from a
 * RaceFixture that lives as long as the test, while outgoing requests and log lines are captured
 * for the assertions.
 */
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Session;
using Game.Tests.Session;

namespace Game.Tests.ClientState;

public sealed class RaceHandlerTests : ClientStateTest
{
    /// <summary>
    /// Owned by this test instance and released in Dispose.
    /// </summary>
    private readonly RaceFixture _race;

    /// <summary>
    /// The sink is set once the fixture exists, so LogSink receives the lines that the tests later
    /// search.
    /// </summary>
    public RaceHandlerTests()
    {
        _race = new RaceFixture();
        Log.SetSinks(LogSink);
        RecordRequests();
    }

    /// <summary>
    /// The fixture goes before the base class, the reverse of the order in which they were set up.
    /// </summary>
    public override void Dispose()
    {
        _race.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// A successful join answer alone is not reported; the success callback waits for
    /// NotifyTrackInfo and receives that packet. A refused join reports at once, with the response
    /// code as its argument.
    /// </summary>
    [Fact]
    public void A_room_join_succeeds_only_with_the_track_information_after_the_race_storage()
    {
        var seen = new List<string>();
        // The callback reads the room from RaceStorage rather than from the packet, so seeing 555
        // proves that the storage was filled before the callback ran.
        Wrapper.RegisterResponseCallBack(2011, p => seen.Add($"success {p!.GetType().Name} room {RaceStorage.RoomInfo.RoomID}"), p => seen.Add($"failure {p}"));

        Deliver(new ResponseRoomJoin { ResponseCode = ResponseCode.Success });
        Assert.Empty(seen);
        Deliver(new NotifyTrackInfo { RoomID = 555 });

        Assert.Equal(["success NotifyTrackInfo room 555"], seen);
        Wrapper.RegisterResponseCallBack(2011, null, p => seen.Add($"failure {p}"));
        Deliver(new ResponseRoomJoin { ResponseCode = ResponseCode.InvalidRequest });
        Assert.Equal("failure InvalidRequest", seen[^1]);
    }

    [Theory]
    [InlineData(false, false, "load Track_7.orvan")]
    [InlineData(true, false, "callback")]
    [InlineData(false, true, "callback")]
    public void Start_load_loads_the_track_only_without_waiting_room_or_custom_race(bool waitingRoom, bool custom, string expected)
    {
        using var runtime = EngineRuntime.CreateHeadless();
        var seen = new List<string>();
        // Either flag alone is enough to leave the start to the callback. With both off, the
        // handler goes to the loading scene by itself.
        RaceStorage.RoomInfo.EnableWaitingRoom = waitingRoom;
        RaceStorage.RoomInfo.IsCustomRace = custom;
        RaceStorage.TrackTableData = new RaceTrackDataTable { PrefabName = "Track_7" };
        // Registers a builder for the loading scene that only notes which scene would follow. The
        // track's PrefabName gets the scene ending, so "Track_7" turns into "Track_7.orvan".
        SceneSystem.Register(LoadingSceneController.SCENE_LOADING, _ => seen.Add("load " + LoadingSceneController.LoadNextSceneName));
        Wrapper.RegisterResponseCallBack(2010, _ => seen.Add("callback"), null);

        Deliver(new NotifyStartLoad());
        runtime.RunFrames(5, 1f / 60f); // the loading scene comes a frame later

        // Comparing the whole list also proves that the two paths exclude each other: one entry,
        // not a load and a callback.
        Assert.Equal([expected], seen);
    }

    [Fact]
    public void The_waiting_room_end_and_the_escape_touch_keep_their_listeners()
    {
        var escapes = new List<object?>();
        Wrapper.RegisterResponseCallBack(2027, escapes.Add, null);
        var end = new DateTime(2026, 3, 1, 12, 5, 0, DateTimeKind.Utc);

        Deliver(new NotifyReadySceneExpiredTime { Ticks = end.Ticks });
        // Negative ticks cannot form a DateTime, so this packet has to be ignored and the earlier
        // end kept.
        Deliver(new NotifyReadySceneExpiredTime { Ticks = -1 });
        Deliver(new NotifyEscapeTouch { RemainingTime = 2.5f });
        Deliver(new NotifyEscapeTouch { RemainingTime = 1f });

        Assert.Equal(end, RaceStorage.RoomInfo.WaitingEndTime);
        // DateTime equality compares ticks and ignores Kind, so the check above passes for a UTC
        // value too; the missing kind needs its own assertion.
        Assert.Equal(DateTimeKind.Unspecified, RaceStorage.RoomInfo.WaitingEndTime.Kind);
        // The escape callback survives its first call, unlike one that is used up by an answer,
        // because the server may report the touch repeatedly.
        Assert.Equal([2.5f, 1f], escapes);
        Assert.True(Wrapper.IsRegistered(2027));
    }

    [Fact]
    public void A_failed_lobby_recommendation_asks_again_at_once_every_time_and_keeps_its_callback_for_the_answer_that_succeeds()
    {
        var seen = new List<string>();
        Wrapper.RegisterResponseCallBack(2007, p => seen.Add($"success {(p as ResponseRecommandLobby)?.HostDomain}"), p => seen.Add($"failure {p}"));

        const int failures = 12;
        for (var i = 1; i <= failures; i++)
        {
            Deliver(new ResponseRecommandLobby { ResponseCode = ResponseCode.InvalidRequest });
            // Each failure is asked again in the same step: no wait, and no end to the repeats.
            Assert.Equal(i, Sent.OfType<RequestRecommandLobby>().Count());
        }

        // A failure reaches neither callback: it is logged and asked again, and the registration
        // stays in place for the later success.
        Assert.Empty(seen);
        Assert.True(Wrapper.IsRegistered(2007));
        Assert.Equal(failures, LogSink.Entries.Count(e => e.Text == "Not Found Lobby Server.... (InvalidRequest)"));
        Deliver(new ResponseRecommandLobby { ResponseCode = ResponseCode.Success, HostDomain = "lobby.example.net", HostUserPort = 7001 });
        Assert.Equal(["success lobby.example.net"], seen);
        Assert.False(Wrapper.IsRegistered(2007));
        // The success ends the repeats, so the number of requests stays at twelve.
        Assert.Equal(failures, Sent.OfType<RequestRecommandLobby>().Count());
    }

    [Fact]
    public void Position_entries_without_their_time_pair_are_skipped_and_a_start_of_an_unknown_racer_fails_its_lookup()
    {
        var rival = _race.Racers(Actors.ActorFixture.Participant(2002, 1))[0];
        RaceStorage.Register(rival);
        RaceManager.ChangeState(RaceManager.RaceState.START);
        rival.Driving.AddGravity = 0f;
        rival.SetActorStateOff(Race.Actors.ActorState.KINEMATIC_ON);
        var before = rival.SyncController.CurSyncPosition.Position;

        // The entry for racer 1 carries a position but no times, and index 9 belongs to no
        // registered racer. Neither may move the rival or throw.
        Deliver(new NotifyPositionList { Positions = [new PositionSync { UserIndex = 1, Position = new Vector3(4, 0, 0) }, new PositionSync { UserIndex = 9 }] });
        Assert.Equal(before, rival.SyncController.CurSyncPosition.Position);

        // The start grade needs its racer: an unknown one fails the lookup (the networking library reports it).
        Assert.Throws<KeyNotFoundException>(() => Deliver(new NotifyCarStart { UserIndex = 9, Boost = 2 }));
        // The failed lookup leaves the handler usable: the next start, for a known racer, still
        // sets its boost.
        Deliver(new NotifyCarStart { UserIndex = 1, Boost = 2 });
        Assert.Equal(2, rival.Driving.StartBoostType);
    }

    /// <summary>
    /// The custom rows differ only in the lobby they name: none, a usable one, a URL in place of a
    /// host, and a port above 65535. Only the usable one keeps the race custom and holds back the
    /// league notice.
    /// </summary>
    public static TheoryData<bool, string?, int, bool, int> Results => new()
    {
        // custom race, lobby host, port -> still custom afterwards, league notices
        { false, null, 0, false, 1 },
        { true, null, 0, false, 1 },
        { true, "lobby.example.net", 7001, true, 0 },
        { true, "http://lobby.example.net/x", 7001, false, 1 },
        { true, "lobby.example.net", 70_000, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void The_race_result_reconnects_a_custom_race_or_adds_the_league_notice(bool custom, string? host, int port, bool stillCustom, int notices)
    {
        // The account number matches the participant registered next, which makes racer 0 the
        // player whose result this is.
        UserData.Instance.AccountSN = 1001;
        RaceStorage.Register(_race.Racers(Actors.ActorFixture.Participant(1001, 0))[0]);
        Table<LeaguePointRewardDataTable_List>(LeaguePointRewardDataTable_List.NAME,
            (1, new LeaguePointRewardDataTable { SerialNo = 1, LeagueType = 0, LeaguePopint = 100, Reward = 9, RewardCount = 2 }));
        // A score of 90 with the gain of 30 below runs up to 120 and so passes the reward at 100.
        UserData.Instance.League.LeagueScore = 90;
        RaceStorage.RoomInfo.IsCustomRace = custom;
        // An older notice is waiting on purpose. The counts at the end, 1 or 0, hold only if the
        // result clears it first.
        ContentsInstanceDataManager.ProgressNoticeDatas.AddData(new ProgressNoticeData { NoticeType = NoticeType.Mission });
        var result = new NotifyRaceResult { LeagueScore = 30, EndDatas = [new GameEndData { UserIndex = 0 }] };
        if (host is not null) result.CustomRaceLobbyReconnection = new CustomRaceLobbyReconnection { RoomID = 5, Password = "pw", LobbyDomain = host, LobbyPort = port };
        ContentsInstanceDataManager.CustomRaceRoom.RoomID = 77;
        var sent = new List<IPacket>();
        // Replaces the request recorder from the constructor, so the list holds only what is sent
        // from here on.
        ClientRequest.Sender.Set((packet, _) => { sent.Add(packet); return true; });
        UserData.Instance.UserInfo = new UserInfo { SelectedVehicleItemSN = 3, SelectedDriverItemSN = 4 };

        Deliver(result);

        // A custom race ends with its room forgotten, or named again and joined once the lobby takes the player back.
        Assert.Equal(custom && !stillCustom ? 0 : 77, ContentsInstanceDataManager.CustomRaceRoom.RoomID);
        if (stillCustom)
        {
            // Plays the lobby's answer by hand. Only then does the handler's callback take over
            // room 5 and send the join, with the password from the result and the player's
            // selected vehicle and driver.
            Wrapper.InvokeResponssSuccessCallBack(6002, new ResponseLobbyReconnection(), true);
            Assert.Equal(5, ContentsInstanceDataManager.CustomRaceRoom.RoomID);
            var join = Assert.IsType<RequestCustomRaceLobbyJoin>(Assert.Single(sent));
            Assert.Equal((5L, "pw", 3, 4), (join.RoomID, join.Password, join.VehicleSN, join.DriverSN));
            Wrapper.RegisterResponseCallBack(6002, null, null);
        }

        Assert.Equal(!stillCustom, ContentsInstanceDataManager.ProgressNoticeDatas.LeagueRewardData.IsSettingData);
        Assert.Equal(stillCustom, RaceStorage.RoomInfo.IsCustomRace);
        Assert.Equal(stillCustom, Wrapper.IsRegistered(6002));
        var list = ContentsInstanceDataManager.ProgressNoticeDatas.Values;
        Assert.Equal(notices, list.Count);
        if (notices == 1) Assert.Equal((NoticeType.League, 2), (list[0].NoticeType, list[0].RewardCount));
        // The refusal is logged only when a lobby was named and turned down; a result without one
        // ends quietly.
        Assert.Equal(host is not null && !stillCustom, LogSink.Contains("was refused; the race ends without reconnection"));
    }

    /// <summary>
    /// Ports run from 1 to 65535, so 0 and 65,536 fail just outside the range. A host with its own
    /// port, an empty one and null are refused as well.
    /// </summary>
    [Theory]
    [InlineData("lobby.example.net", 7001, true)]
    [InlineData("10.0.0.4", 1, true)]
    [InlineData("lobby.example.net", 0, false)]
    [InlineData("lobby.example.net", 65_536, false)]
    [InlineData("lobby.example.net:7001", 7001, false)]
    [InlineData("", 7001, false)]
    [InlineData(null, 7001, false)]
    public void A_lobby_address_is_a_bare_host_and_a_port_in_range(string? host, int port, bool sound) =>
        Assert.Equal(sound, ResponseWrapper.IsLobbyAddress(host, port));

    [Fact]
    public void Lap_notices_add_each_laps_time_once_while_the_race_listens_too()
    {
        var racers = _race.Racers(Game.Tests.Actors.ActorFixture.Participant(Game.Tests.Actors.ActorFixture.PlayerNo, 0), Game.Tests.Actors.ActorFixture.Participant(-1, 1));
        // Adds the race's own handlers beside those already on Wrapper, so both hear a lap. Racer
        // 1 must still end at 31 + 29.5 = 60.5 seconds, not at twice that.
        RaceResponseHandlers.Register(Wrapper);
        try
        {
            Deliver(new NotifyLap { UserIndex = 1, LapCount = 1, LapTime = TimeSpan.FromSeconds(31) });
            Deliver(new NotifyLap { UserIndex = 1, LapCount = 2, LapTime = TimeSpan.FromSeconds(29.5) });
            Deliver(new NotifyLap { UserIndex = 0, LapCount = 1, LapTime = TimeSpan.FromSeconds(-5) }); // a bad time counts nothing
        }
        finally
        {
            // Runs even when a delivery throws, so the race handlers do not stay registered.
            RaceResponseHandlers.Unregister(Wrapper);
        }
        Assert.Equal(TimeSpan.FromSeconds(60.5), racers[1].Driving.TotalLapTime);
        Assert.Equal(2, racers[1].Driving.CurLaps);
        Assert.Equal(TimeSpan.Zero, racers[0].Driving.TotalLapTime);
    }
}
