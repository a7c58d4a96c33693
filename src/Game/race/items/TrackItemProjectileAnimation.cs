using Engine;
using Game.Race.Presentation;

namespace Game.Race.Items;

/// <summary>
/// A projectile that plays its attack clip on the target (at one of its attachment points); the end of the clip is the
/// end of its flight. The trigger notice plays the success or failure clip, whose length is the destroy wait when no
/// destroy delay is set. Needs a target: without one it ends at once. Main thread.
/// </summary>
public class TrackItemProjectileAnimation : TrackItemProjectile
{
    public TransformContainer.PositionType _parentPosition = TransformContainer.PositionType.VEHICLE_PIVOT;
    public ClipAnimation? _anim;
    public string? _attackAnimName;
    public string? _successAnimName;
    public string? _failureAnimName;

    public override void Initialize(TrackItem trackItem, byte targetIndex, bool isSuccess, byte appearanceIndex)
    {
        base.Initialize(trackItem, targetIndex, isSuccess, appearanceIndex);
        if (_targetUser is not null) AttachTo(_targetUser.TransformContainer?.GetTransform(_parentPosition) ?? _targetUser.Transform);
        _anim?.Stop();
    }

    public override void OnPlay()
    {
        base.OnPlay();
        PlayClip(_anim, _attackAnimName);
    }

    protected override void OnStep(float dt)
    {
        if (_state == ProjectileState.Play && (_anim is null || !_anim.IsPlaying)) OnDestroyOrRequestPacket();
    }

    public override void WaitTriggerEvent(int trackItemID, bool isSuccess)
    {
        if (_trackItem is null || _trackItem.Id != trackItemID) return;
        PlayEndClip(_anim, isSuccess ? _successAnimName : _failureAnimName);
        OnDestory();
    }
}
