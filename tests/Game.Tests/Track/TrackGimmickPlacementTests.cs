using Engine;
using Game.Core;
using Game.Race.Track;
using Sample;

namespace Game.Tests.Track;

[Collection(EngineCollection.Name)]
public class TrackGimmickPlacementTests
{
    private static SceneObject Find(string name) => SceneObject.Find(name) ?? throw new Xunit.Sdk.XunitException($"{name} is missing");

    [Fact]
    public void The_sample_track_carries_its_gimmicks_on_the_road_and_the_night_group_follows_the_room()
    {
        Log.SetSinks();
        using var runtime = EngineRuntime.CreateHeadless();
        var track = TrackGenerator.Load(TrackGenerator.SampleTrackScene);
        runtime.Step(1f / 60f);

        var pads = SceneObject.FindObjectsOfType<BoxCollider>(includeInactive: true).Select(c => c.SceneObject).Where(o => o.Name == TrackGimmicks.BoostPadName).ToList();
        Assert.Equal(3, pads.Count); // two in the default group, one at night
        Assert.All(pads, p => Assert.Equal(Var.LAYER_TRACK_TRIGGER, p.Layer));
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
        Assert.Equal(3, Enumerable.Range(0, 3).Count(i => SceneObject.Find(TrackGimmicks.PropName + i)?.GetComponent<TrackObjectNormal>() is not null));

        // The jump link lands on the main road, speeds looked up from its two ranges.
        var link = Find(TrackGimmicks.JumpLinkName).GetComponent<JumpLinkTrigger>()!;
        Assert.Equal(2, link.SpeedRanges.Count);
        var landing = track.GetNearestWaypoint_v2(link.EndPoint);
        Assert.True(System.Numerics.Vector3.Distance(track.GetWaypoints_v2()[landing], link.EndPoint) < 8f);

        var night = track.Transform.Find(TrackManager.ROAD_OBJECT_ROOT + "/" + TrackGimmicks.NightGroup)!.SceneObject;
        Assert.False(night.ActiveSelf);
        track.FindTrackObjectRoot(TrackGimmicks.NightGroup);
        Assert.True(night.ActiveSelf);
        Assert.True(Find(TrackManager.ROAD_OBJECT_DEFAULT_TYPE).ActiveSelf);
    }
}
