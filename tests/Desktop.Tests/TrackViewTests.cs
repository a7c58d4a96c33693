/*
 * Builds each track headless and tests the overview camera, then the collider wireframe that a key
 * toggles. Road edges are projected through the main camera. The toggle is checked through the
 * lines held by the static DebugDraw, so old lines must be dropped before each look at them.
 */
using System.Numerics;
using Engine;
using Game.Race.Track;
using Sample;

namespace Desktop.Tests;

[Collection(nameof(TrackViewTests))]
public class TrackViewTests
{
    [Theory]
    [InlineData(TrackGenerator.SampleTrackScene)]
    [InlineData(TrackGenerator.OvalTrackScene)]
    public void The_overview_shows_the_whole_road_and_C_draws_the_colliders_by_layer(string scene)
    {
        Log.SetSinks();
        var input = new ScriptedInput();
        using var runtime = EngineRuntime.CreateHeadless(input: input);
        TrackView.Build(scene);
        runtime.Step(1f / 60f);
        DebugDraw.EndFrame(1f);

        // Every side-strip edge of the road lies inside the picture, clear of the text at the top.
        var camera = Camera.Main!;
        var track = TrackManager.Instance;
        for (int w = 0; w < track.WaypointCount; w++)
        {
            var p = track.GetPositionAtWaypoint_v2(w, false);
            var width = track.GetRoadWidth_v2(w, false);
            var right = MathEx.Normalized(Vector3.Cross(Vector3.UnitY, track.GetCurrentPlane_v2(w, false).Normal));
            // Left and right widths are added separately, as the road need not be symmetric about
            // its waypoint. Up crossed with the plane's normal gives right: a normal of +Z yields
            // +X.
            foreach (var edge in new[] { p - right * (width.MainL + width.SideL), p + right * (width.MainR + width.SideR) })
            {
                var v = camera.WorldToViewportPoint(edge);
                Assert.InRange(v.X, 0.01f, 0.99f);
                // The upper limit of 0.91 keeps the top 9% of the picture free for the text.
                Assert.InRange(v.Y, 0.01f, 0.91f);
            }
        }

        Assert.Equal(0, DebugDraw.Count);
        input.Tap(TrackViewCamera.WireframeKey);
        runtime.Step(1f / 60f);
        var colours = new HashSet<Color>();
        foreach (ref readonly var line in DebugDraw.Lines) colours.Add(line.Color);
        Assert.True(DebugDraw.Count > 10_000);
        Assert.Contains(new Color(0.2f, 0.9f, 1f), colours); // road
        Assert.Contains(new Color(1f, 0.25f, 0.9f), colours); // fences
        Assert.Contains(new Color(1f, 0.9f, 0.1f), colours); // triggers: the sample track's reset zone and pads, every track's event zones

        runtime.Step(1f / 60f); // the key goes up
        // Without this, road lines from the first tap could remain and fail the colour check
        // below.
        DebugDraw.EndFrame(1f);
        input.Tap(TrackViewCamera.WireframeKey);
        runtime.Step(1f / 60f);
        foreach (ref readonly var line in DebugDraw.Lines) Assert.NotEqual(new Color(0.2f, 0.9f, 1f), line.Color);
        DebugDraw.Clear();
    }
}
