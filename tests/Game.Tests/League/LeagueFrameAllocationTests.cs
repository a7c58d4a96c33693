using Engine;
using Game.ClientState;
using Game.UI;
using Game.Lobby.Progression;
using Game.Lobby.RaceEntry;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;

namespace Game.Tests.League;

/// <summary>The league page with its season label counting and the ranking popup holding 100 rows allocate nothing a frame once warm.</summary>
public sealed class LeagueFrameAllocationTests : LeagueTest
{
    // A window of frames measured as a steady state: a window the runtime charged with its own work is measured again.
    private long FramesAllocate(int frames)
    {
        Action window = () => Frames(frames);
        return SteadyState.AllocatedBytes(window);
    }

    [Fact]
    public void The_league_page_with_its_season_label_allocates_nothing_a_frame()
    {
        Season(2, 50, LeagueType.BronzeⅢ);
        var canvas = UiFactory.CreateCanvas("Page", 0);
        var view = UILeaguePageViewTemplate.Build().GetComponent<UILeaguePageView>()!;
        view.Transform.SetParent(canvas.Transform, keepWorld: false);
        view.Initialize(null, LobbyPageType.League);
        view.Enter([]);
        Frames(10);
        // The entry checks end with the daily race's answer; the page then only counts its season label down.
        Deliver(new ResponseDailyRanking { Rankers = [Ranked(MyAccount, 1, 10)], NextUpdateTime = Now.AddMinutes(10), ExpiryTime = Now.AddHours(5) });
        Frames(120);
        Assert.Equal(UILeaguePageView.CheckState.End, view.State);
        Assert.NotEqual(string.Empty, view._seasonTime.TextRemainTime!.Text);
        // The first daily check opened the daily race's start popup, whose clock changes every second; closing it
        // opens the daily race popup, whose "5h left" is checked every second and stays.
        Assert.True(IsOpen<UIPopupLeagueDailyRaceStart>());
        UIPopupManager.HideAll();
        Frames(60);
        Assert.True(IsOpen<UIPopupLeagueDailyRace>());
        Assert.Equal(0, FramesAllocate(600));
    }

    [Fact]
    public void The_ranking_popup_with_100_rows_allocates_nothing_a_frame_while_it_scrolls()
    {
        Season(2, 50, LeagueType.BronzeⅢ);
        var popup = Open<UIPopupLeagueRanking>() ?? OpenPopup<UIPopupLeagueRanking>()!;
        Frames(30);
        Deliver(new ResponseLeagueCurrentSeasonTopRanker { SnapshotSerial = "S1", TotalCount = 100, Ranker = [.. Enumerable.Range(1, 100).Select(i => Ranked(1000 + i, i, 5000 - i))] });
        Frames(60);
        Assert.Equal(100, popup.Rankers.Count);
        // Down the list and back: the rows are recycled, their texts set only when a row shows another ranker.
        var scroller = popup._scroller!;
        for (int pass = 0; pass < 2; pass++)
        {
            for (float y = 0; y < scroller.ContentSize - scroller.ViewportSize; y += 25f)
            {
                scroller.ScrollPosition = y;
                Frames(1);
            }
            scroller.ScrollPosition = 0;
            Frames(2);
        }
        Assert.Equal(0, FramesAllocate(300));
    }
}
