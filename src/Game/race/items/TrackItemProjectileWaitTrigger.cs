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

    public string? _idleAnimName;
    public string? _successAnimName;
    public string? _failureAnimName;
    public ClipAnimation? _anim;

    private SceneObject? _projectileObj;

    public SceneObject? ProjectileObject => _projectileObj;

    public override void Initialize(TrackItem trackItem, byte targetIndex, bool isSuccess, byte appearanceIndex)
    {
        base.Initialize(trackItem, targetIndex, isSuccess, appearanceIndex);
        if (_targetUser is not null) AttachTo(_targetUser.Transform);
        if (_projectiles.Length > 0)
        {
            _projectileObj = _projectiles[Math.Min(_appearanceIndex, _projectiles.Length - 1)]();
            _projectileObj.Transform.SetParent(_root ?? Transform, keepWorld: false);
            _projectileObj.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            _projectileObj.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        }

        _anim ??= SceneObject.GetComponentInChildren<ClipAnimation>(true);
        _anim?.Stop();
    }

    public override void OnPlay()
    {
        base.OnPlay();
        PlayClip(_anim, _idleAnimName);
    }

    /// <summary>The server's word on this item: the success or failure clip plays out, then the object goes.</summary>
    public override void WaitTriggerEvent(int trackItemID, bool isSuccess)
    {
        if (_trackItem is null || _trackItem.Id != trackItemID) return;
        PlayEndClip(_anim, isSuccess ? _successAnimName : _failureAnimName);
        OnDestory();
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
