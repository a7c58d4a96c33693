using Engine;
using Game.DataTables;

namespace Game.Lobby.Progression;

/// <summary>The items of a league reward package: the pool rows of the package that an item row names, in table order.</summary>
public static class LeagueRewardPackage
{
    /// <summary>The pool rows of item <paramref name="itemSN"/>'s package; none (with an error log) when a row is missing.</summary>
    public static List<PackageItemPoolDataTable>? Pool(int itemSN)
    {
        var item = DataTableManager.Instance.GetDataTableOrNull<ItemDataTable>(itemSN);
        if (item is null)
        {
            Log.Error("Item data table is null. " + itemSN);
            return null;
        }
        var package = DataTableManager.Instance.GetDataTableOrNull<PackageItemDataTable>(item.ItemTypeId);
        if (package is null)
        {
            Log.Error("Package data table is null. " + item.ItemTypeId);
            return null;
        }
        var rows = DataTableManager.Instance.GetDataTableList<PackageItemPoolDataTable_List>(nameof(PackageItemPoolDataTable))?.Rows ?? [];
        return rows.Where(r => r.GroupID == package.PoolGroupID).ToList();
    }
}
