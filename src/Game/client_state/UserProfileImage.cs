using Game.DataTables;
using Game.Protocol.Enums;

namespace Game.ClientState;

/// <summary>The profile images the player has unlocked, by item serial, and the pictures the account knows. Main thread only.</summary>
public sealed class UserProfileImage
{
    /// <summary>One picture: its item row and picture row, and whether the player may use it.</summary>
    public sealed class ProfileImageData
    {
        public ProfileImageData(ItemDataTable? itemTable, ProfileImgDataTable? pfpTable, bool isUnlocked)
        {
            ItemTable = itemTable;
            PFPTable = pfpTable;
            // An entry without an item row (the default picture) is always usable.
            IsUnlocked = itemTable is null || isUnlocked;
        }

        public ItemDataTable? ItemTable { get; }

        public ProfileImgDataTable? PFPTable { get; }

        public bool IsUnlocked { get; }

        public int SerialNo => ItemTable?.SerialNo ?? 0;

        /// <summary>Locked and meant to stay out of sight until unlocked.</summary>
        public bool IsInvisible => !IsUnlocked && PFPTable?.UnlockType == UnlockType.Unvisible;
    }

    private readonly HashSet<int> _unlocked = [];

    public IReadOnlyCollection<int> Unlocked => _unlocked;

    /// <summary>Rebuilds the list from the account's record: the selected image counts as unlocked.</summary>
    public void ConvertData(Protocol.Data.UserInfo userInfo)
    {
        _unlocked.Clear();
        if (userInfo.ProfileImgSN != 0) _unlocked.Add(userInfo.ProfileImgSN);
    }

    public void AddProfileImage(int itemSN) => _unlocked.Add(itemSN);

    public bool Has(int itemSN) => _unlocked.Contains(itemSN);

    /// <summary>
    /// Every picture of the item table with its picture row, in table order: unlocked when the player holds it (as a
    /// picture or in the inventory), when its picture row is a basic one, or when it has no picture row.
    /// </summary>
    public List<ProfileImageData> GetProfileImageList()
    {
        var list = new List<ProfileImageData>();
        if (DataTableManager.Instance.GetDataTableList<ItemDataTable_List>(ItemDataTable_List.NAME) is not { } items) return list;
        var user = UserData.Instance;
        foreach (var item in items.Rows)
        {
            if (item.ItemType != ItemType.PFP) continue;
            var pfp = ClientTables.Row<ProfileImgDataTable>(item.ItemTypeId);
            bool unlocked = pfp is null || pfp.UnlockType == UnlockType.Basic || Has(item.SerialNo) || user.Inventory.GetItemCount(item.SerialNo) > 0;
            list.Add(new ProfileImageData(item, pfp, unlocked));
        }
        return list;
    }
}
