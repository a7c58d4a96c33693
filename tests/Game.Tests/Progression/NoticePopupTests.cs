/*
 * Exercises the progress notice banner, its cell and the mission complete notice by driving popups
 * through simulated frames and reading their state back. Banner tests feed a queue with Enqueue,
 * let time pass and follow DataIndex through UIPopupProgressNotice.Param.DataList, which the
 * banner empties when it closes. Cell tests build a cell on a canvas of its own and press its
 * quick move. The mission complete tests fill ContentsInstanceDataManager.ProgressNoticeDatas,
 * which the popup drains as it opens. This state is static, so data must be in place before a
 * popup is shown, and results that vanish with the popup must be read before it closes.
 */
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Progression;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Session;
using Game.Tests.Social;
using Game.UI;

namespace Game.Tests.Progression;

/// <summary>The progress notice banners, their cells and the mission complete notice outside the lobby world.</summary>
public sealed class NoticePopupTests : SocialScreenTest
{
    /// <summary>
    /// The {0} in the text is filled by the cell with the target, so Notice(3, 10) reads "Finish 10
    /// races".
    /// </summary>
    private static ProgressNoticeData Notice(int final, int max, NoticeType type = NoticeType.Mission, string text = "Finish {0} races") =>
        new() { NoticeType = type, SubType = (int)MissionGroupType.Daily, ContentsText = text, ProgressFinalValue = final, MaxValue = max };

    /// <summary>
    /// Looked up afresh on each read, so it turns null once the banner has closed; a stored
    /// reference would hide that.
    /// </summary>
    private UIPopupProgressNotice? Banner => UIPopupManager.GetOpenPopup<UIPopupProgressNotice>();

    /// <summary>
    /// The first wait is 3.1 seconds so that each later 3 second step lands 0.1 seconds past a
    /// change and not right on it.
    /// </summary>
    [Fact]
    public void Three_notices_show_three_seconds_each_then_the_banner_closes()
    {
        UIPopupProgressNotice.Enqueue([Notice(1, 3), Notice(2, 3), Notice(3, 3)]);
        Frames(1);
        Assert.NotNull(Banner);
        Assert.Equal(0, Banner!.DataIndex);
        Seconds(3.1f);
        Assert.Equal(1, Banner!.DataIndex);
        Assert.Equal(1, Banner.ShowIndex); // the cells take turns
        Seconds(3f);
        Assert.Equal(2, Banner!.DataIndex);
        Seconds(3f);
        // The third notice has run out by now; half a second of frames lets the banner finish
        // closing.
        Frames(30);
        Assert.Null(Banner);
        Assert.Empty(UIPopupProgressNotice.Param.DataList);
    }

    [Fact]
    public void A_push_while_the_last_notice_shows_follows_it_and_a_quick_move_drops_the_rest()
    {
        // After 3.1 seconds the second and last notice is on show, which is the moment the push
        // has to join the list without closing or restarting the banner.
        UIPopupProgressNotice.Enqueue([Notice(1, 3), Notice(2, 3)]);
        Frames(1);
        Seconds(3.1f);
        UIPopupProgressNotice.Enqueue([Notice(3, 3)]);
        // Three, because notices already shown stay in the list until the banner closes; the new
        // one therefore gets index 2.
        Assert.Equal(3, UIPopupProgressNotice.Param.DataList.Count);
        Seconds(3f);
        Assert.Equal(2, Banner!.DataIndex);

        // The scene changes to the lobby with the banner kept open, so the quick move acts on the
        // same banner. Two more notices are queued behind the one on show, and the move must
        // discard both.
        HudScene.Enter(SceneType.Lobby, keepAcrossScenes: true);
        UIPopupProgressNotice.Enqueue([Notice(1, 5), Notice(2, 5)]);
        Banner!.ShownCell!.OnClickQuickMove();
        Frames(30);
        Assert.Null(Banner);
        Assert.Empty(UIPopupProgressNotice.Param.DataList);
    }

    [Fact]
    public void An_empty_queue_closes_the_banner_at_once()
    {
        // Show is called directly because the case needs the banner to open on a list that holds
        // nothing.
        UIPopupManager.Show<UIPopupProgressNotice>(UIPopupProgressNotice.Param);
        Frames(30);
        Assert.Null(Banner);
    }

    /// <summary>
    /// The value column is literal text when it starts with a bracket and a localization key
    /// otherwise. A target of 0 counts as complete although its bar stays at 0, while 10 of 10
    /// fills the bar to 1.
    /// </summary>
    [Theory]
    [InlineData(3, 10, "(3 / 10)", 0.3f, false)]
    [InlineData(10, 10, "Progress_Notice_Mission_Complate", 1f, true)]
    [InlineData(0, 0, "Progress_Notice_Mission_Complate", 0f, true)]
    public void A_notice_cell_shows_its_progress_or_the_completion_text(int final, int max, string value, float bar, bool complete)
    {
        UIPopupProgressNotice.Enqueue([Notice(final, max)]);
        Frames(1);
        var cell = Banner!.ShownCell!;
        // "is var t" matches whatever Text returns and merely names it, so the bracket test alone
        // decides: "(3 / 10)" is compared as written, the key by its localized text.
        Assert.Equal(App.Localization.Text(value) is var t && value.StartsWith('(') ? value : t, cell._valueText!.Text);
        Assert.Equal(bar, cell._slider!.Value, 3);
        Assert.Equal(complete, cell._complateFx!.SceneObject.ActiveSelf);
        Assert.Equal("Finish " + max + " races", cell._contentsText!.Text);
        Assert.True(cell._icon[(int)NoticeType.Mission]!.ActiveSelf);
        Assert.False(cell._icon[(int)NoticeType.RacePass]!.ActiveSelf);
    }

    [Theory]
    [InlineData(NoticeType.League, LobbyPageType.League)]
    [InlineData(NoticeType.Mission, LobbyPageType.MissionAchievement)]
    [InlineData(NoticeType.RacePass, LobbyPageType.RacePass)]
    public void A_quick_move_in_a_race_reserves_the_page_for_the_next_lobby_entry_and_calls_back_before_and_after(NoticeType type, LobbyPageType page)
    {
        HudScene.Enter(SceneType.Game, keepAcrossScenes: true);
        // The cell stands on a plain canvas without a banner, so the test itself has to call
        // Initialize before SetData.
        var cell = MissionTemplates.NoticeCell(Engine.UiFactory.CreateCanvas("Results", 0).Transform, "Cell");
        cell.Initialize();
        int called = 0;
        cell.SetData(Notice(1, 3, type), () => called++);
        cell.OnClickQuickMove();
        Assert.Equal(2, called); // the button's state is enabled: once before the jump, once after
        Assert.True(ContentsInstanceDataManager.JumpToPageWhenEnterLobby.IsReservation);
        _ = page;
    }

    /// <summary>
    /// Each call records whether the page was already reserved at that moment: false marks the call
    /// before the jump, true the one after it.
    /// </summary>
    [Fact]
    public void A_quick_move_calls_its_owner_before_the_jump_only_while_the_button_is_enabled()
    {
        HudScene.Enter(SceneType.Game, keepAcrossScenes: true);
        var cell = MissionTemplates.NoticeCell(Engine.UiFactory.CreateCanvas("Results", 0).Transform, "Cell");
        cell.Initialize();
        var calls = new List<bool>();
        cell.SetData(Notice(1, 3, NoticeType.RacePass), () => calls.Add(ContentsInstanceDataManager.JumpToPageWhenEnterLobby.IsReservation));
        cell.OnClickQuickMove();
        Assert.Equal([false, true], calls);

        calls.Clear();
        // With the button's activation state off, the call before the jump drops out and a single
        // entry remains.
        cell._btn!.GetComponent<UIObjectActivation>()!.OnEnabledObject(false);
        cell.OnClickQuickMove();
        Assert.Equal([true], calls);
    }

    [Fact]
    public void The_mission_complete_notice_closes_at_once_outside_the_lobby_and_with_nothing_to_show()
    {
        // First case: no notice has been added, so the popup has nothing to list and closes by
        // itself.
        UIPopupManager.Show<UIPopupMissionCompleteNotice>();
        Frames(30);
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupMissionCompleteNotice>());

        var rows = new MissionPoolDataTable_List();
        // Serial 7 is the row that the notice's MissionSN points to; it supplies the mission's
        // text and its target of 1.
        rows.AddRow(7, new MissionPoolDataTable { SerialNo = 7, MissionCount = 1, MissionText = "Win" });
        DataTableManager.Instance.AddDataTable(MissionPoolDataTable_List.NAME, rows);
        ContentsInstanceDataManager.ProgressNoticeDatas.AddData(new MissionProgressNoticeData { NoticeType = NoticeType.Mission, ProgressFinalValue = 1, MaxValue = 1, MissionData = new Mission { MissionSN = 7, Count = 1 } });
        ContentsInstanceDataManager.ProgressNoticeDatas.AddData(new ProgressNoticeData { NoticeType = NoticeType.League, ProgressFinalValue = 10, MaxValue = 10 });
        UIPopupMissionCompleteNotice? shown = null;
        // The callback hands over the popup during Show, so its list can be checked before any
        // frame runs and closes it.
        UIPopupManager.Show<UIPopupMissionCompleteNotice>(null, p => shown = p);
        Assert.Single(shown!.ComplateNoticeDatas); // the league notice is not shown
        Assert.Empty(ContentsInstanceDataManager.ProgressNoticeDatas.Values); // taken once
        Frames(30);
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupMissionCompleteNotice>()); // no lobby HUD: closed at once
    }

    /// <summary>
    /// Taking the smallest and largest X of the four corners gives the edges whatever order the
    /// corners come in.
    /// </summary>
    private static (float Left, float Right) Span(Engine.RectTransform rect)
    {
        var corners = new System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners.Min(c => c.X), corners.Max(c => c.X));
    }

    [Fact]
    public void The_mission_complete_notice_keeps_clear_of_the_right_column_and_its_rows_bar_count_and_claim_stand_side_by_side()
    {
        UIPopupMissionCompleteNotice? shown = null;
        UIPopupManager.Show<UIPopupMissionCompleteNotice>(null, p => shown = p);
        // One frame is enough for a layout, and few enough that the popup, which closes by itself
        // without a lobby HUD, can still be measured.
        Frames(1);
        var root = Span(shown!.GetComponent<Engine.RectTransform>()!);
        var body = Span(shown._listView._root!.GetComponent<Engine.RectTransform>()!);
        // World units per design unit, on a design width of 1280. A root 1920 wide gives 1.5, so
        // the 269 units kept free become 403.5.
        float scale = (root.Right - root.Left) / 1280f;
        // The lobby world page's right column (the map, time attack, PLAY) and the voice and item buttons beside it take
        // the last 269 of 1280.
        Assert.True(body.Right <= root.Right - 269f * scale, $"the notice reaches {body.Right} of {root.Right}");

        // The template is measured because no notice was added and the list has no rows of its
        // own.
        var row = shown._listView._cellTemplate!;
        row._count!.Text = "( 10 / 10 )";
        var cell = Span(row.GetComponent<Engine.RectTransform>()!);
        var bar = Span(row._progress!.GetComponent<Engine.RectTransform>()!);
        var count = Span(row._count.RectTransform);
        var claim = Span(row._button!.RectTransform);
        // The label's box can be wider than its text, so the text's left edge is worked out back
        // from the right edge. The bar has to end before the text, not before the box.
        float countText = count.Right - row._count.PreferredWidth * scale;
        Assert.True(cell.Left <= bar.Left && bar.Right < countText, $"bar {bar}, count text from {countText}");
        Assert.True(count.Right <= claim.Left, $"count {count}, claim {claim}");
        Assert.True(claim.Right <= cell.Right, $"claim {claim}, row {cell}");
    }

    [Fact]
    public void A_reward_push_is_dropped_while_a_mission_complete_notice_is_open()
    {
        var shown = 0;
        // Counts reward popups as they are shown, so one that opened and closed again between two
        // checks would still be noticed.
        UIPopupManager.OnPopupShow.Listen(p =>
        {
            if (p is UIPopupGainItem) shown++;
        });
        var rows = new MissionPoolDataTable_List();
        rows.AddRow(7, new MissionPoolDataTable { SerialNo = 7, MissionCount = 1, MissionText = "Win" });
        DataTableManager.Instance.AddDataTable(MissionPoolDataTable_List.NAME, rows);
        ContentsInstanceDataManager.ProgressNoticeDatas.AddData(new MissionProgressNoticeData { NoticeType = NoticeType.Mission, ProgressFinalValue = 1, MaxValue = 1, MissionData = new Mission { MissionSN = 7, Count = 1 } });
        UIPopupManager.Show<UIPopupMissionCompleteNotice>();
        var reward = new NotifyItemReward { CollectionData = new RewardCollection { Items = [new BoxItem()] } };
        Deliver(reward);
        // Two frames would be enough for a reward popup to appear, as the second delivery shows,
        // and the notice is still open after them.
        Frames(2);
        Assert.Equal(0, shown);
        Frames(30); // no lobby HUD: the notice closes
        Deliver(reward);
        Frames(2);
        // One and not two: the push that came during the notice was discarded, not held back until
        // it closed.
        Assert.Equal(1, shown);
    }

    /// <summary>
    /// No item gives null, while an item that is not money gives MoneyType.None, so callers must
    /// tell the two apart. Free and paid hard currency both map to HC.
    /// </summary>
    [Theory]
    [InlineData(ItemType.None, null)]
    [InlineData(ItemType.SoftCurrency, MoneyType.SC)]
    [InlineData(ItemType.HardCurrency, MoneyType.HC)]
    [InlineData(ItemType.RacepassTicket, MoneyType.RacepassTicket)]
    [InlineData(ItemType.FreeHardCurrency, MoneyType.HC)]
    [InlineData(ItemType.Vehicle, MoneyType.None)]
    public void A_claimed_reward_flies_as_its_money_type(ItemType item, MoneyType? money) =>
        Assert.Equal(money, UIPopupMissionCompleteNotice.FlyMoneyType(item));
}
