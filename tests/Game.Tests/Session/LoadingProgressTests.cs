/*
 * Checks how LoadingSceneController moves its shown progress towards reported values and passes
 * the steps on. A report sets a target, and each frame brings CurProgress closer until IsUpdating
 * turns false. On the race page the steps also go into the player's record and out as
 * NotifySceneLoadState packets.
 */
using Engine;
using Game.App;
using Game.Protocol.Data;
using Game.Protocol.Packet;
using Game.Race.Session;
using Game.Tests.Core;

namespace Game.Tests.Session;

[Collection(EngineCollection.Name)]
public sealed class LoadingProgressTests : CoreEngineTest
{
    private LoadingSceneController Controller() => new SceneObject(LoadingSceneController.LOADING_SCENE_UI_NAME).AddComponent<LoadingSceneController>();

    /// <summary>
    /// 200 frames of 0.01 s are 2 s, twice what 100 points take. The 150 is cut to 100.
    /// </summary>
    [Fact]
    public void Reports_above_100_show_100_and_lower_reports_are_ignored()
    {
        var c = Controller();
        c.UpdateProgress(150f);
        Frames(200, 0.01f);
        Assert.Equal(100f, c.CurProgress);
        Assert.False(c.IsUpdating);
        c.UpdateProgress(30f);
        Frames(5);
        Assert.Equal(100f, c.CurProgress);
    }

    [Fact]
    public void The_bar_moves_100_points_a_second_towards_the_latest_accepted_report()
    {
        var c = Controller();
        c.UpdateProgress(60f);
        Frames(45, 0.01f); // 45 points in 0.45 s
        Assert.InRange(c.CurProgress, 44f, 46f);
        c.UpdateProgress(80f); // extends the run
        Frames(10, 0.01f);
        Assert.InRange(c.CurProgress, 54f, 56f);
        c.UpdateProgress(50f); // below the value shown: ignored
        // The bar stands near 55, so 58 is about 3 frames away and 20 are ample.
        c.UpdateProgress(58f); // above it, below the target: the run now ends there
        Frames(20, 0.01f);
        Assert.Equal(58f, c.CurProgress);
        Assert.False(c.IsUpdating);
    }

    /// <summary>
    /// The page type, the player's record and the server connection are set before the first
    /// report, as the sent steps depend on them.
    /// </summary>
    [Fact]
    public void The_race_page_records_and_sends_each_step()
    {
        var sent = new List<NotifySceneLoadState>();
        RaceBattleLink.SenderSource.Set((p, _) => { if (p is NotifySceneLoadState s) sent.Add(s); return true; });
        GameManager.isServerConnected = true;
        var c = Controller();
        c.Page = LoadingSceneController.PageType.Race;
        c.MyLoadingInfo = new UserLoadingInfo(new BattleUserInfo { UserIndex = 3 });
        LoadingSceneController.SetLoadingProgress(10f);
        Frames(30, 0.01f);
        Assert.Equal(10f, c.MyLoadingInfo.Progress);
        // 10 points take about 10 frames, so more than two packets show that steps between are
        // sent as well as the end value.
        Assert.True(sent.Count > 2);
        Assert.All(sent, s => Assert.Equal(3, s.UserIndex));
        Assert.Equal(10f, sent[^1].Progress);
        LoadingSceneController.DestroySceneUI();
        Frames(1);
        Assert.Null(LoadingSceneController.Instance);
    }
}
