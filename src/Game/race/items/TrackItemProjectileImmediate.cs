using Engine;

namespace Game.Race.Items;

/// <summary>
/// An effect shown on its target at once: it plays its success or failure clip (whose length is the destroy wait when
/// no destroy delay is set) and never reports a hit; its sound lasts until it is released.
/// </summary>
public class TrackItemProjectileImmediate : TrackItemProjectile
{
    public string? _successAnimName;
    public string? _failureAnimName;
    public ClipAnimation? _anim;

    public override bool IsStopSoundAtDestroyObject => true;

    public override void Initialize(TrackItem trackItem, byte targetIndex, bool isSuccess, byte appearanceIndex)
    {
        base.Initialize(trackItem, targetIndex, isSuccess, appearanceIndex);
        if (_targetUser is not null) AttachTo(_targetUser.Transform);
        _anim ??= SceneObject.GetComponentInChildren<ClipAnimation>(true);
        _anim?.Stop();
    }

    public override void OnPlay()
    {
        base.OnPlay();
        PlayEndClip(_anim, _isSuccess ? _successAnimName : _failureAnimName);
        OnDestory();
    }
}
