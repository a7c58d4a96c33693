using Engine;
using Game.Race.Presentation;

namespace Game.Race.Items;

public sealed partial class TrackItemEffect
{
    /// <summary>
    /// A visual effect asked with none idle in its pool, for one attachment point: the race scene places it in the
    /// effect manager's frame, after the ask returned (and after the next point's ask), so what its arrival needs is
    /// kept here rather than in the fields a pool hit reads. The effect keeps a few, made with it, each with its
    /// arrival; one goes back to them when its effect arrived, so a show past the pool makes no closure mid-race.
    /// </summary>
    private sealed class FxRequest
    {
        private readonly TrackItemEffect _owner;
        private Transform? _point;
        private int _itemId;
        private bool _oneShot, _inWorld;

        public FxRequest(TrackItemEffect owner)
        {
            _owner = owner;
            Arrived = Arrive;
        }

        /// <summary>The arrival handed to the effect manager (made once).</summary>
        public Action<EffectBase?> Arrived { get; }

        public void Set(Transform point, int itemId, bool oneShot, bool inWorld)
        {
            _point = point;
            _itemId = itemId;
            _oneShot = oneShot;
            _inWorld = inWorld;
        }

        private void Arrive(EffectBase? fx)
        {
            var point = _point!;
            _point = null;
            _owner._fxRequests.Push(this);
            _owner.OnFXLoaded(fx, point, _itemId, _oneShot, _inWorld);
        }
    }

    /// <summary>The requests made with the effect: one a point of a vehicle's row (both exhausts, both rear wheels).</summary>
    private const int PreparedFxRequests = VehicleFXContainer.PointsPerVehicle;

    private readonly Stack<FxRequest> _fxRequests = new(PreparedFxRequests);

    private void PrepareFxRequests()
    {
        for (int i = 0; i < PreparedFxRequests; i++) _fxRequests.Push(new FxRequest(this));
    }

    /// <summary>A kept request (a new one when all are still waiting for their effects; it is kept after it arrived).</summary>
    private FxRequest TakeFxRequest() => _fxRequests.TryPop(out var request) ? request : new FxRequest(this);
}
