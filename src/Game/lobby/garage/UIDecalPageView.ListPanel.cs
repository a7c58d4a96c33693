using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Sound;

namespace Game.Lobby.Garage;

public sealed partial class UIDecalPageView
{
    /// <summary>
    /// The decal catalogue: every decal row the player may use or unlock (usable first, rows missing a table before
    /// complete ones, then grade, display order and serial), the decal being placed enlarged.
    /// </summary>
    public sealed class ListPanel : CommonItemListPanel<DecorationItem>
    {
        private UIDecalPageView? _parent;

        protected override IReadOnlyList<DecorationItem> Entries => _parent?._listItems ?? [];

        protected override IScrollSelection? Owner => _parent;

        protected override int SerialOf(DecorationItem entry) => entry.SerialNo;

        protected override void Bind(UICommonItemCellView cell, DecorationItem entry) => cell.UpdateData(entry);

        public void Initialize(UIDecalPageView view)
        {
            _parent = view;
            InitializeList();
        }

        /// <summary>Builds the catalogue and the applied entries again and reloads the list (from its start on entry).</summary>
        public void ReloadList(bool scrollPosZero)
        {
            if (_parent is not { } view) return;
            var items = view._listItems;
            items.Clear();
            var held = new HashSet<int>(UserData.Instance.Inventory.GetDecoList());
            foreach (var (serial, item) in view._allDecalTables)
            {
                var deco = ExtensionFunctions.GetItemTypeDataTable<VehicleDecoDataTable>(item);
                bool usable = deco is { UnlockType: UnlockType.Basic } || held.Contains(serial);
                if (!usable && deco is { UnlockType: UnlockType.Unvisible }) continue;
                items.Add(new DecorationItem
                {
                    HasItem = usable, DecoTable = deco, ItemTable = item,
                    IsNewItem = FirstDataManager.IsNewData(ItemType.Decal, serial) != NewState.Done,
                });
            }
            items.Sort(CompareEntries);
            view.RebuildAppliedItems();
            if (Scroller is { } scroller)
            {
                if (scrollPosZero) scroller.ReloadData(0f);
                else scroller.ReloadData(scroller.ScrollPosition);
            }
        }

        /// <summary>Usable first; entries missing a row before complete ones; then grade (E first), display order, serial.</summary>
        public static int CompareEntries(DecorationItem a, DecorationItem b)
        {
            int c = b.HasItem.CompareTo(a.HasItem);
            if (c != 0) return c;
            c = a.IsFilled.CompareTo(b.IsFilled);
            if (c != 0) return c;
            c = ((int)(a.ItemTable?.ItemGrade ?? 0)).CompareTo((int)(b.ItemTable?.ItemGrade ?? 0));
            if (c != 0) return c;
            c = (a.DecoTable?.DisplayOrder ?? 0).CompareTo(b.DecoTable?.DisplayOrder ?? 0);
            return c != 0 ? c : (a.DecoTable?.SerialNo ?? 0).CompareTo(b.DecoTable?.SerialNo ?? 0);
        }

        public override void OnClickItem(UICommonItemCellView cell)
        {
            if (_parent is not { } view || view._pendingAnswer != 0) return;
            foreach (var entry in view._listItems)
            {
                if (entry.SerialNo != cell.SerialNo) continue;
                view.OnClickDecorationItem(entry);
                break;
            }
            RefreshList();
            UISound.Play(UIType.SelectChar);
        }
    }
}
