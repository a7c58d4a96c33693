using Game.App.Analytice;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Lobby.Garage;

/// <summary>
/// The wrapping page's panel: the wrappings made for the selected vehicle, or none; the page object shows the stored
/// wrapping again on leaving. Main thread.
/// </summary>
public sealed class UIWrappingPageView : UIDecorationListPageView
{
    public override ItemType DecoItemType => ItemType.Wrapping;
    protected override LobbyEvent.EventType PreviewEvent => LobbyEvent.EventType.VehicleWrapping;
    protected override EventFunnelType EnterFunnel => EventFunnelType.VehicleDecorating_Wrapping_Enter;
    protected override bool HasEmptyEntry => true;
    public override int ResetValue => 0;
    public override string ApplyMessage => "래핑이 적용 되었습니다.";

    protected override int Stored(Vehicle vehicle) => vehicle.Wrapping;

    protected override void Store(Vehicle vehicle, int serial) => vehicle.Wrapping = serial;

    protected override bool CanReset(int equipSN) => equipSN >= 1;

    protected override bool Fits(VehicleDecoDataTable deco) => deco.ApplyVehicleID == UserData.Instance.UserInfo.SelectedVehicleItemSN;

    protected override void NotifyPageChanged() => (Page as UIWrappingPage)?.ChangeWrapping();
}
