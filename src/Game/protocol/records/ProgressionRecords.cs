using Game.Protocol.Enums;

namespace Game.Protocol.Data;

/// <summary>The progress of one achievement line.</summary>
public sealed class Achievement
{
    [Member(0)] public AchievementCategory Category { get; set; }
    [Member(1)] public PlayType AchievementType { get; set; }
    /// <summary>Together with <see cref="AchievementType"/> it names the line.</summary>
    [Member(2)] public int ConditionValue { get; set; }
    [Member(3)] public int Count { get; set; }
    /// <summary>The last achievement row of the line whose reward was taken.</summary>
    [Member(4)] public int TakenAchievementSN { get; set; }
}

/// <summary>The daily attendance reward state.</summary>
public sealed class AttendanceInfo
{
    /// <summary>When the last attendance reward was taken, in UTC.</summary>
    [Member(0)] public DateTime RewardTime { get; set; }
    /// <summary>Rewards taken so far; the next one is the entry at this index.</summary>
    [Member(1)] public byte Count { get; set; }
}

/// <summary>One block of 32 flags: flag n lives in block n / 32, bit n % 32.</summary>
public sealed class BitFlagEntity
{
    [Member(0)] public byte Quotient { get; set; }
    /// <summary>Bit b (bit 31 is the sign bit) is set when flag <see cref="Quotient"/> × 32 + b is set.</summary>
    [Member(1)] public int Flags { get; set; }
}

/// <summary>Flag look-ups over <see cref="BitFlagEntity"/> blocks. Flag numbers run from 0 to 8191.</summary>
public static class BitFlagChecker
{
    public const int MAX_FLAGS = 32;

    /// <summary>The block number of a flag: the truncated quotient by 32, cut to 8 bits.</summary>
    public static byte GetQuotient(int value) => unchecked((byte)(value / MAX_FLAGS));

    /// <summary>The bit of a flag within its block, cut to 8 bits.</summary>
    public static byte GetRemainder(int value) => unchecked((byte)(value - MAX_FLAGS * (value / MAX_FLAGS)));

    /// <summary>Tests the flag's bit in this one block, whatever the block's number.</summary>
    public static bool HasFlag(BitFlagEntity? entity, int value) =>
        entity != null && (entity.Flags & (1 << (value & 31))) != 0;

    /// <summary>Tests the flag in the first block of the flag's number; false when there is none.</summary>
    public static bool HasFlag(IReadOnlyList<BitFlagEntity?>? entities, int value)
    {
        if (entities is null) return false;
        var quotient = GetQuotient(value);
        for (var i = 0; i < entities.Count; i++)
        {
            var entity = entities[i];
            if (entity != null && entity.Quotient == quotient) return HasFlag(entity, value);
        }
        return false;
    }
}

/// <summary>One blueprint of the daily blueprint chain.</summary>
public sealed class BluePrint
{
    [Member(0)] public bool RewardTaken { get; set; }
    /// <summary>Races counted toward the blueprint.</summary>
    [Member(1)] public byte Count { get; set; }
}

/// <summary>One granted item, possibly with contents nested to any depth.</summary>
public sealed class BoxItem
{
    private List<BoxItem>? _items;

    [Member(0)] public int ItemID { get; set; }
    [Member(1)] public int Amount { get; set; }
    /// <summary>The item was not granted; its refund was.</summary>
    [Member(2)] public bool IsRefund { get; set; }
    /// <summary>For a package, random box or spin: what it turned into.</summary>
    [Member(3)] public List<BoxItem> Items { get => _items ??= []; set => _items = value; }
}

/// <summary>One mail in the mailbox.</summary>
public sealed class Mail
{
    private Dictionary<int, int>? _items;

    [Member(0)] public long MailID { get; set; }
    /// <summary>Row of the mail template table.</summary>
    [Member(1)] public ushort MailSN { get; set; }
    [Member(2)] public DateTime SendDate { get; set; } = DateTime.MaxValue;
    /// <summary>When the mail expires, in UTC.</summary>
    [Member(3)] public DateTime ExpireDate { get; set; } = DateTime.MaxValue;
    [Member(4)] public bool Read { get; set; }
    /// <summary>The attached items were taken.</summary>
    [Member(5)] public bool Received { get; set; }
    /// <summary>Attached items: item serial to amount.</summary>
    [Member(6)] public Dictionary<int, int> Items { get => _items ??= []; set => _items = value; }
}

/// <summary>The progress of one daily or weekly mission.</summary>
public sealed class Mission
{
    public const int MAX_DAILY_COUNT = 5;
    public const int MAX_WEEKLY_COUNT = 10;

    /// <summary>Row of the mission pool table.</summary>
    [Member(0)] public int MissionSN { get; set; }
    [Member(1)] public int Count { get; set; }
    [Member(2)] public bool RewardTaken { get; set; }
}

/// <summary>The state of one race pass season.</summary>
public sealed class Racepass
{
    public const int DAILY_GOLDPASS_OFFSET = 5;
    public const int SEASON_GOLDPASS_OFFSET = 10;

    private List<bool>? _normalRewards;
    private List<bool>? _goldRewards;

    [Member(0)] public int SeasonID { get; set; }
    [Member(1)] public bool GoldpassActivation { get; set; }
    [Member(2)] public byte TicketPurchase { get; set; }
    [Member(3)] public int TicketCount { get; set; }
    /// <summary>Entry n − 1 tells whether the free-track reward of level n was taken.</summary>
    [Member(4)] public List<bool> NormalRewards { get => _normalRewards ??= []; set => _normalRewards = value; }
    /// <summary>Gold-track rewards, indexed the same way.</summary>
    [Member(5)] public List<bool> GoldRewards { get => _goldRewards ??= []; set => _goldRewards = value; }
    [Member(6)] public DateTime DailyResetTime { get; set; }
}

/// <summary>The progress of one race pass challenge.</summary>
public sealed class RacepassChallenge
{
    /// <summary>Row of the mission pool table.</summary>
    [Member(0)] public int ChallengeSN { get; set; }
    [Member(1)] public int Count { get; set; }
    [Member(2)] public bool RewardTaken { get; set; }
}

/// <summary>The challenges of one mission group of the race pass.</summary>
public sealed class RacepassChallengeGroup
{
    private List<RacepassChallenge>? _normalChallenges;
    private List<RacepassChallenge>? _goldChallenges;

    [Member(0)] public List<RacepassChallenge> NormalChallenges { get => _normalChallenges ??= []; set => _normalChallenges = value; }
    /// <summary>Count only while the gold pass is active.</summary>
    [Member(1)] public List<RacepassChallenge> GoldChallenges { get => _goldChallenges ??= []; set => _goldChallenges = value; }
}

/// <summary>Items just granted to the account, in grant order.</summary>
public sealed class RewardCollection
{
    private List<BoxItem>? _items;

    [Member(0)] public List<BoxItem> Items { get => _items ??= []; set => _items = value; }

    /// <summary>True when no item is held; does not create the list.</summary>
    public bool IsEmpty => _items is null || _items.Count == 0;

    /// <summary>Appends an item at the end; like items are not merged.</summary>
    public void AddBoxItem(BoxItem boxItem) => Items.Add(boxItem);
}

/// <summary>The account's state of one shop.</summary>
public sealed class Shop
{
    private Dictionary<int, int>? _productPurchaseCount;

    [Member(0)] public ushort ShopId { get; set; }
    /// <summary>The product pool currently offered.</summary>
    [Member(1)] public ushort PoolId { get; set; }
    /// <summary>Product serial to purchases; an absent product counts 0.</summary>
    [Member(2)] public Dictionary<int, int> ProductPurchaseCount { get => _productPurchaseCount ??= []; set => _productPurchaseCount = value; }
    /// <summary>How often the offer was renewed.</summary>
    [Member(3)] public int RenewalCount { get; set; }
}

/// <summary>One developer command that changes a value of the account.</summary>
public sealed class CheatCommand
{
    [Member(0)] public CheatCommandType Command { get; set; }
    [Member(1)] public int Target { get; set; }
    [Member(2)] public double Value { get; set; }
}
