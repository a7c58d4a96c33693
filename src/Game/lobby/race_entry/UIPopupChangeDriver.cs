/*
 * Narrows the shared item choice popup to drivers: it supplies the parameter, the serial and the
 * cell binding, while the base class does the listing, selecting and confirming.
 */
using Game.ClientState;

namespace Game.Lobby.RaceEntry;

/// <summary>The driver choice: the player's drivers the opener listed; the confirmation hands the tapped driver's serial back. Main thread.</summary>
public sealed class UIPopupChangeDriver : UIPopupChangeItem<UserData.DriverData>
{
    public sealed class UIPopupChangeDriverParam : ItemParam
    {
        public int SelectedDriverSN { get => Selected; set => Selected = value; }

        public List<UserData.DriverData> _driverDatas => _datas;
    }

    private sealed class State
    {
        public readonly UIPopupChangeDriverParam Param = new();
    }

    public static UIPopupChangeDriverParam Param => Engine.RuntimeServices.Of<State>().Param;

    /// <summary>
    /// A driver's serial here, the one current at opening, since SerialOf yields DriverItemSN.
    /// </summary>
    public int EquipedVehicleSN => EquipedSN;

    public int SelectedVehicleSN => SelectedSN;

    protected override ItemParam SharedParam => Param;

    protected override int SerialOf(UserData.DriverData data) => data.DriverItemSN;

    protected override void Bind(Garage.UICommonItemCellView cell, UserData.DriverData data) => cell.UpdateData(data);

    /// <summary>
    /// Fill Param before each call: showing the popup takes the list out, so a second opening
    /// without PushDataList would list nothing.
    /// </summary>
    public static void Open()
    {
        UI.UIPopupManager.Show<UIPopupChangeDriver>(Param);
    }
}
