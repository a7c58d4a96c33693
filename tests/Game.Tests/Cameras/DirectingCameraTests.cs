/*
 * Checks RaceDirectingCamera, which plays staged shots (track preview, start count, goal-in) and
 * screen fades around a race. Rig builds one with short clips, three fades and two preview
 * segments. The tests then start shots through PlayCameraDirecting, or fades through StartFadeOut,
 * and advance them with OnFixedStep or the fixture's runtime. Play leaves a running preview or
 * fade alone, while ForcePlay replaces it. The tests also touch static state, RaceStorage and
 * Time.TimeScale, so they must not run side by side.
 */
using System.Numerics;
using Engine;
using Game.Race.Cameras;
using Game.Race.Session;
using Game.Race.Track;
using Game.Tests.Actors;
using Sample;
using Cat = Game.Race.Cameras.RaceDirectingCamera.DirectingCameraCategoryType;
using DT = Game.Race.Cameras.RaceDirectingCamera.DirectingCameraType;
using Play = Game.Race.Cameras.RaceDirectingCamera.PlayType;

namespace Game.Tests.Cameras;

/// <summary>
/// Membership in the collection keeps xUnit from running these tests in parallel with each other or
/// with the others that use the engine's static state.
/// </summary>
[Collection(EngineCollection.Name)]
public class DirectingCameraTests
{
    /// <summary>
    /// Falls in a straight line from 1 to 0, so a one-second fade that has counted 0.25 s shows an
    /// alpha of 0.75.
    /// </summary>
    private static readonly KeyframeCurve FadeCurve = KeyframeCurve.Linear(0f, 1f, 1f, 0f);

    /// <summary>The rig with the three fades and three short clips (start line, start count, goal-in with slow motion).</summary>
    private static RaceDirectingCamera Rig()
    {
        var o = new SceneObject("RaceDirectingCamera");
        var anim = o.AddComponent<ClipAnimation>();
        // Without this a clip could start by itself; the tests need clips to run only when a shot
        // asks for them.
        anim.PlayAutomatically = false;
        anim.AddClip(new AnimationClip("StartLine", 1f));
        anim.AddClip(new AnimationClip("StartCount", 2f));
        var goal = new AnimationClip("GoalIn", 1f);
        // At 0.1 s into the clip the event calls the rig's handler with a text and a number: the
        // text selects the time scale, the number is the new scale.
        goal.AddEvent(new AnimationEvent(0.1f, RaceDirectingCamera.ANIMATION_EVENT_FUNCTION, "SetTimeScale", 0.2f));
        anim.AddClip(goal);
        var rig = o.AddComponent<RaceDirectingCamera>();
        // The default fade must be added first, because a key that is not listed gets a copy of
        // the first fade; the fade test expects its 2 seconds.
        rig.AddFade(RaceDirectingCamera.DEFAULT_FADEOUT_DATA_KEY, 2f, FadeCurve, Color.White);
        rig.AddFade(RaceDirectingCamera.NEXT_START_COUNT_FADE_KEY, 1f, FadeCurve, Color.Black);
        rig.AddFade(RaceDirectingCamera.OBSERVER_CAMERA_FADE_KEY, 0.5f, FadeCurve, Color.Black);
        rig._startLineCamAnim = "StartLine";
        rig._startCountCamAnim = "StartCount";
        rig._goalInSlowMotionCamAnim = "GoalIn";
        // Each point is a preview segment given as begin and end waypoint: the flight covers
        // waypoints 0 to 10, then jumps to 20 and goes on towards 30.
        rig._previewShowingPoint.Add(new Vector2(0, 10));
        rig._previewShowingPoint.Add(new Vector2(20, 30));
        return rig;
    }

    [Fact]
    public void The_preview_queue_ignores_a_repeat_play_restarts_on_force_play_and_moves_on_when_loading_completes()
    {
        using var f = new ActorFixture();
        TrackGenerator.Load();
        var rig = Rig();
        // By the time Rig returns, the new rig is the one that RaceStorage hands out.
        Assert.Same(rig, RaceStorage.DirectingCamera);
        var ended = new List<DT>();
        rig.RegisterDirectionEndCallback(ended.Add);

        Assert.False(rig.IsPlaying(Cat.StartCount));
        rig.PlayCameraDirecting(Cat.StartCount, Play.Play, 0f);
        Assert.False(rig.IsPlaying(Cat.StartCount)); // no preview was ever started
        rig.StopCameraDirecting(Cat.StartCount);

        rig.PlayCameraDirecting(Cat.Preview, Play.Play, true);
        // Kept so that object identity can tell a preview that was left running from one that was
        // replaced.
        var first = rig.PreviewHead;
        Assert.Equal(DT.Preview_TrackView, rig.CurPreviewCameraType);
        Assert.True(rig.IsPlaying(Cat.Preview));
        rig.PlayCameraDirecting(Cat.Preview, Play.Play, true);
        Assert.Same(first, rig.PreviewHead);
        rig.PlayCameraDirecting(Cat.Preview, Play.ForcePlay, true);
        Assert.NotSame(first, rig.PreviewHead);
        Assert.False(first!.IsPlaying);

        rig.OnLoadingCompleteCallback();
        // A single entry, although two track flights have ended by now: the one replaced by
        // ForcePlay did not report its end, only the one that gave way to loading did.
        Assert.Equal([DT.Preview_TrackView], ended);
        Assert.Equal(DT.Preview_PlayerStartLineView, rig.CurPreviewCameraType);
        rig.OnLoadingCompleteCallback(); // only the track flight gives way to it
        Assert.Equal(DT.Preview_PlayerStartLineView, rig.CurPreviewCameraType);
        // The last argument picks the opening shot: true starts with the track flight, false goes
        // straight to the player's start line.
        rig.PlayCameraDirecting(Cat.Preview, Play.ForcePlay, false);
        Assert.Equal(DT.Preview_PlayerStartLineView, rig.CurPreviewCameraType);
        rig.StopCameraDirecting(Cat.Preview);
        Assert.Equal(Cat.None, rig.CurrentCategory);
        Assert.False(rig.IsEndDirectingPreviewCamera);
    }

    [Fact]
    public void The_track_flight_starts_the_default_fade_before_each_segment_end_so_the_cut_falls_in_its_middle()
    {
        using var f = new ActorFixture();
        var track = TrackGenerator.Load();
        var rig = Rig();
        rig.PlayCameraDirecting(Cat.Preview, Play.Play, true);
        var flight = (TrackView)rig.PreviewHead!;
        float gap = track.GetWaypointSpace_v2(0, false);
        // The first segment ends at waypoint 10, and the waypoints are one gap apart.
        float end = gap * 10;
        float before = 0f;
        int steps = 0;
        // Steps until the fade begins, keeping the distance from before the latest step so that
        // the exact crossing can be bracketed. The step limit turns a fade that never starts into
        // a failed assert instead of an endless loop.
        while (!rig.IsPlayingFadeOut(RaceDirectingCamera.DEFAULT_FADEOUT_DATA_KEY) && steps++ < 10000)
        {
            before = flight.Distance;
            rig.OnFixedStep();
        }
        // Distance flown in half the fade: 60 km/h is 16.67 m/s, times 2 s, times 0.5, gives 16.67
        // m. Starting that far before the end puts the cut at the middle of the fade.
        float lead = 60f / 3.6f * 2f * 0.5f;
        Assert.Equal(16.67f, lead, 2);
        Assert.True(before <= end - lead && flight.Distance > end - lead, $"{before} .. {flight.Distance} around {end - lead}");
        while (flight.Segment == 0 && steps++ < 20000) rig.OnFixedStep();
        Assert.Equal(gap * 20, flight.Distance, 3); // later passes start at the segment's begin waypoint
        var (p, d) = track.GetPositionAtDistance_v2(flight.Distance);
        // The rig flies 5 units above the track position that belongs to its distance.
        Assert.Equal(p + Vector3.UnitY * 5f, rig.Transform.Position);
    }

    [Fact]
    public void A_track_flight_without_segments_stops_at_once_and_waits_for_loading_complete()
    {
        using var f = new ActorFixture();
        TrackGenerator.Load();
        var rig = Rig();
        // With no segments the flight has nothing to show and stops, yet it stays the current
        // preview type, so the loading callback still finds it and moves on to the start line.
        rig._previewShowingPoint.Clear();
        rig.PlayCameraDirecting(Cat.Preview, Play.Play, true);
        Assert.Equal(DT.Preview_TrackView, rig.CurPreviewCameraType);
        Assert.False(rig.IsPlaying(Cat.Preview));
        rig.OnLoadingCompleteCallback();
        Assert.Equal(DT.Preview_PlayerStartLineView, rig.CurPreviewCameraType);
    }

    /// <summary>
    /// Case and surrounding spaces do not matter, and the key's numeric value 0 is accepted as
    /// well. Another number, a mere beginning of the name or an empty text does not slow the race.
    /// </summary>
    [Theory]
    [InlineData("SetTimeScale", true)]
    [InlineData("settimescale", true)]
    [InlineData(" SetTimeScale ", true)]
    [InlineData("0", true)]
    [InlineData("1", false)]
    [InlineData("SetTime", false)]
    [InlineData("", false)]
    public void A_clip_event_slows_the_race_when_its_text_parses_as_the_time_scale_key(string text, bool slows)
    {
        Assert.Equal(slows, RaceDirectingCamera.IsSetTimeScale(text));
        // The key's own name is matched without the runtime's enum name table, which a collection may have dropped:
        // each window collects first, then measures the match.
        bool named = false;
        Func<long> window = () =>
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            // Read after the collection, so that only what the match itself allocates on this
            // thread is counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            named = RaceDirectingCamera.IsSetTimeScale("SetTimeScale");
            return GC.GetAllocatedBytesForCurrentThread() - before;
        };
        Assert.Equal(0, SteadyState.OwnAllocatedBytes(window));
        Assert.True(named);
    }

    [Fact]
    public void A_slow_motion_event_lasts_until_the_view_stops_and_two_events_restore_the_scale_before_the_first()
    {
        using var f = new CameraFixture();
        var rig = Rig();
        var goal = rig.Animation!.GetClip("GoalIn")!;
        goal.AddEvent(new AnimationEvent(0.2f, RaceDirectingCamera.ANIMATION_EVENT_FUNCTION, "settimescale", 0.5f));
        // A starting scale other than 1 shows that stopping restores the saved value and not a
        // fixed default. Had the second event saved the scale again, the stop would bring back 0.2
        // instead of 0.8.
        Time.TimeScale = 0.8f;
        rig.PlayCameraDirecting(Cat.GoalIn, Play.Play, (Action)(() => { }));
        Assert.Same(rig.Transform, f.Camera.Transform.Parent);
        f.Actors.Runtime.RunUntil(() => Time.TimeScale == 0.2f, 1f / 60f, 100);
        Assert.Equal(0.2f, Time.TimeScale);
        f.Actors.Runtime.RunUntil(() => Time.TimeScale == 0.5f, 1f / 60f, 100);
        Assert.Equal(0.5f, Time.TimeScale);
        rig.StopCameraDirecting(Cat.GoalIn);
        Assert.Equal(0.8f, Time.TimeScale);
        // Time.TimeScale is static and outlives the test, so it goes back to normal speed.
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// The offset is in seconds and not a share of the clip: 0.8 in the two-second clip gives a
    /// time of 0.8, not 1.6.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.8f)]
    [InlineData(0f, 0f)]
    public void A_start_count_offset_starts_its_clip_part_way(float offset, float time)
    {
        using var f = new CameraFixture();
        var rig = Rig();
        rig.PlayCameraDirecting(Cat.StartCount, Play.Play, offset);
        Assert.Equal(time, rig.Animation!["StartCount"]!.Time, 3);
        Assert.True(rig.Animation.IsPlayingClip("StartCount"));
    }

    [Fact]
    public void A_spectators_goal_in_callback_comes_at_the_first_fixed_step()
    {
        using var f = new ActorFixture();
        // Set before the shot is played. The callback then waits for the first fixed step instead
        // of running inside the play call, and the second step must not repeat it.
        RaceStorage.IsSpectator = true;
        var rig = Rig();
        int called = 0;
        rig.PlayCameraDirecting(Cat.GoalIn, Play.Play, (Action)(() => called++));
        rig.OnFixedStep();
        Assert.Equal(1, called);
        rig.OnFixedStep();
        Assert.Equal(1, called);
    }

    [Fact]
    public void Fades_find_their_key_ignoring_case_keep_running_on_play_and_restart_on_force_play()
    {
        using var f = new ActorFixture();
        var rig = Rig();
        var calls = new List<string>();
        rig.StartFadeOut("default", Play.Play, () => calls.Add("first"));
        Assert.True(rig.IsPlayingFadeOut(RaceDirectingCamera.DEFAULT_FADEOUT_DATA_KEY));
        // Starting a fade ignores case, but asking whether one is playing compares the key
        // exactly.
        Assert.False(rig.IsPlayingFadeOut("default"));
        Assert.Equal(2f, rig.FadeOutTime);
        f.Runtime.RunFrames(30, 1f / 60f);
        rig.StartFadeOut(RaceDirectingCamera.DEFAULT_FADEOUT_DATA_KEY, Play.Play, () => calls.Add("second"));
        // Thirty frames are 0.5 s, and the second Play neither reset that time nor put its
        // callback in place of the first.
        Assert.Equal(0.5f, rig.CurrentFade!.ElapsedTime, 3);
        rig.StartFadeOut(RaceDirectingCamera.DEFAULT_FADEOUT_DATA_KEY, Play.ForcePlay, () => calls.Add("third"));
        Assert.Equal(0f, rig.CurrentFade!.ElapsedTime);
        // 125 frames are 2.08 s, just past the two-second fade. Only the callback of the forced
        // start runs; those given before it are dropped.
        f.Runtime.RunFrames(125, 1f / 60f);
        Assert.Equal(["third"], calls);
        Assert.Null(rig.CurrentFade);

        rig.StartFadeOut("Unlisted", Play.Play, null); // a copy of the first fade
        Assert.True(rig.FindFade("Unlisted", exact: true)!.IsClone);
        Assert.Equal(2f, rig.FadeOutTime);
        rig.ClearFadeOut();
        Assert.False(rig.IsPlayingFadeOut("Unlisted"));
    }

    [Fact]
    public void A_fade_counts_the_game_time_since_its_start_times_the_time_scale_of_the_moment()
    {
        using var f = new ActorFixture();
        var rig = Rig();
        Time.TimeScale = 0.5f;
        rig.StartFadeOut(RaceDirectingCamera.NEXT_START_COUNT_FADE_KEY, Play.Play, null);
        // Sixty frames at scale 0.5 make 0.5 s of game time, which is multiplied by the current
        // scale again: 0.5 * 0.5 = 0.25.
        f.Runtime.RunFrames(60, 1f / 60f); // one real second is half a second of game time, counted at half
        Assert.Equal(0.25f, rig.CurrentFade!.ElapsedTime, 2);
        Assert.Equal(0.75f, rig.CurrentFade.FadeAlpha, 2);
        Time.TimeScale = 1f; // back at full speed the same half second counts whole
        f.Runtime.RunFrames(1, 1f / 60f);
        // The scale applies to the whole time since the start and not frame by frame, so the count
        // jumps from 0.25 to 0.5 + 1/60 = 0.517 in a single frame.
        Assert.InRange(rig.CurrentFade!.ElapsedTime, 0.5f, 0.53f);
        f.Runtime.RunFrames(95, 1f / 60f);
        Assert.Null(rig.CurrentFade);
    }
}
