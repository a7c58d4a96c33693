using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using Game.Core;
using Game.Race.Session;
using Game.Race.Track;

namespace Game.Race.Cameras;

/// <summary>
/// One directing timeline of the race scene: its loaded set (the object carrying the director), the request it plays,
/// its play state and the racers staged on it (slot transforms by user index). Owned by
/// <see cref="DirectingTimeLineManager"/>; advanced in its fixed step. Main thread only.
/// </summary>
public abstract class BaseTimeLine
{
    public enum TimeLineState { None = 0, Play = 1, End = 2, Stop = 3 }

    /// <summary>What happens when the timeline reaches its end.</summary>
    public enum EndLevelType
    {
        /// <summary>The timeline stops and its request leaves the queue.</summary>
        None = 0,

        /// <summary>The timeline stops and its request stays at the head of the queue.</summary>
        State = 1,

        /// <summary>Only the end callback runs; the timeline is not stopped.</summary>
        UntilEndCallBack = 2,
    }

    protected DirectingTimeLineManager? _parent;
    protected PlayableDirector? _director;
    protected PlayableDirectorListener? _listener;
    protected bool _isLoaded, _isPreLoaded, _isActivePreLoad;
    protected float _elapsedTime;
    protected EndLevelType _endLevelType;
    protected TimeLineState _state;
    protected readonly Dictionary<byte, Transform> _driverModels = new(8);
    protected readonly Dictionary<byte, Transform> _vehicleModels = new(8);
    protected TimeLinePlayData? _param;

    public bool IsLoaded => _isLoaded;

    public PlayableDirector? TimeLineDirector => _director;

    public TimeLineState State => _state;

    public EndLevelType EndLevel => _endLevelType;

    public float ElapsedTime => _elapsedTime;

    public virtual DirectingTimeLineType DirectingTimeLineType => DirectingTimeLineType.None;

    public PlayableDirectorListener? Listener => _listener;

    public bool TryGetDriverModel(byte userIndex, out Transform slot) => _driverModels.TryGetValue(userIndex, out slot!);

    public bool TryGetVehicleModel(byte userIndex, out Transform slot) => _vehicleModels.TryGetValue(userIndex, out slot!);

    public virtual void Initialize(DirectingTimeLineManager parent)
    {
        _parent = parent;
        _state = TimeLineState.None;
        _isLoaded = _isPreLoaded = _isActivePreLoad = false;
    }

    public virtual void PreLoadResources(bool isActive)
    {
        _isPreLoaded = true;
        _isActivePreLoad = isActive;
    }

    /// <summary>Keeps the loaded set when it carries a director: parked, active as preloaded, with a listener.</summary>
    public virtual void PostLoadedResources(SceneObject? loaded)
    {
        var director = loaded is not null && EngineObject.Exists(loaded) ? loaded.GetComponent<PlayableDirector>() : null;
        if (director is null) return;
        _director = director;
        loaded!.Transform.Position = DirectingTimeLineManager.PRELOAD_POS;
        loaded.SetActive(_isActivePreLoad);
        _listener = loaded.GetOrAddComponent<PlayableDirectorListener>();
        _isLoaded = true;
        if (!_isPreLoaded && _param is not null)
        {
            var cb = _param.LoadCompleteCallbeck;
            _param.LoadCompleteCallbeck = null;
            cb?.Invoke();
        }
    }

    public virtual void Play(TimeLinePlayData param)
    {
        _param = param;
        _state = TimeLineState.Play;
    }

    public virtual void NextStep(int step) { }

    /// <summary>
    /// Places the set at its track position and plays the director: at the scene data's waypoint plus its offset,
    /// turned by its rotation or along the road; without scene data for the type at waypoint 0, turned by nothing.
    /// </summary>
    public virtual void PlayTimeLine()
    {
        _elapsedTime = 0f;
        if (_director is null) return;
        var root = _director.SceneObject;
        root.SetActive(true);
        var type = GetTimeLineType();
        var data = _parent?.ScsneTimeLineDatas;
        bool hasEntry = data is not null && data.HasEntry(type);
        int w = hasEntry ? data!.GetSpawnWayPoint(type) : 0;
        var offset = hasEntry ? data!.GetSpawnOffsetPosition(type) : Vector3.Zero;
        var euler = hasEntry ? data!.GetSpawnOffsetRotation(type) : DirectingTimeLineSceneDatas.NoValue;
        var position = offset;
        var rotation = Quaternion.Identity;
        if (TrackManager.FindExisting() is { } track)
        {
            var p0 = track.GetPositionAtWaypoint_v2(w, false);
            if (IsFinite(p0))
            {
                position = p0 + offset;
                if (hasEntry && DirectingTimeLineSceneDatas.IsNoValue(euler))
                {
                    var p1 = track.GetPositionAtWaypoint_v2(w + 1, false);
                    var forward = IsFinite(p1) ? p1 - p0 : Vector3.Zero;
                    if (forward.LengthSquared() > 1e-8f) rotation = MathEx.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
                }
            }
        }
        if (hasEntry && !DirectingTimeLineSceneDatas.IsNoValue(euler)) rotation = MathEx.Euler(euler);
        root.Transform.SetPositionAndRotation(position, rotation);
        root.Transform.LocalScale = Vector3.One;
        _director.Play();
    }

    /// <summary>One fixed step while playing: counts the time and ends at the director's duration. Answers whether it plays.</summary>
    public virtual bool FixedUpdate()
    {
        if (_state != TimeLineState.Play) return false;
        _elapsedTime += Time.FixedDeltaTime;
        if (_director is not null && _director.Duration <= _elapsedTime) End();
        return _state == TimeLineState.Play;
    }

    public virtual void End()
    {
        if (_param is not null)
        {
            var cb = _param.EndCallbeck;
            _param.EndCallbeck = null;
            cb?.Invoke();
        }
        _state = TimeLineState.End;
        if (_endLevelType != EndLevelType.UntilEndCallBack) Stop();
    }

    public virtual void Stop()
    {
        _director?.Stop();
        if (_param is not null) _param.EndCallbeck = null;
        _state = TimeLineState.Stop;
        _elapsedTime = 0f;
        if (_endLevelType == EndLevelType.None) _parent?.StopTimeLine();
    }

    public abstract DirectingTimeLineType GetTimeLineType();

    /// <summary>Every staged racer gets its car and driver clones back; with <paramref name="isDelete"/> the set is destroyed too.</summary>
    public void ClearObjects(bool isDelete)
    {
        if (_parent is not null)
        {
            foreach (var userIndex in _vehicleModels.Keys) _parent.ReturnVehicleObject(userIndex);
            foreach (var userIndex in _driverModels.Keys) _parent.ReturnDriverObject(userIndex);
        }
        _vehicleModels.Clear();
        _driverModels.Clear();
        if (!isDelete) return;
        if (_director is not null) EngineObject.Destroy(_director.SceneObject);
        _director = null;
        _listener = null;
        _isLoaded = false;
    }

    public void SetActiveTimeLineDirector(bool isActive) => _director?.SceneObject.SetActive(isActive);

    /// <summary>Turns the race camera's drawing of the car, item and track-object layers on or off.</summary>
    public static void SetCameraMaskOnEffectAndTrackObject(bool isOn)
    {
        if (RaceStorage.MainCamera is not RaceCamera cam || !EngineObject.Exists(cam)) return;
        cam.SetActiveMaskLayer(Var.LAYER_VEHICLE, isOn);
        cam.SetActiveMaskLayer(Var.LAYER_VEHICLE_BODY, isOn);
        cam.SetActiveMaskLayer(Var.LAYER_VEHICLE_PARTS, isOn);
        cam.SetActiveMaskLayer(Var.LAYER_TRACK_ITEM, isOn);
        cam.SetActiveMaskLayer(Var.LAYER_TRACK_OBJECT, isOn);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
