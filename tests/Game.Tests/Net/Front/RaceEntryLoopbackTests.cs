using Game.Net;
using Game.Protocol.Packet;
using LocalServer;

namespace Game.Tests.Net.Front;

/// <summary>The battle peer's race entries: a player races in the car and under the name the lobby keeps; a rival in its table colour.</summary>
public sealed class RaceEntryLoopbackTests : FrontTest
{
    [Fact]
    public void A_player_races_in_the_lobby_car_and_a_rival_in_its_table_colour()
    {
        var servers = Servers(new LocalServerOptions { Rooms = { Rivals = 1 } });
        var network = LoginToBattle(servers, "entry-player");
        var account = servers.Book.FindByToken(Game.ClientState.UserData.Instance.AuthToken)!.AccountSN;
        int selected = 0;
        servers.Store.Update(account, (state, _) =>
        {
            selected = state.SelectedVehicle;
            state.Vehicles[selected].Paint = 0x12AB34;
            state.Vehicles[selected].NumberPlate = 22002;
            state.Nickname = "Garage Ace";
            return true;
        });

        NotifyTrackInfo? track = null;
        NotifyReady? ready = null;
        network.ResponseWrapper.AddCallback<NotifyTrackInfo>(2032, t => track = t);
        network.ResponseWrapper.AddCallback<NotifyReady>(2005, r => ready = r);
        Assert.True(network.Request(new RequestRoomJoin { RoomID = 7 }, false));
        Assert.True(PumpUntil(() => track is not null));

        var me = track!.BattleUserInfo.Single(u => u.No == account);
        Assert.Equal(("Garage Ace", selected, 0x12AB34, 22002), (me.NickName, me.VehicleInfo.SerialNo, me.VehicleInfo.Paint, me.VehicleInfo.NumberPlate));
        var rival = track.BattleUserInfo.Single(u => u.No < 0);
        Assert.Equal(0xDC2828, rival.VehicleInfo.Paint); // the sample car's table colour (220, 40, 40)

        // The ready notice names the car the player picked, again as the lobby keeps it.
        Assert.True(network.Request(new RequestReady { SelectedDriverItemSN = 2001, SelectedVehicleItemSN = selected }, false));
        Assert.True(PumpUntil(() => ready is not null));
        Assert.Equal((selected, 0x12AB34), (ready!.Vehicle.SerialNo, ready.Vehicle.Paint));
    }
}
