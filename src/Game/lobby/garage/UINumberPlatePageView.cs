using Game.App;
using Game.App.Analytice;
using Game.ClientState;
using Game.Core;
using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Lobby.Garage;

/// <summary>
/// The number plate page's panel: a car always carries a plate, the default one when none is stored, so the list has
/// no empty entry and a reset puts the default plate back. Leaving posts the stored plate again, also 0 (the model
/// shows the default plate for it, so it never loses its plate). Main thread.
/// </summary>
public sealed class UINumberPlatePageView : UIDecorationListPageView
{
    public override ItemType DecoItemType => ItemType.NumberPlate;
    protected override LobbyEvent.EventType PreviewEvent => LobbyEvent.EventType.VehicleNumberPlate;
    protected override EventFunnelType EnterFunnel => EventFunnelType.VehicleDecorating_NumberPlate_Enter;
    protected override bool HasEmptyEntry => false;
    public override string ApplyMessage => "번호판이 장착 되었습니다.";

    /// <summary>The default plate, 22001: nothing equipped, the reset value and the equipped value of a vehicle storing none.</summary>
    public override int ResetValue => Var.DEFAULT_NUMBER_PLATE_NO;

    protected override int Stored(Vehicle vehicle) => vehicle.NumberPlate;

    protected override void Store(Vehicle vehicle, int serial) => vehicle.NumberPlate = serial;

    protected override int EquippedOf(Vehicle vehicle) => vehicle.NumberPlate < 1 ? ResetValue : vehicle.NumberPlate;

    protected override void NotifyPageChanged() => (Page as UINumberPlatePage)?.ChangeNumberPlate();

    public override void Exit()
    {
        base.Exit();
        // The stored value as it stands, also 0 (the model shows its default plate for it).
        LobbyNotify.SendNotify(LobbyEvent.EventType.VehicleNumberPlate, VehicleInfo?.NumberPlate ?? 0);
    }
}
