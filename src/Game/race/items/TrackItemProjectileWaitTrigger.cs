using Engine;
using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>
/// A projectile that sits on its target (one appearance variant of several) until the trigger notice arrives or the
/// target finishes the race. Main thread.
/// </summary>
public class TrackItemProjectileWaitTrigger : TrackItemProjectile
{
    /// <summary>Builders of the appearance variants; an index past the end takes the last.</summary>
    public Func<SceneObject>[] _projectiles = [];

    private SceneObject? _projectileObj;

    public SceneObject? ProjectileObject => _projectileObj;

    public override void Initialize(TrackItem trackItem, byte targetIndex, bool isSuccess, byte appearanceIndex)
    {
        base.Initialize(trackItem, targetIndex, isSuccess, appearanceIndex);
        if (_targetUser is not null)
        {
            Transform.SetParent(_targetUser.Transform, keepWorld: false);
            Transform.LocalPosition = System.Numerics.Vector3.Zero;
            Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        }

        if (_projectiles.Length > 0)
        {
            _projectileObj = _projectiles[Math.Min(_appearanceIndex, _projectiles.Length - 1)]();
            _projectileObj.Transform.SetParent(_root ?? Transform, keepWorld: false);
        }
    }

    protected override void OnStep(float dt)
    {
        if (_targetUser is not null && _targetUser.GetActorState(ActorState.FINISH)) OnDestory();
    }

    public override void OnDestroyObject()
    {
        bool first = !_isDestroying;
        base.OnDestroyObject();
        if (!first || _projectileObj is null) return;
        EngineObject.Destroy(_projectileObj);
        _projectileObj = null;
    }
}
