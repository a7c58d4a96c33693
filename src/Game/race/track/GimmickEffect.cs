using System.Numerics;
using Engine;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Presentation;
using Game.Race.Session;
using Game.Race.Sound;

namespace Game.Race.Track;

/// <summary>
/// The data-driven half of a gimmick: effects chosen by <see cref="EffectType"/> flags applied to a racer who touches
/// the gimmick, each after its own delay, and undone <see cref="EffectDuration"/> after the touch. The client that
/// simulates the racer applies them and tells the others (<see cref="NotifyGimmickCollision"/>), which apply the same.
/// The id is a hash of the object's scene path, equal on every client. Registered with the track manager from its
/// start. Delayed actions use pooled records; a touch allocates only its callbacks. Main thread only.
/// </summary>
public class GimmickEffect : Component
{
    public const int POOL_STEP = 5;

    [Flags]
    public enum EffectType
    {
        None = 0,
        DestroyGimmick = 1,
        SpinVehicle = 2,
        Fx = 4,
        Sfx = 8,
        DriverAnimation = 16,
        MaxSpeedLock = 32,
        MaxSpeedPercent = 64,
        SkidMark = 128,
        ImpulseJumping = 256,
        HitCameraAnimation = 512,
    }

    public EffectType _effectType;
    public float _effectDuration;
    public BreakingWall? _breakingWall;
    public float _resetSec;
    public float _spinDelay;
    public int _spinCount;
    public Func<float, float>? _spinSpeedCurve;
    public bool _spinIsClockwise;
    public float _fxDelay;
    public GimmickTimingType _fxTimingType;
    public bool _fxIsWorldObject;
    public string? _fxPath;
    public string? _fxName;
    public TransformContainer.PositionType _fxPositionType;
    public float _sfxDelay;
    public GimmickTimingType _sfxTimingType;
    public string? _sfxName;
    public float _driverAnimDelay;
    public int _driverAnimType;
    public float _maxSpeedDelay;
    public float _maxSpeedLock;
    public float _maxSpeedPercentDelay;
    public float _maxSpeedPercent;
    public float _skidMarkDelay;
    public string? _skidMarkName;
    public float _skidMarkWidth;
    public float _impulseJumpingDelay;
    public bool _impulseJumpingAlignDir;
    public bool _impulseJumpingFixedDir;
    public CollisionType _impulseJumpingCollision;
    public AxisType _impulseJumpingAxis;
    public float _impulseJumpingDuration;
    public int _impulseJumpingCount;
    public float _impulseJumpingHeight;
    public float _impulseJumpingSpeed;
    public float _impulseJumpingAngle;
    public float _cameraAniDelay;
    public string? _cameraAniName;

    protected int _id;
    private readonly Queue<DelayFunc> _funcQ = new();
    private readonly List<DelayFunc> _funcList = [];

    // Cached callbacks: scheduling an action allocates nothing beyond its pooled record.
    private readonly Action<ActorUser, Vector3> _spin, _fx, _sfx, _driverAnim, _speedLock, _speedPercent, _skid, _jump, _camera, _exit;

    public GimmickEffect()
    {
        _spin = (u, _) => u.EnterActionState(ActorUser.ActionState.SpinVehicle, AxisType.Y, Vector3.Zero, _effectDuration,
            _spinIsClockwise ? _spinCount : -_spinCount, _spinSpeedCurve!);
        _fx = (u, _) => { if (_fxTimingType == GimmickTimingType.Begin) ShowFx(u); };
        _sfx = (u, _) => { if (_sfxTimingType != GimmickTimingType.Ending) PlaySfx(u); };
        _driverAnim = (u, _) => u.DriverController?.Execute(DriverController.DriverState.TrackItem, _driverAnimType, true);
        _speedLock = (u, _) => u.GimmickEffectSystem?.SetMaxSpeedLock(_id, _maxSpeedLock);
        _speedPercent = (u, _) => u.GimmickEffectSystem?.SetMaxSpeedPercent(_id, _maxSpeedPercent);
        _skid = (u, _) => u.SkidMarkPainter?.Install(VehicleSkidMarkPainter.SkidMarkType.Gimmick, _skidMarkName ?? string.Empty, _skidMarkWidth);
        _jump = ImpulseJump;
        _camera = (u, _) => PlayHitCamera(u);
        _exit = (u, _) => DoExit(u);
    }

    public int Id { get => _id; set => _id = value; }
    public int ID => _id;
    public bool HasDestroyGimmick => (_effectType & EffectType.DestroyGimmick) != 0;
    public bool HasSpinVehicle => (_effectType & EffectType.SpinVehicle) != 0;
    public bool HasFx => (_effectType & EffectType.Fx) != 0;
    public bool HasSfx => (_effectType & EffectType.Sfx) != 0;
    public bool HasDriverAnimation => (_effectType & EffectType.DriverAnimation) != 0;
    public bool HasMaxSpeedLock => (_effectType & EffectType.MaxSpeedLock) != 0;
    public bool HasMaxSpeedPercent => (_effectType & EffectType.MaxSpeedPercent) != 0;
    public bool HasSkidMark => (_effectType & EffectType.SkidMark) != 0;
    public bool HasImpulseJumping => (_effectType & EffectType.ImpulseJumping) != 0;
    public bool HasHitCameraAnimation => (_effectType & EffectType.HitCameraAnimation) != 0;
    public bool DisImpulseJumpingFixedDir => !_impulseJumpingFixedDir;
    public float EffectDuration { get => _effectDuration; set => _effectDuration = value; }

    /// <summary>Delayed actions waiting, in the order added.</summary>
    public int PendingCount => _funcList.Count;

    /// <summary>Free pooled records.</summary>
    public int PoolCount => _funcQ.Count;

    public override void OnStart()
    {
        _id = PathId(SceneObject);
        TrackManager.FindExisting()?.AddGimmick(this);
        Refill();
    }

    /// <summary>The wire id of an object: the hash of its scene path ("Root/…/Name").</summary>
    public static int PathId(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return StableHash(string.Join("/", names));
    }

    /// <summary>A 32-bit hash of the text's UTF-16 code units, the same in every process.</summary>
    public static int StableHash(string text)
    {
        unchecked
        {
            int h1 = 5381, h2 = 5381;
            for (int i = 0; i < text.Length && text[i] != '\0'; i += 2)
            {
                h1 = (h1 * 33) ^ text[i];
                if (i + 1 == text.Length || text[i + 1] == '\0') break;
                h2 = (h2 * 33) ^ text[i + 1];
            }

            return h1 + h2 * 1566083941;
        }
    }

    private void Refill()
    {
        for (int i = 0; i < POOL_STEP; i++) _funcQ.Enqueue(new DelayFunc());
    }

    /// <summary>A racer simulated here touched the gimmick: apply the effects and tell the other clients.</summary>
    public void Execute(ActorUser user)
    {
        if (user.GetActorState(ActorState.COLLIDER_PASS_ON)) return;
        var d = Transform.Position - user.Transform.Position;
        float len = d.Length();
        var hitDir = len > 1e-5f ? d / len : Vector3.Zero;
        ReceiveCollicion(user, hitDir);
        if (RaceBattleLink.CanSend)
        {
            var touch = RaceBattleLink.Message<NotifyGimmickCollision>();
            touch.UserIndex = user.UserIndex;
            touch.GimmickID = _id;
            touch.Direction = hitDir;
            touch.StunTime = _effectDuration;
            RaceBattleLink.Send(touch, false);
        }
    }

    /// <summary>Applies the effects to a racer (a local touch, or one relayed from the racer's client).</summary>
    public void ReceiveCollicion(ActorUser user, Vector3 hitDir)
    {
        if (HasDestroyGimmick && _breakingWall is not null)
        {
            _breakingWall.PlayBreaking(user.GetComponent<RigidBody>());
            // Each break schedules its own rebuild.
            if (_resetSec > 0f && IsActiveAndEnabled) StartRoutine(ResetAfter(_resetSec));
        }

        if (HasSpinVehicle) AddFunc(_spinDelay, _spin, user, hitDir);
        if (HasFx) AddFunc(_fxDelay, _fx, user, hitDir);
        if (HasSfx) AddFunc(_sfxDelay, _sfx, user, hitDir);
        if (HasDriverAnimation) AddFunc(_driverAnimDelay, _driverAnim, user, hitDir);
        if (HasMaxSpeedLock) AddFunc(_maxSpeedDelay, _speedLock, user, hitDir);
        if (HasMaxSpeedPercent) AddFunc(_maxSpeedPercentDelay, _speedPercent, user, hitDir);
        if (HasSkidMark) AddFunc(_skidMarkDelay, _skid, user, hitDir);
        if (HasImpulseJumping) AddFunc(_impulseJumpingDelay, _jump, user, hitDir);
        if (HasHitCameraAnimation) AddFunc(_cameraAniDelay, _camera, user, hitDir);
        AddFunc(_effectDuration, _exit, user, hitDir);
    }

    private System.Collections.IEnumerator ResetAfter(float sec)
    {
        yield return new WaitSeconds(sec);
        ResetGimmick();
    }

    /// <summary>Schedules <paramref name="callback"/> after <paramref name="delay"/>; 0 or less runs it now.</summary>
    public void AddFunc(float delay, Action<ActorUser, Vector3> callback, ActorUser user, Vector3 hitDir)
    {
        if (delay <= 0f)
        {
            callback(user, hitDir);
            return;
        }

        if (_funcQ.Count == 0) Refill();
        var f = _funcQ.Dequeue();
        f.delay = delay;
        f.callback = callback;
        f.user = user;
        f.hitDir = hitDir;
        _funcList.Add(f);
    }

    public override void OnFrame() => RunDue(Time.DeltaTime);

    /// <summary>Ages the pending actions by <paramref name="dt"/> from the last added; runs what fell due (see the summary).</summary>
    public void RunDue(float dt)
    {
        for (int i = _funcList.Count - 1; i >= 0; i--)
        {
            if (i >= _funcList.Count) break;
            var f = _funcList[i];
            f.delay -= dt;
            if (f.delay >= 0f) continue;
            f.Invoke();
            // The action may have dropped entries (an exit step): find this one again.
            int at = _funcList.IndexOf(f);
            if (at >= 0) _funcList.RemoveAt(at);
            f.Reset();
            if (!_funcQ.Contains(f)) _funcQ.Enqueue(f);
            if (i >= _funcList.Count) break;
        }
    }

    /// <summary>The server ended this racer's gimmick effects: run the exit step now.</summary>
    public virtual void ReceiveEnd(object user)
    {
        if (user is ActorUser u) DoExit(u);
    }

    /// <summary>Undoes the lasting effects on a racer and drops its pending actions.</summary>
    public void DoExit(ActorUser user)
    {
        if (HasSpinVehicle) user.ExitActionState(ActorUser.ActionState.SpinVehicle);
        if (HasMaxSpeedLock) user.GimmickEffectSystem?.RemoveGimmickEffect(_id);
        if (HasMaxSpeedPercent) user.GimmickEffectSystem?.RemoveGimmickEffect(_id);
        if (HasSkidMark) user.SkidMarkPainter?.Uninstall(VehicleSkidMarkPainter.SkidMarkType.Gimmick);
        if (HasDriverAnimation) user.DriverController?.Execute(DriverController.DriverState.TrackItem, _driverAnimType, false);
        if (HasSfx && _sfxTimingType == GimmickTimingType.Ending) PlaySfx(user);
        if (HasFx && _fxTimingType == GimmickTimingType.Ending) ShowFx(user);
        if (HasImpulseJumping) user.ExitActionState(ActorUser.ActionState.ImpulseJumping);
        if (HasHitCameraAnimation && user.IsFocused && RaceStorage.MainCamera is ITrackCameraEffect camera) camera.StopCameraEffect(ITrackCameraEffect.ITEM_HIT);
        for (int i = _funcList.Count - 1; i >= 0; i--)
        {
            var f = _funcList[i];
            if (!ReferenceEquals(f.user, user)) continue;
            _funcList.RemoveAt(i);
            f.Reset();
            if (!_funcQ.Contains(f)) _funcQ.Enqueue(f);
        }
    }

    /// <summary>Rebuilds the linked wall.</summary>
    public virtual void ResetGimmick()
    {
        if (HasDestroyGimmick && _breakingWall is not null) _breakingWall.OnReset();
    }

    /// <summary>The track is being left: the pool and every pending action are dropped.</summary>
    public virtual void OnExit()
    {
        _funcQ.Clear();
        _funcList.Clear();
    }

    /// <summary>
    /// The effect on every attachment point of its kind on the racer (focused as the racer is the player's), parented
    /// to the point, or as a world object placed where the point is when it arrives.
    /// </summary>
    private void ShowFx(ActorUser user)
    {
        if (string.IsNullOrEmpty(_fxName) || user.TransformContainer is not { } container) return;
        string path = _fxPath ?? string.Empty;
        foreach (var point in container.GetAllTransform(_fxPositionType))
        {
            if (!EngineObject.Exists(point)) continue;
            if (!_fxIsWorldObject)
            {
                EffectManager.Instance.Load(path, _fxName, point, user.IsMe, null);
                continue;
            }

            EffectManager.Instance.Load(path, _fxName, null, user.IsMe, e =>
            {
                if (e is not null && EngineObject.Exists(point)) e.Transform.SetPositionAndRotation(point.Position, point.Rotation);
            });
        }
    }

    /// <summary>The hit's camera clip on the race camera's item shot, for the focused racer only.</summary>
    private void PlayHitCamera(ActorUser user)
    {
        if (!user.IsFocused || string.IsNullOrEmpty(_cameraAniName) || RaceStorage.MainCamera is not ITrackCameraEffect camera) return;
        camera.ExecuteCameraEffect(ITrackCameraEffect.ITEM_HIT, [_cameraAniName]);
    }

    private void PlaySfx(ActorUser user)
    {
        if (string.IsNullOrEmpty(_sfxName)) return;
        SoundManager.GetInstance?.PlaySound(_sfxName, SoundManager.SOUND_EXT,
            user.TransformContainer?.GetTransform(TransformContainer.PositionType.VEHICLE_PIVOT));
    }

    private void ImpulseJump(ActorUser user, Vector3 hitDir)
    {
        if (_impulseJumpingAlignDir && user.TrackData is not null)
        {
            var dir = user.TrackData.RoadClearlyDirection;
            if (dir.LengthSquared() > 1e-10f) user.Transform.Rotation = MathEx.LookRotation(dir, Vector3.UnitY);
        }

        var side = _impulseJumpingFixedDir ? _impulseJumpingCollision : SideOf(user.Transform.InverseTransformDirection(hitDir), _impulseJumpingAxis);
        user.EnterActionState(ActorUser.ActionState.ImpulseJumping, _id, side, _impulseJumpingDuration, _impulseJumpingCount,
            _impulseJumpingHeight, _impulseJumpingSpeed, _impulseJumpingAngle);
    }

    /// <summary>The collision side of a hit direction in the racer's own frame, along the chosen axis.</summary>
    public static CollisionType SideOf(Vector3 local, AxisType axis) => axis switch
    {
        AxisType.Z => local.Z > 0f ? CollisionType.Front : CollisionType.Back,
        AxisType.X => local.X > 0f ? CollisionType.Side_R : CollisionType.Side_L,
        _ => MathF.Abs(local.X) > MathF.Abs(local.Z)
            ? local.X > 0f ? CollisionType.Side_R : CollisionType.Side_L
            : local.Z > 0f ? CollisionType.Front : CollisionType.Back,
    };

    /// <summary>A pooled delayed action.</summary>
    public sealed class DelayFunc
    {
        public float delay;
        public Action<ActorUser, Vector3>? callback;
        public ActorUser? user;
        public Vector3 hitDir;

        public void Reset()
        {
            delay = 0f;
            callback = null;
            user = null;
            hitDir = Vector3.Zero;
        }

        public void Invoke()
        {
            if (callback is not null && user is not null) callback(user, hitDir);
        }
    }
}
