/*
 * Drives the real client against a local lobby in the same process, so a test can send a request
 * on one side and read the lobby's account store on the other. Each test enters through LogIn,
 * then sets a refusal, a delay or a clock offset, or drives a garage page view, and pumps frames
 * until the awaited state shows up, because answers arrive asynchronously. The restart tests stop
 * the first servers and start a second set on the same data folder, then compare the stored
 * account with what the client held.
 */
using Game.App;
using Game.ClientState;
using Game.Lobby.Garage;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Engine;
using Game.UI;
using Codes = Game.Protocol.LobbyS2C.ProtocolCode;
using LocalServer;

namespace Game.Tests.Net.Front;

/// <summary>
/// The local lobby's garage scripts against the real client: refused selections and decal saves, answers to the
/// tuning requests held back, and a server clock that runs ahead of the device's.
/// </summary>
public sealed class GaragePeerScriptTests : FrontTest
{
    private static UserData User => UserData.Instance;

    /// <summary>
    /// Returns only once the account number and at least one vehicle have reached the client, so
    /// callers can read the selected vehicle and the account straight away. Tests that need their
    /// own data tables must add them before calling this.
    /// </summary>
    private LocalServers LogIn(string platformKey, LocalServerOptions? options = null)
    {
        var servers = Servers(options ?? new LocalServerOptions());
        StartNetwork();
        UiFactory.RegisterTemplates();
        Game.App.GameTemplates.RegisterAll();
        LogIn(servers, platformKey, () => User.AccountSN != 0 && User.UserInfo.Vehicles.Count > 0, 20_000);
        return servers;
    }

    /// <summary>
    /// The request number picks the branch: 5503 selects a vehicle and is refused with 1007, 5402
    /// selects a driver and is refused with 1005.
    /// </summary>
    [Theory]
    [InlineData(5503, 1007)]
    [InlineData(5402, 1005)]
    public void A_refused_selection_changes_nothing_in_the_client(int request, int code)
    {
        var servers = LogIn("refused-" + request);
        // Refusals are keyed by request number, so this has to be set before the change below
        // sends its request.
        servers.Accounts.ScriptedRefusals[request] = code;
        var answer = request == 5503 ? Codes.RESPONSE_SELECT_VEHICLE : Codes.RESPONSE_SELECT_DRIVER;
        int other;
        if (request == 5503)
        {
            // Picks a held vehicle that is not the selected one, so the later comparison can tell
            // a kept change from no change. First throws if the account holds only one.
            other = User.UserInfo.Vehicles.Keys.First(k => k != User.UserInfo.SelectedVehicleItemSN);
            User.ChangeVehicle(other, true);
        }
        else
        {
            other = User.UserInfo.Drivers.Keys.First(k => k != User.UserInfo.SelectedDriverItemSN);
            User.ChangeDriver(other, true);
        }
        Assert.False(NetworkManager.Instance!.ResponseWrapper.IsRegistered(answer)); // sent without a callback
        // The lobby refuses and stores nothing; the client keeps the selection it applied at once.
        Assert.True(PumpUntil(() => servers.Accounts.Log.Any(l => l.Contains($"{request}", StringComparison.Ordinal) && l.Contains("scripted refusal", StringComparison.Ordinal)), 15_000), AllLogText());
        // The log entry proves only that the lobby refused. Further frames give the refusal time
        // to reach the client; without them the two checks below could pass before it arrived.
        PumpFrames(200);
        Assert.Equal(other, request == 5503 ? User.UserInfo.SelectedVehicleItemSN : User.UserInfo.SelectedDriverItemSN);
        Assert.Null(UIPopupManager.GetOpenPopup<UIPopupToastMessage>());
    }

    [Fact]
    public void A_refused_decal_save_stores_nothing()
    {
        var servers = LogIn("refused-decal");
        servers.Accounts.ScriptedRefusals[5510] = 1013;
        ResponseCode? answer = null;
        // Null means no answer yet. Both callbacks fill the same variable, so the wait below ends
        // on success as well as on refusal, and the code then tells which it was.
        NetworkManager.Instance!.ResponseWrapper.RegisterResponseCallBack(Codes.RESPONSE_UPSERT_DECAL, _ => answer = ResponseCode.Success, c => answer = (ResponseCode)c!);
        int car = User.UserInfo.SelectedVehicleItemSN;
        ClientRequest.Send(new RequestUpsertDecal { VehicleSN = car, Index = 0, Decal = { SerialNo = 2011 } }, false);
        Assert.True(PumpUntil(() => answer is not null, 15_000));
        Assert.Equal(ResponseCode.InvalidDecalIndex, answer);
        // Reads the lobby's store instead of the client's copy, since the refusal must leave no
        // decal behind on the lobby's side.
        var stored = servers.Store.Load(User.AccountSN)!;
        Assert.Empty(stored.Vehicles[car].Decals);
    }

    [Fact]
    public void A_held_back_tuning_answer_arrives_after_its_delay_with_the_change_already_stored()
    {
        var servers = LogIn("held-back");
        // Only the answer is held for 600 ms; the level-up itself is stored without waiting for
        // it.
        servers.Accounts.AnswerDelays[5520] = TimeSpan.FromMilliseconds(600);
        bool answered = false;
        NetworkManager.Instance!.ResponseWrapper.RegisterResponseCallBack(Codes.RESPONSE_VEHICLE_LEVEL_UP, _ => answered = true, _ => answered = true);
        int car = User.UserInfo.SelectedVehicleItemSN;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        ClientRequest.Send(new RequestVehicleLevelUp { VehicleItemSN = car }, false);
        // Waits on the store, not the answer, so the next check runs inside the delay, when the
        // level is already 1 but no callback has fired.
        Assert.True(PumpUntil(() => servers.Store.Load(User.AccountSN)!.Vehicles[car].Level == 1, 15_000));
        Assert.False(answered);
        Assert.True(PumpUntil(() => answered, 15_000));
        // The stopwatch started before the send, so it covers the whole delay; 550 leaves 50 ms of
        // slack below the scripted 600.
        Assert.True(clock.ElapsedMilliseconds >= 550, $"answered after {clock.ElapsedMilliseconds} ms");
    }

    [Fact]
    public void The_client_reads_the_servers_clock_ahead_of_its_own()
    {
        LogIn("clock-ahead", new LocalServerOptions { ClockOffset = TimeSpan.FromHours(3) });
        var network = NetworkManager.Instance!;
        // With a three-hour offset, the bounds of 2.9 and 3.1 hours allow six minutes either way.
        // The wait gives the client time to take over the server's time.
        Assert.True(PumpUntil(() => network.GetServerUtcNow() - DateTime.UtcNow > TimeSpan.FromHours(2.9), 15_000));
        Assert.True(network.GetServerUtcNow() - DateTime.UtcNow < TimeSpan.FromHours(3.1));
    }

    [Fact]
    public void Decals_placed_and_deleted_on_the_decal_page_are_what_the_lobby_keeps_after_a_restart()
    {
        // A fresh folder name for each run keeps stored accounts from leaking between runs.
        var data = Path.Combine(Path.GetTempPath(), "decal-road-" + Guid.NewGuid().ToString("N"));
        try
        {
            Sample.SampleDecorations.RegisterAll();
            var items = new Game.DataTables.ItemDataTable_List();
            var decos = new Game.DataTables.VehicleDecoDataTable_List();
            // Each decal needs a row in both tables under the same serial. 2011 is Basic and can
            // be placed without being held, while 2012 is Unlock and has to be in the inventory
            // first.
            foreach (var (serial, unlock, resource) in new[] { (2011, UnlockType.Basic, "Decal_Ring"), (2012, UnlockType.Unlock, "Decal_Bolt") })
            {
                items.Add(serial, new Game.DataTables.ItemDataTable { SerialNo = serial, ItemType = ItemType.Decal, ItemTypeId = serial, Name = "Decal " + serial, Icon = resource });
                decos.Add(serial, new Game.DataTables.VehicleDecoDataTable { SerialNo = serial, Type = VehicleDecoType.Decal, Resource = resource, UnlockType = unlock, UnlockMessage = "Unlock" });
            }
            Game.DataTables.DataTableManager.Instance.AddDataTable(Game.DataTables.ItemDataTable_List.NAME, items);
            Game.DataTables.DataTableManager.Instance.AddDataTable(Game.DataTables.VehicleDecoDataTable_List.NAME, decos);
            var servers = LogIn("decal-road", new LocalServerOptions { DataFolder = data });
            Assert.True(PumpUntil(() => User.Inventory.HasItem(2012), 15_000), "the account's gift"); // the account's gift

            GarageViewTemplates.RegisterTemplates();
            var canvas = UiFactory.CreateCanvas("Page", 0);
            var view = Assets.Instantiate(Game.Lobby.Shell.BasePage.PAGE_VIEW_GROUP + "/DecalPageView", canvas.Transform)!.GetComponent<UIDecalPageView>()!;
            view.Initialize(null, LobbyPageType.Decal);
            view.Enter(null);
            // This is the client's live vehicle object, so the waits below see its decal list
            // change as answers come in.
            var car = view.VehicleInfo!;
            Assert.Empty(car.Decals);

            // Places one decal and returns only when the list has grown by one and no answer is
            // pending, so calls cannot overlap. On the second call before is 1 and the wait ends
            // at 2.
            void Place(int serial)
            {
                int before = car.Decals.Count;
                view.OnClickDecorationItem(view.ListItems.Single(e => e.SerialNo == serial));
                Assert.True(PumpUntil(() => view.IsApplyEnabled, 10_000));
                view.OnClickApplyButton();
                Assert.True(PumpUntil(() => car.Decals.Count == before + 1 && view.PendingAnswer == 0, 15_000), AllLogText());
            }
            Place(2011); // free for everyone
            Place(2012); // held
            // Applied index 0 is the decal placed first, 2011, so deleting it must leave only
            // 2012.
            view.OnClickAppliedItem(view.GetAppliedData(0));
            Assert.True(PumpUntil(() => view.SelectAppliedIndex == 0 && view.Control.IsControllerShown, 10_000));
            // Deleting first opens a confirmation popup; the decal goes only after its OK button
            // is invoked.
            view.OnClickDeleteButton();
            Assert.True(PumpUntil(() => UIPopupManager.GetOpenPopup<UIPopupMessage>() is not null, 10_000));
            UIPopupManager.GetOpenPopup<UIPopupMessage>()!.OkBtn!.OnClick.Invoke();
            Assert.True(PumpUntil(() => car.Decals.Count == 1 && view.PendingAnswer == 0, 15_000), AllLogText());
            Assert.Equal([2012], car.Decals.Select(d => d.SerialNo));

            long account = User.AccountSN;
            servers.StopWithin("the local servers");
            // The first servers are stopped before these open the same folder. No client logs in
            // again: the store is read directly, so the decal can only have come from disk.
            var restarted = Servers(new LocalServerOptions { DataFolder = data });
            Assert.Equal([2012], restarted.Store.Load(account)!.Vehicles[car.SerialNo].Decals.Select(d => d.SerialNo));
        }
        finally
        {
            // A failed delete, such as a file still in use, is swallowed so that it cannot replace
            // the test's own result.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_vehicle_and_a_driver_chosen_in_the_garage_are_the_lobbys_after_a_restart()
    {
        var data = Path.Combine(Path.GetTempPath(), "select-road-" + Guid.NewGuid().ToString("N"));
        try
        {
            var servers = LogIn("select-road", new LocalServerOptions { DataFolder = data });
            int car = User.UserInfo.Vehicles.Keys.First(k => k != User.UserInfo.SelectedVehicleItemSN);
            int driver = User.UserInfo.Drivers.Keys.First(k => k != User.UserInfo.SelectedDriverItemSN);
            User.ChangeVehicle(car, true);
            User.ChangeDriver(driver, true);
            long account = User.AccountSN;
            // The two selections travel as separate requests, so one condition waits for both. The
            // pattern also covers a load that returns null.
            Assert.True(PumpUntil(() => servers.Store.Load(account) is { } s && s.SelectedVehicle == car && s.SelectedDriver == driver, 15_000), AllLogText());
            Assert.Equal((car, driver), (User.UserInfo.SelectedVehicleItemSN, User.UserInfo.SelectedDriverItemSN));
            servers.StopWithin("the local servers");
            var state = Servers(new LocalServerOptions { DataFolder = data }).Store.Load(account)!;
            Assert.Equal((car, driver), (state.SelectedVehicle, state.SelectedDriver));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_level_up_a_stat_step_and_a_reset_on_the_tuning_page_are_the_lobbys_after_a_restart()
    {
        var data = Path.Combine(Path.GetTempPath(), "tuning-road-" + Guid.NewGuid().ToString("N"));
        try
        {
            var servers = LogIn("tuning-road", new LocalServerOptions { DataFolder = data });
            GarageViewTemplates.RegisterTemplates();
            var canvas = UiFactory.CreateCanvas("Page", 0);
            var view = Assets.Instantiate(Game.Lobby.Shell.BasePage.PAGE_VIEW_GROUP + "/TuningPageView", canvas.Transform)!.GetComponent<UITuningPageView>()!;
            view.Initialize(null, LobbyPageType.Tuning);
            view.Enter(null);
            var car = view.VehicleData!.VehicleInfo;
            long account = User.AccountSN;
            view.RequestLevelUp();
            Assert.True(PumpUntil(() => car.Level == 1 && car.TuningPoint > 0, 15_000), AllLogText());
            // Taken after the level-up and before any step, as the baseline: the step must bring
            // the points below it and the reset must bring them back to exactly this number.
            int points = car.TuningPoint;
            view.RequestStatTuning(StatTuningType.Acceleration);
            Assert.True(PumpUntil(() => !view.IsStatTuningPending, 15_000), AllLogText());
            // Slot 0 of the tunings is the one the Acceleration step raises.
            Assert.Equal(1, car.StatTunings![0]);
            Assert.True(car.TuningPoint < points);
            var tuned = servers.Store.Load(account)!.Vehicles[car.SerialNo];
            Assert.Equal((1, 1), (tuned.Level, (int)tuned.StatTunings[0]));
            view.RequestReset();
            Assert.True(PumpUntil(() => car.StatTunings![0] == 0, 15_000), AllLogText());
            Assert.Equal(points, (int)car.TuningPoint);
            servers.StopWithin("the local servers");
            var stored = Servers(new LocalServerOptions { DataFolder = data }).Store.Load(account)!.Vehicles[car.SerialNo];
            // The casts give both tuples the same element types; the values compared are level,
            // remaining points and the cleared slot 0.
            Assert.Equal((car.Level, (int)car.TuningPoint, 0), ((byte)stored.Level, stored.TuningPoint, (int)stored.StatTunings[0]));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
