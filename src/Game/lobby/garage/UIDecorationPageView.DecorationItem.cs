using Game.DataTables;

namespace Game.Lobby.Garage;

public partial class UIDecorationPageView
{
    /// <summary>
    /// One entry of a decoration list. An entry without its item row or decoration row stands for no decoration of
    /// the kind and is shown as the empty cell.
    /// </summary>
    public sealed class DecorationItem
    {
        /// <summary>The entry carries a new mark; cleared when its cell is clicked.</summary>
        public bool IsNewItem { get; set; }

        /// <summary>The player may use the item (owned, or free of any unlock condition); false entries are previews.</summary>
        public bool HasItem { get; set; }

        public VehicleDecoDataTable? DecoTable { get; set; }

        public ItemDataTable? ItemTable { get; set; }

        /// <summary>The item row's serial; 0 without one.</summary>
        public int SerialNo => ItemTable?.SerialNo ?? 0;

        /// <summary>True when the entry has both rows (a real decoration, not the empty entry).</summary>
        public bool IsFilled => ItemTable is not null && DecoTable is not null;
    }
}
