/*
 * Builds the friends and party page from its template and plays the server's part. The base class
 * gives the helpers: a test fills the friend, request and block lists, opens the page, calls an
 * action and delivers the matching response by hand. Calling an action only sends a request; the
 * lists, tabs and toasts follow when the answer is delivered, except where the page refuses
 * locally and nothing is sent. The party lives in the shared ContentsInstanceDataManager, so tests
 * set it up there and then look at the seats.
 */
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby.Social;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.UI;
using TabType = Game.Lobby.Social.UIFriendPartyPageView.TabType;

namespace Game.Tests.Social;

/// <summary>The friends and party page built from its template: tabs, panels, sub-menu, actions and their toasts.</summary>
public sealed class FriendPartyPageTests : SocialScreenTest
{
    /// <summary>
    /// An empty component, needed because an observer is registered together with a component.
    /// </summary>
    private sealed class Watcher : Component { }

    /// <summary>
    /// Puts the page on a canvas, initializes it, enters it with the given parameters and runs two
    /// frames. The lists must be filled before this call, because the starting tab is chosen from
    /// them.
    /// </summary>
    private UIFriendPartyPageView Open(params object?[] parameters)
    {
        var canvas = UiFactory.CreateCanvas("Page", 0);
        var view = UIFriendPartyPageTemplate.Build().GetComponent<UIFriendPartyPageView>()!;
        view.Transform.SetParent(canvas.Transform, keepWorld: false);
        view.Initialize(null, LobbyPageType.FriendParty);
        view.Enter(parameters);
        Frames(2);
        return view;
    }

    /// <summary>
    /// Tells whether the tab's toggle is visible at all, not whether it is the selected one; CurTab
    /// answers that.
    /// </summary>
    private static bool Shown(UIFriendPartyPageView view, TabType tab) => view._tabPanel.IsShown(tab);

    /// <summary>
    /// Accounts count up from 200, so friend0 is 200 and friend1 is 201.
    /// </summary>
    private static Friend[] Friends(int n, bool online = false) => [.. Enumerable.Range(0, n).Select(i => FriendOf(200 + i, "friend" + i, online))];

    /// <summary>
    /// Tests start sent requests at 300 and received ones at 400, so an account number tells which
    /// list an entry came from.
    /// </summary>
    private static FriendRequest[] Requests(int n, int from) => [.. Enumerable.Range(0, n).Select(i => Request(from + i, "asker" + (from + i)))];

    /// <summary>
    /// With 0 received and 2 sent the page opens on Request and hides only the Receive toggle. With
    /// 3 of each it would open on Receive, but the Party parameter overrides that while both
    /// toggles still show.
    /// </summary>
    [Theory]
    // received, sent, parameter: the tab opened and whether the request toggles show
    [InlineData(1, 1, null, TabType.Receive, true, true)]
    [InlineData(0, 2, null, TabType.Request, false, true)]
    [InlineData(0, 0, null, TabType.Friends, false, false)]
    [InlineData(3, 3, TabType.Party, TabType.Party, true, true)]
    [InlineData(0, 0, TabType.Block, TabType.Block, false, false)]
    public void The_starting_tab_is_received_else_sent_else_friends_and_the_parameter_wins(int received, int sent, TabType? asked, TabType opened, bool receiveShown, bool requestShown)
    {
        Lists(Friends(1), Requests(sent, 300), Requests(received, 400));
        // A missing tab is passed as no parameter at all, not as a null one, so the page makes its
        // own choice.
        var view = asked is { } tab ? Open(tab) : Open();

        Assert.Equal(opened, view.CurTab);
        Assert.Equal((receiveShown, requestShown), (Shown(view, TabType.Receive), Shown(view, TabType.Request)));
        // Exactly one list panel is active, the one whose index equals the opened tab.
        for (int i = 0; i < UIFriendPartyPageView.TabCount; i++) Assert.Equal(i == (int)opened, view.ListPanels[i]._root!.ActiveSelf);
        // The block list is asked for once on entering, whichever tab opens.
        Assert.Single(Sent.OfType<RequestBlockList>());
    }

    [Theory]
    // sent requests beside the one received: answering the last received one moves to Request, else to Friends
    [InlineData(true, 1, TabType.Request)]
    [InlineData(false, 1, TabType.Request)]
    [InlineData(true, 0, TabType.Friends)]
    [InlineData(false, 0, TabType.Friends)]
    public void Answering_the_last_received_request_moves_on(bool accept, int sent, TabType next)
    {
        Lists(Friends(1), Requests(sent, 300), Requests(1, 400));
        var view = Open();
        Assert.Equal(TabType.Receive, view.CurTab);

        // This only sends the reply. The received request leaves the list when the response below
        // arrives, and the tab moves then.
        if (accept) view.RequestAcceptFriend(400); else view.RequestRejectFriend(400);
        Deliver(new ResponseFriendReply { AccountSN = 400, IsAccept = accept, IsOnline = true });

        Assert.False(Shown(view, TabType.Receive));
        // The order of choice is the same as on entering: a sent request leads to Request, and
        // without one the page falls back to Friends.
        Assert.Equal(next, view.CurTab);
        Assert.Equal([accept ? "Friend_Toast_Accepted" : "Friend_Toast_Rejected"], Toasts);
    }

    [Fact]
    public void Accepting_the_last_received_request_leaves_the_other_tabs_where_they_were_and_no_hole_between_them()
    {
        Lists(Friends(1), Requests(0, 300), Requests(1, 400));
        var view = Open();
        var tabs = view._tabPanel._tabs;
        System.Numerics.Vector2 At(TabType tab) => Game.Tests.Ui.PlayerPointer.ScreenCentre(tabs[(int)tab]!);
        // The positions are taken before the answer, and only for the three tabs that remain, to
        // compare them after the Receive toggle has gone.
        var before = new[] { TabType.Friends, TabType.Party, TabType.Block }.ToDictionary(t => t, At);
        void SideBySide()
        {
            // The shown tabs stand side by side, one gap apart.
            var shown = Enum.GetValues<TabType>().Where(t => t != TabType.Max && Shown(view, t)).Select(At).OrderBy(p => p.X).ToArray();
            // Pairs each tab's centre with the next one and collects the rounded distances.
            // Centres at 100, 200 and 300 give one distance, 100; a hole, as in 100, 200 and 400,
            // gives two and fails. Rounding keeps tiny layout differences from counting.
            Assert.Single(shown.Zip(shown.Skip(1), (a, b) => MathF.Round(b.X - a.X)).Distinct());
        }
        SideBySide(); // no sent requests: no hole where their tab would be
        var row = view._recievePanel._root!.GetComponentsInChildren<UIFriendCellItem>().Single();

        // The button is found by its label and pressed with the pointer, so the path from the
        // press to the request is covered too.
        Tap(row.SceneObject.GetComponentsInChildren<Button>().Single(b => b.SceneObject.GetComponentInChildren<Label>()?.Text == "Friend_Accept"));
        Deliver(new ResponseFriendReply { AccountSN = 400, IsAccept = true, IsOnline = true });
        // The layout gets two frames to settle before the positions are measured again.
        Frames(2);

        Assert.False(Shown(view, TabType.Receive));
        Assert.Equal(TabType.Friends, view.CurTab);
        foreach (var (tab, at) in before) Assert.Equal(at, At(tab)); // nothing moved under the pointer
        SideBySide();
        // The next press where Party was opens Party.
        TapAt(before[TabType.Party]);
        // The press lands on the old coordinates, so it opens Party only if the toggle is really
        // still there.
        Assert.Equal(TabType.Party, view.CurTab);
    }

    [Fact]
    public void Cancelling_the_last_sent_request_moves_to_friends()
    {
        // The third list, received requests, is left out, so the single sent one makes the page
        // start on Request.
        Lists(Friends(2), Requests(1, 300));
        var view = Open();
        Assert.Equal(TabType.Request, view.CurTab);

        view.RequestCancelFriend(300);
        Deliver(new ResponseFriendCancel { AccountSN = 300 });

        Assert.Equal(TabType.Friends, view.CurTab);
        Assert.Equal(["Friend_Toast_RequestCancelled"], Toasts);
    }

    [Fact]
    public void Counts_read_as_whole_numbers_an_unchanged_size_refills_and_a_new_size_reloads()
    {
        Lists(Friends(3));
        var view = Open();
        var panel = view._friendsPanel;
        // The count and the limit are separate labels, each a plain whole number: 3 friends of at
        // most 5.
        Assert.Equal(("3", "5"), (panel._countText!.Text, panel._maxText!.Text));
        Assert.False(panel._emptyMessage!.ActiveSelf);
        // The copy keeps the row objects of this moment. After the refresh the same objects must
        // be found, which shows that rows were refilled and not rebuilt.
        var shown = panel._scroller!.ActiveCellViews.ToArray();
        Assert.Equal(3, shown.Length);

        // A connection change keeps the size: the same rows are filled again.
        UserData.Instance.Friend.ChangeFriendState(Profile(201, "renamed"), true);
        // The state change alone is not relied on to redraw the rows; the test asks for the
        // refresh itself.
        panel.Refresh();
        Assert.Equal(shown, panel._scroller.ActiveCellViews);
        Assert.Equal("renamed", ((UIFriendCellItem)shown[1])._playerName!.Text);

        // Here no refresh is called: the page handles the answer itself, and the new size makes it
        // reload the rows.
        Deliver(new ResponseFriendRemove { AccountSN = 200 });
        Assert.Equal("2", panel._countText.Text);
        Assert.Equal(2, panel._scroller.ActiveCellViews.Count);
        Assert.Equal(["renamed", "friend2"], panel._scroller.ActiveCellViews.Select(c => ((UIFriendCellItem)c)._playerName!.Text));
    }

    [Fact]
    public void The_block_tab_reads_zero_with_its_button_disabled_until_the_list_arrives()
    {
        Lists();
        var view = Open(TabType.Block);
        var panel = view._blockPanel;
        Assert.Equal("0", panel._countText!.Text);
        // Disabled because the list is not known yet, not because it is empty. The count reads 0
        // all the same.
        Assert.False(panel._addActivation!.IsEnabled);
        Assert.True(panel._emptyMessage!.ActiveSelf);

        // The answer maps account numbers to nicknames, and the rows below show the nicknames.
        Deliver(new ResponseBlockList { BlockList = new() { [900] = "Vex", [901] = "Rook" } });

        Assert.Equal("2", panel._countText.Text);
        Assert.True(panel._addActivation.IsEnabled);
        Assert.False(panel._emptyMessage.ActiveSelf);
        Assert.Equal(["Vex", "Rook"], panel._scroller!.ActiveCellViews.Select(c => ((UIFriendCellItem)c)._playerName!.Text));
    }

    [Fact]
    public void The_sub_menu_closes_by_its_close_button_and_the_back_key_leaves_the_page_with_it_open()
    {
        Lists(Friends(1));
        var view = Open(TabType.Friends);
        var left = 0;
        // Counts the requests to go back a page, since the page only sends a notice and something
        // else would do the leaving.
        LobbyNotify.AddObserver(new SceneObject("Back").AddComponent<Watcher>(), o =>
        {
            if (((LobbyNotify)o!).Event.Type == LobbyEvent.EventType.ChangePageToPrev) left++;
        });
        view.OnClickSubMenu((UIFriendCellItem)view._friendsPanel._scroller!.ActiveCellViews[0]);
        Assert.True(view._subMenuPanel.IsShowing);
        view._subMenuPanel._closeBtn!.OnClick.Invoke();
        Assert.False(view._subMenuPanel.IsShowing);
        // Closing the menu by its button must not be taken for leaving the page.
        Assert.Equal(0, left);

        view.OnClickSubMenu((UIFriendCellItem)view._friendsPanel._scroller!.ActiveCellViews[0]);
        // The back key does not close the menu first; one press sends the notice while the menu is
        // still open.
        view.OnClickDeviceEscape(); // what the back key handler does on this page
        Assert.Equal(1, left);
    }

    [Fact]
    public void The_sub_menu_opens_once_deletes_only_on_friends_and_never_for_the_own_seat_and_kicks_for_the_leader()
    {
        Lists(Friends(2), received: Requests(1, 400));
        var view = Open(TabType.Friends);
        var menu = view._subMenuPanel;
        var first = (UIFriendCellItem)view._friendsPanel._scroller!.ActiveCellViews[0];
        var second = (UIFriendCellItem)view._friendsPanel._scroller.ActiveCellViews[1];

        view.OnClickSubMenu(first);
        view.OnClickSubMenu(second); // open already: ignored
        Assert.True(menu.IsShowing);
        // The menu keeps the item it was opened for. Had the second call been accepted, the delete
        // button would act on another friend than the one first chosen.
        Assert.Same(first, menu._friendItem);
        Assert.True(menu._deleteBtn!.SceneObject.ActiveSelf);
        Assert.False(menu._kickBtn!.SceneObject.ActiveSelf);
        menu.Hide();

        view._tabPanel.OnClickToggle(true, TabType.Receive);
        view.OnClickSubMenu((UIFriendCellItem)view._recievePanel._scroller!.ActiveCellViews[0]);
        // The same menu serves several tabs, so the delete button has to be switched off again for
        // a received request after it was on for a friend.
        Assert.False(menu._deleteBtn.SceneObject.ActiveSelf);
        menu.Hide();

        // The party: my own seat opens nothing; another member's seat kicks only while I lead.
        var party = ContentsInstanceDataManager.Party;
        party.InitializeData(7, PartyState.None, MyAccount);
        party.AddMember(new Game.Protocol.Data.PartyMember { Profile = Profile(500, "mate") }, true);
        view._tabPanel.OnClickToggle(true, TabType.Party);
        var seats = view._partyPanel.Items;
        view.OnClickSubMenu(seats[0]);
        Assert.False(menu.IsShowing);
        // My seat hides its menu button too, so the ignored call above is not the only guard.
        Assert.False(seats[0]._subMenuBtn!.SceneObject.ActiveSelf);
        view.OnClickSubMenu(seats[1]);
        Assert.True(menu._kickBtn.SceneObject.ActiveSelf);
        menu.Hide();
        // The same party again, now led by account 500. The mate is added anew, and the seat is
        // looked up by account because its place is not taken for granted under another leader.
        party.InitializeData(7, PartyState.None, 500);
        party.AddMember(new Game.Protocol.Data.PartyMember { Profile = Profile(500, "mate") }, true);
        view.OnClickSubMenu(seats.First(s => s.MemberData?.Profile.AccountSN == 500));
        Assert.True(menu.IsShowing);
        // The menu still opens for another member, but kicking is left to the leader.
        Assert.False(menu._kickBtn.SceneObject.ActiveSelf);
    }

    [Fact]
    public void My_rename_leaves_my_party_seat_to_the_partys_own_data_and_a_new_picture_shows_at_once()
    {
        Lists();
        var party = ContentsInstanceDataManager.Party;
        party.InitializeData(7, PartyState.None, MyAccount);
        party.AddMember(new Game.Protocol.Data.PartyMember { Profile = Profile(500, "mate") }, true);
        var view = Open(TabType.Party);
        // Looks the seat up on each call, so a check made after an answer does not hold on to an
        // earlier seat.
        UIPartyCellItem Mine() => view._partyPanel.Items.First(i => i.MemberData?.Profile.AccountSN == MyAccount);
        Assert.Equal("Me", Mine()._nickname!.Text);

        // The rename answer changes the account's nickname; the party's entries change only by the party's notices.
        Deliver(new ResponseNicknameChange { ResponseCode = ResponseCode.Success, Nickname = "Speedy" });
        Assert.Equal("Speedy", UserData.Instance.NickName);
        // The two names differ on purpose: the account already reads "Speedy" while the party's
        // own entry still says "Me".
        Assert.Equal("Me", Mine()._nickname!.Text);
        Assert.Equal("mate", view._partyPanel.Items.First(i => i.MemberData?.Profile.AccountSN == 500)._nickname!.Text);

        UserData.Instance.UserInfo.ProfileImgSN = 5202;
        // The new picture needs this call, which carries the account's picture number over to my
        // party entry.
        party.RefreshMyProfile();
        Assert.Equal(5202, Mine().MemberData!.Profile.ProfileImgSN);
        // A refused rename leaves the account's nickname as it is.
        Deliver(new ResponseNicknameChange { ResponseCode = ResponseCode.DuplicatedNickname, Nickname = "Other" });
        Assert.Equal("Speedy", UserData.Instance.NickName);
    }

    /// <summary>
    /// In the first row both lists are full (5 of 5), and only the toast about friends appears,
    /// which shows that the friends limit is checked first and ends the action. A full block list
    /// ends it as well, but without a toast.
    /// </summary>
    public static TheoryData<string, int, int, int, string[], bool> LocalChecks => new()
    {
        // action, friends, sent, blocks (of limits 5, 5, 5): toasts, whether an input popup opened
        { "add friend", 5, 5, 0, ["Friend_Toast_FriendsFull"], false },
        { "add friend", 2, 5, 0, ["Friend_Toast_RequestsFull"], false },
        { "add friend", 2, 2, 0, [], true },
        { "add block", 0, 0, 5, [], false },
        { "add block", 0, 0, 2, [], true },
    };

    [Theory]
    [MemberData(nameof(LocalChecks))]
    public void Add_buttons_check_the_lists_friends_full_before_requests_full_and_a_full_block_list_does_nothing(string action, int friends, int sent, int blocks, string[] toasts, bool input)
    {
        // Blocked accounts start at 900, apart from friends at 200 and requests at 300.
        Lists(Friends(friends), Requests(sent, 300), blocks: Enumerable.Range(0, blocks).ToDictionary(i => 900L + i, i => "b" + i));
        var view = Open(TabType.Friends);

        if (action == "add friend") view.OnClickAddFriend(); else view.OnClickAddBlockList();
        Frames(3);

        Assert.Equal(toasts, Toasts);
        Assert.Equal(input, UIPopupManager.IsPopupOpen<UIPopupInputMessage>());
        // Even when the input popup opens nothing has been sent yet; a request needs a name first.
        Assert.DoesNotContain(Sent, p => p is RequestFriend or RequestBlock);
    }

    /// <summary>
    /// "Vex" is blocked, so a friend request to that name is refused at once, while "vex" is a
    /// different name and goes out to the server.
    /// </summary>
    [Theory]
    // a friend request to a blocked name, or a block of a friend's name: refused locally; the comparison is exact
    [InlineData("friend", "Vex", "Friend_Toast_RequestFailed", false)]
    [InlineData("friend", "vex", "Friend_Toast_RequestSent", true)]
    [InlineData("block", "friend0", "Friend_Toast_BlockFailed", false)]
    [InlineData("block", "Friend0", "Friend_Toast_Blocked", true)]
    public void Names_in_the_other_list_are_refused_without_a_request(string action, string nickname, string toast, bool sent)
    {
        Lists(Friends(1), blocks: new() { [900] = "Vex" });
        var view = Open(TabType.Friends);

        if (action == "friend") view.RequestFriend(nickname); else view.RequestBlock(nickname);
        // An answer is delivered only where a request was expected. In the refused rows the toast
        // therefore has to come from the page itself.
        if (sent && action == "friend") Deliver(new ResponseFriend { FriendRequest = Request(950, nickname) });
        if (sent && action == "block") Deliver(new ResponseBlock { AccountSN = 951, Nickname = nickname });
        Frames(2);

        Assert.Equal(sent, Sent.Any(p => p is RequestFriend or RequestBlock));
        // A request by name leaves the account at 0.
        if (sent && action == "friend") Assert.Equal((nickname, 0L), (Last<RequestFriend>(Sent).Nickname, Last<RequestFriend>(Sent).AccountSN));
        Assert.Equal([toast], Toasts);
    }

    [Theory]
    // a refused acceptance: the toast, and whether the request left the received list
    [InlineData(ResponseCode.ExpiredRequest, "Friend_Toast_RequestGone", true)]
    [InlineData(ResponseCode.NotFoundRequest, "Friend_Toast_RequestGone", true)]
    [InlineData(ResponseCode.MyFriendListFull, "Friend_Toast_MyFull", false)]
    [InlineData(ResponseCode.TargetFriendListFull, "Friend_Toast_TargetFull", false)]
    [InlineData(ResponseCode.InvalidRequest, null, false)]
    public void A_refused_acceptance_shows_its_toast(ResponseCode code, string? toast, bool removed)
    {
        // Two requests are received, so one remains after a removal and the page has no reason to
        // change tabs during the check.
        Lists(Friends(1), received: Requests(2, 400));
        var view = Open();

        view.RequestAcceptFriend(400);
        Deliver(new ResponseFriendReply { ResponseCode = code, AccountSN = 400, IsAccept = true });

        Assert.Equal(toast is null ? [] : [toast], Toasts);
        // A request that has expired or is unknown to the server can't be answered any more and
        // leaves the list. With a full friend list it stays, so it can be accepted later.
        Assert.Equal(!removed, UserData.Instance.Friend.ContainsReceive(400));
        Assert.True(Last<RequestFriendReply>(Sent).IsAccpet);
    }

    [Fact]
    public void A_refused_invitations_toast_stays_long_enough_to_read_then_goes()
    {
        Lists(Friends(1), blocks: new() { [900] = "Vex" });
        var view = Open(TabType.Party);
        // Account 900 is blocked, so the refusal is local and no answer has to be delivered.
        view.RequestPartyInvitation(900, "");
        var toast = UIPopupWrapper.CurrentToast;
        Assert.Equal("Party_Toast_InviteFailed", toast?.MessageText?.Text);

        Seconds(3f);
        // The same toast object must still be up after three seconds and gone after four, so its
        // time on screen ends somewhere between the two.
        Assert.Same(toast, UIPopupWrapper.CurrentToast);
        Assert.True(UIPopupManager.IsPopupOpen<UIPopupToastMessageNotiStyle>());
        Seconds(1f);
        Assert.Null(UIPopupWrapper.CurrentToast);
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupToastMessageNotiStyle>());
    }

    /// <summary>
    /// In the first row three members beside me fill the party of four, so the page refuses by
    /// itself. In the row with FullParty there is still room locally, the request goes out, and the
    /// server's answer leads to the same toast.
    /// </summary>
    [Theory]
    // members beside me, the invitee, the answer: the toast and whether anything was sent
    [InlineData(3, 0L, "", ResponseCode.Success, "Party_Toast_Full", false)]
    [InlineData(0, 900L, "", ResponseCode.Success, "Party_Toast_InviteFailed", false)]
    [InlineData(0, 0L, "Vex", ResponseCode.Success, "Party_Toast_InviteFailed", false)]
    [InlineData(0, 0L, "  ", ResponseCode.Success, null, true)] // no party yet: a success says nothing
    [InlineData(1, 201L, "", ResponseCode.Success, "Party_Toast_Invited", true)]
    [InlineData(1, 201L, "", ResponseCode.FullParty, "Party_Toast_Full", true)]
    [InlineData(1, 201L, "", ResponseCode.NotFoundUser, "Party_Toast_InviteFailed", true)]
    public void Invitations_check_the_party_and_the_block_list_first(int members, long account, string nickname, ResponseCode code, string? toast, bool sent)
    {
        Lists(Friends(2, online: true), blocks: new() { [900] = "Vex" });
        var party = ContentsInstanceDataManager.Party;
        // With no members the party is not set up at all, which is the case of inviting from
        // outside a party.
        if (members > 0)
        {
            party.InitializeData(7, PartyState.None, MyAccount);
            for (int i = 0; i < members; i++) party.AddMember(new Game.Protocol.Data.PartyMember { Profile = Profile(600 + i, "m" + i) }, true);
        }
        var view = Open(TabType.Party);
        // Toasts raised while the page opened are dropped, so only those of the invitation are
        // compared.
        Toasts.Clear();

        view.RequestPartyInvitation(account, nickname);
        if (sent) Deliver(new ResponsePartyInvitation { ResponseCode = code });

        Assert.Equal(toast is null ? [] : [toast], Toasts);
        Assert.Equal(sent, Sent.OfType<RequestPartyInvitation>().Any());
        // Account and nickname go out exactly as given; the two spaces are not trimmed.
        if (sent) Assert.Equal((account, nickname), (Last<RequestPartyInvitation>(Sent).TargetAccountSN, Last<RequestPartyInvitation>(Sent).TargetNickname));
    }

    /// <summary>
    /// The party starts with me and m0. A successful kick leaves one member, me, while a party
    /// unknown to the server is dropped whole and leaves none.
    /// </summary>
    [Theory]
    [InlineData(ResponseCode.Success, 1)]
    [InlineData(ResponseCode.NotFoundParty, 0)] // the party is gone: cleared, no toast
    public void A_kick_removes_the_member_and_a_lost_party_is_cleared(ResponseCode code, int left)
    {
        Lists();
        var party = ContentsInstanceDataManager.Party;
        party.InitializeData(7, PartyState.None, MyAccount);
        party.AddMember(new Game.Protocol.Data.PartyMember { Profile = Profile(600, "m0") }, true);
        var view = Open(TabType.Party);
        Toasts.Clear();

        view.RequestPartyKicks(600);
        Deliver(new ResponsePartyKick { ResponseCode = code, KickUserAccountSN = 600 });

        Assert.Equal(left, party.Members.Count);
        Assert.Equal(code == ResponseCode.Success ? ["Party_Toast_Kicked"] : [], Toasts);
        // In the lost party the first seat still shows me, as it does outside a party, so it is
        // the disabled leave button that makes this condition false.
        Assert.Equal(code == ResponseCode.Success, view._partyPanel.Items[0]._activeRoot!.ActiveSelf && view._partyPanel._leaveActivation!.IsEnabled);
    }

    [Theory]
    [InlineData(ResponseCode.Success, false)]
    [InlineData((ResponseCode)2001, true)] // refused: the party stays
    public void Leaving_clears_the_party_except_on_2001(ResponseCode code, bool kept)
    {
        Lists();
        var party = ContentsInstanceDataManager.Party;
        party.InitializeData(7, PartyState.None, 500);
        party.AddMember(new Game.Protocol.Data.PartyMember { Profile = Profile(500, "lead") }, true);
        var view = Open(TabType.Party);
        Assert.False(view._partyPanel._inviteActivation!.IsEnabled); // not the leader

        view.RequestPartyLeaves();
        Deliver(new ResponsePartyLeave { ResponseCode = code });

        // Both the party data and the leave button must agree, so a refused leave can be tried
        // again.
        Assert.Equal(kept, party.IsJoinedParty);
        Assert.Equal(kept, view._partyPanel._leaveActivation!.IsEnabled);
    }

    [Fact]
    public void Outside_a_party_the_first_seat_shows_me_as_leader_and_the_rest_are_free()
    {
        Lists();
        var view = Open(TabType.Party);
        var seats = view._partyPanel.Items;

        Assert.Equal(4, seats.Count);
        Assert.True(seats[0]._activeRoot!.ActiveSelf);
        Assert.Equal("Me", seats[0]._nickname!.Text);
        // The leader's icon shows although there is no party.
        Assert.True(seats[0]._masterIcon!.ActiveSelf);
        // The seat shows my name but does not count as my seat in a party, since none is joined.
        Assert.False(seats[0].IsMe);
        Assert.All(seats.Skip(1), s => Assert.True(s._emptyRoot!.ActiveSelf));
        Assert.False(view._partyPanel._leaveActivation!.IsEnabled);
        // Inviting is open outside a party, whereas inside one a member who does not lead has it
        // disabled.
        Assert.True(view._partyPanel._inviteActivation!.IsEnabled);
    }

    [Fact]
    public void Leaving_the_friends_tab_releases_its_new_marks_and_leaving_the_page_saves_them()
    {
        Lists(Friends(1));
        // This friend is added after the lists were filled, and it is this addition that the new
        // mark stands for.
        UserData.Instance.Friend.AddFriend(250, false);
        var view = Open(TabType.Friends);
        // Showing the tab does not clear the mark by itself; it goes when the tab is left.
        Assert.True(FirstDataManager.HasNewData(NewUserDataType.Player_Friends));

        view._tabPanel.OnClickToggle(true, TabType.Party);
        Assert.False(FirstDataManager.HasNewData(NewUserDataType.Player_Friends));
        view.Exit();
        // Leaving the page must not bring the released mark back.
        Assert.False(FirstDataManager.HasNewData(NewUserDataType.Player_Friends));
    }
}
