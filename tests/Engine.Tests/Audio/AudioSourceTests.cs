namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : EngineTest
{
    private readonly RecordingAudioOutput _output = new();

    public AudioSourceTests() => Engine.Audio.Output = _output;

    public override void Dispose()
    {
        Engine.Audio.Output = null!;
        base.Dispose();
    }

    private static AudioSource Source(string? clip = "Sound/horn")
    {
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.ClipAddress = clip;
        return source;
    }

    [Fact]
    public void Play_starts_the_clip_with_the_source_settings_and_stop_ends_it()
    {
        var source = Source();
        source.Volume = 0.5f;
        source.Pitch = 1.5f;
        source.Loop = true;

        Assert.True(source.Play());
        Assert.True(source.IsPlaying);
        var voice = Assert.Single(_output.Voices);
        Assert.Equal(("Sound/horn", 0.5f, 1.5f, 0.5f, true), (voice.ClipAddress, voice.Volume, voice.Pitch, voice.Pan, voice.Loop));

        source.Volume = 2f; // clamped, applied to the playing sound
        source.Mute = true;
        Assert.Equal(0f, voice.Volume);
        source.Mute = false;
        Assert.Equal(1f, voice.Volume);

        source.Stop();
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(1, _output.StopCount);
    }

    [Fact]
    public void Playing_again_replaces_the_sound_and_a_finished_clip_is_no_longer_playing()
    {
        var source = Source();
        source.Play();
        source.Play();

        Assert.Equal(2, _output.Voices.Count);
        Assert.False(_output.Voices[0].Playing);
        _output.Finish(_output.Voices[1].Handle);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("Sound/missing", true)]
    [InlineData("Sound/horn", false)]
    public void Nothing_plays_without_a_clip_a_readable_clip_or_an_active_object(string? clip, bool active)
    {
        _output.MissingClips.Add("Sound/missing");
        var source = Source(clip);
        source.SceneObject.SetActive(active);

        Assert.False(source.Play());
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Deactivation_stops_the_sound_and_play_on_enable_starts_it_again()
    {
        var source = Source();
        source.PlayOnEnable = true;
        source.Play();

        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.SceneObject.SetActive(true);
        Assert.True(source.IsPlaying);

        EngineObject.DestroyImmediate(source.SceneObject);
        Assert.All(_output.Voices, v => Assert.False(v.Playing));
    }

    [Fact]
    public void Without_a_sound_device_nothing_plays_and_nothing_fails()
    {
        Engine.Audio.Output = new SilentAudioOutput();
        var source = Source();

        Assert.False(source.Play());
        source.Stop();
        source.Volume = 0.3f;
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.ClipLength);
    }
}
