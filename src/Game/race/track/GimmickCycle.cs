using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Track;

/// <summary>
/// A gimmick with a four-state cycle (ready, action, restore, finish-wait) kept on the race clock: the action starts
/// when the clock's phase in the cycle reaches <see cref="readySec"/>, and finish-wait ends only when the phase wraps,
/// so every client's cycle stays aligned. The cycle runs from the frame after the race first reaches START.
/// </summary>
public abstract class GimmickCycle : GimmickBase
{
    public float readySec = 5f;
    public float actionSec = 0.5f;
    public float restoreSec = 2f;
    public float finishWaitSec;
    public float force = 10f;
    protected CycleState _currState = CycleState.Ready;
    protected bool _isStart;
    protected float _totalAniTime;
    protected float _runningTime;
    private string? _currentAnim;

    /// <summary>The race state this gimmick sees; the live race manager's when none.</summary>
    public Func<RaceManager.RaceState>? RaceStateSource;

    /// <summary>Ready 0, the action (push or open) 1, Restore 2, FinishWait 3.</summary>
    public enum CycleState
    {
        Ready = 0,
        Action = 1,
        Restore = 2,
        FinishWait = 3,
    }

    public CycleState CurrentState => _currState;
    public float RunningTime { get => _runningTime; set => _runningTime = value; }
    public float TotalAniTime => _totalAniTime;
    public bool IsStarted => _isStart;

    protected abstract string? ReadyAnimation { get; }
    protected abstract string? ActionAnimation { get; }
    protected abstract string? RestoreAnimation { get; }

    /// <summary>Normalised time of the action after which the first trigger goes off.</summary>
    protected abstract float TriggerCut { get; }

    public override void OnStart()
    {
        _isStart = false;
        _totalAniTime = readySec + actionSec + restoreSec + finishWaitSec;
        if (RaceStorage.ServerSyncTime is var clock && GimmickClock.IsValid(clock)) _runningTime = clock;
    }

    public override void UpdateSync()
    {
        if (GimmickClock.State(RaceStateSource) == RaceManager.RaceState.START)
            _runningTime = GimmickClock.Snap(_runningTime, RaceStorage.ServerSyncTime);
    }

    public override void OnUpdate() => Advance(Time.DeltaTime);

    /// <summary>Advances the cycle by <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        _runningTime += dt;
        float phase = _runningTime % _totalAniTime;
        if (!_isStart)
        {
            if (GimmickClock.State(RaceStateSource) == RaceManager.RaceState.START) _isStart = true;
            return;
        }

        switch (_currState)
        {
            case CycleState.Ready:
                if (phase >= readySec) ChangeState(CycleState.Action);
                break;
            case CycleState.Action:
            {
                float t = GetCurrentNormalTime();
                if (t > TriggerCut) OnTriggerCut();
                if (t >= 1f) ChangeState(CycleState.Restore);
                break;
            }
            case CycleState.Restore:
                if (GetCurrentNormalTime() >= 1f)
                {
                    OnRestored();
                    ChangeState(CycleState.FinishWait);
                }

                break;
            case CycleState.FinishWait:
                if (phase < readySec + actionSec + restoreSec) ChangeState(CycleState.Ready);
                break;
        }
    }

    /// <summary>The action passed its trigger cut (every frame from then until the restore).</summary>
    protected abstract void OnTriggerCut();

    /// <summary>The restore animation ended.</summary>
    protected virtual void OnRestored()
    {
    }

    /// <summary>Entering a state: the kind switches its triggers and colliders.</summary>
    protected abstract void OnStateEntered(CycleState state);

    public void ChangeState(CycleState state)
    {
        _currState = state;
        PlayCurrentAnimation();
        var s = _currentAnim is null ? null : anim?[_currentAnim];
        if (s is not null)
        {
            float length = GetAnimationLength(_currentAnim);
            s.Speed = state switch
            {
                CycleState.Action => length / actionSec,
                CycleState.Restore => length / restoreSec,
                _ => 1f,
            };
        }

        OnStateEntered(state);
    }

    public string? GetAnimNameWithState(CycleState state) => state switch
    {
        CycleState.Action => ActionAnimation,
        CycleState.Restore => RestoreAnimation,
        _ => ReadyAnimation,
    };

    /// <summary>Normalised time of the current state's animation; 1 when it is not playing.</summary>
    public float GetCurrentNormalTime()
    {
        var s = _currentAnim is null ? null : anim?[_currentAnim];
        return s is null || !s.IsPlaying ? 1f : s.NormalizedTime;
    }

    public float GetAnimationLength(string? name) => string.IsNullOrEmpty(name) ? 0f : GetClip(name)?.Length ?? 0f;

    public AnimationClip? GetClip(string name) => anim?.GetClip(name);

    public void PlayAnimation(string? name)
    {
        _currentAnim = name;
        if (!string.IsNullOrEmpty(name)) anim?.Play(name);
    }

    public void PlayCurrentAnimation() => PlayAnimation(GetAnimNameWithState(_currState));

    /// <summary>The horizontal direction from the gimmick to the racer.</summary>
    protected Vector3 AwayFromGimmick(ActorUser target)
    {
        var d = target.Transform.Position - Transform.Position;
        d.Y = 0f;
        return d;
    }

    public override void ApplyImpulse(ActorUser target, Vector3 direction, float force, float distance)
    {
        target.Driving.StartMoveWithImpulse(direction, force, distance);
        base.Execute(target);
    }
}
