/*
 * Checks how owned serials are stepped through, first as plain arithmetic in OwnedSerialCycle and
 * then through the garage and driver pages, which post a load event for the item they show. The
 * page test fills UserData and converts it before the HUD is built.
 */
using Game.ClientState;
using Game.Core;
using Game.Lobby.Garage;
using Game.Protocol.Data;
using static Game.ClientState.LobbyPageType;

namespace Game.Tests.Lobby;

public sealed class StandInPageTests : LobbyHudTest
{
    /// <summary>
    /// The serials are sorted before stepping, so 9, 3, 7 runs as 3, 7, 9. From 5, which is not
    /// owned, a step forward gives 3 and not the next higher 7. With nothing owned the result is 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 9, 3, 7 }, 7, 1, 9)]
    [InlineData(new[] { 9, 3, 7 }, 9, 1, 3)]  // round past the last
    [InlineData(new[] { 9, 3, 7 }, 3, -1, 9)] // and back past the first
    [InlineData(new[] { 9, 3, 7 }, 5, 1, 3)]  // a serial not owned: the first
    [InlineData(new[] { 9, 3, 7 }, 5, -1, 9)] // or the last
    [InlineData(new int[0], 5, 1, 0)]
    public void Owned_serials_step_in_ascending_order_and_round(int[] owned, int current, int step, int next) =>
        Assert.Equal(next, OwnedSerialCycle.Step(owned, current, step));

    [Theory]
    [InlineData(Garage, LobbyEvent.EventType.LoadVehicle)]
    [InlineData(LobbyPageType.Driver, LobbyEvent.EventType.LoadDriver)]
    public void The_garage_and_driver_pages_load_the_selected_one_then_the_next_and_previous_owned_ones(LobbyPageType type, LobbyEvent.EventType load)
    {
        var info = UserData.Instance.UserInfo;
        // Added out of order, so stepping by insertion order would fail.
        foreach (var sn in new[] { 30, 10, 20 })
        {
            info.Vehicles[sn] = new Vehicle { SerialNo = sn };
            info.Drivers[sn] = new Game.Protocol.Data.Driver { SerialNo = sn };
        }
        info.SelectedVehicleItemSN = 20;
        info.SelectedDriverItemSN = 20;
        UserData.Instance.ConvertVehicleData();
        UserData.Instance.ConvertDriverData();
        Build();
        Show(LobbyWorld);
        // Only events posted from the page's opening on are counted.
        Posted.Clear();
        Show(type);
        var page = (OwnedModelPage)Hud.CurPage!;
        page.ShowOwned(1);
        page.ShowOwned(1);
        page.ShowOwned(-1);
        var loads = PostedOf(load).ToList();
        // Opening loads the selected 20, then +1 gives 30, +1 goes round to 10, and -1 goes back
        // round to 30.
        Assert.Equal([20, 30, 10, 30], loads.Select(e => e.GetIntValue(0)));
        Assert.All(loads, e => Assert.Equal(type, e.GetObjectValue(0)));
        Assert.EndsWith("3 of 3  (serial 30)", ((Game.Lobby.Shell.LobbyStandInPageView)page.PageView!).InfoLabel!.Text);
    }
}
