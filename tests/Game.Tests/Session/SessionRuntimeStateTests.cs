/*
 * Checks that static race session state and listeners are tied to the current engine runtime. Each
 * test fills the state under the runtime of CoreEngineTest, creates a second headless one, which
 * becomes current, and reads the same static members again. Scenes have to be registered anew for
 * the second runtime before it can change scenes.
 */
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Race.Session;
using Game.Race.Track;
using Game.Tests.Core;

namespace Game.Tests.Session;

/// <summary>What one runtime's race session keeps belongs to that runtime: the next one starts afresh.</summary>
[Collection(EngineCollection.Name)]
public sealed class SessionRuntimeStateTests : CoreEngineTest
{
    private static void RegisterScenes()
    {
        SessionScenes.Register();
        SceneSystem.Register(LoadingSceneController.SCENE_LOGIN, _ => new SceneObject("LoginMenu"));
    }

    // Two immediate changes to the login scene: each goes through the empty scene.
    private static void TwoChanges(EngineRuntime runtime)
    {
        LoadingSceneController.LoadScene("Login", true);
        // Ten frames let the first change finish. A request made earlier would be dropped as a
        // repeat of the change still under way.
        runtime.RunFrames(10, Frame);
        LoadingSceneController.LoadScene("Login", true);
        runtime.RunFrames(10, Frame);
    }

    [Fact]
    public void A_scene_unload_listener_hears_its_own_runtime_only_and_each_unload_once()
    {
        RegisterScenes();
        var first = new List<string>();
        LoadingSceneController.SceneUnloadHandler += (name, _) => first.Add(name);
        TwoChanges(Runtime);
        // Without this check two empty lists would compare as equal below, and the test would pass
        // with no unload heard at all.
        Assert.NotEmpty(first);
        // A copy, because the first listener keeps adding to its own list if it is ever called
        // again; the comparison below would otherwise match the list with itself.
        var heard = first.ToArray();

        using var next = EngineRuntime.CreateHeadless();
        RegisterScenes();
        var second = new List<string>();
        LoadingSceneController.SceneUnloadHandler += (name, _) => second.Add(name);
        TwoChanges(next);

        Assert.Equal(heard, first); // the listener of the runtime that ended hears nothing of the next one
        Assert.Equal(heard, second); // the same unloads, each heard once
    }

    [Fact]
    public void A_new_runtime_starts_without_the_race_the_last_one_kept()
    {
        // Everything set from here on differs from its starting value, so a member that carried
        // over into the next runtime would show up in the checks at the end.
        UserData.Instance.AccountSN = 500;
        RaceStorage.Initialize([new BattleUserInfo { No = 500, UserIndex = 0 }, new BattleUserInfo { No = 501, UserIndex = 1 }]);
        RaceStorage.IsRacing = true;
        RaceStorage.ServerSyncTime = 12f;
        RaceStorage.TrackTableData = new RaceTrackDataTable { SerialNo = 7, LapCount = 3 };
        RaceManager.ElapsedTime = 30f;
        RaceManager.ChangeState(RaceManager.RaceState.START);
        RaceConstants.Override = RaceConstants.BuiltIn with { CountdownInterval = 2f };
        TrackRaceInfo.TotalLaps = 3;
        TrackRaceInfo.GimmickType = "B";
        TutorialManager.IsTutorialActive = true;
        TutorialManager.IsFirstTutorial = true;
        // Clear alone does not reset everything, so the empty values read later must come from the
        // new runtime and not from this call.
        RaceStorage.Clear(); // the end of a race keeps the track row and the race clock
        Assert.Equal(12f, RaceStorage.ServerSyncTime);
        Assert.NotNull(RaceStorage.TrackTableData);

        using var next = EngineRuntime.CreateHeadless();
        Assert.False(RaceStorage.IsRacing);
        Assert.Null(RaceStorage.TrackTableData);
        Assert.Equal(0f, RaceStorage.ServerSyncTime);
        Assert.Empty(RaceStorage.BattleUserList);
        Assert.Empty(RaceStorage.UserLoadingDic);
        Assert.Null(RaceStorage.FollowCameraTargetUserInfo);
        Assert.Equal(0f, RaceManager.ElapsedTime);
        Assert.Null(RaceManager.CurrentState);
        Assert.Null(RaceConstants.Override);
        // The starting value is one lap, not zero; the 3 set above must not come through.
        Assert.Equal(1, TrackRaceInfo.TotalLaps);
        Assert.Equal(string.Empty, TrackRaceInfo.GimmickType);
        Assert.False(TutorialManager.IsTutorialActive);
        Assert.False(TutorialManager.IsFirstTutorial);
    }
}
