using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Track;

/// <summary>
/// A gimmick with one endlessly repeating animation: during START its position is a function of the race clock
/// (snapped when more than 0.1 s away); outside START it runs freely at the speed set at start.
/// </summary>
public abstract class GimmickLoop : GimmickBase
{
    public float force;
    protected float _runningTime;

    /// <summary>The race state this gimmick sees; the live race manager's when none.</summary>
    public Func<RaceManager.RaceState>? RaceStateSource;

    public float RunningTime { get => _runningTime; set => _runningTime = value; }

    /// <summary>The looping animation's name.</summary>
    protected abstract string LoopAnimation { get; }

    /// <summary>Whether the clock drives the animation in this race.</summary>
    protected virtual bool FollowsClock => true;

    /// <summary>The animation's normalised time for the gimmick's clock.</summary>
    public abstract float NormalTimeAt(float runningTime);

    public override void OnStart()
    {
        if (RaceStorage.ServerSyncTime is var clock && GimmickClock.IsValid(clock)) _runningTime = clock;
    }

    public override void UpdateSync() => Sync(Time.DeltaTime);

    /// <summary>Advances the clock by <paramref name="dt"/>; during START snaps it and sets the animation from it.</summary>
    public void Sync(float dt)
    {
        _runningTime += dt;
        if (GimmickClock.State(RaceStateSource) != RaceManager.RaceState.START || !FollowsClock) return;
        _runningTime = GimmickClock.Snap(_runningTime, RaceStorage.ServerSyncTime);
        var s = anim?[LoopAnimation];
        if (s is not null) s.NormalizedTime = NormalTimeAt(_runningTime);
    }

    protected void SetLoopSpeed(float speed)
    {
        var s = anim?[LoopAnimation];
        if (s is not null) s.Speed = speed;
    }

    protected static Vector3 Horizontal(Vector3 v)
    {
        v.Y = 0f;
        return v;
    }

    public override void ApplyImpulse(ActorUser target, Vector3 direction, float force, float distance)
    {
        target.Driving.StartMoveWithImpulse(direction, force, distance);
        base.Execute(target);
    }
}
