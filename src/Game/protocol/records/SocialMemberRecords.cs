using Game.Protocol.Enums;

namespace Game.Protocol.Data;

/// <summary>A player in the same lobby-world channel.</summary>
public sealed class ChannelMember
{
    private Vehicle? _vehicleInfo;
    private Driver? _driverInfo;

    [Member(0)] public long AccountSN { get; set; }
    [Member(1)] public string? Nickname { get; set; } = string.Empty;
    [Member(2)] public Vehicle VehicleInfo { get => _vehicleInfo ??= new(); set => _vehicleInfo = value; }
    [Member(3)] public Driver DriverInfo { get => _driverInfo ??= new(); set => _driverInfo = value; }
    /// <summary>Profile picture, a row of the item table.</summary>
    [Member(4)] public int ProfileImgSN { get; set; }
}

/// <summary>A member of the player's party; the party master comes first in a member list.</summary>
public sealed class PartyMember
{
    private UserProfile? _profile;
    private Driver? _driver;
    private Vehicle? _vehicle;

    [Member(0)] public UserProfile Profile { get => _profile ??= new(); set => _profile = value; }
    [Member(1)] public Driver Driver { get => _driver ??= new(); set => _driver = value; }
    [Member(2)] public Vehicle Vehicle { get => _vehicle ??= new(); set => _vehicle = value; }
    [Member(3)] public PartyMemberState MemberState { get; set; }
}

/// <summary>An entry of the friend list.</summary>
public sealed class Friend
{
    private UserProfile? _userProfile;

    [Member(0)] public UserProfile UserProfile { get => _userProfile ??= new(); set => _userProfile = value; }
    [Member(1)] public bool Online { get; set; }
}

/// <summary>A friend request sent or received.</summary>
public sealed class FriendRequest
{
    private UserProfile? _userProfile;

    /// <summary>The other player: the sender of a received request, the addressee of a sent one.</summary>
    [Member(0)] public UserProfile UserProfile { get => _userProfile ??= new(); set => _userProfile = value; }
    /// <summary>
    /// When the request was made (the server's UTC); the friend screen measures the time elapsed against the server's
    /// UTC clock. A request made on the device without a time carries the device's local time of its making.
    /// </summary>
    [Member(1)] public DateTime RequestDateTime { get; set; } = DateTime.Now;
}

/// <summary>A member of a custom race room.</summary>
public sealed class CustomRaceLobbyMemberSummary
{
    [Member(0)] public long AccountSN { get; set; }
    [Member(1)] public string? Nickname { get; set; } = string.Empty;
    [Member(2)] public int VehicleSN { get; set; }
    [Member(3)] public int DriverSN { get; set; }
    /// <summary>Profile picture, a row of the item table.</summary>
    [Member(4)] public int PfpCode { get; set; }
    [Member(5)] public byte VehicleLevel { get; set; }
}
