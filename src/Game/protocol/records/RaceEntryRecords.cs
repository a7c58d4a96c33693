using Game.Protocol.Enums;

namespace Game.Protocol.Data;

/// <summary>One race participant: a player or a computer-driven rival.</summary>
public sealed class BattleUserInfo
{
    private Vehicle? _vehicleInfo;
    private Driver? _driverInfo;

    /// <summary>The participant's account serial number.</summary>
    [Member(0)] public long No { get; set; }
    /// <summary>The participant's index in the race; race messages name participants by it.</summary>
    [Member(1)] public byte UserIndex { get; set; }
    [Member(2)] public string? NickName { get; set; } = string.Empty;
    [Member(3)] public Vehicle VehicleInfo { get => _vehicleInfo ??= new(); set => _vehicleInfo = value; }
    [Member(4)] public Driver DriverInfo { get => _driverInfo ??= new(); set => _driverInfo = value; }
    [Member(5)] public TeamType TeamType { get; set; }
    [Member(6)] public PlayerType PlayerType { get; set; }
    [Member(7)] public int ProfileImgSN { get; set; }
    /// <summary>For a rival: row of the AI level table.</summary>
    [Member(8)] public int AILevelSN { get; set; }
    /// <summary>For a rival: row of the AI stat table.</summary>
    [Member(9)] public int AIStatSN { get; set; }
    [Member(10)] public ushort MaxHP { get; set; }
}

/// <summary>One item cube on the track.</summary>
public sealed class CubeCreateInfo
{
    /// <summary>The cube's track item id, by which later item messages name it.</summary>
    [Member(0)] public int ItemID { get; set; }
    /// <summary>The cube slot on the track.</summary>
    [Member(1)] public byte Index { get; set; }
    [Member(2)] public bool IsDouble { get; set; }
}

/// <summary>The settings of a custom race; its presence marks the race as custom.</summary>
public sealed class TrackCustomData
{
    [Member(0)] public RaceType RaceType { get; set; }
    [Member(1)] public RaceMatchType MatchType { get; set; }
    [Member(2)] public byte LapCount { get; set; }
}

/// <summary>Where to rejoin a custom race room after the race.</summary>
public sealed class CustomRaceLobbyReconnection
{
    [Member(0)] public long RoomID { get; set; }
    [Member(1)] public string? Password { get; set; } = string.Empty;
    [Member(2)] public string? LobbyDomain { get; set; } = string.Empty;
    [Member(3)] public int LobbyPort { get; set; }
}
