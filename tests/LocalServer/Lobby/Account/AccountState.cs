namespace LocalServer.Lobby.Account;

/// <summary>One driver of a garage: its costume part per slot and its hair colour preset.</summary>
public sealed class DriverState
{
    public int HairPreset { get; set; }

    /// <summary>Costume slot (0 to 6) to the costume serial worn there.</summary>
    public Dictionary<int, int> Costumes { get; set; } = [];
}

/// <summary>One decal on a vehicle: the decal item and its placement.</summary>
public sealed class DecalState
{
    public int SerialNo { get; set; }
    public bool Reverse { get; set; }
    public float Rotation { get; set; }
    public float Scale { get; set; }
    public float[] Position { get; set; } = new float[3];
    public float[] Angle { get; set; } = new float[3];
}

/// <summary>One vehicle of a garage.</summary>
public sealed class VehicleState
{
    public int Paint { get; set; }
    public int NumberPlate { get; set; }
    public int Wrapping { get; set; }
    public int Flag { get; set; }
    public int[] Accessories { get; set; } = [];
    public List<DecalState> Decals { get; set; } = [];
    public int Exp { get; set; }
    public int Level { get; set; }
    public int TuningPoint { get; set; }

    /// <summary>Step count per stat, at the index of its stat kind (0 to 4).</summary>
    public int[] StatTunings { get; set; } = new int[5];

    /// <summary>Ability group serial to its count.</summary>
    public Dictionary<int, int> Abilities { get; set; } = [];
    public DateTime Expire { get; set; } = DateTime.MaxValue;
}

public sealed class ShopState
{
    public int PoolId { get; set; }
    public int RenewalCount { get; set; }

    /// <summary>Product serial to how many times it was bought since the last renewal.</summary>
    public Dictionary<int, int> Purchases { get; set; } = [];
}

public sealed class MailState
{
    public long Id { get; set; }
    public int MailSN { get; set; }
    public DateTime Sent { get; set; }
    public DateTime Expire { get; set; }
    public bool Read { get; set; }
    public bool Received { get; set; }
    public Dictionary<int, int> Items { get; set; } = [];
}

public sealed class MissionState
{
    public int Group { get; set; }
    public int SerialNo { get; set; }
    public int Count { get; set; }
    public bool Taken { get; set; }
}

public sealed class AchievementState
{
    public int Category { get; set; }
    public int Type { get; set; }
    public int Condition { get; set; }
    public int Count { get; set; }
    public int TakenSN { get; set; }
}

public sealed class BluePrintState
{
    public int Count { get; set; }
    public bool Taken { get; set; }
}

public sealed class ChallengeState
{
    public int Group { get; set; }
    public bool Gold { get; set; }
    public int SerialNo { get; set; }
    public int Count { get; set; }
    public bool Taken { get; set; }
}

/// <summary>Everything the lobby keeps of one account, loaded whole for a request and stored whole when it succeeds.</summary>
public sealed class AccountState
{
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
    public long NextMailId { get; set; } = 1;
    public DateTime BluePrintEnd { get; set; }
    public int Season { get; set; }
    public bool Goldpass { get; set; }
    public int TicketPurchases { get; set; }
    public List<bool> NormalRewards { get; set; } = [];
    public List<bool> GoldRewards { get; set; } = [];
    public Dictionary<int, long> Inventory { get; set; } = [];
    public Dictionary<int, DriverState> Drivers { get; set; } = [];
    public Dictionary<int, VehicleState> Vehicles { get; set; } = [];
    public Dictionary<int, ShopState> Shops { get; set; } = [];
    public List<MailState> Mails { get; set; } = [];

    /// <summary>(career kind, period kind, sub index) to the value.</summary>
    public Dictionary<(int Type, int Period, int Sub), int> Careers { get; set; } = [];
    public List<MissionState> Missions { get; set; } = [];
    public List<AchievementState> Achievements { get; set; } = [];
    public List<BluePrintState> BluePrints { get; set; } = [];
    public List<ChallengeState> Challenges { get; set; } = [];
}
