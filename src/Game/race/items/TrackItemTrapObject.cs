using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Items;

/// <summary>
/// A trap object on the track: placed and scaled by <see cref="Initialize"/>, shows its warning, builds up (skipped
/// ahead when the build-up is longer than the delay), arms after the trap's delay (at once for 0), enables its trigger
/// volume after the collider delay, and leaves on removal after its destroy delay. Offline, it asks for its own
/// removal when delay plus duration have passed. The vehicle's item contact reads <see cref="IsActive"/>,
/// <see cref="IsTarget"/> and <see cref="TrackItemTrapID"/>. Main thread; a frame allocates nothing.
/// </summary>
public class TrackItemTrapObject : ItemTrapParts
{
    /// <summary>Tag of a trap's colliders.</summary>
    public const string TRAP_TAG = "TRACK_ITEM_TRAP";

    /// <summary>Two callbacks on the trap's clock: one at the start time, one at the end time, each at most once.</summary>
    public sealed class TimeAction(float startingTime, float endingTime, Action? startingAction, Action? endingAction)
    {
        private bool _started, _ended;

        public float StartingTime => startingTime;

        public float EndingTime => endingTime;

        public void Update(float time)
        {
            if (!_started && time >= startingTime)
            {
                _started = true;
                startingAction?.Invoke();
            }

            if (!_ended && time >= endingTime)
            {
                _ended = true;
                endingAction?.Invoke();
            }
        }
    }

    /// <summary>Warns the racers approaching where the trap lies (none: no warning).</summary>
    public TrackItemWarningChecker? _warningChecker;

    private bool _isDestroyed, _isColliderOn, _armed, _destroyRequested, _beginStarted;
    private float _elapsedTime, _beginAnimTime, _destroyClock;
    /// <summary>How long the removal lasts this time (the destroy delay, a removal clip's length or a bounce's delay).</summary>
    protected float _curDestroyTime;
    private ActorUser? _owner;
    private TrackItemTrap? _trackItemTrap;
    /// <summary>Where on the road the trap lies (a rolling ball keeps them as it rolls): the road kind and the target waypoint.</summary>
    protected bool _isShortcut;
    protected int _targetWaypoint;
    private int _id;
    private bool _manualActive = true;

    public int TrackItemTrapID
    {
        get => _trackItemTrap?.Id ?? _id;
        set => _id = value;
    }

    /// <summary>Bound to a live trap and armed (a stand-alone object answers its own flag).</summary>
    public bool IsActive
    {
        get => _trackItemTrap is null ? _manualActive : !_isDestroyed && _armed;
        set => _manualActive = value;
    }

    /// <summary>The racer who laid it; none for a track trap.</summary>
    public ActorUser? Owner
    {
        get => _owner;
        set => _owner = value;
    }

    public TargetType TargetType { get; set; } = TargetType.Everyone;

    public TrackItemTrap? Trap => _trackItemTrap;

    public bool IsColliderOn => _isColliderOn;

    public bool IsArmed => _armed;

    public bool IsDestroyed => _isDestroyed;

    public float ElapsedTime => _elapsedTime;

    public float BeginAnimTime => _beginAnimTime;

    public TrackItemType TrackItemType => _trackItemTrap?.TrackItemType ?? default;

    /// <summary>Whether the trap hits this racer: a finished racer never, else by the item's target rules.</summary>
    public virtual bool IsTarget(ActorUser user)
    {
        if (user is null || user.IsFinish) return false;
        if (_trackItemTrap?.Table is { } row && Owner is not null) return TrackItemManager.IsTarget(Owner, user, row.TargetType, row.TargetCondition);
        return Owner is null ? TargetType != TargetType.Me : TrackItemManager.IsTarget(Owner, user, TargetType, TargetCondition.None);
    }

    public virtual void Initialize(ActorUser? owner, TrackItemTrap trackItemTrap, bool isShortcut, int waypointIndex, Vector3 position, Vector3 direction)
    {
        _owner = owner;
        _trackItemTrap = trackItemTrap;
        (_isShortcut, _targetWaypoint) = (isShortcut, waypointIndex);
        if (owner is not null) _warningChecker?.Initialize(trackItemTrap, owner, isShortcut, waypointIndex);
        _isDestroyed = _isColliderOn = _armed = _destroyRequested = _beginStarted = false;
        _elapsedTime = 0f;
        _destroyClock = 0f;
        _curDestroyTime = _destroyDelay;
        SceneObject.SetActive(true);
        _warningRoot?.SetActive(false);
        _beginRoot?.SetActive(false);
        _endRoot?.SetActive(false);
        _trapRoot?.SetActive(false);
        if (_collider is not null) _collider.Enabled = false;
        Transform.Position = position;
        // Along the road at its waypoint (the plane's normal is the road's direction there), up from the road under it.
        var up = Physics.Raycast(position + Vector3.UnitY, -Vector3.UnitY, out var hit, 5f, Var.LAYER_MASK_ROAD) ? hit.Normal : Vector3.UnitY;
        var along = Track.TrackManager.GetInstance?.GetCurrentPlane_v2(waypointIndex, isShortcut).Normal ?? Vector3.Zero;
        if (along.LengthSquared() > 1e-10f) Transform.LookAt(position + along, up);
        if (trackItemTrap.TrapData is { Size: > 0f } data)
        {
            var s = new Vector3(data.Size);
            if (_warningRoot is not null) _warningRoot.Transform.LocalScale = s;
            if (_trapRoot is not null) _trapRoot.Transform.LocalScale = s;
        }

        // A build-up longer than the delay starts at once, its clip skipped ahead so that it still ends at the delay.
        float length = BeginLength;
        _beginAnimTime = length > 0f ? trackItemTrap.Delay - length : 0f;
        if (trackItemTrap.Delay <= 0f) Arm();
        else if (_beginAnimTime > 0f) _warningRoot?.SetActive(true);
        else StartBeginAction();
    }

    /// <summary>The build-up's length: its default clip's (0 without one).</summary>
    public float BeginLength => _beginAnim?.Clip is { } clip ? clip.Length : 0f;

    /// <summary>Whether the warning root shows now (only before a build-up that starts after 0).</summary>
    public bool IsWarningShown => _warningRoot?.ActiveSelf ?? false;

    private void StartBeginAction()
    {
        _beginStarted = true;
        _warningRoot?.SetActive(false);
        _beginRoot?.SetActive(true);
        if (_beginAnim?.Clip is not { } clip) return;
        _beginAnim.Play();
        if (_beginAnimTime < 0f && _beginAnim[clip.Name] is { } state)
        {
            // Skipped ahead by the excess (length − delay), so the clip ends exactly at the delay.
            state.Weight = 1f;
            state.Time = -_beginAnimTime;
        }
    }

    private void Arm()
    {
        if (_armed) return;
        _armed = true;
        _beginStarted = true;
        _warningRoot?.SetActive(false);
        _beginRoot?.SetActive(false);
        _trapRoot?.SetActive(true);
        PlayClip(_loopAnim, _loopAnimName);
    }

    /// <summary>Plays a named clip; nothing without the animation or the name.</summary>
    protected static bool PlayClip(ClipAnimation? anim, string? name) =>
        anim is not null && !string.IsNullOrEmpty(name) && anim.GetClip(name) is not null && anim.Play(name);

    public virtual void ReceiveSyncPosition(float time, Vector3 position, Vector3 forward) { }

    /// <summary>A racer hit the trap (the server's answer); the plain trap stays until its removal.</summary>
    public virtual void ReceiveTrapCollsion(Vector3 hitDirection) { }

    /// <summary>Starts the removal; the object goes back to the pool after its destroy delay.</summary>
    public virtual void Hide()
    {
        if (_isDestroyed) return;
        _isDestroyed = true;
        _isColliderOn = false;
        if (_collider is not null) _collider.Enabled = false;
        // The trap and its marks stay shown while the removal plays; HideImmediate hides them all.
        _endRoot?.SetActive(true);
        if (_endAnim is not null && !string.IsNullOrEmpty(_endAnimName))
        {
            if (_curDestroyTime <= 0f && _endAnim.GetClip(_endAnimName) is { } clip) _curDestroyTime = clip.Length;
            PlayClip(_endAnim, _endAnimName);
        }

        _destroyClock = 0f;
        if (_curDestroyTime <= 0f) HideImmediate();
    }

    /// <summary>Back to the pool at once.</summary>
    public void HideImmediate()
    {
        _isDestroyed = true;
        _warningRoot?.SetActive(false);
        _beginRoot?.SetActive(false);
        _endRoot?.SetActive(false);
        _trapRoot?.SetActive(false);
        _trackItemTrap = null;
        if (!EngineObject.Exists(SceneObject)) return;
        if (TrackItemManager.GetInstance is { } m) m.AddTrackItemTrapPool(SceneObject);
        else SceneObject.SetActive(false);
    }

    /// <summary>One step; the frame hook calls it with the frame time (tests call it directly).</summary>
    public virtual void Step(float dt)
    {
        if (_trackItemTrap is not { } trap) return;
        if (_isDestroyed)
        {
            _destroyClock += dt;
            if (_destroyClock >= _curDestroyTime) HideImmediate();
            return;
        }

        _elapsedTime += dt;
        if (_warningChecker is { } warning && _owner is not null)
        {
            warning.UpdateValidIndex(_isShortcut, _targetWaypoint);
            warning.UpdateValidArea();
        }

        if (!_beginStarted && _elapsedTime >= _beginAnimTime) StartBeginAction();

        if (!_armed && _elapsedTime >= trap.Delay) Arm();
        if (_armed && !_isColliderOn && _elapsedTime >= trap.Delay + _colliderDelay)
        {
            _isColliderOn = true;
            if (_collider is not null) _collider.Enabled = true;
        }

        if (!_destroyRequested && !RaceBattleLink.CanSend && _elapsedTime >= trap.Delay + trap.TrapDuration)
        {
            _destroyRequested = true;
            TrackItemManager.GetInstance?.ReceiveDestroyTrackItemTrap(trap.Id);
        }
    }

    public override void OnFrame() => Step(Time.DeltaTime);
}
