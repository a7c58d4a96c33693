using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Sound;
using Game.UI;

namespace Game.Lobby.Shell;

/// <summary>
/// The base of every lobby page, a child of the page root. A page owns its view panel ("{Type}PageView" of the group
/// "UI_HUD_Lobby", made on its first entry and destroyed when the player returns to the world) and its camera
/// settings, from which it steers the 3D lobby camera through the camera events: zoom by scroll, rotation by drag,
/// the default placement on a click, a reset after idle time and an auto-rotation once the camera was left alone for
/// a second. The page change drives its life cycle (initialise, prepare, enter, exit). Main thread.
/// </summary>
public abstract partial class BasePage : Component
{
    public const string PAGE_VIEW_NAME_FORMAT = "{0}PageView";
    public const string PAGE_VIEW_GROUP = "UI_HUD_Lobby";
    public const float AUTO_ROTATION_BEGIN_TIME = 1.0f;
    public const string PAGE_CHAGNE_SOUND = "UI_PopUp_Big";

    private CameraInfo _camInfo = new();
    private float _autoRotationTime;
    private float _elapsedTimeFromLastCameraControlInput;
    private bool _isInputCameraControlSettings;
    private LobbyUIController? _uiController;
    private UIBasePageView? _pageView;
    private bool _isInitialized;
    private bool _isEntered;

    /// <summary>The page's camera settings (data of each page).</summary>
    public CameraInfo CamInfo
    {
        get => _camInfo;
        set => _camInfo = value ?? new CameraInfo();
    }

    /// <summary>The page's view panel, or none.</summary>
    public UIBasePageView? PageView
    {
        get => _pageView is { } view && EngineObject.Exists(view) ? view : null;
        internal set => _pageView = value;
    }

    public bool IsInitialized => _isInitialized;

    /// <summary>True between the end of <see cref="Enter"/> and the start of <see cref="Exit"/>.</summary>
    public bool IsEntered => _isEntered;

    /// <summary>Whether the camera is user-controlled now (a scroll made it so).</summary>
    public bool IsInputCameraControl => _isInputCameraControlSettings;

    public LobbyUIController? UIController => _uiController;

    public virtual VehicleModelType VehicleModelType => VehicleModelType.Car;

    public virtual LobbyPageType PageType => LobbyPageType.Max;

    private Lobby3DController? Lobby3D => _uiController?.Lobby3D;

    public virtual void Initialize(LobbyUIController uiController, LobbyPageType pageType)
    {
        _uiController = uiController;
        _isInitialized = true;
        _isEntered = false;
    }

    /// <summary>Loads the page's 3D models; the base waits one frame.</summary>
    public virtual Task InitializeModel(HUDLobby lobby, object?[] parameters) => Tasks.NextFrame();

    /// <summary>Called just before the page's models are prepared.</summary>
    public virtual void initializeDatas() { }

    /// <summary>Resets the camera control, makes the view when missing, enters it, plays the sound and the show animation.</summary>
    public virtual async Task Enter(object?[] parameters)
    {
        _isInputCameraControlSettings = false;
        _autoRotationTime = 0f;
        _elapsedTimeFromLastCameraControlInput = 0f;
        if (PageView is null) await CreatePanel();
        PageView?.Enter(parameters);
        if (!(PageType == LobbyPageType.LobbyWorld && parameters is [false, ..])) PlayPageChangeSound();
        PlayAnimation(0);
        await Tasks.NextFrame();
        _isEntered = true;
    }

    /// <summary>Leaves the page: the hide animation plays and the view exits.</summary>
    public virtual void Exit(bool isBack)
    {
        _isEntered = false;
        PlayAnimation(1);
        PageView?.Exit();
    }

    /// <summary>Makes the view panel from "{Type}PageView" under this page, fitted to the page's rectangle.</summary>
    public async Task CreatePanel()
    {
        var name = string.Format(System.Globalization.CultureInfo.InvariantCulture, PAGE_VIEW_NAME_FORMAT, PageType);
        var instance = await ResourceManager.LoadObjectWhenAnswered(PAGE_VIEW_GROUP, name, null, false, true);
        if (instance?.GetComponent<RectTransform>() is not { } rect)
        {
            Log.Error(name + " is not RectTransform");
            return;
        }
        Game.UI.ButtonClickSound.AddToButtons(instance);
        rect.Transform.SetParent(Transform, keepWorld: false);
        var size = SceneObject.GetComponent<RectTransform>() is { } own ? own.Rect.Size : rect.SizeDelta;
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), rect.Pivot, Vector2.Zero, size);
        rect.Transform.LocalScale = Vector3.One;
        if (PageView is { } old) Destroy(old.SceneObject);
        _pageView = instance.GetComponent<UIBasePageView>();
        _pageView?.Initialize(this, PageType);
    }

    /// <summary>Destroys the view panel and forgets it; the next entry makes it again.</summary>
    public void ClearPageView()
    {
        if (PageView is { } view) Destroy(view.SceneObject);
        _pageView = null;
    }

    public void PlayAnimation(int index) => PageView?.PlayAnimation(index);

    public void SetAnimationClip(int index) => PageView?.SetAnimationClip(index);

    public bool IsAniPlaying(int index) => PageView is { } view && view.IsAniPlaying(index);

    /// <summary>True while the view plays an animation; false without a view.</summary>
    public bool IsAniPlaying() => PageView is { IsPlayingAnimation: true };

    public virtual void PlayPageChangeSound() => SoundManager.GetInstance?.PlaySound(PAGE_CHAGNE_SOUND, SoundManager.SOUND_EXT);

    /// <summary>Asks for the lobby world page.</summary>
    public static void GotoLobbyPage() => LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, LobbyPageType.LobbyWorld);

    public float GetBaseDistance() => VehicleModelType == VehicleModelType.Bike ? _camInfo.BikeBaseDist : _camInfo.BaseDist;

    // ---- input -------------------------------------------------------------------------------------------------

    public virtual void OnMouseScroll(float delta) => SetCameraDistance(delta);

    public virtual void OnMousePosition(Vector2 position, List<Graphic>? results) { }

    public virtual void OnBeginDragRight(RaycastHit hit, PointerEventData data) => SetCameraRotation(data.Delta);

    public virtual void OnDragRight(RaycastHit hit, PointerEventData data) => SetCameraRotation(data.Delta);

    public virtual void OnEndDragRight(RaycastHit hit, PointerEventData data) => SetCameraRotation(data.Delta);

    public virtual void OnBeginDragLeft(RaycastHit hit, PointerEventData data) { }

    public virtual void OnDragLeft(RaycastHit hit, PointerEventData data) { }

    public virtual void OnEndDragLeft(RaycastHit hit, PointerEventData data) { }

    public virtual void OnPointerClick(RaycastHit hit, PointerEventData data) => SetCameraDefaultMovement();

    public virtual void OnPointerDoubleClick(RaycastHit hit, PointerEventData data) { }

    public virtual void SetEquippedInfoButtonVisible(bool isVisible) { }

    public virtual void RefreshNotifyBadge() { }

    // ---- camera ------------------------------------------------------------------------------------------------

    /// <summary>Zoom: the camera distance moved by <paramref name="delta"/> within the page's limits (no zoom while a popup is open).</summary>
    public void SetCameraDistance(float delta)
    {
        if (_camInfo.ResetCameraControlSettingTime > 0f)
        {
            _isInputCameraControlSettings = true;
            _elapsedTimeFromLastCameraControlInput = 0f;
        }
        if (!_camInfo.useCamera || UIPopupManager.OpenedPopupList.Count > 0 || Lobby3D is not { } lobby3D) return;
        lobby3D.CheckAssetInitialized(() =>
        {
            if (_camInfo.MinDist == 0f && _camInfo.MaxDist == 0f) return;
            _autoRotationTime = 0f;
            float dist = lobby3D.CamDist + delta;
            dist = dist < _camInfo.MinDist ? _camInfo.MinDist : dist > _camInfo.MaxDist ? _camInfo.MaxDist : dist;
            LobbyNotify.SendNotify(LobbyEvent.EventType.CameraDistance, _camInfo.Offset, dist, GetBaseDistance());
        });
    }

    /// <summary>Rotation: pitch and yaw moved by the pointer's movement times the sensitivity, within the page's limits.</summary>
    public void SetCameraRotation(Vector2 delta)
    {
        if (_isInputCameraControlSettings) _elapsedTimeFromLastCameraControlInput = 0f;
        if (!_camInfo.useCamera || Lobby3D is not { } lobby3D) return;
        lobby3D.CheckAssetInitialized(() =>
        {
            _autoRotationTime = 0f;
            var angles = lobby3D.CamAngles;
            float pitch = Math.Clamp(Fold(angles.X) - delta.Y * _camInfo.Sensitivity, _camInfo.MinAngle.X, _camInfo.MaxAngle.X);
            float yaw = Math.Clamp(Fold(angles.Y) + delta.X * _camInfo.Sensitivity, _camInfo.MinAngle.Y, _camInfo.MaxAngle.Y);
            LobbyNotify.SendNotify(LobbyEvent.EventType.CameraRotation, new Vector3(pitch, yaw, angles.Z));
        });
    }

    private static float Fold(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>Moves the camera back to the page's default over the 3D side's movement time.</summary>
    public void SetCameraDefaultMovement()
    {
        if (!_camInfo.useCamera) return;
        _isInputCameraControlSettings = false;
        _elapsedTimeFromLastCameraControlInput = 0f;
        PostPlacement(LobbyEvent.EventType.CameraMovement, _camInfo.BaseAngles, new Vector3(_camInfo.Offset, 0f, 0f));
    }

    /// <summary>Places the camera at the page's default at once.</summary>
    public void SetCameraDefaultTransform()
    {
        if (!_camInfo.useCamera) return;
        _isInputCameraControlSettings = false;
        _elapsedTimeFromLastCameraControlInput = 0f;
        PostPlacement(LobbyEvent.EventType.CameraTransform, _camInfo.BaseAngles, new Vector3(_camInfo.Offset, 0f, 0f));
    }

    public void SetCameraCustomMovement(Vector3 angles, Vector3 offset)
    {
        if (_camInfo.useCamera) PostPlacement(LobbyEvent.EventType.CameraMovement, angles, offset);
    }

    private void PostPlacement(LobbyEvent.EventType type, Vector3 angles, Vector3 offset)
    {
        float baseDist = GetBaseDistance();
        LobbyNotify.SendNotify(type, Vector3.Zero, angles, offset, baseDist, baseDist, _camInfo.Height);
    }

    /// <summary>The idle reset of a user-controlled camera, then the auto-rotation once the camera was idle for a second.</summary>
    public override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (_camInfo.ResetCameraControlSettingTime > 0f && _isInputCameraControlSettings)
        {
            _elapsedTimeFromLastCameraControlInput += dt;
            if (_elapsedTimeFromLastCameraControlInput >= _camInfo.ResetCameraControlSettingTime)
            {
                _autoRotationTime = 0f;
                SetCameraDefaultMovement();
            }
        }
        if (!_camInfo.useCamera || _camInfo.AutoRotationSpeed == 0f || Lobby3D is not { } lobby3D) return;
        lobby3D.CheckAssetInitialized(_autoRotate ??= AutoRotate);
    }

    private Action? _autoRotate;

    private void AutoRotate()
    {
        _autoRotationTime += Time.DeltaTime;
        if (_autoRotationTime < AUTO_ROTATION_BEGIN_TIME || Lobby3D is not { } lobby3D) return;
        var angles = lobby3D.CamAngles;
        LobbyNotify.SendNotify(LobbyEvent.EventType.CameraRotation, new Vector3(angles.X, angles.Y + _camInfo.AutoRotationSpeed, angles.Z));
    }
}
