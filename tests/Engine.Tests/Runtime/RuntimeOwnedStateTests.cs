/*
 * Checks that the engine's static entry points, such as Physics, Time, Device and Camera, answer
 * for the current runtime. Each test changes state through them, creates a second runtime, and
 * reads the same members again. Creating that runtime is enough to make it current; some tests
 * dispose of the first one beforehand to look at what its end does, or at what happens while there
 * is none.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>
/// The engine's services are their runtime's: what one runtime set, enabled or started is not found by the next, what
/// it holds goes with it, and what was left between two runtimes is not the next one's.
/// </summary>
public sealed class RuntimeOwnedStateTests : EngineTest
{
    [Fact]
    public void The_settings_one_runtime_changed_are_the_defaults_in_the_next()
    {
        // The values written here differ from the defaults, such as quality 0 against 1 and
        // distance 10 against 250; otherwise the checks below would pass without any reset.
        Physics.Gravity = new Vector3(0f, -1f, 0f);
        Physics.IgnoreLayerCollision(3, 4);
        RenderSettings.FogEnabled = true;
        GraphicsSettings.QualityLevel = 0;
        GraphicsSettings.RequestResolution(800, 600, fullScreen: false);
        Shader.SetGlobalFloat("_Probe", 2f);
        DynamicCulling.MaxDistance = 10f;
        Time.TimeScale = 0.5f;
        var clipboard = new MemoryClipboard();
        Device.Clipboard = clipboard;
        Settings.SetInt("probe", 5);

        // The first runtime is not disposed of by hand: creating the next must itself be enough to
        // leave the old state behind.
        using var next = EngineRuntime.CreateHeadless();

        Assert.Equal(Physics.DefaultGravity, Physics.Gravity);
        Assert.False(Physics.GetIgnoreLayerCollision(3, 4));
        Assert.False(RenderSettings.FogEnabled);
        Assert.Equal(1, GraphicsSettings.QualityLevel);
        // A resolution request waits until someone takes it, so one left pending by the old
        // runtime must not resize the next.
        Assert.False(GraphicsSettings.TryTakeResolutionRequest(out _));
        Assert.False(Shader.Globals.TryGet("_Probe", out _));
        Assert.Equal(250f, DynamicCulling.MaxDistance);
        Assert.Equal(1f, Time.TimeScale);
        Assert.NotSame(clipboard, Device.Clipboard);
        Assert.False(Settings.HasKey("probe"));
    }

    [Fact]
    public void What_is_set_between_two_runtimes_does_not_reach_the_next()
    {
        // With the runtime gone, the writes below have no owner. They must still be accepted, and
        // be dropped when the next runtime starts.
        Runtime.Dispose();
        var clipboard = new MemoryClipboard();
        Device.Clipboard = clipboard;
        Physics.Gravity = new Vector3(0f, -3f, 0f);

        using var next = EngineRuntime.CreateHeadless();

        Assert.NotSame(clipboard, Device.Clipboard);
        Assert.Equal(Physics.DefaultGravity, Physics.Gravity);
    }

    [Fact]
    public void The_enabled_cameras_lights_and_renderers_of_one_runtime_are_not_the_next_ones()
    {
        var o = new SceneObject("Stage");
        o.AddComponent<Camera>();
        o.AddComponent<DirectionalLight>();
        o.AddComponent<AudioListener>();
        o.AddComponent<MeshRenderer>();
        // Confirms that each component did register; without this, the empty lists further down
        // would prove nothing.
        Assert.NotNull(Camera.Main);
        Assert.NotNull(DirectionalLight.Main);
        Assert.NotNull(AudioListener.Active);
        Assert.Single(MeshRenderer.AllEnabled);

        using var next = EngineRuntime.CreateHeadless();

        Assert.Null(Camera.Main);
        Assert.Null(DirectionalLight.Main);
        Assert.Null(AudioListener.Active);
        Assert.Empty(MeshRenderer.AllEnabled);
        Assert.Empty(Renderer.AllEnabledRenderers);

        // The new runtime's lists must work as well as start empty. Switching the renderer off and
        // on has to remove it and add it exactly once, in the list of mesh renderers and in that
        // of all renderers.
        var renderer = new SceneObject("Again").AddComponent<MeshRenderer>();
        Assert.Same(renderer, Assert.Single(MeshRenderer.AllEnabled));
        renderer.Enabled = false;
        Assert.Empty(MeshRenderer.AllEnabled);
        renderer.Enabled = true;
        Assert.Same(renderer, Assert.Single(Renderer.AllEnabledRenderers));
    }

    [Fact]
    public void A_runtime_that_ends_stops_its_sounds_and_gives_their_voices_back()
    {
        var output = new NullAudioOutput();
        Engine.Audio.Output = output;
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.ClipAddress = "Sound/horn";
        // A looping sound does not finish by itself, so only the end of the runtime can stop it.
        source.Loop = true;
        Assert.True(source.Play());
        var voice = Assert.Single(output.Voices);
        Assert.True(voice.Playing);

        Runtime.Dispose();

        // The test holds its own reference to the output, so it can look at the output after the
        // runtime has ended. One voice was playing, so exactly one stop is expected.
        Assert.Equal(1, output.StopCount);
        Assert.False(voice.Playing);
        Assert.False(source.IsPlaying);
        using var next = EngineRuntime.CreateHeadless();
        Assert.Equal(0, AudioSystem.ActiveCount);
        Assert.Equal(0, AudioSystem.VoiceCount);
    }

    [Fact]
    public void The_physics_world_goes_with_its_runtime()
    {
        var world = Physics.World;
        // Repeated reads give the same world, so a different one later on can only come from the
        // change of runtime.
        Assert.Same(world, Physics.World);

        Runtime.Dispose();

        Assert.True(world.IsDisposed);
        using var next = EngineRuntime.CreateHeadless();
        Assert.NotSame(world, Physics.World);
        // The link holds both ways: the world knows its runtime, and the runtime hands out that
        // same world.
        Assert.Same(next, Physics.World.Runtime);
        Assert.Same(Physics.World, next.Physics);
    }
}
