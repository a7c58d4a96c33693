using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Garage;
using Game.Lobby.Shell;
using Game.Net;
using Game.Protocol.Enums;
using Game.Race.Presentation;
using Game.UI;
using LocalServer;

namespace Game.Tests.Net.Front;

/// <summary>
/// The garage over loopback through the code-built lobby HUD and its real page views: the real client logs in to the
/// local lobby with the sample tables, the pages' own cells and buttons send the requests (select, level up, tune,
/// reset, place and delete decals, pick a driver) over the sample lobby's 3D studio, and a new client session against the restarted lobby's store
/// reads back what the first session showed.
/// </summary>
public sealed class GarageLoopbackTests() : StoredLobbyTest("garage-walk")
{
    private const string Player = "garager";
    private HUDLobby? _hud;

    private LocalServers LogIn()
    {
        Assert.True(Sample.SampleTables.LoadTableSet(DataTableManager.Instance).Success);
        Sample.SampleDecorations.RegisterAll();
        ConstantManager.Instance.Initialize(); // as the title scene does after the tables
        return LogInAs(Player, () => User.UserInfo.Vehicles.ContainsKey(1001)).Servers;
    }

    /// <summary>The lobby HUD from its template over the sample lobby's 3D studio (real cars and drivers on its stands).</summary>
    private HUDLobby Hud()
    {
        Sample.SampleLobby3D.RegisterAll();
        Game.App.GameTemplates.RegisterAll();
        Engine.Settings.SetInt(User.AccountSN + "_EnterGarage", 1); // the first-visit greeting has its own tests
        Engine.Settings.SetInt(string.Format(UIDriverPageView.FIRST_ENTER_KEY_FORMAT, User.AccountSN), 1);
        var hud = HUDLobbyTemplate.Create();
        GameManager.SceneHud = hud; // as the lobby scene installs it
        hud.Initialize();
        _hud = hud;
        Show(LobbyPageType.LobbyWorld);
        return hud;
    }

    private T Show<T>(LobbyPageType type) where T : UIBasePageView
    {
        Show(type);
        return Assert.IsType<T>(_hud!.CurPage!.PageView);
    }

    private void Show(LobbyPageType type)
    {
        _hud!.ChangePage(type, null, false);
        Assert.True(PumpUntil(() => !_hud.IsPageChanging && _hud.CurPage?.PageType == type, 10_000),
            $"{_hud.CurPage?.PageType} {_hud.IsPageChanging} " + string.Join("|", LogSink.Entries.Where(e => e.Type != LogType.Info && !e.Text.Contains("Not found sprite")).Select(e => e.Text)));
    }

    private static UICommonItemCellView CellOf(Component view, int serial) =>
        view.SceneObject.GetComponentsInChildren<UICommonItemCellView>().First(c => c.SerialNo == serial);

    private static void Confirm<T>() where T : UIPopupBase
    {
        var popup = UIPopupManager.GetOpenPopup<T>();
        Assert.NotNull(popup);
        var ok = typeof(T).GetProperty("OkBtn")!.GetValue(popup) as Button;
        ok!.OnClick.Invoke();
    }

    private bool Open<T>() where T : UIPopupBase => PumpUntil(() => UIPopupManager.GetOpenPopup<T>() is not null, 5_000);

    [Fact]
    public void The_garage_pages_select_level_tune_reset_decorate_and_pick_a_driver_and_a_new_session_after_a_restart_agrees()
    {
        var servers = LogIn();
        long account = User.AccountSN;
        Hud();

        // Garage: another held car, then the starter car back, each by its cell.
        var garage = Show<UIGaragePageView>(LobbyPageType.Garage);
        Assert.Contains(garage.VehicleDatas, v => v.VehicleItemSN == 1002);
        CellOf(garage, 1002).OnClickButton();
        Assert.True(PumpUntil(() => AccountStateOf(servers).SelectedVehicle == 1002 && !garage.GaragePage!.IsVehicleBlock), AllLogText());
        Assert.Equal(1002, User.UserInfo.SelectedVehicleItemSN);
        CellOf(garage, 1001).OnClickButton();
        Assert.True(PumpUntil(() => AccountStateOf(servers).SelectedVehicle == 1001 && !garage.GaragePage!.IsVehicleBlock), AllLogText());

        // Tuning: the starter car's free level-up, one HP step, then a reset at its SC cost.
        var tuning = Show<UITuningPageView>(LobbyPageType.Tuning);
        Assert.True(tuning.Info.IsFreeLevelUp);
        tuning.OnClickLevelUpButton();
        Assert.True(PumpUntil(() => AccountStateOf(servers).Vehicles[1001].Level == 1 && User.UserInfo.Vehicles[1001].Level == 1), AllLogText());
        // The level-up popup closes by itself, then its show runs (this stand holds no car: its effect fails, logged).
        Assert.True(PumpUntil(() => !tuning.Direction.IsDirection && tuning.Stats.HpSlider.IsEnableLevelUp, 5_000), AllLogText());
        tuning.Stats.HpSlider.OnClickButton();
        Assert.True(PumpUntil(() => !tuning.IsStatTuningPending), AllLogText());
        Assert.Equal(1, AccountStateOf(servers).Vehicles[1001].StatTunings[(int)StatTuningType.HP]);
        Assert.Equal(1, Tunings()[(int)StatTuningType.HP]);
        long sc = User.Currency.SC;
        tuning.OnClickResetButton();
        Assert.True(Open<UIPopupMoneyMessage>());
        Confirm<UIPopupMoneyMessage>();
        Assert.True(PumpUntil(() => AccountStateOf(servers).Vehicles[1001].StatTunings.All(t => t == 0)
            && Tunings().All(t => t == 0) && User.Currency.SC < sc), AllLogText());
        Assert.Equal(sc - (long)ConstantManager.Instance.GetConstant(ConstantType.BaseResetTuningPointCost), User.Currency.SC);
        tuning.Stats.HpSlider.OnClickButton(); // and tuned again, to see it survive the restart
        Assert.True(PumpUntil(() => !tuning.IsStatTuningPending && Tunings()[(int)StatTuningType.HP] == 1), AllLogText());

        // Decals: two placed, the first deleted after its confirmation.
        Show(LobbyPageType.Garage);
        var decals = Show<UIDecalPageView>(LobbyPageType.Decal);
        Assert.True(PumpUntil(() => DecalManager.Instance.Target is not null, 5_000)); // the car's body is the paint target
        for (int i = 0; i < 2; i++)
        {
            decals.OnClickDecorationItem(decals.ListItems.First(e => e.SerialNo == 2012));
            Assert.True(PumpUntil(() => DecalManager.Instance.CurDecal is not null && decals.IsApplyEnabled, 5_000), AllLogText());
            decals.Control.CallbackScale(0.6f + i * 0.2f, true);
            decals.OnClickApplyButton();
            int count = i + 1;
            Assert.True(PumpUntil(() => decals.PendingAnswer == 0 && User.UserInfo.Vehicles[1001].Decals.Count == count), AllLogText());
        }
        decals.OnClickAppliedItem(decals.GetAppliedData(0));
        Assert.True(PumpUntil(() => decals.SelectAppliedIndex == 0 && DecalManager.Instance.CurDecal is not null, 5_000),
            AllLogText());
        decals.Control.OnClickDelete();
        Assert.True(Open<UIPopupMessage>());
        Confirm<UIPopupMessage>();
        Assert.True(PumpUntil(() => decals.PendingAnswer == 0 && User.UserInfo.Vehicles[1001].Decals.Count == 1), AllLogText());
        var kept = AccountStateOf(servers).Vehicles[1001].Decals.Single();
        Assert.Equal((2012, 0.8f), (kept.SerialNo, kept.Scale));
        Show(LobbyPageType.Garage);

        // Driver: the other held driver by its cell.
        var drivers = Show<UIDriverPageView>(LobbyPageType.Driver);
        CellOf(drivers, 3002).OnClickButton();
        Assert.True(PumpUntil(() => AccountStateOf(servers).SelectedDriver == 3002 && User.UserInfo.SelectedDriverItemSN == 3002), AllLogText());
        Show(LobbyPageType.Garage);

        // What the first session shows.
        PumpUntil(() => Shown() == Stored(AccountStateOf(servers)), 5_000); // the last pushes (currency) may trail the answers
        var shown = Shown();
        Assert.StartsWith("1001 3002 L1 TP1 ", shown);
        Assert.Contains("D[2012@0.80]", shown);
        Assert.Equal(Stored(AccountStateOf(servers)), shown);

        // The lobby restarts on its folder; a new client session logs in again and reads the same garage.
        Destroy();
        servers.StopWithin("the local servers");
        NetworkManager.Instance!.Clear();
        StartAfresh(); // the client forgets everything it held
        NetworkManager.CreateInstance();
        var restarted = LogIn();
        Assert.Equal(account, User.AccountSN);
        PumpUntil(() => Shown() == shown, 5_000); // the log-in's pushes (currency) may trail the garage
        Assert.Equal(shown, Shown());
        Assert.Equal(shown, Stored(AccountStateOf(restarted)));
    }

    private void Destroy()
    {
        if (_hud is not null) EngineObject.Destroy(_hud.SceneObject);
        _hud = null;
        Runtime.Step(Frame);
    }

    private static LocalServer.Lobby.Account.AccountState AccountStateOf(LocalServers servers) => servers.Store.Load(UserData.Instance.AccountSN)!;

    /// <summary>The garage as the client holds it: selections, the starter car's level, points, tunings and decals, the SC.</summary>
    /// <summary>The starter car's stat tunings as the client holds them (a car always carries its row of them).</summary>
    private static byte[] Tunings() => Assert.IsType<byte[]>(User.UserInfo.Vehicles[1001].StatTunings);

    private static string Shown()
    {
        var info = User.UserInfo;
        var car = info.Vehicles[1001];
        return $"{info.SelectedVehicleItemSN} {info.SelectedDriverItemSN} L{car.Level} TP{car.TuningPoint} T[{string.Join(",", Tunings())}] " +
               $"D[{string.Join(";", car.Decals.Select(d => $"{d.SerialNo}@{d.Transform.Scale:0.00}"))}] SC{User.Currency.SC}";
    }

    /// <summary>The same figures as the lobby stored them.</summary>
    private static string Stored(LocalServer.Lobby.Account.AccountState state)
    {
        var car = state.Vehicles[1001];
        return $"{state.SelectedVehicle} {state.SelectedDriver} L{car.Level} TP{car.TuningPoint} T[{string.Join(",", car.StatTunings)}] " +
               $"D[{string.Join(";", car.Decals.Select(d => $"{d.SerialNo}@{d.Scale:0.00}"))}] SC{state.SC}";
    }
}
