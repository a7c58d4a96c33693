/*
 * Opens the waiting room for a chosen match type, head count and set of racers and checks the
 * parts of its page view: player cells, ready countdown, menu, chat and voice chat. Enter writes
 * the room into RaceStorage, shows the page and returns its view, and Racer makes the entries for
 * it. From there the tests call the view directly, with SetTimmer, OnStartLoad or
 * UpdateVoiceChatState, and let time pass with Seconds. The countdown runs against the device
 * clock, so deadlines are given as that clock's time plus a number of seconds.
 */
using Game.ClientState;
using Game.Lobby.RaceEntry;
using Game.Lobby.Social;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Session;
using Game.Race.Sound;
using Game.Tests.Actors;
using static Game.Lobby.RaceEntry.UIWaitingRoomPageView;

namespace Game.Tests.Lobby.RaceEntry;

/// <summary>The waiting room's page view: its layouts and cells, the ready countdown against the start-load notice, the speaking marks and the chat line.</summary>
public sealed class WaitingRoomViewTests : RaceEntryTest
{
    /// <summary>
    /// The match type and head count are stored before the page is shown, because the layout and
    /// the number of cells come from them. User 1 is the local player, so the racer with that
    /// number is the one marked as own. Sent is emptied last, which lets a test claim that nothing
    /// was sent.
    /// </summary>
    private UIWaitingRoomPageView Enter(RaceMatchType match, int headCount, params BattleUserInfo[] racers)
    {
        Me(1);
        RaceStorage.Initialize([.. racers]);
        RaceStorage.RoomInfo.RoomMatchType = match;
        RaceStorage.ModeTableData = new Game.DataTables.RaceModeDataTable { SerialNo = 9, HeadCount = (byte)headCount };
        Build();
        Game.App.GameManager.SceneHud = Hud;
        Show(LobbyPageType.LobbyWorld);
        Show(LobbyPageType.WaitingRoom);
        Frames(2);
        Sent.Clear();
        return ((UIWaitingRoomPage)Hud.CurPage!).WaitingRoomPageView!;
    }

    /// <summary>
    /// Without a name the racer is called P and its number, such as P2. The voice marks are
    /// addressed by nickname, so a test that uses them passes a name of its own.
    /// </summary>
    private static BattleUserInfo Racer(long no, byte index, TeamType team = TeamType.None, string? name = null)
    {
        var racer = ActorFixture.Participant(no, index, team: team);
        racer.NickName = name ?? "P" + no;
        return racer;
    }

    /// <summary>
    /// The layout and the number of cells are separate: a team room of 4 takes the Team6 layout but
    /// gets 4 cells, and a solo room of 2 takes Solo6 with 2 cells.
    /// </summary>
    [Theory]
    [InlineData(RaceMatchType.Team, 8, "Team8")]
    [InlineData(RaceMatchType.Team, 6, "Team6")]
    [InlineData(RaceMatchType.Team, 4, "Team6")]
    [InlineData(RaceMatchType.Solo, 8, "Solo8")]
    [InlineData(RaceMatchType.Solo, 2, "Solo6")]
    public void A_room_of_eight_uses_its_8_layout_and_any_other_head_count_the_6_layout(RaceMatchType match, int head, string layout)
    {
        var view = Enter(match, head, Racer(1, 0, TeamType.Blue), Racer(2, 1, TeamType.Red));
        Assert.Equal(layout, view.Player.CurrentLayout!.SceneObject.Name);
        Assert.True(view.Player.CurrentLayout.SceneObject.ActiveSelf);
        Assert.Equal(head, view.Player.UserItems.Count);
    }

    [Fact]
    public void Solo_cells_alternate_sides_by_index_and_team_cells_stand_by_team_with_red_cars_mirrored()
    {
        // Racer 5 is given index 9 in a room of 6 to show that such an entry is left out without
        // disturbing the others.
        var solo = Enter(RaceMatchType.Solo, 6, Racer(1, 0), Racer(2, 1), Racer(3, 2), Racer(4, 3), Racer(5, 9));
        Assert.Equal(["Left", "Right", "Left", "Right"], [.. new byte[] { 0, 1, 2, 3 }.Select(i => solo.Player.UserItems[i].Transform.Parent!.SceneObject.Name)]);
        Assert.False(solo.Player.UserItems.ContainsKey(9)); // an index beyond the head count has no cell
        // Index 0 belongs to user 1, the local player, so its own mark is on while the mark of
        // index 1 exists but stays hidden.
        Assert.True(solo.Player.UserItems[0].TryGetObject(PlayerView.CachedGroupKey.ActiveMe, 0, out var me) && me!.SceneObject.ActiveSelf);
        Assert.True(solo.Player.UserItems[1].TryGetObject(PlayerView.CachedGroupKey.ActiveMe, 0, out var other) && !other!.SceneObject.ActiveSelf);

        // The teams are set against the solo rule on purpose: by index, 0 would stand left and 1
        // right, but red at 0 stands right and blue at 1 left. A racer without a team is placed on
        // the right, like red.
        var team = Enter(RaceMatchType.Team, 8, Racer(1, 0, TeamType.Red), Racer(2, 1, TeamType.Blue), Racer(3, 2, TeamType.None));
        Assert.Equal(["Right", "Left", "Right"], [.. new byte[] { 0, 1, 2 }.Select(i => team.Player.UserItems[i].Transform.Parent!.SceneObject.Name)]);
        Assert.True(team.Player.UserItems[0].TryGetObject(PlayerView.CachedGroupKey.VehicleIcon, 0, out var red));
        Assert.True(team.Player.UserItems[1].TryGetObject(PlayerView.CachedGroupKey.VehicleIcon, 0, out var blue));
        // The mirroring is done with a rotation of the icon, so the blue icon keeps the identity
        // rotation.
        Assert.NotEqual(System.Numerics.Quaternion.Identity, red!.Transform.LocalRotation);
        Assert.Equal(System.Numerics.Quaternion.Identity, blue!.Transform.LocalRotation);
        // The team room shows the second name label; the model stands in the middle.
        Assert.True(team.Player.UserItems[0].TryGetObject(PlayerView.CachedGroupKey.UserName, 1, out var teamName) && teamName!.SceneObject.ActiveSelf);
        Assert.True(team._modelView.IsCentred);
    }

    [Fact]
    public void A_name_with_markup_is_shown_as_sent()
    {
        var view = Enter(RaceMatchType.Solo, 6, Racer(1, 0, name: "<b>Ace</b>"));
        Assert.True(view.Player.UserItems[0].TryGetObject(PlayerView.CachedGroupKey.UserName, 0, out var name));
        Assert.Equal("<b>Ace</b>", ((Engine.Label)name!).Text);
    }

    [Fact]
    public void The_countdown_shows_two_digits_turns_imminent_in_the_last_three_seconds_and_locks_at_the_deadline_without_a_request()
    {
        var view = Enter(RaceMatchType.Solo, 6, Racer(1, 0), Racer(2, 1));
        var now = Game.Core.DeviceClock.UtcNow;
        // The seconds left are rounded up: 5.2 shows as 06, and 2.2 after three more seconds as
        // 03.
        view.SetTimmer(now.AddSeconds(5.2));
        Assert.Equal("06", view.TimerText);
        Seconds(3f); // 2.2 s left
        Assert.Equal("03", view.TimerText);
        Assert.Equal(ReadyView.State.Imminent, view.Ready.CurrentState);
        // 5.5 s have now passed of the 5.2, so the countdown is over. It locks the button and the
        // menu by itself, and the empty Sent list shows that running out of time does not count as
        // pressing ready.
        Seconds(2.5f);
        Assert.Equal((ReadyView.State.End, "00"), (view.Ready.CurrentState, view.TimerText));
        Assert.False(view.Ready.IsButtonEnabled);
        Assert.True(view.Menu.IsLocked);
        Assert.Empty(Sent);
        Assert.False(view.IsSceneLoadStarted); // no start-load notice yet
    }

    /// <summary>
    /// In the first row 18 s are left when the notice comes, so a new countdown of 3 s starts: no
    /// load after 2.7 s, load after 3.2 s. In the second row 2.5 - 0.5 = 2 s are left and the
    /// running countdown is kept: no load after 1.7 s, load after 2.2 s.
    /// </summary>
    [Theory]
    [InlineData(20.0, 2.0, 3.0)] // before the last seconds: a fresh 3 s countdown
    [InlineData(2.5, 0.5, 2.0)]  // during them: the running countdown
    public void The_start_load_notice_loads_the_scene_only_when_the_countdown_ends(double deadline, double after, double loadsBy)
    {
        var view = Enter(RaceMatchType.Solo, 6, Racer(1, 0), Racer(2, 1));
        RaceStorage.TrackTableData = new Game.DataTables.RaceTrackDataTable { SerialNo = 101, PrefabName = "Track_Sample_Oval" };
        view.SetTimmer(Game.Core.DeviceClock.UtcNow.AddSeconds(deadline));
        Seconds((float)after);
        view.OnStartLoad();
        // The check is made 0.3 s before the expected end and again 0.2 s after it, which leaves
        // room for the frame steps.
        Seconds((float)loadsBy - 0.3f);
        Assert.False(view.IsSceneLoadStarted);
        Seconds(0.5f);
        Assert.True(view.IsSceneLoadStarted);
    }

    [Fact]
    public void Ready_pressed_twice_sends_one_request_and_locks_every_view()
    {
        var view = Enter(RaceMatchType.Solo, 6, Racer(1, 0), Racer(2, 1));
        // The second press falls in the same frame as the first, so the lock has to be in place as
        // soon as the first one returns.
        view._readyBtn!.OnClick.Invoke();
        view._readyBtn.OnClick.Invoke();
        Assert.Single(Sent.OfType<RequestReady>());
        Assert.True(view.IsLock);
        Assert.False(view.Ready.IsButtonEnabled);
        Assert.True(view.Menu.IsLocked);
        Assert.True(view.VoiceChat.IsLocked);
    }

    [Fact]
    public void A_racer_speaking_on_two_channels_keeps_the_mark_until_both_stop_and_clearing_hides_all()
    {
        var view = Enter(RaceMatchType.Team, 8, Racer(1, 0, TeamType.Blue), Racer(2, 1, TeamType.Red, "Bee"));
        // Reads the mark from the cell at index 1 anew at each call, and counts a missing mark as
        // not speaking.
        bool Speaking() => view.Player.UserItems[1].TryGetObject(PlayerView.CachedGroupKey.ActiveOneMIC, 0, out var mark) && mark!.SceneObject.ActiveSelf;
        view.Player.UpdateVoiceChatState(ChatChannelType.RaceAll, "Bee", true, false);
        view.Player.UpdateVoiceChatState(ChatChannelType.RaceTeam, "Bee", true, false);
        // Only RaceAll has stopped here while RaceTeam still runs, so the state has to be kept per
        // channel; a single flag would already hide the mark.
        view.Player.UpdateVoiceChatState(ChatChannelType.RaceAll, "Bee", false, false);
        Assert.True(Speaking());
        view.Player.UpdateVoiceChatState(ChatChannelType.RaceTeam, "Bee", false, false);
        Assert.False(Speaking());
        view.Player.UpdateVoiceChatState(ChatChannelType.RaceAll, "Bee", true, false);
        // RaceAll is still speaking when the state is cleared, so the mark goes out without a stop
        // call and the stored speech state of index 1 returns to 0.
        view.Player.ClearSpeechState();
        Assert.False(Speaking());
        Assert.Equal(0, view.Player.SpeechOf(1));
    }

    [Theory]
    [InlineData(RaceMatchType.Solo, ChatChannelType.RaceAll)]
    [InlineData(RaceMatchType.Team, ChatChannelType.RaceTeam)]
    public void The_chat_view_follows_the_rooms_channel_and_hides_until_the_race_channels_are_joined(RaceMatchType match, ChatChannelType channel)
    {
        var view = Enter(match, 8, Racer(1, 0, TeamType.Blue), Racer(2, 1, TeamType.Red));
        Assert.Equal(channel, view.Chat.ChannelType);
        // The channel is already chosen while the chat is still hidden, because no race channel
        // has been joined in this test. Voice chat is locked for the same time, although nobody
        // pressed ready.
        Assert.False(view.Chat._root!.ActiveSelf);
        Assert.True(view.Chat.IsWaitingForChannels);
        Assert.True(view.VoiceChat.IsLocked);
    }

    /// <summary>
    /// Zero has no sound of its own and gets the one for 1.
    /// </summary>
    [Theory]
    [InlineData(3, UIType.LobbyCount_3)]
    [InlineData(2, UIType.LobbyCount_2)]
    [InlineData(1, UIType.LobbyCount_1)]
    [InlineData(0, UIType.LobbyCount_1)]
    public void The_count_sounds_are_3_2_then_1(int number, UIType sound) => Assert.Equal(sound, UIWaitingRoomCountdownSfx.SoundOf(number));
}
