namespace Game.Race.Items;

/// <summary>An effect shown on its target at once; it never reports a hit and its sound lasts until it is released.</summary>
public class TrackItemProjectileImmediate : TrackItemProjectile
{
    public override bool IsStopSoundAtDestroyObject => true;

    public override void Initialize(TrackItem trackItem, byte targetIndex, bool isSuccess, byte appearanceIndex)
    {
        base.Initialize(trackItem, targetIndex, isSuccess, appearanceIndex);
        if (_targetUser is not null)
        {
            Transform.SetParent(_targetUser.Transform, keepWorld: false);
            Transform.LocalPosition = System.Numerics.Vector3.Zero;
            Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        }
    }

    public override void OnPlay()
    {
        base.OnPlay();
        OnDestory();
    }
}
