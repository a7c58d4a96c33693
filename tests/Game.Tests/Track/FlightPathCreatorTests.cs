/*
 * Checks where a flight path puts an object for a given distance, offset and branch, on a 100 m
 * main path with one 30 m shortcut beside it. Paths builds that scene and hands back the
 * initialised main creator, which both tests then query. One test asks for positions by distance;
 * the other starts from a world position and moves on from the path time it gets. Each test
 * creates its TrackFixture before the scene objects.
 */
using System.Numerics;
using Engine;
using Game.Race.Track;
using static Game.Tests.Track.TrackFixture;

namespace Game.Tests.Track;

[Collection(EngineCollection.Name)]
public class FlightPathCreatorTests
{
    /// <summary>
    /// The shortcut gets its creator and road type before the main creator's Initialize call, and
    /// the tests count on finding it in Shortcuts.
    /// </summary>
    private static FlightPathCreator Paths(TrackFixture f)
    {
        var root = new SceneObject(FlightPathCreator.FLIGHT_PATH_ROOT);
        var main = SplineObject(FlightPathCreator.FLIGHT_PATH_MAIN, root, Straight(100f));
        var branch = SplineObject(FlightPathCreator.FLIGHT_PATH_SHORTCUT + "1", root, Line(new Vector3(10, 0, 20), new Vector3(10, 0, 50)));
        branch.AddComponent<FlightPathCreator>()._roadType = FlightPathCreator.RoadType.Shortcut;
        var creator = main.AddComponent<FlightPathCreator>();
        creator._roadType = FlightPathCreator.RoadType.Main;
        creator.Initialize();
        return creator;
    }

    /// <summary>
    /// Past the branch: 35 m is 5 m beyond its 30 m, its end lies beside z = 50 on the main path,
    /// so the answer is z = 55 with index -1.
    /// </summary>
    [Theory]
    [InlineData(-1, 40f, 0f, 0f, 40f, -1)] // on the main path
    [InlineData(-1, 40f, 2f, 2f, 40f, -1)] // the offset is in the path's frame
    [InlineData(-1, 140f, 0f, 0f, 100f, -1)] // an open path stops at its end
    [InlineData(0, 10f, 0f, 10f, 30f, 0)] // on the branch
    [InlineData(0, 35f, 0f, 0f, 55f, -1)] // past the branch's end: on along the main path from its nearest point
    public void Flight_paths_answer_positions_by_distance(int shortcut, float dist, float offsetX, float x, float z, int index)
    {
        using var f = new TrackFixture();
        var creator = Paths(f);
        Assert.Single(creator.Shortcuts);
        var info = creator.GetFlightPathData(dist, new Vector3(offsetX, 0, 0), shortcut);
        Assert.Equal(x, info.Position.X, 0.05f);
        Assert.Equal(z, info.Position.Z, 0.05f);
        Assert.Equal(index, info.ShortcutIndex);
    }

    [Fact]
    public void Next_and_refresh_move_on_from_a_time_on_the_path()
    {
        using var f = new TrackFixture();
        var creator = Paths(f);
        // Time is a fraction of the path: z = 25 of 100 m gives 0.25, and the 3 m sideways does
        // not change it.
        float t = creator.StartFlight(0f, new Vector3(3, 0, 25), -1);
        Assert.Equal(0.25f, t, 1e-3f);
        Assert.Equal(35f, creator.NextFlight(t, Vector3.Zero, 10f, -1).Position.Z, 0.05f);
        // Refresh measures from the given position, not from t: 60 + 10 = 70, where going on from
        // t would give 35.
        Assert.Equal(70f, creator.RefreshFlight(t, Vector3.Zero, new Vector3(0, 0, 60), 10f, -1).Position.Z, 0.05f);
        Assert.Equal(-1, creator.GetIndexAtDistance(5f));
    }
}
