using System.Numerics;
using Engine;
using Game.Core;
using Game.Race.Session;

namespace Game.Race.Cameras;

/// <summary>
/// The directing rig of the race scene: films the track preview, the start count and the player's finish by
/// parenting itself under a scene object and the race camera under itself, and draws the named full-screen fades
/// ("Default", "NextStartCount", "ObserverCamera"). View timing runs in the fixed step, fades once per frame. Clip
/// events named "OnAnimationEvent" with string "SetTimeScale" change the game's time scale until a view stops.
/// Stored as <see cref="RaceStorage.DirectingCamera"/> while it exists. Main thread only.
/// </summary>
public sealed class RaceDirectingCamera : Component, IRaceDirectingCamera
{
    public const string DEFAULT_FADEOUT_DATA_KEY = "Default";
    public const string NEXT_START_COUNT_FADE_KEY = "NextStartCount";
    public const string OBSERVER_CAMERA_FADE_KEY = "ObserverCamera";

    /// <summary>The clip event function the rig's clips call.</summary>
    public const string ANIMATION_EVENT_FUNCTION = "OnAnimationEvent";

    public enum DirectingCameraCategoryType { None = 0, TrackView = 1, Preview = 2, StartCount = 3, GoalIn = 4 }

    public enum DirectingCameraType
    {
        None = 0,
        Preview_TrackView = 1,
        Preview_PlayerFocusView = 2,
        Preview_PlayerStartLineView = 3,
        StartCount = 4,
        GoalIn = 5,
    }

    public enum PlayType { ForcePlay = 0, Play = 1 }

    public enum AnimationEventReceiverKey { SetTimeScale = 0 }

    private bool _initializeCameras;
    private bool _changeTimeScale;
    private float _originTimeScale = 1f;
    private DirectingCameraCategoryType _currentCategoryType;
    public List<CameraFadeInNOut> _fadeOutList = [];
    private readonly Queue<DirectingCameraBase> _previewCameraList = new();
    public bool _forceShowTrackView;
    public float _trackViewerSpeedKPH = 60f;
    public float _cameraOffsetHeight = 5f;
    public float _cameraLookRotationXValue;
    public float _cameraChangeFadeRate = 0.5f;
    public bool _usePointRate;
    public List<Vector2> _previewShowingPoint = [];
    public string _playerFocusCamRoot = string.Empty, _playerFocusCamAnim = string.Empty;
    public string _startLineCamRoot = string.Empty, _startLineCamAnim = string.Empty;
    public string _startCountCamRoot = string.Empty, _startCountCamAnim = string.Empty;
    public string _goalInSlowMotionCamRoot = string.Empty, _goalInSlowMotionCamAnim = string.Empty;
    private Action<DirectingCameraType>? _endCallback;
    private StartCountView? _startCountView;
    private GoalInView? _goalInView;

    /// <summary>The running fade; null when none runs.</summary>
    public CameraFadeInNOut? CurrentFade { get; internal set; }

    /// <summary>The rig's clip player (set in the scene); null leaves the views unanimated.</summary>
    public ClipAnimation? Animation => GetComponent<ClipAnimation>();

    public bool ForceShowTrackView => _forceShowTrackView;

    public bool IsForceTrackView => _forceShowTrackView;

    public bool IsPlayingTimeline => false;

    public DirectingCameraCategoryType CurrentCategory => _currentCategoryType;

    public float FadeOutTime => CurrentFade?.FadeOutTime ?? 0f;

    public float CameraChangeFadeRate => _cameraChangeFadeRate;

    public DirectingCameraType CurPreviewCameraType =>
        _previewCameraList.TryPeek(out var head) ? head.GetDirectingCameraType() : DirectingCameraType.None;

    public bool IsEndDirectingPreviewCamera => _initializeCameras && _previewCameraList.Count == 0;

    public DirectingCameraBase? PreviewHead => _previewCameraList.TryPeek(out var head) ? head : null;

    public override void OnCreate()
    {
        RaceStorage.DirectingCamera = this;
        foreach (var fade in _fadeOutList) fade.Init(this);
        _initializeCameras = false;
        _currentCategoryType = DirectingCameraCategoryType.None;
        var router = ClipEventRouter.Of(SceneObject);
        router.Unregister(ANIMATION_EVENT_FUNCTION);
        router.Register(ANIMATION_EVENT_FUNCTION, OnAnimationEvent);
    }

    public override void OnDestroyed()
    {
        if (GetComponent<ClipEventRouter>() is { } router) router.Unregister(ANIMATION_EVENT_FUNCTION);
        if (ReferenceEquals(RaceStorage.DirectingCamera, this)) RaceStorage.DirectingCamera = null;
    }

    /// <summary>Adds a fade (scene set-up); it starts idle.</summary>
    public CameraFadeInNOut AddFade(string key, float length, KeyframeCurve curve, Color color)
    {
        var fade = new CameraFadeInNOut { FadeOutKey = key, _fadeoutTime = length, _fadeOutCurve = curve, _fadeOutColor = color };
        fade.Init(this);
        _fadeOutList.Add(fade);
        return fade;
    }

    public void PlayCameraDirecting(DirectingCameraCategoryType category, PlayType playType, object? param = null)
    {
        if (playType == PlayType.Play && category == _currentCategoryType) return;
        if (_currentCategoryType != DirectingCameraCategoryType.None) StopCameraDirecting(_currentCategoryType);
        _currentCategoryType = category;
        switch (category)
        {
            case DirectingCameraCategoryType.TrackView:
                _previewCameraList.Clear();
                Queue(new TrackView());
                PlayHead();
                break;
            case DirectingCameraCategoryType.Preview:
                _initializeCameras = true;
                _previewCameraList.Clear();
                if (param is true) Queue(new TrackView());
                Queue(new PlayerStartLineView());
                PlayHead();
                break;
            case DirectingCameraCategoryType.StartCount:
                if (_startCountView is null)
                {
                    _startCountView = new StartCountView();
                    _startCountView.Awake(this);
                }
                _startCountView.SetStartOffset(param is float offset ? offset : 0f);
                _startCountView.Play();
                break;
            case DirectingCameraCategoryType.GoalIn:
                if (_goalInView is null)
                {
                    _goalInView = new GoalInView();
                    _goalInView.Awake(this);
                }
                _goalInView.RegistCallback(param as Action);
                _goalInView.Play();
                break;
        }
    }

    private void Queue(DirectingCameraBase view)
    {
        if (view.Awake(this)) _previewCameraList.Enqueue(view);
    }

    private void PlayHead()
    {
        if (_previewCameraList.TryPeek(out var head)) head.Play();
    }

    public void StopCameraDirecting(DirectingCameraCategoryType category)
    {
        switch (category)
        {
            case DirectingCameraCategoryType.GoalIn:
                _goalInView?.Stop();
                _goalInView = null;
                break;
            case DirectingCameraCategoryType.StartCount:
                _startCountView?.Stop();
                _startCountView = null;
                break;
            case DirectingCameraCategoryType.Preview:
                if (_previewCameraList.TryPeek(out var head)) head.Stop();
                break;
        }
        if (category == _currentCategoryType) _currentCategoryType = DirectingCameraCategoryType.None;
    }

    public void StopCameraDirecting()
    {
        if (_previewCameraList.TryPeek(out var head)) head.Stop();
        _goalInView?.Stop();
        _goalInView = null;
        _startCountView?.Stop();
        _startCountView = null;
        _currentCategoryType = DirectingCameraCategoryType.None;
    }

    public bool IsPlaying(DirectingCameraCategoryType category)
    {
        if (!_initializeCameras) return false;
        return category switch
        {
            DirectingCameraCategoryType.Preview => _previewCameraList.TryPeek(out var head) && head.IsPlaying,
            DirectingCameraCategoryType.StartCount => _startCountView is { IsPlaying: true },
            DirectingCameraCategoryType.GoalIn => _goalInView is { IsPlaying: true },
            _ => false,
        };
    }

    /// <summary>Every racer has loaded: the track flight gives way to the next preview view.</summary>
    public void OnLoadingCompleteCallback(object? notice = null)
    {
        if (CurPreviewCameraType == DirectingCameraType.Preview_TrackView) NextPreviewCamera();
    }

    /// <summary>Takes the playing head off the preview queue, reports it and plays the next view.</summary>
    public void NextPreviewCamera()
    {
        if (!_previewCameraList.TryDequeue(out var head)) return;
        head.Stop();
        _endCallback?.Invoke(head.GetDirectingCameraType());
        PlayHead();
    }

    public void RegisterDirectionEndCallback(Action<DirectingCameraType> callback) => _endCallback += callback;

    public void ReleaseDirectionEndCallback(Action<DirectingCameraType> callback) => _endCallback -= callback;

    public void ClearDirectionEndCallback() => _endCallback = null;

    /// <summary>The named fade: exactly, or ignoring case.</summary>
    public CameraFadeInNOut? FindFade(string key, bool exact)
    {
        var comparison = exact ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        foreach (var fade in _fadeOutList)
            if (string.Equals(fade.FadeOutKey, key, comparison)) return fade;
        return null;
    }

    /// <summary>Starts the named fade; an unknown key gets a copy of the first fade. Nothing without any fade.</summary>
    public void StartFadeOut(string fadeOutKey, PlayType playType, Action? endCallBack)
    {
        var fade = FindFade(fadeOutKey, exact: false);
        if (fade is null)
        {
            if (_fadeOutList.Count == 0) return;
            fade = new CameraFadeInNOut { FadeOutKey = fadeOutKey, IsClone = true };
            fade.Copy(_fadeOutList[0]);
            _fadeOutList.Add(fade);
        }
        fade.StartFade(playType, endCallBack);
    }

    public bool IsPlayingFadeOut(string fadeOutKey) =>
        CurrentFade is { IsDone: false } fade && fade.FadeOutKey == fadeOutKey;

    public void ClearFadeOut() => CurrentFade = null;

    /// <summary>Depth-first search below <paramref name="target"/> ignoring case.</summary>
    public static SceneObject? FindGameObjectByNameRecursive(SceneObject target, string name) =>
        OrvanUtility.FindGameObjectByNameRecursive(target, name, StringComparison.OrdinalIgnoreCase);

    /// <summary>The named descendant of <paramref name="parent"/>; the parent itself for an empty or unknown name.</summary>
    public SceneObject? FindRoot(SceneObject? parent, string? name)
    {
        if (parent is null || string.IsNullOrEmpty(name)) return parent;
        return FindGameObjectByNameRecursive(parent, name) ?? parent;
    }

    public override void OnFixedStep()
    {
        UpdatePreviewCamera();
        UpdateStartCountCamera();
        UpdateFinishCamera();
    }

    public void UpdatePreviewCamera()
    {
        if (_previewCameraList.TryPeek(out var head) && head.Initialized && head.IsPlaying) head.Update();
    }

    public void UpdateStartCountCamera() => _startCountView?.Update();

    public void UpdateFinishCamera() => _goalInView?.Update();

    public override void OnLateFrame()
    {
        var fade = CurrentFade;
        if (fade is null || fade.IsDone) return;
        fade.UpdateFadeOut(Time.TimeSinceStart, Time.TimeScale);
        if (fade.IsDone) return;
        Overlay.FillRect(Vector2.Zero, Camera.ScreenSize, fade.CurrentColor);
    }

    private void OnAnimationEvent(AnimationEvent e)
    {
        if (!Enum.TryParse<AnimationEventReceiverKey>(e.StringParameter, ignoreCase: true, out var key)
            || key != AnimationEventReceiverKey.SetTimeScale) return;
        if (!_changeTimeScale)
        {
            _originTimeScale = Time.TimeScale;
            _changeTimeScale = true;
        }
        SetRaceTimeScale(e.FloatParameter);
    }

    /// <summary>The race's time scale: through the race manager, which applies it to the game time and the fixed step each frame; the game time itself outside a race.</summary>
    private static void SetRaceTimeScale(float scale)
    {
        if (RaceManager.GetInstance is { } manager) manager.SetTimeScale(scale);
        else Time.TimeScale = scale;
    }

    /// <summary>Puts back the time scale from before the first clip event changed it.</summary>
    internal void RestoreTimeScale()
    {
        if (!_changeTimeScale) return;
        _changeTimeScale = false;
        SetRaceTimeScale(_originTimeScale);
    }
}
