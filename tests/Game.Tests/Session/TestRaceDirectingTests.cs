using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Cameras;
using Game.Race.Session;
using Sample;
using static Game.Race.Session.RaceManager;

namespace Game.Tests.Session;

/// <summary>
/// The test race with the sample directing rig: the start-count shot carries the camera and gives it back to the
/// chase point at the third light; the goal-in shot slows the race and holds the finish banner until it ends.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TestRaceDirectingTests
{
    private static bool UnderRig(RaceCamera camera, RaceDirectingCamera rig)
    {
        for (var t = camera.Transform.Parent; t is not null; t = t.Parent)
            if (ReferenceEquals(t, rig.Transform)) return true;
        return false;
    }

    [Fact]
    public void The_start_count_shot_hands_the_camera_back_and_the_goal_in_shot_holds_the_banner_in_slow_motion()
    {
        using var f = new RaceFixture();
        var scene = RaceTestSceneTests.Scene(RaceType.Speed, 1); // loads the track scene with its rig: the camera comes after it, as in the window
        var cameraObject = new SceneObject(Var.RACE_CAMERA_NAME);
        var lens = new SceneObject("Camera");
        lens.Transform.SetParent(cameraObject.Transform, keepWorld: false);
        lens.AddComponent<Camera>();
        var camera = cameraObject.AddComponent<RaceCamera>();
        camera.Initialize();
        RaceTestSceneTests.UntilBuilt(f, scene);
        f.Frames(5);
        var rig = Assert.IsType<RaceDirectingCamera>(RaceStorage.DirectingCamera);
        Assert.Equal("RaceDirectingCamera", rig.SceneObject.Name);
        bool shotSeen = false;
        for (int i = 0; i < 6 * 60 && StateType != RaceState.START; i++)
        {
            f.Frames(1);
            shotSeen |= StateType == RaceState.START_COUNT && UnderRig(camera, rig);
        }
        Assert.True(shotSeen, "the start-count shot never held the camera");
        Assert.Equal(RaceState.START, StateType);
        Assert.False(UnderRig(camera, rig));
        Assert.Equal(RaceCamera.PointType.Default, camera.CameraPointType);

        f.Listen();
        RaceTestSceneTests.DriveToGoal(f);
        Assert.Equal(RaceState.GOAL_IN, StateType);
        f.Frames(6);
        Assert.Equal(SampleDirectingRig.GoalInSlowMotion, Time.TimeScale, 3);
        Assert.True(UnderRig(camera, rig));
        // The banner stays while the shot runs; the record board follows the result, which waits for the rival still
        // on the road until the flag's countdown ends.
        f.Seconds(3.2f);
        Assert.DoesNotContain("RESULT_BOARD", f.RaceEvents);
        f.Seconds(RaceStorage.TrackTableData!.EndCountDownTime - 3f);
        Assert.True(((RaceGoalInState)RaceManager.GetInstance!.State!).IsGoalInDirectingEnded);
        Assert.Contains("RESULT_BOARD", f.RaceEvents);
        Assert.Equal(1f, Time.TimeScale);
    }
}
