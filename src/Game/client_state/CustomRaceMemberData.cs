/*
 * Holds the values of one seat's occupant, filled by the SyncData overloads, which both end in Set
 * or, for null, in ClearUser. Account serial 0 alone marks a seat empty. CustomRaceRoomData
 * refills its seat objects in place, so a held reference can later describe another player.
 */
using Game.Protocol.Data;

namespace Game.ClientState;

/// <summary>One seat of the custom race room (or the observing master's copy, user index 255). Main thread only.</summary>
public sealed class CustomRaceMemberData
{
    public const byte OBSERVER_INDEX = 255;

    public CustomRaceMemberData() => ClearUser();

    public CustomRaceMemberData(byte userIndex, CustomRaceLobbyMemberSummary? summary) => SyncData(userIndex, summary);

    public long AccountSN { get; set; }

    public byte UserIndex { get; set; }

    public string Nickname { get; set; } = string.Empty;

    public int VehicleItemSN { get; set; }

    public int DriverSN { get; set; }

    public int PfpCode { get; set; }

    public byte VehicleLevel { get; set; }

    public UserProfile? UserProfile { get; set; }

    public bool IsEmpty => AccountSN == 0;

    public bool IsMe => AccountSN == UserData.Instance.AccountSN;

    public void ClearUser()
    {
        AccountSN = 0;
        // A cleared seat loses its number: seat 3 reads 255 until the next non-null SyncData, so
        // an empty seat is known by its position in the room's list, not by this value.
        UserIndex = OBSERVER_INDEX;
        Nickname = string.Empty;
        UserProfile = null;
        VehicleItemSN = DriverSN = PfpCode = 0;
        VehicleLevel = 0;
    }

    public void SyncData(byte userIndex, CustomRaceLobbyMemberSummary? summary)
    {
        // With null the given userIndex is ignored too.
        if (summary is null) ClearUser();
        else Set(userIndex, summary.AccountSN, summary.Nickname, summary.VehicleSN, summary.DriverSN, summary.PfpCode, summary.VehicleLevel);
    }

    /// <summary>
    /// Copies field by field, so later edits to the source do not show here; its UserProfile is not
    /// taken over.
    /// </summary>
    public void SyncData(byte userIndex, CustomRaceMemberData? other)
    {
        if (other is null) ClearUser();
        else Set(userIndex, other.AccountSN, other.Nickname, other.VehicleItemSN, other.DriverSN, other.PfpCode, other.VehicleLevel);
    }

    // The profile reference keeps its value.
    private void Set(byte userIndex, long accountSN, string? nickname, int vehicleItemSN, int driverSN, int pfpCode, byte vehicleLevel)
    {
        UserIndex = userIndex;
        AccountSN = accountSN;
        Nickname = nickname ?? string.Empty;
        VehicleItemSN = vehicleItemSN;
        DriverSN = driverSN;
        PfpCode = pfpCode;
        VehicleLevel = vehicleLevel;
    }
}
