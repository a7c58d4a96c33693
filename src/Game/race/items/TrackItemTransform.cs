using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Presentation;
using static Game.Race.Items.TrackItemDataContainer;

namespace Game.Race.Items;

/// <summary>
/// What a transformation effect puts on a racer for its duration (a bicycle, a rubber duck): it hides the vehicle, the
/// driver or both, may seat the driver on itself, plays its clips one after another, and leaves by how the effect
/// ended (an optional bounce-off launch and a delayed release). Taken from the manager's transform pool and made ready
/// by <see cref="Initialize"/>; <see cref="Destroy"/> restores the racer; <see cref="OnDestoryObject"/> releases it.
/// Every wait runs on the race's token and a release cancels the waits of its use. Main thread.
/// </summary>
public class TrackItemTransform : Component
{
    public enum ActionType { None = 0, EXPLOSION_BOUNCE_OFF = 1 }

    /// <summary>A destroy action: its kind, the ends it runs for, launch speed (km/h) and elevation (degrees).</summary>
    public sealed class ActionProperty
    {
        public ActionType ActionType;
        public TrackItemEffectEndedType EndedType;
        public float FloatValue1;
        public float FloatValue2;
    }

    /// <summary>Plays the object's clips in order (some left out), each when the one before has finished.</summary>
    public sealed class AnimationSequence
    {
        // Room for an item's clips, and its start callback, made with the (pooled) object rather than at its first use.
        private readonly List<AnimationState> _animList = new(8);
        private ClipAnimation? _anim;
        private bool _isPlaying, _waitingStart;
        private int _index;
        // The game time the latest start wait ends (an older wait that ends first does nothing); NaN when none waits.
        private double _startDue = double.NaN;
        private readonly Action _startArrived;

        public AnimationSequence() => _startArrived = StartArrived;

        public bool IsPlaying => _isPlaying;

        /// <summary>The clips of the sequence, in the animation's order.</summary>
        public IReadOnlyList<AnimationState> Clips => _animList;

        public int Index => _index;

        public void Initialize(ClipAnimation? anim, IReadOnlyList<string>? ignore)
        {
            _anim = anim;
            _isPlaying = false;
            _animList.Clear();
            if (anim is null) return;
            var states = anim.States;
            for (int i = 0; i < states.Count; i++)
                if (ignore is null || !ignore.Contains(states[i].Name)) _animList.Add(states[i]);
            _index = 0;
        }

        /// <summary>Starts the sequence; its first clip plays 0.1 s of game time later.</summary>
        public void Play()
        {
            if (_anim is null) return;
            _isPlaying = true;
            _waitingStart = true;
            const float wait = 0.1f;
            _startDue = Time.TimeSinceStartPrecise + wait;
            TrackItemManager.After(wait, default, _startArrived);
        }

        private void StartArrived()
        {
            if (!_waitingStart || !(Time.TimeSinceStartPrecise >= _startDue)) return;
            PlayNext();
        }

        /// <summary>Each frame: once the animation has stopped, the next clip, or the end of the sequence.</summary>
        public void Step()
        {
            if (!_isPlaying || _waitingStart || _anim is null || _anim.IsPlaying) return;
            if (_index < _animList.Count) PlayNext();
            else _isPlaying = false;
        }

        private void PlayNext()
        {
            _waitingStart = false;
            _startDue = double.NaN;
            if (_anim is null || _index >= _animList.Count) return;
            var state = _animList[_index++];
            state.Weight = 1f;
            _anim.Play(state.Name);
        }

        public void Stop()
        {
            if (_anim is null) return;
            _isPlaying = _waitingStart = false;
            _startDue = double.NaN;
            _anim.Stop();
        }
    }

    public Transform? _root;
    public Transform? _sheetPosition;
    public RigidBody? _rigidBody;
    public Collider? _damageCollider;
    /// <summary>Builders of the appearance variants; an index past the end takes the last.</summary>
    public Func<SceneObject>[] _transformObjects = [];
    public ClipAnimation? _anim;
    public List<string> _ignoreStatingAnim = [];
    public float _destroyDelay;
    public TrackItemEffectEndedType _destroyDelayCondition;
    public List<ActionProperty> _destoryActions = [];

    /// <summary>Warns the racers near the wearer while it is worn (none: no warning).</summary>
    public TrackItemWarningChecker? _warningChecker;

    private ActorUser? _user;
    private ITrackItemBase? _trackItem;
    private EffectType _effectType;
    private readonly List<Collider> _colliders = new(16);
    private readonly AnimationSequence _animSequence = new();
    private SceneObject? _transformObj;
    // The game times this use's delayed release and collider return are due (NaN when none waits): a wait that
    // ends before its due time, or after the use changed, does nothing.
    private double _releaseDue = double.NaN, _collidersDue = double.NaN;
    private readonly Action _releaseArrived, _collidersArrived;
    private bool _released = true;

    /// <summary>The spin's generator; none: the race's shared one (seeded with the race).</summary>
    public Random? SpinRandom { get; set; }

    public ActorUser? User => _user;

    public ITrackItemBase? TrackItem => _trackItem;

    public EffectType EffectType => _effectType;

    public IReadOnlyList<Collider> Colliders => _colliders;

    public SceneObject? TransformObject => _transformObj;

    public AnimationSequence Sequence => _animSequence;

    public bool IsReleased => _released;

    // The waits' callbacks are made with the (pooled) object, not at its first use in a race.
    public TrackItemTransform()
    {
        _releaseArrived = ReleaseArrived;
        _collidersArrived = CollidersArrived;
    }

    public void Initialize(ActorUser user, ITrackItemBase trackItem, EffectType effectType)
    {
        _user = user;
        _trackItem = trackItem;
        _effectType = effectType;
        _released = false;
        _releaseDue = _collidersDue = double.NaN;
        _colliders.Clear();
        SceneObject.GetComponentsInChildren(true, _colliders);
        if (_damageCollider is not null) _colliders.Remove(_damageCollider);
        if (_rigidBody is not null) _rigidBody.IsKinematic = true;
        _anim ??= SceneObject.GetComponentInChildren<ClipAnimation>(true);
        if (_damageCollider is not null) _damageCollider.Enabled = true;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        if (_transformObjects.Length > 0)
        {
            // The battle server's appearance choice for this racer (its colliders are not the object's).
            int index = Math.Min(trackItem is TrackItem item ? item.GetProjectileInfo(user.UserIndex) : 0, _transformObjects.Length - 1);
            _transformObj = _transformObjects[index]();
            _transformObj.Transform.SetParent(_root ?? Transform, keepWorld: false);
            _transformObj.Transform.LocalPosition = Vector3.Zero;
            _transformObj.Transform.LocalRotation = Quaternion.Identity;
            _transformObj.SetActive(true);
        }

        var type = trackItem.TrackItemType;
        if (type == Protocol.Enums.TrackItemType.Bicycle)
            user.DriverController?.Execute(DriverController.DriverState.TrackItem, TrackItemAnimationType.Bicycle, true);
        else if (type == Protocol.Enums.TrackItemType.RubberDuck)
            for (int i = 0; i < _colliders.Count; i++) _colliders[i].Enabled = false;

        _animSequence.Initialize(_anim, _ignoreStatingAnim);
        _animSequence.Play();
        OnVisibleActor(false);
        OnEnableCollider(false);
        GetOnSheet(true);
        if (_warningChecker is { } warning)
        {
            var (waypoint, onShortcut) = TrackItemWarningChecker.Track.Locate(user);
            warning.Initialize(trackItem, user, onShortcut, waypoint);
        }
    }

    /// <summary>The clip sequence; while worn, the warned stretch follows the wearer and due warnings go out.</summary>
    public override void OnFrame()
    {
        _animSequence.Step();
        if (_released || _user is not { } user || _warningChecker is not { } warning) return;
        var (waypoint, onShortcut) = TrackItemWarningChecker.Track.Locate(user);
        warning.UpdateValidIndex(onShortcut, waypoint);
        warning.UpdateValidArea();
    }

    /// <summary>A collider entering one of its trigger volumes goes to its racer's trigger handling.</summary>
    public override void OnTriggerEnter(Collider other) => _user?.OnTriggerEnter(other);

    /// <summary>Hides (or shows) the parts the transform replaces, for the track-item reason.</summary>
    public void OnVisibleActor(bool visible)
    {
        if (_user is null) return;
        var pos = _effectType switch
        {
            EffectType.TransformationVehicle => VisiblePosType.Vehicle,
            EffectType.TransformationDriver => VisiblePosType.Driver,
            EffectType.TransformationAll => VisiblePosType.All,
            _ => VisiblePosType.None,
        };
        if (pos != VisiblePosType.None) _user.SetVisible(VisibleType.TrackItem, pos, visible);
    }

    /// <summary>Switches the vehicle's collider (every kind but the driver's transform).</summary>
    public void OnEnableCollider(bool enable)
    {
        if (_user is null || _effectType == EffectType.TransformationDriver) return;
        _user.SetActorState(ActorState.COLLIDER_OFF, !enable, 2);
    }

    /// <summary>Seats the driver on the transform, or back on the vehicle's seat; nothing without a seat.</summary>
    public void GetOnSheet(bool isActive)
    {
        if (_sheetPosition is null || _user?.DriverRoot is not { } driver) return;
        var seat = isActive ? _sheetPosition : _user.VehicleController?.SheetPoint;
        if (seat is null) return;
        driver.SetParent(seat, keepWorld: false);
        driver.LocalPosition = Vector3.Zero;
        driver.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Stops the clip sequence and plays <paramref name="animName"/>; nothing without an animation.</summary>
    public void PlayAnimation(string animName)
    {
        if (_anim is null) return;
        _animSequence.Stop();
        if (!string.IsNullOrEmpty(animName) && _anim.GetClip(animName) is not null) _anim.Play(animName);
    }

    /// <summary>The effect ended: the racer is restored and the object leaves by the end's kind (at once or delayed).</summary>
    public void Destroy(TrackItemEffectEndedInfo endedInfo)
    {
        if (_trackItem?.TrackItemType == Protocol.Enums.TrackItemType.RubberDuck) Transform.SetParent(null, keepWorld: true);
        if (_damageCollider is not null) _damageCollider.Enabled = false;
        var ended = endedInfo.EndedType;
        for (int i = 0; i < _destoryActions.Count; i++)
        {
            var action = _destoryActions[i];
            if ((action.EndedType & ended) == ended) RunDestroyAction(action, endedInfo);
        }

        OnVisibleActor(true);
        OnEnableCollider(true);
        GetOnSheet(false);
        if (IsReleaseDelayed(ended))
        {
            _releaseDue = Time.TimeSinceStartPrecise + _destroyDelay;
            TrackItemManager.After(_destroyDelay, default, _releaseArrived);
        }
        else OnDestoryObject();
    }

    /// <summary>Whether an end of this kind waits the destroy delay: every bit of it lies in the delay's condition.</summary>
    public bool IsReleaseDelayed(TrackItemEffectEndedType ended) => _destroyDelay > 0f && (ended & ~_destroyDelayCondition) == 0;

    private void RunDestroyAction(ActionProperty action, TrackItemEffectEndedInfo endedInfo)
    {
        if (action.ActionType != ActionType.EXPLOSION_BOUNCE_OFF) return;
        if (_anim is not null) _anim.Enabled = false;
        if (_rigidBody is null) return;
        _rigidBody.IsKinematic = false;
        _rigidBody.Velocity = TrackItemTrapCollisionAction.LaunchDirection(endedInfo.DamageDir, action.FloatValue2) * (action.FloatValue1 / 3.6f);
        var spin = SpinRandom ?? Core.OrvanUtility.SharedRandom;
        _rigidBody.AngularVelocity = new Vector3(spin.NextSingle() * 4f, spin.NextSingle() * 4f, spin.NextSingle() * 4f);
        const float wait = 0.5f;
        _collidersDue = Time.TimeSinceStartPrecise + wait;
        TrackItemManager.After(wait, default, _collidersArrived);
    }

    private void ReleaseArrived()
    {
        if (_released || !(Time.TimeSinceStartPrecise >= _releaseDue)) return;
        _releaseDue = double.NaN;
        OnDestoryObject();
    }

    // A release in the meantime does not stop it (the bounced object gets its colliders back in the pool too); a new use does.
    private void CollidersArrived()
    {
        if (!(Time.TimeSinceStartPrecise >= _collidersDue)) return;
        _collidersDue = double.NaN;
        EnableColliders();
    }

    private void EnableColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
            if (EngineObject.Exists(_colliders[i])) _colliders[i].Enabled = true;
    }

    /// <summary>The release: the variant is destroyed, a pending release of this use is dropped, the object returns to the pool.</summary>
    public void OnDestoryObject()
    {
        if (_released) return;
        _released = true;
        _releaseDue = double.NaN;
        _animSequence.Stop();
        if (_anim is not null) _anim.Enabled = true;
        if (_transformObj is not null)
        {
            if (EngineObject.Exists(_transformObj)) EngineObject.Destroy(_transformObj);
            _transformObj = null;
        }

        if (!EngineObject.Exists(SceneObject)) return;
        if (TrackItemManager.GetInstance is { } m) m.AddTrackItemTransformPool(SceneObject);
        else SceneObject.SetActive(false);
    }

    public override void OnDestroyed()
    {
        _releaseDue = _collidersDue = double.NaN;
        _animSequence.Stop();
    }
}
