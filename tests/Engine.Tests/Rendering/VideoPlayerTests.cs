/*
 * Drives a video player frame by frame without decoding any film: its length comes from a
 * registered VideoInfo, and time advances only through Runtime.RunFrames. Assets is static, so
 * Dispose resets the registration after each test.
 */
namespace Engine.Tests.Rendering;

public sealed class VideoPlayerTests : EngineTest
{
    public override void Dispose()
    {
        Assets.Reset();
        base.Dispose();
    }

    [Fact]
    public void Prepare_reads_the_length_then_play_runs_to_the_end_and_stops()
    {
        // Registered without the extension, although the player's Url carries .mp4.
        Assets.Register("Video/intro", new VideoInfo { Length = 0.5 });
        var player = new SceneObject("Screen").AddComponent<VideoPlayer>();
        player.Url = "Video/intro.mp4";
        var material = new Material(Shader.Unlit);
        player.TargetMaterial = material;
        var events = new List<string>();
        player.Prepared += _ => events.Add("prepared");
        player.LoopPointReached += _ => events.Add("end");

        player.Prepare();
        // Prepare only starts the work; the player becomes ready in a later frame.
        Assert.False(player.IsPrepared);
        Runtime.RunFrames(2, Dt);
        Assert.True(player.IsPrepared);
        Assert.Equal(0.5, player.Length);
        Assert.Same(player.OutputTexture, material.MainTexture);

        player.Play();
        // Twenty frames must fall short of the 0.5 s length and thirty-five must reach it, so Dt
        // has to stay between about 0.0143 and 0.025.
        Runtime.RunFrames(20, Dt);
        Assert.True(player.IsPlaying);
        Assert.Equal(20 * Dt, player.Time, 3);
        Runtime.RunFrames(15, Dt);
        Assert.False(player.IsPlaying);
        Assert.Equal(["prepared", "end"], events);

        player.Stop();
        Assert.Equal((false, 0.0), (player.IsPrepared, player.Time));
    }

    [Fact]
    public void A_video_without_metadata_reports_an_error_and_never_prepares()
    {
        var player = new SceneObject("Screen").AddComponent<VideoPlayer>();
        player.Url = "Video/missing.mp4";
        string? error = null;
        player.ErrorReceived += (_, message) => error = message;

        // Play without Prepare starts the preparation itself, so the failure arrives through the
        // event.
        player.Play();
        Runtime.RunFrames(3, Dt);

        Assert.False(player.IsPrepared);
        Assert.False(player.IsPlaying);
        Assert.Contains("missing", error);
    }
}
