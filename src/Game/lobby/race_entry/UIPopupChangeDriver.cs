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

    static UIPopupChangeDriver() => Engine.StaticServices.Register(() => Param.Clear());

    public static UIPopupChangeDriverParam Param { get; } = new();

    public int EquipedVehicleSN => EquipedSN;

    public int SelectedVehicleSN => SelectedSN;

    protected override ItemParam SharedParam => Param;

    protected override int SerialOf(UserData.DriverData data) => data.DriverItemSN;

    protected override void Bind(Garage.UICommonItemCellView cell, UserData.DriverData data) => cell.UpdateData(data);

    public static void Open()
    {
        UI.UIPopupManager.Show<UIPopupChangeDriver>(Param);
    }
}
