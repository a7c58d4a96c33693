using Engine;
using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>
/// A block encasing the racer (an ice cube): while it is on, the pivot centre of the racer's vehicle model sits at the
/// block's centre, so a spin turns the vehicle about it. Main thread.
/// </summary>
public class TrackItemLoopEncase : TrackItemLoopObject
{
    /// <summary>The centre of the encasing block.</summary>
    public Transform? _root;

    public override void Initialize(ITrackItemBase trackItem, ActorUser target)
    {
        base.Initialize(trackItem, target);
        target.VehicleController?.SetPivotCenterPosition((_root ?? Transform).Position);
    }

    public override void OnDestoryObject()
    {
        if (_target is { } target && EngineObject.Exists(target.SceneObject)) target.VehicleController?.ResetPivotCenterTransform();
        base.OnDestoryObject();
    }
}
