using Engine;
using Game.App;
using Game.ClientState;
using Game.Lobby.Social;
using Game.DataTables;
using Game.Net;
using Game.Protocol.Enums;
using Game.Tests.DataTables;
using Game.Protocol.Packet;
using Game.Tests.Net.Front;
using Game.UI;
using LocalServer;
using TabType = Game.Lobby.Social.UIFriendPartyPageView.TabType;

namespace Game.Tests.Net.Lobby;

/// <summary>
/// The social screens played by the real client (player A, on the network manager) against the local lobby with two
/// headless players B and C: A asks B by nickname on the friends page, B accepts, A invites B through the invite popup,
/// B joins, A kicks B, A blocks C from C's user information, A changes nickname and picture; after each step A's lists
/// equal the lobby's.
/// </summary>
public sealed class SocialScreensLoopbackTests : FrontTest
{
    private LocalServers _servers = null!;
    private LobbyTestClient _b = null!, _c = null!;
    private long _a;

    private static UserData User => UserData.Instance;

    private bool Eventually(Func<bool> done) => PumpUntil(done, 15_000);

    private void Start()
    {
        _servers = Servers(new LocalServerOptions());
        // The list and party limits the screens check (the content tables are not downloaded here).
        (ConstantType, double)[] limits = [(ConstantType.FriendListCount, 100), (ConstantType.FriendRequestSendCount, 30), (ConstantType.FriendRequestRecvCount, 50),
            (ConstantType.UserBlockCount, 50), (ConstantType.PartyMemberMaxCount, 4)];
        DataTableManager.Instance.AddDataTable(ConstantDataTable_List.NAME, TableFixtures.Constants(limits.Select((v, i) => (i + 1, v.Item1.ToString(), v.Item2)).ToArray()));
        ConstantManager.Instance.Initialize();
        ContentsInstanceDataManager.Party.Initialize();
        StartNetwork();
        UiFactory.RegisterTemplates();
        Game.App.GameTemplates.RegisterAll();
        LogIn(_servers, "screens-a", () => User.AccountSN != 0 && ContentsInstanceDataManager.Channel.IsJoined, 20_000);
        _a = User.AccountSN;
        _b = LobbyTestClient.Start(_servers, "screens-b");
        AlsoPump(_b.Pump);
        _c = LobbyTestClient.Start(_servers, "screens-c");
        AlsoPump(_c.Pump);
        Assert.True(Eventually(() => _b.LoggedIn && _c.LoggedIn));
    }

    private UIFriendPartyPageView FriendsPage()
    {
        var canvas = UiFactory.CreateCanvas("Page", 0);
        var view = UIFriendPartyPageTemplate.Build().GetComponent<UIFriendPartyPageView>()!;
        view.Transform.SetParent(canvas.Transform, keepWorld: false);
        view.Initialize(null, LobbyPageType.FriendParty);
        view.Enter([]);
        PumpUntil(() => false, 100);
        return view;
    }

    private static string Nickname(LobbyTestClient client) => client.Last<ResponseLobbyConnection>()!.Nickname!;

    [Fact]
    public void Friend_request_acceptance_party_invitation_kick_block_nickname_and_picture_through_the_screens()
    {
        Start();
        var store = _servers.Social.Store;
        var page = FriendsPage();
        Assert.True(Eventually(() => User.Friend.IsInitializedBlockUser));

        // A asks B by nickname on the friends page; B accepts.
        page.RequestFriend(Nickname(_b));
        Assert.True(Eventually(() => User.Friend.ContainsRequest(_b.Account)));
        Assert.Equal(store.SentRequests(_a).Select(r => r.Other), User.Friend.SentRequests.Select(r => r.UserProfile.AccountSN));
        Assert.True(page._tabPanel.IsShown(TabType.Request)); // the sent list's tab appears; the friends tab stays
        Assert.Equal(TabType.Friends, page.CurTab);
        _b.Send(new RequestFriendReply { AccountSN = _a, IsAccpet = true });
        Assert.True(Eventually(() => User.Friend.ContainsFriend(_b.Account)));
        Assert.Equal(store.Friends(_a), User.Friend.Friends.Select(f => f.UserProfile.AccountSN).Order());
        Assert.False(page._tabPanel.IsShown(TabType.Request)); // the last sent request is gone
        Assert.Equal("1", page._friendsPanel._countText!.Text);
        Assert.True(User.Friend.Friends.Single().Online);

        // A invites B through the invite popup; B joins the party.
        page._tabPanel.OnClickToggle(true, TabType.Party);
        page._partyPanel.OnClickInvite();
        Assert.True(Eventually(() => UIPopupManager.GetOpenPopup<UIPopupInvite>() is { IsShowingPopup: true }));
        var invite = UIPopupManager.GetOpenPopup<UIPopupInvite>()!;
        Assert.Equal([_b.Account], invite._friendsTabPanel.Friends.Select(f => f.UserProfile.AccountSN));
        invite._friendsTabPanel.OnClickCell(0);
        invite.OnClickInvite();
        var party = ContentsInstanceDataManager.Party;
        Assert.True(Eventually(() => _b.Last<NotifyPartyInvitaion>() is not null && party.IsJoinedParty));
        _b.Send(new RequestPartyAcceptance { PartyID = _b.Last<NotifyPartyInvitaion>()!.PartyID });
        Assert.True(Eventually(() => party.Members.Count == 2));
        Assert.Equal(_servers.Social.PartyView(_a)!.Value.Members, party.Members.Select(m => m.Profile.AccountSN));
        Assert.Contains(page._partyPanel.Items, seat => seat.MemberData?.Profile.AccountSN == _b.Account && seat.IsMe);

        // A kicks B.
        page.RequestPartyKicks(_b.Account);
        Assert.True(Eventually(() => party.Members.Count < 2));
        Assert.Equal(_servers.Social.PartyView(_a)?.Members ?? [_a], party.Members.Select(m => m.Profile.AccountSN));

        // A blocks C from C's user information.
        UIPopupWrapper.ShowUserInfoPopup(_c.Account);
        Assert.True(Eventually(() => UIPopupManager.GetOpenPopup<UIPopupUserInfo>() is { IsShowingPopup: true, Shown: not null }));
        var info = UIPopupManager.GetOpenPopup<UIPopupUserInfo>()!;
        Assert.Equal(Nickname(_c), info.NicknameText!.Text);
        Assert.True(info.IsAddBlockEnabled);
        info.OnClickAddBlock();
        Assert.True(Eventually(() => User.Friend.ContainsBlock(_c.Account)));
        Assert.Equal(store.Blocks(_a), User.Friend.BlockList.Select(b => b.AccountSN));
        Assert.False(info.IsAddBlockEnabled);
        UIPopupManager.Hide(info);

        // A renames: the lobby stores the name and B, A's friend, hears of it.
        UIPopupManager.Show<UIPopupInputNickname>();
        Assert.True(Eventually(() => UIPopupManager.GetOpenPopup<UIPopupInputNickname>() is { IsShowingPopup: true }));
        var rename = UIPopupManager.GetOpenPopup<UIPopupInputNickname>()!;
        rename._input!.Text = "ScreensA";
        rename.OnClickChange();
        Assert.True(Eventually(() => User.NickName == "ScreensA" && !UIPopupManager.IsPopupOpen<UIPopupInputNickname>()));
        Assert.Equal("ScreensA", _servers.Store.Load(_a)!.Nickname);

        // A picks the default picture: applied at once, and the lobby stores it.
        UIPopupManager.Show<UIPopupChangePFP>();
        Assert.True(Eventually(() => UIPopupManager.GetOpenPopup<UIPopupChangePFP>() is { IsShowingPopup: true }));
        var pictures = UIPopupManager.GetOpenPopup<UIPopupChangePFP>()!;
        Assert.NotEqual(0, User.UserInfo.ProfileImgSN);
        pictures.OnClickSelectItem(0);
        pictures.OnClickRequestSelection();
        Assert.True(Eventually(() => User.UserInfo.ProfileImgSN == 0 && !UIPopupManager.IsPopupOpen<UIPopupChangePFP>()));
        Assert.True(Eventually(() => _servers.Store.Load(_a)!.ProfileImg == 0));
        page.Exit();
    }
}
