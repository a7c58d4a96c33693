using Engine;
using Game.Race.Actors;
using Game.Race.Presentation;
using Game.Race.Sound;

namespace Game.Race.Track;

/// <summary>
/// A gimmick's own motion and its reaction when a racer touches it. Each frame, while enabled:
/// <see cref="UpdateSync"/>, <see cref="OnUpdate"/>, then the current targets age; a racer gets one hit reaction per
/// gimmick until its second has passed. Kinds prepare themselves in the engine's start hook.
/// <see cref="OnInitialize"/> runs once in the first frame after the start, <see cref="OnExit"/> once when the
/// track manager exits or the gimmick is destroyed. Main thread only.
/// </summary>
public class GimmickBase : Component
{
    /// <summary>Effect folder of the hit effects.</summary>
    public const string FX_PATH = "FX_InGame/Gimmick/";

    public ClipAnimation? anim;
    public string? driverAnimation;
    public string? vehicleAnimation;
    public string? hitSound;
    public float throttleDelay = 1.5f;
    public List<GimmickHitEffect> fxList = [];
    protected readonly List<GimmickTarget> _targetList = [];
    protected readonly List<GimmickTarget> _removeTarget = [];
    private readonly object[] _triggerArgs = new object[2];
    private bool _initialized;
    private bool _exited;

    /// <summary>The gimmick's kind; set by the moving kinds at start.</summary>
    public GIMMICK_TYPE GimmickType { get; protected set; }

    /// <summary>A free integer of the gimmick; nothing sets or reads it.</summary>
    public int GimmickID { get; set; }

    /// <summary>Racers currently under this gimmick's hit reaction.</summary>
    public IReadOnlyList<GimmickTarget> Targets => _targetList;

    /// <summary>The race has set the gimmick up: event kinds start listening here. Runs once until <see cref="OnExit"/>.</summary>
    public virtual void OnInitialize()
    {
    }

    /// <summary>The track is being left: event kinds stop listening here.</summary>
    public virtual void OnExit()
    {
    }

    /// <summary>The kind's own motion, every frame after <see cref="UpdateSync"/>.</summary>
    public virtual void OnUpdate()
    {
    }

    /// <summary>Re-synchronises the kind's phase, every frame.</summary>
    public virtual void UpdateSync()
    {
    }

    /// <summary>Gives the racer its push; the moving kinds then run <see cref="Execute"/>.</summary>
    public virtual void ApplyImpulse(ActorUser target, System.Numerics.Vector3 direction, float force, float distance)
    {
    }

    /// <summary>The common hit reaction: locks, hit sound and effects, the gimmick-trigger action state.</summary>
    public virtual void Execute(ActorUser target) => React(target, driverAnimation, vehicleAnimation);

    /// <summary>The second push; nothing here.</summary>
    public virtual void ExecuteSe(ActorUser target)
    {
    }

    /// <summary>Ends the racer's reaction.</summary>
    public virtual void Disapply(ActorUser target) => target.ExitActionState(ActorUser.ActionState.GimmickTrigger);

    /// <summary>Forgets every target.</summary>
    public virtual void ResetTargets()
    {
        _targetList.Clear();
        _removeTarget.Clear();
    }

    /// <summary>Copies the common settings to the gimmick on <paramref name="other"/> (when it has one).</summary>
    public virtual void CopyPropertiesTo(SceneObject other)
    {
        var g = other.GetComponent<GimmickBase>();
        if (g is null) return;
        g.anim = anim;
        g.driverAnimation = driverAnimation;
        g.vehicleAnimation = vehicleAnimation;
        g.hitSound = hitSound;
        g.throttleDelay = throttleDelay;
        g.fxList = [.. fxList];
    }

    /// <summary>Called by the track manager after the start; runs <see cref="OnInitialize"/> once until the exit.</summary>
    public void InitializeOnce()
    {
        if (_initialized || _exited) return;
        _initialized = true;
        OnInitialize();
    }

    /// <summary>Called by the track manager when the track is left or the gimmick destroyed; runs <see cref="OnExit"/> once.</summary>
    public void ExitOnce()
    {
        if (!_initialized) return;
        _initialized = false;
        _exited = true;
        OnExit();
    }

    public override void OnEnable() => TrackManager.FindExisting()?.AddGimmickBase(this);

    public override void OnDestroyed() => ExitOnce();

    public override void OnFrame() => Tick(Time.DeltaTime);

    /// <summary>One frame of the gimmick: sync, motion, then the targets age by <paramref name="dt"/>.</summary>
    public void Tick(float dt)
    {
        InitializeOnce();
        UpdateSync();
        OnUpdate();
        for (int i = 0; i < _targetList.Count; i++)
        {
            var t = _targetList[i];
            t.effectDuration -= dt;
            t.accTime += dt;
            if (t.accTime >= throttleDelay) ActiveThrottleOn(t.target);
            if (t.effectDuration <= 0f)
            {
                Disapply(t.target);
                _removeTarget.Add(t);
            }
        }

        CleanUpTargets();
    }

    protected void React(ActorUser target, string? driverAni, string? vehicleAni)
    {
        if (throttleDelay > 1f) throttleDelay = 1f;
        if (!AddTarget(target, 1f)) return;
        PlayHitSound(hitSound, target);
        PlayFx(target);
        target.SetActorState(ActorState.DRIFT_LOCK, true, 2);
        target.SetActorState(ActorState.MOVE_LOCK, true, 2);
        target.SetActorState(ActorState.INPUT_LOCK, true, 2);
        target.Driving.SetDriftCancelation();
        _triggerArgs[0] = driverAni ?? string.Empty;
        _triggerArgs[1] = vehicleAni ?? string.Empty;
        target.EnterActionState(ActorUser.ActionState.GimmickTrigger, _triggerArgs);
    }

    /// <summary>Adds the racer as a target unless it already is one; returns whether it was added.</summary>
    public bool AddTarget(ActorUser target, float endDuration)
    {
        foreach (var t in _targetList)
        {
            if (ReferenceEquals(t.target, target)) return false;
        }

        _targetList.Add(new GimmickTarget { target = target, effectDuration = endDuration, accTime = 0f });
        return true;
    }

    public void PlayHitSound(string? sfx, ActorUser? target)
    {
        if (target is null || string.IsNullOrEmpty(sfx)) return;
        SoundManager.GetInstance?.PlayActorSound(sfx, SoundManager.SOUND_EXT, new ActorSoundLink(target),
            target.TransformContainer?.GetTransform(TransformContainer.PositionType.DRIVER_HEAD));
    }

    /// <summary>Each named hit effect, loaded without a parent and, when it arrives, put on its attachment point of the racer.</summary>
    public void PlayFx(ActorUser target)
    {
        foreach (var fx in fxList)
        {
            if (string.IsNullOrEmpty(fx.FxName)) continue;
            var position = fx.position;
            EffectManager.Instance.Load(FX_PATH, fx.FxName, null, target.IsFocused, e =>
            {
                if (e is null) return;
                e.Transform.SetParent(target.TransformContainer?.GetTransform(position, 0), keepWorld: false);
                e.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                e.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            });
        }
    }

    /// <summary>True for a racer that exists, has not finished and is not immune to gimmicks.</summary>
    public static bool CheckTargetState(ActorUser? target) =>
        target is not null && !target.GetActorState(ActorState.FINISH) && !target.GetActorState(ActorState.GIMMICK_IMMUNE);

    /// <summary>Lifts the racer's move lock on every channel.</summary>
    public static void ActiveThrottleOn(ActorUser target)
    {
        if (target.GetActorState(ActorState.MOVE_LOCK)) target.SetActorStateOff(ActorState.MOVE_LOCK);
    }

    public void CleanUpTargets()
    {
        if (_removeTarget.Count == 0) return;
        foreach (var t in _removeTarget) _targetList.Remove(t);
        _removeTarget.Clear();
    }

    /// <summary>A racer under the gimmick's hit reaction.</summary>
    public sealed class GimmickTarget
    {
        public ActorUser target = null!;
        public float effectDuration;
        public float accTime;
    }

    /// <summary>A visual effect shown on a racer when hit.</summary>
    public sealed class GimmickHitEffect
    {
        public string? FxName;
        public TransformContainer.PositionType position;
    }
}
