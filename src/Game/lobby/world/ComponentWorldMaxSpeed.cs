using Game.Race.Actors;

namespace Game.Lobby.World;

/// <summary>
/// The lobby car's top speed each physics step: the world's top speed plus the item terms plus the trigger boost's
/// term, at least 0; an item's speed lock replaces the sum.
/// </summary>
public sealed class ComponentWorldMaxSpeed : ComponentBase, IFixedUpdate
{
    private ActorWorld? _actor;

    public override void Init() => _actor = _owner as ActorWorld;

    public void OnFixedUpdate()
    {
        var a = _actor;
        if (a is null) return;
        float kph = TopSpeedKPH(LobbyWorldManager.VehicleMaxSpeedKPH, a.ItemSystem.MaxSpeed, a.BoostMaxSpeed, a.ItemSystem.MaxSpeedLock);
        a.Driving.CurMaxSpeedKPH = kph;
        a.Driving.CurMaxSpeedMPS = kph / 3.6f;
    }

    /// <summary>
    /// The top speed in km/h. The boost term is the trigger boost's m/s value (its km/h row value divided by 3.6)
    /// added to the km/h sum as it stands: a 36 km/h pad on a 60 km/h world gives 70, the lobby's documented feel.
    /// </summary>
    public static float TopSpeedKPH(float worldMaxKph, float itemMaxSpeed, float boostMaxSpeedMps, float itemMaxSpeedLock)
    {
        float boostTermKph = boostMaxSpeedMps;
        float sum = MathF.Max(worldMaxKph + itemMaxSpeed + boostTermKph, 0f);
        return itemMaxSpeedLock > 0f ? itemMaxSpeedLock : sum;
    }
}
