using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Race.Cameras;
using Game.Race.Presentation;
using Game.Race.Session;
using Game.Race.Sound;

namespace Game.Race.Items;

/// <summary>
/// The base of the projectile kinds: an item travelling from its user to a target (or resting on it). Taken from the
/// manager's projectile pool and started with <see cref="Initialize"/>; waits one frame (and its play delay), plays,
/// and ends either by reporting its hit (then waits for the server's trigger notice) or straight into its destroy wait,
/// after which it goes back to the pool. The play wait is counted in frames here, so a release or a trigger simply
/// cancels it and nothing outlives the race. At play it runs its camera effect when its target is the focused vehicle
/// and starts the item's projectile sound; the destroy wait stops both (the sound at the release for kinds that keep
/// it to the end). Main thread; a frame allocates nothing.
/// </summary>
public class TrackItemProjectile : ItemProjectileBase
{
    public RaceCamera.EffectType _cameraEffectType;
    public string _cameraEffectName = string.Empty;
    public float _cameraEffectCurveTime;
    public KeyframeCurve? _cameraEffectCurve;

    protected byte _appearanceIndex;
    protected TrackItem? _trackItem;
    protected ActorUser? _ownerUser;
    protected ActorUser? _targetUser;
    // The answer's callback, made with the projectile (pooled at the race's load), not at its first flight.
    private readonly TrackItemEventContainer.WaitTriggerEvent _waitTrigger;

    // The callbacks are made with the projectile (its pool fills at the race's load): a volley's first flights made them mid-race.
    public TrackItemProjectile()
    {
        _waitTrigger = WaitTriggerEvent;
        _cameraArgs = [_cameraRecord];
    }

    // The camera effect's record and its argument list, made with the projectile and filled at each play (a new
    // record and list at every play on the camera's vehicle). The effect reads the record while it runs, and this
    // projectile's play is over (the effect stopped) before its next use fills it again.
    private readonly TrackItemEffectData _cameraRecord = new();
    private readonly object[] _cameraArgs;

    /// <summary>The play ran (a trigger during the play wait leaves it false).</summary>
    public bool IsPlayed { get; private set; }

    public ActorUser? Target => _targetUser;

    public TrackItem? Item => _trackItem;

    /// <summary>The camera effect of this use runs on the race camera (until the destroy wait stops it).</summary>
    public bool IsPlayedCamEffect => _isPlayedCamEffect;

    /// <summary>The source playing the projectile's sound; none before it arrives or without a sound.</summary>
    public AudioSource? Audio => _audio;

    /// <summary>Only the item event action hands its curve and time to the camera.</summary>
    private bool IsShowCurve => _cameraEffectType == RaceCamera.EffectType.ItemEventAction;

    /// <summary>Whether this kind homes in on its target (the target's warning is raised when it starts).</summary>
    public virtual bool IsHoming => false;

    public virtual void Initialize(TrackItem trackItem, byte targetIndex, bool isSuccess, byte appearanceIndex)
    {
        _trackItem = trackItem;
        _isSuccess = isSuccess;
        _ownerUser = trackItem.Owner;
        _appearanceIndex = appearanceIndex;
        _destoryTime = 0f;
        _destroyTotalTime = _destroyDelay;
        _isDestroying = false;
        _isPlayedCamEffect = false;
        _audio = null;
        _state = ProjectileState.None;
        IsPlayed = false;
        _targetUser = null;
        if (targetIndex != ActorUser.NoUserIndex && RaceStorage.UserDic.TryGetValue(targetIndex, out var target))
        {
            _targetUser = target;
            target.ItemEvent.RegisterWaitTriggerEvent(trackItem, _waitTrigger);
            target.ItemEffectSystem.AddProjectile(this);
        }

        SceneObject.SetActive(true);
        BeginPlayWait();
    }

    public override void OnPlay()
    {
        _state = ProjectileState.Play;
        IsPlayed = true;
        PlayCameraEffect();
        PlaySound();
        _root?.SceneObject.SetActive(true);
        if (_enableWarningMark && _targetUser is not null && _ownerUser is not null) TrackItemManager.WarningReceiver.SendWarning(_ownerUser, _trackItem, _targetUser);
    }

    /// <summary>The camera effect on the race camera, only when the target is the vehicle the camera follows.</summary>
    private void PlayCameraEffect()
    {
        if (_targetUser is not { IsFocused: true } || string.IsNullOrEmpty(_cameraEffectName)) return;
        if (RaceStorage.MainCamera is not RaceCamera camera) return;
        var record = _cameraRecord;
        record.IntValue1 = (int)(_trackItem?.TrackItemType ?? default);
        record.IntValue2 = (int)_cameraEffectType;
        record.StringValue1 = _cameraEffectName;
        bool curve = IsShowCurve;
        record.FloatValue4 = curve ? _cameraEffectCurveTime : 0f;
        record.AnimationCurve = curve ? _cameraEffectCurve : null;
        camera.ExecuteCameraEffect(_cameraEffectType, _cameraArgs);
        _isPlayedCamEffect = true;
    }

    private void StopCameraEffect()
    {
        if (!_isPlayedCamEffect) return;
        _isPlayedCamEffect = false;
        if (RaceStorage.MainCamera is RaceCamera camera) camera.StopCameraEffect(_cameraEffectType);
    }

    /// <summary>The item's projectile sound at this object: the target's sound when there is a target, else a plain one.</summary>
    private void PlaySound()
    {
        string? sfx = _trackItem?.DataContainer?.ProjectileData.ProjectileSfx;
        if (string.IsNullOrEmpty(sfx) || SoundManager.GetInstance is null) return;
        ISoundActor? link = _targetUser is not { } target ? null
            : EngineObject.Exists(target.FxController) ? target.FxController.SoundActor : new ActorSoundLink(target);
        PlayProjectileSound(sfx, link);
    }

    protected override bool IsSoundOver =>
        _state == ProjectileState.Destroy || (_state == ProjectileState.DestroyWait && !IsStopSoundAtDestroyObject);

    /// <summary>End of flight: reports the hit (and waits for the answer) or goes straight to the destroy wait.</summary>
    protected void OnDestroyOrRequestPacket()
    {
        _state = ProjectileState.PlayEnd;
        StopCameraEffect();
        if (_serverRequestType == ServerRequestType.Tirgger && _targetUser is not null && _ownerUser is not null && _trackItem is not null)
        {
            var d = Transform.Position - _targetUser.Transform.Position;
            float len = d.Length();
            var dir = len < 1e-5f ? Vector3.Zero : d / len;
            if (_trackItem.TrackItemType == Protocol.Enums.TrackItemType.SharkMissile) _trackItem.SetDamageDirection(Transform.Forward);
            TrackItemManager.NotificationItemTrigger(_ownerUser, _targetUser, _trackItem, dir);
            return;
        }

        OnDestory();
    }

    /// <summary>The server's word on the hit of this item (the oldest projectile of the item on the target gets it).</summary>
    public virtual void WaitTriggerEvent(int trackItemID, bool isSuccess)
    {
        if (_trackItem is not null && _trackItem.Id == trackItemID) OnDestory();
    }

    /// <summary>Starts the destroy wait; a pending play is cancelled.</summary>
    public virtual void OnDestory()
    {
        if (_state >= ProjectileState.DestroyWait) return;
        _state = ProjectileState.DestroyWait;
        _targetUser?.ItemEffectSystem.RemoveProjectile(this);
        StopCameraEffect();
        if (!IsStopSoundAtDestroyObject) StopSound();
        CancelPlayWait();
    }

    /// <summary>Releases the object back to the pool, once per use.</summary>
    public virtual void OnDestroyObject()
    {
        if (_isDestroying) return;
        _isDestroying = true;
        _state = ProjectileState.Destroy;
        _targetUser?.ItemEffectSystem.RemoveProjectile(this);
        _trackItem = null;
        // A use released without its destroy wait (its target's projectiles removed) leaves no camera effect or sound behind.
        StopCameraEffect();
        StopSound();
        CancelPlayWait();
        if (EngineObject.Exists(SceneObject)) TrackItemManager.GetInstance?.AddTrackItemProjectilPool(SceneObject);
    }

    /// <summary>One step; the frame hook calls it with the frame time (tests call it directly).</summary>
    public void Step(float dt)
    {
        if (_state == ProjectileState.Destroy) return;
        if (IsPlayWaitPending)
        {
            StepPlayWait(dt);
            // The kind's step runs while it waits to play too (a sitting projectile watches its target finish).
            if (_state == ProjectileState.PlayWait) OnStep(dt);
            return;
        }

        if (_state == ProjectileState.DestroyWait)
        {
            _destoryTime += dt;
            if (_destoryTime >= _destroyTotalTime) OnDestroyObject();
            return;
        }

        OnStep(dt);
    }

    /// <summary>
    /// Plays the success or failure clip that ends a projectile: with the clip, the destroy wait lasts its length when no
    /// destroy delay is set; without it, the destroy delay.
    /// </summary>
    protected void PlayEndClip(ClipAnimation? anim, string? name)
    {
        if (anim is not null && !string.IsNullOrEmpty(name) && anim.GetClip(name) is { } clip)
        {
            if (_destroyDelay == 0f) _destroyTotalTime = clip.Length;
            anim.Play(name);
            return;
        }

        _destroyTotalTime = _destroyDelay;
    }

    /// <summary>Plays a named clip; nothing without the animation or the name.</summary>
    protected static void PlayClip(ClipAnimation? anim, string? name)
    {
        if (anim is not null && !string.IsNullOrEmpty(name) && anim.GetClip(name) is not null) anim.Play(name);
    }

    /// <summary>Puts the object at the origin of <paramref name="parent"/>.</summary>
    protected void AttachTo(Transform parent)
    {
        Transform.SetParent(parent, keepWorld: false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>The destroy wait's length this time.</summary>
    public float DestroyTotalTime => _destroyTotalTime;

    /// <summary>The kind's own per-frame work outside the waits.</summary>
    protected virtual void OnStep(float dt) { }

    public override void OnFrame() => Step(Time.DeltaTime);
}
