/*
 * Exercises the two kinds of pre-race preview: a camera target moved along hand-placed nodes, and
 * a video player with fade and skip. Each test starts a headless engine runtime before it creates
 * any scene object, then advances time itself with RunFrames, so durations are counted in
 * simulated frames and not on the wall clock. For the video tests the order is fields first, then
 * Initialize, then Play, then CheckRun after every step until it returns false.
 */
using System.Numerics;
using Engine;
using Game.Race.Cameras;

namespace Game.Tests.Cameras;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which matters
/// because they start an engine runtime and work with static engine state.
/// </summary>
[Collection(EngineCollection.Name)]
public class PreviewTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_path_of_three_nodes_takes_about_two_segment_times_and_ends_on_the_last_node()
    {
        using var runtime = EngineRuntime.CreateHeadless();
        var point = new SceneObject("Preview").AddComponent<PreviewPoint>();
        // Without nodes there is nothing to travel between, so Play returns null; nodes can still
        // be added to the same point afterwards.
        Assert.Null(point.Play());
        foreach (var x in new[] { 0f, 10f, 20f })
        {
            var n = point.CreateNode();
            n.Position = new Vector3(x, 0f, 0f);
        }
        Assert.Equal(["Node_1", "Node_2", "Node_3"], point.PreviewPointNodes.Select(n => n.SceneObject.Name));
        var target = point.Play();
        Assert.NotNull(target);
        Assert.Equal(PreviewPoint.DUMMY_CAMERA_POS, target!.SceneObject.Name);
        int frames = 0;
        // The cap of 600 frames is ten seconds, so a move that never ends fails the range check
        // below instead of hanging the run.
        while (!point.IsOver && frames < 600) { runtime.RunFrames(1, Frame); frames++; }
        float seconds = frames * Frame;
        // Three nodes make two segments, hence twice NodeMoveTime; the margins absorb whole-frame
        // rounding, one frame being about 0.017 s.
        Assert.InRange(seconds, 2 * point.NodeMoveTime - 0.05f, 2 * point.NodeMoveTime + 0.1f);
        Assert.True(Vector3.Distance(new Vector3(20f, 0f, 0f), target.Position) < 0.11f);
        Assert.Equal(0, point.CurrentNodeIndex);

        // One node never starts.
        var single = new SceneObject("Single").AddComponent<PreviewPoint>();
        single.CreateNode();
        Assert.Null(single.Play());
        Assert.True(single.IsOver);
    }

    [Theory]
    [InlineData("clips/track01.mp4", "/clips/track01.mp4")]
    [InlineData("/clips/track01.mp4", "/clips/track01.mp4")]
    public void A_streamed_clip_name_gets_one_leading_slash(string name, string url)
    {
        using var runtime = EngineRuntime.CreateHeadless();
        var o = new SceneObject("Video");
        var preview = o.AddComponent<PreviewVideoPlayer>();
        preview._player = o.AddComponent<VideoPlayer>();
        preview._clipSource = PreviewVideoPlayer.EClipSource.Streaming;
        preview.mobileInfo.ClipName = name;
        // Initialize reads the source and clip name set above, so they must be in place first; the
        // resolved address lands both in ClipUrl and on the player.
        preview.Initialize(2f, null);
        Assert.Equal(url, preview.ClipUrl);
        Assert.Equal(url, preview._player.Url);

        preview.mobileInfo.ClipName = string.Empty;
        preview.Initialize(2f, null);
        Assert.True(preview.HasError);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clip_source_plays_asks_for_the_fade_from_eight_seconds_and_ends_at_ten_or_when_skipped(bool skip)
    {
        using var runtime = EngineRuntime.CreateHeadless();
        var preview = TenSecondClip();
        var fades = new List<float>();
        float left = -1f;
        // The lambda reads the captured variable when it is called, so each entry is the clip time
        // by the latest CheckRun report: 1.5 s left gives 8.5.
        preview.Initialize(2f, _ => fades.Add(10f - left));
        Assert.False(preview.btnSkip.SceneObject.ActiveSelf);
        preview.Play();
        Assert.True(preview.IsValid);

        const float step = 0.1f;
        float played = 0f;
        bool running = true;
        float? skipShownAt = null;
        // Two seconds beyond the clip length, so a player that never reports its end still leaves
        // the loop and fails the range check.
        while (running && played < 12f)
        {
            runtime.RunFrames(1, step);
            running = preview.CheckRun(s => left = s);
            played += step;
            if (skipShownAt is null && preview.btnSkip.SceneObject.ActiveSelf) skipShownAt = played;
            // Summed floats never land exactly on 5, so a window one step wide picks the single
            // step nearest to it.
            if (skip && played >= 4.95f && played < 5.05f) preview.btnSkip.OnClick.Invoke();
        }
        Assert.NotNull(skipShownAt);
        Assert.InRange(skipShownAt!.Value, 3f, 3.3f);
        if (skip)
        {
            Assert.InRange(played, 5f, 5.25f);
            Assert.True(preview.IsSkipped);
            Assert.False(preview.btnSkip.SceneObject.ActiveSelf);
            Assert.Empty(fades);
        }
        else
        {
            Assert.InRange(played, 9.95f, 10.25f);
            Assert.NotEmpty(fades);
            // The fade time of 2 s given to Initialize puts the earliest request at 10 - 2 = 8 s,
            // less 0.05 for float drift.
            Assert.All(fades, t => Assert.True(t > 7.95f, $"fade at {t}"));
        }
    }

    /// <summary>A player of a ten-second clip set on it, with a skip button.</summary>
    private static PreviewVideoPlayer TenSecondClip()
    {
        var o = new SceneObject("Video");
        var preview = o.AddComponent<PreviewVideoPlayer>();
        preview._player = o.AddComponent<VideoPlayer>();
        preview._player.Url = "Video/preview.mp4";
        preview._clipSource = PreviewVideoPlayer.EClipSource.Clip;
        preview.mobileInfo.ClipLength = 10f;
        preview.btnSkip = new SceneObject("Skip").AddComponent<Button>();
        return preview;
    }

    [Fact]
    public void The_skip_button_timer_of_a_play_prepared_again_shows_nothing()
    {
        using var runtime = EngineRuntime.CreateHeadless();
        var preview = TenSecondClip();
        preview.Initialize(2f, null);
        preview.Play();
        runtime.RunFrames(10, 0.1f);
        // Prepared again after one second of play. The 4 s that follow run past the moment when
        // the first play's three-second timer would have shown the button.
        preview.Initialize(2f, null);
        runtime.RunFrames(40, 0.1f);
        Assert.False(preview.btnSkip.SceneObject.ActiveSelf);

        // Played again: its own timer shows the button three seconds on.
        preview.Play();
        // 2.5 s is still short of the three seconds; the 8 frames after it bring the total to 3.3
        // s.
        runtime.RunFrames(25, 0.1f);
        Assert.False(preview.btnSkip.SceneObject.ActiveSelf);
        runtime.RunFrames(8, 0.1f);
        Assert.True(preview.btnSkip.SceneObject.ActiveSelf);
    }
}
