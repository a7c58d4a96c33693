/*
 * Covers the visual side of a race that can be checked without a screen: pivots and rim light of a
 * built car, the blur and grab features, and the mirrored cameras. The car tests build through the
 * actor fixture and step its runtime, because fades and camera set-up advance with frames. The
 * feature tests call Create and AddRenderPasses by hand and then read what was left on the camera.
 * The matrix and mirror tests call static functions with planes simple enough to work out on
 * paper. Static values such as the screen size, the blur strength and the race camera are set
 * inside the tests that need them.
 */
using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Race.Presentation;
using Game.Race.Track;
using Game.Tests.Actors;

namespace Game.Tests.Presentation;

/// <summary>The vehicle model's pivots and rim light, the render features and the planar reflections.</summary>
[Collection(EngineCollection.Name)]
public sealed class ModelAndRenderTests : IDisposable
{
    private readonly ActorFixture _f = new();

    public void Dispose() => _f.Dispose();

    private VehicleModel Model(ActorVehicle car) => car.VehicleBodyRoot!.SceneObject.GetComponent<VehicleModel>()!;

    /// <summary>
    /// One signed angle goes to both setters, and the sign decides which pivot turns: 5 turns the
    /// left one to 5 and leaves the right at 0, while -5 leaves the left at 0 and turns the right.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, -5f)]
    [InlineData(-5f, 0f, -5f)]
    [InlineData(0f, 0f, 0f)]
    public void Over_suspension_angles_keep_one_side(float angle, float left, float right)
    {
        var m = Model(_f.BuildPlayer());
        m.SetOverSuspensionLeftAngle(angle);
        m.SetOverSuspensionRightAngle(angle);
        Assert.Equal(angle > 0f ? angle : left, m.PivotLeft!.LocalEulerAngles.Z, 3);
        float r = m.PivotRight!.LocalEulerAngles.Z;
        // Euler angles are read back in the range from 0 up to 360, so -5 is expected as 355. The
        // remainder keeps an angle of 0 at 0 instead of 360.
        Assert.Equal(angle <= 0f ? (angle + 360f) % 360f : 0f, r, 3);
        _ = right;
    }

    [Fact]
    public void A_spin_turns_the_centre_pivot_and_the_reset_puts_it_back()
    {
        var car = _f.BuildPlayer();
        var m = Model(car);
        // Taken before the spin, so that the last assertion compares the reset position with the
        // one the pivot had at the start.
        var cached = m.PivotCenterCachedPos;
        m.SetPivotCenterRotation(AxisType.Y, 90f, Vector3.Zero);
        Assert.NotEqual(Quaternion.Identity, m.PivotCenter!.LocalRotation);
        m.ResetPivotCenterTransform();
        Assert.Equal(Quaternion.Identity, m.PivotCenter.LocalRotation);
        Assert.Equal(cached, m.PivotCenter.LocalPosition);
    }

    [Fact]
    public void The_rim_light_fades_in_and_out_within_a_tenth_and_a_fifth_of_a_second()
    {
        var car = _f.BuildPlayer();
        var m = Model(car);
        m.EnableRimLight(true);
        // Six steps of 1/60 s are 0.1 s and bring the light to about one half. Eight more make
        // 0.233 s, by which time it must stand at exactly 1, so the fade stops at its limit and
        // does not run past it.
        for (int i = 0; i < 6; i++) _f.Runtime.Step(1f / 60f);
        Assert.InRange(m.RimLightValue, 0.45f, 0.55f);
        for (int i = 0; i < 8; i++) _f.Runtime.Step(1f / 60f);
        Assert.Equal(1f, m.RimLightValue);
        var lit = m.Renderers.First(r => r.SharedMaterial!.HasProperty(VehicleModel.EFFECT_INTENSITY));
        // The glow is read from the renderer's property block. The shared material only has to
        // declare the property, which is how a renderer that can glow is picked out.
        Assert.Equal(1f, lit.PropertyBlock!.GetFloat(VehicleModel.EFFECT_INTENSITY));
        m.EnableRimLight(false);
        // Thirteen steps are about 0.217 s, enough to bring the light from 1 down to exactly 0.
        for (int i = 0; i < 13; i++) _f.Runtime.Step(1f / 60f);
        Assert.Equal(0f, m.RimLightValue);
    }

    [Fact]
    public void Every_vehicle_shares_one_explosion_root()
    {
        _f.BuildPlayer();
        // Read between the two builds, so the second car is shown to reuse the root that the first
        // one left. The search by name below includes inactive objects and would also find a
        // second root that the static property does not point to.
        var root = VehicleModel.ExplosionObjectRoot;
        _f.BuildRival();
        Assert.NotNull(root);
        Assert.Same(root, VehicleModel.ExplosionObjectRoot);
        Assert.Single(SceneObject.FindObjectsOfType<Transform>(true), t => t.SceneObject.Name == VehicleModel.EXPLOSION_ROOT);
    }

    // ---- render features ----

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(50f, 0.75f)]
    [InlineData(100f, 1.5f)]
    [InlineData(400f, 1.5f)]
    public void The_speed_blur_grows_with_speed_up_to_its_multiplier(float speed, float strength) =>
        Assert.Equal(strength, RadialSpeedBlurController.Strength(speed, 100f, 1.5f), 5);

    /// <summary>
    /// The strength is a static value set before the passes are added, and it must have reached the
    /// blur material afterwards. The reflection camera gets no post effect, so a mirror image is
    /// not blurred.
    /// </summary>
    [Fact]
    public void The_blur_goes_on_game_cameras_only()
    {
        var feature = new RadialSpeedBlurFeature();
        feature.Create();
        RadialSpeedBlurFeature.GlobalBlurStrength = 0.9f;
        var game = new SceneObject("Game").AddComponent<Camera>();
        var mirror = new SceneObject("Mirror").AddComponent<Camera>();
        mirror.Kind = CameraKind.Reflection;
        feature.AddRenderPasses(game);
        feature.AddRenderPasses(mirror);
        Assert.Same(feature.Settings.BlurMaterial, game.PostEffect);
        Assert.Null(mirror.PostEffect);
        Assert.Equal(0.9f, feature.Settings.BlurMaterial!.GetFloat(RadialSpeedBlurFeature.IntensityProperty));
    }

    /// <summary>
    /// Each side is divided once by the factor of the method: 1080 x 2400 becomes 540 x 1200 at 2x
    /// and 270 x 600 at 4x. The two 4x methods differ in filter and not in size.
    /// </summary>
    [Theory]
    [InlineData(GrabPassFeature.DownsamplingMethod.None, 1080, 2400)]
    [InlineData(GrabPassFeature.DownsamplingMethod._2xBilinear, 540, 1200)]
    [InlineData(GrabPassFeature.DownsamplingMethod._4xBox, 270, 600)]
    [InlineData(GrabPassFeature.DownsamplingMethod._4xBilinear, 270, 600)]
    public void The_grab_texture_is_downsampled_once(GrabPassFeature.DownsamplingMethod method, int w, int h)
    {
        var pass = new GrabPassFeature.GrabPass("_CustomCameraTexture", method, 1080, 2400);
        Assert.Equal((w, h), (pass.Width, pass.Height));
    }

    // Where the camera draws; then whether it gets the grab and its filtered pass (every camera is asked; one whose
    // image goes straight to the screen gets neither).
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]   // into a render texture
    [InlineData(false, true, true)]   // onto the screen through a post effect: an intermediate image
    [InlineData(true, true, true)]
    public void Every_camera_off_the_back_buffer_gets_the_grab_and_its_filtered_pass(bool texture, bool postEffect, bool grabbed)
    {
        var feature = new GrabPassFeature();
        feature._settings.layerMask = 1 << 9;
        feature.Create();
        // The filtered pass comes one step after the transparents.
        Assert.Equal(GrabPassFeature.AFTER_RENDERING_TRANSPARENTS + 1, feature.FilteredPass!.RenderPassEvent);
        var camera = new SceneObject("Eye").AddComponent<Camera>();
        if (texture) camera.TargetTexture = new RenderTexture(64, 64);
        if (postEffect) camera.PostEffect = new Material(Engine.Shader.RadialBlur);
        feature.AddRenderPasses(camera);
        Assert.Equal(grabbed ? "_CustomCameraTexture" : null, camera.CopyColorToGlobal);
        Assert.Equal(grabbed ? 1 << 9 : 0, camera.GrabFilteredLayerMask);
        if (grabbed) Assert.Equal([Engine.Shader.PassForward, Engine.Shader.PassUnlit], camera.GrabFilteredPassTags!);

        // A camera that comes to draw straight to the screen loses both passes.
        camera.TargetTexture = null;
        // With neither a target texture nor a post effect, the camera draws straight to the
        // screen. What the first call wrote stays on the camera, so the second call has to clear
        // it.
        camera.PostEffect = null;
        feature.AddRenderPasses(camera);
        Assert.Null(camera.CopyColorToGlobal);
        Assert.Equal(0, camera.GrabFilteredLayerMask);
    }

    /// <summary>
    /// The grab is switched on from the start but has no readers while its layer mask is empty, so
    /// a camera with a render texture is still not copied. The test then gives it a layer and takes
    /// the layer away again.
    /// </summary>
    [Fact]
    public void The_race_features_run_the_grab_on_every_camera_once_a_layer_reads_it()
    {
        var features = new SceneObject("Look").AddComponent<RenderFeatures>();
        Assert.True(features.UseGrab);
        var mirror = new SceneObject("Mirror").AddComponent<Camera>();
        mirror.TargetTexture = new RenderTexture(32, 32);
        _f.Runtime.Step(1f / 60f);
        Assert.False(features.Grab.HasReaders);
        Assert.Null(mirror.CopyColorToGlobal); // nothing reads it: no frame is copied

        // A changed mask is followed by Create and one step before the camera is checked: Create
        // takes in the setting, and the frame passes it on to the cameras.
        features.Grab._settings.layerMask = 1 << 9;
        features.Grab.Create();
        _f.Runtime.Step(1f / 60f);
        Assert.Equal("_CustomCameraTexture", mirror.CopyColorToGlobal);
        features.Grab._settings.layerMask = 0;
        features.Grab.Create();
        _f.Runtime.Step(1f / 60f);
        Assert.Null(mirror.CopyColorToGlobal);
    }

    // ---- reflections ----

    [Fact]
    public void The_reflection_matrix_mirrors_points_in_the_plane()
    {
        // The plane y = 1: normal up, offset −1.
        var r = ReflectionCameraForWater.CalculateReflectionMatrix(new Vector4(0, 1, 0, -1));
        // Reflecting subtracts twice the distance to the plane along the normal: y - 2(y - 1) = 2
        // - y, so a height of 3 becomes -1 while x and z stay.
        Assert.Equal(new Vector3(2, -1, 5), Vector3.Transform(new Vector3(2, 3, 5), r));
        // System.Numerics multiplies row vectors, so the translation sits in the fourth row. Its y
        // is 2, which is -2 times the offset of -1.
        Assert.Equal(new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, 0, 2, 0, 1), r);
        // A tilted plane through the origin: x = z.
        var n = Vector3.Normalize(new Vector3(1, 0, -1));
        // Mirroring in the plane x = z swaps the two coordinates, so (1, 0, 0) lands on (0, 0, 1).
        var rt = ReflectionCameraForWater.CalculateReflectionMatrix(new Vector4(n, 0));
        var p = Vector3.Transform(new Vector3(1, 0, 0), rt);
        Assert.Equal(0f, p.X, 5);
        Assert.Equal(1f, p.Z, 5);
    }

    [Fact]
    public void The_oblique_projection_clips_at_the_plane()
    {
        var projection = RenderMath.Perspective(60f, 1f, 0.3f, 100f);
        // A camera-space plane z = 5 (looking along +z): keep what lies beyond it.
        var oblique = ReflectionCameraForWater.CalculateObliqueMatrix(projection, new Vector4(0, 0, 1, -5));
        Vector4 Clip(float z) => Vector4.Transform(new Vector4(0, 0, -z, 1), oblique); // backend space looks down −z
        var onPlane = Clip(5f);
        // A depth of -1 after the divide is the near limit of this clip space. The point on the
        // plane lands exactly there, so whatever lies nearer than the plane is cut off, while the
        // point at 50 stays inside the range.
        Assert.Equal(-1f, onPlane.Z / onPlane.W, 3);
        var far = Clip(50f);
        Assert.InRange(far.Z / far.W, -1f, 1f);
        // With an identity view the normal is unchanged. The plane through height 1 is shifted by
        // -0.5 along it to height 0.5, which gives a fourth component of -0.5.
        var camSpace = ReflectionCameraForWater.CameraSpacePlane(Matrix4x4.Identity, new Vector3(0, 1, 0), Vector3.UnitY, 1f, -0.5f);
        Assert.Equal(new Vector4(0, 1, 0, -0.5f), camSpace);
    }

    /// <summary>
    /// The mirrored height is 2 * floor - camera height + offset. A camera at 3 over a floor at 1
    /// goes to -1, and an offset of 0.5 lifts it to -0.5. The point looked at is the mirrored
    /// position plus the forward vector, here one unit along z.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 0f, -1f)]
    [InlineData(3f, 1f, 0.5f, -0.5f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void The_floor_reflection_camera_sits_mirrored_under_the_floor(float camY, float floor, float offset, float expected)
    {
        var (position, lookAt, up) = ReflectionFloorCamera.Mirror(new Vector3(2, camY, 4), Vector3.UnitZ, Vector3.UnitX, floor, offset);
        Assert.Equal(new Vector3(2, expected, 4), position);
        Assert.Equal(new Vector3(2, expected, 5), lookAt);
        Assert.Equal(-Vector3.UnitY, up + Vector3.Zero); // the floor material samples the upside-down view
    }

    [Fact]
    public void The_floor_reflection_renders_at_half_size_and_follows_a_redirected_output()
    {
        // The reflection texture is sized from this static value, so it is set before the first
        // step: 1280 x 720 gives 640 x 360.
        Camera.ScreenSize = new Vector2(1280, 720);
        var floor = new SceneObject("Floor");
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.SharedMaterial = new Material(Engine.Shader.Reflection);
        var host = new SceneObject("LobbyCamera");
        host.AddComponent<Camera>();
        var reflection = host.AddComponent<ReflectionFloorCamera>();
        reflection._targetPlane = floor.Transform;
        _f.Runtime.Step(1f / 60f);
        Assert.True(reflection.IsOn);
        Assert.Equal((640, 360), (reflection.OutputTexture!.Width, reflection.OutputTexture.Height));
        Assert.Same(reflection.OutputTexture, floorRenderer.SharedMaterial.GetTexture("_ReflectionTex"));
        // The given texture serves as a measure and is not itself drawn into: 1920 x 1080 leads to
        // a reflection texture of 960 x 540. Passing null goes back to the default texture, the
        // same object as before.
        reflection.SetReflectionCaemraOutputTexture(new RenderTexture(1920, 1080));
        Assert.Equal((960, 540), (reflection.OutputTexture!.Width, reflection.OutputTexture.Height));
        reflection.SetReflectionCaemraOutputTexture(null);
        Assert.Same(reflection.DefaultOutputTexture, reflection.OutputTexture);
    }

    /// <summary>
    /// Set-up waits for RaceStorage.MainCamera and is tried again in later frames, so water that is
    /// loaded before the camera still gets its mirror.
    /// </summary>
    [Fact]
    public void The_water_makes_nothing_before_the_race_camera_exists_and_rebuilds_after_a_disable()
    {
        var water = new SceneObject("Water");
        water.AddComponent<MeshRenderer>().SharedMaterial = new Material(Engine.Shader.Reflection);
        var mirror = water.AddComponent<ReflectionCameraForWater>();
        _f.Runtime.Step(1f / 60f);
        Assert.False(mirror.IsInitialized);
        Assert.Null(mirror.TargetTexture);

        var cam = new SceneObject("RaceCam").AddComponent<Camera>();
        Game.Race.Session.RaceStorage.MainCamera = cam;
        _f.Runtime.Step(1f / 60f);
        Assert.True(mirror.IsInitialized);
        Assert.Equal(ReflectionCameraForWater.TEXTURE_SIZE, mirror.TargetTexture!.Width);
        Assert.NotNull(mirror.ReflectionCamera);
        // Disabling ends the initialised state at once, without a frame. After enabling, the next
        // step has to build it again.
        water.SetActive(false);
        Assert.False(mirror.IsInitialized);
        water.SetActive(true);
        _f.Runtime.Step(1f / 60f);
        Assert.True(mirror.IsInitialized);
    }
}
