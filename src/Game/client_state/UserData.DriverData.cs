using Game.DataTables;
using Game.Protocol.Data;

namespace Game.ClientState;

public sealed partial class UserData
{
    /// <summary>
    /// The view of one driver of the catalogue: its item row, its driver row and, when owned, the account's very
    /// <see cref="Driver"/> record. Main thread only.
    /// </summary>
    public sealed class DriverData
    {
        private ItemDataTable? _itemDataTable;

        public DriverData(int driverItemSN, Driver? driverInfo, ItemDataTable? itemDataTable)
        {
            DriverItemSN = driverItemSN;
            DriverInfo = driverInfo;
            ItemDataTable = itemDataTable;
        }

        public int DriverItemSN { get; }

        /// <summary>The owned record; none for a catalogue driver the player does not own.</summary>
        public Driver? DriverInfo { get; set; }

        /// <summary>Setting the item row also sets the driver row it names.</summary>
        public ItemDataTable? ItemDataTable
        {
            get => _itemDataTable;
            set
            {
                _itemDataTable = value;
                DriverDataTable = value is null ? null : ClientTables.Row<DriverDataTable>(value.ItemTypeId);
            }
        }

        public DriverDataTable? DriverDataTable { get; private set; }

        public bool Has() => Instance.UserInfo.Drivers.ContainsKey(DriverItemSN);

        public bool IsValid() => Has();
    }
}
