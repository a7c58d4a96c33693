/*
 * Plays timelines on a PlayableDirector and checks what has happened after a set number of frames.
 * Podium builds the signal timeline shared by the first two tests, while the last test builds one
 * with activation, transform, clip and camera cut tracks. Each test assigns the asset, calls Play,
 * then steps the runtime by Dt, 60 frames to the second, and reads the director and the scene.
 */
using System.Numerics;

namespace Engine.Tests.Timeline;

public sealed class PlayableDirectorTests : EngineTest
{
    /// <summary>
    /// Signals are added with the later one first, so the expected order 1, 2 must come from their
    /// times and not from the list. The handler notes engine time, which matches director time only
    /// when Play comes before the first frame.
    /// </summary>
    private static (PlayableDirector Director, List<(int Number, float At)> Signals) Podium(DirectorUpdateMode mode, DirectorWrapMode wrap = DirectorWrapMode.None)
    {
        var asset = new TimelineAsset("Podium", 3f);
        var signals = asset.Add(new SignalTrack());
        signals.Signals.Add((2.0, 2));
        signals.Signals.Add((1.0, 1));
        var director = new SceneObject("Director").AddComponent<PlayableDirector>();
        director.Asset = asset;
        director.UpdateMode = mode;
        director.WrapMode = wrap;
        var seen = new List<(int, float)>();
        director.Signal += (_, n) => seen.Add((n, Time.TimeSinceStart));
        return (director, seen);
    }

    [Theory]
    [InlineData(DirectorUpdateMode.GameTime)]
    [InlineData(DirectorUpdateMode.FixedStep)]
    public void Signals_arrive_once_each_and_the_director_stops_at_its_duration(DirectorUpdateMode mode)
    {
        var (director, seen) = Podium(mode);
        int stops = 0;
        director.Stopped += _ => stops++;
        director.Play();

        // Four seconds go past the 3 second duration, so a second stop or a repeated signal would
        // show.
        Runtime.RunFrames(240, Dt);

        Assert.Equal([1, 2], seen.Select(s => s.Number));
        Assert.Equal(1f, seen[0].At, 1);
        Assert.Equal(2f, seen[1].At, 1);
        Assert.False(director.IsPlaying);
        // Exact: the clock rests on the duration itself, not on the frame that overshot it.
        Assert.Equal(3.0, director.Time);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void A_looping_director_signals_again_each_pass_and_seeking_skips_signals()
    {
        var (director, seen) = Podium(DirectorUpdateMode.GameTime, DirectorWrapMode.Loop);
        director.Play();
        Runtime.RunFrames(450, Dt); // 7.5 s: two passes and a half
        Assert.Equal([1, 2, 1, 2, 1], seen.Select(s => s.Number));
        // The third pass stands at 1.5 s here. Jumping to 2.5 crosses the signal at 2.0, which
        // must stay silent, and six frames later the time is 2.6.
        director.Time = 2.5;
        Runtime.RunFrames(6, Dt);
        Assert.Equal(5, seen.Count);
        director.Pause();
        Runtime.RunFrames(60, Dt);
        Assert.Equal(2.6, director.Time, 2);
    }

    [Fact]
    public void Activation_transform_clip_and_camera_cut_tracks_follow_the_time()
    {
        var asset = new TimelineAsset("Shots", 2f);
        var banner = new SceneObject("Banner");
        var act = asset.Add(new ActivationTrack(banner) { ActiveAfterStop = false });
        // The second number of a span is its length, so the banner is active from 0.5 to 1.5 s.
        act.Spans.Add(new TimelineSpan(0.5, 1.0));
        var mover = new SceneObject("Mover");
        var move = asset.Add(new TransformTrack(mover.Transform));
        move.Keys.Add(new TransformKey(0, Vector3.Zero, Quaternion.Identity));
        move.Keys.Add(new TransformKey(2, new Vector3(4f, 0f, 0f), Quaternion.Identity));
        var rig = new SceneObject("Rig");
        var clip = new AnimationClip("Rise", 1f);
        clip.SetCurve("", AnimatedProperty.LocalPositionY, KeyframeCurve.Linear(0f, 0f, 1f, 1f));
        // The one second clip starts at 1.0 s, so rig height is time minus 1 from there on.
        asset.Add(new ClipTrack(rig.Transform)).Clips.Add(new TimelineClip(new TimelineSpan(1.0, 1.0), clip));
        var camA = new SceneObject("CamA").AddComponent<Recorder>();
        var camB = new SceneObject("CamB").AddComponent<Recorder>();
        var cuts = asset.Add(new CameraCutTrack());
        cuts.Shots.Add((new TimelineSpan(0, 1), camA));
        cuts.Shots.Add((new TimelineSpan(1, 1), camB));

        var director = new SceneObject("Director").AddComponent<PlayableDirector>();
        director.Asset = asset;
        director.Play();
        // Checked before any frame has run: Play itself applies the state at time 0.
        Assert.False(banner.ActiveSelf);
        Assert.True(camA.Enabled);
        Assert.False(camB.Enabled);

        Runtime.RunFrames(45, Dt); // 0.75 s
        Assert.True(banner.ActiveSelf);
        // 0.75 of 2 seconds along a 4 unit move is 1.5, while the clip has yet to begin.
        Assert.Equal(1.5f, mover.Transform.Position.X, 2);
        Assert.Equal(0f, rig.Transform.Position.Y);

        Runtime.RunFrames(45, Dt); // 1.5 s
        Assert.False(banner.ActiveSelf);
        Assert.Equal(0.5f, rig.Transform.Position.Y, 2);
        Assert.False(camA.Enabled);
        Assert.True(camB.Enabled);

        Runtime.RunFrames(60, Dt);
        Assert.False(director.IsPlaying);
        // The run ends past the duration, and both the clip and the move keep their final values.
        Assert.Equal(1f, rig.Transform.Position.Y, 3);
        Assert.Equal(4f, mover.Transform.Position.X, 3);
    }
}
