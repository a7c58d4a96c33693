/*
 * Runs the matchmaking popup against a server played by the test. The constructor starts the
 * runtime, swaps the packet sender for one that fills _sent, and sets the static game state to a
 * connected user on the LobbyWorld page. A test opens the popup, hands it answers through Deliver
 * and steps frames, because stored answers are acted on as frames pass. Two kinds of time are kept
 * apart: the elapsed counter reads _clock, which moves only when a test sets it, while delays such
 * as the one after a refused cancel run on stepped frames.
 */
using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Lobby;
using Game.Lobby.RaceEntry;
using Game.Lobby.Shell;
using Game.Lobby.World;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Session;
using Game.Tests.Ui;
using Game.UI;

namespace Game.Tests.Lobby;

/// <summary>
/// The matchmaking popup on a headless runtime in a lobby scene, its requests captured and its answers delivered
/// through the dispatcher's rows: the stored last mode, the wait for the lobby and its page change, cancel, the
/// failure roads, the lobby recommendation's back-off and the elapsed counter. Frames step a fixed 1/20 s.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class MatchRequestPopupTests : IDisposable
{
    /// <summary>
    /// A clock that stands still until a test writes Now. The offset is taken from the DateTime's
    /// kind, so Now has to stay UTC; AddSeconds keeps the kind.
    /// </summary>
    private sealed class SetClock(DateTime now) : TimeProvider
    {
        public DateTime Now = now;

        public override DateTimeOffset GetUtcNow() => new(Now);
    }

    private readonly EngineRuntime _runtime;
    private readonly ResponseWrapper _wrapper = new();
    private readonly List<IPacket> _sent = [];
    /// <summary>
    /// Collects each popup as it is shown and keeps it after closing, so a toast or a second
    /// opening can be found even when it is no longer open.
    /// </summary>
    private readonly List<UIPopupBase> _shown = [];
    private readonly SetClock _clock = new(new DateTime(2026, 12, 28, 11, 0, 0, DateTimeKind.Utc));
    private readonly HUDLobby _hud;

    public MatchRequestPopupTests()
    {
        _runtime = EngineRuntime.CreateHeadless();
        // The game's templates, as the desktop's start-up registers them.
        Game.App.GameTemplates.RegisterAll();
        // A fresh store for each test, so the last mode saved by one opening is not read by the
        // next test.
        Settings.Store = new MemorySettingsStore();
        // Deliver binds its rows to this same wrapper, which is how handlers registered by the
        // popup receive the test's answers.
        ClientRequest.FallbackWrapper = _wrapper;
        // Returning true reports the packet as sent, so the popup goes on to wait for an answer
        // that only the test can give.
        ClientRequest.Sender.Set((packet, _) =>
        {
            _sent.Add(packet);
            return true;
        });
        DeviceClock.Provider = _clock;
        UserData.Instance.AccountSN = 7;
        // Has to be set before a popup opens: one opened without a connection sends no request, as
        // a test below shows.
        GameManager.isServerConnected = true;
        LobbyPopupTemplates.RegisterTemplates();
        UIPopupManager.OnPopupShow.Listen(_shown.Add);
        HudScene.Enter(SceneType.Lobby);
        _hud = LobbyHudFixture.OnPage(LobbyPageType.LobbyWorld)!;
    }

    /// <summary>
    /// Only the runtime is ended here. xUnit builds a new instance for each test, and its
    /// constructor sets the static state again.
    /// </summary>
    public void Dispose()
    {
        _runtime.Dispose();
    }

    private void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++) _runtime.Step(0.05f);
    }

    /// <summary>
    /// Rounded before the cast, because a float division that lands just under a whole number would
    /// lose a frame: 2.9 s has to give 58 frames.
    /// </summary>
    private void Seconds(float seconds) => Frames((int)MathF.Round(seconds / 0.05f));

    /// <summary>
    /// A row must match both the packet's id and its type, and First throws when none does. The
    /// handler runs at once, but what the popup does with the answer may need further frames.
    /// </summary>
    private void Deliver(IPacket packet) =>
        ResponseWrapper.Rows.First(r => r.Code == packet.GetPacketID() && r.MessageType == packet.GetType()).Bind(_wrapper)!.Execute(packet);

    /// <summary>
    /// The defaults ask for mode 2, item, team. Two frames pass before the popup is looked up, and
    /// a popup that did not open throws here instead of failing later as a null.
    /// </summary>
    private UIPopupMatchRequest Open(int mode = 2, RaceType type = RaceType.Item, RaceMatchType match = RaceMatchType.Team, int track = 0)
    {
        UIPopupMatchRequest.Open(mode, type, match, track);
        Frames(2);
        return UIPopupManager.GetOpenPopup<UIPopupMatchRequest>() ?? throw new InvalidOperationException("the popup did not open");
    }

    private int SentCount<T>() => _sent.Count(p => p is T);

    private static ResponseMatch Match(long room = 9) => new() { RoomID = room, BattleIP = "127.0.0.1", BattlePort = 1 };

    [Fact]
    public void The_last_mode_reads_2_item_team_before_any_opening_and_a_stored_0_reads_1_and_the_track_is_sent_as_given()
    {
        // Read before anything is opened, since an opening stores its own mode and would hide the
        // defaults.
        Assert.Equal((2, RaceType.Item, RaceMatchType.Team), (UIPopupMatchRequest.LastMatchMode, UIPopupMatchRequest.LastRaceType, UIPopupMatchRequest.RaceMatchType));

        // The request carries the 0 it was given, while the stored mode reads back as 1: the
        // correction applies to the remembered value, not to the packet.
        var popup = Open(0, RaceType.Speed, RaceMatchType.Solo, track: 0);
        var request = Assert.IsType<RequestMatch>(Assert.Single(_sent));
        Assert.Equal((0, 0), (request.RaceSN, request.TrackSN));
        Assert.Equal((1, RaceType.Speed, RaceMatchType.Solo), (UIPopupMatchRequest.LastMatchMode, UIPopupMatchRequest.LastRaceType, UIPopupMatchRequest.RaceMatchType));
        Assert.True(popup.IsCancelEnabled);
        Assert.Equal("Loading_Title_Speed_Solo", popup._raceTypeText!.Text); // no table loaded: the key stands

        // A second opening while one is open opens nothing and sends nothing.
        UIPopupMatchRequest.Open(3, RaceType.Item, RaceMatchType.Solo, 101);
        Frames(2);
        Assert.Single(_sent);
        Assert.Equal(1, _shown.Count(p => p is UIPopupMatchRequest));
    }

    [Theory]
    [InlineData(0, "00", "00")]
    [InlineData(125, "02", "05")]
    [InlineData(3599, "59", "59")]
    [InlineData(3660, "01", "00")] // 61 minutes: the minutes component
    public void The_counter_shows_the_minutes_component_and_the_seconds(int seconds, string minutes, string secondsText)
    {
        var popup = Open();
        // The clock jumps instead of the frames running, so 3660 s cost one frame. 125 s is 2
        // minutes and 5 seconds, shown as 02 and 05; at 3660 s the full hour is left out and 01
        // and 00 remain.
        _clock.Now = _clock.Now.AddSeconds(seconds);
        Frames(1);
        Assert.Equal((minutes, secondsText), (popup._timeMinuteText!.Text, popup._timeSecondsText!.Text));
    }

    [Fact]
    public void A_match_answer_stored_during_a_page_change_is_acted_on_only_after_it()
    {
        var popup = Open();
        // No real page change runs: the flag is set by reflection, which gives the test exact
        // control over when the change starts and ends.
        var changing = typeof(HUDLobby).GetProperty(nameof(HUDLobby.IsPageChanging))!;
        changing.SetValue(_hud, true);
        Deliver(Match(4711));
        Frames(5);
        // Five frames with the answer already stored, and the popup has neither taken the room nor
        // given up cancel.
        Assert.Equal(0, popup.RoomID);
        Assert.True(popup.IsCancelEnabled);

        changing.SetValue(_hud, false);
        Frames(2);
        // Taking the answer sets the room, empties the static ResponseMatch so it cannot be used
        // twice, and registers for the battle connection's reply.
        Assert.Equal(4711, popup.RoomID);
        Assert.False(popup.IsCancelEnabled); // connecting: cancel is no longer possible
        Assert.Null(UIPopupMatchRequest.ResponseMatch);
        Assert.True(_wrapper.IsRegistered(Game.Protocol.BattleS2C.ProtocolCode.RESPONSE_BATTLE_CONNECTION));
    }

    [Fact]
    public void Cancel_sends_once_and_its_success_closes_the_popup_and_runs_the_hide_action()
    {
        int hidden = 0;
        // Opened directly because the helper has no parameter for the hide action.
        UIPopupMatchRequest.Open(2, RaceType.Item, RaceMatchType.Team, 0, () => hidden++);
        Frames(2);
        var popup = UIPopupManager.GetOpenPopup<UIPopupMatchRequest>()!;
        popup.OnClickCancel();
        // The second click comes before any answer, while the first cancel is still pending, and
        // must not send another packet.
        popup.OnClickCancel();
        Assert.Equal(1, SentCount<RequestMatchCancel>());

        Deliver(new ResponseMatchCancel { ResponseCode = ResponseCode.Success });
        Frames(2);
        Assert.False(UIPopupMatchRequest.IsOpen);
        Assert.Equal(1, hidden);
        Assert.False(popup.IsWaitingMatch);
    }

    [Fact]
    public void Opened_while_not_connected_it_asks_nothing_waits_for_nothing_and_shows_its_search_until_closed_from_outside()
    {
        // Overrides the constructor's value before the opening, since the popup decides then
        // whether to ask for a match.
        GameManager.isServerConnected = false;
        var popup = Open();
        Frames(5);
        Assert.Empty(_sent);
        Assert.False(popup.IsWaitingMatch);
        Assert.False(popup._cancelBtn!.SceneObject.ActiveInHierarchy);

        // The connection coming back asks nothing either.
        GameManager.isServerConnected = true;
        Frames(3);
        Assert.Empty(_sent);
        Assert.True(UIPopupMatchRequest.IsOpen);
        // The popup waits for no answer and shows no cancel button, so it is closed through the
        // static call.
        UIPopupMatchRequest.HideOpen();
        Assert.False(UIPopupMatchRequest.IsOpen);
    }

    [Fact]
    public void The_back_key_is_the_base_popups_and_does_not_cancel_the_search()
    {
        var popup = Open();
        Assert.Equal(1, SentCount<RequestMatch>());
        popup.OnClickDeviceEscape();
        Frames(2);
        Assert.Equal(0, SentCount<RequestMatchCancel>());
        Assert.True(UIPopupMatchRequest.IsOpen); // its asset does not let the back key close it
        Assert.True(popup.IsCancelEnabled);
    }

    [Theory]
    [InlineData(false, false)] // a refused cancel closes after 5 s
    [InlineData(true, true)] // a match that came within those 5 s goes on
    public void A_refused_cancel_closes_after_5_seconds_unless_a_match_came_meanwhile(bool matchArrives, bool stillOpen)
    {
        var popup = Open();
        popup.OnClickCancel();
        Deliver(new ResponseMatchCancel { ResponseCode = ResponseCode.NotFoundUser });
        // The checks stand on both sides of the 5 s limit: 2 and 2.9 make 4.9 s, when the popup is
        // still open, and another half second makes 5.4 s, when only a match keeps it there.
        Seconds(2f);
        if (matchArrives) Deliver(Match());
        Seconds(2.9f);
        Assert.True(UIPopupMatchRequest.IsOpen);
        Seconds(0.5f);
        Assert.Equal(stillOpen, UIPopupMatchRequest.IsOpen);
        // Room 9 comes from the Match helper's default; without a match the room stays 0.
        Assert.Equal(matchArrives ? 9 : 0, popup.RoomID);
    }

    [Fact]
    public void A_failed_answer_is_dropped_while_cancel_is_offered_and_after_cancel_MatchCancel_is_a_toast()
    {
        var popup = Open();
        // Cancel has not been clicked yet, so this failure is cleared without a message and the
        // search goes on.
        Deliver(new ResponseMatch { ResponseCode = ResponseCode.InvalidRequest });
        Frames(3);
        Assert.True(UIPopupMatchRequest.IsOpen);
        Assert.Null(UIPopupMatchRequest.ResponseMatch);
        Assert.Empty(OpenPopups.Messages);

        // After the click a failed match answer is no longer dropped: MatchCancel closes the
        // popup, and a toast tells the player instead of a failure message.
        popup.OnClickCancel();
        Deliver(new ResponseMatch { ResponseCode = ResponseCode.MatchCancel });
        Frames(3);
        Assert.False(UIPopupMatchRequest.IsOpen);
        Assert.Empty(OpenPopups.Messages); // MatchCancel is never shown as a failure
        var toast = Assert.Single(_shown.OfType<UIPopupToastMessage>());
        Assert.Equal(Localization.Text(UIPopupMatchRequestTemplate.CancelledKey), toast.MessageText?.Text);
    }

    [Fact]
    public void A_refused_battle_login_asks_to_go_to_the_login_scene_and_keeps_the_popup()
    {
        Open();
        Deliver(Match());
        // These frames let the popup take the match and register for the battle connection; the
        // refusal delivered next needs that handler.
        Frames(2);
        // The count is static and may not start at 0, so the test compares with the value before.
        int before = GameManager.LoginSceneRequestCount;
        Deliver(new ResponseBattleConnection { ResponseCode = ResponseCode.InvalidSession });
        Frames(2);
        var message = Assert.Single(OpenPopups.Messages);
        Assert.Equal("Matching Failed\n(InvalidSession)", message.Text);
        Assert.True(UIPopupMatchRequest.IsOpen);
        // The request for the login scene is made on confirming, not when the message appears.
        message.OnConfirm();
        Assert.Equal(before + 1, GameManager.LoginSceneRequestCount);
    }

    [Fact]
    public void A_recommended_lobby_that_names_no_usable_address_is_asked_for_again_at_once_until_one_does()
    {
        Open();
        int before = GameManager.LoginSceneRequestCount;
        // A match, an accepted battle login and then a refused room join lead to the failure road,
        // which shows one message and asks for a recommended lobby once.
        Deliver(Match());
        Frames(2);
        Deliver(new ResponseBattleConnection());
        Frames(2);
        Deliver(new ResponseRoomJoin { ResponseCode = ResponseCode.InvalidRequest });
        Frames(2);
        Assert.Equal("Matching Failed\n(InvalidRequest)", Assert.Single(OpenPopups.Messages).Text);
        Assert.Equal(1, SentCount<RequestRecommandLobby>());
        // Unusable in different ways: a refusal, a full address with port 0 where a bare host is
        // needed, a port above the maximum of 65535, and two more refusals in a row.
        var answers = new[]
        {
            new ResponseRecommandLobby { ResponseCode = ResponseCode.InvalidRequest },
            new ResponseRecommandLobby { ResponseCode = ResponseCode.Success, HostDomain = "http://x/y", HostUserPort = 0 },
            new ResponseRecommandLobby { ResponseCode = ResponseCode.Success, HostDomain = "127.0.0.1", HostUserPort = 70_000 },
            new ResponseRecommandLobby { ResponseCode = ResponseCode.InvalidRequest },
            new ResponseRecommandLobby { ResponseCode = ResponseCode.InvalidRequest },
        };
        foreach (var answer in answers)
        {
            // Counted anew for each answer, so each one must cause exactly one further request
            // within a single frame.
            int asked = SentCount<RequestRecommandLobby>();
            Deliver(answer);
            Frames(1);
            Assert.Equal(asked + 1, SentCount<RequestRecommandLobby>());
        }
        // Ten quiet seconds add nothing, so repeats come from answers and not from a timer. Five
        // answers and the first request make 6, and the failure message is still the only one.
        Seconds(10f);
        Assert.Equal(answers.Length + 1, SentCount<RequestRecommandLobby>());
        Assert.Single(OpenPopups.Messages);
        Assert.Equal(before, GameManager.LoginSceneRequestCount);

        // A usable address moves the connection; the lobby's resume answer closes the popup.
        Deliver(new ResponseRecommandLobby { ResponseCode = ResponseCode.Success, HostDomain = "127.0.0.1", HostUserPort = 7000 });
        Assert.Equal(answers.Length + 1, SentCount<RequestRecommandLobby>());
        Deliver(new ResponseLobbyReconnection { ResponseCode = ResponseCode.Success });
        Frames(3);
        Assert.False(UIPopupMatchRequest.IsOpen);
    }

    [Theory]
    [InlineData(BattleContentsType.Item, RaceMatchType.Team, 2)]
    [InlineData(BattleContentsType.Speed, RaceMatchType.Solo, 3)]
    [InlineData(BattleContentsType.TimeAttack, RaceMatchType.Solo, 0)]
    [InlineData(BattleContentsType.Practice, RaceMatchType.Solo, 0)]
    [InlineData(BattleContentsType.Custom, RaceMatchType.Solo, 0)]
    public void RequestPlayGame_opens_the_first_item_or_speed_mode_of_the_match_type_and_nothing_else(BattleContentsType kind, RaceMatchType match, int mode)
    {
        // Time attack, practice and custom have rows of their own, so those cases show that such
        // modes are refused by kind and not because the table lacks them. Item with Team finds
        // serial 2, and Speed with Solo finds serial 3.
        var modes = new RaceModeDataTable_List();
        (int Serial, RaceType Type, RaceMatchType Match)[] rows =
            [(1, RaceType.Item, RaceMatchType.Solo), (2, RaceType.Item, RaceMatchType.Team), (3, RaceType.Speed, RaceMatchType.Solo),
             (5, RaceType.TimeAttack, RaceMatchType.Solo), (6, RaceType.Practice, RaceMatchType.Solo), (7, RaceType.Custom, RaceMatchType.Solo)];
        foreach (var (serial, type, matchType) in rows) modes.AddRow(serial, new RaceModeDataTable { SerialNo = serial, RaceType = type, RaceMatchType = matchType });
        DataTableManager.Instance.AddDataTable(RaceModeDataTable_List.NAME, modes);

        LobbyWorldUtility.RequestPlayGame(kind, match, 0);
        Frames(2);
        Assert.Equal(mode != 0, UIPopupMatchRequest.IsOpen);
        // With no request the result falls back to 0, which matches the mode 0 cases;
        // SingleOrDefault would also throw if two had been sent.
        Assert.Equal(mode, _sent.OfType<RequestMatch>().SingleOrDefault()?.RaceSN ?? 0);
        // Repeated while the popup may be open: the second call must not add another request.
        LobbyWorldUtility.RequestPlayGame(kind, match, 0);
        Frames(2);
        Assert.True(SentCount<RequestMatch>() <= 1);
    }

    [Theory]
    [InlineData(RaceMatchType.Team, TeamType.Red, "RaceAll_4711", "RaceTeam_Red_4711")]
    [InlineData(RaceMatchType.Team, TeamType.Blue, "RaceAll_4711", "RaceTeam_Blue_4711")]
    [InlineData(RaceMatchType.Solo, TeamType.Red, "RaceAll_4711", null)]
    public void A_matched_race_joins_the_room_channel_and_in_a_team_race_the_side_channel(RaceMatchType match, TeamType team, string all, string? side)
    {
        // Voice runs on this test's runtime, and the using declaration ends it before Dispose ends
        // the runtime.
        using var voice = new Social.VoiceFixture(runtime: _runtime);
        // JoinRaceChannels takes no arguments and reads the room, the match type and the side from
        // RaceStorage, so all three are set first.
        RaceStorage.RoomInfo.RoomID = 4711;
        RaceStorage.RoomInfo.RoomMatchType = match;
        RaceStorage.MyInfo.Team = team;
        UIPopupMatchRequest.JoinRaceChannels();
        voice.Frames(8);
        // Names are built from the channel kind, the side for a team channel, and the room: room
        // 4711 on the red side gives RaceAll_4711 and RaceTeam_Red_4711. In a solo race the team
        // value is still Red, yet no side channel may exist.
        Assert.Equal(all, Game.Lobby.Social.VivoxManager.GetChannelInfo(Game.Lobby.Social.ChatChannelType.RaceAll)?.ChannelName);
        Assert.Equal(side, Game.Lobby.Social.VivoxManager.GetChannelInfo(Game.Lobby.Social.ChatChannelType.RaceTeam)?.ChannelName);
    }
}
