/*
 * Drives the friend model and the invitation flow of UserData without a server and checks their
 * lists, events, requests and popups. Friend tests fill the model with Initialize, then call it
 * directly or pass packets through Deliver, while the constructor's callbacks write each event to
 * _calls in order. Invitation tests set Page, raise an invitation, answer it through Questions and
 * look at Sent, Shown and Events. An invitation stays in progress until it is declined, its
 * failure popup is confirmed or the room summary arrives.
 */
using Game.ClientState;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;

namespace Game.Tests.ClientState;

public sealed class FriendInviteTests : SocialTest
{
    private static UserFriend _friend => UserData.Instance.Friend;
    /// <summary>
    /// Event names in the order they were raised. The test framework builds a new instance for each
    /// test, so the list starts empty.
    /// </summary>
    private readonly List<string> _calls = [];

    public FriendInviteTests()
    {
        Me(1);
        FirstDataManager.Initialize();
        // Subscribed before a test calls Initialize, so events raised by Initialize land in the
        // list as well; a test that wants only later events clears it first.
        _friend.ChangeFriendListCallback += () => _calls.Add("list");
        _friend.ChangeSentFriendRequestingCallback += () => _calls.Add("sent");
        _friend.ChangeRecvFriendRequestingCallback += () => _calls.Add("received");
        _friend.ChangeBlockListCallback += () => _calls.Add("block");
        _friend.ChangeFriendConnectionCallback += (serial, online) => _calls.Add($"connection {serial} {online}");
    }

    /// <summary>
    /// A limit of 0 stands for constants that have not arrived: no table is registered and even
    /// empty lists count as full. With a limit of 50, 50 friends are full and 49 are not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(50, 50, true)]
    [InlineData(50, 49, false)]
    public void The_friend_list_is_full_at_its_limit_and_every_list_is_full_before_the_limits_arrive(int limit, int friends, bool full)
    {
        if (limit > 0)
        {
            Constants((ConstantType.FriendListCount, limit), (ConstantType.FriendRequestSendCount, 10.7), (ConstantType.FriendRequestRecvCount, 10), (ConstantType.UserBlockCount, 10));
            // Gives the friends serials from 100 up, so 50 friends are 100 to 149; both request
            // lists stay empty, which is why the request count is not full.
            _friend.Initialize([.. Enumerable.Range(100, friends).Select(i => FriendOf(i))], [], []);
            Assert.False(_friend.IsFullRequestCount);
        }
        else
        {
            Assert.True(_friend.IsFullRequestCount && _friend.IsFullReceiveCount && _friend.IsFullBlockCount);
        }
        Assert.Equal(full, _friend.IsFullFriendsCount);
    }

    [Fact]
    public void A_new_friend_with_both_requests_takes_the_received_profile_and_raises_sent_received_then_list()
    {
        // The same account is in both request lists under different names, so the nickname of the
        // new friend shows which profile was used.
        _friend.Initialize([], [Request(7, "sent-name")], [Request(7, "received-name")]);
        _calls.Clear();

        _friend.AddFriend(7, true);

        Assert.Equal(["sent", "received", "list"], _calls);
        Assert.Empty(_friend.SentRequests);
        Assert.Empty(_friend.RecvRequests);
        var added = Assert.Single(_friend.Friends);
        Assert.Equal(("received-name", true), (added.UserProfile.Nickname, added.Online));
        Assert.Equal(NewState.GainItem, FirstDataManager.IsNewData(NewUserDataType.Player_Friends, 7));
        Assert.Equal(NewState.Done, FirstDataManager.IsNewData(NewUserDataType.Player_ReceiveFriends, 7));

        // Account 8 has no request to take a profile from, so only the list event is raised and
        // the friend is added with a profile whose AccountSN is 0.
        _calls.Clear();
        _friend.AddFriend(8, false);
        Assert.Equal(["list"], _calls);
        Assert.Equal(0, _friend.Friends[1].UserProfile.AccountSN);
    }

    [Fact]
    public void Blocking_drops_pending_requests_and_a_second_block_adds_nothing()
    {
        _friend.Initialize([FriendOf(5, "Pal")], [Request(9)], [Request(9)]);
        _friend.AddBlockList(9, "Nine");
        // The events were not cleared after Initialize, so this expectation covers those of
        // Initialize and of the block together.
        Assert.Equal(["received", "sent", "received", "block"], _calls);
        _calls.Clear();
        // Puts requests from the blocked account back, so the second block has something to drop:
        // it raises sent and received but no block event, and the first nickname stays.
        _friend.AddRecvFriendRequesting(Request(9));
        _friend.AddSentFriendRequesting(Request(9));
        _calls.Clear();

        _friend.AddBlockList(9, "Nine again");

        Assert.Equal(["sent", "received"], _calls);
        Assert.Equal("Nine", Assert.Single(_friend.BlockList).Nickname);
        Assert.Single(_friend.Friends);
        // Name lookups are exact: a different case or a trailing space does not match.
        Assert.True(_friend.ContainsBlock("Nine") && !_friend.ContainsBlock("nine"));
        Assert.True(_friend.ContainsFriend("Pal"));
        Assert.False(_friend.ContainsFriend("pal"));
        Assert.False(_friend.ContainsFriend("Pal "));
    }

    [Fact]
    public void Friend_rows_keep_the_model_in_step()
    {
        _friend.Initialize([FriendOf(5, "Pal")], [], []);
        object? failure = null;

        Deliver(new NotifyFriendConnection { UserProfile = new() { AccountSN = 5, Nickname = "Pal2", ProfileImgSN = 3 }, IsOnline = true });
        Deliver(new NotifyFriend { FriendRequest = Request(6) });
        // Declining in this notification leaves the received request of 6 in place, and the failed
        // reject change below leaves Reject at true; the asserts check both.
        Deliver(new NotifyFriendReply { AccountSN = 6, IsAccept = false });
        Deliver(new ResponseFriendRejectChange { RejectState = true });
        Deliver(new ResponseFriendRejectChange { ResponseCode = ResponseCode.DBError, RejectState = false });
        Assert.Equal(("Pal2", 3, true), (_friend.Friends[0].UserProfile.Nickname, _friend.Friends[0].UserProfile.ProfileImgSN, _friend.Friends[0].Online));
        Assert.True(_friend.Reject);
        Assert.Single(_friend.RecvRequests);

        // A failed reply drops the received request only when the code says that the request is
        // gone (expired or not found); after DBError it is kept, so the player can still answer
        // it.
        foreach (var (code, dropped) in new[] { (ResponseCode.ExpiredRequest, true), (ResponseCode.DBError, false), (ResponseCode.NotFoundRequest, true) })
        {
            Deliver(new NotifyFriend { FriendRequest = Request(20) });
            // Registered before the delivery on each pass, since the callback is how the failure
            // code reaches the caller.
            Wrapper.RegisterResponseCallBack(6163, null, p => failure = p);
            Deliver(new ResponseFriendReply { ResponseCode = code, AccountSN = 20, IsAccept = true });
            Assert.Equal(code, failure);
            Assert.Equal(dropped, !_friend.ContainsReceive(20));
            // Clears the request that DBError kept, so the next pass starts without one for
            // account 20.
            if (!dropped) _friend.RemoveRecvFriendRequesting(20);
        }

        // Account 6 is still in the received list from above; accepting appends it after friend 5,
        // hence the look at the last entry.
        Deliver(new ResponseFriendReply { AccountSN = 6, IsAccept = true, IsOnline = true });
        Assert.True(_friend.ContainsFriend(6) && _friend.Friends[^1].Online);
        Deliver(new NotifyFriendRemove { AccountSN = 5 });
        Deliver(new ResponseBlockList { BlockList = new() { [30] = "Thirty" } });
        Deliver(new ResponseBlockCancel { AccountSN = 30 });
        Assert.False(_friend.ContainsFriend(5));
        Assert.True(_friend.IsInitializedBlockUser);
        Assert.Empty(_friend.BlockList);
    }

    // ---- invitations ----------------------------------------------------------------------------------------

    private UserInvite Invite => UserData.Instance.Invite;

    [Fact]
    public void An_invitation_on_the_shop_page_waits_for_the_lobby_menu_and_two_are_shown_oldest_first()
    {
        // On the shop page the invitation is held back without a question. Changing Page alone
        // does not show it here; ShowHasInvitations does, once the page allows it.
        Page = LobbyPageType.Shop;
        Invite.InviteParty(11, "First");
        Assert.Empty(Questions);
        Page = LobbyPageType.LobbyMenu;
        Assert.True(UserInvite.CanDoInvitationPage(LobbyPageType.LobbyMenu));
        Invite.ShowHasInvitations();
        Assert.Equal("UI_Invite_Party_Join", Assert.Single(Questions).Text);
        Assert.True(Invite.IsInviting);

        // The question for 11 is still open, so 12 and 13 wait in the queue. Each No then brings
        // up the next one in order of arrival, the race before the party, until nothing is left.
        Invite.InviteCustomRace(12, "pw", "Second");
        Invite.InviteParty(13, "Third");
        Assert.Single(Questions);
        Assert.Equal(2, Invite.QueuedCount);

        Questions[0].No();
        Assert.Equal("UI_Invite_CustomRace_Join", Questions[1].Text);
        Questions[1].No();
        Assert.Equal("UI_Invite_Party_Join", Questions[2].Text);
        Assert.Equal(3, Questions.Count);
        Questions[2].No();
        Assert.False(Invite.IsInviting);
        Assert.Equal(0, Invite.QueuedCount);
        // The room password must not show in the text form of the model or of a single invitation,
        // as either could end up in a log.
        Assert.DoesNotContain("pw", Invite.ToString() + new UserInvite.InviteCustomRaceInfo(1, "pw", "x"));
    }

    [Fact]
    public void A_party_invitation_while_in_a_party_is_dropped()
    {
        Page = LobbyPageType.LobbyWorld;
        // Being in party 3 makes the invitation vanish: it is neither asked nor queued for later.
        ContentsInstanceDataManager.Party.InitializeData(3, PartyState.None, 1);
        Invite.InviteParty(14, "Other");
        Assert.Empty(Questions);
        Assert.Equal(0, Invite.QueuedCount);
    }

    /// <summary>
    /// Joining an existing party again has a text of its own; NotFoundParty gets the general
    /// failure text.
    /// </summary>
    [Theory]
    [InlineData(ResponseCode.AlreadyPartyJoin, "UI_Invite_Party_Join_Failure_Already")]
    [InlineData(ResponseCode.NotFoundParty, "UI_Invite_Party_Join_Failure")]
    public void A_failed_party_join_shows_its_text_and_ok_shows_the_next(ResponseCode code, string text)
    {
        Page = LobbyPageType.Profile;
        Invite.InviteParty(15, "Host");
        Questions[0].Yes();
        Assert.Equal(15, Assert.IsType<RequestPartyAcceptance>(Sent.Last()).PartyID);
        Deliver(new ResponsePartyAcceptance { ResponseCode = code });
        Assert.Equal(text, PopupTexts.Last());
        Assert.Equal(Game.UI.UIPopupMessage.eButtonType.OK, Shown.Last().Popup.ButtonType); // OK alone: no way to leave the flow hanging
        // The failure popup still counts as part of the invitation, so a new one would have to
        // wait. Confirming ends it, and as nothing is queued here, IsInviting turns false.
        Assert.True(Invite.IsInviting);
        Shown.Last().OnConfirm();
        Assert.False(Invite.IsInviting);
    }

    [Fact]
    public void Accepting_a_room_invitation_joins_with_the_players_gear_and_moves_to_the_room_page()
    {
        Page = LobbyPageType.Garage;
        // Driver and vehicle get different serials, so the tuple below, which lists the vehicle 6
        // before the driver 5, would expose a swap.
        UserData.Instance.UserInfo = new() { SelectedDriverItemSN = 5, SelectedVehicleItemSN = 6 };
        Invite.InviteCustomRace(40, "door", "Host");
        Questions[0].Yes();
        var join = Assert.IsType<RequestCustomRaceLobbyJoin>(Sent.Last());
        Assert.Equal((40L, "door", 6, 5), (join.RoomID, join.Password, join.VehicleSN, join.DriverSN));

        // The join is completed by this summary notification, which ends the invitation and asks
        // for the page change.
        Deliver(new NotifyCustomRaceLobbySummary { RoomID = 40, Members = new() { [0] = Seat(1) } });

        Assert.False(Invite.IsInviting);
        Assert.Contains(Events, e => e.Type == Game.Core.LobbyEvent.EventType.ChangePage && Equals(e.GetObjectValue(0), LobbyPageType.CustomRace));
        Assert.DoesNotContain(LogSink.Entries, e => e.Text.Contains("door", StringComparison.Ordinal));
    }
}
