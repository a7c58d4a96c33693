using System.Numerics;
using Engine;
using Game.Core;
using Game.Race.Actors;

namespace Game.Race.Cameras;

/// <summary>
/// A shot on the car body: the camera rides the vehicle's "ItemCamera" rig while its clips play in queue order.
/// Ends when the queue is exhausted, when the trigger effect stops playing, or when another point is set; then the
/// race camera returns to its base point. Fixed step; main thread.
/// </summary>
public class BodyCameraPoint(RaceCamera raceCamera, Action<bool>? endCallback) : BaseCameraPoint(raceCamera, endCallback)
{
    /// <summary>A clip of the shot and whether the local player's input is locked while it plays.</summary>
    public readonly record struct AnimationClipInfo(bool IsInputLock, AnimationClip Clip);

    /// <summary>The actor channel the shots lock input on.</summary>
    public const byte InputLockChannel = 3;

    protected RaceCamera.EffectType _triggerEffectType = RaceCamera.EffectType.End;
    protected ClipAnimation? _anim;
    protected float _animLenth;
    protected bool _isPlay;
    protected float _elapsedTime;
    protected float _animElapsedTime;
    protected string _paramNameValues = string.Empty;
    protected readonly Queue<bool> _paramBoolValues = new();
    protected readonly Queue<AnimationClipInfo> _playAnimClipQueue = new();

    public override RaceCamera.PointType GetPointType() => RaceCamera.PointType.Body;

    public bool IsPlay => _isPlay;

    public int QueuedClipCount => _playAnimClipQueue.Count;

    public string? PlayingClipName => _isPlay && _playAnimClipQueue.Count > 0 ? _playAnimClipQueue.Peek().Clip.Name : null;

    /// <summary>Binds the rig of the target vehicle; false when it has no driver root or no "ItemCamera".</summary>
    public virtual bool Init()
    {
        var user = _raceCamera.TargetVehicle;
        if (user is null || user.DriverRoot is null) return false;
        var rig = OrvanUtility.FindGameObjectByNameRecursive(user.SceneObject, RaceCamera.ITEM_CAMERA);
        if (rig is null) return false;
        _anim = rig.GetComponent<ClipAnimation>();
        _targetPoint = rig.Transform;
        return _anim is not null;
    }

    public override void Initialize() => _initialized = Init();

    public override void Execute(object[]? parameters)
    {
        if (!_initialized && !(_initialized = Init())) return;
        base.Execute(parameters);
        _triggerEffectType = RaceCamera.EffectType.End;
        _isReturning = true;
        var rig = _targetPoint!;
        rig.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        AttachCamera(rig, keepWorld: false);
        _isPlay = false;
        _elapsedTime = _animElapsedTime = 0f;
        _paramNameValues = string.Empty;
        _paramBoolValues.Clear();
        if (parameters is { Length: > 0 } && parameters[0] is float fov) _raceCamera.Cam.FieldOfView = fov;
        if (parameters is { Length: > 1 } && parameters[1] is RaceCamera.EffectType trigger) _triggerEffectType = trigger;
        if (parameters is { Length: > 2 }) SetParamValue(parameters[2]);

        _playAnimClipQueue.Clear();
        foreach (var name in _paramNameValues.Split('/'))
        {
            var state = _anim![name];
            if (state?.Clip is null)
            {
                Log.Error("Not found " + name + " clip in ItemCemra object!!!!!!!");
                continue;
            }
            bool locked = _paramBoolValues.Count > 0 && _paramBoolValues.Dequeue();
            _playAnimClipQueue.Enqueue(new AnimationClipInfo(locked, state.Clip));
        }
        PlayAnimation();
    }

    public virtual void SetParamValue(object? value)
    {
        if (value is string names) _paramNameValues = names;
    }

    /// <summary>True once the trigger effect has stopped playing.</summary>
    public virtual bool CheckExit() =>
        _triggerEffectType != RaceCamera.EffectType.End && !_raceCamera.IsPlayCameraEffect(_triggerEffectType);

    protected bool PlayAnimation()
    {
        if (_playAnimClipQueue.Count == 0)
        {
            Exit();
            _endCallback?.Invoke(true);
            return false;
        }
        var head = _playAnimClipQueue.Peek();
        _anim!.Clip = head.Clip;
        _isPlay = true;
        _animLenth = head.Clip.Length;
        _animElapsedTime = 0f;
        _anim.Play(head.Clip.Name);
        if (_raceCamera.TargetVehicle is { IsMe: true } me) me.SetActorState(ActorState.INPUT_LOCK, head.IsInputLock, InputLockChannel);
        return true;
    }

    public override void FixedUpdate()
    {
        if (!_isRunning) return;
        UpdateSmoothReturning();
        if (CheckExit())
        {
            Exit();
            _endCallback?.Invoke(true);
            return;
        }
        _elapsedTime += Time.FixedDeltaTime;
        UpdateAnimation();
    }

    private void UpdateAnimation()
    {
        if (_playAnimClipQueue.Count == 0)
        {
            Exit();
            _endCallback?.Invoke(true);
            return;
        }
        _animElapsedTime += Time.FixedDeltaTime;
        var head = _playAnimClipQueue.Peek();
        if (_animElapsedTime >= _animLenth && head.Clip.WrapMode != AnimationWrapMode.Loop)
        {
            _playAnimClipQueue.Dequeue();
            PlayAnimation();
        }
    }

    public override void Exit()
    {
        base.Exit();
        _isPlay = false;
        _anim?.Stop();
        if (_raceCamera.TargetVehicle is { IsMe: true } me) me.SetActorState(ActorState.INPUT_LOCK, false, InputLockChannel);
    }
}
