/*
 * Checks the generated sample tracks as a whole: their lengths against the data tables, the named
 * parts of the sample loop, and lap counting on the oval. Each test needs a running engine before
 * TrackGenerator.Load, which returns the track manager used for the checks. Most expected values
 * are ranges, so small layout changes pass while a missing or misplaced part fails.
 */
using System.Numerics;
using Engine;
using Game.Race.Track;
using Sample;

namespace Game.Tests.Track;

[Collection(EngineCollection.Name)]
public class TrackGeneratorTests
{
    // The race's loading page shows the track row's length: the sample rows give each generated track its lap as the
    // race measures it (a lap ends where the distance along the main road passes its length). The rows said 1800 and
    // 1200 m for laps of 1336 and 994 m.
    [Fact]
    public void Each_generated_tracks_row_gives_its_lap_length_as_the_race_measures_it()
    {
        // The actor fixture supplies the engine here, and the tables are loaded into the shared
        // DataTableManager before any row is read.
        using var f = new Game.Tests.Actors.ActorFixture();
        Assert.True(SampleTables.LoadTableSet(Game.DataTables.DataTableManager.Instance).Success);
        var rows = Game.DataTables.DataTableManager.Instance.GetDataTableList(nameof(Game.DataTables.RaceTrackDataTable))!
            .DataList.Values.Cast<Game.DataTables.RaceTrackDataTable>().ToList();
        foreach (var scene in TrackGenerator.SceneNames)
        {
            var track = TrackGenerator.Load(scene);
            // Every row of the scene (the test race's row shares the sample loop).
            var ofScene = rows.Where(r => r.PrefabName == scene).ToList();
            // Without this check a scene with no row would pass, because the loop below would have
            // nothing to compare.
            Assert.NotEmpty(ofScene);
            foreach (var row in ofScene)
                Assert.True(MathF.Abs(row.TrackLength - track.RoadTotalLength) <= 1f, $"{scene} ({row.SerialNo}): row {row.TrackLength} m, lap {track.RoadTotalLength:F1} m");
        }
    }

    [Fact]
    public void The_sample_track_loads_with_every_named_part()
    {
        Log.SetSinks();
        using var runtime = EngineRuntime.CreateHeadless();
        var track = TrackGenerator.Load(TrackGenerator.SampleTrackScene);

        Assert.InRange(track.RoadTotalLength, 1200f, 1500f);
        // The main road is made of two splines, so being a loop depends on their ends meeting and
        // not on one spline's closed flag.
        Assert.Equal(2, track.MainRoad!.NumSplines);
        Assert.True(track.IsLoopRoad);
        Assert.Equal(track.WaypointCount, track.GetWaypoints_v2().Length);

        var shortcut = Assert.Single(track.Shortcuts);
        Assert.True(shortcut.IsValid);
        // Start and end are main road waypoint numbers. The two ranges do not overlap, so the
        // shortcut always rejoins ahead of where it left.
        Assert.InRange(shortcut.StartWaypoint, 35, 50);
        Assert.InRange(shortcut.EndWaypoint, 55, 65);

        Assert.NotNull(track.RecordLine);
        Assert.Equal(2, track.RecordLine!.Records.Count);
        Assert.NotNull(track.FlightRoad);
        Assert.NotNull(track.FlightShortcuts[0]);
        Assert.True(track.FlightShortcuts[0]!.JointT > 0f);

        // There are eight start places, 0 to 7, and asking for one more gives null instead of
        // throwing.
        for (int i = 0; i < 8; i++) Assert.NotNull(track.GetPlayerStartPoint(i));
        Assert.Null(track.GetPlayerStartPoint(8));
        // The start place keeps its renderer, but it is switched off so that the marker isn't
        // drawn in the race.
        Assert.False(track.GetPlayerStartPoint(0)!.SceneObject.GetComponent<MeshRenderer>()!.Enabled);
        Assert.NotNull(track.GetTeam2StartPoint(3));

        Assert.Equal(17, SceneObject.Find(TrackGenerator.MainRoadMeshName)!.Layer);
        Assert.Equal(17, SceneObject.Find(TrackGenerator.SideStripMeshName)!.Layer);
        Assert.Equal(19, SceneObject.Find(TrackManager.V2_TRACK_FENCE)!.Layer);
        Assert.Equal(NavmeshMovingTarget.ROAD_SHORTCUT_TAG, SceneObject.Find(TrackGenerator.ShortcutMeshName)!.Tag);
        Assert.Equal(TrackGenerator.JumpTag, SceneObject.Find(TrackGenerator.JumpRampName)!.Tag);
        Assert.NotEmpty(track.MainRoad.DisabledWaypoints);
        Assert.True(SceneObject.Find("DefaultType")!.ActiveSelf);
        // The night objects exist but are inactive, so they need the lookup that includes inactive
        // objects.
        Assert.False(SceneObject.FindIncludingInactive("Night")!.ActiveSelf);

        // The narrowed S-bend is narrower than the open road.
        var widths = Enumerable.Range(0, track.WaypointCount).Select(w => track.GetRoadWidth_v2(w, false).MainL).ToArray();
        Assert.Equal(8f, widths.Max(), 1e-3f);
        Assert.InRange(widths.Min(), 4.7f, 5.2f);

        // Waypoints follow the crest.
        Assert.InRange(track.GetWaypoints_v2().Max(p => p.Y), 5f, 6.5f);
    }

    [Fact]
    public void The_second_track_has_another_layout()
    {
        Log.SetSinks();
        using var runtime = EngineRuntime.CreateHeadless();
        var track = TrackGenerator.Load(TrackGenerator.OvalTrackScene);
        Assert.True(track.IsLoopRoad);
        Assert.Equal(1, track.MainRoad!.NumSplines);
        Assert.Empty(track.Shortcuts);
        Assert.InRange(track.RoadTotalLength, 800f, 1100f);

        // Driving once round the oval counts one lap.
        var car = new SceneObject("Car");
        var tracker = car.AddComponent<NavmeshMovingTarget>();
        // The loop below calls UpdateData itself, so the tracker must not also update on its own.
        tracker.UpdateEveryFrame = false;
        tracker.Initialize();
        tracker.Clear();
        int n = track.WaypointCount;
        // Runs through all n waypoints and then 0, 1 and 2 again, with w % n wrapping the number.
        // The extra steps carry the car clearly over the start line, where the lap is counted.
        for (int w = 0; w <= n + 2; w++)
        {
            var p = track.GetPositionAtWaypoint_v2(w % n, false);
            var dir = track.GetCurrentPlane_v2(w % n, false).Normal;
            // The plane's normal points along the road and has unit length, so the car stands 1 m
            // past each waypoint's plane and faces forward. Standing exactly on the plane would
            // leave the side to rounding.
            car.Transform.SetPositionAndRotation(p + dir, MathEx.LookRotation(dir, Vector3.UnitY));
            tracker.UpdateData();
        }

        // Exactly one lap: setting off from the start must not count, only coming round to it
        // again.
        Assert.Equal(1, tracker.LapCount);
    }
}
