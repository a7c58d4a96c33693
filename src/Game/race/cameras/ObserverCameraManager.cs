using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Track;

namespace Game.Race.Cameras;

/// <summary>
/// The spectator camera: which racer the race camera follows and which spectator camera mode films it. It switches
/// targets and modes on request of the spectator HUD, the rank board and the race session, covers each switch with
/// the "ObserverCamera" fade, swaps the mode inside the track's bypass stretches and restores the earlier one when the
/// followed car leaves the stretch, and runs the random rotation of racers and modes. It also lends the spectator
/// points the shared rig objects, the clip loading, the object search and a ray test against the track.
/// <para>Scene singleton of the race scene; inert until <see cref="Initialize"/> has completed for a spectator
/// (<see cref="IsObserverCameraMode"/>). Main thread only.</para>
/// </summary>
public sealed class ObserverCameraManager : MonoSingleton<ObserverCameraManager>
{
    public const string DATA_FILE_NAME = "ObserverCameraScriptableDatas";
    public const string DATA_EXTENSION = ".asset";
    public const string OBSERVER_CAMERA_FADE_KEY = RaceDirectingCamera.OBSERVER_CAMERA_FADE_KEY;
    public const string ANIM_PATH = "";
    public const string LOOK_TARGE = "ObserverLookTarget";
    public const string LOOKING_POINT = "ObserverLookingPoint";
    public const string CUSTOM_ROOT = "ObserverCamCustomRoot";
    public const string ANIM_ROOT = "ObserverCamAnimRoot";

    private const int MaxRayHits = 16;

    private sealed class State
    {
        public bool Initialized;
    }

    private static State S => RuntimeServices.Of<State>();

    private RaceCamera? _raceCamera;
    private byte _currentTargetUser;
    private byte _currentCameraMode;
    private byte _bypassCameraMode;
    private (int begin, int end) _bypassTrackArea;
    private byte _beforeBypassCameraMode;
    private bool _hasBypass;
    private readonly List<ObserverCameraTableData> _observerCameraDatas = [];
    private RandomCameraManager? _randomCameraManager;
    private Transform? _observerLookTarget, _observerCamLookingPoint, _observerCamCustomRoot, _observerCamAnimRoot;
    private readonly RaycastHit[] _hits = new RaycastHit[MaxRayHits];
    private bool _initializing;

    /// <summary>Set once the manager has been initialised for a spectator; cleared when it is destroyed.</summary>
    public static bool IsObserverCameraMode => S.Initialized;

    /// <summary>The usable modes (not <c>UnUsed</c>), by serial number ascending.</summary>
    public IReadOnlyList<ObserverCameraTableData> ObserverCameraDatas => _observerCameraDatas;

    public RaceCamera? RaceCamera => _raceCamera;

    public byte CurrentTargetUser => _currentTargetUser;

    public byte CurrentCameraMode => _currentCameraMode;

    public byte BypassCameraMode => _bypassCameraMode;

    public (int begin, int end) BypassTrackArea => _bypassTrackArea;

    public RandomCameraManager? RandomCamera => _randomCameraManager;

    /// <summary>True without a directing camera or while its "ObserverCamera" fade is not running.</summary>
    public bool IsChangeable => RaceStorage.DirectingCamera is not RaceDirectingCamera d || !d.IsPlayingFadeOut(OBSERVER_CAMERA_FADE_KEY);

    public bool IsRandomCameraMode => _randomCameraManager is { IsInitialized: true } r && r.IsRandomCameraMode;

    public bool IsRandomUser => _randomCameraManager is { IsInitialized: true } r && r.IsRandomUser;

    public override void OnCreate()
    {
        RaceNotify.AddObserver(this, static _ => { });
        SpectatorNotify.AddObserver(this, ReceiveSpectatorEvent);
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        S.Initialized = false;
        RaceNotify.RemoveObserver(this);
        SpectatorNotify.RemoveObserver(this);
    }

    private void ReceiveSpectatorEvent(object? obj)
    {
        if (obj is not SpectatorNotify { Event.Type: SpectatorEvent.eType.NOTIFY_CHANGE_OBSERVER_TARGET_PLAYER }) return;
        if (RaceStorage.IsSpectator || IsObserverCameraMode) _randomCameraManager?.ResetElapsedTime();
    }

    /// <summary>Starts <see cref="Initialize"/> without waiting (the spectator's preview state calls it with nothing).</summary>
    public void PlayObserverCameraMode(RaceCamera? raceCamera = null, Action? callback = null) => Initialize(raceCamera, callback).Forget();

    /// <summary>Loads the mode asset, then takes the camera and the focused racer; nothing when already initialised.</summary>
    public async Task Initialize(RaceCamera? raceCamera, Action? callback)
    {
        if (IsObserverCameraMode || _initializing) return;
        _initializing = true;
        ObserverCameraScriptableDataTable? table;
        try
        {
            table = await LoadTable();
        }
        finally
        {
            _initializing = false;
        }
        if (!Exists(this)) return;
        Initialize(table, raceCamera, callback);
    }

    /// <summary>The synchronous second half of <see cref="Initialize(RaceCamera?, Action?)"/> with a table already read.</summary>
    public void Initialize(ObserverCameraScriptableDataTable? table, RaceCamera? raceCamera, Action? callback = null)
    {
        if (IsObserverCameraMode) return;
        ClearCachedBypassData();
        _observerCameraDatas.Clear();
        if (table?.CameraSettingDataList is { Count: > 0 } rows)
        {
            foreach (var row in rows)
                if (row is { UnUsed: false }) _observerCameraDatas.Add(row);
            _observerCameraDatas.Sort(static (a, b) => a.SerialNo.CompareTo(b.SerialNo));
        }
        _randomCameraManager = new RandomCameraManager(this);
        _randomCameraManager.Initialize();
        _raceCamera = raceCamera ?? RaceStorage.MainCamera as RaceCamera;
        _currentTargetUser = RaceStorage.FocusedUser?.UserIndex ?? 0;
        _currentCameraMode = _raceCamera?.CurrentCameraMode ?? 0;
        S.Initialized = true;
        callback?.Invoke();
    }

    private static async Task<ObserverCameraScriptableDataTable?> LoadTable()
    {
        byte[]? bytes;
        try
        {
            bytes = await ResourceManager.LoadWhenAnswered<byte[]>(Var.OBSERVER, DATA_FILE_NAME, DATA_EXTENSION);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
        if (bytes is null)
        {
            Log.Error($"[ObserverCameraManager] {Var.OBSERVER}/{DATA_FILE_NAME}{DATA_EXTENSION} was not found; no spectator camera modes");
            return null;
        }
        return ObserverCameraScriptableDataTable.Parse(bytes);
    }

    // ---- targets --------------------------------------------------------------------------------------------------

    /// <summary>
    /// Follows another racer. A user's request during the "ObserverCamera" fade is dropped; a user's change switches
    /// the racer rotation off and fades; a change of the session or the rotation fades unless the mode rotation is on.
    /// </summary>
    public void ChangeObserverCameraTarget(ActorUser? target, bool userInput)
    {
        if (userInput && !IsChangeable) return;
        if (target is null || !RaceStorage.SetFollowCameraTargetActor(target)) return;
        _currentTargetUser = target.UserIndex;
        SpectatorNotify.SendNotify(SpectatorEvent.eType.NOTIFY_CHANGE_OBSERVER_TARGET_PLAYER, target);
        VehicleNotify.SendNotify(VehicleEvent.eType.LAP_COUNT, target, target.Driving.CurLaps, false);
        if (userInput)
        {
            StartFade();
            ActiveRandom(RandomCameraManager.RandomType.Player, false);
        }
        else if (!IsRandomCameraMode)
        {
            StartFade();
        }
    }

    /// <summary>The racer at that place of the rank list; nothing beyond its end.</summary>
    public void ChangeObserverCameraTargetByRank(int userIndex, bool userInput)
    {
        if ((uint)userIndex >= (uint)RaceStorage.UserRankList.Count) return;
        ChangeObserverCameraTarget(RaceStorage.UserRankList[userIndex], userInput);
    }

    /// <summary>The racer with that user index; nothing when there is none.</summary>
    public void ChangeObserverCameraTargetByUserIndex(byte userIndex, bool userInput)
    {
        if (RaceStorage.TryGetActor(userIndex, out var actor)) ChangeObserverCameraTarget(actor, userInput);
    }

    /// <summary>
    /// The followed racer left: the racer rotation moves on when it is on; when that leaves no live target, the next
    /// racer by place (the first live one of the rank list) is followed, so the camera never stays on a departed car.
    /// </summary>
    public void TargetMissing()
    {
        if (_randomCameraManager is { IsInitialized: true } random) random.TargetMissing();
        if (IsLiveTarget(RaceStorage.CameraTargetVehicle)) return;
        foreach (var user in RaceStorage.UserRankList)
        {
            if (!IsLiveTarget(user)) continue;
            ChangeObserverCameraTarget(user, false);
            return;
        }
    }

    private static bool IsLiveTarget(ActorUser? user) =>
        user is not null && EngineObject.Exists(user) && user.SceneObject.ActiveInHierarchy
        && RaceStorage.UserDic.TryGetValue(user.UserIndex, out var listed) && ReferenceEquals(listed, user);

    // ---- modes ----------------------------------------------------------------------------------------------------

    public void ChangeObserverCameraModeByIndex(int dataIndex)
    {
        if (!IsChangeable || !TryGetCameraDataByIndex(dataIndex, out var data)) return;
        ChangeObserverCameraMode(data!);
    }

    public void ChangeObserverCameraModeBySerialNo(byte serialNo)
    {
        if (!IsChangeable || !TryGetCameraDataBySerialNo(serialNo, out var data)) return;
        ChangeObserverCameraMode(data!);
    }

    /// <summary>Puts the race camera on the mode's point with the mode as its parameter, fades and announces it.</summary>
    public void ChangeObserverCameraMode(ObserverCameraTableData cameraModeTableData)
    {
        ArgumentNullException.ThrowIfNull(cameraModeTableData);
        _currentCameraMode = cameraModeTableData.SerialNo;
        _raceCamera?.SetCameraPoint(cameraModeTableData.CameraPointType, cameraModeTableData);
        _randomCameraManager?.ResetElapsedTime();
        StartFade();
        SpectatorNotify.SendNotify(SpectatorEvent.eType.NOTIFY_CHANGE_CAMERA_MODE, RaceStorage.CameraTargetVehicle, cameraModeTableData.SerialNo);
    }

    /// <summary>Back to the race camera's chase point (mode 0: no spectator mode), faded and announced.</summary>
    private void ChangeToChaseCamera()
    {
        _currentCameraMode = 0;
        _raceCamera?.SetCameraPoint(RaceCamera.PointType.Default);
        _randomCameraManager?.ResetElapsedTime();
        StartFade();
        SpectatorNotify.SendNotify(SpectatorEvent.eType.NOTIFY_CHANGE_CAMERA_MODE, RaceStorage.CameraTargetVehicle, (byte)0);
    }

    public bool TryGetCameraDataByIndex(int index, out ObserverCameraTableData? tableData)
    {
        tableData = (uint)index < (uint)_observerCameraDatas.Count ? _observerCameraDatas[index] : null;
        return tableData is not null;
    }

    public bool TryGetCameraDataBySerialNo(byte serialNo, out ObserverCameraTableData? tableData)
    {
        foreach (var row in _observerCameraDatas)
        {
            if (row.SerialNo != serialNo) continue;
            tableData = row;
            return true;
        }
        tableData = null;
        return false;
    }

    /// <summary>The serial number after the given one, wrapping; the first for an unknown number; 0 without modes.</summary>
    public byte GetNextCameraMode(byte serialNo)
    {
        int n = _observerCameraDatas.Count;
        if (n == 0) return 0;
        int i = IndexOf(serialNo);
        return i < 0 ? _observerCameraDatas[0].SerialNo : _observerCameraDatas[(i + 1) % n].SerialNo;
    }

    /// <summary>The serial number before the given one, wrapping; the last for an unknown number; 0 without modes.</summary>
    public byte GetPrevCameraMode(byte serialNo)
    {
        int n = _observerCameraDatas.Count;
        if (n == 0) return 0;
        int i = IndexOf(serialNo);
        return i < 0 ? _observerCameraDatas[n - 1].SerialNo : _observerCameraDatas[(i - 1 + n) % n].SerialNo;
    }

    private int IndexOf(byte serialNo)
    {
        for (int i = 0; i < _observerCameraDatas.Count; i++)
            if (_observerCameraDatas[i].SerialNo == serialNo) return i;
        return -1;
    }

    private void StartFade()
    {
        if (RaceStorage.DirectingCamera is RaceDirectingCamera directing)
            directing.StartFadeOut(OBSERVER_CAMERA_FADE_KEY, RaceDirectingCamera.PlayType.Play, null);
    }

    // ---- rotation -------------------------------------------------------------------------------------------------

    public void ActiveRandom(RandomCameraManager.RandomType randomType, bool isActive)
    {
        if (_randomCameraManager is { IsInitialized: true } random) random.ActiveRandom(randomType, isActive);
    }

    /// <summary>Forgets the bypass stretch (mode 0, area (0, 0)).</summary>
    public void ClearCachedBypassData()
    {
        _hasBypass = false;
        _bypassCameraMode = 0;
        _bypassTrackArea = (0, 0);
        _beforeBypassCameraMode = 0;
    }

    public override void OnFrame()
    {
        if (!IsObserverCameraMode) return;
        UpdateBypass();
        if (_randomCameraManager is { IsInitialized: true, IsPlaying: true } random) random.Update(Time.UnscaledDeltaTime);
    }

    /// <summary>
    /// Entering a stretch whose configuration prescribes another mode for the current one records the stretch and
    /// switches to that mode (when changeable), remembering the mode before; leaving the stretch (or a mode change
    /// inside it) forgets the stretch, and a departure while the prescribed mode is still on brings back the mode from
    /// before.
    /// </summary>
    private void UpdateBypass()
    {
        var target = _raceCamera?.TargetVehicle;
        if (target is null || !EngineObject.Exists(target) || target.TrackData is not { } track) return;
        bool shortcut = track.IsOnShortcut;
        int waypoint = track.TargetWayPoint;
        if (!_hasBypass)
        {
            if (_raceCamera!.TrackCamConfig is not { } config) return;
            if (!config.TryGetBypassTrackData(shortcut, waypoint, _currentCameraMode, TrackCameraConfig.BypassType.ChangeCameraType,
                    out var data, out var area) || data is null) return;
            byte entered = _currentCameraMode;
            _hasBypass = true;
            _bypassCameraMode = data.ChangeCameraMode;
            _bypassTrackArea = area;
            _beforeBypassCameraMode = entered;
            if (data.ChangeCameraMode != entered) ChangeObserverCameraModeBySerialNo(data.ChangeCameraMode);
            return;
        }
        var (begin, end) = _bypassTrackArea;
        if (begin == 0 && end == 0) return;
        bool outside = waypoint < begin || waypoint > end;
        if (!outside && _currentCameraMode == _bypassCameraMode) return;
        byte before = _beforeBypassCameraMode;
        bool restore = outside && _currentCameraMode == _bypassCameraMode && before != _currentCameraMode;
        ClearCachedBypassData();
        if (!restore) return;
        if (before == 0) ChangeToChaseCamera();
        else if (TryGetCameraDataBySerialNo(before, out var previous)) ChangeObserverCameraMode(previous!);
    }

    // ---- shared objects for the spectator points -----------------------------------------------------------------

    public Transform GetLookTarget() => _observerLookTarget = Make(_observerLookTarget, LOOK_TARGE);

    public Transform GetLookingPoint() => _observerCamLookingPoint = Make(_observerCamLookingPoint, LOOKING_POINT);

    public Transform GetObserverCustomRoot() => _observerCamCustomRoot = Make(_observerCamCustomRoot, CUSTOM_ROOT);

    /// <summary>The animation root (with its clip player) under the custom root, at its origin with world rotation identity.</summary>
    public Transform GetObserverCamAnimRoot()
    {
        if (_observerCamAnimRoot is null || !EngineObject.Exists(_observerCamAnimRoot.SceneObject))
        {
            var o = new SceneObject(ANIM_ROOT);
            var anim = o.AddComponent<ClipAnimation>();
            anim.PlayAutomatically = false;
            _observerCamAnimRoot = o.Transform;
        }
        var root = GetObserverCustomRoot();
        _observerCamAnimRoot.SetParent(root, keepWorld: false);
        _observerCamAnimRoot.Rotation = Quaternion.Identity;
        _observerCamAnimRoot.LocalPosition = Vector3.Zero;
        return _observerCamAnimRoot;
    }

    private static Transform Make(Transform? held, string name) =>
        held is not null && EngineObject.Exists(held.SceneObject) ? held : new SceneObject(name).Transform;

    /// <summary>
    /// Loads the clip <paramref name="name"/> from "InGameDirecting/Observer/ObserverCamAnim" and passes it (or none)
    /// to <paramref name="callback"/>. Names are catalogue keys: a rooted name, a ".." segment or a scheme is refused.
    /// </summary>
    public void ApplyAnimClip(string name, string fileExtension, Action<AnimationClip?> callback)
    {
        if (!IsSafeAssetName(name))
        {
            Log.Error($"[ObserverCameraManager] the clip name '{name}' is not a content name; refused");
            callback?.Invoke(null);
            return;
        }
        ResourceManager.Load<string>(Var.OBSERVER_CAMERA_ANIM, name, fileExtension, text =>
        {
            AnimationClip? clip = null;
            if (text is not null)
            {
                try
                {
                    clip = AnimationClipJson.Parse(text);
                    clip.Name = name;
                }
                catch (FormatException e)
                {
                    Log.Error($"[ObserverCameraManager] the clip {name} could not be read: {e.Message}");
                }
            }
            callback?.Invoke(clip);
        });
    }

    /// <summary>A plain relative content name: not empty, not rooted, no "..", no scheme, no backslash.</summary>
    public static bool IsSafeAssetName(string? name) => ContentCatalog.IsSafeRelativePath(name);

    /// <summary>
    /// The object a mode attaches to: by exact name under the track manager's object (<c>Track</c>) or under the
    /// followed vehicle (<c>PlayerVehicle</c>); false (logged) when it is not found, false without a name.
    /// </summary>
    public bool FindInstallTargetObject(ObserverCameraScriptableDataTable.FindObjectAttachType attachType, string? attachObjectName,
        out SceneObject? vehiclePivotCamObject)
    {
        vehiclePivotCamObject = null;
        if (string.IsNullOrEmpty(attachObjectName)) return false;
        SceneObject? searched = attachType switch
        {
            ObserverCameraScriptableDataTable.FindObjectAttachType.Track => TrackManager.FindExisting()?.SceneObject,
            ObserverCameraScriptableDataTable.FindObjectAttachType.PlayerVehicle => (_raceCamera?.TargetVehicle ?? RaceStorage.CameraTargetVehicle)?.SceneObject,
            _ => null,
        };
        if (searched is null) return false;
        vehiclePivotCamObject = OrvanUtility.FindGameObjectByNameRecursive(searched, attachObjectName);
        if (vehiclePivotCamObject is not null) return true;
        Log.Error($"Can not Find <color=yellow>{attachObjectName}</color> Object in <color=yellow>{searched.Name}</color>");
        return false;
    }

    /// <summary>A ray through every collider of the mask: the nearest hit (or the farthest), or false with (0, zero).</summary>
    public bool TryGetHitPointByTrack(Vector3 rayStartPos, Vector3 rayDir, float rayDist, int layerMask, bool isUseFarPoint,
        out (float distance, Vector3 point) rayHitData)
    {
        rayHitData = (0f, Vector3.Zero);
        int n = Physics.RaycastAll(rayStartPos, rayDir, _hits, rayDist, layerMask);
        if (n <= 0) return false;
        var hit = isUseFarPoint ? _hits[n - 1] : _hits[0];
        rayHitData = (hit.Distance, hit.Point);
        return true;
    }
}
