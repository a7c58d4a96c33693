/*
 * Checks the components that sit beside the race camera: the controller that manages a camera's
 * audio listener and its post-processing data, the cameras of the scenes built by code, and the
 * mouse orbit camera. The listener tests depend on frames, because a controller repeats its check
 * as frames pass and switches its listener on once no other is in the way. The count of listeners
 * and the quality level are static, so what one test leaves behind could reach the next.
 */
using Engine;
using Game.App;
using Game.Race.Cameras;
using Game.Race.Session;
using Game.Tests.Core;

namespace Game.Tests.Cameras;

/// <summary>
/// The shared collection keeps these tests from running beside others that use the same static
/// listener count, quality level and scene system.
/// </summary>
[Collection(EngineCollection.Name)]
public class CameraSupportTests : CoreEngineTest
{
    private static LumetraCameraController Controller(string name, SceneType scene)
    {
        var o = new SceneObject(name);
        // The object stays inactive while it is put together, so the controller already knows its
        // TargetScene when SetActive(true) wakes it.
        o.SetActive(false);
        o.AddComponent<AudioListener>();
        var c = o.AddComponent<LumetraCameraController>();
        c.TargetScene = scene;
        o.SetActive(true);
        return c;
    }

    [Fact]
    public void During_the_loading_scene_a_new_listener_stays_off_until_the_other_is_gone()
    {
        new SceneObject("Loading").AddComponent<LoadingSceneController>();
        var old = Controller("LobbyCamera", SceneType.Lobby);
        var loading = Controller("LoadingCamera", SceneType.Loading);
        // One frame lets the two older cameras settle before the new one arrives.
        Frames(1);
        var fresh = Controller("RaceCamera", SceneType.Game);
        // The new camera repeats its check over several frames and still has to wait, because the
        // other listeners exist all that time.
        Frames(3);
        Assert.False(fresh.GetComponent<AudioListener>()!.Enabled);
        Assert.True(loading.IsListenerCounted); // the loading scene's camera never runs the check
        // Both older cameras are destroyed at once and not at the end of the frame, so the single
        // frame below is enough for the new listener to come on.
        EngineObject.DestroyImmediate(old.SceneObject);
        EngineObject.DestroyImmediate(loading.SceneObject);
        Frames(1);
        Assert.True(fresh.GetComponent<AudioListener>()!.Enabled);
        Assert.Equal(1, LumetraCameraController.AudioListenerRefCount);
    }

    [Fact]
    public void Without_a_loading_scene_the_listener_comes_on_at_once()
    {
        var c = Controller("RaceCamera", SceneType.Game);
        // The listener is switched off both directly and through the controller, so only the
        // controller's own check in the next frame can have switched it on.
        c.GetComponent<AudioListener>()!.Enabled = false;
        c.SetEnableAudioListener(false);
        Frames(1);
        Assert.True(c.GetComponent<AudioListener>()!.Enabled);
        Assert.True(c.IsListenerCounted);
    }

    // The camera's scene and the device class; then the volume layers its pipeline data ends with (post-processing is
    // always switched off, and the overlay stack emptied at creation).
    [Theory]
    [InlineData(SceneType.Game, GameManager.QualityLevel.High, 1)]
    [InlineData(SceneType.Lobby, GameManager.QualityLevel.High, 1)]
    [InlineData(SceneType.Game, GameManager.QualityLevel.Default, 0)]
    [InlineData(SceneType.Game, GameManager.QualityLevel.Low, 0)]
    [InlineData(SceneType.Loading, GameManager.QualityLevel.High, 0)] // the loading scene never gets a volume mask
    public void Post_processing_is_switched_off_and_only_a_high_end_scene_camera_reads_the_default_volumes(SceneType scene, GameManager.QualityLevel quality, int mask)
    {
        var before = GameManager.qualityLevel;
        // The quality level is static and is read while the controller is installed, so it is set
        // first and put back in the finally block even when an assert fails.
        GameManager.qualityLevel = quality;
        try
        {
            var o = new SceneObject("Eye");
            o.AddComponent<Camera>();
            var data = o.AddComponent<CameraPipelineData>();
            data.CameraStack.Add(new SceneObject("Overlay").AddComponent<Camera>());
            // Layer 5 stands for a mask set by someone else, so the asserts can tell whether the
            // controller replaces it or adds to it.
            data.VolumeLayerMask = 1 << 5;
            var c = LumetraCameraController.Install(o, scene);
            Assert.Same(data, c.PipelineData);
            Assert.Empty(data.CameraStack);
            Assert.False(data.RenderPostProcessing);
            Assert.Equal(mask, data.VolumeLayerMask);
            Assert.Equal(scene, c.TargetScene);
            c.Enabled = false;
            data.VolumeLayerMask = 1 << 5;
            c.Enabled = true; // each enable sets the layers again
            // Installing replaced the old mask and left just 1, but enabling keeps what is there
            // and adds the default layer: 32 | 1 = 33. Where no volumes are wanted, both ways end
            // at 0.
            Assert.Equal(mask == 0 ? 0 : (1 << 5) | 1, data.VolumeLayerMask);
        }
        finally
        {
            GameManager.qualityLevel = before;
        }
    }

    [Fact]
    public void A_camera_without_pipeline_data_keeps_only_the_listener_part()
    {
        var o = new SceneObject("Bare");
        o.AddComponent<AudioListener>();
        var c = o.AddComponent<LumetraCameraController>();
        // Called by hand on an object without pipeline data: it has to return without throwing and
        // must not add the missing component.
        c.InitializePostProcessing();
        Assert.Null(c.PipelineData);
        Assert.True(c.IsListenerCounted);
    }

    // The scenes built by code carry the support components on their cameras.
    [Theory]
    [InlineData(LoadingSceneController.SCENE_EMPTY, "EmptyCamera", SceneType.None, null)]
    [InlineData(LoadingSceneController.SCENE_LOADING, "LoadingCamera", SceneType.Loading, null)]
    [InlineData(LoadingSceneController.SCENE_LOBBY + LoadingSceneController.SCENE_EXTENSION, "LobbyCamera", SceneType.Lobby, BaseCamera.SCENE_TYPE.LOBBY)]
    public void The_scene_cameras_carry_their_controllers(string address, string camera, SceneType scene, BaseCamera.SCENE_TYPE? kind)
    {
        // The scenes are built by code, so their addresses have to be registered before Load can
        // find them.
        SessionScenes.Register();
        SceneSystem.Load(address);
        Frames(1);
        var o = SceneObject.Find(camera)!;
        Assert.Equal(scene, o.GetComponent<LumetraCameraController>()!.TargetScene);
        Assert.NotNull(o.GetComponent<CameraPipelineData>());
        Assert.NotNull(o.GetComponent<AudioListener>());
        // A null kind means that the scene's camera has no BaseCamera at all. The next assert
        // falls back to true in that case, so it only tests the lobby.
        Assert.Equal(kind, o.GetComponent<BaseCamera>()?._sceneType);
        Assert.True(o.GetComponent<BaseCamera>()?._postProcessing ?? true);
    }

    [Fact]
    public void The_orbit_camera_starts_with_its_settings()
    {
        var o = new SceneObject("Orbit").AddComponent<MouseOrbitCamera>();
        Assert.Equal((10, 1, 20), (o.MouseWheelSensitivity, o.MouseZoomMin, o.MouseZoomMax));
        Assert.Equal((250f, 120f), (o.xSpeed, o.ySpeed));
        Assert.Equal((-360, 360), (o.yMinLimit, o.yMaxLimit));
        Assert.Equal(3f, o.Distance);
    }

    /// <summary>
    /// The step is wheel times sensitivity, taken off the distance: 10 - 0.1 × 10 = 9. From 1.5 the
    /// same notch would give 0.5, which is raised to the near limit of 1.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.1f, 9f)]     // one wheel notch of sensitivity 10
    [InlineData(1.5f, 0.1f, 1f)]    // would pass the near limit: clamped
    [InlineData(40f, -0.1f, 20f)]   // outside the range: only clamped
    [InlineData(0.5f, 0.1f, 1f)]
    public void The_orbit_zoom_clamps(float distance, float wheel, float expected)
    {
        var o = new SceneObject("Orbit").AddComponent<MouseOrbitCamera>();
        o.target = new SceneObject("Target").Transform;
        o.Distance = distance;
        o.Zoom(wheel);
        Assert.Equal(expected, o.Distance, 4);
    }

    /// <summary>
    /// One full turn is added or taken off before the limits apply: -370 becomes -10 and 370
    /// becomes 10. Clamping first would have turned 370 into 80. An angle of 90 needs no turn and
    /// is cut to 80.
    /// </summary>
    [Theory]
    [InlineData(-370f, -20f, 80f, -10f)]
    [InlineData(370f, -20f, 80f, 10f)]
    [InlineData(90f, -20f, 80f, 80f)]
    public void Angles_wrap_once_then_clamp(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, MouseOrbitCamera.ClampAngle(angle, min, max));
}
