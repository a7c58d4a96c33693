using Engine;
using Game.Race.Actors;

namespace Game.Race.Items;

public sealed partial class TrackItemManager
{
    /// <summary>
    /// Fires one projectile of the item at a target (255: none): a pooled object of the item's projectile name, else
    /// its template, started with the target, the server's success and the appearance variant.
    /// </summary>
    public void LoadTrackItemProjectile(TrackItem item, byte targetIndex, bool isSuccess, byte appearanceIndex)
    {
        if (item.DataContainer?.ProjectileData is not { HasProjectile: true } data) return;
        if (!ContentNames.IsSafe(data.ProjectilePath, data.ProjectileName)) return;
        string name = item.DataContainer.GetTeamResourceName(data.ProjectileName, item.Owner?.TeamType ?? Protocol.Enums.TeamType.None, data);
        // A pooled projectile starts at once, without the closure a load needs.
        if (_projectilePool.Get(name) is { } atHand) Launch(atHand, name, item, targetIndex, isSuccess, appearanceIndex);
        else LoadAndLaunch(data.ProjectilePath, name, item, targetIndex, isSuccess, appearanceIndex);
    }

    private void LoadAndLaunch(string path, string name, TrackItem item, byte targetIndex, bool isSuccess, byte appearanceIndex) =>
        LoadTrackItemProjectilePool(path, name, o => Launch(o, name, item, targetIndex, isSuccess, appearanceIndex));

    private static void Launch(SceneObject o, string name, TrackItem item, byte targetIndex, bool isSuccess, byte appearanceIndex)
    {
        if (o.GetComponent<TrackItemProjectile>() is not { } projectile)
        {
            Log.Error("Not found Projectile : " + name);
            return;
        }

        // A pooled object keeps the pose its last flight ended in: it leaves from its owner, facing the owner's way.
        if (item.Owner is { } owner && EngineObject.Exists(owner.SceneObject))
            o.Transform.SetPositionAndRotation(owner.Transform.Position, owner.Transform.Rotation);
        projectile.Initialize(item, targetIndex, isSuccess, appearanceIndex);
    }
}
