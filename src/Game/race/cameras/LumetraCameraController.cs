using Engine;
using Game.App;
using Game.Core;
using Game.Race.Session;

namespace Game.Race.Cameras;

/// <summary>
/// Readies a scene camera for the render pipeline and keeps one audio listener on while scenes change through the
/// loading scene: a new scene's camera keeps its listener off until every other counted listener is gone. At creation
/// the camera's pipeline data (<see cref="CameraPipelineData"/>) loses its overlay cameras and volume layers; each
/// enable switches the pipeline's post-processing off and gives a high-end device's camera the default layer's
/// volumes (never the loading scene's). The listener count is shared by the run and each controller adds and removes only
/// its own. <see cref="Install"/> puts it on a scene camera. Main thread.
/// </summary>
public sealed class LumetraCameraController : Component
{
    private sealed class State
    {
        public int AudioListenerRefCount;
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>Controllers whose listener is counted as enabled.</summary>
    public static int AudioListenerRefCount => S.AudioListenerRefCount;

    public SceneType TargetScene = SceneType.None;

    private CameraPipelineData? _mainCamData;
    private AudioListener? _audioListener;
    private bool _audioListenerEnabled;
    private bool _checking;

    public bool IsListenerCounted => _audioListenerEnabled;

    /// <summary>The camera's pipeline data, or none.</summary>
    public CameraPipelineData? PipelineData => _mainCamData;

    /// <summary>
    /// Equips a scene camera: pipeline data and an audio listener when it has none, this controller for
    /// <paramref name="scene"/>, and for the lobby and race scenes a <see cref="BaseCamera"/> of
    /// <paramref name="sceneType"/>. The object is briefly deactivated so the controller starts with its scene set.
    /// </summary>
    public static LumetraCameraController Install(SceneObject cameraObject, SceneType scene, BaseCamera.SCENE_TYPE sceneType = BaseCamera.SCENE_TYPE.RACE_DAY)
    {
        bool active = cameraObject.ActiveSelf;
        cameraObject.SetActive(false);
        if (cameraObject.GetComponent<CameraPipelineData>() is null) cameraObject.AddComponent<CameraPipelineData>();
        if (cameraObject.GetComponent<AudioListener>() is null) cameraObject.AddComponent<AudioListener>();
        var controller = cameraObject.GetComponent<LumetraCameraController>() ?? cameraObject.AddComponent<LumetraCameraController>();
        controller.TargetScene = scene;
        if (scene is SceneType.Lobby or SceneType.Game)
        {
            var baseCamera = cameraObject.GetComponent<BaseCamera>() ?? cameraObject.AddComponent<BaseCamera>();
            baseCamera._sceneType = scene == SceneType.Lobby ? BaseCamera.SCENE_TYPE.LOBBY : sceneType;
        }
        cameraObject.SetActive(active);
        return controller;
    }

    public override void OnCreate()
    {
        _mainCamData = GetComponent<CameraPipelineData>();
        if (_mainCamData is not null)
        {
            _mainCamData.CameraStack.Clear();
            _mainCamData.VolumeLayerMask = 0;
        }
        _audioListener = GetComponent<AudioListener>();
    }

    public override void OnEnable()
    {
        if (_audioListener is { Enabled: true })
        {
            _audioListenerEnabled = true;
            S.AudioListenerRefCount++;
        }
        else _audioListenerEnabled = false;
        _checking = true;
        InitializePostProcessing();
    }

    /// <summary>
    /// Switches the pipeline's post-processing off and sets the volume layers: on a high-end device, outside the
    /// loading scene, the current layers plus the default layer; otherwise none. Nothing without pipeline data.
    /// </summary>
    public void InitializePostProcessing()
    {
        if (_mainCamData is null) return;
        _mainCamData.RenderPostProcessing = false;
        _mainCamData.VolumeLayerMask = TargetScene != SceneType.Loading && GameManager.IsHighDevice
            ? _mainCamData.VolumeLayerMask | (1 << Var.LAYER_DEFAULT)
            : 0;
    }

    public override void OnDisable()
    {
        if (_audioListener is not null && _audioListenerEnabled)
        {
            _audioListenerEnabled = false;
            S.AudioListenerRefCount--;
        }
        _checking = false;
    }

    /// <summary>Switches the own listener, keeping the shared count in step.</summary>
    public void SetEnableAudioListener(bool enable)
    {
        if (enable == _audioListenerEnabled || _audioListener is null) return;
        _audioListenerEnabled = enable;
        _audioListener.Enabled = enable;
        if (SceneObject.ActiveInHierarchy) S.AudioListenerRefCount += enable ? 1 : -1;
    }

    /// <summary>The listener check, once per frame until it settles.</summary>
    public override void OnFrame()
    {
        if (!_checking) return;
        if (_audioListener is null || TargetScene == SceneType.Loading)
        {
            _checking = false;
            return;
        }
        if (LoadingSceneController.Instance is null)
        {
            SetEnableAudioListener(true);
            _checking = false;
            return;
        }
        SetEnableAudioListener(false);
        if (S.AudioListenerRefCount != 0) return;
        SetEnableAudioListener(true);
        _checking = false;
    }
}
