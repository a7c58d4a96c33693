using Engine;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>
/// Notices an enemy driving alongside the local player (|z| ≤ 1 m, |x| ≤ 7 m in the car's axes) and enters
/// AccessEnemy towards its side; after a detection it rests 1.5 s of real time. Frame component, player only.
/// </summary>
public class ComponentDetectEnemy : ComponentBase, IUpdate
{
    private readonly float _updateInterval = 0.1f;
    private float _elapsedUpdateTime;
    private readonly float _detectedNearEnemyDisWidth = 7f;
    private readonly float _detectedNearEnemyDisForward = 1f;
    private float _detectedNearEnemyTime;
    private readonly float _detectedNearEnemyInterval = 1.5f;

    public virtual void OnUpdate()
    {
        var user = _user;
        if (user is null || !RaceManager.IsIngame || user.GetActorState(ActorState.FINISH) || user.GetActorState(ActorState.FREEZING)) return;
        _elapsedUpdateTime += Time.DeltaTime;
        if (_elapsedUpdateTime < _updateInterval) return;
        _elapsedUpdateTime = 0f;
        Detect(user);
    }

    private void Detect(ActorUser user)
    {
        float now = Time.RealtimeSinceStartup;
        if (now < _detectedNearEnemyTime) return;
        var t = user.Transform;
        foreach (var other in RaceStorage.UserDic.Values)
        {
            if (!user.IsEnemy(other)) continue;
            var p = t.InverseTransformPoint(other.Transform.Position);
            if (Math.Abs(p.Z) > _detectedNearEnemyDisForward || Math.Abs(p.X) > _detectedNearEnemyDisWidth) continue;
            _detectedNearEnemyTime = now + _detectedNearEnemyInterval;
            user.EnterActionState(ActorUser.ActionState.AccessEnemy, p.X > 0f ? DirectionType.RIGHT : DirectionType.LEFT);
        }
    }
}
