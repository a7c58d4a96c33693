/*
 * Checks rain, sky, fog and ambient light as a track's weather sets them, by running the engine
 * frame by frame and reading the results. The rain tests build a main camera and a rain object by
 * hand, step frames, then compare the mesh bounds and the renderer's position with the camera. The
 * track test loads a generated scene, then an empty one, and compares the global render settings
 * at both points. Those settings outlive a single test, so they are reset on disposal.
 */
using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using Game.Race.Track;
using Game.Tests.Core;
using Sample;

namespace Game.Tests.Track;

[Collection(EngineCollection.Name)]
public sealed class WeatherTests : CoreEngineTest
{
    /// <summary>
    /// The render settings are static, so a skybox or fog left by one test would be seen by the
    /// next. They are reset before the base class takes down its own part.
    /// </summary>
    public override void Dispose()
    {
        RenderSettings.Reset();
        base.Dispose();
    }

    private static Camera MainCamera(Vector3 at)
    {
        var o = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = at;
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// The settings component is filled in before the renderer joins the same object, so the
    /// renderer finds complete values on its first frame. The camera range runs from 1 to the given
    /// range.
    /// </summary>
    private static (RainSystem Rain, RainRenderer Renderer) Rain(float amount = 0.4f, float range = 10f, float fallSpeed = 12f)
    {
        var o = new SceneObject("Rain");
        var rain = o.AddComponent<RainSystem>();
        rain.Amount = amount;
        rain.CameraRange = new Vector2(1f, range);
        rain.FallSpeed = fallSpeed;
        rain.SizeRange = new Vector2(0.5f, 1f);
        return (rain, o.AddComponent<RainRenderer>());
    }

    /// <summary>
    /// The mesh bounds are relative to the renderer's object, so the point is moved into that space
    /// by subtracting the position. Rotation and scale are not considered. The mesh must exist
    /// already, so a frame has to run before this is called.
    /// </summary>
    private static bool Covers(RainRenderer renderer, Vector3 point)
    {
        var bounds = renderer.Mesh!.Bounds;
        var p = point - renderer.Transform.Position;
        return p.X >= bounds.Min.X && p.X <= bounds.Max.X && p.Y >= bounds.Min.Y && p.Y <= bounds.Max.Y && p.Z >= bounds.Min.Z && p.Z <= bounds.Max.Z;
    }

    [Fact]
    public void Rain_falls_round_the_camera_wherever_it_drives_and_stays_put_in_the_world()
    {
        var camera = MainCamera(new Vector3(3f, 2f, -7f));
        var (_, renderer) = Rain();
        Frames(1);

        var mesh = Assert.IsType<Mesh>(renderer.Mesh);
        // Drops of one block, each two quads of four corners, in two by two by two blocks.
        Assert.Equal((int)MathF.Round(0.4f * RainRenderer.DropsPerAmount) * 2 * 4 * 8, mesh.Vertices.Length);
        Assert.True(Covers(renderer, camera.Transform.Position));

        // Driving on keeps the curtain round the camera, moved only in whole blocks (the drops keep their places).
        var start = renderer.Transform.Position;
        // The steps go forward by little and by much, and then back across zero. Z follows at half
        // of X, so -333 puts the camera at Z -166.5 and both axes are tested.
        foreach (var x in new[] { 9f, 21f, 140f, -333f })
        {
            camera.Transform.Position = new Vector3(x, 2f, x * 0.5f);
            Frames(1);
            // Half a block to either side must still be covered, less 0.01 so that rounding at the
            // very edge cannot fail the test.
            Assert.True(Covers(renderer, camera.Transform.Position + new Vector3(renderer.BlockWidth / 2f - 0.01f, 0f, 0f)));
            Assert.True(Covers(renderer, camera.Transform.Position - new Vector3(renderer.BlockWidth / 2f - 0.01f, 0f, 0f)));
            var moved = renderer.Transform.Position - start;
            // IEEERemainder measures the signed distance to the nearest multiple. With a block of
            // 10, a move of 19.9999 gives -0.0001, where the % operator would give 9.9999 and fail
            // the tolerance.
            Assert.Equal(0f, MathF.IEEERemainder(moved.X, renderer.BlockWidth), 1e-3f);
            Assert.Equal(0f, MathF.IEEERemainder(moved.Z, renderer.BlockWidth), 1e-3f);
        }
    }

    [Fact]
    public void The_drops_fall_at_the_fall_speed_and_wrap_a_block_without_a_gap()
    {
        var camera = MainCamera(Vector3.Zero);
        var (_, renderer) = Rain(fallSpeed: 12f);
        Frames(1);
        var y0 = renderer.Transform.Position.Y;
        Frames(6);
        // Six frames at speed 12 lower the object by 72 frame lengths. The equality holds only
        // while no wrap falls within those six frames, as a wrap would lift it by a block.
        Assert.Equal(y0 - 12f * 6 * Frame, renderer.Transform.Position.Y, 1e-3f);

        // However far it has fallen, the camera stays inside the curtain's height.
        for (var i = 0; i < 120; i++)
        {
            Frames(1);
            Assert.True(Covers(renderer, camera.Transform.Position + new Vector3(0f, renderer.BlockHeight / 2f - 0.01f, 0f)));
            Assert.True(Covers(renderer, camera.Transform.Position - new Vector3(0f, renderer.BlockHeight / 2f - 0.01f, 0f)));
        }
    }

    [Fact]
    public void No_settings_or_no_drops_draw_nothing_and_a_missing_setting_is_reported()
    {
        // With a camera present, the missing meshes below can only come from the rain settings.
        MainCamera(Vector3.Zero);
        var alone = new SceneObject("Alone").AddComponent<RainRenderer>();
        var (_, dry) = Rain(amount: 0f);
        // Two frames give both renderers the chance to build a mesh, so null afterwards means that
        // they chose not to.
        Frames(2);
        Assert.Null(alone.Mesh);
        Assert.Null(dry.Mesh);
        Assert.Null(dry.SceneObject.GetComponent<MeshRenderer>());
        Assert.True(LogSink.Contains("no RainSystem"));
    }

    [Theory]
    [InlineData(WeatherType.Day, false, false, false)]
    [InlineData(WeatherType.Sunset, false, true, false)]
    [InlineData(WeatherType.Night, true, true, false)]
    [InlineData(WeatherType.Rain, false, true, true)]
    public void A_generated_track_dresses_for_its_weather_and_gives_the_lighting_back_when_it_goes(WeatherType weather, bool stars, bool fog, bool rain)
    {
        // Taken before the track loads, because the track overwrites the ambient colour that the
        // end of the test compares with.
        var before = RenderSettings.CaptureLighting();
        TrackGenerator.Load(TrackGenerator.OvalTrackScene, (int)weather);
        Frames(1);

        Assert.True(SkyLook.TryRead(RenderSettings.Skybox, out var sky));
        Assert.Equal(SampleWeather.For((int)weather).Sky.Top, sky.Top);
        Assert.Equal(stars, sky.Stars > 0f);
        Assert.Equal(fog, RenderSettings.FogEnabled);
        Assert.Equal(SampleWeather.For((int)weather).Ambient, RenderSettings.AmbientColor);
        // A missing object and an object without the component both end as null here, so either
        // counts as no rain.
        Assert.Equal(rain, SceneObject.Find("Rain")?.GetComponent<RainSystem>() is not null);

        // The next scene starts from the lighting there was before the track.
        SceneSystem.Register("Empty", _ => { });
        // Loading another scene is what makes the track give the lighting back; the checks follow
        // after one frame.
        SceneSystem.Load("Empty");
        Frames(1);
        Assert.Null(RenderSettings.Skybox);
        Assert.False(RenderSettings.FogEnabled);
        Assert.Equal(before.Ambient, RenderSettings.AmbientColor);
    }

    [Fact]
    public void A_value_that_is_no_weather_looks_like_day()
    {
        // Zero, 5 and -1 fall outside the known weathers and share the day entry. Same compares
        // references, so the lookup must hand out one stored instance and not an equal copy.
        Assert.Same(SampleWeather.Day, SampleWeather.For(0));
        Assert.Same(SampleWeather.Day, SampleWeather.For(5));
        Assert.Same(SampleWeather.Day, SampleWeather.For(-1));
        Assert.Same(SampleWeather.Night, SampleWeather.For((int)WeatherType.Night));
    }
}
