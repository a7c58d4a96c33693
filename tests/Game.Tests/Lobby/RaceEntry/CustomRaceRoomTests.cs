using Engine;
using Game.ClientState;
using Game.Lobby.RaceEntry;
using Game.Lobby.Social;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.UI;
using static Game.Lobby.RaceEntry.UICustomRacePageView;

namespace Game.Tests.Lobby.RaceEntry;

/// <summary>The custom race room page and its panel over the template HUD: requests, pushes, slots, voice marks and the start.</summary>
public sealed class CustomRaceRoomTests : RaceEntryTest
{
    private UICustomRacePage Page => (UICustomRacePage)Hud.CurPage!;

    private UICustomRacePageView View => Page.CustomRacePageView!;

    /// <summary>The lobby on the room page, the player (account 1) in slot 0, with members in the given slots.</summary>
    private void EnterRoom(long master = 1, RaceMatchType match = RaceMatchType.Solo, int ready = 0, int locked = 0, params (byte, long)[] others)
    {
        Me(1);
        UserData.Instance.UserInfo.Drivers[3001] = new Game.Protocol.Data.Driver { SerialNo = 3001 };
        UserData.Instance.UserInfo.Drivers[3002] = new Game.Protocol.Data.Driver { SerialNo = 3002 };
        UserData.Instance.UserInfo.Drivers[3003] = new Game.Protocol.Data.Driver { SerialNo = 3003 };
        UserData.Instance.UserInfo.Vehicles[1001] = new Game.Protocol.Data.Vehicle { SerialNo = 1001 };
        UserData.Instance.UserInfo.Vehicles[1002] = new Game.Protocol.Data.Vehicle { SerialNo = 1002 };
        Build();
        Game.App.GameManager.SceneHud = Hud;
        Show(LobbyPageType.LobbyWorld);
        Summary(master, match, ready, locked, [((byte)0, 1L), .. others]);
        Show(LobbyPageType.CustomRace);
        Frames(2);
        Sent.Clear();
    }

    [Fact]
    public void A_member_sends_none_of_the_masters_requests()
    {
        EnterRoom(master: 2, others: [(1, 2)]);
        Page.OnChangeMode(RaceType.Item, RaceMatchType.Team);
        Page.OnChangeTrackSN(102);
        Page.OnChangeLapCount(5);
        Page.OnClickObserverMode();
        Page.RequestSwitchSlot(0, 1);
        Page.RequestLockSlot(3);
        Page.RequestKickOut(1);
        Page.OnClickStart();
        Assert.Empty(Sent);
        Assert.Equal((RaceMatchType.Solo, 0, (byte)3), (Room.RaceMatchType, Room.TrackSN, Room.LapCount));
        // A member sees no edit controls.
        Assert.False(View.Track._trackChangeBtn!.SceneObject.ActiveSelf);
        Assert.False(View.Mode._modeDropdown!.SceneObject.ActiveSelf);
        Assert.False(View.Mode._observerBtn!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_master_sets_the_race_at_once_and_starts_only_when_everyone_is_ready()
    {
        EnterRoom(others: [(1, 2)]);
        Page.OnChangeTrackSN(102);
        Page.OnChangeLapCount(5);
        Assert.Equal((102, (byte)5), (Room.TrackSN, Room.LapCount));
        Page.OnClickStart();
        Assert.Equal(0, SentCount<RequestCustomRaceLobbyStart>());
        Deliver(new NotifyCustomRaceLobbyReady { ReadyFlag = 0b10 });
        Page.OnClickStart();
        Assert.Equal(1, SentCount<RequestCustomRaceLobbyStart>());
    }

    public static TheoryData<int, bool> DriverCases => new()
    {
        { 3001, false }, // the current driver
        { 3999, false }, // not owned
        { 3002, true },
    };

    [Theory]
    [MemberData(nameof(DriverCases))]
    public void A_driver_change_is_sent_only_for_another_owned_driver(int serial, bool sent)
    {
        EnterRoom();
        Assert.Equal(sent, Page.OnChangeDriver(serial));
        Assert.Equal(sent ? 1 : 0, SentCount<RequestCustomRaceLobbyDriverChange>());
    }

    [Fact]
    public void A_second_change_before_the_first_answer_is_sent_and_the_first_answer_runs_its_callback_and_the_loaded_driver_animates_this_pages_model()
    {
        EnterRoom();
        Assert.True(Page.OnChangeDriver(3002));
        Assert.True(Page.OnChangeDriver(3003)); // no answer yet: sent too, its callback replaces the first's
        Assert.True(Page.OnChangeVehicle(1002)); // the other kind
        Assert.Equal(2, SentCount<RequestCustomRaceLobbyDriverChange>());
        Deliver(new ResponseCustomRaceLobbyDriverChange { ResponseCode = ResponseCode.Success });
        Assert.Equal(3003, Page.MyMemberData!.DriverSN);
        Frames(2); // the 3D lobby reports the loaded model
        Assert.False(Page.IsDriverBlock);
        var animations = PostedOf(Game.Core.LobbyEvent.EventType.DriverAnimation).ToList();
        Assert.Equal(2, animations.Count);
        Assert.All(animations, e => Assert.Equal(LobbyPageType.CustomRace, e.GetObjectValue(0)));
    }

    [Theory]
    [InlineData(ResponseCode.NotFoundUser, true)]
    [InlineData(ResponseCode.NotFoundCustomLobby, true)]
    [InlineData(ResponseCode.InvalidRequest, false)]
    public void A_refused_leave_for_a_room_or_member_that_is_gone_leaves_like_a_granted_one(ResponseCode code, bool left)
    {
        EnterRoom();
        Page.OnClickLeave();
        Assert.Equal(1, SentCount<RequestCustomRaceLobbyLeave>());
        Posted.Clear();
        Deliver(new ResponseCustomRaceLobbyLeave { ResponseCode = code });
        Assert.Equal(left, PostedOf(Game.Core.LobbyEvent.EventType.ChangePage).Any(e => Equals(e.GetObjectValue(0), LobbyPageType.LobbyWorld)));
    }

    [Fact]
    public void A_ready_push_with_my_bit_locks_the_room_and_clearing_it_unlocks()
    {
        EnterRoom(master: 2, others: [(1, 2)]);
        Deliver(new NotifyCustomRaceLobbyReady { ReadyFlag = 0b1 });
        Assert.True(View.IsLock);
        Assert.True(View.Ready.IsReady);
        Assert.False(View.InstanceMaintenance._btnList[0]!.Interactable);
        Deliver(new NotifyCustomRaceLobbyReady { ReadyFlag = 0 });
        Assert.False(View.IsLock);
    }

    [Fact]
    public void Kicks_of_another_slot_refresh_the_list_and_of_mine_clear_the_room_first()
    {
        EnterRoom(master: 2, others: [(1, 2), (2, 3)]);
        Deliver(new NotifyCustomRaceLobbyKickout { UserIndex = 2, ReadyFlag = 0 });
        Frames(5);
        Assert.Equal(UIRaceRoomMemberSlot.CellStateType.Empty, View.Member.MemberItems[2].Object!.CurrentState);
        Assert.Equal(4711, Room.RoomID);
        Deliver(new NotifyCustomRaceLobbyKickout { UserIndex = 0, ReadyFlag = 0 });
        Frames(5);
        Assert.Equal(0, Room.RoomID);
        Assert.True(UIPopupManager.IsPopupOpenedAny());
    }

    [Fact]
    public void A_leave_of_a_member_keeps_the_room_and_of_the_master_closes_it()
    {
        EnterRoom(master: 2, others: [(1, 2), (2, 3)]);
        Deliver(new NotifyCustomRaceLobbyLeave { AccountSN = 3 });
        Frames(2);
        Assert.False(UIPopupManager.IsPopupOpenedAny());
        Deliver(new NotifyCustomRaceLobbyLeave { AccountSN = 2 });
        Frames(30);
        var popup = Assert.IsType<UIPopupMessage>(UIPopupManager.LastPopUp);
        Assert.Equal(Game.App.Localization.Text(UICustomRacePage.DESTORY_ROOM_MESSAGE), popup.MessageLabel!.Text);
    }

    [Fact]
    public void The_slots_stand_in_columns_and_slot_5_of_a_team_room_is_red_and_the_solo_room_makes_it_single()
    {
        EnterRoom(match: RaceMatchType.Team, others: [(5, 2)]);
        var slots = View.Member.MemberItems;
        Assert.Equal(8, slots.Count);
        Assert.All(slots, s => Assert.Equal(s.Index % 2 == 0, s.isLeftSlot));
        Assert.Equal(UIRaceRoomMemberSlot.CellStateType.RedTeam, slots[5].Object!.CurrentState);
        Assert.Equal(UIRaceRoomMemberSlot.CellStateType.BlueTeam, slots[0].Object!.CurrentState);
        Assert.True(View.Member.IsTeamLayout);
        Room.RaceMatchType = RaceMatchType.Solo;
        View.Member.UpdateView();
        Assert.Equal(UIRaceRoomMemberSlot.CellStateType.Single, slots[5].Object!.CurrentState);
        Assert.False(View.Member.IsTeamLayout);
        // A second entry rebuilds eight tiles without a duplicate.
        View.Member.Enter();
        Frames(1);
        Assert.Equal(8, View.Member.MemberItems.Count);
        Assert.Equal(8, View.SceneObject.GetComponentsInChildren<UIRaceRoomMemberSlot>(includeInactive: false).Count);
    }

    [Fact]
    public void A_locked_slot_keeps_the_last_name_and_an_empty_one_says_empty()
    {
        EnterRoom(others: [(1, 2)]);
        var tile = View.Member.MemberItems[1].Object!;
        tile.SetLockUserSlot(true);
        Assert.Equal(UIRaceRoomMemberSlot.CellStateType.Locked, tile.CurrentState);
        tile.SetState(UIRaceRoomMemberSlot.CellStateType.Empty);
        Assert.Equal("Empty", tile.NameText(0));
        tile.SetUserReady(true);
        Assert.False(tile.IsReadyShown);
    }

    [Fact]
    public void A_swap_picked_then_cancelled_on_the_source_or_a_locked_slot_sends_nothing()
    {
        EnterRoom(locked: 0b1000, others: [(1, 2)]);
        var member = View.Member;
        member.SwitchingSlot(1);
        Assert.True(member.MemberItems[0].Object!.IsSelectedShown);
        member.OnClickUserSlot(member.MemberItems[1]);
        member.SwitchingSlot(1);
        member.OnClickUserSlot(member.MemberItems[3]);
        Assert.False(member.IsSwitching);
        Assert.Equal(0, SentCount<RequestCustomRaceLobbySlotSwitch>());
        member.SwitchingSlot(1);
        member.OnClickUserSlot(member.MemberItems[4]);
        var swap = Assert.IsType<RequestCustomRaceLobbySlotSwitch>(Assert.Single(Sent));
        Assert.Equal(((byte)1, (byte)4), (swap.Slot1, swap.Slot2));
    }

    [Theory]
    [InlineData(false)] // the slot menu open
    [InlineData(true)]  // a swap being picked
    public void Escape_leaves_the_room_as_the_back_button_does_whatever_is_open_over_the_slots(bool swap)
    {
        var keys = new ScriptedInput();
        Input.Source = keys;
        Game.UI.BackButtonHandler.TablesInUseSource.Set(() => true);
        Assert.NotNull(Game.App.GameManager.Instance!.BackButtonHandler); // the game manager runs the back key each frame
        EnterRoom(others: [(1, 2)]);
        var member = View.Member;
        if (swap) member.SwitchingSlot(1);
        else member.OnClickUserSlot(member.MemberItems[1]);

        keys.Press(Key.Escape);
        Frames(1);
        keys.Release(Key.Escape);
        Frames(1);
        Assert.Equal(1, SentCount<RequestCustomRaceLobbyLeave>());
    }

    [Fact]
    public void Speaking_on_both_race_channels_keeps_the_mark_until_both_stop()
    {
        EnterRoom(others: [(1, 2)]);
        var member = View.Member;
        member.UpdateVoiceChatState(ChatChannelType.RaceAll, "P2", true, false);
        member.UpdateVoiceChatState(ChatChannelType.RaceTeam, "P2", true, false);
        member.UpdateVoiceChatState(ChatChannelType.RaceAll, "P2", false, false);
        Assert.True(member.MemberItems[1].Object!.IsSpeechShown);
        member.UpdateVoiceChatState(ChatChannelType.RaceTeam, "P2", false, false);
        Assert.False(member.MemberItems[1].Object!.IsSpeechShown);
        member.UpdateVoiceChatState(ChatChannelType.RaceAll, "Nobody", true, false);
        Assert.True(LogSink.Contains("can not find User [Nobody]"));
    }

    [Fact]
    public void The_rooms_chat_button_opens_the_chat_on_the_rooms_tab()
    {
        EnterRoom(others: [(1, 2)]);
        View.Chat._chatbtn!.OnClick.Invoke();
        // The popup loads over a few frames; a template that is not there ends the load with nothing.
        for (var f = 0; f < 120 && UIPopupManager.IsPopupOpen<UIPopupChat>() && UIPopupManager.GetOpenPopup<UIPopupChat>() is null; f++) Frames(1);
        var chat = UIPopupManager.GetOpenPopup<UIPopupChat>();
        Assert.True(chat is not null, "the chat popup did not open: " + string.Join("; ", LogSink.Entries.Select(e => e.Text).Where(t => t.Contains("not found", StringComparison.OrdinalIgnoreCase))));
        Assert.Equal((int)TextChatType.GameRoom, chat.LastIndex);
    }

    [Fact]
    public void The_voice_buttons_wait_once_for_a_second_channel_check()
    {
        EnterRoom();
        var voice = View.VoiceChatControl;
        var waits = voice.SpeakerMicWaits;
        voice.CheckSpeakerMicEnable().Forget();
        voice.CheckSpeakerMicEnable().Forget();
        Assert.Equal(waits + 1, voice.SpeakerMicWaits);
    }

    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void A_chat_line_of_50_characters_is_cut_to_49_and_dots(int length, bool cut)
    {
        var text = new string('a', length);
        var line = ChatView.ComposeLine(TextChatType.GameRoom, "Ann", "00000501 " + text, 50, new Color(1f, 0f, 0f), new Color(0f, 0f, 1f));
        Assert.Equal("<color=#FF0000>[GameRoom]: </color><color=#0000FF>Ann: </color>" + (cut ? new string('a', 49) + "..." : text), line);
    }

    [Fact]
    public void The_chat_line_colours_the_channel_and_the_name_and_shows_a_players_markup_as_typed()
    {
        EnterRoom(others: [(1, 2)]);
        var chat = View.Chat;
        chat._chatChannelColor = new Color(1f, 0f, 0f);
        chat._chatNameColor = new Color(0f, 1f, 0f);
        chat.ReceivChatCallback(new VivoxMessage { MessageText = "00000501 <b>hi</b> & bye", SenderDisplayName = "<color=#000000>P2" });
        var label = chat._nowChatText!;
        // A message of another player without a channel is a direct one; the player's tags stay text.
        Assert.Equal("<color=#FF0000>[Friends]: </color><color=#00FF00>&lt;color=#000000>P2: </color>&lt;b>hi&lt;/b> &amp; bye", label.Text);
        Assert.True(label.RichText);
        Assert.Equal("[Friends]: <color=#000000>P2: <b>hi</b> & bye", label.ShownText.ToString());
        Assert.True(chat.IsRedDotShown);
    }

    [Fact]
    public void A_member_sees_the_masters_lap_count_change_when_its_push_comes()
    {
        EnterRoom(master: 2, others: [(1, 2)]);
        var laps = View.Track._lapCountText!;
        Assert.True(laps.SceneObject.ActiveSelf);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, View.Track._lapFormat, "3"), laps.Text);
        Deliver(new NotifyCustomRaceLobbyLapChange { Lap = 7 });
        Assert.Equal((byte)7, Room.LapCount);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, View.Track._lapFormat, "7"), laps.Text);
        Assert.Equal(5, View.Track.SelectedLapCountIndex); // 2 to 9: the entry of 7
        Assert.Equal(string.Empty, View.Mode._modeText!.Text); // the view writes no mode text
    }

    [Fact]
    public void The_invite_popup_opens_in_a_full_room_and_the_pick_is_refused_then_with_a_notice()
    {
        Game.Lobby.Social.SocialTemplates.RegisterTemplates();
        EnterRoom(others: [(1, 2), (2, 3), (3, 4), (4, 5), (5, 6), (6, 7)]);
        View.Member.OnClickUserSlot(View.Member.MemberItems[7]);
        View.Member.Popup.OnClick(MemberView.SelectPopupContentsType.Invite);
        Frames(2);
        Assert.NotNull(UIPopupManager.GetOpenPopup<Game.Lobby.Social.UIPopupInvite>());
        // The last open slot fills while the player picks.
        Deliver(new NotifyCustomRaceLobbyJoin { UserIndex = 7, Member = Seat(8) });
        Assert.True(Room.IsFullSlot);
        var toasts = new List<(string?, ToastMessagePopupType)>();
        void Heard(UIPopupToastMessage.UIPopupToastMessageParam toast) => toasts.Add((toast.Message, toast.PopupType));
        UIPopupWrapper.ToastQueued.Listen(Heard);
        try
        {
            Assert.False(UICustomRacePageView.MemberView.SelectPopup.SendInvite(View.Member, 9, ""));
        }
        finally
        {
            UIPopupWrapper.ToastQueued.Unlisten(Heard);
        }
        Assert.Empty(Sent.OfType<RequestCustomRaceLobbyInvite>());
        Assert.Equal((Game.App.Localization.Text(View.Member._failureInvite_Overflow), ToastMessagePopupType.Notice), Assert.Single(toasts));
    }

    [Fact]
    public void A_kick_asks_with_ok_and_cancel_and_its_ok_sends_the_kick()
    {
        EnterRoom(others: [(1, 2)]);
        View.Member.OnClickUserSlot(View.Member.MemberItems[1]);
        View.Member.Popup.OnClick(MemberView.SelectPopupContentsType.Kick);
        Frames(30);
        var ask = Assert.IsType<UIPopupMessage>(UIPopupManager.LastPopUp);
        Assert.Equal(UIPopupMessage.eButtonType.OK_N_CANCEL, ask.ButtonType);
        Assert.Empty(Sent);
        ask.OnClickOK();
        Assert.Equal((byte)1, Assert.IsType<RequestCustomRaceLobbyKickout>(Assert.Single(Sent)).UserIndex);
    }

    [Fact]
    public void The_voice_buttons_are_drawn_disabled_while_locked()
    {
        EnterRoom();
        var voice = View.VoiceChatControl;
        voice.SetLock(true);
        Assert.False(voice.Buttons._micButtonActivation!.IsEnabled || voice.Buttons._speakerButtonActivation!.IsEnabled);
        voice.SetLock(false);
        Assert.True(voice.Buttons._micButtonActivation.IsEnabled && voice.Buttons._speakerButtonActivation!.IsEnabled);
    }

    [Fact]
    public void The_start_push_loads_the_race_only_after_both_the_countdown_and_the_go()
    {
        EnterRoom(others: [(1, 2)]);
        Deliver(new NotifyCustomRaceLobbyStart { BattleServerDomainAddress = "127.0.0.1", BattleServerPort = 5000 });
        Assert.True(View.IsStartState);
        Assert.Equal(ReadyView.State.StartCount, View.Ready.CurrentState);
        Assert.Equal("10", View.Ready.TimerText); // the whole countdown at once
        // The select popup no longer opens.
        View.Member.OnClickUserSlot(View.Member.MemberItems[2]);
        Assert.False(View.Member.Popup.IsOpen);
        Game.Race.Session.RaceStorage.RoomInfo.IsCustomRace = true; // as the track information sets it
        Deliver(new NotifyStartLoad());
        Seconds(5f);
        Assert.False(LogSink.Contains("the race has no track to load"));
        Seconds(6f);
        Assert.True(LogSink.Contains("the race has no track to load")); // the scene load was asked (no track in this test)
        Assert.False(Wrapper.IsRegistered(6353)); // the listeners went with the go
    }

    [Fact]
    public void A_refused_battle_room_join_leaves_the_room_with_the_connection_error_instead_of_hanging_at_00()
    {
        EnterRoom(others: [(1, 2)]);
        Deliver(new NotifyCustomRaceLobbyStart { BattleServerDomainAddress = "127.0.0.1", BattleServerPort = 5000 });
        Deliver(new ResponseBattleConnection { ResponseCode = ResponseCode.Success });
        Assert.Contains(Sent, m => m is RequestRoomJoin);
        Deliver(new ResponseRoomJoin { ResponseCode = ResponseCode.FullRoom });
        Assert.True(LogSink.Contains("the battle room join was refused (FullRoom)"));
        var popup = Assert.IsType<UIPopupMessage>(UIPopupManager.LastPopUp);
        Assert.Equal(UIPopupWrapper.ClientErrorText(ClientErrorCode.SERVER_CONNECTION_FAILED, (int)ResponseCode.FullRoom), popup.MessageLabel!.Text);
    }

    [Fact]
    public void The_observer_master_is_255_and_cannot_open_the_vehicle_menu()
    {
        EnterRoom(others: [(1, 2)]);
        Deliver(new NotifyCustomRaceLobbyObserverToggle { EnableObserver = true, UserIndex = 255, MasterData = Seat(1) });
        Assert.Equal(CustomRaceMemberData.OBSERVER_INDEX, Page.MyMemberData!.UserIndex);
        Assert.False(View.InstanceMaintenance._btnList[0]!.Interactable);
    }

    [Theory]
    [InlineData(7L, "", true)]        // a friend from the list, by account
    [InlineData(0L, "Nick", true)]    // a searched nickname
    [InlineData(9L, "", false)]       // a blocked player's account
    [InlineData(0L, "Blocked", false)] // a blocked player's name
    public void The_invite_goes_to_the_friend_or_nickname_the_invite_popup_chose_and_never_to_a_blocked_player(long account, string nickname, bool sent)
    {
        EnterRoom();
        UserData.Instance.Friend.AddBlockList(9, "Blocked");
        Assert.Equal(sent, UICustomRacePageView.MemberView.SelectPopup.SendInvite(View.Member, account, nickname));
        var invites = Sent.OfType<RequestCustomRaceLobbyInvite>().ToList();
        Assert.Equal(sent ? 1 : 0, invites.Count);
        if (sent) Assert.Equal((account, nickname), (invites[0].AccountSN, invites[0].Nickname));
    }

    [Fact]
    public void The_invite_action_opens_the_friends_invite_popup()
    {
        Game.Lobby.Social.SocialTemplates.RegisterTemplates();
        EnterRoom();
        View.Member.OnClickUserSlot(View.Member.MemberItems[3]);
        Assert.True(View.Member.Popup.IsShown(MemberView.SelectPopupContentsType.Invite));
        View.Member.Popup.OnClick(MemberView.SelectPopupContentsType.Invite);
        Frames(2);
        Assert.NotNull(UIPopupManager.GetOpenPopup<Game.Lobby.Social.UIPopupInvite>());
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupInputMessage>());
        Assert.Empty(Sent);
    }

    [Fact]
    public void The_master_alone_cannot_start_though_everyone_is_ready()
    {
        EnterRoom();
        Assert.False(View.Ready.IsStartEnabled);
        View.Ready.OnClickStart();
        Assert.Empty(Sent);
    }

    [Fact]
    public void A_refused_invite_by_nickname_says_the_player_is_invalid_and_by_account_that_it_failed()
    {
        EnterRoom();
        var shown = new List<UIPopupBase>();
        UIPopupManager.OnPopupShow.Listen(shown.Add);
        try
        {
            Assert.True(UICustomRacePageView.MemberView.SelectPopup.SendInvite(View.Member, 0, "Nick"));
            Wrapper.InvokeResponssFailureCallBack(Game.Protocol.LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_INVITE, ResponseCode.NotFoundUser, true);
            Frames(2);
            Assert.True(UICustomRacePageView.MemberView.SelectPopup.SendInvite(View.Member, 7, ""));
            Wrapper.InvokeResponssFailureCallBack(Game.Protocol.LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_INVITE, ResponseCode.NotFoundUser, true);
            Frames(2);
        }
        finally
        {
            UIPopupManager.OnPopupShow.Unlisten(shown.Add);
        }
        var toasts = shown.OfType<UIPopupToastMessage>().Select(t => t.MessageText?.Text).ToList();
        Assert.Equal([Game.App.Localization.Text(View.Member._failureInvite_Invalid), Game.App.Localization.Text(View.Member._failureInvite)], toasts);
    }
}
