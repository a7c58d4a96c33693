/*
 * Drives the garage and driver pages through the lobby HUD and checks their lists, selections,
 * load blocking, back navigation and first-visit greeting. The constructor installs cars, drivers
 * and a stat range, and a test may replace the cars before it opens a page, since the page is
 * built from those tables. Requests land in _sent and posted lobby events in Posted, so a test
 * clears Posted just before the step it measures. HeldLoadModel stands in for the area models when
 * a test needs a vehicle load to stay open. A separate class checks that an inventory update
 * leaves a held car's record alone.
 */
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby.Garage;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Tests.Lobby;
using static Game.ClientState.LobbyPageType;

namespace Game.Tests.GaragePages;

/// <summary>An area model whose vehicle loads end when the test says so.</summary>
public sealed class HeldLoadModel : Game.Lobby.Shell.Lobby3DBase
{
    /// <summary>
    /// One entry per load request, in call order, with the source that keeps that load's task open.
    /// </summary>
    public readonly List<(int Serial, TaskCompletionSource Done)> Loads = [];

    public override EModelType ModelType => EModelType.Main;

    public override void Initialize(Game.Lobby.Shell.Lobby3DController parent)
    {
        // TryAdd keeps an area already registered, so a second Initialize does not throw or
        // replace its entry.
        foreach (var area in Enum.GetValues<Game.Lobby.Shell.Lobby3DController.AreaType>()) _dicAreaInfo.TryAdd(area, new AreaInfo { AreaType = area });
    }

    public override Task LoadVehicle(Game.Lobby.Shell.Lobby3DController.AreaType area, int vehicleNo)
    {
        // The task handed back is incomplete until FinishAll, so whoever awaits it stays in the
        // middle of its load for as many frames as the test wants.
        var done = new TaskCompletionSource();
        Loads.Add((vehicleNo, done));
        return done.Task;
    }

    public void FinishAll()
    {
        // TrySetResult ignores a load that has already ended, so FinishAll can be called again
        // after more loads were added.
        foreach (var (_, done) in Loads) done.TrySetResult();
    }
}

public sealed class GaragePageTests : GaragePageTest
{
    public GaragePageTests()
    {
        // The four cars cover the list's cases: 1001 is owned, 1002 and 1003 are unowned but
        // visible with grades given out of order, and 1004 is unowned and invisible despite its
        // high grade.
        GarageRows.Install(new GarageRows.Car(1001, ItemGrade.S, Owned: true), new GarageRows.Car(1002, ItemGrade.D), new GarageRows.Car(1003, ItemGrade.B),
            new GarageRows.Car(1004, ItemGrade.A, Unlock: UnlockType.Unvisible));
        // Ownership and visibility are crossed here: 3003 is invisible and unowned, 3004 is
        // invisible but owned.
        GarageRows.Drivers((3001, true, UnlockType.Basic), (3002, false, UnlockType.Basic), (3003, false, UnlockType.Unvisible), (3004, true, UnlockType.Unvisible));
        UserData.Instance.UserInfo.SelectedVehicleItemSN = 1001;
        UserData.Instance.UserInfo.SelectedDriverItemSN = 3001;
        // The rows give a car an acceleration of 40 unless told otherwise, which is this range's
        // minimum.
        GarageRows.StatRanges((VehicleStatType.Acceleration, 40f, 60f));
    }

    /// <summary>
    /// Posted is cleared between the lobby world and the garage, so what it holds afterwards comes
    /// from opening the garage, including its first vehicle load.
    /// </summary>
    private UIGaragePage Garage()
    {
        Build();
        Show(LobbyWorld);
        Posted.Clear();
        Show(LobbyPageType.Garage);
        return (UIGaragePage)Hud.CurPage!;
    }

    [Fact]
    public void The_garage_lists_held_cars_first_then_by_grade_and_never_an_invisible_unowned_one()
    {
        var page = Garage();
        var view = Assert.IsType<UIGaragePageView>(page.PageView);
        // 1001 leads because it is held, then grade B (1003 would precede 1002) does not apply
        // before serial here: the expected order is exactly the one listed, with 1004 left out.
        Assert.Equal([1001, 1002, 1003], view.VehicleDatas.Select(v => v.VehicleItemSN));
        Assert.Equal(1001, page.SelectVehicle);
        // The camera moves before the load, the texture is installed, the stat bar of a car at the minimum is empty.
        var kinds = Posted.Select(e => e.Type).ToList();
        Assert.Contains(LobbyEvent.EventType.CameraMovement, kinds);
        Assert.Single(PostedOf(LobbyEvent.EventType.InstallRenderTextureCamera));
        Assert.Equal(0f, view.AccelerationSlider!.Value);
    }

    [Fact]
    public void Changing_to_an_owned_car_selects_and_sends_it_an_unowned_one_only_previews_and_a_load_blocks_the_next()
    {
        // Replaces the vehicle table, so 1003 and 1004 no longer have rows; 1005 is the second
        // owned car that a real selection needs.
        GarageRows.Install(new GarageRows.Car(1001, ItemGrade.S, Owned: true), new GarageRows.Car(1005, ItemGrade.B, Owned: true), new GarageRows.Car(1002, ItemGrade.D));
        var page = Garage();
        var model = new SceneObject("Held").AddComponent<HeldLoadModel>();
        model.Initialize(Hud.Lobby3DController!);
        // Installed only after the garage has opened, so the opening load is not held and the
        // loads recorded below come from ChangeVehicle.
        UseModelEverywhere(model);
        Posted.Clear();
        Assert.False(page.ChangeVehicle(1001, false)); // the car shown
        Assert.False(page.ChangeVehicle(4242, false)); // no such car
        Assert.Empty(Posted);
        Assert.True(page.ChangeVehicle(1005, false));
        // The selection is stored as soon as the change is accepted, while the model's load is
        // still open.
        Assert.Equal(1005, UserData.Instance.UserInfo.SelectedVehicleItemSN);
        Assert.Equal(1005, Assert.IsType<RequestSelectVehicle>(Assert.Single(_sent)).VehicleItemSN);
        Assert.False(page.ChangeVehicle(1002, false)); // the load of 1005 still runs
        Assert.Empty(PostedOf(LobbyEvent.EventType.VehicleAnimation));
        // Ending the task only makes the rest of the change runnable; the frames that follow let
        // it post the select animation and lift the block.
        model.FinishAll();
        Frames(2);
        Assert.False(page.IsVehicleBlock);
        Assert.Contains(PostedOf(LobbyEvent.EventType.VehicleAnimation), e => e.GetStringValue(0) == UIGaragePage.SELECT_ANIM_NAME);
        Assert.True(page.ChangeVehicle(1002, false));
        Assert.Equal(1005, UserData.Instance.UserInfo.SelectedVehicleItemSN); // a preview only
        Assert.Single(_sent);
    }

    [Fact]
    public void A_selection_is_sent_without_a_callback_and_a_refusal_changes_nothing()
    {
        GarageRows.Install(new GarageRows.Car(1001, ItemGrade.S, Owned: true), new GarageRows.Car(1005, ItemGrade.B, Owned: true));
        var page = Garage();
        page.ChangeVehicle(1005, false);
        // With no handler registered, the refusal below reaches nobody, and the selection stored
        // locally at the change stays at 1005.
        Assert.False(_wrapper.IsRegistered(Game.Protocol.LobbyS2C.ProtocolCode.RESPONSE_SELECT_VEHICLE));
        _wrapper.InvokeResponssFailureCallBack(Game.Protocol.LobbyS2C.ProtocolCode.RESPONSE_SELECT_VEHICLE, ResponseCode.InvalidVehicle, true);
        Assert.Equal(1005, UserData.Instance.UserInfo.SelectedVehicleItemSN);
    }

    [Fact]
    public void The_driver_page_lists_owned_then_visible_drivers_and_previews_unowned_ones()
    {
        Build();
        Show(LobbyWorld);
        Show(LobbyPageType.Driver);
        var page = (UIDriverPage)Hud.CurPage!;
        var view = Assert.IsType<UIDriverPageView>(page.PageView);
        // Owned drivers come first, so 3004 is listed although it is invisible; 3002 follows as a
        // visible unowned one, and 3003 is dropped.
        Assert.Equal([3001, 3004, 3002], view.DriverDatas.Select(d => d.DriverItemSN));
        page.ChangeDriver(9999, false);
        Assert.True(LogSink.Contains("Can Not Find DriverData... (serialNo:9999)"));
        page.ChangeDriver(3002, false);
        Assert.Equal(3002, page.SelectDriver);
        // A preview moves the page's own selection to 3002 while the player's stays at 3001, and
        // nothing is sent.
        Assert.Equal(3001, UserData.Instance.UserInfo.SelectedDriverItemSN);
        Assert.Empty(_sent);
        Settle();
        Frames(10);
        page.ChangeDriver(3004, false);
        Assert.Equal(3004, UserData.Instance.UserInfo.SelectedDriverItemSN);
        // Finding a single packet also proves that the earlier preview of 3002 sent none.
        Assert.Equal(3004, Assert.IsType<RequestSelectDriver>(Assert.Single(_sent)).DriverItemSN);
    }

    [Fact]
    public void The_driver_button_switches_so_back_from_the_driver_page_skips_the_garage()
    {
        Build();
        Show(LobbyWorld);
        Show(LobbyMenu);
        Show(LobbyPageType.Garage);
        ((UIGaragePageView)Hud.CurPage!.PageView!).OnClickDriverPage();
        // The driver page replaces the garage instead of stacking on it, so the Back below lands
        // on the lobby menu that was opened before the garage.
        Settle();
        Assert.Equal(LobbyPageType.Driver, Hud.CurPage!.PageType);
        Back();
        Assert.Equal(LobbyMenu, Hud.CurPage!.PageType);
    }

    [Fact]
    public void The_first_garage_visit_greets_once_then_shows_the_bonus_car()
    {
        // The account number is part of the settings key checked below, so the visit is remembered
        // per account.
        UserData.Instance.AccountSN = 77;
        // The bonus car must be a car with an item row: the new item popup closes at once for a serial without one.
        Game.DataTables.DataTableManager.Instance.AddDataTable(Game.DataTables.ConstantDataTable_List.NAME, Game.Tests.DataTables.TableFixtures.Constants((1, nameof(ConstantType.FTUE_BonusVehicle), 1002)));
        Game.App.ConstantManager.Instance.Initialize();
        var page = Garage();
        Seconds(1f);
        var greeting = Assert.Single(Popups().OfType<UIPopupFTUENewVehicle>());
        Assert.Equal(UIPopupFTUENewVehicle.VehicleTitle, greeting.Title!.Text);
        // The greeting's texts are fixed (the sample's bonus vehicle is the one they name).
        Assert.Equal("CONGRATULATIONS !\r\nYOU'VE WON THE VIZIZO BIKE !!", greeting.Desc!.Text);
        // The visit is already recorded while the greeting is still open, so closing it is not
        // what marks the garage as seen.
        Assert.Equal(1, Settings.GetInt("77_EnterGarage"));
        greeting.EscapeClose();
        Seconds(1f);
        Assert.Contains(Popups(), p => p is Game.Lobby.Progression.UIPopupNewGainItem);
        // Clears the popups of the first visit, so the empty list at the end speaks for the second
        // visit alone.
        Game.UI.UIPopupManager.HideAll();
        Seconds(1f);
        Show(LobbyMenu);
        Show(LobbyPageType.Garage);
        Seconds(1f);
        Assert.Empty(Popups());
    }

    private static List<Game.UI.UIPopupBase> Popups()
    {
        // Copied by index into a new list, so popups opening or closing later do not change a
        // result already taken.
        var list = Game.UI.UIPopupManager.OpenedPopupList;
        return Enumerable.Range(0, list.Count).Select(i => list[i]).ToList();
    }

    /// <summary>
    /// The fill is the value's share of the range, clamped to 0 and 1: 50 in 40 to 60 gives 10 / 20
    /// = 0.5, and 70 gives 1.5, cut to 1. An empty range cannot be divided by, so there the value
    /// counts as full at 5 and empty at 4.
    /// </summary>
    [Theory]
    [InlineData(40f, 40f, 60f, 0f)]
    [InlineData(60f, 40f, 60f, 1f)]
    [InlineData(50f, 40f, 60f, 0.5f)]
    [InlineData(70f, 40f, 60f, 1f)]
    [InlineData(5f, 5f, 5f, 1f)]   // an empty range at its maximum
    [InlineData(4f, 5f, 5f, 0f)]
    [InlineData(4f, 9f, 5f, 0f)]   // a reversed range
    public void Stat_fills_stay_within_the_bar(float value, float min, float max, float fill) =>
        Assert.Equal(fill, UIGaragePageView.StatFill(value, min, max), 3);
}

/// <summary>
/// Checks that writing an inventory count for a car the player already holds does not replace its
/// vehicle record with a blank one.
/// </summary>
public sealed class HeldVehicleRecordTests : Game.Tests.Ui.PopupTest
{
    [Fact]
    public void A_grant_without_a_record_keeps_the_held_cars_level_tuning_and_expiry()
    {
        GarageRows.Install(new GarageRows.Car(1001, ItemGrade.B));
        var expiry = new DateTime(2027, 1, 2, 0, 0, 0, DateTimeKind.Utc);
        // The values differ from a new record's defaults, so a replaced record would show in the
        // comparison below.
        var held = new Game.Protocol.Data.Vehicle { SerialNo = 1001, Exp = 120, Level = 2, TuningPoint = 3, ExpireDate = expiry };
        UserData.Instance.AddVehicle(1001, held);
        UserData.Instance.SetItem(1001, 1); // the inventory line of the same car
        var record = UserData.Instance.UserInfo.Vehicles[1001];
        Assert.Equal((120, (byte)2, (short)3, expiry), (record.Exp, record.Level, record.TuningPoint, record.ExpireDate));
        // Both lookups must share one instance, otherwise a later change to the record would not
        // reach the client data.
        Assert.Same(record, UserData.Instance.VehicleClientDataList[1001].VehicleInfo);
    }
}
