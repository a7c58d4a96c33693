using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby;
using Game.Lobby.RaceEntry;
using Game.Lobby.World;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.Tests.Lobby;
using Game.UI;
using LocalServer;
using LocalServer.Lobby.Social;
using Sample;

namespace Game.Tests.Net.Front;

/// <summary>
/// The matchmaking popup against the local servers, played by the real client on its network manager: the match
/// request, the move to the battle server, its login and the room join, the track information and the start-load
/// notice; the failed battle login, the failed join's way back to a lobby, and a refused cancel beside a late match.
/// </summary>
public sealed class MatchmakingLoopbackTests : FrontTest
{
    private LocalServers _servers = null!;
    private NetworkManager _network = null!;
    private readonly List<string> _loaded = [];

    private void Start(Action<LocalServerOptions>? configure = null)
    {
        var options = new LocalServerOptions { Rooms = { LoadOnJoin = true, RaceModeSN = 2, RaceTrackID = 101 } };
        configure?.Invoke(options);
        _servers = Servers(options);
        _network = StartNetwork();
        Assert.True(SampleTables.LoadTableSet(DataTableManager.Instance).Success);
        SampleTables.InstallRows(DataTableManager.Instance);
        LogIn(_servers, "matcher", () => UserData.Instance.AccountSN != 0 && GameManager.isServerConnected);
        LobbyPopupTemplates.RegisterTemplates();
        HudScene.Enter(SceneType.Lobby);
        LobbyHudFixture.OnPage(LobbyPageType.LobbyWorld);
        // The loading scene here only notes the track scene it was asked to load next.
        SceneSystem.Register(LoadingSceneController.SCENE_LOADING, _ =>
            _loaded.Add(LoadingSceneController.LoadNextSceneName[..^LoadingSceneController.SCENE_EXTENSION.Length]));
    }

    private IEnumerable<int> LobbyCodes => _servers.Lobby.Connections.SelectMany(c => c.Messages).Select(m => (int)m.Id);

    private UIPopupMatchRequest Play(int trackSN = 0, RaceMatchType matchType = RaceMatchType.Team)
    {
        LobbyWorldUtility.RequestPlayGame(BattleContentsType.Item, matchType, trackSN);
        Assert.True(PumpUntil(() => UIPopupMatchRequest.IsOpen, 5_000));
        return UIPopupManager.GetOpenPopup<UIPopupMatchRequest>()!;
    }

    [Fact]
    public void Play_matches_moves_to_the_battle_server_joins_and_the_start_load_loads_the_track()
    {
        Start();
        var popup = Play();
        Assert.True(PumpUntil(() => _loaded.Count > 0), AllLogText());
        Assert.Contains(5303, LobbyCodes);
        Assert.Equal(ServerType.Battle, _network.CurrentServerType);
        Assert.True(popup.RoomID >= 1_000);
        Assert.True(popup.IsMatchSuccessed);
        Assert.Equal(popup.RoomID, RaceStorage.RoomInfo.RoomID);
        Assert.Equal(RaceStorage.TrackTableData!.PrefabName, _loaded.Single());
        // The success animation plays out and the popup closes itself.
        Assert.True(PumpUntil(() => !UIPopupMatchRequest.IsOpen, 10_000));
        Assert.Empty(Popups.Shown);
    }

    [Theory]
    [InlineData(0, 101)]   // no choice: the battle server's own track
    [InlineData(102, 102)] // the track chosen in the track choice is the one raced and loaded
    public void The_matched_room_races_and_loads_the_track_the_player_chose(int chosen, int raced)
    {
        Start();
        Play(chosen);
        Assert.True(PumpUntil(() => _loaded.Count > 0), AllLogText());
        Assert.Equal(raced, RaceStorage.TrackTableData!.SerialNo);
        Assert.Equal(raced == 102 ? "Track_Oval" : "Track_Sample", _loaded.Single());
    }

    /// <summary>
    /// As the game's own servers run: the room's mode row decides. The sample item team row asks for a waiting room
    /// (the notice, no load before ready or the deadline); the item solo row loads on join.
    /// </summary>
    [Theory]
    [InlineData(RaceMatchType.Solo, false)]
    [InlineData(RaceMatchType.Team, true)]
    public void By_the_mode_row_a_matched_room_opens_the_waiting_room_or_loads_on_join(RaceMatchType matchType, bool waits)
    {
        Start(o => (o.Rooms.LoadOnJoin, o.Rooms.WaitingRoomByMode) = (false, true));
        var popup = Play(matchType: matchType);
        Assert.True(PumpUntil(() => RaceStorage.RoomInfo.EnableWaitingRoom || _loaded.Count > 0), AllLogText());
        Assert.Equal(popup.RoomID, RaceStorage.RoomInfo.RoomID);
        Assert.Equal(waits, RaceStorage.RoomInfo.EnableWaitingRoom);
        Assert.Equal(waits, _servers.RaceRoom.WaitingRooms.ToArray().Contains(popup.RoomID));
        Assert.Equal(waits, _servers.RaceRoom.Room(popup.RoomID)!.DeadlineTicks != 0);
        Assert.Equal(waits ? 0 : 1, _loaded.Count);
    }

    [Fact]
    public void A_refused_battle_login_offers_the_way_to_the_login_scene()
    {
        Start(o => o.Rooms.BattleLoginFailures = 1);
        Play();
        Assert.True(PumpUntil(() => Popups.Shown.Count > 0), AllLogText());
        Assert.Equal("Matching Failed\n(InvalidSession)", Popups.Shown.Single().Text);
        Assert.True(UIPopupMatchRequest.IsOpen);
        int before = GameManager.LoginSceneRequestCount;
        Popups.Shown.Single().OnConfirm();
        Assert.Equal(before + 1, GameManager.LoginSceneRequestCount);
    }

    [Fact]
    public void A_refused_room_join_goes_back_to_the_recommended_lobby_and_closes()
    {
        Start(o => o.Rooms.RoomJoinFailures = 1);
        _servers.RaceRoom.Contacts.RecommendationFailures = 1; // the dispatcher asks again itself
        Play();
        Assert.True(PumpUntilInRealTime(() => !UIPopupMatchRequest.IsOpen), AllLogText());
        Assert.Equal(ServerType.Lobby, _network.CurrentServerType);
        Assert.True(_network.IsConnected);
        Assert.Equal("Matching Failed\n(FullRoom)", Popups.Shown.Single().Text);
        Assert.Empty(_loaded);
    }

    [Fact]
    public void A_refused_cancel_beside_a_late_match_goes_on_to_the_race()
    {
        Start();
        _servers.Social.Script(6304, ScriptedAnswer.HoldBack);
        var popup = Play();
        Assert.True(PumpUntil(() => LobbyCodes.Contains(5303)));
        PumpFrames(200);
        popup.OnClickCancel();
        // The match was made and held: the lobby has no request left to cancel and refuses.
        Assert.True(PumpUntil(() => LobbyCodes.Contains(5304)));
        // The match comes late: after the refusal, while the popup waits out its close after it (5 s of game time).
        PumpFrames(120);
        _servers.Social.ReleaseHeld();
        // From here the game clock moves only as far as the real clock, so the rest of that wait is real time for the
        // held answer to come through, however slowly a loaded machine runs frames.
        Assert.True(PumpUntilInRealTime(() => _loaded.Count > 0), AllLogText());
        Assert.True(popup.RoomID > 0);
        Assert.DoesNotContain(Popups.Shown, p => p.Text.Contains("Matching Failed", StringComparison.Ordinal));
    }
}
