/*
 * Checks how device facts become settings: memory or a stored level picks the quality level,
 * screen size picks the resolution request and camera rectangle, and the level decides on shadows.
 * The controllers write to process-wide state such as GraphicsSettings and Time, and the tests
 * read the results back from there. That is why the class runs in the engine collection and takes
 * a new headless runtime from its base class for each test. Screenshots and the country code are
 * covered at the end.
 */
using Engine;
using Game.App;

namespace Game.Tests.AppAssets;

[Collection(EngineCollection.Name)]
public sealed class DeviceTests : ContentTest
{
    /// <summary>
    /// The rows sit on both sides of each limit: 3072 is still Low, 3073 to 5120 is Default and
    /// 5121 is High. Zero memory falls to Low, and only Low runs at 30 frames.
    /// </summary>
    [Theory]
    [InlineData(3072, QualityLevel.Low, 30)]
    [InlineData(3073, QualityLevel.Default, 60)]
    [InlineData(5120, QualityLevel.Default, 60)]
    [InlineData(5121, QualityLevel.High, 60)]
    [InlineData(0, QualityLevel.Low, 30)]
    public void The_memory_rule_picks_the_level_frame_rate_and_physics_step(int memory, QualityLevel level, int fps)
    {
        var controller = new GameGraphicController(() => new MemorySettingsStore());
        // The store passed here is empty, so no saved level can override the choice made from
        // memory.
        controller.SetQualityLevel(GameGraphicController.ChooseLevel(new MemorySettingsStore(), memory));
        Assert.Equal((level, fps, (int)level, fps), (controller.CurrentQualityLevel, controller.TargetFrameRate, GraphicsSettings.QualityLevel, GraphicsSettings.TargetFrameRate));
        Assert.Equal(1f / fps, Time.FixedDeltaTime, 6);
        // The level chosen is the one the race's and the lobby's low- and high-end rules read.
        Assert.Equal((level == QualityLevel.Low, level == QualityLevel.High), (GameManager.IsLowDevice, GameManager.IsHighDevice));
    }

    /// <summary>
    /// The stored number is clamped to the range 0 to 2, so 7 becomes High and -3 becomes Low. With
    /// 8192 MB, memory alone would give High, so the two Low rows prove that the stored value wins.
    /// </summary>
    [Theory]
    [InlineData(0, QualityLevel.Low)]
    [InlineData(2, QualityLevel.High)]
    [InlineData(7, QualityLevel.High)]
    [InlineData(-3, QualityLevel.Low)]
    public void A_stored_level_wins_over_memory_and_is_clamped(int stored, QualityLevel expected)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(GameGraphicController.GRAPHIC_LEVEL_KEY, stored);
        Assert.Equal(expected, GameGraphicController.ChooseLevel(settings, 8192));
    }

    [Fact]
    public void Initialize_sets_up_the_display_and_the_orientation_lock_never_fails()
    {
        // 8192 MB lies above the High limit, and a width of 1920 needs no cap, which is why no
        // resolution request is expected below.
        var recording = new RecordingSystemInfo { SystemMemoryMB = 8192, ScreenWidth = 1920, ScreenHeight = 1080 };
        Device.SystemInfo = recording;
        var controller = new GameGraphicController(() => new MemorySettingsStore());
        controller.Initialize();
        controller.SetAutorotateLandscape();
        Assert.Equal((QualityLevel.High, false, true, true), (controller.CurrentQualityLevel, GraphicsSettings.VSync, GraphicsSettings.RunInBackground, GraphicsSettings.NeverSleep));
        Assert.Null(GraphicsSettings.LastResolution);
    }

    /// <summary>
    /// The height shrinks by the same factor as the width: 1080 * 1920 / 2400 = 864, and 1440 *
    /// 1920 / 3200 = 864.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 1920, 864)]
    [InlineData(3200, 1440, 1920, 864)]
    public void Wide_screens_are_capped_at_the_full_hd_width_keeping_their_aspect(int w, int h, int ew, int eh)
    {
        var screen = new GameScreenController();
        screen.Initialize(w, h);
        screen.AutoScreenResolution();
        Assert.Equal(new ResolutionRequest(ew, eh, false), GraphicsSettings.LastResolution);
    }

    [Fact]
    public void A_full_hd_screen_is_left_alone_and_full_screen_needs_the_desktop_setting()
    {
        var screen = new GameScreenController();
        screen.Initialize(1920, 1080);
        screen.AutoScreenResolution();
        // Checked before the explicit call below, which does leave a request behind.
        Assert.Null(GraphicsSettings.LastResolution);
        GraphicsSettings.AllowFullScreen = true;
        screen.SetScreenResolution(ResolutionType.HD, 1f);
        Assert.Equal(new ResolutionRequest(1280, 720, true), GraphicsSettings.LastResolution);
    }

    /// <summary>
    /// The rectangle is a centred 16:9 area in screen fractions. 2400x1080 is too wide: 1.7778 /
    /// 2.2222 = 0.8 of the width, leaving 0.1 on each side. 1280x1024 is too tall: 1.25 / 1.7778 =
    /// 0.7031 of the height, leaving 0.1484 above and below.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, ResolutionType.HD, 0.1f, 0f, 0.8f, 1f)]
    [InlineData(1280, 1024, ResolutionType.HD, 0f, 0.1484f, 1f, 0.7031f)]
    [InlineData(1920, 1080, ResolutionType.FHD, 0f, 0f, 1f, 1f)]
    public void Camera_letterbox(int w, int h, ResolutionType type, float x, float y, float width, float height)
    {
        var screen = new GameScreenController();
        screen.Initialize(w, h);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        screen.SetCameraResolution(type, camera);
        var r = camera.Rect;
        Assert.Equal((x, y, width, height), (MathF.Round(r.X, 4), MathF.Round(r.Y, 4), MathF.Round(r.Width, 4), MathF.Round(r.Height, 4)));
    }

    [Fact]
    public void Shadows_follow_the_main_light_tag()
    {
        var main = new SceneObject("Sun") { Tag = GameGraphicController.MAIN_LIGHT_TAG }.AddComponent<DirectionalLight>();
        // This light has no tag and must keep its soft shadows, which shows that the switch goes
        // by tag and not by light type.
        var other = new SceneObject("Fill").AddComponent<DirectionalLight>();
        var controller = new GameGraphicController(() => new MemorySettingsStore());
        controller.SetEnableShadow(false);
        Assert.Equal((LightShadows.None, LightShadows.Soft), (main.Shadows, other.Shadows));
        controller.SetEnableShadow(true);
        Assert.Equal(LightShadows.Soft, main.Shadows);
    }

    [Theory]
    [InlineData(QualityLevel.Low, false)]
    [InlineData(QualityLevel.Default, true)]
    [InlineData(QualityLevel.High, true)]
    public void The_lowest_quality_level_draws_no_shadow_map(QualityLevel level, bool shadows)
    {
        // The scene holds a tagged light, a camera and one box to cast a shadow, so an inactive
        // shadow pass can only come from the quality level and not from an empty scene.
        var sun = new SceneObject("Sun") { Tag = GameGraphicController.MAIN_LIGHT_TAG };
        sun.Transform.Rotation = MathEx.Euler(50f, 0f, 0f);
        sun.AddComponent<DirectionalLight>();
        new SceneObject("Eye").AddComponent<Camera>();
        var car = new SceneObject("Car").AddComponent<MeshRenderer>();
        car.Mesh = Mesh.Box();
        car.SharedMaterial = new Material(Color.White);
        car.Transform.Position = new System.Numerics.Vector3(0f, 0f, 8f);
        var controller = new GameGraphicController(() => new MemorySettingsStore());
        controller.SetQualityLevel(level);
        // SetQualityLevel is not relied on to switch shadows off; the caller passes the rule on
        // explicitly. Both calls come before the plan is built, because the plan is what gets
        // inspected.
        controller.SetEnableShadow(controller.CurrentQualityLevel != QualityLevel.Low);

        var plan = new FramePlan();
        plan.Build();

        Assert.Equal(shadows, plan.Shadow.Active);
        Assert.Equal(shadows ? 1 : 0, plan.Shadow.Casters.Length);
    }

    [Fact]
    public void Screenshot_names_and_safe_names()
    {
        // The stamp is two-digit year, month and day, then hour, minute and second, each padded
        // with zeros: 2 March 2025 at 14:05:09 gives 250302_140509.
        Assert.Equal("screenshot_250302_140509.png", CaptureScreenshot.FileNameAt("screenshot", new DateTime(2025, 3, 2, 14, 5, 9)));
        Assert.Equal("a_b", CaptureScreenshot.GetSafeFilename("a/b"));
        // The folder name follows the data path directly, without a separator.
        Assert.Equal("/app/dataScreenshot/", CaptureScreenshot.FolderOf("/app/data", "Screenshot"));
    }

    [Fact]
    public void Headless_a_screenshot_writes_nothing_and_restores_the_camera()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var shot = camera.SceneObject.AddComponent<CaptureScreenshot>();
        shot.RootFolder = ResourceConfig.GetLoadPath() + "/";
        shot.TransparentBackground = true;
        // Noted before the shot, so that the comparison after the null answer shows that the clear
        // colour is back and no target texture is left on the camera.
        var before = camera.ClearColor;
        Assert.Null(Pump(shot.SaveScreenshotAsync()));
        Assert.Equal((null, before), (camera.TargetTexture, camera.ClearColor));
    }

    [Fact]
    public void The_country_code_is_the_system_region_or_empty()
    {
        // Starts as null so that the later check proves the callback ran within one frame; an
        // unknown region has to arrive as an empty string, not as null.
        string? answer = null;
        CountryCodeChecker.RequestAndoridToCountryCode(code => answer = code);
        Runtime.Step(Dt);
        Assert.NotNull(answer);
        Assert.True(answer!.Length is 0 or 2);
    }

    /// <summary>
    /// Only memory and screen size vary; the other values are fixed so the result does not depend
    /// on the machine running the test.
    /// </summary>
    private sealed class RecordingSystemInfo : ISystemInfo
    {
        public int SystemMemoryMB { get; init; }
        public int ScreenWidth { get; init; }
        public int ScreenHeight { get; init; }
        public string PersistentDataPath => Path.GetTempPath();
        public string DataPath => Path.GetTempPath();
        public string DeviceModel => "Test";
        public string OperatingSystem => "TestOS";
        public int ProcessorCount => 4;
        public string DeviceUniqueIdentifier => "test-device-id";
    }
}
