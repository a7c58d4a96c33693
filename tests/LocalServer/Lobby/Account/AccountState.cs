/*
 * Holds one account's data as plain mutable values, filled by AccountSeeder for a new account and
 * rebuilt from the tables by AccountStore. A change edits a loaded copy, and the store compares
 * its rows with those taken at loading to see whether to write. No rule is checked here; unique
 * nicknames, for example, are enforced by the database.
 */
namespace LocalServer.Lobby.Account;

/// <summary>Everything the lobby keeps of one account, loaded whole for a request and stored whole when it succeeds.</summary>
public sealed class AccountState
{
    /// <summary>
    /// 0 while a new account is being seeded; the real number is set inside the write transaction.
    /// </summary>
    public long AccountSN { get; set; }
    public string PlatformKey { get; set; } = "";
    public string Nickname { get; set; } = "";
    public bool NicknameChanged { get; set; }
    public int ProfileImg { get; set; }
    public bool FriendReject { get; set; }
    public DateTime AttendanceTime { get; set; }
    public int AttendanceCount { get; set; }
    public DateTime ConnectNext { get; set; }
    public DateTime ConnectAdReset { get; set; }
    public int ConnectPool { get; set; }
    public int ConnectAdCount { get; set; }
    public int DailyCoinCount { get; set; }
    public DateTime DailyCoinReset { get; set; }
    public int SelectedDriver { get; set; }
    public int SelectedVehicle { get; set; }
    public long SC { get; set; }
    public long FreeHC { get; set; }
    public long PaidHC { get; set; }
    public long Tickets { get; set; }
    /// <summary>
    /// Taken and then raised for each mail, since mail ids must be unique within the account.
    /// </summary>
    public long NextMailId { get; set; } = 1;
    public DateTime BluePrintEnd { get; set; }
    /// <summary>
    /// 0 when no season runs.
    /// </summary>
    public int Season { get; set; }
    public bool Goldpass { get; set; }
    public int TicketPurchases { get; set; }
    public List<bool> NormalRewards { get; set; } = [];
    public List<bool> GoldRewards { get; set; } = [];
    /// <summary>
    /// Vehicles and drivers are counted here too: granting one vehicle twice leaves a single
    /// Vehicles entry but a count of 2.
    /// </summary>
    public Dictionary<int, long> Inventory { get; set; } = [];
    public Dictionary<int, DriverState> Drivers { get; set; } = [];
    public Dictionary<int, VehicleState> Vehicles { get; set; } = [];
    public Dictionary<int, ShopState> Shops { get; set; } = [];
    public List<MailState> Mails { get; set; } = [];

    /// <summary>(career kind, period kind, sub index) to the value.</summary>
    public Dictionary<(int Type, int Period, int Sub), int> Careers { get; set; } = [];
    public List<MissionState> Missions { get; set; } = [];
    public List<AchievementState> Achievements { get; set; } = [];
    /// <summary>
    /// Stored by position without a serial, so list order must be kept.
    /// </summary>
    public List<BluePrintState> BluePrints { get; set; } = [];
    public List<ChallengeState> Challenges { get; set; } = [];
}
