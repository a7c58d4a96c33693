using Game.ClientState;
using Game.Core;
using Game.Protocol.Data;

namespace Game.Lobby.World;

/// <summary>
/// Owns the lobby world across scene changes. Stands in for the world manager (channel, members, coin counters),
/// which the world page grows here: the link to the live area, the time base of position messages, the last known
/// positions and the car tuning the world gives.
/// </summary>
public sealed class LobbyWorldManager : MonoDontDestroySingleton<LobbyWorldManager>
{
    private readonly Dictionary<long, PositionSync> _lastPosition = [];
    private DateTime _epochTime;

    /// <summary>The live lobby world area while it exists.</summary>
    public LobbyWorld? World { get; set; }

    /// <summary>Server UTC time when the manager was created; position messages count their seconds from it.</summary>
    public DateTime EpochTime => _epochTime;

    protected override void OnSingletonCreate()
    {
        base.OnSingletonCreate();
        _epochTime = ClientClock.ServerUtcNow;
    }

    /// <summary>The lobby car's top speed of the world, km/h; the default without a world.</summary>
    public static float VehicleMaxSpeedKPH => GetInstance?.World?.Setting.vehicleMaxSpeedKPH ?? Defaults.vehicleMaxSpeedKPH;

    /// <summary>The tuning a world starts with.</summary>
    private static readonly DefaultSetting Defaults = new();

    public static float GetAddAccel() => GetInstance?.World?.Setting.addAccel ?? 0f;

    public static float GetAddRotationAngle() => GetInstance?.World?.Setting.addRotationAngle ?? 0f;

    /// <summary>Stores a member's last known position (mine included).</summary>
    public void UpdateWorldPosition(long accountSN, PositionSync position) => _lastPosition[accountSN] = position;

    public PositionSync? GetLastPosition(long accountSN) => _lastPosition.GetValueOrDefault(accountSN);

    /// <summary>My car sends its position now (right after a member joined).</summary>
    public void SendPlayerPosition() => World?.MyActor?.FindComponent<ComponentWorldSync>()?.SendTrnasform();
}
