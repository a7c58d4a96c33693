/*
 * Writes a short silent WAV file, opens RaylibAudioOutput with a lookup from address to path, and
 * checks what the loaded clip reports. Where there is no audio device it goes on to play the clip
 * through an AudioSource, stepping the headless runtime to see playback end by engine time. The
 * runtime and Audio.Output are process-wide, so Dispose stops the sources and resets both after
 * the test.
 */
using Engine;
using Engine.Raylib;

namespace Desktop.Tests;

// Shares the one engine runtime of the process with the other headless runtime tests, so not in parallel with them.
[Collection(nameof(TrackViewTests))]
public sealed class RaylibAudioOutputTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("audio-clips-");
    private readonly EngineRuntime _runtime = EngineRuntime.CreateHeadless();

    public void Dispose()
    {
        AudioSystem.StopAll();
        Audio.Output = null!;
        _runtime.Dispose();
        try { _dir.Delete(recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A mono 16-bit WAV file of silence.</summary>
    private string WriteWav(string name, int rate, float seconds)
    {
        // For 8000 Hz and 0.5 seconds this gives 4000 frames of 2 bytes, so 8000 data bytes and a
        // RIFF size of 36 + 8000 = 8036.
        var frames = (int)(rate * seconds);
        var path = Path.Combine(_dir.FullName, name + ".wav");
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        // BinaryWriter picks the field width from the argument's type, so the short casts are
        // needed to keep the 2-byte fields of the format block.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2); w.Write(new byte[frames * 2]);
        return path;
    }

    [Fact]
    public void Without_a_device_clip_lengths_come_from_the_file_and_sources_keep_engine_time_silently()
    {
        var path = WriteWav("beep", 8000, 0.5f);
        using var output = RaylibAudioOutput.Open(address => address == "Sound/beep" ? path : null);
        var clip = output.LoadClip("Sound/beep");
        Assert.NotNull(clip);
        Assert.Equal((0.5f, 1, 8000), (clip!.Length, clip.Channels, clip.Frequency));
        Assert.Same(clip, output.LoadClip("Sound/beep"));
        Assert.Null(output.LoadClip("Sound/missing"));
        if (output.IsAvailable) return; // the rest is about having no device
        Audio.Output = output;

        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.ClipAddress = "Sound/beep";
        Assert.True(source.Play());
        Assert.False(source.HasVoice);
        // 20 frames are about 0.33 seconds, inside the 0.5 second clip; the 12 after them make
        // about 0.53, just past its end.
        _runtime.RunFrames(20, 1f / 60f);
        Assert.True(source.IsPlaying);
        _runtime.RunFrames(12, 1f / 60f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, output.VoiceCount);
    }
}
