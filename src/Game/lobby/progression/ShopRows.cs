using Game.DataTables;
using Game.Protocol.Enums;

namespace Game.Lobby.Progression;

/// <summary>
/// The design-table look-ups of the shop and reward screens: rows by serial, the product pool of a shop, the reward
/// pool of a random box or spin, the contents of a package. A table that is not loaded reads as empty. Main thread.
/// </summary>
public static class ShopRows
{
    public static T? Row<T>(int serialNo) where T : DataTableBase => DataTableManager.Instance.GetDataTableOrNull<T>(serialNo);

    public static TList? List<TList, TRow>() where TList : DataTableListBase where TRow : DataTableBase =>
        DataTableManager.Instance.GetDataTableList<TList>(typeof(TRow).Name);

    /// <summary>The rows of product pool <paramref name="poolID"/> by display order, ties by serial.</summary>
    public static List<ProductPoolDataTable> ProductPool(ushort poolID) =>
        List<ProductPoolDataTable_List, ProductPoolDataTable>() is { } list ? ExtensionFunctions.GetProductPoolDatas(list, poolID) : [];

    /// <summary>The outcomes of reward pool group <paramref name="groupID"/> in table order (empty without the table).</summary>
    public static List<RandomItemPoolDataTable> RandomPool(int groupID) =>
        List<RandomItemPoolDataTable_List, RandomItemPoolDataTable>() is { } list && ExtensionFunctions.TryGetRandomItemPoolList(list, groupID, out var rows) ? rows : [];

    /// <summary>The reward pool of a random box or spin item; empty for other items or missing rows.</summary>
    public static List<RandomItemPoolDataTable> RewardPoolOf(ItemDataTable? item) => item?.ItemType switch
    {
        ItemType.RandomBox => Row<RandomBoxDataTable>(item.ItemTypeId) is { } box ? RandomPool(box.PoolGroupID) : [],
        ItemType.Spin => Row<SpinDataTable>(item.ItemTypeId) is { } spin ? RandomPool(spin.PoolGroupID) : [],
        _ => [],
    };

    /// <summary>The contents of a package item in table order; empty for a missing package row.</summary>
    public static List<PackageItemPoolDataTable> PackageContents(ItemDataTable? item)
    {
        if (item is null || Row<PackageItemDataTable>(item.ItemTypeId) is not { } package) return [];
        return List<PackageItemPoolDataTable_List, PackageItemPoolDataTable>() is { } list ? ExtensionFunctions.GetItemListByGroupId(list, package.PoolGroupID) : [];
    }

    /// <summary>
    /// What a set shows of an item: a package's contents (chance 0), a random box's or spin's outcomes with their
    /// chance in percent of the pool's weight (0 for a pool weighing 0 or less). Rows whose item is missing are left out.
    /// </summary>
    public static void FillSetEntries(ItemDataTable? item, List<SetEntry> entries)
    {
        entries.Clear();
        if (item is null) return;
        if (item.ItemType == ItemType.Package)
        {
            foreach (var row in PackageContents(item))
                if (Row<ItemDataTable>(row.ItemSN) is { } content) entries.Add(new SetEntry(content, row.Count, 0f));
            return;
        }
        var pool = RewardPoolOf(item);
        long total = 0;
        foreach (var row in pool) total += row.Weight;
        foreach (var row in pool)
            if (Row<ItemDataTable>(row.ItemSN) is { } content) entries.Add(new SetEntry(content, row.Count, Chance(row.Weight, total)));
    }

    /// <summary>A weight's share of a total in percent; 0 for a total of 0 or less (never NaN).</summary>
    public static float Chance(long weight, long total) => total <= 0 ? 0f : (float)weight / total * 100f;

    /// <summary>A chance as the icons write it: "#.##" with a percent sign.</summary>
    public static string ChanceText(float chance) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Game.UI.RewardItemIconBasic.PROBABILITY_TEXT_FORMAT,
            chance.ToString("#.##", System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>One entry of a set list: the item, its count and its chance in percent (0: no chance shown).</summary>
public readonly record struct SetEntry(ItemDataTable Item, int Count, float Chance);
