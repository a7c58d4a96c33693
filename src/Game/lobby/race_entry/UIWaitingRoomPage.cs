using Engine;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Lobby.Shell;
using Game.Lobby.Social;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Session;
using Game.Race.Sound;
using BattleS2C = Game.Protocol.BattleS2C;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The waiting room a matched player sees while the battle server holds the room open: the player's driver and
/// vehicle stand in the 3D lobby, the panel lists the room's players with their readiness and vehicles and counts
/// down to the server's deadline. The page owns what is sent: a driver or vehicle change (refused while its model
/// loads, for the current item or an item the player lacks) and ready, once. A driver change animates this page's
/// own model. Main thread.
/// </summary>
public class UIWaitingRoomPage : BasePage
{
    private BattleUserInfo? _myBattleUserInfo;
    private bool _isReady;
    private bool _isDriverBlock;
    private bool _isVehicleBlock;
    private VehicleDataTable? _selectVehicleTableData;

    public override LobbyPageType PageType => LobbyPageType.WaitingRoom;

    public override VehicleModelType VehicleModelType => (VehicleModelType)(int)(_selectVehicleTableData?.VehicleType ?? 0);

    public bool IsReady => _isReady;

    public bool IsDriverBlock => _isDriverBlock;

    public bool IsVehicleBlock => _isVehicleBlock;

    public UIWaitingRoomPageView? WaitingRoomPageView => PageView as UIWaitingRoomPageView;

    /// <summary>The player's own entry of the room's list (found by account), kept once found.</summary>
    public BattleUserInfo? MyBattleUserInfo => _myBattleUserInfo ??= RaceStorage.BattleUserList.Find(u => u.No == UserData.Instance.AccountSN);

    public override async Task InitializeModel(HUDLobby lobby, object?[] parameters)
    {
        await base.InitializeModel(lobby, parameters);
        if (lobby.Lobby3DController is not { } controller || MyBattleUserInfo is not { } mine) return;
        // The room names the items the player races with; one the player does not hold shows the selected one instead.
        var user = UserData.Instance;
        var driver = user.DriverClientDataList.ContainsKey(mine.DriverInfo.SerialNo) ? mine.DriverInfo.SerialNo : user.UserInfo.SelectedDriverItemSN;
        var vehicle = user.VehicleClientDataList.ContainsKey(mine.VehicleInfo.SerialNo) ? mine.VehicleInfo.SerialNo : user.UserInfo.SelectedVehicleItemSN;
        if (driver != mine.DriverInfo.SerialNo || vehicle != mine.VehicleInfo.SerialNo)
            Log.Warning($"[UIWaitingRoomPage] the room names driver {mine.DriverInfo.SerialNo} and vehicle {mine.VehicleInfo.SerialNo}; the model shows the held {driver} and {vehicle}");
        await controller.LoadDriver(LobbyPageType.WaitingRoom, driver, false, null);
        controller.SetParamDriverAnimator(LobbyPageType.WaitingRoom, "SelectedLobbyIdleNo", "1");
        await controller.LoadVehicle(LobbyPageType.WaitingRoom, vehicle, null);
        SetCameraDefaultMovement();
    }

    public override async Task Enter(object?[] parameters)
    {
        SoundManager.GetInstance?.PlayBGM(BGMType.WaitingRoom);
        VivoxManager.LeaveChannelAsync(ChatChannelType.World).Forget();
        ClientRequest.Wrapper?.RegisterResponseCallBack(BattleS2C.ProtocolCode.NOTIFY_START_LOAD, _ => WaitingRoomPageView?.OnStartLoad(), null);
        RegisterNotifyListener();
        await base.Enter(parameters);
    }

    public override void Exit(bool isBack)
    {
        base.Exit(isBack);
        UnRegisterNotifyListener();
        ClientRequest.Wrapper?.UnRegisterResponseCallBack(BattleS2C.ProtocolCode.NOTIFY_START_LOAD);
    }

    public void RegisterNotifyListener() =>
        ClientRequest.Wrapper?.RegisterResponseCallBack(BattleS2C.ProtocolCode.NOTIFY_READY_SCENE_EXPIRED_TIME, param =>
        {
            if (param is NotifyReadySceneExpiredTime notify && notify.Ticks is >= 0 and <= 3_155_378_975_999_999_999)
                SetTimmer(new DateTime(notify.Ticks, DateTimeKind.Utc));
        }, null);

    public void UnRegisterNotifyListener() => ClientRequest.Wrapper?.UnRegisterResponseCallBack(BattleS2C.ProtocolCode.NOTIFY_READY_SCENE_EXPIRED_TIME);

    public bool OnChangeDriver(int serialNo)
    {
        if (_isDriverBlock || MyBattleUserInfo is not { } mine || serialNo == mine.DriverInfo.SerialNo) return false;
        if (!UserData.Instance.DriverClientDataList.ContainsKey(serialNo)) return false;
        mine.DriverInfo.SerialNo = serialNo;
        ClientRequest.Send(new NotificationChangeDriver { DriverSN = serialNo }, false);
        _isDriverBlock = true;
        UserData.Instance.ChangeDriver(serialNo, false);
        RefreshWorldActor();
        LobbyNotify.SendNotify(LobbyEvent.EventType.LoadDriver, LobbyPageType.WaitingRoom, serialNo, true, (Action)LoadDriverCompleted);
        return true;
    }

    public bool OnChangeVehicle(int serialNo)
    {
        if (_isVehicleBlock || MyBattleUserInfo is not { } mine || serialNo == mine.VehicleInfo.SerialNo) return false;
        if (!UserData.Instance.VehicleClientDataList.TryGetValue(serialNo, out var data)) return false;
        mine.VehicleInfo.SerialNo = serialNo;
        ClientRequest.Send(new NotifyChangeVehicle { UserIndex = mine.UserIndex, VehicleSN = serialNo }, false);
        _isVehicleBlock = true;
        _selectVehicleTableData = data.VehicleDataTable;
        UserData.Instance.ChangeVehicle(serialNo, false);
        RefreshWorldActor();
        LobbyNotify.SendNotify(LobbyEvent.EventType.LoadVehicle, LobbyPageType.WaitingRoom, serialNo, true, (Action)LoadVehicleCompleted);
        UpdateUserVehicle(mine.UserIndex, serialNo);
        return true;
    }

    /// <summary>The changed driver stands: it plays its change on this page's own model.</summary>
    public void LoadDriverCompleted()
    {
        _isDriverBlock = false;
        RaceEntryChoices.PlayDriverChange(LobbyPageType.WaitingRoom);
    }

    public void LoadVehicleCompleted() => _isVehicleBlock = false;

    public void OnClickReady()
    {
        _isReady = true;
        var mine = MyBattleUserInfo;
        ClientRequest.Send(new RequestReady { SelectedDriverItemSN = mine?.DriverInfo.SerialNo ?? 0, SelectedVehicleItemSN = mine?.VehicleInfo.SerialNo ?? 0 }, false);
        WaitingRoomPageView?.OnClickReady();
    }

    private void RefreshWorldActor() => UIController?.Lobby3D?.GetLobbyWorld()?.SetRefashMyActor();

    public virtual void UpdateUserVehicle(byte userIndex, int vehicleSN) => WaitingRoomPageView?.UpdateUserVehicle(userIndex, vehicleSN);

    public virtual void SetUserReady(byte userIndex, bool isReady) => WaitingRoomPageView?.SetUserReady(userIndex, isReady);

    public void SetTimmer(DateTime endTime) => WaitingRoomPageView?.SetTimmer(endTime);
}
