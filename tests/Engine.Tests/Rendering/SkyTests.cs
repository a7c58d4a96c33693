/*
 * Follows a sky look from its material form to the colours, the dome mesh and the camera passes
 * that use it. A look is written to a material and read back with TryRead, ColorAt evaluates it
 * for a direction, and SkyDome turns it into vertices and triangles. The last test places the
 * material in the static RenderSettings and checks what the frame plan hands to each camera, which
 * is why Dispose resets those settings.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class SkyTests : EngineTest
{
    /// <summary>
    /// Arguments run top, horizon, ground, sun direction, sun colour, sun size, stars. The three
    /// gradient colours differ clearly, so swapped ones would be noticed.
    /// </summary>
    private static readonly SkyLook Dusk = new(
        new Color(0.1f, 0.2f, 0.5f), new Color(0.9f, 0.6f, 0.3f), new Color(0.3f, 0.3f, 0.3f),
        Vector3.Normalize(new Vector3(0f, 0.2f, 1f)), new Color(1f, 0.8f, 0.5f), 3f, 0.5f);

    private readonly FramePlan _plan = new();

    public override void Dispose()
    {
        RenderSettings.Reset();
        base.Dispose();
    }

    [Fact]
    public void A_sky_material_round_trips_its_look_and_other_materials_are_no_sky()
    {
        Assert.True(SkyLook.TryRead(Dusk.ToMaterial(), out var read));
        Assert.Equal(Dusk.Top, read.Top);
        Assert.Equal(Dusk.Horizon, read.Horizon);
        Assert.Equal(Dusk.Ground, read.Ground);
        Assert.Equal(Dusk.SunColor, read.SunColor);
        Assert.Equal(3f, read.SunSize);
        Assert.Equal(0.5f, read.Stars);
        // Only the direction is given a tolerance; the colours and sizes above must return
        // exactly.
        Assert.True(Vector3.Distance(Dusk.SunDirection, read.SunDirection) < 1e-5f);

        Assert.False(SkyLook.TryRead(null, out _));
        Assert.False(SkyLook.TryRead(new Material(Color.White), out _));
        // A bare sky material reads the shader's defaults: a day sky without sun or stars.
        Assert.True(SkyLook.TryRead(new Material(Shader.Skybox), out var bare));
        Assert.Equal(0f, bare.SunSize);
        Assert.Equal(Vector3.Zero, bare.SunDirection);
    }

    [Fact]
    public void The_gradient_runs_from_the_horizon_up_to_the_top_and_down_to_the_ground()
    {
        // With the sun off, its glow cannot shift the gradient colours compared below.
        var look = Dusk with { SunSize = 0f };
        Near(look.Horizon, look.ColorAt(new Vector3(1f, 0f, 0f)));
        // The length of 5 shows that only the direction counts, not its magnitude.
        Near(look.Top, look.ColorAt(Vector3.UnitY * 5f));
        Near(look.Ground, look.ColorAt(-Vector3.UnitY));
        // Half way up is already mostly the top colour; a zero direction counts as straight up.
        var mid = look.ColorAt(new Vector3(1f, 1f, 0f));
        // Blue tells the two apart: 0.5 at the top and 0.3 at the horizon, so the sample must lie
        // above 0.4.
        Assert.True(MathF.Abs(mid.B - look.Top.B) < MathF.Abs(mid.B - look.Horizon.B));
        Near(look.Top, look.ColorAt(Vector3.Zero));
        // The sun's glow warms the sky towards it, not away from it.
        var towards = Dusk.ColorAt(Dusk.SunDirection);
        // Mirrored in X and Z at the same height, so the gradient is equal on both sides and only
        // the glow can make a difference.
        var away = Dusk.ColorAt(new Vector3(-Dusk.SunDirection.X, Dusk.SunDirection.Y, -Dusk.SunDirection.Z));
        Assert.True(towards.R > away.R);
    }

    /// <summary>
    /// Treats the colours as 4D vectors, so an error in any channel, alpha included, counts.
    /// </summary>
    private static void Near(Color expected, Color actual) =>
        Assert.True(Vector4.Distance(expected.ToVector4(), actual.ToVector4()) < 1e-4f, $"{expected} != {actual}");

    [Fact]
    public void The_dome_is_built_once_per_look_with_stars_and_sun_only_when_asked()
    {
        var plain = SkyDome.Build(Dusk with { SunSize = 0f, Stars = 0f });
        var full = SkyDome.Build(Dusk);
        Assert.True(full.Indices.Length > plain.Indices.Length);
        Assert.Equal(0, plain.Indices.Length % 3);
        Assert.All(plain.Directions, d => Assert.True(MathF.Abs(d.Length() - 1f) < 1e-4f));
        // An index past the last direction would make the mesh refer to a vertex that does not
        // exist.
        Assert.All(full.Indices, i => Assert.InRange(i, 0, full.Directions.Length - 1));
        Assert.Equal(full.Directions.Length, full.Colors.Length);
        // The dome reaches straight up and below the horizon, so no camera pitch shows the clear colour.
        Assert.Contains(plain.Directions, d => d.Y > 0.999f);
        Assert.Contains(plain.Directions, d => d.Y < -0.4f);

        // Looks with equal values share one cached dome; changing a single value yields another.
        Assert.Same(SkyDome.For(Dusk), SkyDome.For(Dusk));
        Assert.NotSame(SkyDome.For(Dusk), SkyDome.For(Dusk with { Stars = 0.9f }));
    }

    [Fact]
    public void Only_cameras_clearing_to_the_sky_get_the_sky_and_clear_to_its_horizon()
    {
        var skyEye = new SceneObject("SkyEye").AddComponent<Camera>();
        skyEye.ClearFlags = CameraClearFlags.Skybox;
        var colorEye = new SceneObject("ColorEye").AddComponent<Camera>();
        colorEye.ClearColor = Color.Black;
        // The higher depth puts this camera's pass second, so Passes[0] below belongs to the sky
        // camera.
        colorEye.Depth = 1f;

        _plan.Build();
        Assert.All(_plan.Passes.ToArray(), p => Assert.Null(p.Sky));
        // With no sky material set, a camera that clears to the sky falls back to the flat colour.
        Assert.Equal(RenderSettings.SkyColor, _plan.Passes[0].ClearColor);

        RenderSettings.Skybox = Dusk.ToMaterial();
        _plan.Build();
        var sky = _plan.Passes.ToArray().Single(p => p.Camera == skyEye);
        var color = _plan.Passes.ToArray().Single(p => p.Camera == colorEye);
        Assert.NotNull(sky.Sky);
        Assert.Equal(Dusk.Horizon, sky.ClearColor);
        Assert.Null(color.Sky);
        Assert.Equal(Color.Black, color.ClearColor);

        // A sky material of another shader is data only: the flat sky colour again.
        RenderSettings.Skybox = new Material(Color.White);
        _plan.Build();
        Assert.Null(_plan.Passes.ToArray().Single(p => p.Camera == skyEye).Sky);
    }
}
