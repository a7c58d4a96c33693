/*
 * Drives the blueprint popup from outside: a delivered server notice sets the player's records,
 * the popup is opened from the lobby or after a race, and frames are stepped until its timed
 * changes can be checked. The constructor sets the clock, the reset hour and three table rows of
 * 3, 4 and 4 pieces; a test that needs other rows replaces the table before it delivers records.
 * Records and rows are matched by position, so index 0 is the row with serial 1. Records have to
 * be delivered before the popup opens, since it picks the blueprint to show from them.
 */
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Progression;
using Game.Lobby.Shell;
using Game.Protocol.Data;
using Game.Protocol.Packet;
using Game.Race.Sound;
using Game.Tests.Lobby.RaceEntry;
using Game.UI;
using ProgressState = Game.ClientState.UserBluePrint.ProgressState;

namespace Game.Tests.Progression;

/// <summary>The blueprint popup over a chain of three blueprints: opening, browsing, the reveal after a race, the countdown and the claim.</summary>
public sealed class BluePrintPopupTests : RaceEntryTest
{
    /// <summary>
    /// Keeps the sounds in the order they were played, so a test can check the sequence as well as
    /// the set.
    /// </summary>
    private readonly List<UIType> _sounds = [];

    public BluePrintPopupTests()
    {
        UIPopupManager.Initialize();
        // The blueprint code and the tests read one clock, so the time left in a countdown can be
        // worked out exactly.
        ClientClock.Source.Set(() => Clock.GetUtcNow().UtcDateTime);
        UserBluePrint.ResetHourSource.Set(() => 5);
        UISound.Played.Listen(_sounds.Add);
        Table<BluePrintRewardDataTable_List>(BluePrintRewardDataTable_List.NAME,
            (1, Row(1, 3)), (2, Row(2, 4)), (3, Row(3, 4)));
    }

    private static BluePrintRewardDataTable Row(int serial, byte pieces) =>
        new() { SerialNo = serial, MissionCount = pieces, BluePrintImg = "BP_" + serial, MissionTitle = "BluePrint_Title_" + serial, RewardItemID = 1, RewardCount = 10 };

    private static UserBluePrint Chain => UserData.Instance.BluePrint;

    /// <summary>
    /// Record i belongs to row i + 1. With (true, 3), (false, 4) the 3-piece blueprint is finished
    /// and claimed, and the 4-piece one is finished but still to be claimed.
    /// </summary>
    private void Blueprints(DateTime end, params (bool Taken, byte Count)[] records) =>
        Deliver(new NotifyBluePrint { BluePrintEndTime = end, BluePrint = [.. records.Select(r => new BluePrint { RewardTaken = r.Taken, Count = r.Count })] });

    /// <summary>
    /// Steps two frames before looking the popup up, and throws if it is missing, so callers get a
    /// popup that is not null.
    /// </summary>
    private UIPopupBluePrintReward OpenLobby()
    {
        UIPopupBluePrintReward.Open();
        Frames(2);
        return UIPopupManager.GetOpenPopup<UIPopupBluePrintReward>() ?? throw new InvalidOperationException("the popup did not open");
    }

    [Fact]
    public void In_the_lobby_the_first_of_three_unfinished_shows_next_only_and_no_claim()
    {
        Blueprints(default, (false, 1), (false, 0), (false, 0));
        var popup = OpenLobby();
        Assert.Equal(0, popup.ShowingBluePrint!.Index);
        Assert.Equal((false, true, false), (popup.IsPrevShown, popup.IsNextShown, popup.IsConfirmEnabled));
        Assert.Equal("BluePrint_Title_1", popup.TitleText);
        var cell = popup.ShowingCell!;
        Assert.Equal([true, false, false], cell.Slots.Take(3).Select(s => s.IsEnabled));
        Assert.False(cell.IsComplateAnimShown);
    }

    /// <summary>
    /// Index 0 is claimed, index 1 has 4 of 4 pieces and no claim, and index 2 is current with 1 of
    /// 4. The popup must open on index 1, because a waiting reward comes before progress.
    /// </summary>
    [Fact]
    public void A_finished_unclaimed_blueprint_is_opened_before_the_current_one_and_its_claim_goes_out_once()
    {
        Blueprints(Clock.GetUtcNow().UtcDateTime.AddDays(-2), (true, 3), (false, 4), (false, 1));
        Assert.Equal(2, Chain.CurrentBluePrintData!.Index);
        var popup = OpenLobby();
        Assert.Equal(1, popup.ShowingBluePrint!.Index);
        Assert.True(popup.IsConfirmEnabled);
        Assert.True(popup.ShowingCell!.IsComplateAnimShown);

        popup.OnClickConfirmedButton();
        // This second click comes before the server has answered and must send nothing more, so
        // one request with the zero-based index 1 is expected.
        popup.OnClickConfirmedButton();
        Assert.Equal([(byte)1], Sent.OfType<RequestBluePrintReward>().Select(r => r.BluePrintIndex));
        Deliver(new ResponseBluePrintReward { BluePrintIndex = 1 });
        Assert.True(Chain.BluePrintDatas[1].Data.RewardTaken);
        Assert.False(popup.IsConfirmEnabled);
    }

    [Fact]
    public void After_a_race_the_new_piece_lights_at_one_second_the_completion_follows_in_that_frame_and_the_popup_closes_at_five()
    {
        Blueprints(default, (true, 3), (false, 3), (false, 0));
        Assert.True(Chain.SetCountingBluePrint()); // the fourth piece of the 4-piece blueprint
        var hidden = 0;
        UIPopupBluePrintReward.OpenAfterRace(5f, () => hidden++);
        Frames(1);
        var popup = UIPopupManager.GetOpenPopup<UIPopupBluePrintReward>()!;
        var cell = popup.ShowingCell!;
        Assert.Equal((false, false, false), (popup.IsPrevShown, popup.IsNextShown, popup.IsConfirmShown));
        // The data already counts four pieces, but the newest slot stays dark until its reveal,
        // while the older slot 2 is lit from the start.
        Assert.False(cell.Slots[3].IsEnabled);
        Assert.True(cell.Slots[2].IsEnabled);

        Seconds(0.9f);
        Assert.False(cell.Slots[3].IsEnabled);
        Assert.False(cell.IsComplateAnimShown);
        // Both delays (1 s each) run from the popup's opening: the piece lights, then the completion, at 1 s.
        Seconds(0.2f);
        Assert.True(cell.Slots[3].IsEnabled && cell.Slots[3].IsFxShown);
        Assert.True(cell.IsComplateAnimShown);
        Assert.Equal([UIType.BluePrintActive, UIType.BluePrintComplete], _sounds);
        Assert.True(popup.IsComplateTextShown);
        Assert.Equal(0, hidden);

        // 0.9 + 0.2 + 3.9 makes 5.0 s, and the single frame stepped after opening carries the
        // popup past its 5 s limit.
        Seconds(3.9f);
        Assert.Equal(1, hidden);
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupBluePrintReward>());
        Assert.Equal(1, popup.IdleCellCount(4)); // the shown cell went back to its pool on the hide
    }

    /// <summary>
    /// The time left until 05:00 is shown in whole seconds with the fraction dropped. From
    /// 01:44:50.5 there are 3:15:09.5 left, shown as 03:15:09; from 04:59:58.5 there is 1.5 s left,
    /// shown as 00:00:01.
    /// </summary>
    [Theory]
    [InlineData(1, 44, 50.5, "03:15:09")]
    [InlineData(4, 59, 58.5, "00:00:01")]
    public void A_waiting_blueprint_counts_down_to_the_next_reset_hour(int hour, int minute, double second, string shown)
    {
        // Building on tomorrow's date keeps the new time later than the clock's present one,
        // whatever the hour was.
        var now = Clock.GetUtcNow().UtcDateTime.Date.AddDays(1).AddHours(hour).AddMinutes(minute).AddSeconds(second);
        Clock.SetUtcNow(new DateTimeOffset(now));
        // The end time of 02:00 lies ahead of the first case's time and behind the second's, yet
        // both must wait for 05:00 on the same day.
        Blueprints(now.Date.AddHours(2), (false, 3), (false, 0), (false, 0));
        Chain.UpdateCurrentBluePrintData();
        Assert.Equal(ProgressState.WaitUntilStart, Chain.CurrentBluePrintData!.State);
        var popup = OpenLobby(); // opens on the finished first one
        popup.OnClickNextButton();
        var cell = popup.ShowingCell!;
        Assert.Equal(1, cell.ViewData!.Index);
        Assert.Equal(now.Date.AddHours(5), cell.NextBeginTime);
        Assert.Equal(shown, cell._waitUntilTimeText!.Text);
    }

    /// <summary>
    /// A slide is over within 1.1 s, so that step stands for one finished move, while two frames
    /// land in the middle of it.
    /// </summary>
    [Fact]
    public void Browsing_slides_both_cells_hides_the_arrows_meanwhile_and_reuses_two_cells_per_layout()
    {
        Blueprints(default, (false, 1), (false, 0), (false, 0));
        var popup = OpenLobby();
        popup.OnClickNextButton();
        Frames(2);
        Assert.Equal((false, false, false), (popup.IsPrevShown, popup.IsNextShown, popup.IsConfirmEnabled));
        Assert.Equal("BluePrint_Title_1", popup.TitleText); // the title changes when the slide ends
        Seconds(1.1f);
        Assert.Equal("BluePrint_Title_2", popup.TitleText);
        Assert.Equal((true, true), (popup.IsPrevShown, popup.IsNextShown));

        // Both the leaving and the arriving cell are on screen during a slide, so going from one
        // 4-piece picture to another takes a second cell of that layout.
        popup.OnClickNextButton(); // to the third, another 4-piece picture
        Seconds(1.1f);
        Assert.False(popup.IsNextShown);
        popup.OnClickNextButton(); // nothing after the last
        Frames(2);
        Assert.Equal(2, popup.ShowingBluePrint!.Index);
        popup.OnClickPrevButton();
        Seconds(1.1f);
        popup.OnClickNextButton();
        Seconds(1.1f);
        Assert.Equal(3, popup.CreatedCellCount); // one 3-piece cell and two 4-piece cells, however often one browses
    }

    /// <summary>
    /// The created cells stay with the popup when it is hidden, so opening it again must take the
    /// idle 3-piece cell and leave the created count at 1.
    /// </summary>
    [Fact]
    public void Showing_the_pooled_popup_again_returns_the_earlier_cell_first()
    {
        Blueprints(default, (false, 1), (false, 0), (false, 0));
        var popup = OpenLobby();
        var first = popup.ShowingCell!;
        UIPopupManager.Hide(popup);
        Frames(10);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Equal(1, popup.IdleCellCount(3));
        var again = OpenLobby();
        Assert.Same(first, again.ShowingCell);
        Assert.Equal(1, again.CreatedCellCount);
    }

    /// <summary>
    /// The hide callback has to run once even when the popup cannot show its picture, because
    /// whoever opened it after the race waits on that call.
    /// </summary>
    [Fact]
    public void A_blueprint_without_a_picture_layout_closes_the_popup_with_an_error_and_the_race_goes_on()
    {
        Table<BluePrintRewardDataTable_List>(BluePrintRewardDataTable_List.NAME, (1, Row(1, 9)));
        Blueprints(default, (false, 2));
        var hidden = 0;
        UIPopupBluePrintReward.OpenAfterRace(5f, () => hidden++);
        Frames(3);
        Assert.Equal(1, hidden);
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupBluePrintReward>());
        Assert.True(LogSink.Contains("no picture layout holds 9 pieces"));
    }

    [Fact]
    public void The_menu_holds_a_blueprint_button_that_opens_the_popup_and_refreshes_on_its_close()
    {
        Blueprints(default, (false, 1), (false, 0), (false, 0));
        var view = UILobbyMenuPageViewTemplate.Build().GetComponent<UILobbyMenuPageView>()!;
        view.Initialize(null, LobbyPageType.LobbyMenu);
        var panel = view.ContentsHud.BluePrintBtn;
        Assert.True(panel.IsEnabled);
        Assert.Same(Chain.CurrentBluePrintData, panel.Shown);
        panel._openBtn!.OnClick.Invoke();
        Frames(2);
        var popup = UIPopupManager.GetOpenPopup<UIPopupBluePrintReward>()!;
        // Raises the current count from 1 to 2 while the popup is open, so the button must show 2
        // after the close.
        Chain.SetCountingBluePrint();
        UIPopupManager.Hide(popup);
        Frames(2);
        Assert.Equal(2, panel.Shown!.Data.Count);
    }
}
