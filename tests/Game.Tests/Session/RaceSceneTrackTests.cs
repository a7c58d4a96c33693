using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Track;
using Game.Tests.Actors;
using Sample;

namespace Game.Tests.Session;

[Collection(EngineCollection.Name)]
public sealed class RaceSceneTrackTests
{
    // A track scene as the loading scene leaves it: loaded, its roads not built yet. The race scene builds the
    // racers and the roads side by side; the racers' trackers must follow the road all the same.
    [Fact]
    public void Racers_built_before_the_roads_follow_the_road_once_the_race_scene_has_built_it()
    {
        using var f = new RaceFixture();
        TrackGenerator.RegisterScenes();
        SceneSystem.Load(TrackGenerator.SampleTrackScene);
        f.Listen();
        RaceStorage.Initialize([ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1)]);
        var scene = new SceneObject("RaceScene").AddComponent<RaceScene>();
        f.Actors.Runtime.RunUntilComplete(scene.StartUp!);
        Assert.True(scene.StartUp!.IsCompletedSuccessfully);

        var track = TrackManager.Instance;
        var points = track.GetWaypoints_v2();
        Assert.NotEmpty(points);
        Assert.Equal(2, RaceStorage.UserDic.Count);
        EngineRuntime.Current.SetPhysics(null); // the racers are moved by hand
        foreach (var racer in RaceStorage.UserDic.Values)
        {
            var tracker = racer!.TrackData;
            racer.SetActorStateOff(ActorState.KINEMATIC_ON);
            racer.RigidBody.Velocity = Vector3.UnitZ; // a tracker of a standing car keeps its place
            tracker.Clear();
            for (int w = 0; w <= 20; w++)
            {
                var dir = Vector3.Normalize(points[w + 1] - points[w]);
                racer.Transform.SetPositionAndRotation(points[w] + dir * 0.5f + Vector3.UnitY * 0.3f, MathEx.LookRotation(dir, Vector3.UnitY));
                tracker.UpdateData();
            }

            Assert.Equal(21, tracker.TargetWayPoint);
            Assert.InRange(tracker.AccDistance, 0.9f * 20 * track.MainRoad!.WaypointDistance, 1.1f * 20 * track.MainRoad.WaypointDistance);
            Assert.Equal(RoadType.Main, tracker.CurrentRoadType);
        }
    }
}
