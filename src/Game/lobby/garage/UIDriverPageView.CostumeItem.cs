using Game.DataTables;

namespace Game.Lobby.Garage;

public sealed partial class UIDriverPageView
{
    /// <summary>An entry of the costume and face lists: the costume row, whether the player may wear it, and its new mark.</summary>
    public sealed class CostumeItem
    {
        public bool IsNewItem { get; set; }

        public bool HasItem { get; set; }

        public DriverCostumeDataTable? Table { get; set; }

        /// <summary>The costume row's serial; 0 without one.</summary>
        public int SerialNo => Table?.SerialNo ?? 0;
    }
}
