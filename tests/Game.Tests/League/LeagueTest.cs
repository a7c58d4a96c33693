/*
 * Gives each league test the same starting state, because xUnit builds a new instance, and so runs
 * this constructor, for every test. The constructor sets the account and the clock, registers the
 * league, season, reward, item and package tables with the shared DataTableManager, then the
 * constants, and last the league popup templates. The rows refer to one another by serial, so a
 * changed number in one table has to be followed into the others. Derived tests then push a season
 * notice through Season, build rankers, and look up the popups that result.
 */
using Engine;
using Game.ClientState;
using Game.App;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Tests.DataTables;
using Game.Tests.Social;
using Game.UI;

namespace Game.Tests.League;

/// <summary>
/// Base of the league screen tests: the social screen runtime (requests recorded, answers delivered, toasts caught)
/// with small league tables: tiers of 100 points from Bronze III, point rewards (two in Bronze III, one at the start
/// of Bronze I), three seasons around now, daily rewards and a weekly reward package of five items.
/// </summary>
public abstract class LeagueTest : SocialScreenTest
{
    /// <summary>
    /// Read through the singleton on each use, so a test does not hold on to an older UserData.
    /// </summary>
    protected static UserLeague League => UserData.Instance.League;

    protected LeagueTest()
    {
        UserLeague.SetAccountSN(MyAccount);
        // Noon on 28 December lies inside season 2, 36 hours before it ends at midnight on the
        // 30th.
        Now = new DateTime(2026, 12, 28, 12, 0, 0, DateTimeKind.Utc);
        var leagues = new LeagueDataTable_List();
        // The bound is inclusive so that Master gets its row too. Serials start at 1 while tier
        // values start at 0, hence i + 1.
        for (var i = 0; i <= (int)LeagueType.Master; i++)
        {
            // Tier values 0 to 8 are Normal, 9 to 18 Premium, and the rest Master.
            var category = i <= 8 ? LeagueCategory.Normal : i <= 18 ? LeagueCategory.Premium : LeagueCategory.Master;
            // Neighbouring tiers share a border: value 2 covers 200 to 300 and value 3 starts at
            // 300. Master has no upper tier, so its MinPoint and MaxPoint are equal.
            leagues.Add(i + 1, new LeagueDataTable
            {
                SerialNo = i + 1, LeagueType = (LeagueType)i, LeagueCategory = category, MinPoint = i * 100,
                MaxPoint = i == (int)LeagueType.Master ? i * 100 : i * 100 + 100, WeeklyRewardItemSN = 6001, WeeklyRewardItemCount = 1,
            });
        }
        Add(LeagueDataTable_List.NAME, leagues);
        // 30 and 70 fall inside the first tier's 0 to 100, 200 is exactly a tier's MinPoint, and
        // 350 is the middle of a tier.
        Rewards((1, LeagueType.BronzeⅢ, 30), (2, LeagueType.BronzeⅢ, 70), (3, LeagueType.BronzeⅠ, 200), (4, LeagueType.SilverⅢ, 350));
        var seasons = new LeagueSeasonScheduleDataTable_List();
        // Each season ends at the instant the next one starts, so the three leave no gap between
        // them.
        seasons.Add(1, new LeagueSeasonScheduleDataTable { SerialNo = 1, StartDate = new DateTime(2026, 11, 1, 0, 0, 0, DateTimeKind.Utc), EndDate = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc) });
        seasons.Add(2, new LeagueSeasonScheduleDataTable { SerialNo = 2, StartDate = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc), EndDate = new DateTime(2026, 12, 30, 0, 0, 0, DateTimeKind.Utc) });
        seasons.Add(3, new LeagueSeasonScheduleDataTable { SerialNo = 3, StartDate = new DateTime(2026, 12, 30, 0, 0, 0, DateTimeKind.Utc), EndDate = new DateTime(2027, 1, 30, 0, 0, 0, DateTimeKind.Utc) });
        Add(LeagueSeasonScheduleDataTable_List.NAME, seasons);
        var daily = new DailyRankingRewardDataTable_List();
        daily.Add(1, new DailyRankingRewardDataTable { SerialNo = 1, LeagueType = LeagueType.BronzeⅢ, Rank = 1, ItemSN = 4, ItemCount = 30 });
        Add(DailyRankingRewardDataTable_List.NAME, daily);
        var items = new ItemDataTable_List();
        foreach (var serial in new[] { 1, 2, 3, 4, 5 }) items.Add(serial, new ItemDataTable { SerialNo = serial, Name = "Item_Name_" + serial });
        // The weekly reward is resolved in steps: item 6001 has ItemTypeId 601, package 601 has
        // PoolGroupID 61, and the five pool rows of group 61 hold the contents.
        items.Add(6001, new ItemDataTable { SerialNo = 6001, ItemTypeId = 601, Name = "Item_Name_6001" });
        Add(ItemDataTable_List.NAME, items);
        var packages = new PackageItemDataTable_List();
        packages.Add(601, new PackageItemDataTable { SerialNo = 601, PoolGroupID = 61 });
        Add(PackageItemDataTable_List.NAME, packages);
        var pool = new PackageItemPoolDataTable_List();
        // Row i gives 10 * i of item i, so the counts 10 to 50 tell the five items apart.
        for (var i = 1; i <= 5; i++) pool.Add(i, new PackageItemPoolDataTable { SerialNo = i, GroupID = 61, ItemSN = i, Count = 10 * i });
        Add(PackageItemPoolDataTable_List.NAME, pool);
        DataTableManager.Instance.AddDataTable(ConstantDataTable_List.NAME, TableFixtures.Constants((139, "ResetTime", 5)));
        ConstantManager.Instance.Initialize();
        LeaguePopupTemplatesRegistered();
    }

    private static void LeaguePopupTemplatesRegistered() => Game.Lobby.Progression.LeaguePopupTemplates.RegisterTemplates();

    protected static void Add(string name, DataTableListBase list) => DataTableManager.Instance.AddDataTable(name, list);

    /// <summary>
    /// Reward and RewardCount are the same in all rows, so rows differ only by serial, tier and
    /// point.
    /// </summary>
    protected static void Rewards(params (int Serial, LeagueType Tier, int Point)[] rows)
    {
        var rewards = new LeaguePointRewardDataTable_List();
        foreach (var (serial, tier, point) in rows) rewards.Add(serial, new LeaguePointRewardDataTable { SerialNo = serial, LeagueType = tier, LeaguePopint = point, Reward = 1, RewardCount = 100 });
        Add(LeaguePointRewardDataTable_List.NAME, rewards);
    }

    /// <summary>The season score notice as the lobby pushes it.</summary>
    protected static void Season(int season, int score, LeagueType tier, bool weekly = false, DateTime nextWeekly = default) =>
        League.SetData(new NotifyRankingSeasonScore { SeasonSN = season, SeasonScore = score, League = tier, IsLeagueWeeklyRewardAvailable = weekly, NextWeeklyResetTime = nextWeekly });

    /// <summary>
    /// The nickname is derived from the account, for example "p7" for account 7, so a shown name
    /// identifies its ranker.
    /// </summary>
    protected static Ranker Ranked(long account, int rank, int score, LeagueType league = LeagueType.BronzeⅢ) =>
        new() { Rank = rank, Score = score, UserProfile = new UserProfile { AccountSN = account, Nickname = "p" + account, League = league } };

    protected static T? OpenPopup<T>() where T : UIPopupBase => UIPopupManager.GetOpenPopup<T>();

    protected static bool IsOpen<T>() where T : UIPopupBase => UIPopupManager.IsPopupOpen<T>();
}
