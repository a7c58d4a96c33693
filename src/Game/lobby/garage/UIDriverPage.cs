using Game.ClientState;
using Game.Core;

namespace Game.Lobby.Garage;

/// <summary>
/// The driver room page. Stand-in for the driver page until the garage screens are built: a page with camera
/// settings that shows the player's driver and steps through the owned ones (each step posts a driver load with the
/// next or previous owned serial); its view leads to the garage and back. Main thread.
/// </summary>
public sealed class UIDriverPage : OwnedModelPage
{
    public override LobbyPageType PageType => LobbyPageType.Driver;

    protected override IEnumerable<int> OwnedSerials => UserData.Instance.UserInfo.Drivers.Keys;

    protected override int SelectedSerial =>
        UserData.Instance.GetCurrentDriverData()?.DriverItemSN ?? UserData.Instance.UserInfo.SelectedDriverItemSN;

    protected override string Noun => "Driver";

    protected override void PostLoad(int serial, Action done) => LobbyNotify.SendNotify(LobbyEvent.EventType.LoadDriver, PageType, serial, false, done);
}
