using System.Numerics;
using Engine;
using Game.Core;
using Game.Race.Items;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>
/// A locally simulated vehicle's item contact: a trap it runs into is reported once (the last
/// <see cref="MAX_HISTORY"/> trap ids are remembered), and a coin on the track-object layer is collected when the
/// vehicle is the local player. Nothing outside the race's driving phase or for a vehicle simulated elsewhere.
/// Trigger component of every race user; main thread.
/// </summary>
public class ComponentCollisionTrackItem : ComponentBase, ITriggerEnter
{
    public const int MAX_HISTORY = 5;

    private readonly List<int> _trapHistory = new(MAX_HISTORY + 1);

    /// <summary>The ids of the last traps that hit this vehicle, oldest first.</summary>
    public IReadOnlyList<int> TrapHistory => _trapHistory;

    public virtual void OnTriggerEnter(Collider other)
    {
        var user = _user;
        if (user is null || other is null || !RaceManager.IsDriving || !user.IsLocalSimulation) return;
        var so = other.SceneObject;
        if (!so.CompareTag(TrackItemTrapObject.TRAP_TAG))
        {
            if (so.Layer == Var.LAYER_TRACK_OBJECT && user.IsMe && so.GetComponentInParent<TrackCoin>() is { } coin) coin.Gain(user);
            return;
        }

        var trap = so.GetComponentInParent<TrackItemTrapObject>();
        if (trap is null || !trap.IsActive || !trap.IsTarget(user)) return;
        int id = trap.TrackItemTrapID;
        if (_trapHistory.Contains(id)) return;
        _trapHistory.Add(id);
        if (_trapHistory.Count > MAX_HISTORY) _trapHistory.RemoveAt(0);
        var d = other.Transform.Position - user.Transform.Position;
        float length = d.Length();
        var direction = length <= 1e-5f ? Vector3.Zero : d / length;
        TrackItemManager.NotificationTrapCollision(user, id, direction);
    }
}
