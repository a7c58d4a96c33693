using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Garage;
using Game.Net;
using Game.UI;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using LocalServer;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Net.Front;

/// <summary>
/// The dressing pages over loopback: the real client logs in to the local lobby with the sample tables, the pages'
/// own buttons send their requests, and what the client writes into its records after the answers is what the lobby
/// stored, also after the lobby restarts on the same folder.
/// </summary>
public sealed class DressLoopbackTests : FrontTest
{
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2030, 6, 1, 12, 0, 0, TimeSpan.Zero));
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dress-walk-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Logs in and waits for the login answer and for the inventory push that follows it (a page built before the
    /// inventory arrived shows every held decoration as not held, and its apply stays disabled). With
    /// <paramref name="inventoryDelay"/> the lobby holds that push back, as a slow link does.
    /// </summary>
    private (LocalServers Servers, NetworkManager Network) LogIn(TimeSpan inventoryDelay = default)
    {
        Assert.True(Sample.SampleTables.LoadTableSet(DataTableManager.Instance).Success);
        // The constants of the set, read as the client's table step does before it logs in (the login reads the party limits).
        ConstantManager.Instance.Initialize();
        var servers = Servers(new LocalServerOptions { DataFolder = _data, Clock = _clock });
        servers.Accounts.InventoryDelay = inventoryDelay;
        var network = StartNetwork();
        using var api = new GameWebApi(new WebApiSettings { Host = "127.0.0.1", Port = servers.Web.Port });
        var login = new LF_LoginState(api).RequestLogin("dresser", "proof-of-dresser");
        Assert.True(PumpUntil(() => login.IsCompleted && UserData.Instance.UserInfo.Vehicles.ContainsKey(1001) && UserData.Instance.Inventory.HasItem(HeldWrapping)), AllLogText());
        return (servers, network);
    }

    /// <summary>The view of <paramref name="type"/> built from its template, initialised and entered as its page would.</summary>
    private static T View<T>(LobbyPageType type) where T : UIBasePageView
    {
        DressViewTemplates.RegisterTemplates();
        var root = Assets.Instantiate($"UI_HUD_Lobby/{type}PageView")!;
        var view = root.GetComponent<T>()!;
        view.Initialize(null, type);
        view.Enter(null);
        return view;
    }

    /// <summary>The client's record of the starter car (a push of the lobby may replace the object).</summary>
    private static Game.Protocol.Data.Vehicle Car() => UserData.Instance.UserInfo.Vehicles[1001];

    /// <summary>A wrapping the seeded account holds (it comes with the inventory push).</summary>
    private const int HeldWrapping = 2102;

    private static void Pick(UIDecorationListPageView view, int serial) => view.OnClickDecorationItem(view.Items.Single(i => i.SerialNo == serial));

    [Fact]
    public void Dressing_the_car_and_the_driver_reaches_the_lobby_which_keeps_what_the_client_shows_after_a_restart()
    {
        var (servers, _) = LogIn();
        var account = UserData.Instance.AccountSN;

        // A held wrapping, a free balloon nobody holds, a held plate.
        var wrapping = View<UIWrappingPageView>(LobbyPageType.Wrapping);
        Pick(wrapping, 2102);
        wrapping.OnClickApplyButton();
        Assert.True(PumpUntil(() => Car().Wrapping == 2102), AllLogText());
        var balloon = View<UIFlagBalloonPageView>(LobbyPageType.FlagBalloon);
        Pick(balloon, 2501);
        balloon.OnClickApplyButton();
        Assert.True(PumpUntil(() => Car().Flag == 2501), AllLogText());
        var plate = View<UINumberPlatePageView>(LobbyPageType.NumberPlate);
        Pick(plate, 22003);
        plate.OnClickApplyButton();
        Assert.True(PumpUntil(() => Car().NumberPlate == 22003 && !plate.IsRequesting), AllLogText());

        // A locked plate is refused by the page itself; a refusal by the lobby leaves the record alone.
        Pick(plate, 22002);
        Assert.False(plate.IsApplyEnabled);
        plate.RequestApply();
        Assert.True(PumpUntil(() => !plate.IsRequesting));
        Assert.Equal(22003, Car().NumberPlate);
        Assert.True(LogSink.Contains("Request failed : InvalidVehicleDeco"));

        // Two accessories, saved together.
        var accessories = View<UIAccessoryPageView>(LobbyPageType.Accessory);
        Assert.Equal(2, accessories.DisplayAccessories.Count);
        accessories.OnClickDecorationItem(accessories.Items.Single(i => i.SerialNo == 2401));
        accessories.OnClickAppliedItem(1);
        accessories.OnClickDecorationItem(accessories.Items.Single(i => i.SerialNo == 2402));
        accessories.OnClickApplyButton();
        Assert.True(PumpUntil(() => !accessories.IsRequesting), AllLogText());
        Assert.Equal([2401, 2402], Assert.IsType<int[]>(Car().Accessories));

        // A paint at its price.
        var sc = UserData.Instance.Currency.SC;
        var paint = View<UIPaintPageView>(LobbyPageType.Paint);
        paint.HSlider!.Value = 0.6f;
        paint.RequestApply();
        int packed = UIPaintPageView.Pack(paint.CurrHSV.Color);
        Assert.True(PumpUntil(() => Car().Paint == packed && UserData.Instance.Currency.SC == sc - 500), AllLogText());

        // A top and a hair colour for the driver.
        var face = View<UIDriverFacePageView>(LobbyPageType.DriverFace);
        face.OnClickColorchip(2);
        face.OnClickCostume(face.ItemsOf(0).Single(i => i.SerialNo == 3113));
        face.OnClickApply();
        Assert.True(PumpUntil(() => servers.Store.Load(account) is { } s && s.Drivers[3001].HairPreset == 3), AllLogText());

        // The lobby stored it all, and after a restart it still holds what the client shows.
        var stored = servers.Store.Load(account)!;
        Assert.Equal((3, 3113), (stored.Drivers[3001].HairPreset, stored.Drivers[3001].Costumes[(int)CostumeType.Hair]));
        servers.StopWithin("the local servers");
        var restarted = Servers(new LocalServerOptions { DataFolder = _data, Clock = _clock }).Store.Load(account)!;
        var held = restarted.Vehicles[1001];
        Assert.Equal((Car().Wrapping, Car().Flag, Car().NumberPlate, Car().Paint), (held.Wrapping, held.Flag, held.NumberPlate, held.Paint));
        Assert.Equal(Car().Accessories, held.Accessories);
        Assert.Equal(3113, restarted.Drivers[3001].Costumes[(int)CostumeType.Hair]);
    }

    [Fact]
    public void A_plate_picked_while_the_apply_is_answered_stays_only_picked()
    {
        // The inventory comes well after the login answer: the page is built only once it is here.
        LogIn(inventoryDelay: TimeSpan.FromMilliseconds(500));
        var plate = View<UINumberPlatePageView>(LobbyPageType.NumberPlate);
        Pick(plate, 22003);
        plate.OnClickApplyButton();
        // The player looks at another plate before the lobby's answer comes: the answer is for the plate sent.
        Pick(plate, 22002);
        Assert.True(PumpUntil(() => !plate.IsRequesting), AllLogText());
        Assert.Equal((22003, 22003), (Car().NumberPlate, plate.EquipSN));
    }
}
