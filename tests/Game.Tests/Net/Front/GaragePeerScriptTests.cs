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

    private LocalServers LogIn(string platformKey, LocalServerOptions? options = null)
    {
        var servers = Servers(options ?? new LocalServerOptions());
        StartNetwork();
        UiFactory.RegisterTemplates();
        UIPopupTemplates.EnsureRegistered();
        using var api = new GameWebApi(new WebApiSettings { Host = "127.0.0.1", Port = servers.Web.Port });
        var login = new LF_LoginState(api).RequestLogin(platformKey);
        Assert.True(PumpUntil(() => login.IsCompleted && User.AccountSN != 0 && User.UserInfo.Vehicles.Count > 0, 20_000), AllLogText());
        return servers;
    }

    [Theory]
    [InlineData(5503, 1007)]
    [InlineData(5402, 1005)]
    public void A_refused_selection_puts_the_one_before_back(int request, int code)
    {
        var servers = LogIn("refused-" + request);
        servers.Accounts.ScriptedRefusals[request] = code;
        bool restored = false;
        if (request == 5503)
        {
            int before = User.UserInfo.SelectedVehicleItemSN;
            int other = User.UserInfo.Vehicles.Keys.First(k => k != before);
            GarageSelection.SelectVehicle(other, () => restored = true);
            Assert.Equal(other, User.UserInfo.SelectedVehicleItemSN); // applied at once
            Assert.True(PumpUntil(() => restored, 15_000), AllLogText());
            Assert.Equal(before, User.UserInfo.SelectedVehicleItemSN);
        }
        else
        {
            int before = User.UserInfo.SelectedDriverItemSN;
            int other = User.UserInfo.Drivers.Keys.First(k => k != before);
            GarageSelection.SelectDriver(other, () => restored = true);
            Assert.True(PumpUntil(() => restored, 15_000), AllLogText());
            Assert.Equal(before, User.UserInfo.SelectedDriverItemSN);
        }
        // The lobby stored nothing either.
        Assert.Contains(servers.Accounts.Log, l => l.Contains($"{request}", StringComparison.Ordinal) && l.Contains("scripted refusal", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_decal_save_stores_nothing()
    {
        var servers = LogIn("refused-decal");
        servers.Accounts.ScriptedRefusals[5510] = 1013;
        ResponseCode? answer = null;
        NetworkManager.Instance!.ResponseWrapper.RegisterResponseCallBack(Codes.RESPONSE_UPSERT_DECAL, _ => answer = ResponseCode.Success, c => answer = (ResponseCode)c!);
        int car = User.UserInfo.SelectedVehicleItemSN;
        ClientRequest.Send(new RequestUpsertDecal { VehicleSN = car, Index = 0, Decal = { SerialNo = 2101 } }, false);
        Assert.True(PumpUntil(() => answer is not null, 15_000));
        Assert.Equal(ResponseCode.InvalidDecalIndex, answer);
        var stored = servers.Store.Load(User.AccountSN)!;
        Assert.Empty(stored.Vehicles[car].Decals);
    }

    [Fact]
    public void A_held_back_tuning_answer_arrives_after_its_delay_with_the_change_already_stored()
    {
        var servers = LogIn("held-back");
        servers.Accounts.AnswerDelays[5520] = TimeSpan.FromMilliseconds(600);
        bool answered = false;
        NetworkManager.Instance!.ResponseWrapper.RegisterResponseCallBack(Codes.RESPONSE_VEHICLE_LEVEL_UP, _ => answered = true, _ => answered = true);
        int car = User.UserInfo.SelectedVehicleItemSN;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        ClientRequest.Send(new RequestVehicleLevelUp { VehicleItemSN = car }, false);
        Assert.True(PumpUntil(() => servers.Store.Load(User.AccountSN)!.Vehicles[car].Level == 1, 15_000));
        Assert.False(answered);
        Assert.True(PumpUntil(() => answered, 15_000));
        Assert.True(clock.ElapsedMilliseconds >= 550, $"answered after {clock.ElapsedMilliseconds} ms");
    }

    [Fact]
    public void The_client_reads_the_servers_clock_ahead_of_its_own()
    {
        LogIn("clock-ahead", new LocalServerOptions { ClockOffset = TimeSpan.FromHours(3) });
        var network = NetworkManager.Instance!;
        Assert.True(PumpUntil(() => network.GetServerUtcNow() - DateTime.UtcNow > TimeSpan.FromHours(2.9), 15_000));
        Assert.True(network.GetServerUtcNow() - DateTime.UtcNow < TimeSpan.FromHours(3.1));
    }
}
