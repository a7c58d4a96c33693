using System.Numerics;
using Engine;

namespace Game.Race.Cameras;

/// <summary>
/// One way of placing the race camera. The race camera calls <see cref="Execute"/> on entry, <see cref="FixedUpdate"/>
/// each fixed step while the point is active and initialised, and <see cref="Exit"/> when it leaves. Main thread.
/// </summary>
public abstract class BaseCameraPoint
{
    protected bool _initialized;
    protected bool _isRunning;
    protected bool _isReturning;
    protected float _returningSpeed;
    protected float _returningTime;
    protected Vector3 _prePosition;
    protected Quaternion _preRotation = Quaternion.Identity;
    protected Transform? _targetPoint;
    protected readonly RaceCamera _raceCamera;
    protected readonly Action<bool>? _endCallback;

    protected BaseCameraPoint(RaceCamera raceCamera, Action<bool>? endCallback = null)
    {
        _raceCamera = raceCamera;
        _endCallback = endCallback;
    }

    public bool Initialized => _initialized;

    public bool IsRunning => _isRunning;

    public bool IsReturning => _isReturning;

    public Transform? TargetPoint => _targetPoint;

    /// <summary>How often the point was entered and left (diagnostics of the point switching).</summary>
    public int ExecuteCount { get; private set; }

    public int ExitCount { get; private set; }

    public abstract RaceCamera.PointType GetPointType();

    public virtual void Initialize() { }

    public virtual void Execute(object[]? parameters)
    {
        _isRunning = true;
        ExecuteCount++;
        var t = _raceCamera.Transform;
        _prePosition = t.Position;
        _preRotation = t.Rotation;
        _returningTime = 0f;
        float returnTime = _raceCamera.CamEnv?.CamReturnTime ?? 0f;
        _returningSpeed = returnTime > 0f ? 1f / returnTime : float.PositiveInfinity;
    }

    public virtual void FixedUpdate() => UpdateSmoothReturning();

    public virtual void Exit()
    {
        _isRunning = false;
        ExitCount++;
    }

    public virtual void ChangeTargetUser() { }

    /// <summary>Brings the camera onto <see cref="TargetPoint"/>: each step blends from where it now is.</summary>
    protected void UpdateSmoothReturning()
    {
        if (!_isReturning) return;
        _returningTime += Time.FixedDeltaTime * _returningSpeed;
        var t = _raceCamera.Transform;
        if (_returningTime < 1f && _targetPoint is not null)
        {
            float k = Math.Clamp(_returningTime, 0f, 1f);
            var position = Vector3.Lerp(t.Position, _targetPoint.Position, k);
            var rotation = Quaternion.Normalize(Quaternion.Lerp(t.Rotation, _targetPoint.Rotation, k));
            t.SetPositionAndRotation(position, rotation);
            return;
        }
        _isReturning = false;
        t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        t.LocalScale = Vector3.One;
    }

    /// <summary>Attaches the camera object to the point: a smooth return keeps its world pose, a cut snaps it.</summary>
    protected void AttachCamera(Transform point, bool keepWorld)
    {
        var t = _raceCamera.Transform;
        t.SetParent(point, keepWorld);
        if (!keepWorld) t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        t.LocalScale = Vector3.One;
    }
}
