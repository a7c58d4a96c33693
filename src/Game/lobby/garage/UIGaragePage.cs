using Game.ClientState;
using Game.Core;

namespace Game.Lobby.Garage;

/// <summary>
/// The garage page. Stand-in for the garage page until the garage screens are built: a page with camera settings
/// that shows the player's vehicle and steps through the owned ones (each step posts a vehicle load with the next or
/// previous owned serial); its view leads to the driver room and back. Main thread.
/// </summary>
public sealed class UIGaragePage : OwnedModelPage
{
    public override LobbyPageType PageType => LobbyPageType.Garage;

    protected override IEnumerable<int> OwnedSerials => UserData.Instance.UserInfo.Vehicles.Keys;

    protected override int SelectedSerial =>
        UserData.Instance.GetCurrentVehicleData()?.VehicleItemSN ?? UserData.Instance.UserInfo.SelectedVehicleItemSN;

    protected override string Noun => "Car";

    protected override void PostLoad(int serial, Action done) => LobbyNotify.SendNotify(LobbyEvent.EventType.LoadVehicle, PageType, serial, done);
}
