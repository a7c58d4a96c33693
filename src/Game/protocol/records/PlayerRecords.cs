using Game.Protocol.Enums;

namespace Game.Protocol.Data;

/// <summary>One account as other players see it.</summary>
public sealed class UserProfile
{
    [Member(0)] public long AccountSN { get; set; }
    [Member(1)] public string? Nickname { get; set; } = string.Empty;
    /// <summary>Last connection in UTC.</summary>
    [Member(2)] public DateTime LastConnection { get; set; } = DateTime.UtcNow;
    [Member(3)] public int ProfileImgSN { get; set; }
    [Member(4)] public LeagueType League { get; set; }
}

/// <summary>The account's garage, handed over at lobby connection.</summary>
public sealed class UserInfo
{
    private Dictionary<int, Driver>? _drivers;
    private Dictionary<int, Vehicle>? _vehicles;

    /// <summary>Owned drivers by item serial.</summary>
    [Member(0)] public Dictionary<int, Driver> Drivers { get => _drivers ??= []; set => _drivers = value; }
    /// <summary>Owned vehicles by item serial.</summary>
    [Member(1)] public Dictionary<int, Vehicle> Vehicles { get => _vehicles ??= []; set => _vehicles = value; }
    [Member(2)] public int SelectedDriverItemSN { get; set; }
    [Member(3)] public int SelectedVehicleItemSN { get; set; }
    [Member(4)] public int ProfileImgSN { get; set; }
}

/// <summary>A ranking row, of either list kind.</summary>
public interface IRanker
{
    long AccountSN { get; }

    int Rank { get; set; }
}

/// <summary>One row of the daily ranking and of the league season top lists.</summary>
public sealed class Ranker : IRanker
{
    private UserProfile? _userProfile;

    [Member(0)] public int Rank { get; set; }
    [Member(1)] public int Score { get; set; }
    [Member(2)] public UserProfile UserProfile { get => _userProfile ??= new(); set => _userProfile = value; }

    /// <summary>The ranked account (0 for a row without a profile, which then gets an empty one).</summary>
    public long AccountSN => UserProfile.AccountSN;
}

/// <summary>One row of a time-attack ranking.</summary>
public sealed class TimeAttackRanker : IRanker
{
    [Member(0)] public long AccountSN { get; set; }
    /// <summary>The recorded time in 100 ns ticks, as a floating-point number.</summary>
    [Member(1)] public double Time { get; set; }
    [Member(2)] public string? Nickname { get; set; } = string.Empty;
    [Member(3)] public int Rank { get; set; }
}

/// <summary>One career statistic; (type, period, sub-index) identifies it.</summary>
public sealed class Career
{
    [Member(0)] public CareerType CareerType { get; set; }
    [Member(1)] public PeriodType PeriodType { get; set; }
    /// <summary>0, except for the vehicle-type count, where it is a stat type value.</summary>
    [Member(2)] public int SubIndex { get; set; }
    [Member(3)] public int Value { get; set; }
}

/// <summary>An owned driver.</summary>
public sealed class Driver
{
    [Member(0)] public int SerialNo { get; set; }
    /// <summary>Computer-driven rivals carry 0.</summary>
    [Member(1)] public int SkinSN { get; set; }
}

/// <summary>An owned driver costume; the greatest date means it never expires.</summary>
public sealed class DriverCostume
{
    [Member(0)] public int SerialNo { get; set; }
    [Member(1)] public DateTime ExpireDate { get; set; } = DateTime.MaxValue;
}

/// <summary>An owned vehicle with its decoration, progress and tuning.</summary>
public sealed class Vehicle
{
    private List<VehicleDecal>? _decals;

    /// <summary>The vehicle's item serial, also its row in the vehicle table.</summary>
    [Member(0)] public int SerialNo { get; set; }
    /// <summary>Body colour as 0xRRGGBB; the top byte is unused and written as 0.</summary>
    [Member(1)] public int Paint { get; set; }
    [Member(2)] public int NumberPlate { get; set; }
    [Member(3)] public int Wrapping { get; set; }
    [Member(4)] public int Flag { get; set; }
    /// <summary>Accessory item serials, one per accessory slot; 0 or less is an empty slot.</summary>
    [Member(5)] public int[]? Accessories { get; set; } = [];
    [Member(6)] public List<VehicleDecal> Decals { get => _decals ??= []; set => _decals = value; }
    [Member(7)] public int Exp { get; set; }
    [Member(8)] public byte Level { get; set; }
    [Member(9)] public short TuningPoint { get; set; }
    /// <summary>Tuning level per stat, indexed by <see cref="StatTuningType"/>.</summary>
    [Member(10)] public byte[]? StatTunings { get; set; } = [];
    /// <summary>One entry per ability group of the vehicle.</summary>
    [Member(11)] public AbilityTuningData[]? AbilityTunings { get; set; } = [];
    /// <summary>End of ownership in UTC; the greatest date means permanent.</summary>
    [Member(12)] public DateTime ExpireDate { get; set; } = DateTime.MaxValue;

    /// <summary>Sets the level of every ability entry to 1; nothing else changes.</summary>
    public void ResetAbilityTunings()
    {
        if (AbilityTunings is null) return;
        foreach (var tuning in AbilityTunings)
        {
            if (tuning != null) tuning.Count = 1;
        }
    }
}

/// <summary>One decal on a vehicle body.</summary>
public sealed class VehicleDecal
{
    private OrvanTransform? _transform;

    [Member(0)] public int SerialNo { get; set; }
    [Member(1)] public OrvanTransform Transform { get => _transform ??= new(); set => _transform = value; }
}

/// <summary>The placement of a decal on the vehicle body.</summary>
public sealed class OrvanTransform
{
    [Member(0)] public bool Reverse { get; set; }
    [Member(1)] public float Rotation { get; set; }
    [Member(2)] public float Scale { get; set; }
    /// <summary>The point the decal is projected onto, in the vehicle's local space.</summary>
    [Member(3)] public System.Numerics.Vector3 Position { get; set; }
    /// <summary>The projection's orientation as angles in degrees about x, y and z.</summary>
    [Member(4)] public System.Numerics.Vector3 Angle { get; set; }
}

/// <summary>The tuning of one ability group of a vehicle; level 0 is not yet open.</summary>
public sealed class AbilityTuningData
{
    [Member(0)] public int AbilityGroupSN { get; set; }
    [Member(1)] public byte Count { get; set; }
}
