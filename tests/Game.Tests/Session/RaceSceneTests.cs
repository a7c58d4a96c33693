using Engine;
using Game.Race.Session;
using Game.Tests.Actors;
using static Game.Race.Session.RaceManager;

namespace Game.Tests.Session;

[Collection(EngineCollection.Name)]
public sealed class RaceSceneTests
{
    [Fact]
    public void Start_up_raises_the_bar_from_48_to_98_builds_the_racers_and_enters_loading()
    {
        using var f = new RaceFixture();
        Sample.TrackGenerator.Load();
        f.Listen();
        RaceStorage.Initialize([ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1)]);
        var loading = new SceneObject(LoadingSceneController.LOADING_SCENE_UI_NAME).AddComponent<LoadingSceneController>();
        loading.UpdateProgress(45f);
        f.Seconds(0.6f);
        var scene = new SceneObject("RaceScene").AddComponent<RaceScene>();
        Assert.InRange(scene.Progress, RaceScene.START_PROGRESS, RaceScene.END_PROGRESS - 1f); // the steps run up to their first wait
        f.Actors.Runtime.RunUntilComplete(scene.StartUp!);
        Assert.True(scene.StartUp!.IsCompletedSuccessfully);
        Assert.Equal(RaceScene.END_PROGRESS, scene.Progress);
        Assert.Equal(2, RaceStorage.UserDic.Count);
        Assert.True(RaceManager.Instance.IsInit);
        f.Seconds(1f);
        Assert.Equal(98f, loading.CurProgress);
        Assert.Equal(RaceState.LOADING, StateType);
        Assert.Equal("LOADING", f.RaceEvents[^1]);
        LoadingSceneController.LoadingCompleted = true;
        f.Frames(2);
        Assert.Equal(RaceState.PREVIEW, StateType);
    }

    [Fact]
    public void A_failing_start_up_step_ends_the_race_with_301()
    {
        using var f = new RaceFixture();
        RaceStorage.Initialize([ActorFixture.Participant(ActorFixture.PlayerNo, 0)]);
        _ = Game.Race.Track.TrackManager.Instance; // a track manager without a track: its start-up throws
        var scene = new SceneObject("RaceScene").AddComponent<RaceScene>();
        f.Actors.Runtime.RunUntilComplete(scene.StartUp!);
        f.Frames(2);
        Assert.Equal(RaceState.EXCEPTION, StateType);
        Assert.Equal(Game.Protocol.ClientErrorCode.RACE_EXCEPTION, Assert.Single(f.Popups).ErrorCode);
    }
}
