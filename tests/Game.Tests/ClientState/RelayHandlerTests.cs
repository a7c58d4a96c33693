/*
 * Exercises how relayed room and race packets are applied, by passing packets to Deliver and
 * reading back what changed. Waiting-room relays write to the static RaceStorage list and, when
 * the waiting room is the page shown in the lobby scene, also to the view's seats. Racer relays
 * look up a registered racer by UserIndex and act on it, while trap answers only leave a trace in
 * the log. Each test has to fill RaceStorage before its first Deliver, since the handlers find
 * their target there.
 */
using Engine;
using Game.ClientState;
using Game.Lobby;
using Game.Lobby.RaceEntry;
using Game.Lobby.Shell;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Packet;
using Game.Race.Session;
using Game.Tests.Actors;
using Game.Tests.Session;

namespace Game.Tests.ClientState;

public sealed class RelayHandlerTests : ClientStateTest
{
    private readonly RaceFixture _race;

    public RelayHandlerTests()
    {
        _race = new RaceFixture();
        // The log assertions read LogSink, so it has to be in place before a packet is delivered.
        Log.SetSinks(LogSink);
        RecordRequests();
    }

    public override void Dispose()
    {
        // Torn down in reverse of construction: the base constructor ran before the race fixture
        // was made, so the fixture goes first.
        _race.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(SceneType.Lobby, LobbyPageType.WaitingRoom, true)]
    [InlineData(SceneType.Lobby, LobbyPageType.LobbyWorld, false)]
    [InlineData(SceneType.Game, LobbyPageType.WaitingRoom, false)]
    public void Vehicle_changes_and_ready_marks_reach_the_listed_entry_and_only_a_shown_waiting_room(SceneType scene, LobbyPageType page, bool seated)
    {
        // Lists users 0 and 1 only, which leaves index 7 below as the unlisted case.
        RaceStorage.Initialize([ActorFixture.Participant(1001, 0), ActorFixture.Participant(1002, 1)]);
        var view = new SceneObject("WaitingRoomView").AddComponent<UIWaitingRoomPageView>();
        var hud = page == LobbyPageType.WaitingRoom
            ? Game.Tests.Lobby.LobbyHudFixture.Showing(new SceneObject("WaitingRoom").AddComponent<UIWaitingRoomPage>(), view)
            : Game.Tests.Lobby.LobbyHudFixture.OnPage(page)!;
        HudScene.Enter(scene, keepAcrossScenes: true);

        Deliver(new NotifyChangeVehicle { UserIndex = 1, VehicleSN = 77 });
        Deliver(new NotifyReady { UserIndex = 0, Vehicle = new Vehicle { SerialNo = 55 }, Driver = new Driver { SerialNo = 9 }, MaxHP = 321 });
        Deliver(new NotifyChangeVehicle { UserIndex = 7, VehicleSN = 1 }); // not listed: nothing to change

        var list = RaceStorage.BattleUserList;
        // The list changes in all three cases, whatever scene or page is shown; ready also carries
        // driver and MaxHP.
        Assert.Equal((77, 55, 9, (ushort)321), (list[1].VehicleInfo.SerialNo, list[0].VehicleInfo.SerialNo, list[0].DriverInfo.SerialNo, list[0].MaxHP));
        var seats = ((hud.CurPage as UIWaitingRoomPage)?.PageView as UIWaitingRoomPageView)?.Seats;
        // Seat 7 is marked in the view although no listed user has that index, so the view is
        // updated independently of the list lookup.
        if (seated) Assert.Equal([(0, (55, true)), (1, (77, false)), (7, (1, false))], seats!.OrderBy(s => s.Key).Select(s => ((int)s.Key, s.Value)));
        else Assert.True(seats is null || seats.Count == 0);
    }

    [Fact]
    public void Racer_relays_act_on_known_racers_and_drop_those_of_unknown_ones_silently()
    {
        // The racer sits at index 1; index 9 is used below for a racer nobody registered.
        var rival = _race.Racers(ActorFixture.Participant(2002, 1))[0];
        RaceStorage.Register(rival);
        var emoticons = new List<int>();
        rival.UpdateUsingEmoticonCallback = emoticons.Add;
        rival.ItemInventory.AddTrackItem(40, 1);
        bool Slotted() => rival.ItemInventory.InventoryItems.Any(i => i?.Id == 40);
        Assert.True(Slotted());

        Deliver(new NotifyEmoticonChat { UserIndex = 1, EmoticonSN = 3 });
        Deliver(new NotifyEmoticonChat { UserIndex = 9, EmoticonSN = 4 });
        Deliver(new NotifyChangeNetState { UserIndex = 1, IsOffline = true });
        Deliver(new NotifyChangeNetState { UserIndex = 9, IsOffline = true });
        // A successful activation leaves the item in its slot. Only the NotFoundIngameItem answer
        // that follows takes item 40 out of the rival's inventory.
        Deliver(new ResponseItemActivation { ResponseCode = ResponseCode.Success, ItemID = 40, UserIndex = 1 });
        Assert.True(Slotted());
        Deliver(new ResponseItemActivation { ResponseCode = ResponseCode.NotFoundIngameItem, ItemID = 40, UserIndex = 1 });
        Deliver(new ResponseItemActivation { ResponseCode = ResponseCode.NotFoundIngameItem, ItemID = 40, UserIndex = 9 });

        Assert.Equal([3], emoticons);
        Assert.True(rival.NetState.IsOffline);
        Assert.False(Slotted());
        // Packets for index 9 must neither throw nor log an unknown user.
        Assert.DoesNotContain(LogSink.Entries, e => e.Text.Contains("unknown user", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_trap_is_logged_and_an_accepted_one_is_not()
    {
        // The success answer goes first because the sink keeps its entries: after the refusal, the
        // check for absence could no longer pass.
        Deliver(new ResponseCreateTrap { ResponseCode = ResponseCode.Success, UserIndex = 0 });
        Assert.False(LogSink.Contains("Create Trap error"));
        Deliver(new ResponseCreateTrap { ResponseCode = ResponseCode.InvalidRequest, UserIndex = 0 });
        Assert.True(LogSink.Contains("Create Trap error : InvalidRequest"));
    }
}
