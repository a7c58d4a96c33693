/*
 * Loads generated tracks into a headless engine and checks the gimmicks, the jump link and the
 * event scenery they carry. Most checks look an object up by name and read its tag, layer or
 * components. One test also pushes a kinematic car along the jump link's run-up until the link
 * throws it. The runtime or fixture is created first, then the track is loaded, and after that the
 * scene is searched through the static SceneObject lookups. What a test finds therefore depends on
 * the scene that is alive at that moment.
 */
using Engine;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Track;
using Game.Tests.Actors;
using Sample;

namespace Game.Tests.Track;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other. That matters here because
/// the log sinks, the scene lookups and the race state are reached through static members.
/// </summary>
[Collection(EngineCollection.Name)]
public class TrackGimmickPlacementTests
{
    /// <summary>
    /// Throws with the object's name, so a missing gimmick fails the test by name rather than as a
    /// null reference further along the call chain.
    /// </summary>
    private static SceneObject Find(string name) => SceneObject.Find(name) ?? throw new Xunit.Sdk.XunitException($"{name} is missing");

    [Fact]
    public void The_sample_track_carries_its_gimmicks_on_the_road_and_the_night_group_follows_the_room()
    {
        Log.SetSinks();
        using var runtime = EngineRuntime.CreateHeadless();
        var track = TrackGenerator.Load(TrackGenerator.SampleTrackScene);
        runtime.Step(1f / 60f);

        // Inactive objects have to be included: one of the three pads belongs to the night group,
        // which is still switched off at this point, as the check on the group below shows.
        var pads = SceneObject.FindObjectsOfType<BoxCollider>(includeInactive: true).Select(c => c.SceneObject).Where(o => o.Name == TrackGimmicks.BoostPadName).ToList();
        Assert.Equal(3, pads.Count); // two in the default group, one at night
        Assert.All(pads, p => Assert.Equal(Var.LAYER_TRACK_TRIGGER, p.Layer));
        // Sorting the tags makes the check independent of the order in which the scene search
        // returns the pads, so the expected list has to be in sorted order too.
        Assert.Equal([Var.TAG_TRIGGER_BOOST_TYPE1, Var.TAG_TRIGGER_BOOST_TYPE1, Var.TAG_TRIGGER_BOOST_TYPE2], pads.Select(p => p.Tag).Order());
        Assert.Equal(Var.TAG_TRIGGER_SLOW, Find(TrackGimmicks.MudName).Tag);
        Assert.Equal(Var.TAG_TRIGGER_HEAD_LIGHT, Find(TrackGimmicks.TunnelName).Tag);

        var wall = Find(TrackGimmicks.WallName).GetComponent<BreakingWall>()!;
        Assert.Equal(TrackGimmicks.WallPieces, wall.Pieces.Count);
        Assert.False(wall.IsBroken);
        Assert.NotNull(Find(TrackGimmicks.SidePushName).GetComponent<GimmickSidePush>()!.objTrigger);
        Assert.NotNull(Find(TrackGimmicks.SpinArmName).GetComponent<GimmickSpin>());
        Assert.NotNull(Find(TrackGimmicks.RecordLineSwitchName).GetComponent<RecordLineTrigger>());
        Assert.NotNull(Find(TrackGimmicks.FinishClearName).GetComponent<FinishedUserClearTrigger>());
        // Props are named by a prefix and an index from 0 to 2. A missing object and one without
        // the component both fail to count, so three is reached only when all of them are
        // complete.
        Assert.Equal(3, Enumerable.Range(0, 3).Count(i => SceneObject.Find(TrackGimmicks.PropName + i)?.GetComponent<TrackObjectNormal>() is not null));

        // The jump link lands on the main road, speeds looked up from its two ranges.
        var link = Find(TrackGimmicks.JumpLinkName).GetComponent<JumpLinkTrigger>()!;
        Assert.Equal(2, link.SpeedRanges.Count);
        var landing = track.GetNearestWaypoint_v2(link.EndPoint);
        Assert.True(System.Numerics.Vector3.Distance(track.GetWaypoints_v2()[landing], link.EndPoint) < 8f);

        var night = track.Transform.Find(TrackManager.ROAD_OBJECT_ROOT + "/" + TrackGimmicks.NightGroup)!.SceneObject;
        Assert.False(night.ActiveSelf);
        // Asking for the group by name is what switches it on. The default group has to stay on
        // beside it, which the last check covers.
        track.FindTrackObjectRoot(TrackGimmicks.NightGroup);
        Assert.True(night.ActiveSelf);
        Assert.True(Find(TrackManager.ROAD_OBJECT_DEFAULT_TYPE).ActiveSelf);
    }

    // The run-up before the jump pad is a further trigger of the same link: a car dropped on it (not on the pad) is
    // thrown by the link towards its landing, with the link's own object as the cause of its jump.
    [Fact]
    public void A_car_on_the_jump_links_run_up_is_thrown_by_the_link()
    {
        using var f = new ActorFixture();
        var track = TrackGenerator.Load();
        var car = f.BuildAll([ActorFixture.Participant(-1, 1)])[0];
        // The value is dropped, so the line is there for the effect of reading the property before
        // the static ChangeState call.
        _ = RaceManager.Instance;
        RaceManager.ChangeState(RaceManager.RaceState.START);
        var link = Find(TrackGimmicks.JumpLinkName).GetComponent<JumpLinkTrigger>()!;
        var apron = Find(TrackGimmicks.JumpLinkApronName);
        // The apron has the child component but no link of its own, so the trigger object checked
        // at the end can only be the link's object if the child passes the contact on.
        Assert.NotNull(apron.GetComponent<JumpLinkTriggerChild>());
        Assert.Null(apron.GetComponent<JumpLinkTrigger>());
        // Driven down the left lane onto the run-up, half a metre a step, until something throws it.
        var forward = link.SceneObject.Transform.Forward;
        var start = apron.Transform.Position - forward * (TrackGimmicks.JumpLinkApronLength + 4f) + System.Numerics.Vector3.UnitY * 0.6f;
        car.Transform.SetPositionAndRotation(start, link.SceneObject.Transform.Rotation);
        // As a kinematic body the car goes where MovePosition puts it. The single step that
        // follows proves it is not yet thrown at the start, so the loop begins from a known state.
        car.RigidBody.IsKinematic = true;
        car.Driving.CurSpeedKPH = 90f;
        f.Runtime.Step(0.02f);
        Assert.False(car.GetActorState(ActorState.FLY_TRIGGER_ON));
        int steps = 0;
        // At most 30 steps of 0.5 m, 15 m in total. Half a metre in 0.02 s is 25 m/s, which is the
        // 90 km/h set above. The loop stops at the first step that leaves the car flying.
        for (; steps < 30 && !car.GetActorState(ActorState.FLY_TRIGGER_ON); steps++)
        {
            car.RigidBody.MovePosition(start + forward * (0.5f * (steps + 1)));
            f.Runtime.Step(0.02f);
        }

        Assert.True(car.GetActorState(ActorState.FLY_TRIGGER_ON), $"not thrown at {car.Transform.Position}");
        Assert.Same(link.SceneObject, car.Driving.TriggerObject);
        // Thrown a run-up's length before the pad itself would have thrown it (the pad alone throws it 3.5 m before
        // the pad's middle, the run-up 6.5 m before).
        float ahead = System.Numerics.Vector3.Dot(car.Transform.Position - link.SceneObject.Transform.Position, forward);
        Assert.True(ahead < -1.5f - TrackGimmicks.JumpLinkApronLength, $"thrown {ahead:F1} m from the pad's middle");
        _ = track;
    }

    // Both generated tracks carry the event scenery in their default group, and their road meshes the reduction settings.
    [Theory]
    [InlineData(TrackGenerator.SampleTrackScene)]
    [InlineData(TrackGenerator.OvalTrackScene)]
    public void Every_generated_track_carries_the_event_scenery_and_marks_its_road_meshes(string scene)
    {
        Log.SetSinks();
        using var runtime = EngineRuntime.CreateHeadless();
        var track = TrackGenerator.Load(scene);
        var group = track.Transform.Find(TrackManager.ROAD_OBJECT_ROOT + "/" + TrackManager.ROAD_OBJECT_DEFAULT_TYPE)!;
        // Searches the default group only, inactive children included, and First throws when the
        // name is missing. Everything fetched through it is thereby proven to belong to that
        // group.
        SceneObject In(string name) => group.SceneObject.GetComponentsInChildren<Transform>(includeInactive: true).Select(t => t.SceneObject).First(o => o.Name == name);

        var lamps = In(TrackEventScenery.GantryName).GetComponent<GimmickInGameEventTrigger>()!;
        // Assert.Single returns the one element it finds, so the count and the event type are
        // checked together.
        Assert.Equal(RaceEvent.EventType.START, Assert.Single(lamps._activateConditionEvent).RaceEventType);
        Assert.Equal(TrackEventScenery.Lamps, lamps._activateObjects.Count);
        var salute = Assert.Single(In(TrackEventScenery.SaluteName).GetComponent<CannonSalute>()!._raceEventSalutes);
        Assert.Equal(RaceEvent.EventType.GOAL_IN, salute.RaceEventType);
        Assert.Same(In(TrackEventScenery.WinnerBannerName), Assert.Single(salute.ManagedObjects).Object);
        var sprinkler = In(TrackEventScenery.SprinklerName);
        Assert.Equal((Var.TAG_WATER_SPRAY, Var.LAYER_TRACK_TRIGGER), (sprinkler.Tag, sprinkler.Layer));
        Assert.NotNull(sprinkler.GetComponent<TrackObjectEventTrigger>());
        Assert.Equal(2, sprinkler.GetComponent<RaceEventListenerComponent>()!._eventList!.Count);
        Assert.NotNull(In(TrackEventScenery.GridTriggerName).GetComponent<TriggerObject>());
        Assert.NotEmpty(group.SceneObject.GetComponentsInChildren<TerrainAttachComponent>(includeInactive: true));

        var road = SceneObject.Find(TrackGenerator.MainRoadMeshName)!.GetComponent<OptimizeMesh>()!;
        // Both components must refer to the same mesh instance, not to equal copies.
        Assert.Same(SceneObject.Find(TrackGenerator.MainRoadMeshName)!.GetComponent<MeshRenderer>()!.Mesh, road.Mesh);
        Assert.Contains(OptimizeMesh.OPTIMIZE_LEVEL_NAME, road.Path);
    }
}
