/*
 * Drives the world page's view through the frames of a headless world and checks its mission panel
 * and blueprint button. Each test first fills the shared tables and user data, then builds a view
 * with `View`, and in the mission tests calls `Enter`, after which the panel's state is followed
 * by running frames. The panel tests cover cell contents, the slide-in, stay and slide-out cycle,
 * and the bytes allocated when the tab first appears.
 */
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Shell;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;

namespace Game.Tests.World;

/// <summary>The world HUD's daily mission panel and blueprint balloon.</summary>
[Collection(EngineCollection.Name)]
public sealed class WorldHudPanelTests
{
    /// <summary>
    /// Initializes the view under its own canvas but does not enter it, so a test can still choose
    /// what happens before `Enter`.
    /// </summary>
    private static UILobbyWorldPageView View(WorldFixture f, LobbyPageType type = LobbyPageType.LobbyWorld)
    {
        var canvas = UiFactory.CreateCanvas("Hud");
        var view = UILobbyWorldPageViewTemplate.Build().GetComponent<UILobbyWorldPageView>()!;
        view.Transform.SetParent(canvas.Transform, false);
        view.World = f.World;
        view.Initialize(null, type);
        return view;
    }

    /// <summary>
    /// Sets both halves of a mission: the table row with its target, 3 for each, and the account's
    /// progress under the daily group. The progress keeps the order of the arguments, so a test can
    /// pass serials unsorted.
    /// </summary>
    private static void Missions(params (int Serial, int Count, bool Taken)[] missions)
    {
        var rows = new MissionPoolDataTable_List();
        foreach (var m in missions) rows.Add(m.Serial, new MissionPoolDataTable { SerialNo = m.Serial, MissionCount = 3, MissionText = "Mission_" + m.Serial });
        DataTableManager.Instance.AddDataTable(MissionPoolDataTable_List.NAME, rows);
        var list = missions.Select(m => new Mission { MissionSN = m.Serial, Count = m.Count, RewardTaken = m.Taken }).ToList();
        UserData.Instance.Mission.UpdateMissionData(new ResponseMissions { Missions = new() { [MissionGroupType.Daily] = list } });
    }

    [Fact]
    public void Daily_missions_are_listed_by_serial_with_a_check_when_done_or_taken()
    {
        using var f = new WorldFixture();
        // Mission 12 is done but not taken, 5 is taken at a count of 1, and 9 is neither. They are
        // passed out of order so that the expected 5, 9, 12 shows the sorting.
        Missions((12, 3, false), (5, 1, true), (9, 1, false));
        var view = View(f);
        view.Enter(null);
        var cells = view.DailyMission._cells;
        Assert.Equal(["(1 / 3)", "(1 / 3)", "(3 / 3)"], cells.Select(c => Text(c, "Count")));
        Assert.Equal(["Mission_5", "Mission_9", "Mission_12"], UILobbyWorldPageView.DailyMissionPanel.GetMissionInfos().Select(i => i.title));
        Assert.Equal([true, false, true], cells.Select(c => Active(c, "Check")));
        // Index 2 is mission 12 after sorting: 3 of 3 with its reward not yet taken, hence still
        // to be received.
        Assert.True(UILobbyWorldPageView.DailyMissionPanel.GetMissionInfos()[2].canReceive);
    }

    [Fact]
    public void A_mission_title_shows_its_target_in_its_placeholder_and_a_text_it_cannot_fill_as_it_stands()
    {
        using var f = new WorldFixture();
        // Only `{0}` can take the target of 3; `{x}` is no numbered placeholder, so that text must
        // come through unchanged instead of throwing.
        var texts = new Dictionary<string, string> { ["Mission_5"] = "Finish {0} races", ["Mission_9"] = "Use {x} items", ["Mission_12"] = "Drive" };
        Game.App.Localization.TryLookup = (string key, out string text) => texts.TryGetValue(key, out text!);
        Missions((12, 0, false), (5, 0, false), (9, 0, false));
        var view = View(f);
        view.Enter(null);
        Assert.Equal(["Finish 3 races", "Use {x} items", "Drive"], view.DailyMission._cells.Select(c => Text(c, "Title")));
    }

    /// <summary>
    /// A missing label answers "?", so the comparison fails with a readable value instead of an
    /// exception.
    /// </summary>
    private static string Text(Game.UI.UICachedObject cell, string key) => cell.TryGetObject(key, 0, out var c) && c is Label l ? l.Text : "?";

    private static bool Active(Game.UI.UICachedObject cell, string key) => cell.TryGetObject(key, 0, out var c) && c!.SceneObject.ActiveSelf;

    [Fact]
    public void After_a_race_the_panel_stays_collapsed_else_it_slides_in_stays_five_seconds_and_slides_out()
    {
        using var f = new WorldFixture();
        Missions((1, 0, false));
        // Any result left from a race is used up by the next entry, which resets it to `None`;
        // that is why the second `Enter` below slides the panel in.
        UserData.Instance.LastBattleResult = BattleResultType.Win;
        var view = View(f);
        view.Enter(null);
        var panel = view.DailyMission;
        Assert.False(panel.IsShowing);
        Assert.True(panel._openBtn!.SceneObject.ActiveSelf);
        Assert.Equal(BattleResultType.None, UserData.Instance.LastBattleResult);
        view.Exit();

        view.Enter(null);
        Assert.True(panel.IsShowing);
        // 4.5 s falls within the five-second stay; the further 1.5 s make 6 s, enough for both
        // slides as well.
        f.Seconds(4.5f);
        Assert.True(panel.IsShowing && panel._closeBtn!.SceneObject.ActiveSelf);
        f.Seconds(1.5f);
        Assert.False(panel.IsShowing);
        Assert.True(panel._openBtn.SceneObject.ActiveSelf);
        Assert.False(panel._closeBtn!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_tab_shown_as_the_panel_folds_away_draws_its_first_time_without_making_room()
    {
        // The tab is made hidden and shows seconds into the world, when the panel has folded away. A first view's
        // fold warms the code; the second view's fold is measured from its slide-out to the tab's third drawn frame.
        using var f = new WorldFixture();
        Missions((1, 0, false), (2, 1, false));
        // The texts are read (none in the table): a caption shows its key, written when the tab first shows.
        DataTableManager.Instance.AddDataTable(LocalizationDataTable_List.NAME, new LocalizationDataTable_List());
        // Has to follow the adding of the empty table, since it caches the texts from the tables.
        Game.App.LocalizationManager.Instance.CacheLocalizeDatas();
        var warm = View(f);
        warm.Enter(null);
        f.Seconds(6.5f);
        Assert.True(warm.DailyMission._openBtn!.SceneObject.ActiveSelf);
        warm.Exit();
        warm.SceneObject.SetActive(false);

        // Each window is another view's first fold; the one before is put away as the warming view was.
        UILobbyWorldPageView? view = null;
        int shown = 0;
        // A tab has its first showing once per view, so each window needs a new view. The former
        // one is exited and deactivated to keep it out of the measured frames.
        Func<long> fold = () =>
        {
            if (view is not null)
            {
                view.Exit();
                view.SceneObject.SetActive(false);
            }
            view = View(f);
            view.Enter(null);
            var panel = view.DailyMission;
            // Building, entering and sliding in may allocate, so the byte count starts only at the
            // slide-out. The limit of 600 frames, ten seconds, ends the loop if that phase is
            // never reached, and the assert then fails.
            for (int i = 0; i < 600 && panel.State != UILobbyWorldPageView.DailyMissionPanel.Phase.Disappearing; i++) f.Frames(1);
            Assert.Equal(UILobbyWorldPageView.DailyMissionPanel.Phase.Disappearing, panel.State);
            long before = GC.GetAllocatedBytesForCurrentThread();
            shown = 0;
            for (int i = 0; i < 120 && shown < 3; i++)
            {
                f.Frames(1);
                // Counts frames with the tab active in the hierarchy, not merely switched on
                // itself; the window closes at the third.
                if (panel._openBtn!.SceneObject.ActiveInHierarchy) shown++;
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        };
        long bytes = SteadyState.OwnAllocatedBytes(fold, tries: 4);
        var measured = view!.DailyMission;
        // Without this, zero bytes could also mean that the tab never appeared within the 120
        // frames.
        Assert.Equal(3, shown);
        Assert.Equal(0, bytes);
        // With an empty text table the caption falls back to its key, which shows that the text
        // was really written during the measured fold.
        Assert.Equal(UILobbyWorldPageViewTemplate.KeyMission, measured._openBtn!.SceneObject.GetComponentInChildren<Label>(true)!.Text);
    }

    [Fact]
    public void A_tap_into_the_world_slides_a_showing_panel_out_at_once_and_does_nothing_once_collapsed()
    {
        using var f = new WorldFixture();
        Missions((1, 0, false));
        var view = View(f);
        view.Enter(null);
        f.Seconds(1f);
        // `IsShowing` drops at once while `IsHiding` stays true until the slide ends, here within
        // half a second. The second call below must not start another slide.
        view.HideDailyMission();
        Assert.False(view.DailyMission.IsShowing);
        Assert.True(view.DailyMission.IsHiding);
        f.Seconds(0.5f);
        Assert.False(view.DailyMission.IsHiding);
        Assert.True(view.DailyMission._openBtn!.SceneObject.ActiveSelf);
        view.HideDailyMission();
        Assert.False(view.DailyMission.IsHiding);
    }

    [Theory]
    [InlineData(LobbyPageType.LobbyWorld, false)]
    [InlineData(LobbyPageType.LobbyMenu, true)]
    public void A_blueprint_waiting_to_start_greys_the_button_out_in_the_world_only(LobbyPageType page, bool enabled)
    {
        using var f = new WorldFixture();
        UserBluePrint.ResetHourSource.Set(() => 5);
        var rows = new BluePrintRewardDataTable_List();
        for (int i = 1; i <= 3; i++) rows.Add(i, new BluePrintRewardDataTable { SerialNo = i, MissionCount = 3, MissionTitle = "BP_" + i });
        DataTableManager.Instance.AddDataTable(BluePrintRewardDataTable_List.NAME, rows);
        var end = Game.ClientState.ClientClock.ServerUtcNow;
        // The first step is taken and the end time equals the server's present time, which puts
        // the current blueprint in the waiting state. The assert below confirms that before the
        // button is judged.
        UserData.Instance.BluePrint.InitializeBluePrintDatas(new NotifyBluePrint { BluePrintEndTime = end, BluePrint = [new() { RewardTaken = true, Count = 3 }, new() { Count = 0 }, new()] });
        Assert.Equal(UserBluePrint.ProgressState.WaitUntilStart, UserData.Instance.BluePrint.CurrentBluePrintData!.State);
        var view = View(f, page);
        // Both rows share the same waiting state, so only the page type given to `View` can make
        // the difference.
        Assert.Equal(enabled, view._bluePrintPanel.IsEnabled);
    }
}
