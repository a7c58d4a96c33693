/*
 * Checks rendering state that can be verified without drawing: camera copying, the record a render
 * texture keeps of a clear, and the capture and restore of global lighting. The first two work on
 * objects made in the test. The lighting test changes the static RenderSettings, so it resets them
 * before it starts and again at the end.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class CameraCopyAndLightingTests : EngineTest
{
    [Fact]
    public void A_copied_camera_takes_every_setting_and_the_pose_but_keeps_its_own_enabled_flag()
    {
        var target = new RenderTexture(64, 32);
        var source = new SceneObject("Source").AddComponent<Camera>();
        source.FieldOfView = 33f;
        source.Near = 0.1f;
        source.Far = 90f;
        source.CullingMask = 0x1234;
        source.ClearColor = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        source.ClearFlags = CameraClearFlags.DepthOnly;
        source.Depth = 3f;
        source.Rect = new ViewRect(0.1f, 0.2f, 0.5f, 0.6f);
        source.TargetTexture = target;
        source.InvertCulling = true;
        source.Kind = CameraKind.Preview;
        source.CopyColorToGlobal = "_Grab";
        // Set after field of view, near and far, which are still expected at their own values
        // below: an explicit matrix does not replace them.
        source.ProjectionMatrix = Matrix4x4.CreateScale(2f);
        source.Transform.Position = new Vector3(1f, 2f, 3f);
        source.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, 0f);
        var copy = new SceneObject("Copy").AddComponent<Camera>();
        // Set before the copy, so the closing assertion can tell that CopyFrom left the flag
        // alone.
        copy.Enabled = false;

        copy.CopyFrom(source);

        Assert.Equal((33f, 0.1f, 90f, 0x1234, source.ClearColor, CameraClearFlags.DepthOnly, 3f, source.Rect),
            (copy.FieldOfView, copy.Near, copy.Far, copy.CullingMask, copy.ClearColor, copy.ClearFlags, copy.Depth, copy.Rect));
        Assert.Same(target, copy.TargetTexture);
        Assert.Equal((true, CameraKind.Preview, "_Grab"), (copy.InvertCulling, copy.Kind, copy.CopyColorToGlobal));
        Assert.Equal(source.ProjectionMatrix, copy.ProjectionMatrix);
        Assert.True(Vector3.Distance(source.Transform.Position, copy.Transform.Position) < 1e-5f);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared; 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(source.Transform.Rotation, copy.Transform.Rotation)) > 0.99999f);
        Assert.False(copy.Enabled);
    }

    [Fact]
    public void A_render_texture_clear_is_recorded_headless()
    {
        var texture = new RenderTexture(16, 16);
        Assert.False(texture.Clear(new Color(0f, 0f, 0f, 0f))); // no backend
        // The request is counted and its colour kept even though Clear returned false, which lets
        // headless tests check what was asked for.
        Assert.Equal((1, new Color(0f, 0f, 0f, 0f)), (texture.ClearCount, texture.LastClearColor));
        Assert.True(texture.IsCreated);
    }

    [Fact]
    public void A_captured_lighting_profile_puts_the_scene_back_exactly()
    {
        RenderSettings.Reset();
        var map = new Texture(2, 2, "Map");
        RenderSettings.AmbientColor = new Color(0.11f, 0.22f, 0.33f);
        RenderSettings.SkyColor = new Color(0.4f, 0.5f, 0.6f);
        RenderSettings.Lightmaps = [new LightmapData(map)];
        var scene = RenderSettings.CaptureLighting();

        RenderSettings.ApplyLighting(new LightingProfile(new Color(1f, 0f, 0f), new Color(0f, 1f, 0f), ReflectionMode.Custom,
            new Texture(1, 1, "Cube"), new Color(0.5f, 0.5f, 0.5f, 0.3f), [new LightmapData(null), new LightmapData(null)]));
        // Shows that the other profile took hold, with two lightmaps in place of one; otherwise
        // the restore below would prove nothing.
        Assert.Equal(2, RenderSettings.Lightmaps.Count);
        RenderSettings.ApplyLighting(scene);

        Assert.Equal(new Color(0.11f, 0.22f, 0.33f), RenderSettings.AmbientColor);
        Assert.Equal(new Color(0.4f, 0.5f, 0.6f), RenderSettings.SkyColor);
        // The test did not set the mode, custom reflection or tint before the capture, so these
        // are the values left by Reset: a capture has to include untouched settings too.
        Assert.Equal(ReflectionMode.Skybox, RenderSettings.DefaultReflectionMode);
        Assert.Null(RenderSettings.CustomReflection);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), RenderSettings.ReflectionTint);
        Assert.Same(map, Assert.Single(RenderSettings.Lightmaps).LightmapColor);
        RenderSettings.Reset();
    }
}
