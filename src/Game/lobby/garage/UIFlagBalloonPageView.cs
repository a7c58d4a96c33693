/*
 * Supplies the flag balloon's item type, events, messages and vehicle field to the shared
 * decoration list panel, which works through these overrides. Store writes only the vehicle record
 * in memory; NotifyPageChanged passes the change on to the page.
 */
using Game.App.Analytice;
using Game.ClientState;
using Game.Core;
using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Lobby.Garage;

/// <summary>The flag balloon page's panel: one balloon or none on the car; leaving shows the stored balloon again. Main thread.</summary>
public sealed class UIFlagBalloonPageView : UIDecorationListPageView
{
    public override ItemType DecoItemType => ItemType.FlagBalloon;
    protected override LobbyEvent.EventType PreviewEvent => LobbyEvent.EventType.VehicleFlagBalloon;
    protected override EventFunnelType EnterFunnel => EventFunnelType.VehicleDecorating_FlagBalloon_Enter;
    protected override bool HasEmptyEntry => true;
    public override int ResetValue => 0;
    public override string ApplyMessage => "깃발이 장착 되었습니다.";
    public override string ResetMessage => "깃발이 해제 되었습니다.";

    protected override int Stored(Vehicle vehicle) => vehicle.Flag;

    protected override void Store(Vehicle vehicle, int serial) => vehicle.Flag = serial;

    protected override void NotifyPageChanged() => (Page as UIFlagBalloonPage)?.ChangeFlagBalloon();

    public override void Exit()
    {
        base.Exit();
        // The saved serial replaces a balloon that was only previewed; with no vehicle it posts 0,
        // the same as ResetValue.
        LobbyNotify.SendNotify(LobbyEvent.EventType.VehicleFlagBalloon, VehicleInfo?.Flag ?? 0);
    }
}
