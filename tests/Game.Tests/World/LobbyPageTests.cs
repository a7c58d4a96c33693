/*
 * Drives the lobby page on a world fixture without a road and judges it by the lobby events it
 * posts, the requests it sends and the state it exposes. Both tests start from one helper, which
 * puts a recording observer, the constants, a fresh party and an initialised page in place. The
 * party is shared static state that the page reads on refresh, so the party test changes it first,
 * refreshes, and then reads the recorded events. The rental test runs the page's model and enter
 * steps to completion and then lets simulated seconds pass.
 */
using Engine;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Lobby.Shell;
using Game.Protocol.Data;
using Game.Protocol.Packet;
using Game.Tests.Actors;

namespace Game.Tests.World;

/// <summary>The lobby page: the party members' drivers at the member positions, and a rented car that runs out.</summary>
[Collection(EngineCollection.Name)]
public sealed class LobbyPageTests
{
    private sealed class Watcher : Component { }

    private static PartyMember Member(long account, int driver) => new() { Profile = new UserProfile { AccountSN = account }, Driver = new Driver { SerialNo = driver } };

    /// <summary>
    /// The order matters: the observer is in place before the page exists, so the page's events are
    /// recorded from the start, and the constants are loaded before the party is initialised, since
    /// the party test expects the limit of 4 from them. The caller disposes the returned fixture.
    /// </summary>
    private static (WorldFixture Fx, UILobbyPage Page, List<LobbyEvent> Posted) Page()
    {
        var fx = new WorldFixture(withRoad: false);
        var posted = new List<LobbyEvent>();
        LobbyNotify.AddObserver(new SceneObject("Watcher").AddComponent<Watcher>(), o => posted.Add(((LobbyNotify)o!).Event));
        DataTableManager.Instance.AddDataTable(ConstantDataTable_List.NAME, Game.Tests.DataTables.TableFixtures.Constants((138, "PartyMemberMaxCount", 4)));
        Game.App.ConstantManager.Instance.Initialize();
        var party = ContentsInstanceDataManager.Party;
        party.Reset();
        party.Initialize();
        var page = new SceneObject("LobbyPage").AddComponent<UILobbyPage>();
        page.Initialize(null!, LobbyPageType.LobbyWorld);
        return (fx, page, posted);
    }

    [Fact]
    public void In_a_party_of_four_the_others_fill_positions_0_1_2_in_slot_order_and_an_unchanged_refresh_loads_nothing()
    {
        var (fx, page, posted) = Page();
        using var _ = fx;
        var party = ContentsInstanceDataManager.Party;
        Assert.Equal(4, party.MaxMemberCount);
        // The player's own record sits in the second slot and must not take up a position: 7, 8
        // and 9 go to 0, 1 and 2 without a gap.
        party.AddMember([Member(7, 3002), Member(ActorFixture.PlayerNo, 3001), Member(8, 3003), Member(9, 3004)]);

        page.RefreshPartyMember();
        var loads = posted.Where(e => e.Type == LobbyEvent.EventType.LoadVariableDriver).ToList();
        Assert.Equal([0, 1, 2], loads.Select(e => e.GetIntValue(1)));
        Assert.Equal([3002, 3003, 3004], loads.Select(e => (e.GetObjectValue(1) as Driver)!.SerialNo));
        Assert.Equal([7L, 8L, 9L, 0L], page.PartyMembers);

        posted.Clear();
        page.RefreshPartyMember();
        Assert.DoesNotContain(posted, e => e.Type == LobbyEvent.EventType.LoadVariableDriver);

        party.RemoveMember(8); // the last member moves up: positions 1 and 2 load anew
        page.RefreshPartyMember();
        loads = posted.Where(e => e.Type == LobbyEvent.EventType.LoadVariableDriver).ToList();
        Assert.Equal([1, 2], loads.Select(e => e.GetIntValue(1)));
        // Account 9 moves from position 2 to 1, so position 2 is posted again with nobody in it; a
        // missing driver is read as 0 here.
        Assert.Equal([3004, 0], loads.Select(e => (e.GetObjectValue(1) as Driver)?.SerialNo ?? 0));
    }

    [Fact]
    public void A_rented_car_that_runs_out_while_shown_gives_way_to_the_default_car_with_one_select_request()
    {
        var (fx, page, posted) = Page();
        using var _ = fx;
        Assets.RegisterTemplate(BasePage.PAGE_VIEW_GROUP + "/LobbyWorldPageView",
            () => UiFactory.CreateRect("LobbyWorldPageView", null).SceneObject.AddComponent<Game.UI.UIBasePageView>().SceneObject);
        var rows = new AccountRewardDataTable_List();
        // The row carries the car item that the page is expected to fall back to.
        rows.Add(2, new AccountRewardDataTable { SerialNo = 2, ItemSN = ActorFixture.CarItem });
        DataTableManager.Instance.AddDataTable(AccountRewardDataTable_List.NAME, rows);
        var rental = new Vehicle { SerialNo = 1002, ExpireDate = DateTime.UtcNow.AddDays(1) };
        UserData.Instance.UserInfo = new UserInfo
        {
            SelectedVehicleItemSN = 1002,
            Vehicles = { [1002] = rental, [ActorFixture.CarItem] = new Vehicle { SerialNo = ActorFixture.CarItem } },
        };
        Assert.True(fx.Runtime.RunUntilComplete(page.InitializeModel(new SceneObject("Hud").AddComponent<HUDLobby>(), [])));
        Assert.True(fx.Runtime.RunUntilComplete(page.Enter([])));
        Assert.Equal(1002, page.SelectVehicle);

        fx.Seconds(1f);
        Assert.Equal(1002, page.SelectVehicle);
        Assert.Empty(fx.Sent.OfType<RequestSelectVehicle>());

        // The date is moved into the past on the client's vehicle entry while the page is open, so
        // the change has to be noticed as time passes, not on entering.
        UserData.Instance.VehicleClientDataList[1002].VehicleInfo!.ExpireDate = DateTime.UtcNow.AddDays(-1); // the rental has run out
        fx.Seconds(1f);
        Assert.Equal(ActorFixture.CarItem, page.SelectVehicle);
        Assert.Equal(ActorFixture.CarItem, Assert.Single(fx.Sent.OfType<RequestSelectVehicle>()).VehicleItemSN);
        var load = Assert.Single(posted, e => e.Type == LobbyEvent.EventType.LoadVehicle);
        Assert.Equal(ActorFixture.CarItem, load.GetIntValue(0));
        page.Exit(false);
    }
}
