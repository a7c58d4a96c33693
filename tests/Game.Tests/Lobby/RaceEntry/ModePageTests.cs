/*
 * Drives the mode page through its handlers and checks which panel, tabs and start button it shows
 * and which match request a start sends. The constructor sets up the popups, the connected flag
 * and a five-row race mode table, which a test may replace. View() builds, initializes and enters
 * a page, so whatever should shape the entry, such as an earlier match, a party or the open
 * contents, has to be in place before that call. Popups and panel slides need time to pass, which
 * the tests give them with Frames and Seconds. Dispose puts the static connected flag back.
 */
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.RaceEntry;
using Game.Lobby.World;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.UI;

namespace Game.Tests.Lobby.RaceEntry;

/// <summary>The mode selection page: the restored selection, the tab slides, the party rules, the race mode lookup and the two start roads.</summary>
public sealed class ModePageTests : RaceEntryTest
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this setup runs again before each one. The
    /// serials matter later: the start test expects item solo as RaceSN 1 and speed solo as RaceSN
    /// 3.
    /// </summary>
    public ModePageTests()
    {
        UIPopupManager.Initialize();
        Game.Lobby.LobbyPopupTemplates.RegisterTemplates();
        Game.App.GameManager.isServerConnected = true;
        Me(10);
        Modes((1, RaceType.Item, RaceMatchType.Solo), (2, RaceType.Item, RaceMatchType.Team), (3, RaceType.Speed, RaceMatchType.Solo),
            (4, RaceType.Speed, RaceMatchType.Team), (5, RaceType.TimeAttack, RaceMatchType.Solo));
    }

    /// <summary>
    /// Keys each row by its serial but keeps the rows in the order given, which the first-match
    /// lookup test depends on.
    /// </summary>
    private static void Modes(params (int Serial, RaceType Type, RaceMatchType Match)[] rows) =>
        Table<RaceModeDataTable_List>(RaceModeDataTable_List.NAME,
            [.. rows.Select(r => (r.Serial, (DataTableBase)new RaceModeDataTable { SerialNo = r.Serial, RaceType = r.Type, RaceMatchType = r.Match, HeadCount = 8 }))]);

    /// <summary>
    /// The flag is static and would outlive this instance, so it is cleared before the base class
    /// cleans up.
    /// </summary>
    public override void Dispose()
    {
        Game.App.GameManager.isServerConnected = false;
        base.Dispose();
    }

    /// <summary>
    /// Initialize has to come before Enter, because entering is what applies the restored selection
    /// and slides in its panel.
    /// </summary>
    private static UIModePageView View()
    {
        var view = UIModePageViewTemplate.Build().GetComponent<UIModePageView>()!;
        view.Initialize(null, LobbyPageType.Mode);
        view.Enter(null);
        return view;
    }

    /// <summary>
    /// Single makes the test fail if a panel has no toggle for the match type, or more than one.
    /// </summary>
    private static UIModePageView.ContentsToggle Toggle(UIModePageView.RaceContentsPanel panel, RaceMatchType type) =>
        panel.MatchTypeToggles.Single(t => t.RaceMatchType == type);

    [Fact]
    public void Without_an_earlier_match_the_page_opens_on_item_team_with_its_panel_and_start()
    {
        var view = View();
        Assert.Equal((BattleContentsType.Item, RaceMatchType.Team), (view.SelectedContentsType, view.SelectedRaceMatchType));
        Assert.True(view._itemRacePanel.IsRootShown);
        Assert.False(view._speedRacePanel.IsRootShown || view._customRacePanel.IsRootShown);
        Assert.Equal("LtoC", view._itemRacePanel.LastSlide); // the restored tab is selected again on entry
        Assert.True(Toggle(view._itemRacePanel, RaceMatchType.Team).Toggle!.IsOn);
        Assert.True(view.IsStartShown);
    }

    [Fact]
    public void The_last_match_of_the_run_is_restored()
    {
        // Opening the match popup is enough to leave a last match behind. The page built
        // afterwards takes speed solo from it instead of the item team default.
        UIPopupMatchRequest.Open(3, RaceType.Speed, RaceMatchType.Solo);
        Frames(2);
        UIPopupMatchRequest.HideOpen();
        // Gives the popup time to finish hiding before the page is built.
        Frames(30);
        var view = View();
        Assert.Equal((BattleContentsType.Speed, RaceMatchType.Solo), (view.SelectedContentsType, view.SelectedRaceMatchType));
        Assert.True(Toggle(view._speedRacePanel, RaceMatchType.Solo).Toggle!.IsOn);
        Assert.False(Toggle(view._speedRacePanel, RaceMatchType.Team).Toggle!.IsOn);
    }

    [Theory]
    [InlineData(BattleContentsType.Speed, "CtoL", "RtoC")]
    [InlineData(BattleContentsType.Custom, "CtoL", "RtoC")]
    public void A_later_tab_slides_the_old_panel_out_to_the_left_and_the_new_in_from_the_right(BattleContentsType next, string outgoing, string incoming)
    {
        var view = View();
        // Item stands before both speed and custom in the tab order, so the item panel leaves to
        // the left in either case.
        view.OnValueChangeRaceContentItemToggle(next);
        var panel = view.ContentsPanels.Single(p => p.ContentsType == next);
        Assert.Equal((outgoing, incoming), (view._itemRacePanel.LastSlide, panel.LastSlide));
        Assert.True(view._itemRacePanel.IsRootShown && panel.IsRootShown); // the outgoing one until its slide ends
        // Half a second outlasts the slide, and only then is the outgoing root hidden.
        Seconds(0.5f);
        Assert.False(view._itemRacePanel.IsRootShown);
        Assert.True(panel.IsRootShown);
        // Speed is started from the page's own button, while custom has create and join on its
        // panel and so hides start.
        Assert.Equal(next == BattleContentsType.Speed, view.IsStartShown);
    }

    [Fact]
    public void An_earlier_tab_slides_to_the_right_and_a_reselect_replays_the_entry_from_the_left()
    {
        var view = View();
        view.OnValueChangeRaceContentItemToggle(BattleContentsType.Speed);
        Seconds(0.5f);
        // Going from speed back to item reverses the direction: speed leaves to the right and item
        // comes in from the left.
        view.OnValueChangeRaceContentItemToggle(BattleContentsType.Item);
        Assert.Equal(("CtoR", "LtoC"), (view._speedRacePanel.LastSlide, view._itemRacePanel.LastSlide));
        Seconds(0.5f);
        view.Exit();
        view.Enter(null); // entering again reselects the item tab
        Assert.Equal("LtoC", view._itemRacePanel.LastSlide);
        // Speed still reads CtoR, as the tab change before the exit left it.
        Assert.Equal("CtoR", view._speedRacePanel.LastSlide);
        Assert.True(view._itemRacePanel.IsRootShown);
    }

    [Theory]
    [InlineData(BattleContentsType.TimeAttack)]
    [InlineData(BattleContentsType.Practice)]
    [InlineData(BattleContentsType.Esport)]
    public void A_tab_without_a_panel_shows_no_panel_and_no_start(BattleContentsType tab)
    {
        var view = View();
        view.OnValueChangeRaceContentItemToggle(tab);
        // No new panel comes in, but the item panel still has to slide out before all roots are
        // hidden.
        Seconds(0.5f);
        Assert.False(view.IsStartShown);
        Assert.All(view.ContentsPanels, p => Assert.False(p.IsRootShown));
    }

    [Fact]
    public void A_party_member_gets_the_toggles_create_and_join_disabled_and_start_does_nothing()
    {
        var party = ContentsInstanceDataManager.Party;
        // The party belongs to account 20 while the player is account 10, so the player has joined
        // a party that is not his own. This is set before View() because the toggles are already
        // checked right after entry.
        party.InitializeData(77, PartyState.None, 20);
        party.AddMember(new PartyMember { Profile = new UserProfile { AccountSN = 20, Nickname = "Lead" } }, false);
        Assert.True(party.IsJoinedParty && !party.IsMyParty);
        var view = View();
        Assert.All(view._itemRacePanel.MatchTypeToggles, t => Assert.False(t.IsEnabled));
        var before = view.SelectedRaceMatchType;
        // Sets the toggle directly, as a press would, to show that the selection does not follow a
        // disabled one.
        Toggle(view._itemRacePanel, RaceMatchType.Solo).Toggle!.IsOn = true;
        Assert.Equal(before, view.SelectedRaceMatchType); // a disabled toggle changes nothing
        view.OnValueChangeRaceContentItemToggle(BattleContentsType.Custom);
        Assert.False(view._customRacePanel.IsCreateEnabled || view._customRacePanel.IsJoinEnabled);
        // A press on the greyed create or join does nothing.
        var shown = new List<UIPopupBase>();
        // Listening also catches a popup that opens and closes again within the two frames, which
        // the GetOpenPopup checks further down could not see.
        UIPopupManager.OnPopupShow.Listen(shown.Add);
        try
        {
            view._customRacePanel.OnClickJoin();
            view._customRacePanel.OnClickCreate();
            Frames(2);
        }
        finally
        {
            // The event is static, so the listener is taken off even when a handler throws. The
            // two shown.Add delegates compare equal because they have the same target and method.
            UIPopupManager.OnPopupShow.Unlisten(shown.Add);
        }
        Assert.Empty(shown);
        Assert.Null(UIPopupManager.GetOpenPopup<UIPopupCustomRaceJoinRoom>());
        Assert.Null(UIPopupManager.GetOpenPopup<UIPopupCustomRaceCreateRoom>());
        // Goes back to a tab that can start a race, so that only the party rule is left to stop
        // the start.
        view.OnValueChangeRaceContentItemToggle(BattleContentsType.Item);
        view.OnClickStart(0);
        Frames(3);
        Assert.False(UIPopupMatchRequest.IsOpen);
    }

    [Fact]
    public void The_race_mode_is_the_first_matching_row_in_table_order()
    {
        // Serials 7 and 2 both match item team. Expecting 7 shows that table order decides and not
        // the lowest serial, while row 9 comes first but has another race type.
        Modes((9, RaceType.Speed, RaceMatchType.Team), (7, RaceType.Item, RaceMatchType.Team), (2, RaceType.Item, RaceMatchType.Team), (5, RaceType.TimeAttack, RaceMatchType.Solo));
        var view = View();
        Assert.Equal(7, view.GetRaceTableFromSelectedToggles()!.SerialNo);
        view.OnValueChangeRaceContentItemToggle(BattleContentsType.TimeAttack);
        Assert.Equal(5, view.GetRaceTableFromSelectedToggles()!.SerialNo);
        view.OnValueChangeRaceContentItemToggle(BattleContentsType.Custom);
        // Custom races have no row in the mode table, so the lookup gives null.
        Assert.Null(view.GetRaceTableFromSelectedToggles());
        // Loads the table again without rows while the page stays open, so the next lookup finds
        // nothing even for item.
        Table<RaceModeDataTable_List>(RaceModeDataTable_List.NAME);
        view.OnValueChangeRaceContentItemToggle(BattleContentsType.Item);
        Assert.Null(view.GetRaceTableFromSelectedToggles());
    }

    [Fact]
    public void Start_and_a_confirmed_track_open_the_match_popup_with_the_row_and_the_track()
    {
        // The league gives the track pools: 2 for item and 3 for speed. The track information
        // below is expected to ask for group 3.
        Table<LeagueDataTable_List>(LeagueDataTable_List.NAME, (1, new LeagueDataTable { SerialNo = 1, ItemTrackPoolGroupID = 2, SpeedTrackPoolGroupID = 3 }));
        var view = View();
        var solo = Toggle(view._itemRacePanel, RaceMatchType.Solo);
        Assert.True(solo.IsEnabled);
        solo.Toggle!.IsOn = true;
        Assert.Equal(RaceMatchType.Solo, view.SelectedRaceMatchType);
        // Goes through the button's own click event, so the wiring from button to start is tested
        // too.
        view._startButton!.OnClick.Invoke();
        Frames(3);
        Assert.True(UIPopupMatchRequest.IsOpen);
        // The start button names no track, so the request carries track 0.
        Assert.Contains(Sent.OfType<RequestMatch>(), r => r.RaceSN == 1 && r.TrackSN == 0);
        Assert.Equal((1, RaceType.Item, RaceMatchType.Solo), (UIPopupMatchRequest.LastMatchMode, UIPopupMatchRequest.LastRaceType, UIPopupMatchRequest.RaceMatchType));
        UIPopupMatchRequest.HideOpen();
        Frames(30);

        view.OnValueChangeRaceContentItemToggle(BattleContentsType.Speed);
        view._speedRacePanel.OnClickTrackInfo();
        var param = UIPopupChangeTrack.Param;
        // The track information: the league's speed pool, from no page that offers a button.
        Assert.Equal((3, LobbyPageType.LobbyWorld), (param.TrackGroupID, param.FromPageType));
        // Calls the callback directly in place of a pick in the track popup. The solo choice made
        // on the item tab still holds on speed, which leads to row 3.
        param.ConfirmedCallback!(102);
        Frames(3);
        Assert.True(UIPopupMatchRequest.IsOpen);
        Assert.Equal(3, UIPopupMatchRequest.LastMatchMode);
        Assert.Contains(Sent.OfType<RequestMatch>(), r => r.RaceSN == 3 && r.TrackSN == 102);
    }

    [Theory]
    // Needed races of item, speed, time attack, practice, custom; the player's races; the tabs shown; the tab the page opens on.
    [InlineData(0, 3, -1, -1, 10, 0, "Item", BattleContentsType.Item)]
    [InlineData(0, 3, -1, -1, 10, 3, "Item Speed", BattleContentsType.Item)]
    [InlineData(0, 3, -1, -1, 10, 10, "Item Speed Custom", BattleContentsType.Item)]
    [InlineData(5, 0, -1, -1, 0, 2, "Speed Custom", BattleContentsType.Item)] // items still closed: no selection yet turns into Item
    public void Only_the_tabs_of_open_contents_are_shown_and_a_page_without_a_selection_opens_on_items(int item, int speed, int timeAttack, int practice, int custom, int races, string shown, BattleContentsType first)
    {
        // The tabs shown follow from comparing the needed races with the player's total. Reaching
        // the number is enough: with 3 races, speed at 3 is open and custom at 10 is not. Contents
        // at -1 stay hidden in each case here.
        Game.App.GameManager.Instance!.UseTutorial = true;
        ContentsType[] types = [ContentsType.ItemRace, ContentsType.SpeedRace, ContentsType.TimeAttack, ContentsType.Practice, ContentsType.CustomRace, ContentsType.Esports];
        // Has to stay in the order of the types array, since both are read by the same index. The
        // last entry is Esports, which no case varies.
        int[] needed = [item, speed, timeAttack, practice, custom, -1];
        Table<OpenContentsDataTable_List>(OpenContentsDataTable_List.NAME,
            [.. types.Select((t, i) => (i + 1, (DataTableBase)new OpenContentsDataTable { SerialNo = i + 1, ContentsType = t, RaceCount = needed[i] }))]);
        UserData.Instance.InitializeCareerData([new Career { CareerType = CareerType.TotalRaceCount, PeriodType = PeriodType.Total, Value = races }]);
        var contents = new OpenContentsController();
        contents.Initialize();
        // The source is static and is set before View(), so the page sees these contents when it
        // is entered.
        UIModePageView.LobbyContentsSource.Set(() => contents);
        var view = View();
        // A button's index is cast to BattleContentsType, so the button list has to follow the
        // order of that enum.
        var tabs = string.Join(' ', Enumerable.Range(0, view._raceContentButtons.Count)
            .Where(i => view._raceContentButtons[i]!.SceneObject.ActiveSelf).Select(i => ((BattleContentsType)i).ToString()));
        Assert.Equal(shown, tabs);
        // In the last case item needs 5 races and the player has 2, so the item tab is hidden
        // although the page opens on its panel.
        Assert.Equal(first, view.SelectedContentsType);
        Assert.True(view.ContentsPanels.Single(p => p.ContentsType == first).IsRootShown);
    }
}
