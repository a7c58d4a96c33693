using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Presentation;
using Game.Race.Session;

namespace Game.Race.Cameras;

/// <summary>
/// The one camera of a race, reached as <see cref="RaceStorage.MainCamera"/>. It follows a target vehicle through
/// exchangeable camera points (one base point, at most one effect point over it) and runs camera effects on top.
/// Calling order per race: <see cref="Initialize"/>, <see cref="LoadCameraEnvironment"/> awaited,
/// <see cref="SetTargetVehicle"/>, then <see cref="SetCameraPoint"/>. Placement runs in the fixed step; the dissolve
/// globals per frame. Its set-up puts the race's render features (the radial speed blur and the grab pass, for every
/// camera of the scene) on its object, with the speed blur fed by the filmed car: every race scene built with a race
/// camera has them. Main thread only.
/// </summary>
public sealed class RaceCamera : Component, Track.ITrackCameraEffect
{
    public const string ITEM_CAMERA = "ItemCamera";
    public const string ANIM_ITEMCAMERA_VEHICLE_EXPLOSION = "Explosion";
    public const string TRACK_CAMERA_CONFIG = "TrackCameraConfig";
    public const string DISSOLVE_TARGET = "_DissolveTarget";
    public const string DISSOLVE_RADIUS = "_DissolveRadius";
    public const float CAMERA_FAR_MAX = 350f;
    public const float HALF_PI = MathF.PI / 2f;

    public enum PointType
    {
        None = -1,
        Default = 0,
        Body = 1,
        BodyItemCamera = 2,
        Restart = 3,
        Direction = 4,
        ObserverCameraOnly = 10,
        VehiclePivot = 11,
        TrackPivot = 12,
        TopView = 13,
        TrackingVehiclePivot = 14,
        Minimap = 15,
        End = 16,
    }

    public enum EffectType
    {
        Shake = 0,
        ItemHit = 1,
        ItemEventAction = 2,
        Explosion = 3,
        Restart = 4,
        Reverse = 5,
        Stay = 6,
        JumpTrigger = 7,
        End = 8,
    }

    /// <summary>An effect's own type.</summary>
    public interface IEffectTypeProperty
    {
        EffectType EffectType { get; }
    }

    /// <summary>A point that takes item effect events while it runs.</summary>
    public interface ITrackItemEffectEvent
    {
        void OnTrackItemEffectEvent(TrackItemEffectData data);
    }

    /// <summary>A spectator point entered with a camera data row.</summary>
    public interface IObserverCameraTableData;

    private Camera? _camera;
    private RaceCameraEnvironment? _camEnvDatas;
    private TrackCameraConfig? _trackCamConfig;
    private Transform? _targetObject;
    private ActorUser? _targetVehicle;
    private byte _cameraMode;
    private readonly object[]? _beforeObserverCameraPointParams = null;
    private BaseCameraEffect?[] _cameraEffects = new BaseCameraEffect?[(int)EffectType.End];
    private readonly Dictionary<PointType, BaseCameraPoint> _cameraPoints = new();
    private readonly List<BaseCameraPoint> _pointOrder = [];
    private (PointType type, object[]? list) _baseCameraPoint = (PointType.None, null);
    private (PointType type, object[]? list) _effectCameraPoint = (PointType.None, null);
    private NotificationCenter.NTCFunction? _onSpectator;
    private RadialSpeedBlurController? _speedBlur;

    /// <summary>The rendering camera: the camera on this object or its first child carrying one.</summary>
    public Camera Cam => _camera ??= GetComponentInChildren<Camera>(includeInactive: true)
        ?? throw new InvalidOperationException("The race camera needs a camera component.");

    /// <summary>The environment record of the target's vehicle type and serial; (Car, 0) without a target.</summary>
    public RaceCameraEnvironmentData? CamEnv
    {
        get
        {
            if (_camEnvDatas is null) return null;
            var target = _targetVehicle;
            return target is null
                ? _camEnvDatas.GetData(VehicleType.Car, 0)
                : _camEnvDatas.GetData(target.VehicleType, target.UserInfo.VehicleInfo?.SerialNo ?? 0);
        }
    }

    public bool IsLoadedCameraEnvironmentData => _camEnvDatas is not null;

    public TrackCameraConfig? TrackCamConfig => _trackCamConfig;

    public ActorUser? TargetVehicle => _targetVehicle;

    /// <summary>The look target of the chase camera: the vehicle's camera target transform.</summary>
    public Transform? TargetObject => _targetObject;

    /// <summary>The camera mode number the spectator camera and the HUD read; set on the component.</summary>
    public byte CurrentCameraMode
    {
        get => _cameraMode;
        set => _cameraMode = value;
    }

    /// <summary>World offset the shake adds to the chase camera's pose; zero while no shake runs.</summary>
    public Vector3 TargetAddPosForShake { get; internal set; }

    /// <summary>The active point: the effect point when one is set, else the base point.</summary>
    public BaseCameraPoint? CameraPoint => _cameraPoints.GetValueOrDefault(CameraPointType);

    public PointType CameraPointType => IsEffectPointSet ? _effectCameraPoint.type : _baseCameraPoint.type;

    /// <summary>The base point's type.</summary>
    public PointType BaseCameraPointType => _baseCameraPoint.type;

    private bool IsEffectPointSet => _effectCameraPoint.type != PointType.Default || _effectCameraPoint.list is not null;

    public override void OnCreate()
    {
        _onSpectator = ReceiveSpectatorEvent;
        SpectatorNotify.AddObserver(this, _onSpectator);
        RaceStorage.MainCamera = this;
    }

    public override void OnDestroyed()
    {
        SpectatorNotify.RemoveObserver(this);
        if (ReferenceEquals(RaceStorage.MainCamera, this)) RaceStorage.MainCamera = null;
        foreach (var effect in _cameraEffects) effect?.Cancel();
    }

    /// <summary>
    /// Far plane, race mask, fresh effects and points; moves to <paramref name="startPoint"/> when given. Finds or
    /// makes the track's "TrackCameraConfig".
    /// </summary>
    public void Initialize(Transform? startPoint = null)
    {
        Cam.Far = CAMERA_FAR_MAX;
        SetMaskLayer(-1);
        InitializeRenderFeatures();
        InitializeCameraEffect();
        InitializeCameraPoint();
        if (startPoint is not null) Transform.SetPositionAndRotation(startPoint.Position, startPoint.Rotation);
        if (_trackCamConfig is null || !EngineObject.Exists(_trackCamConfig))
        {
            var holder = SceneObject.FindIncludingInactive(TRACK_CAMERA_CONFIG) ?? new SceneObject(TRACK_CAMERA_CONFIG);
            _trackCamConfig = holder.GetComponent<TrackCameraConfig>() ?? holder.AddComponent<TrackCameraConfig>();
        }
    }

    /// <summary>The race's render features on this object (once), the speed blur starting from a standstill.</summary>
    private void InitializeRenderFeatures()
    {
        if (GetComponent<RenderFeatures>() is null) SceneObject.AddComponent<RenderFeatures>();
        _speedBlur = GetComponent<RadialSpeedBlurController>() ?? SceneObject.AddComponent<RadialSpeedBlurController>();
        _speedBlur.targetRigidbody = null;
        RadialSpeedBlurFeature.GlobalBlurStrength = 0f;
        FeedSpeedBlur();
    }

    /// <summary>The features' speed blur follows the filmed car's body; without a car there is no speed to show.</summary>
    private void FeedSpeedBlur()
    {
        if (_speedBlur is null) return;
        var body = _targetVehicle is { } target && EngineObject.Exists(target) ? target.RigidBody?.RigidBody : null;
        if (body is not null && !EngineObject.Exists(body)) body = null;
        if (ReferenceEquals(_speedBlur.targetRigidbody, body)) return;
        _speedBlur.targetRigidbody = body;
        if (body is null) RadialSpeedBlurFeature.GlobalBlurStrength = 0f;
    }

    /// <summary>The body the speed blur follows (none before a target or when the features are not set up).</summary>
    public RigidBody? SpeedBlurBody => _speedBlur?.targetRigidbody;

    private void InitializeCameraEffect()
    {
        foreach (var old in _cameraEffects) old?.Cancel();
        _cameraEffects =
        [
            new ShakeEffect(this), new ItemHitEffect(this), new ItemEventActionEffect(this), new ExplosionEffect(this),
            new RestartEffect(this), new ReverseEffect(this), new StayEffect(this), new JumpTriggerEffect(this),
        ];
        BoxEffectFov();
    }

    private void InitializeCameraPoint()
    {
        _cameraPoints.Clear();
        _pointOrder.Clear();
        Action<bool> end = OnEndCallback;
        Add(new DefaultCameraPoint(this));
        Add(new BodyCameraPoint(this, end));
        Add(new BodyItemCameraPoint(this, end));
        Add(new ResetPoint(this, end));
        Add(new DirectionCameraPoint(this, end));
        Add(new VehiclePivotPoint(this));
        Add(new TrackPivotPoint(this));
        Add(new TopViewPoint(this));
        Add(new TrackingVehiclePivotPoint(this));
        Add(new MinimapViewPoint(this));
        foreach (var point in _pointOrder) point.Initialize();
        _baseCameraPoint = (PointType.None, null);
        _effectCameraPoint = (PointType.None, null);
    }

    private void Add(BaseCameraPoint point)
    {
        _cameraPoints[point.GetPointType()] = point;
        _pointOrder.Add(point);
    }

    /// <summary>Loads the environment asset; the first point of a race waits for it.</summary>
    public async Task LoadCameraEnvironment()
    {
        var env = await RaceCameraEnvironment.LoadAsync();
        if (env is not null) _camEnvDatas = env;
        BoxEffectFov();
    }

    /// <summary>Uses an environment already read (the race scene's preloaded asset, tools and tests).</summary>
    public void SetCameraEnvironment(RaceCameraEnvironment? environment)
    {
        _camEnvDatas = environment;
        BoxEffectFov();
    }

    // The effects' field of view follows the environment and the target's vehicle: boxed when either is set.
    private void BoxEffectFov()
    {
        foreach (var effect in _cameraEffects) effect?.BoxFov();
    }

    /// <summary>Uses the track's camera configuration (the race scene hands it over when it builds the track).</summary>
    public void SetTrackCameraConfig(TrackCameraConfig? config) => _trackCamConfig = config;

    public void SetTargetVehicle(ActorUser? target)
    {
        _targetVehicle = target;
        _targetObject = target?.CameraTarget;
        TargetAddPosForShake = Vector3.Zero;
        if (target is not null && _targetObject is null) Log.Error($"[VehicleCamera] Assign camera target. ({SceneObject.Name})");
        FeedSpeedBlur();
        BoxEffectFov();
    }

    /// <summary>Follows another vehicle: ends a running effect point without re-entering the base point.</summary>
    public void ChangeCameraTarget(ActorUser? target)
    {
        _targetVehicle = target;
        _targetObject = target?.CameraTarget;
        FeedSpeedBlur();
        if (_cameraPoints.TryGetValue(_effectCameraPoint.type, out var effect))
        {
            effect.Exit();
            _effectCameraPoint = (PointType.Default, null);
        }
        if (_baseCameraPoint.type is >= PointType.Default and <= PointType.Minimap
            && _cameraPoints.TryGetValue(_baseCameraPoint.type, out var basePoint))
            basePoint.ChangeTargetUser();
    }

    public static bool IsBaseCameraPoint(PointType type) => type == PointType.Default || (int)type is >= 5 and <= 15;

    /// <summary>
    /// Enters a point: a running effect point ends first (the base point re-executes once), an old base point exits
    /// when the base type changes, then the new point executes. Types without a point object are ignored.
    /// </summary>
    public void SetCameraPoint(PointType type, params object[]? parameters)
    {
        if (!_cameraPoints.TryGetValue(type, out var point)) return;
        if (IsEffectPointSet)
        {
            ExitCameraPoint(_effectCameraPoint.type);
            _effectCameraPoint = (PointType.Default, null);
        }
        if (IsBaseCameraPoint(type))
        {
            if (type != _baseCameraPoint.type) ExitCameraPoint(_baseCameraPoint.type);
            _baseCameraPoint = (type, parameters);
        }
        else
        {
            _effectCameraPoint = (type, parameters);
        }
        point.Execute(parameters);
    }

    /// <summary>Exits both points without clearing them (the goal-in before its directing).</summary>
    public void ReleaseCameraPoint()
    {
        if (_cameraPoints.TryGetValue(_baseCameraPoint.type, out var basePoint)) basePoint.Exit();
        if (IsEffectPointSet && _cameraPoints.TryGetValue(_effectCameraPoint.type, out var effect)) effect.Exit();
    }

    public void ExitCameraPoint(PointType type)
    {
        if (_cameraPoints.TryGetValue(type, out var point)) point.Exit();
        if (type == _effectCameraPoint.type) ReturnToBasePoint();
    }

    public void ReleaseEffectCameraPoint(PointType type)
    {
        if (type == _effectCameraPoint.type) ReturnToBasePoint();
    }

    private void ReturnToBasePoint()
    {
        _effectCameraPoint = (PointType.Default, null);
        SetCameraPoint(_baseCameraPoint.type, _beforeObserverCameraPointParams);
    }

    /// <summary>End callback of the effect points: back to the base point.</summary>
    public void OnEndCallback(bool isEnd)
    {
        if (!IsEffectPointSet && _baseCameraPoint.type != PointType.Default) return;
        ReturnToBasePoint();
    }

    public void OnTrackItemEffectEvent(PointType type, TrackItemEffectData data)
    {
        if (_cameraPoints.TryGetValue(type, out var point) && point.IsRunning && point is ITrackItemEffectEvent receiver)
            receiver.OnTrackItemEffectEvent(data);
    }

    /// <summary>Runs an effect unless a spectator point is active.</summary>
    public void ExecuteCameraEffect(EffectType type, params object[]? parameters)
    {
        if ((uint)type >= (uint)EffectType.End || _cameraEffects[(int)type] is not { } effect) return;
        if ((int)CameraPointType > 9) return;
        effect.Execute(parameters);
    }

    public void StopCameraEffect(EffectType type)
    {
        if ((uint)type >= (uint)EffectType.End || _cameraEffects[(int)type] is not { IsPlaying: true } effect) return;
        effect.Stop();
    }

    void Track.ITrackCameraEffect.ExecuteCameraEffect(int effect, object[] args) => ExecuteCameraEffect((EffectType)effect, args);

    void Track.ITrackCameraEffect.StopCameraEffect(int effect) => StopCameraEffect((EffectType)effect);

    public bool IsPlayCameraEffect(EffectType type) =>
        (uint)type < (uint)EffectType.End && _cameraEffects[(int)type] is { IsPlaying: true };

    /// <summary>The effect object of a type (tools and tests); null for <see cref="EffectType.End"/>.</summary>
    public BaseCameraEffect? GetCameraEffect(EffectType type) => (uint)type < (uint)EffectType.End ? _cameraEffects[(int)type] : null;

    /// <summary>The point object of a type; null when there is none.</summary>
    public BaseCameraPoint? GetCameraPoint(PointType type) => _cameraPoints.GetValueOrDefault(type);

    /// <summary>Negative: the race mask (every layer but the interface, wheel and background helpers); else nothing.</summary>
    public void SetMaskLayer(int layer) => Cam.CullingMask = layer < 0 ? RaceCullingMask : 0;

    public static int RaceCullingMask => ~((1 << Var.LAYER_DEFAULT) | (1 << Var.LAYER_TransparentFX) | (1 << Var.LAYER_IgnoreRaycast)
        | (1 << Var.LAYER_UI) | (1 << Var.LAYER_UI_POPUP) | (1 << Var.LAYER_ACSCulling) | (1 << Var.LAYER_WHEEL)
        | (1 << Var.LAYER_TERRAIN) | (1 << Var.LAYER_BG_OCCLUDER));

    public void SetActiveMaskLayer(int layer, bool active)
    {
        if ((uint)layer >= 32) return;
        var cam = Cam;
        cam.CullingMask = active ? cam.CullingMask | (1 << layer) : cam.CullingMask & ~(1 << layer);
    }

    private void ReceiveSpectatorEvent(object? obj)
    {
        if (obj is not SpectatorNotify { Event: { } e } notify) return;
        if (!RaceStorage.IsSpectator && !IsSpectatorManagerReady) return;
        if (e.Type == SpectatorEvent.eType.NOTIFY_CHANGE_OBSERVER_TARGET_PLAYER) ChangeCameraTarget(notify.Vehicle);
    }

    /// <summary>The spectator camera manager is initialised.</summary>
    public static bool IsSpectatorManagerReady => ObserverCameraManager.IsObserverCameraMode;

    public override void OnFixedStep()
    {
        if (_targetVehicle is null || !EngineObject.Exists(_targetVehicle)) return;
        var state = RaceManager.CurrentState;
        if (state is null or RaceManager.RaceState.PREVIEW) return;
        if (CameraPoint is { Initialized: true } point) point.FixedUpdate();
    }

    public override void OnFrame()
    {
        float dt = Time.DeltaTime;
        (_cameraEffects[(int)EffectType.Shake] as ShakeEffect)?.OnFrame(dt);
        (_cameraEffects[(int)EffectType.Reverse] as ReverseEffect)?.OnFrame(dt);
        FeedSpeedBlur();
        UpdateShaderVariable();
    }

    public override void OnDisable()
    {
        Shader.SetGlobalVector(DISSOLVE_TARGET, Vector4.Zero);
        Shader.SetGlobalFloat(DISSOLVE_RADIUS, 0f);
    }

    private void UpdateShaderVariable()
    {
        var target = _targetVehicle;
        if (target is null || !EngineObject.Exists(target) || target.transform is null) return;
        var cam = Cam;
        var t = target.transform.position + Vector3.UnitY * 0.8f;
        Shader.SetGlobalVector(DISSOLVE_TARGET, new Vector4(t, 0f));
        var a = cam.WorldToViewportPoint(t);
        var b = cam.WorldToViewportPoint(t + cam.Transform.Right * 0.8f);
        Shader.SetGlobalFloat(DISSOLVE_RADIUS, Vector3.Distance(a, b));
    }
}
