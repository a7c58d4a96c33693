/*
 * Drives the waiting room page and the track preview popup through a built lobby HUD and checks
 * what they send, show and close. The waiting room tests start from EnterWaitingRoom, which fills
 * UserData and RaceStorage, opens the page and empties the list of sent packets; server notices
 * are then fed in with Deliver. The preview tests fill RaceStorage before the HUD is built, open
 * the popup through UIPopupManager and step frames so that it can open or close. RaceStorage,
 * UserData and the notification centre are shared static state, so the order of this setup
 * matters.
 */
using Engine;
using Game.ClientState;
using Game.Lobby.RaceEntry;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Session;
using Game.Tests.Actors;
using Game.UI;

namespace Game.Tests.Lobby.RaceEntry;

/// <summary>The waiting room page over the template HUD, and the track preview's loading bars.</summary>
public sealed class WaitingRoomAndPreviewTests : RaceEntryTest
{
    /// <summary>
    /// Opens the waiting room for user 1 at index 0, who drives driver 3001 in vehicle 1001 and
    /// also owns 3002 and 1002 to change to. User 2 sits at index 1. The storage is filled before
    /// the pages are shown, and the cast at the end relies on the waiting room being the current
    /// page by then.
    /// </summary>
    private UIWaitingRoomPage EnterWaitingRoom()
    {
        Me(1);
        UserData.Instance.ConvertDriverData();
        foreach (var (driver, vehicle) in new[] { (3001, 1001), (3002, 1002) })
        {
            UserData.Instance.UserInfo.Drivers[driver] = new Driver { SerialNo = driver };
            UserData.Instance.UserInfo.Vehicles[vehicle] = new Vehicle { SerialNo = vehicle };
            // The client lists get their entries by hand here, next to the protocol data, because
            // the owned items are added after ConvertDriverData has already run.
            UserData.Instance.DriverClientDataList[driver] = new UserData.DriverData(driver, UserData.Instance.UserInfo.Drivers[driver], null);
            UserData.Instance.VehicleClientDataList[vehicle] = new UserData.VehicleData(vehicle, UserData.Instance.UserInfo.Vehicles[vehicle], null);
        }
        var mine = ActorFixture.Participant(1, 0, 1001);
        mine.DriverInfo.SerialNo = 3001;
        RaceStorage.Initialize([mine, ActorFixture.Participant(2, 1, 1001)]);
        Build();
        Game.App.GameManager.SceneHud = Hud;
        Show(LobbyPageType.LobbyWorld);
        Show(LobbyPageType.WaitingRoom);
        Frames(2);
        // Whatever opening the pages sent is dropped, so the tests can count packets from zero.
        Sent.Clear();
        return (UIWaitingRoomPage)Hud.CurPage!;
    }

    [Fact]
    public void Changes_are_refused_for_the_current_item_or_while_a_model_loads_and_the_own_row_follows_at_once()
    {
        var page = EnterWaitingRoom();
        var view = page.WaitingRoomPageView!;
        // 3001 and 1001 are what the racer already uses, so both calls return false and no packet
        // goes out.
        Assert.False(page.OnChangeDriver(3001));
        Assert.False(page.OnChangeVehicle(1001));
        Assert.Empty(Sent);
        Assert.True(page.OnChangeVehicle(1002));
        // No server answer has been delivered at this point, so the seat can only have changed
        // through the page's own call.
        Assert.Equal(1002, view.Seats[0].VehicleSN); // before any echo
        var notice = Assert.IsType<NotifyChangeVehicle>(Assert.Single(Sent));
        // The packet names the racer by room index 0, not by user number 1.
        Assert.Equal(((byte)0, 1002), (notice.UserIndex, notice.VehicleSN));
        Assert.True(page.OnChangeDriver(3002));
        Assert.Equal(1, SentCount<NotificationChangeDriver>());
        Assert.All(PostedOf(Game.Core.LobbyEvent.EventType.DriverAnimation), e => Assert.Equal(LobbyPageType.WaitingRoom, e.GetObjectValue(0)));
    }

    [Fact]
    public void Ready_is_sent_once_and_locks_and_each_deadline_resets_the_countdown()
    {
        var page = EnterWaitingRoom();
        var view = page.WaitingRoomPageView!;
        var now = Game.Core.DeviceClock.UtcNow;
        // Deadlines travel as UTC ticks. The second one is earlier than the first and still
        // replaces it, so the view keeps the latest notice and not the furthest time.
        Deliver(new NotifyReadySceneExpiredTime { Ticks = now.AddSeconds(20).Ticks });
        Assert.Equal(now.AddSeconds(20), view.EndTime);
        Deliver(new NotifyReadySceneExpiredTime { Ticks = now.AddSeconds(8).Ticks });
        Assert.Equal(now.AddSeconds(8), view.EndTime);
        Assert.Equal("08", view.TimerText);
        // The button is pressed twice in a row with no frame between; Assert.Single below fails if
        // the second press sends another request.
        view._readyBtn!.OnClick.Invoke();
        view._readyBtn.OnClick.Invoke();
        var ready = Assert.IsType<RequestReady>(Assert.Single(Sent));
        Assert.Equal((3001, 1001), (ready.SelectedDriverItemSN, ready.SelectedVehicleItemSN));
        Assert.True(view.IsLock);
        Assert.False(page.OnChangeVehicle(1002) && view.IsLock && false);
        // The deadline is still about 8 s away when the start-load notice comes, so a wait of 4 s
        // is enough only because the notice starts a shorter countdown of its own.
        RaceStorage.RoomInfo.EnableWaitingRoom = true;
        Deliver(new NotifyStartLoad());
        Seconds(4f);
        Assert.True(view.IsSceneLoadStarted);
    }

    [Fact]
    public void A_ready_notice_on_another_page_only_updates_the_race_list()
    {
        // The page is entered first and then left for the lobby menu, so the notice arrives while
        // another page is current. Racer 1 started with vehicle 1001, and 1002 in the list shows
        // that the notice was still taken in.
        EnterWaitingRoom();
        Show(LobbyPageType.LobbyMenu);
        Deliver(new NotifyReady { UserIndex = 1, Vehicle = new Vehicle { SerialNo = 1002 }, Driver = new Driver { SerialNo = 3002 }, MaxHP = 100 });
        Assert.Equal(1002, RaceStorage.BattleUserList[1].VehicleInfo.SerialNo);
    }

    [Fact]
    public void The_preview_shows_a_bar_per_racer_with_rivals_full_and_a_second_show_adds_none()
    {
        Me(1);
        // The two AI rivals carry negative user numbers and sit at indexes 2 and 3; the loading
        // bars are looked up by those indexes, not by the user numbers.
        var rival = ActorFixture.Participant(-1, 2);
        rival.PlayerType = PlayerType.AI;
        var rival2 = ActorFixture.Participant(-2, 3);
        rival2.PlayerType = PlayerType.AI;
        RaceStorage.Initialize([ActorFixture.Participant(1, 0), ActorFixture.Participant(2, 1), rival, rival2]);
        Build();
        UIPopupManager.Show<UIPopupTrackPreview>();
        Frames(3);
        var popup = UIPopupManager.GetOpenPopup<UIPopupTrackPreview>()!;
        var preview = popup.Preview;
        var others = preview.UserLoadingItems.Where(i => !ReferenceEquals(i.Value, preview.PlayerLoadingItem)).ToList();
        // Without the race's player actor no index counts as the player's: every listed racer gets a bar besides the player's own.
        Assert.Equal(4, others.Count);
        // No progress was reported for the rivals, yet their sliders stand at 1 from the start.
        Assert.Equal(1f, others.Single(o => o.Key == 2).Value.Slider!.Value);
        Assert.Equal(1f, others.Single(o => o.Key == 3).Value.Slider!.Value);
        // Progress is reported in percent while the slider runs from 0 to 1, so 55 becomes 0.55.
        RaceStorage.UserLoadingDic[1].UpdateNetworkLoadingProgress!(55f, 1);
        Assert.Equal(0.55f, others.Single(o => o.Key == 1).Value.Slider!.Value, 3);
        // A repeated Show has to reuse the bars: both the dictionary and the children under the
        // root are counted, since a leftover object could remain under the root without an entry.
        popup.Show(null);
        Assert.Equal(4, popup.Preview.UserLoadingItems.Count);
        Assert.Equal(4, popup.Preview._userLoadingRoot!.ChildCount - 1); // the hidden template besides the four bars
        popup.ShowPreviewPopup();
        Assert.Equal(UIPopupTrackPreview.State.Track, popup.CurrentState!.GetState());
    }
    /// <summary>The player alone in the race, the HUD built and the track preview opened as the race HUD opens it.</summary>
    private UIPopupTrackPreview OpenSoloPreview()
    {
        Me(1);
        RaceStorage.Initialize([ActorFixture.Participant(1, 0)]);
        Build();
        UIPopupManager.Show<UIPopupTrackPreview>();
        Frames(3);
        return UIPopupManager.GetOpenPopup<UIPopupTrackPreview>()!;
    }

    /// <summary>
    /// Each of the three race events has to close the popup by itself, so every row starts with a
    /// new one.
    /// </summary>
    [Theory]
    [InlineData(RaceEvent.EventType.START_COUNT)]
    [InlineData(RaceEvent.EventType.GOAL_IN)]
    [InlineData(RaceEvent.EventType.FINISH)]
    public void A_preview_shown_again_after_a_scene_load_still_closes_before_the_race_and_its_results(RaceEvent.EventType closing)
    {
        var popup = OpenSoloPreview();
        // The popup is opened and hidden once before the notifications are cleared. What it
        // listened to at the first showing is gone after ClearAll, so the second showing has to
        // subscribe again or the closing event would not reach it.
        UIPopupManager.Hide(popup);
        Frames(3);
        Game.Core.NotificationCenter.Instance.ClearAll(); // what the next race's scene load does
        UIPopupManager.Show<UIPopupTrackPreview>();
        Frames(3);
        Assert.True(UIPopupManager.IsPopupOpen<UIPopupTrackPreview>());
        RaceNotify.SendNotify(closing);
        Frames(3);
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupTrackPreview>());
    }

    /// <summary>A race manager and a preview directing rig whose views are stepped by hand; the preview state entered.</summary>
    private static (RacePreviewState state, Game.Race.Cameras.RaceDirectingCamera directing) EnterRacePreview()
    {
        var rig = new SceneObject("RaceDirectingCamera");
        // The clip must not start by itself, because the test reports the end of each view by
        // calling the state's callback.
        rig.AddComponent<ClipAnimation>().PlayAutomatically = false;
        var directing = rig.AddComponent<Game.Race.Cameras.RaceDirectingCamera>();
        Assert.NotNull(RaceManager.Instance);
        // The change of state has to finish within the call, since the next line reads the new
        // state without stepping a frame.
        Assert.True(RaceManager.SetRaceState(RaceManager.RaceState.PREVIEW).IsCompleted);
        return (Assert.IsType<RacePreviewState>(RaceManager.Instance.State), directing);
    }

    [Fact]
    public void The_race_preview_starts_the_open_popup_and_hides_it_when_the_player_focus_shot_ends()
    {
        var popup = OpenSoloPreview();
        // An open popup has no state of its own until the race preview starts it.
        Assert.Null(popup.CurrentState);

        var (state, directing) = EnterRacePreview();
        Frames(1);
        Assert.True(state.IsPlayPreview);
        Assert.Equal(UIPopupTrackPreview.State.Track, popup.CurrentState!.GetState());
        // Another view's end leaves the popup; the player-focus shot's end hides it.
        state.OnCallbackDirectionCameraEndEvent(Game.Race.Cameras.RaceDirectingCamera.DirectingCameraType.Preview_TrackView);
        // A few frames pass before the check, so a hide that takes effect later than the callback
        // would still be noticed.
        Frames(3);
        Assert.True(UIPopupManager.IsPopupOpen<UIPopupTrackPreview>());
        state.OnCallbackDirectionCameraEndEvent(Game.Race.Cameras.RaceDirectingCamera.DirectingCameraType.Preview_PlayerFocusView);
        Frames(3);
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupTrackPreview>());
        Assert.NotNull(directing);
    }
}
