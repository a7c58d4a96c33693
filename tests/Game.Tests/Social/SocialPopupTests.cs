/*
 * Opens social popups and pages without a server and checks their labels, buttons, toasts and
 * outgoing packets. A test usually fills the shared singletons first (UserData, DataTableManager),
 * then opens the view, calls its click handlers directly and lets frames run. What the view sends
 * is read from Sent, and the server's reply is played back with Deliver. Data meant to be there at
 * opening must be set before Show or UserInfo, because several views copy their lists at that
 * moment. Show, ProfilePage, UserInfo and Pictures hold the setup that groups of tests share.
 */
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Social;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.UI;
using Game.App;
using Game.Lobby.Shell;
using Sample;

namespace Game.Tests.Social;

/// <summary>The friend cells, the invite, user information, nickname, picture and world-map popups, and the profile page's cards.</summary>
public sealed class SocialPopupTests : SocialScreenTest
{
    /// <summary>
    /// Returns the popup that Open hands back or, when that is null, the instance the manager has
    /// open after three frames. If neither exists it throws with the type name, so a test fails
    /// here and not later on a null reference.
    /// </summary>
    private T Show<T>(UIPopupParameterBase? parameter = null) where T : UIPopupBase
    {
        var popup = Open<T>(parameter);
        Frames(3);
        return popup ?? UIPopupManager.GetOpenPopup<T>() ?? throw new InvalidOperationException(typeof(T).Name + " did not open");
    }

    // ---- cells --------------------------------------------------------------------------------------------------

    [Fact]
    public void A_friend_row_reads_online_or_the_time_since_and_refreshes_every_30_seconds_for_its_own_account_only()
    {
        // The row is built on a canvas of its own, and the page is there for Initialize. One cell
        // is then bound to two friends in turn, as a recycled list row would be.
        var page = UIFriendPartyPageTemplate.Build().GetComponent<UIFriendPartyPageView>()!;
        var cell = UIFriendPartyPageTemplate.FriendRow(UiFactory.CreateCanvas("Rows", 0).Transform, UIFriendPartyPageView.TabType.Friends);
        cell.Initialize(page, UIFriendPartyPageView.TabType.Friends);
        var online = FriendOf(200, "on", online: true);
        var offline = FriendOf(201, "off");
        Lists([online, offline]);

        cell.UpdateData(online);
        Assert.Equal("Lobby_Online", cell._lastDate!.Text);
        cell.UpdateData(offline);
        Assert.Equal("Lobby_Date_6", cell._lastDate.Text); // the hours-ago text (the key without the text table)

        offline.UserProfile.LastConnection = Now.AddDays(-3);
        // The last connection has just moved three days back, but the text is redrawn on the 30
        // second tick: at 29 s it still shows the hours text, and 1.2 s later, at 30.2 s, the days
        // text.
        Seconds(29f);
        Assert.Equal("Lobby_Date_6", cell._lastDate.Text);
        Seconds(1.2f);
        Assert.Equal("Lobby_Date_7", cell._lastDate.Text);

        // Another account's connection event leaves the row alone; its own is shown at once.
        offline.Online = true;
        // The bound friend's data already says online, so a row that redrew for account 200's
        // event would change its text here. Keeping Lobby_Date_7 shows that the row compares the
        // account first.
        UserData.Instance.Friend.ChangeFriendState(Profile(200, "on"), true);
        Assert.Equal("Lobby_Date_7", cell._lastDate.Text);
        UserData.Instance.Friend.ChangeFriendState(Profile(201, "off"), true);
        Assert.Equal("Lobby_Online", cell._lastDate.Text);
    }

    [Fact]
    public void A_party_seat_shows_the_leader_and_the_speaking_mark()
    {
        Lists();
        var page = UIFriendPartyPageTemplate.Build().GetComponent<UIFriendPartyPageView>()!;
        var seat = UIFriendPartyPageTemplate.PartySeat(UiFactory.CreateCanvas("Seats", 0).Transform);
        seat.Initialize(page);
        var party = ContentsInstanceDataManager.Party;
        // The same account, 500, goes into InitializeData and into the member's profile, so one
        // seat can be checked for both the leader icon and IsMe.
        party.InitializeData(7, PartyState.None, 500);
        var lead = new PartyMember { Profile = Profile(500, "lead") };
        party.AddMember(lead, true);
        party.JoinVivoxChannel(7, true);

        seat.UpdateData(lead);
        Assert.True(seat._masterIcon!.ActiveSelf);
        Assert.True(seat.IsMe);
        Assert.True(seat._subMenuBtn!.SceneObject.ActiveSelf);
        Assert.False(seat._micIcon!.ActiveSelf);

        // The voice update names the speaker by nickname, not by account. The seat must follow it
        // without another UpdateData, both when speech starts and when it stops.
        party.UpdateVivoxVoiceChat(ChatChannelType.Party, "lead", true, false);
        Assert.True(seat._micIcon.ActiveSelf);
        party.UpdateVivoxVoiceChat(ChatChannelType.Party, "lead", false, false);
        Assert.False(seat._micIcon.ActiveSelf);
    }

    // ---- invite -------------------------------------------------------------------------------------------------

    [Fact]
    public void The_invite_popup_lists_the_online_friends_of_its_opening_and_starts_each_tab_over()
    {
        // Friend b is offline and sits between two online friends, so an index into the filtered
        // list differs from an index into the full one.
        Lists([FriendOf(200, "a", online: true), FriendOf(201, "b"), FriendOf(202, "c", online: true)]);
        var calls = new List<(long, string)>();
        var popup = Show<UIPopupInvite>(new UIPopupInvite.UIPopupInviteParam { OnClickInviteCallback = (a, n) => calls.Add((a, n)) });
        var friends = popup._friendsTabPanel;

        Assert.Equal(UIPopupInvite.TabType.Friends, popup.CurTab);
        Assert.Equal(["a", "c"], friends.Friends.Select(f => f.UserProfile.Nickname));
        Assert.False(popup.IsInviteEnabled);
        UserData.Instance.Friend.ChangeFriendState(Profile(201, "b"), true); // online now: listed from the next showing
        Assert.Equal(2, friends.Friends.Count);

        // Index 1 counts within the filtered list a, c. It must therefore give account 202;
        // counting in the full list would give 201.
        friends.OnClickCell(1);
        Assert.True(popup.IsInviteEnabled);
        Assert.Equal(202, friends.SelectAccountSN);
        Assert.Equal([false, true], friends._scroller!.ActiveCellViews.Select(c => ((UIInviteFriendCellView)c).IsSelected));

        // Leaving the tab and coming back rebuilds it: the selection returns to -1, the button
        // goes out again, and b, online since the first showing, makes the list three long.
        popup.OnClickToggle(true, UIPopupInvite.TabType.Search);
        popup.OnClickToggle(true, UIPopupInvite.TabType.Friends);
        Assert.Equal(-1, friends.SelectIndex);
        Assert.False(popup.IsInviteEnabled);
        Assert.Equal(3, friends.Friends.Count);

        popup.OnClickToggle(true, UIPopupInvite.TabType.Search);
        // Three spaces are enough to enable the button, so the input is neither trimmed nor judged
        // here. The callback gets the raw text with account 0, as a typed name has no account yet.
        popup._searchTabPanel._nicknameInput!.Text = "   ";
        Assert.True(popup.IsInviteEnabled);
        popup.OnClickInvite();
        // Closing takes some frames, so the popup is looked for after 30 of them.
        Frames(30);

        Assert.Equal([(0L, "   ")], calls);
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupInvite>());
    }

    [Fact]
    public void With_no_online_friend_the_invite_button_stays_disabled()
    {
        Lists([FriendOf(201, "b")]);
        var calls = 0;
        var popup = Show<UIPopupInvite>(new UIPopupInvite.UIPopupInviteParam { OnClickInviteCallback = (_, _) => calls++ });

        Assert.Empty(popup._friendsTabPanel.Friends);
        // The handler is called directly and so bypasses the disabled button. It has to refuse by
        // itself: no callback, and the popup stays open.
        popup.OnClickInvite();
        Assert.Equal(0, calls);
        Assert.True(UIPopupManager.IsPopupOpen<UIPopupInvite>());
    }

    // ---- league cards ------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(1, "st")]
    [InlineData(2, "nd")]
    [InlineData(3, "rd")]
    [InlineData(4, "th")]
    [InlineData(11, "th")]
    [InlineData(12, "th")]
    [InlineData(13, "th")]
    [InlineData(21, "st")]
    [InlineData(22, "nd")]
    [InlineData(23, "rd")]
    [InlineData(20, "th")]
    [InlineData(101, "st")]
    [InlineData(111, "st")] // above 20 the last digit alone decides
    [InlineData(112, "nd")]
    [InlineData(113, "rd")]
    [InlineData(1000, "th")]
    public void Card_suffixes_follow_1_to_3_up_to_20_and_the_last_digit_above(int rank, string suffix) => Assert.Equal(suffix, LeagueInfo.GetSuffix(rank));

    /// <summary>
    /// Both setters take the score before the rank. Rank 1234 gets no thousands separator, while
    /// score -1500 becomes -1,500. Rank 111 is above 20 and ends in 1, hence "st".
    /// </summary>
    [Fact]
    public void A_card_shows_its_rank_as_plain_decimal_and_the_user_info_card_its_score_as_a_number()
    {
        // The card is assembled from three loose labels, with no icon or other parts set, so both
        // setters must cope with those being null.
        var card = new LeagueInfo { textRank = new SceneObject("Rank").AddComponent<Label>(), textPoint = new SceneObject("Point").AddComponent<Label>(), textSuffix = new SceneObject("Suffix").AddComponent<Label>() };
        card.Set(LeagueType.Max, -1, 1234);
        Assert.Equal(("1234", "th", "-"), (card.textRank.Text, card.textSuffix.Text, card.textPoint.Text));
        card.SetRanked((LeagueType)3, -1500, 111);
        Assert.Equal(("111", "st", "-1,500"), (card.textRank.Text, card.textSuffix.Text, card.textPoint.Text));
    }

    /// <summary>
    /// Minus one means no score and gives a dash, whereas zero is a real score and is printed.
    /// Grouping starts at four digits, so 999 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(1234567, "1,234,567")]
    [InlineData(0, "0")]
    [InlineData(-1, "-")]
    [InlineData(999, "999")]
    public void Scores_group_thousands_and_show_none_as_a_dash(long score, string text) => Assert.Equal(text, LeagueInfo.ScoreText(score));

    /// <summary>
    /// Builds the page under a canvas and initializes it, but does not enter it. A test that needs
    /// the league request or the tab reset calls Enter itself.
    /// </summary>
    private static UIProfilePageView ProfilePage()
    {
        var canvas = UiFactory.CreateCanvas("Page", 0);
        var view = UIProfilePageTemplate.Build().GetComponent<UIProfilePageView>()!;
        view.Transform.SetParent(canvas.Transform, keepWorld: false);
        view.Initialize(null, LobbyPageType.Profile);
        return view;
    }

    [Fact]
    public void The_profile_shows_no_previous_or_best_season_as_dashes_and_reselects_total_on_every_entry()
    {
        var view = ProfilePage();
        view.Enter([]);
        Frames(2);
        Assert.Equal(UIProfilePageView.TabType.Info, view.CurTab);
        Assert.Contains(Sent, p => p is RequestLeagueMyProfile);

        // The answer fills in the current season and leaves the previous and best season fields at
        // their defaults, which the cards must read as no result.
        Deliver(new ResponseLeagueMyProfile { CurrentSeasonRank = 12, CurrentSeasonTotalScore = 1234567, CurrentItemScore = -5, CurrentSpeedScore = 40, CurrentSeasonLeagueType = (LeagueType)3 });
        var cards = view._userInfoPanel._leagueInfos;
        Assert.Equal(("12", "th", "1,234,567"), (cards[0].textRank!.Text, cards[0].textSuffix!.Text, cards[0].textPoint!.Text));
        // Cards from index 2 on belong to the seasons left out of the answer. They show dashes for
        // rank and score and hide the icon and suffix, so no "th" stands beside a dash.
        foreach (var card in cards.Skip(2))
        {
            Assert.Equal(("-", "-"), (card.textRank!.Text, card.textPoint!.Text));
            Assert.False(card.imageIcon!.SceneObject.ActiveSelf);
            Assert.False(card.textSuffix!.SceneObject.ActiveSelf);
        }
        // A negative score goes to the separate textMinus label, which must be switched on; here
        // that is the item score of -5.
        var item = view._userInfoPanel._scoreInfos[1];
        Assert.True(item.textMinus!.SceneObject.ActiveSelf);
        Assert.Equal("-5", item.textMinus.Text);

        // The page is left on the History tab with Today chosen, so both differ from their
        // starting values. Entering again must bring back Info and Total, or a former visit would
        // show through.
        view._tabPanel.OnClickToggle(true, UIProfilePageView.TabType.History);
        view._historyPanel.OnClickPeriodTypeButton(PeriodType.Today);
        view.Exit();
        view.Enter([]);
        Frames(2);
        Assert.Equal(PeriodType.Total, view._historyPanel.PeriodType);
        Assert.True(view._historyPanel._totalActivation!.IsSelected);
        Assert.Equal(UIProfilePageView.TabType.Info, view.CurTab);
    }

    /// <summary>
    /// Fill gives the owned count divided by the table's rows of that class. With two Supporter
    /// rows, one owned gives 1 / 2 = 0.5. Speeder and Attacker have no row, and the result must be
    /// 0 rather than NaN or infinity, which would reach the image's FillAmount.
    /// </summary>
    [Fact]
    public void A_class_without_vehicles_owned_or_listed_fills_nothing()
    {
        var vehicles = new VehicleDataTable_List();
        vehicles.Add(1, new VehicleDataTable { SerialNo = 1, StatType = StatType.Supporter });
        vehicles.Add(2, new VehicleDataTable { SerialNo = 2, StatType = StatType.Supporter });
        DataTableManager.Instance.AddDataTable(VehicleDataTable_List.NAME, vehicles);
        var view = ProfilePage();
        var history = view._historyPanel;

        Assert.Equal(0f, history.Fill(0, StatType.Speeder));
        Assert.Equal(0f, history.Fill(3, StatType.Attacker)); // no vehicle row of the class: no division
        Assert.Equal(0.5f, history.Fill(1, StatType.Supporter));
        history.UpdateView();
        Assert.All(history._vehicleStatTypeRecordImageList, image => Assert.Equal(0f, image!.FillAmount));
    }

    // ---- user information ---------------------------------------------------------------------------------------

    private UIPopupUserInfo UserInfo(long account, string nickname = "Rival")
    {
        // Goes through the wrapper that takes a profile response, with just the profile filled in.
        // The picture test calls the wrapper itself because it also needs a vehicle and a driver.
        UIPopupWrapper.ShowUserInfoPopup(new ResponseUserProfile { UserProfile = Profile(account, nickname) });
        Frames(3);
        return UIPopupManager.GetOpenPopup<UIPopupUserInfo>()!;
    }

    [Fact]
    public void The_user_info_picture_shows_the_whole_car()
    {
        // Models, decorations and table rows must be registered before the popup opens, since it
        // loads the car and driver by the serial numbers in the response.
        RaceModelTemplates.RegisterAll();
        SampleDecorations.RegisterAll();
        SampleTables.InstallRows(DataTableManager.Instance);
        UserData.Instance.AddDriver(SampleTables.DriverItem, null);
        var viewer = SampleLobby3D.BuildEventViewer();
        // The popup is not handed the viewer. It reaches it through the scene's HUD, so this must
        // be set before the popup is shown.
        GameManager.SceneHud = new HUDLobby { EventViewer = viewer };
        UIPopupWrapper.ShowUserInfoPopup(new ResponseUserProfile
        {
            UserProfile = Profile(300, "Rival"),
            Vehicle = new Vehicle { SerialNo = SampleTables.CarItem },
            SelectedDriverItemSN = SampleTables.DriverItem,
        });
        Frames(180); // the presentation has settled

        var camera = viewer.ViewerCamera!;
        Assert.NotNull(viewer.LoadedVehicle?.Root);
        // The car's solid parts: its shadow and a lamp's glow on the ground may run out at the edge.
        var renderers = viewer.LoadedVehicle!.Root!.GetComponentsInChildren<Renderer>(true)
            .Where(r => r.CanDraw && r.SharedMaterial!.ShaderName != Shader.Additive && r.SceneObject.Name != "Shadow").ToList();
        // Without this check an empty list would let the loop below pass without testing anything.
        Assert.NotEmpty(renderers);
        foreach (var renderer in renderers)
        {
            var b = renderer.WorldBounds;
            for (int corner = 0; corner < 8; corner++)
            {
                // The three low bits of the corner number choose min or max for X, Y and Z. Corner
                // 5 is binary 101, so it takes max X, min Y and max Z. Eight values cover the
                // whole box.
                var p = new System.Numerics.Vector3((corner & 1) == 0 ? b.Min.X : b.Max.X, (corner & 2) == 0 ? b.Min.Y : b.Max.Y, (corner & 4) == 0 ? b.Min.Z : b.Max.Z);
                var v = camera.WorldToViewportPoint(p);
                // Viewport coordinates run from 0 to 1 across the picture. The box encloses the
                // mesh, so if its corners are inside, the part is too.
                Assert.True(v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f, $"{renderer.SceneObject.Name} reaches {v} out of the picture");
            }
        }
    }

    /// <summary>
    /// A pending request in either direction rules out adding a friend but still allows blocking. A
    /// friend or a blocked account allows neither, and so does one's own account, even with empty
    /// lists.
    /// </summary>
    [Theory]
    // target, the lists: the block and friend buttons
    [InlineData(MyAccount, "", false, false)]
    [InlineData(300L, "received", true, false)]
    [InlineData(300L, "sent", true, false)]
    [InlineData(300L, "friend", false, false)]
    [InlineData(300L, "blocked", false, false)]
    [InlineData(300L, "", true, true)]
    public void The_user_info_buttons_follow_the_lists(long target, string relation, bool block, bool friend)
    {
        // The arguments are friends, sent requests, received requests and blocked accounts, the
        // last as a map from account to nickname. Each row fills at most one of them.
        Lists(relation == "friend" ? [FriendOf(300, "Rival")] : [], relation == "sent" ? [Request(300, "Rival")] : [],
            relation == "received" ? [Request(300, "Rival")] : [], relation == "blocked" ? new() { [300] = "Rival" } : new());
        var popup = UserInfo(target);

        Assert.Equal(block, popup.IsAddBlockEnabled);
        Assert.Equal(friend, popup.IsAddFriendEnabled);
        // The ranking request goes out whatever the relation is, and for one's own account as
        // well.
        Assert.Equal(target, Last<RequestLeagueRankerInfo>(Sent).AccountSN);
    }

    [Fact]
    public void Full_lists_say_friends_full_first_and_each_answer_reevaluates_the_buttons()
    {
        // The friend list and the sent requests are both limited to one and both full, so two
        // refusals apply. The toast shows which is reported first.
        Limits(friends: 1, sent: 1, received: 5, blocks: 5);
        Lists([FriendOf(200, "a")], [Request(201, "b")]);
        var popup = UserInfo(300);
        Assert.False(popup.IsAddFriendEnabled);
        popup.OnClickAddFriend();
        Frames(2);
        Assert.Equal(["Friend_Toast_FriendsFull"], Toasts);
        Assert.DoesNotContain(Sent, p => p is RequestFriend);

        Assert.True(popup.IsAddBlockEnabled);
        popup.OnClickAddBlock();
        Assert.False(popup.IsAddBlockEnabled); // out until the answer
        // The request identifies its target by account and leaves the nickname empty; the name
        // comes back with the answer.
        Assert.Equal((300L, ""), (Last<RequestBlock>(Sent).AccountSN, Last<RequestBlock>(Sent).Nickname));
        Deliver(new ResponseBlock { AccountSN = 300, Nickname = "Rival" });
        Assert.Equal("Friend_Toast_Blocked", Toasts[^1]);
        Assert.False(popup.IsAddBlockEnabled); // blocked now
    }

    [Fact]
    public void A_season_of_rank_zero_keeps_its_card()
    {
        Lists();
        var popup = UserInfo(300);
        var best = popup._leagueInfos[2];
        // A marker text that no answer would produce. If it survives, the rank 0 season did not
        // touch the label at all, unlike on the profile page, where such a card is redrawn with
        // dashes.
        best.textRank!.Text = "kept";

        Deliver(new ResponseLeagueRankerInfo { CurrentSeasonRank = 4, CurrentSeasonScore = 2500, BestSeasonRank = 0 });

        Assert.Equal(("4", "th", "2,500"), (popup._leagueInfos[0].textRank!.Text, popup._leagueInfos[0].textSuffix!.Text, popup._leagueInfos[0].textPoint!.Text));
        Assert.Equal("kept", best.textRank.Text);
    }

    // ---- nickname -----------------------------------------------------------------------------------------------

    [Theory]
    // typed, changed before, money: the button's state, the toast, whether the request went
    [InlineData("A", false, 0, false, null, false)]
    [InlineData("ABCDEFGHIJKLMNOPQ", false, 0, false, null, false)]
    [InlineData("New Name", false, 0, true, "Nickname_Toast_Rules", false)]
    [InlineData("Nämé", false, 0, true, "Nickname_Toast_Rules", false)]
    [InlineData("Me", false, 0, true, "Nickname_Toast_Failed", false)]
    [InlineData("Bad Name", true, 0, true, "Nickname_Toast_NotEnoughMoney", false)] // money is checked first
    [InlineData("Speedy7", true, 500, true, null, true)]
    [InlineData("Speedy7", false, 0, true, null, true)]
    public void The_nickname_rules_are_checked_money_then_rules_then_unchanged(string typed, bool changed, int money, bool enabled, string? toast, bool sent)
    {
        UserData.Instance.IsNicknameChanged = changed;
        // The middle amount is the one a repeated change is paid from. At 0 a paid change is
        // refused, at 500 it goes through, and a first change needs none.
        UserData.Instance.Currency.SetCurrency(0, money, 0);
        var popup = Show<UIPopupInputNickname>();
        Assert.Equal(changed, popup._paidButton!.SceneObject.ActiveSelf);
        Assert.Equal("Me", popup._placeholder!.Text);

        popup._input!.Text = typed;
        // The button judges length alone: 1 and 17 characters keep it off, 2 characters ("Me")
        // turn it on. Spaces, accented letters and an unchanged name are found on the click and
        // answered with a toast.
        Assert.Equal(enabled, popup.IsRequestEnabled);
        popup.OnClickChange();
        Frames(2);

        Assert.Equal(toast is null ? [] : [toast], Toasts);
        Assert.Equal(sent, Sent.OfType<RequestNicknameChange>().Any());
        if (!sent) return;
        Assert.Equal(typed, Last<RequestNicknameChange>(Sent).Nickname);
        // The stored nickname changes and the popup closes on the server's answer, not on the
        // click.
        Deliver(new ResponseNicknameChange { Nickname = typed });
        Frames(30);
        Assert.Equal(typed, UserData.Instance.NickName);
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupInputNickname>());
    }

    [Fact]
    public void A_nickname_is_checked_by_its_rules_only_the_server_judges_its_words()
    {
        // The word is loaded as a name filter so that a local word check would have something to
        // find. "TheAdmin" contains it apart from case and must still be sent.
        AhoCorasickTree.Instance.Reload([new ForbiddenWordDataTable { Key = "admin", FilterName = true }]);
        var popup = Show<UIPopupInputNickname>();
        popup._input!.Text = "TheAdmin";
        popup.OnClickChange();
        Assert.Empty(Toasts);
        Assert.Equal("TheAdmin", Last<RequestNicknameChange>(Sent).Nickname);
    }

    [Fact]
    public void A_refused_nickname_says_so_and_opens_the_button_again()
    {
        var popup = Show<UIPopupInputNickname>();
        popup._input!.Text = "Speedy7";
        popup.OnClickChange();
        // The button goes out while a request is pending, which prevents a second one. The refusal
        // must switch it on again, or the player could not retry.
        Assert.False(popup.IsRequestEnabled);

        Deliver(new ResponseNicknameChange { ResponseCode = ResponseCode.InvalidRequest });

        Assert.True(popup.IsRequestEnabled);
        Assert.Equal(["Nickname_Toast_Failed"], Toasts);
        Assert.Equal("Me", UserData.Instance.NickName);
    }

    // ---- pictures -----------------------------------------------------------------------------------------------

    /// <summary>Pictures 5301..5315: every third one hidden until unlocked, basic ones usable, the rest locked unless owned.</summary>
    private static void Pictures(params int[] owned)
    {
        var items = new ItemDataTable_List();
        var pfps = new ProfileImgDataTable_List();
        for (int i = 0; i < 15; i++)
        {
            int serial = 5301 + i, row = 700 + i;
            // Indexes 2 and 9 are hidden (5303 and 5310). Of the others, the seven even ones are
            // basic and the six odd ones locked, which leaves 13 visible.
            var unlock = i is 2 or 9 ? UnlockType.Unvisible : i % 2 == 0 ? UnlockType.Basic : UnlockType.Unlock;
            items.Add(serial, new ItemDataTable { SerialNo = serial, ItemType = ItemType.PFP, ItemTypeId = row, Icon = "Icon_Pfp_501" });
            // The display order falls as the serial rises: 5301 gets 20 and 5315 gets 6. Sorting
            // by it therefore reverses the serials, and a list left in table order would be
            // noticed.
            pfps.Add(row, new ProfileImgDataTable { SerialNo = row, DisplayOrder = (byte)(20 - i), UnlockType = unlock, UnlockMessage = "Unlock_" + serial });
        }
        DataTableManager.Instance.AddDataTable(ItemDataTable_List.NAME, items);
        DataTableManager.Instance.AddDataTable(ProfileImgDataTable_List.NAME, pfps);
        foreach (var serial in owned) UserData.Instance.ProfileImage.AddProfileImage(serial);
    }

    [Fact]
    public void Fourteen_pictures_fill_three_rows_the_last_one_centred_the_equipped_one_not_selectable()
    {
        Pictures();
        // Repeats the order expected of the popup: visible ones, unlocked first, then by display
        // order. The last is the locked picture with the highest order, 5302 with 19.
        var last = UserData.Instance.ProfileImage.GetProfileImageList().Where(e => !e.IsInvisible).OrderBy(e => e.IsUnlocked ? 0 : 1).ThenBy(e => e.PFPTable!.DisplayOrder).Last();
        UserData.Instance.UserInfo.ProfileImgSN = last.SerialNo;
        var refreshed = 0;
        var popup = Show<UIPopupChangePFP>(new UIPopupChangePFP.UIPopupChangePFPParam { RefreshCallback = () => refreshed++ });

        Assert.Equal(14, popup.PfpList.Count); // 13 visible and the default
        Assert.Equal(0, popup.PfpList[0].SerialNo);
        Assert.Equal(3, popup.CellCount);
        Assert.Equal(13, popup.SelectIndex);
        Assert.Equal(2, popup.CenterRow);
        // Eight unlocked entries, the default and seven basic ones, come before the six locked
        // ones.
        Assert.True(popup.PfpList.Take(8).All(e => e.IsUnlocked) && popup.PfpList.Skip(8).All(e => !e.IsUnlocked));

        popup.OnClickSelectItem(13);
        Assert.False(popup.IsSelectEnabled);
        popup.OnClickSelectItem(0);
        Assert.True(popup.IsSelectEnabled);

        // Closing without confirming still calls the refresh callback once, but must send no
        // change.
        UIPopupManager.Hide(popup);
        Frames(30);
        Assert.Equal(1, refreshed);
        Assert.DoesNotContain(Sent, p => p is RequestProfileImgChange);
    }

    [Fact]
    public void A_locked_picture_shows_its_unlock_text_and_changes_no_selection()
    {
        Pictures();
        var popup = Show<UIPopupChangePFP>();
        int locked = popup.PfpList.ToList().FindIndex(e => !e.IsUnlocked);
        // The list index is split into row and slot by the line length. Using the row as an index
        // into the active views relies on the scroller standing at the top.
        var row = (UIChangePFPCellView)popup._scroller!.ActiveCellViews[locked / UIPopupChangePFP.LINE_COUNT];
        var slot = row._items[locked % UIPopupChangePFP.LINE_COUNT];
        int before = popup.SelectIndex;

        // The tap goes through the slot, not through OnClickSelectItem, because the slot's handler
        // is where a locked picture turns into a toast.
        slot.OnClickItem();
        Frames(2);

        Assert.Equal(["Unlock_" + popup.PfpList[locked].SerialNo], Toasts);
        Assert.Equal(before, popup.SelectIndex);
        Assert.False(popup.IsSelectEnabled);
    }

    [Fact]
    public void The_chosen_picture_is_sent_and_applied_at_once_and_the_answer_changes_nothing()
    {
        Pictures();
        // Another picture is equipped first, so that choosing the default at index 0 counts as a
        // change and can be confirmed.
        UserData.Instance.UserInfo.ProfileImgSN = 5301;
        var refreshed = 0;
        var popup = Show<UIPopupChangePFP>(new UIPopupChangePFP.UIPopupChangePFPParam { RefreshCallback = () => refreshed++ });

        popup.OnClickSelectItem(0);
        popup.OnClickRequestSelection();
        Assert.Equal(0, Last<RequestProfileImgChange>(Sent).ProfileImgSN); // the default picture sends 0
        Assert.Equal(0, UserData.Instance.UserInfo.ProfileImgSN); // applied before any answer
        Frames(30);
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupChangePFP>());
        Assert.Equal(2, refreshed); // a change redraws the opener, then its close does again

        // Even a refusal must neither restore 5301 nor show a toast, as the choice was applied
        // when it was sent.
        Deliver(new ResponseProfileImgChange { ResponseCode = ResponseCode.NotEnoughItem });
        Assert.Equal(0, UserData.Instance.UserInfo.ProfileImgSN);
        Assert.Empty(Toasts);
    }

    // ---- world map ----------------------------------------------------------------------------------------------

    [Fact]
    public void The_world_map_lists_members_with_an_actor_in_place_and_opens_its_menu_at_the_tap()
    {
        var members = Enumerable.Range(0, 5).Select(i => new ChannelMember { AccountSN = 800 + i, Nickname = "p" + i }).ToList();
        // Account 802 is left out, which puts a member without an actor in the middle of the list.
        var withActor = new HashSet<long> { 800, 801, 803, 804 };
        var popup = Show<UIPopupMinimapUserindex>(new UIPopupMinimapUserindex.UIPopupMinimapUserindexParam());
        // Both sources are replaced after opening, so the list must be rebuilt with ResetAllUsers
        // before the cells reflect them.
        popup.MemberSource = () => members;
        popup.ActorLookup = a => withActor.Contains(a) ? new object() : null;
        popup.ResetAllUsers();
        var cells = popup._userListView._userCellList;

        // The cell of 802 is switched off and emptied, and those after it do not move up: a member
        // keeps the cell of its index.
        Assert.Equal([true, true, false, true, true], cells.Take(5).Select(c => c.SceneObject.ActiveSelf));
        Assert.All(cells.Skip(5), c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.Null(cells[2].ChannelMember);

        // More members than cells: the extra ones are not listed; an arrival while open is.
        members.AddRange(Enumerable.Range(5, 20).Select(i => new ChannelMember { AccountSN = 800 + i, Nickname = "p" + i }));
        withActor.UnionWith(members.Select(m => m.AccountSN));
        // The argument is null, so the rows must come from reading MemberSource again, which now
        // gives 25 members, each with an actor.
        popup.JoinUser(null);
        Assert.All(cells, c => Assert.True(c.SceneObject.ActiveSelf));

        cells[1].OnTap(new System.Numerics.Vector2(300f, 200f));
        Assert.Equal(801, popup.SelectedAccountNo);
        Assert.True(popup._userSelectPopupView._root!.ActiveSelf);
        // The marks are kept in locals so that the same two objects can be compared after the
        // second tap, which must move the selection from one to the other.
        var firstMark = cells[1]._activation;
        var secondMark = cells[3]._activation;
        Assert.NotNull(firstMark);
        Assert.NotNull(secondMark);
        Assert.True(firstMark.IsSelected);
        cells[3].OnTap(new System.Numerics.Vector2(500f, 400f));
        Assert.Equal(803, popup.SelectedAccountNo);
        Assert.False(firstMark.IsSelected);
        Assert.True(secondMark.IsSelected);

        // The request has to carry 803 although the same click resets the selection to 0 and
        // closes the menu, so the account must be read before it is cleared.
        popup._userSelectPopupView.OnClickShowUserInfo();
        Assert.Equal(803, Last<RequestUserProfile>(Sent).TargetAccountSN);
        Assert.Equal(0, popup.SelectedAccountNo);
        Assert.False(popup._userSelectPopupView._root.ActiveSelf);
    }
}
