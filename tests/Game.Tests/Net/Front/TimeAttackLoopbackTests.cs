/*
 * Runs the real client against local servers from the time attack page: a play that is counted, a
 * run finished to its record, and a refused battle login. Each test calls Start first, which
 * brings up servers and network, logs in, then builds the page and returns its view; the server
 * and network fields are unset until then. Clicking the view's play button sets off the exchange,
 * and the tests pump frames until callbacks or client state show the outcome. Results are read
 * from process-wide client objects as well as from the messages received.
 */
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby;
using Game.Lobby.RaceEntry;
using Game.Net;
using Game.Protocol.Packet;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.Tests.Lobby;
using Game.Tests.Net.Lobby;
using LocalServer;
using Sample;

namespace Game.Tests.Net.Front;

/// <summary>
/// The time attack page's play button against the local servers on a day of the daily sample event, played by the
/// real client: the time attack match (5305), the move to the battle server (2001), the room join (1002) answered by
/// the track information (2032), one more play counted; and the refused battle login's way to the login scene.
/// </summary>
public sealed class TimeAttackLoopbackTests : FrontTest
{
    /// <summary>
    /// The one instant given to both the servers' clock and the client's clock, so the two sides
    /// agree on the day whose event is open.
    /// </summary>
    private static readonly DateTime Monday = new(2026, 12, 28, 12, 0, 0, DateTimeKind.Utc);

    private LocalServers _servers = null!;
    private NetworkManager _network = null!;

    /// <summary>
    /// Builds the logged-in client standing on the time attack page. The caller's changes are
    /// applied after the defaults, so they win, and before the servers start, so they take effect.
    /// The closing asserts make sure an event is loaded and the play button is shown before a test
    /// clicks it.
    /// </summary>
    private UITimeAttackPageView Start(Action<LocalServerOptions>? configure = null)
    {
        var options = new LocalServerOptions { Clock = new SetClock(Monday), SampleTimeAttack = true, Rooms = { LoadOnJoin = true, RaceTrackID = 102 } };
        configure?.Invoke(options);
        _servers = Servers(options);
        _network = StartNetwork();
        Assert.True(SampleTables.LoadTableSet(DataTableManager.Instance).Success);
        SampleTables.InstallRows(DataTableManager.Instance);
        LogIn(_servers, "time-attacker", () => UserData.Instance.AccountSN != 0 && GameManager.isServerConnected);
        ClientClock.Source.Set(() => Monday);
        ConstantManager.Instance.Initialize();
        ContentsInstanceDataManager.HotTime.Initialize();
        UserData.Instance.League.CurrentLeague = LeagueType.SilverⅢ;
        LobbyPopupTemplates.RegisterTemplates();
        HudScene.Enter(SceneType.Lobby);
        LobbyHudFixture.OnPage(LobbyPageType.TimeAttack);
        SceneSystem.Register(LoadingSceneController.SCENE_LOADING, _ => { }); // the track is not loaded here
        var view = UITimeAttackPageViewTemplate.Build().GetComponent<UITimeAttackPageView>()!;
        view.Initialize(null, LobbyPageType.TimeAttack);
        view.Enter(null);
        Assert.False(view.CurTimeAttack.IsEmpty);
        Assert.True(view._buttons.IsPlayShown);
        return view;
    }

    /// <summary>
    /// Evaluated afresh at each enumeration, so a check made after pumping also sees messages the
    /// lobby recorded since the last one.
    /// </summary>
    private IEnumerable<int> LobbyCodes => _servers.Lobby.Connections.SelectMany(c => c.Messages).Select(m => (int)m.Id);

    [Fact]
    public void Play_asks_the_lobby_moves_to_the_battle_server_joins_and_counts_the_play()
    {
        var view = Start();
        view._buttons._playBtn!.OnClick.Invoke();
        // The test for a positive ID matters: two IDs still at zero would also be equal and end
        // the wait before any match was made.
        Assert.True(PumpUntil(() => view._buttons.RoomID > 0 && RaceStorage.RoomInfo.RoomID == view._buttons.RoomID, 10_000), AllLogText());
        Assert.Contains(5305, LobbyCodes);
        // The join counted the play, once.
        Assert.True(PumpUntil(() => ContentsInstanceDataManager.TimeAttack.PlayCount == 1, 5_000), AllLogText());
        // The wait above ends as soon as the count reaches 1; the extra frames give a second,
        // mistaken count time to appear.
        PumpFrames(30);
        Assert.Equal(1, ContentsInstanceDataManager.TimeAttack.PlayCount);
    }

    [Fact]
    public void A_finished_run_hears_its_record_result_after_the_race_result()
    {
        var view = Start(o =>
        {
            // With no delays and a single lap, one lap notification is enough to finish the run.
            o.Rooms.LoadOnJoinDelay = TimeSpan.Zero;
            o.Rooms.Countdown = TimeSpan.Zero;
            o.Rooms.Laps = 1;
        });
        // Keeps arrival order; comparing the whole list later fails on a swapped, missing or
        // repeated result.
        var heard = new List<int>();
        NotifyTimeAttackResult? record = null;
        NotifyLap? lap = null;
        var loading = false;
        _network.ResponseWrapper.AddCallback<NotifyStartLoad>(2010, _ => loading = true);
        _network.ResponseWrapper.AddCallback<NotifyLap>(2017, l => lap = l);
        _network.ResponseWrapper.AddCallback<NotifyRaceResult>(2034, _ => heard.Add(2034));
        _network.ResponseWrapper.AddCallback<NotifyTimeAttackResult>(2048, r =>
        {
            heard.Add(2048);
            record = r;
        });
        view._buttons._playBtn!.OnClick.Invoke();
        Assert.True(PumpUntil(() => loading, 10_000), AllLogText());
        NotifyRaceStartInfo? start = null;
        // Registered before the scene load end is sent, so the start that is awaited after it
        // can't slip past unheard.
        _network.ResponseWrapper.AddCallback<NotifyRaceStartInfo>(2033, s => start = s);
        Assert.True(_network.Request(new NotificationSceneLoadEnd { UserIndex = 0 }, false));
        Assert.True(PumpUntil(() => start is not null, 10_000), AllLogText());
        Assert.True(_network.Request(new NotificationCoinCollision { ItemID = 3 }, false));
        Assert.True(_network.Request(new NotificationCoinCollision { ItemID = 4 }, false));
        // The coins go unreliably: the lap waits until the battle server has both.
        Assert.True(PumpUntil(() => _servers.Battle.Clients.Sum(c => c.Messages.Count(m => m.Message.Id == 1035)) == 2, 10_000), AllLogText());
        Assert.True(_network.Request(new NotificationLap { UserIndex = 0 }, false));
        Assert.True(PumpUntil(() => record is not null, 10_000), AllLogText());

        Assert.Equal([2034, 2048], heard);
        var ticks = lap!.LapTime.Ticks;
        // Time and best time must both equal the lap's ticks: a lap of 0.5 s, for example, expects
        // (5000000, 5000000, 1, 2).
        Assert.True(ticks > 0);
        // A run far quicker than the sample board's 48 s: a new best, first place, both coins.
        Assert.Equal((ticks, ticks, 1, 2), ((long)record!.BestTime, (long)record.Time, record.Rank, record.Coin));
    }

    [Fact]
    public void A_refused_battle_login_reports_the_failure_and_offers_the_login_scene()
    {
        var view = Start(o => o.Rooms.BattleLoginFailures = 1);
        view._buttons._playBtn!.OnClick.Invoke();
        Assert.True(PumpUntil(() => Popups.Shown.Count > 0), AllLogText());
        Assert.Equal("TimeAttack_MatchFailure\n(InvalidSession)", Popups.Shown.Single().Text); // the text key: no text table in this test
        // The counter is static, so the test compares against its value just before the
        // confirmation instead of assuming it starts at zero.
        int before = GameManager.LoginSceneRequestCount;
        Popups.Shown.Single().OnConfirm();
        Assert.Equal(before + 1, GameManager.LoginSceneRequestCount);
        Assert.Equal(0, ContentsInstanceDataManager.TimeAttack.PlayCount);
    }
}
