using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using Game.Core;
using Game.Race.Session;

namespace Game.Race.Cameras;

/// <summary>
/// The race scene's directing timelines (the podium today): a queue of play requests whose head is being played,
/// the loading and staging of the podium set, its board steps and the render-texture camera that films it, and the
/// racers' podium clones (see the Clones part). The object waits at <see cref="PRELOAD_POS"/>, far below the track.
/// <para>Scene singleton of the race scene. The race session calls <see cref="Initialize"/> when the preview starts,
/// <see cref="PreLoadTimeLine"/> after the finish and <see cref="ClearCloneObjects"/> when the preview state is left;
/// the result popup plays the podium and moves it to its point board. Timeline time advances in the fixed step.
/// Main thread only.</para>
/// </summary>
public sealed partial class DirectingTimeLineManager : MonoSingleton<DirectingTimeLineManager>
{
    public const string TIMELINE_VEHICLE_MODEL = "@VehicleModel";
    public const string TIMELINE_DRIVER_MODEL = "@DriverModel";
    public const string RENDER_CAMERA_NAME = "RenderTexture Camera";

    /// <summary>The parking position of the manager and every loaded timeline.</summary>
    public static Vector3 PRELOAD_POS => new(0f, -99999f, 0f);

    private Podium? _podiumTimeLine;
    private readonly Queue<TimeLinePlayData> _playDirectingQueue = new(4);
    private DirectingTimeLineSceneDatas? _scsneTimeLineDatas;
    private bool _initialized;
    private bool _isSettingSceneTimeLineDatas;
    private Camera? _renderCamera;

    /// <summary>The scene's placement data; set by the track scene's component when it is created.</summary>
    public DirectingTimeLineSceneDatas? ScsneTimeLineDatas
    {
        get => _scsneTimeLineDatas;
        set
        {
            _scsneTimeLineDatas = value;
            _isSettingSceneTimeLineDatas = value is not null;
        }
    }

    public bool IsSettingSceneTimeLineDatas => _isSettingSceneTimeLineDatas;

    public bool IsInitialized => _initialized;

    /// <summary>
    /// The open result popup's render texture for the podium picture: set by the popup while it is open (null when
    /// closed). The podium logs and films nothing without it.
    /// </summary>
    public Func<RenderTexture?>? ResultRenderTextureProvider { get; set; }

    /// <summary>The render-texture camera, created on first use ("RenderTexture Camera", disabled until aimed).</summary>
    public Camera RenderCamera
    {
        get
        {
            if (_renderCamera is not null && EngineObject.Exists(_renderCamera)) return _renderCamera;
            var o = new SceneObject(RENDER_CAMERA_NAME);
            o.Transform.SetParent(Transform, keepWorld: false);
            _renderCamera = o.AddComponent<Camera>();
            _renderCamera.Enabled = false;
            return _renderCamera;
        }
    }

    public Podium? PodiumTimeLine => _podiumTimeLine;

    public int QueueCount => _playDirectingQueue.Count;

    public DirectingTimeLineType PlayingDirectingTimeLineType =>
        _playDirectingQueue.TryPeek(out var head) ? head.Type : DirectingTimeLineType.None;

    /// <summary>Once per manager: parks it, makes the podium and the racers' clones.</summary>
    public void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        Transform.Position = PRELOAD_POS;
        _podiumTimeLine = new Podium();
        _podiumTimeLine.Initialize(this);
        InitializeDirectionUserModels();
    }

    public void PreLoadTimeLine(DirectingTimeLineType timeLineType, bool isActive)
    {
        if (timeLineType == DirectingTimeLineType.Podium) _podiumTimeLine?.PreLoadResources(isActive);
    }

    /// <summary>Queues <paramref name="timeLinePlayData"/>; forced, it first stops the playing one and empties the queue.</summary>
    public void PlayTimeLine(TimeLinePlayData timeLinePlayData, bool isForcePlay = false)
    {
        ArgumentNullException.ThrowIfNull(timeLinePlayData);
        if (isForcePlay)
        {
            StopTimeLine();
            _playDirectingQueue.Clear();
        }
        _playDirectingQueue.Enqueue(timeLinePlayData);
        if (isForcePlay || _playDirectingQueue.Count == 1) StartQueue();
    }

    private void StartQueue()
    {
        while (_playDirectingQueue.TryPeek(out var head))
        {
            if (head.Type == DirectingTimeLineType.Podium && _podiumTimeLine is not null)
            {
                _podiumTimeLine.Play(head);
                return;
            }
            _playDirectingQueue.Dequeue();
        }
    }

    /// <summary>Takes the head request off, deactivates its timeline and puts the race camera's camera back at rest.</summary>
    public void StopTimeLine()
    {
        if (!_playDirectingQueue.TryDequeue(out var head)) return;
        SetActiveTimeLineRoot(head.Type, false);
        if (RaceStorage.MainCamera is RaceCamera cam && EngineObject.Exists(cam))
            cam.Cam.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        if (_renderCamera is not null && EngineObject.Exists(_renderCamera)) _renderCamera.Enabled = false;
    }

    /// <summary>
    /// The render-texture camera stops drawing into <paramref name="texture"/> (its owner is releasing it): a released
    /// texture a camera still draws into gets its GPU image made again, and nothing would release that one.
    /// </summary>
    public void LetGoOf(RenderTexture texture)
    {
        if (_renderCamera is null || !EngineObject.Exists(_renderCamera) || !ReferenceEquals(_renderCamera.TargetTexture, texture)) return;
        _renderCamera.TargetTexture = null;
        _renderCamera.Enabled = false;
    }

    public void NextStep(DirectingTimeLineType timeLineType, int step)
    {
        if (timeLineType == DirectingTimeLineType.Podium) _podiumTimeLine?.NextStep(step);
    }

    public void SetActiveTimeLineRoot(DirectingTimeLineType directingTimeLineType, bool isActive)
    {
        if (directingTimeLineType != DirectingTimeLineType.Podium || _podiumTimeLine is null) return;
        if (!isActive) _podiumTimeLine.ClearObjects(false);
        _podiumTimeLine.SetActiveTimeLineDirector(isActive);
    }

    public bool IsPlayingDirection() =>
        _playDirectingQueue.TryPeek(out var head) && head.Type == DirectingTimeLineType.Podium
        && _podiumTimeLine is { State: BaseTimeLine.TimeLineState.Play };

    public BaseTimeLine? GetTimeLine(DirectingTimeLineType directingTimeLineType) =>
        directingTimeLineType == DirectingTimeLineType.Podium ? _podiumTimeLine : null;

    /// <summary>The podium slot holding the racer's driver; none when not staged.</summary>
    public Transform? GetDriverModel(DirectingTimeLineType directingTimeLineType, byte userIndex) =>
        GetTimeLine(directingTimeLineType) is { } t && t.TryGetDriverModel(userIndex, out var slot) ? slot : null;

    /// <summary>The podium slot holding the racer's car; none when not staged.</summary>
    public Transform? GetVehicleModel(DirectingTimeLineType directingTimeLineType, byte userIndex) =>
        GetTimeLine(directingTimeLineType) is { } t && t.TryGetVehicleModel(userIndex, out var slot) ? slot : null;

    public override void OnFixedStep()
    {
        if (!_playDirectingQueue.TryPeek(out var head) || head.Type != DirectingTimeLineType.Podium || _podiumTimeLine is null) return;
        switch (_podiumTimeLine.State)
        {
            case BaseTimeLine.TimeLineState.None: StartQueue(); break;
            case BaseTimeLine.TimeLineState.Play: _podiumTimeLine.FixedUpdate(); break;
        }
    }
}
