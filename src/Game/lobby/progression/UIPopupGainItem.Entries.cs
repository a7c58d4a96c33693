using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Progression;

public sealed partial class UIPopupGainItem
{
    /// <summary>The order of the shown entries.</summary>
    public enum SortType { None = 0, Show_First_NewGainItem = 1 }

    /// <summary>The states of the popup's own animation (and the reveal animation's appear state).</summary>
    public enum AnimationStateType
    {
        GainItem_Appear = 0, GainItem_DisAppear = 1, GainItemConfirm_Appear = 2, GainItemConfirm_DisAppear = 3, GainItem_Production_Appear = 4,
    }

    /// <summary>What the popup presents: the granted items as the server sent them, and their order.</summary>
    public sealed class UIPopupGainItemParam : UIPopupParameterBase
    {
        private RewardCollection? _rewardCollection;
        private SortType _sortType = SortType.Show_First_NewGainItem;

        public RewardCollection? RewardCollection => _rewardCollection;

        public SortType SortType => _sortType;

        /// <summary>Stores the collection; false (the earlier one kept) for a missing or empty one.</summary>
        public bool SetRewardCollection(RewardCollection? rewardCollection)
        {
            if (rewardCollection is null || rewardCollection.IsEmpty) return false;
            _rewardCollection = rewardCollection;
            return true;
        }

        public void SetSortType(SortType sortType) => _sortType = sortType;
    }

    /// <summary>What an entry won from a random box or a spin knows of its origin.</summary>
    public interface IExtention
    {
        BoxItem? OriginItem { get; }
        ItemDataTable? OriginItemTable { get; }
        int OriginItemCount { get; }
    }

    /// <summary>One shown entry: the granted item, its row and its new-item flags.</summary>
    public class RewardItemData
    {
        public BoxItem RewardItem { get; private set; } = new();
        public ItemDataTable RewardItemTable { get; private set; } = new();

        /// <summary>The item's new mark is in the gained, not yet seen state.</summary>
        public bool isNew { get; private set; }

        /// <summary><see cref="isNew"/> for a vehicle or a driver.</summary>
        public bool isNewGain { get; private set; }

        public virtual int RewardItemCount => RewardItem.Amount;

        public virtual ItemType ItemType => RewardItemTable.ItemType;

        public void Initialize(BoxItem rewardItem, ItemDataTable rewardItemTable)
        {
            RewardItem = rewardItem;
            RewardItemTable = rewardItemTable;
            InitializeNewData();
        }

        /// <summary>Registers the item with the new-item marks; a refund is never new.</summary>
        private void InitializeNewData()
        {
            isNew = false;
            isNewGain = false;
            if (RewardItem.IsRefund) return;
            var type = RewardItemTable.ItemType;
            FirstDataManager.AddNewData(type, RewardItemTable.SerialNo);
            isNew = FirstDataManager.IsNewData(type, RewardItemTable.SerialNo) == NewState.GainItem;
            isNewGain = isNew && type is ItemType.Vehicle or ItemType.Driver;
        }
    }

    /// <summary>An entry won from a random box or a spin: it reports the origin's item type.</summary>
    public sealed class RewardItemExtentionData : RewardItemData, IExtention
    {
        private BoxItem? _originitem;
        private ItemDataTable? _originItemTable;

        public BoxItem? OriginItem => _originitem;
        public ItemDataTable? OriginItemTable => _originItemTable;
        public int OriginItemCount => _originitem?.Amount ?? 0;

        public override ItemType ItemType => _originItemTable?.ItemType ?? base.ItemType;

        /// <summary>Stores the origin and the won item; false (nothing stored) when the won item has no row.</summary>
        public bool Initialize(BoxItem originitem, ItemDataTable originitemTable, BoxItem rewardItem)
        {
            if (!TryGetItemTable(rewardItem.ItemID, out var row)) return false;
            _originitem = originitem;
            _originItemTable = originitemTable;
            Initialize(rewardItem, row);
            return true;
        }
    }
}
