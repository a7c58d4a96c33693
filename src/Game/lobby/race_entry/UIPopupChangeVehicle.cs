/*
 * Adapts the shared item-choice popup to vehicles by supplying its hooks: which parameter to read,
 * which serial identifies an entry and how a cell is filled. The opener fills the shared parameter
 * first, because Open passes that same instance on.
 */
using Game.ClientState;

namespace Game.Lobby.RaceEntry;

/// <summary>The vehicle choice: the player's vehicles the opener listed; the confirmation hands the tapped vehicle's serial back. Main thread.</summary>
public sealed class UIPopupChangeVehicle : UIPopupChangeItem<UserData.VehicleData>
{
    public sealed class UIPopupChangeVehicleParam : ItemParam
    {
        public int SelectedVehicleSN { get => Selected; set => Selected = value; }

        /// <summary>
        /// Hands out the inherited list under a vehicle name; without a setter, openers change its
        /// contents in place.
        /// </summary>
        public List<UserData.VehicleData> _vehicleDatas => _datas;
    }

    private sealed class State
    {
        public readonly UIPopupChangeVehicleParam Param = new();
    }

    public static UIPopupChangeVehicleParam Param => Engine.RuntimeServices.Of<State>().Param;

    public int EquipedVehicleSN => EquipedSN;

    public int SelectedVehicleSN => SelectedSN;

    protected override ItemParam SharedParam => Param;

    protected override int SerialOf(UserData.VehicleData data) => data.VehicleItemSN;

    protected override void Bind(Garage.UICommonItemCellView cell, UserData.VehicleData data) => cell.UpdateData(data);

    public static void Open()
    {
        UI.UIPopupManager.Show<UIPopupChangeVehicle>(Param);
    }
}
