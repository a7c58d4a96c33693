/*
 * Exercises how a frame plan chooses shadow casters and fits the light's shadow box to the main
 * camera. Each test fills the scene through the Make helpers, calls Build on the plan and reads
 * the outcome from its Shadow pass. Build takes no scene argument, so objects count merely by
 * existing, and building again after a change recomputes the pass; several tests compare such
 * successive builds. RenderSettings is static and is reset after each test, before the base class
 * tears down.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class ShadowPassTests : EngineTest
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so no shadow result carries over from one
    /// test to another.
    /// </summary>
    private readonly FramePlan _plan = new();

    public override void Dispose()
    {
        RenderSettings.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The default mask of -1 has all bits set and so admits every layer. The tag is what makes
    /// this camera the main one, to which the shadow box is fitted.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Quaternion rotation, float fov = 60f, int mask = -1)
    {
        var o = new SceneObject("Eye") { Tag = Camera.MainCameraTag };
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.CullingMask = mask;
        return camera;
    }

    private static DirectionalLight MakeLight(LightShadows shadows = LightShadows.Soft)
    {
        var o = new SceneObject("Sun");
        // Tilted on two axes, so the light's right and up do not line up with the world axes and a
        // fit that mixed the two up would show.
        o.Transform.Rotation = MathEx.Euler(55f, -30f, 0f);
        var light = o.AddComponent<DirectionalLight>();
        light.Shadows = shadows;
        return light;
    }

    private static MeshRenderer MakeRenderer(string name, Vector3 position, Material? material = null, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Box();
        renderer.SharedMaterial = material ?? new Material(Color.White);
        return renderer;
    }

    /// <summary>
    /// Names in the order the pass stores them. Tests compare the whole array, so a change in
    /// caster order fails them as well as a missing or extra caster.
    /// </summary>
    private string[] Casters() => [.. _plan.Shadow.Casters.ToArray().Select(d => d.Renderer.SceneObject.Name)];

    [Fact]
    public void Opaque_lit_renderers_the_camera_sees_cast_and_the_rest_do_not()
    {
        MakeLight();
        // Clears bit 7 alone, so the camera sees every layer except the one given to OtherLayer
        // below.
        MakeCamera(Vector3.Zero, Quaternion.Identity, mask: ~(1 << 7));
        // The baseline that casts. The renderers from NoCast to Off sit beside it at the same
        // depth and each change one property, so a wrong entry in the caster list points to the
        // rule that failed.
        MakeRenderer("Car", new Vector3(0, 0, 10));
        MakeRenderer("NoCast", new Vector3(1, 0, 10)).CastShadows = false;
        MakeRenderer("Glass", new Vector3(2, 0, 10), new Material(Color.White with { A = 0.5f }));
        MakeRenderer("Glow", new Vector3(3, 0, 10), new Material(Shader.Additive, "Glow"));
        MakeRenderer("Flat", new Vector3(4, 0, 10), new Material(Color.White) { Unlit = true });
        MakeRenderer("Hidden", new Vector3(5, 0, 10)).Visible = false;
        MakeRenderer("OtherLayer", new Vector3(6, 0, 10), layer: 7);
        MakeRenderer("Off", new Vector3(7, 0, 10)).Enabled = false;
        // Excluded by position alone: at 2000 units it lies far outside the shadow box.
        MakeRenderer("FarAway", new Vector3(0, 0, 2000));
        // Behind the camera and towards the light, still inside the box: its shadow can fall into the view.
        MakeRenderer("BehindInReach", new Vector3(0, 20, -15));

        _plan.Build();

        Assert.True(_plan.Shadow.Active);
        Assert.Equal(["Car", "BehindInReach"], Casters());
    }

    [Theory]
    [InlineData(LightShadows.Soft, true, true)]
    [InlineData(LightShadows.Hard, true, false)]
    [InlineData(LightShadows.None, false, false)]
    public void The_lights_shadow_kind_decides_whether_and_how_the_map_is_drawn(LightShadows kind, bool active, bool soft)
    {
        MakeLight(kind);
        MakeCamera(Vector3.Zero, Quaternion.Identity);
        MakeRenderer("Car", new Vector3(0, 0, 10));

        _plan.Build();

        Assert.Equal(active, _plan.Shadow.Active);
        if (active) Assert.Equal(soft, _plan.Shadow.Soft);
        else Assert.Empty(Casters());
    }

    [Fact]
    public void Without_a_light_a_camera_or_a_shadow_distance_there_is_no_map()
    {
        MakeCamera(Vector3.Zero, Quaternion.Identity);
        MakeRenderer("Car", new Vector3(0, 0, 10));
        // Three causes are tried in turn, each alone: no light, then a light with zero distance,
        // then a usable distance with the light disabled.
        _plan.Build();
        Assert.False(_plan.Shadow.Active);

        var light = MakeLight();
        RenderSettings.ShadowDistance = 0f;
        _plan.Build();
        Assert.False(_plan.Shadow.Active);

        // The distance has to be usable again, or the next check would pass without the disabled
        // light playing any part.
        RenderSettings.ShadowDistance = 45f;
        light.Enabled = false;
        _plan.Build();
        Assert.False(_plan.Shadow.Active);
    }

    [Theory]
    [InlineData(0f, 0f, 60f)]
    [InlineData(0f, 90f, 60f)]
    [InlineData(25f, -140f, 75f)]
    [InlineData(-10f, 33f, 40f)]
    public void The_box_holds_the_whole_view_out_to_the_shadow_distance(float pitch, float yaw, float fov)
    {
        MakeLight();
        var camera = MakeCamera(new Vector3(120f, 4f, -830f), MathEx.Euler(pitch, yaw, 0f), fov);
        _plan.Build();
        var shadow = _plan.Shadow;
        var vp = shadow.ViewProjection;

        var t = camera.Transform;
        // Multiplying by PI / 360 converts to radians and halves the angle at once. For 60 degrees
        // that is tan 30 = 0.577, so at distance 10 the view reaches 5.77 above and below its
        // axis.
        var tanV = MathF.Tan(fov * MathF.PI / 360f);
        var tanH = tanV * camera.Aspect;
        // Two distances times four corners give the eight corners of the viewed slice. The slice
        // is convex, so when they are inside the box everything between them is too.
        foreach (var d in new[] { camera.Near, RenderSettings.ShadowDistance })
        foreach (var (sx, sy) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
        {
            var corner = t.Position + t.Forward * d + t.Right * (sx * tanH * d) + t.Up * (sy * tanV * d);
            var clip = Vector4.Transform(new Vector4(corner, 1f), vp);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            Assert.InRange(ndc.X, -1f, 1f);
            Assert.InRange(ndc.Y, -1f, 1f);
            Assert.InRange(ndc.Z, -1f, 1f);
        }
        // Not much larger than it needs to be: within a metre and a texel row of the view's bounding sphere.
        var (_, radius) = ShadowPass.FitSphere(camera, camera.Near, RenderSettings.ShadowDistance);
        Assert.InRange(shadow.Radius, radius, radius + 1f);
    }

    [Fact]
    public void The_box_keeps_its_size_as_the_camera_turns_and_moves_on_whole_texels()
    {
        var light = MakeLight();
        var camera = MakeCamera(new Vector3(3f, 2f, 5f), Quaternion.Identity);
        _plan.Build();
        var radius = _plan.Shadow.Radius;
        // World size of one shadow texel: the box is two radii wide and Resolution texels across.
        var texel = 2f * radius / _plan.Shadow.Resolution;

        var right = light.Transform.Right;
        var up = light.Transform.Up;
        for (var step = 0; step < 12; step++)
        {
            camera.Transform.Rotation = MathEx.Euler(step * 3f, step * 31f, 0f);
            camera.Transform.Position += new Vector3(0.37f, 0f, 1.13f);
            _plan.Build();
            // Compared exactly, without tolerance: a radius that varied with the turn would change
            // the texel size and make shadow edges crawl.
            Assert.Equal(radius, _plan.Shadow.Radius);
            foreach (var axis in new[] { right, up })
            {
                // The centre's distance along a light axis, counted in texels. A snapped centre
                // gives nearly a whole number: 12.01 passes, 12.3 fails. The margin of 0.02
                // absorbs float rounding at these coordinates.
                var cells = Vector3.Dot(_plan.Shadow.Center, axis) / texel;
                Assert.True(MathF.Abs(cells - MathF.Round(cells)) < 0.02f, $"off the texel grid by {cells - MathF.Round(cells)} texels");
            }
        }
    }

    [Fact]
    public void A_small_move_of_the_camera_leaves_the_box_where_it_was()
    {
        MakeLight();
        var camera = MakeCamera(new Vector3(10f, 2f, 10f), Quaternion.Identity);
        _plan.Build();
        var first = _plan.Shadow.ViewProjection;
        var texel = 2f * _plan.Shadow.Radius / _plan.Shadow.Resolution;

        // A hundredth of a texel rounds to the same grid cell, so the whole matrix must come out
        // equal, not just close.
        camera.Transform.Position += new Vector3(texel * 0.01f, 0f, 0f);
        _plan.Build();

        Assert.Equal(first, _plan.Shadow.ViewProjection);
    }

    [Fact]
    public void A_wider_view_grows_the_box_in_whole_metres_and_a_shorter_distance_shrinks_it()
    {
        MakeLight();
        var camera = MakeCamera(Vector3.Zero, Quaternion.Identity, fov: 60f);
        _plan.Build();
        var narrow = _plan.Shadow.Radius;
        foreach (var fov in new[] { 60.05f, 61.3f, 80f })
        {
            camera.FieldOfView = fov;
            _plan.Build();
            var (_, sphere) = ShadowPass.FitSphere(camera, camera.Near, RenderSettings.ShadowDistance);
            // The fitted sphere is rounded up to whole metres, so a sphere of 51.2 would give a
            // box radius of 52. Small changes in the field of view therefore mostly leave the
            // texel size alone.
            Assert.Equal(MathF.Ceiling(sphere), _plan.Shadow.Radius);
        }
        // Compares the last, widest angle of 80 degrees with the 60 at the start.
        Assert.True(_plan.Shadow.Radius > narrow);

        camera.FieldOfView = 60f;
        RenderSettings.ShadowDistance = 20f;
        _plan.Build();
        Assert.True(_plan.Shadow.Radius < narrow);
    }

    [Fact]
    public void The_map_is_fitted_to_the_main_camera_not_a_render_texture_camera()
    {
        MakeLight();
        var texture = new RenderTexture(64, 64, 16);
        // Created before the main camera and left untagged, so simply taking the first camera
        // found would fail this test.
        var offscreen = new SceneObject("Mirror").AddComponent<Camera>();
        offscreen.TargetTexture = texture;
        var main = MakeCamera(new Vector3(500f, 0f, 0f), Quaternion.Identity);

        _plan.Build();

        Assert.Same(main, _plan.Shadow.Camera);
        texture.Release();
    }

    [Fact]
    public void Building_the_shadow_data_allocates_nothing_once_warm()
    {
        MakeLight();
        MakeCamera(Vector3.Zero, Quaternion.Identity);
        for (var i = 0; i < 20; i++) MakeRenderer($"Car{i}", new Vector3(i, 0, 10));
        // Warm-up: buffers that grow on first use do so here, outside the measured window.
        _plan.Build();
        _plan.Build();

        Action window = () =>
        {
            // Calls the pass directly, so allocations elsewhere in the plan's Build do not count
            // towards the result.
            for (var i = 0; i < 10; i++) _plan.Shadow.Build(DirectionalLight.Main, Camera.Main);
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        // Guards against an empty success: the measured builds must really have gathered all
        // twenty casters.
        Assert.Equal(20, _plan.Shadow.Casters.Length);
    }
}
