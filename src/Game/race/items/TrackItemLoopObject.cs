using Engine;
using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>
/// A scene object an item effect keeps on a racer for as long as it runs (taken from the manager's loop-object pool
/// under one of the racer's attachment points). <see cref="Initialize"/> binds it to the item and the racer;
/// <see cref="OnDestoryObject"/> returns it to the pool. Main thread.
/// </summary>
public class TrackItemLoopObject : Component
{
    protected ITrackItemBase? _trackItem;
    protected ActorUser? _target;

    public ITrackItemBase? TrackItem => _trackItem;

    public ActorUser? Target => _target;

    public virtual void Initialize(ITrackItemBase trackItem, ActorUser target)
    {
        _trackItem = trackItem;
        _target = target;
    }

    public virtual void OnDestoryObject()
    {
        _trackItem = null;
        _target = null;
        if (!EngineObject.Exists(SceneObject)) return;
        if (TrackItemManager.GetInstance is { } m) m.AddTrackItemLoopObjectPool(SceneObject);
        else SceneObject.SetActive(false);
    }
}
