/*
 * Drives a custom race room from entry to battle hand-over. Enter registers a callback for each
 * listened push. Most pushes end in UpdateVivoxChannel or a view update, while a lost place in the
 * room ends in a popup that leads back to the lobby. Settings and slot requests go out through
 * ClientRequest, and the methods share the client-wide Room data and the player's entry found
 * through MyMemberData. A driver or vehicle change runs from request to answer to model load, with
 * a block flag up during the load. The start push connects to the battle server, then joins the
 * battle room, and the start-load notice ends the listening; Exit unregisters and clears the room.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Lobby.Shell;
using Game.Lobby.Social;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Session;
using Game.UI;
using BattleS2C = Game.Protocol.BattleS2C;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The custom race room's page: the room's controller. It listens to the room pushes (the dispatcher has updated the
/// room state before each reaches it), sends the room requests, keeps the room's team voice channel in step with the
/// player's side, loads the player's driver and vehicle into the page's 3D area and, when the master starts, moves the
/// client to the battle server and hands over to the race scene. Master-only requests sent by a member send nothing.
/// After a battle login that fails the player is told and goes back to the login, as a lost battle link does. Main
/// thread.
/// </summary>
public sealed class UICustomRacePage : BasePage
{
    public const string DESTORY_ROOM_MESSAGE = "CustomRace_DestroyRoom";
    public const string DESTORY_KICKED_OUT_MESSAGE = "CUSTOM_RACE_GET_KICKED_OUT_MASSAGE";

    /// <summary>The room pushes and the battle start-load notice the page listens to while entered.</summary>
    public static readonly int[] ListenedCodes =
    [
        LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_JOIN,
        LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_LEAVE,
        LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_READY,
        LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_KICKOUT,
        LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_MODE_CHANGE,
        LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_LAP_CHANGE,
        LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_TRACK_CHANGE,
        LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_VEHICLE_CHANGE,
        LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_DRIVER_CHANGE,
        LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_SLOT_TOGGLE,
        LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_SLOT_SWITCH,
        LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_OBSERVER_TOGGLE,
        LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_START,
        BattleS2C.ProtocolCode.NOTIFY_START_LOAD,
    ];

    /// <summary>
    /// Written only by the answer to a vehicle change, so it is null until the player has changed
    /// vehicle on this page.
    /// </summary>
    private VehicleDataTable? _selectVehicleTableData;
    /// <summary>
    /// Follows the player's own clicks on ready and cancel, not the server's pushes; Enter resets
    /// it.
    /// </summary>
    private bool _isReady;
    /// <summary>
    /// True from the server's answer to a driver change until LoadDriverCompleted runs. The wait
    /// between sending and the answer is not covered.
    /// </summary>
    private bool _isDriverBlock;
    private bool _isVehicleBlock;
    /// <summary>
    /// Holds the result of the last MyMemberData lookup. The getter overwrites it on each read, so
    /// read the property and not this field.
    /// </summary>
    private CustomRaceMemberData? _myMemberData;

    /// <summary>One camera setting per match type (solo, team); scene data.</summary>
    public List<CameraInfo> _cameraInfos = [];

    /// <summary>One camera position per match type; scene data.</summary>
    public List<Vector3> _camPos = [];

    /// <summary>Seconds before the model layer shows again after a ride change.</summary>
    public float _showModelTimeFromChange = 1.0f;

    public override LobbyPageType PageType => LobbyPageType.CustomRace;

    /// <summary>
    /// Converts between the two enums by number, so their values must stay aligned. Without
    /// selected table data the result is the value 0.
    /// </summary>
    public override VehicleModelType VehicleModelType => (VehicleModelType)(int)(_selectVehicleTableData?.VehicleType ?? 0);

    /// <summary>
    /// Null while the page has no view or one of another class, hence the null checks at the uses.
    /// </summary>
    public UICustomRacePageView? CustomRacePageView => PageView as UICustomRacePageView;

    public bool IsReady => _isReady;

    public bool IsDriverBlock => _isDriverBlock;

    public bool IsVehicleBlock => _isVehicleBlock;

    /// <summary>
    /// Read anew on each access. Some methods here also write to it directly, so a change made
    /// through it is seen by all other readers of the room data.
    /// </summary>
    private static CustomRaceRoomData Room => ContentsInstanceDataManager.CustomRaceRoom;

    /// <summary>Whether the lobby shows this page entered and no longer animating (the room's kick wait asks it).</summary>
    public static bool IsShownAndSettled() =>
        App.GameManager.SceneHud is HUDLobby hud && EngineObject.Exists(hud) && hud.CurPage is { PageType: LobbyPageType.CustomRace } page
        && page.IsEntered && !page.IsAniPlaying();

    /// <summary>The player's entry: the observer entry while the player observes as master, else the player's slot.</summary>
    public CustomRaceMemberData? MyMemberData
    {
        get
        {
            var room = Room;
            // All three conditions must hold. A master whose observer mode is on but whose
            // observer entry is missing falls through to the slot search.
            if (room.AmIMaster && room.EnableObserver && room.ObserverMemberData is { } observer) _myMemberData = observer;
            else
            {
                var account = UserData.Instance.AccountSN;
                // A slot flagged empty is skipped even if it still carries the player's account
                // number. No match gives null, which callers treat as not being in the room.
                _myMemberData = room.Members.Count == 0 ? null : room.Members.Find(m => m.AccountSN == account && !m.IsEmpty);
            }
            return _myMemberData;
        }
    }

    // ---- page steps ------------------------------------------------------------------------------------------------

    public override async Task InitializeModel(HUDLobby lobby, object?[] parameters)
    {
        await base.InitializeModel(lobby, parameters);
        var controller = lobby.Lobby3DController;
        // Looked up once, so both loads use the same entry across the awaits. Without an entry
        // both loads are skipped, but the animator parameter and the camera are still set.
        var mine = MyMemberData;
        // Without a 3D controller the camera step at the end is skipped too.
        if (controller is null) return;
        // Awaited before the animator parameter is set, so that the parameter comes after the
        // driver's load and not during it.
        if (mine is not null) await controller.LoadDriver(LobbyPageType.CustomRace, mine.DriverSN, false, null);
        controller.SetParamDriverAnimator(LobbyPageType.CustomRace, "SelectedLobbyIdleNo", "1");
        if (mine is not null) await controller.LoadVehicle(LobbyPageType.CustomRace, mine.VehicleItemSN, null);
        SetCameraDefaultMovement();
    }

    public override async Task Enter(object?[] parameters)
    {
        _isReady = false;
        // A flag left up from an earlier visit, whose load never reported completion, would make
        // the page refuse every further change.
        _isDriverBlock = _isVehicleBlock = false;
        // Not awaited: entering the room does not depend on the world voice channel being left.
        VivoxManager.LeaveChannelAsync(ChatChannelType.World).Forget();
        // Must come before the awaited base entry, otherwise a room push arriving during that wait
        // would find no listener.
        RegisterListeners();
        await base.Enter(parameters);
    }

    public override void Exit(bool isBack)
    {
        // Passes false whatever isBack says.
        base.Exit(false);
        UnRegisterListeners();
        Room.Clear();
    }

    /// <summary>
    /// Null when there is no response wrapper; registering and unregistering then do nothing.
    /// </summary>
    private static ResponseWrapper? Wrapper => ClientRequest.Wrapper;

    /// <summary>
    /// Each code registered here must also stand in ListenedCodes, because UnRegisterListeners
    /// walks that list. A code added only here would keep calling the page after Exit.
    /// </summary>
    private void RegisterListeners()
    {
        if (Wrapper is not { } w) return;
        // The payload is ignored because the room state is already updated. UpdateVivoxChannel
        // serves pushes like this one twice over: it corrects the team channel and then redraws
        // the view through UpdateMode.
        w.RegisterResponseCallBack(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_JOIN, On<NotifyCustomRaceLobbyJoin>(_ => UpdateVivoxChannel()), null);
        w.RegisterResponseCallBack(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_LEAVE, On<NotifyCustomRaceLobbyLeave>(OnLeaveMember), null);
        w.RegisterResponseCallBack(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_READY, On<NotifyCustomRaceLobbyReady>(OnReadyPush), null);
        w.RegisterResponseCallBack(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_KICKOUT, On<NotifyCustomRaceLobbyKickout>(OnKickPush), null);
        w.RegisterResponseCallBack(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_MODE_CHANGE, On<NotifyCustomRaceLobbyModeChange>(_ => UpdateVivoxChannel()), null);
        // The lap count is taken from the message, whereas the track push below passes nothing and
        // lets the view update itself.
        w.RegisterResponseCallBack(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_LAP_CHANGE, On<NotifyCustomRaceLobbyLapChange>(m => CustomRacePageView?.Track.OnChangedLapCount(m.Lap)), null);
        w.RegisterResponseCallBack(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_TRACK_CHANGE, On<NotifyCustomRaceLobbyTrackChange>(_ => CustomRacePageView?.Track.UpdateView()), null);
        w.RegisterResponseCallBack(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_VEHICLE_CHANGE, On<NotifyCustomRaceLobbyVehicleChange>(_ => CustomRacePageView?.UpdateMember()), null);
        w.RegisterResponseCallBack(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_DRIVER_CHANGE, On<NotifyCustomRaceLobbyDriverChange>(_ => CustomRacePageView?.UpdateMember()), null);
        w.RegisterResponseCallBack(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_SLOT_TOGGLE, On<NotifyCustomRaceLobbySlotToggle>(_ => UpdateVivoxChannel()), null);
        w.RegisterResponseCallBack(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_SLOT_SWITCH, On<NotifyCustomRaceLobbySlotSwitch>(_ => UpdateVivoxChannel()), null);
        w.RegisterResponseCallBack(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_OBSERVER_TOGGLE, On<NotifyCustomRaceLobbyObserverToggle>(_ =>
        {
            // Done before the voice update, which returns early without touching the view when the
            // player has no entry or the room id is 0.
            CustomRacePageView?.InstanceMaintenance.UpdateView();
            UpdateVivoxChannel();
        }), null);
        w.RegisterResponseCallBack(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_START, On<NotifyCustomRaceLobbyStart>(OnStartPush), null);
        // Registered without the On wrapper, so it runs whatever the payload is, even none.
        w.RegisterResponseCallBack(BattleS2C.ProtocolCode.NOTIFY_START_LOAD, _ => OnStartLoad(), null);
    }

    /// <summary>
    /// Called on start-load and on a failed battle login as well as from Exit, so it can run more
    /// than once for one visit.
    /// </summary>
    private static void UnRegisterListeners()
    {
        if (Wrapper is not { } w) return;
        foreach (var code in ListenedCodes) w.UnRegisterResponseCallBack(code);
    }

    /// <summary>A listener that ignores an empty payload or one of another message class.</summary>
    private static OnResponseParamCall On<T>(Action<T> action) where T : class => param =>
    {
        if (param is T message) action(message);
    };

    // ---- pushes --------------------------------------------------------------------------------------------------

    private void OnLeaveMember(NotifyCustomRaceLobbyLeave notify)
    {
        // When the master goes, the room ends for those left in it. The room data and voice
        // channels stay until the popup's button is pressed, and the return skips the voice update
        // below.
        if (notify.AccountSN == Room.MasterAccountSN)
        {
            UIPopupWrapper.ShowMessageOneButtonPopup(App.Localization.Text(DESTORY_ROOM_MESSAGE), () =>
            {
                Room.Clear();
                LeaveVoiceChannels();
                GotoLobbyPage();
            });
            return;
        }
        UpdateVivoxChannel();
    }

    /// <summary>
    /// The payload is not used: the room state already holds the new ready flags, so the push of
    /// another member's readiness takes the same path.
    /// </summary>
    private void OnReadyPush(NotifyCustomRaceLobbyReady _)
    {
        if (CustomRacePageView is not { } view) return;
        if (MyMemberData is { } mine)
        {
            // Drawn from the room's state and not from _isReady, which only records the local
            // click.
            if (Room.IsReadyUser(mine.UserIndex)) view.Ready.OnReady();
            else view.Ready.OnCancel();
        }
        // Stores the room's driver and vehicle as the account's selection. Both calls return at
        // once when nothing differs, so repeated ready pushes cost little.
        SaveChangeDriver();
        SaveChangeVehicle();
        view.UpdateView();
    }

    private void OnKickPush(NotifyCustomRaceLobbyKickout notify)
    {
        var mine = MyMemberData;
        // Only a push that names another member is a mere redraw. With the player at index 3, a
        // kick of 5 updates the member list; a kick of 3, or a player with no entry at all, leads
        // to the popup.
        if (mine is not null && mine.UserIndex != notify.UserIndex)
        {
            CustomRacePageView?.UpdateMember();
            return;
        }
        Room.Clear();
        UIPopupWrapper.ShowMessageOneButtonPopup(App.Localization.Text(DESTORY_KICKED_OUT_MESSAGE), GotoLobbyPage);
    }

    private void OnStartPush(NotifyCustomRaceLobbyStart notify)
    {
        // A false result stops here, before the view enters its start state. After a successful
        // login the callback sends the battle room join.
        if (!BattleRoomFlow.Connect(nameof(UICustomRacePage), notify.BattleServerDomainAddress, notify.BattleServerPort, _ => SendRequestRoomJoin(), OnFailureBattleConnection))
            return;
        if (CustomRacePageView is { } view)
        {
            view.StartState();
            view.Ready.OnStart();
            view.UpdateView();
        }
    }

    /// <summary>A battle login that fails leaves the room with the connection error and its code.</summary>
    private void OnFailureBattleConnection(object? param)
    {
        // The failure may come as a bare code, as an answer carrying one, or as something else
        // such as null, which is reported as InvalidRequest. OnFailureRoomJoin uses the bare form.
        var code = param is ResponseCode c ? c : param is ResponseBattleConnection answer ? answer.ResponseCode : ResponseCode.InvalidRequest;
        Log.Error($"[UICustomRacePage] the battle login failed ({code})");
        // Done before the popup opens, so that room pushes cannot change the page while the player
        // reads the message. Room and voice are given up only on the button press.
        UnRegisterListeners();
        UIPopupWrapper.ShowClientErrorMessagePopup(ClientErrorCode.SERVER_CONNECTION_FAILED, (int)code, () =>
        {
            Room.Clear();
            LeaveVoiceChannels();
            App.GameManager.GotoLoginScene();
        });
    }

    private void OnStartLoad()
    {
        if (CustomRacePageView is { } view)
        {
            view.SetLock(true);
            view.Ready.OnStartLoad();
        }
        // Runs even without a view. From here on room pushes no longer reach the page, so the
        // locked view stays as it is.
        UnRegisterListeners();
    }

    // ---- voice ---------------------------------------------------------------------------------------------------

    /// <summary>The all-members channel name: the room id in decimal.</summary>
    public static string RaceAllChannelName(long roomID) => roomID.ToString(CultureInfo.InvariantCulture);

    /// <summary>The team channel name: the side's name and the room id, as "Blue_4711".</summary>
    public static string RaceTeamChannelName(TeamType team, long roomID) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", team, roomID);

    /// <summary>
    /// Brings the team voice channel in line with the room's mode and the player's side. Every path
    /// past the first check ends in UpdateMode, so callers can rely on it for the redraw as well.
    /// </summary>
    public void UpdateVivoxChannel()
    {
        var room = Room;
        if (MyMemberData is not { } mine || room.RoomID == 0) return;
        // An observing master belongs to no side, so the team channel is left even in a team race.
        if (room.AmIMaster && room.EnableObserver)
        {
            MoveMicOffTeam();
            VivoxManager.LeaveChannelAsync(ChatChannelType.RaceTeam).Forget();
            CustomRacePageView?.UpdateMode();
            return;
        }
        if (room.RaceMatchType == RaceMatchType.Team)
        {
            // The side comes from the player's slot index, so a slot switch can change the name
            // and with it the channel to join.
            var name = RaceTeamChannelName(room.GetTeamType(mine.UserIndex), room.RoomID);
            // Read before the join, since the callback needs to know what was there beforehand.
            var existing = VivoxManager.GetChannelInfo(ChatChannelType.RaceTeam);
            // Existing channel names carry the channel type in front: side Blue in room 4711 is
            // compared as "RaceTeam_Blue_4711". Without the prefix every channel would look
            // changed.
            var fullName = ChatChannelType.RaceTeam + "_" + name;
            var changed = existing is not null && !string.Equals(existing.ChannelName, fullName, StringComparison.Ordinal);
            var had = existing is not null;
            VivoxManager.JoinChannel(ChatChannelType.RaceTeam, name, ok =>
            {
                if (!ok || !UIPopupManager.IsPopupOpen<UIPopupChat>()) return;
                // With the chat popup open, a changed channel turns the team chat off and on
                // again, a first channel only turns it on, and an unchanged one leaves it alone.
                if (had && changed)
                {
                    UIPopupChat.DisableChat(TextChatType.Team);
                    UIPopupChat.EnableChat(TextChatType.Team);
                }
                else if (!had) UIPopupChat.EnableChat(TextChatType.Team);
            });
        }
        else
        {
            // The microphone is moved first, while the team channel is still there, so it does not
            // stay pointed at a channel being left.
            MoveMicOffTeam();
            VivoxManager.LeaveChannelAsync(ChatChannelType.RaceTeam).Forget();
            if (UIPopupManager.IsPopupOpen<UIPopupChat>()) UIPopupChat.DisableChat(TextChatType.Team);
        }
        CustomRacePageView?.UpdateMode();
    }

    private static void MoveMicOffTeam()
    {
        // Acts only on a microphone that is on and talking to the team; one that is off, or on
        // another channel, is left alone.
        if (VivoxManager.selectedChannelType == ChatChannelType.RaceTeam && VivoxManager.MicOn) VivoxManager.SetChannelMic(ChatChannelType.RaceAll);
    }

    private static void LeaveVoiceChannels()
    {
        VivoxManager.LeaveChannelAsync(ChatChannelType.RaceTeam).Forget();
        VivoxManager.LeaveChannelAsync(ChatChannelType.RaceAll).Forget();
    }

    // ---- the master's settings -----------------------------------------------------------------------------------

    public void OnChangeMode(RaceType raceType, RaceMatchType raceMatchType)
    {
        if (!Room.AmIMaster) return;
        ClientRequest.Send(new NotificationCustomRaceLobbyModeChange { RaceType = raceType, RaceMatchType = raceMatchType }, false);
        // Applied locally without waiting for an answer, and before the voice update, which reads
        // the match type from the room to decide between joining and leaving the team channel.
        Room.RaceType = raceType;
        Room.RaceMatchType = raceMatchType;
        UpdateVivoxChannel();
    }

    public void OnChangeTrackSN(int trackSN)
    {
        if (!Room.AmIMaster) return;
        ClientRequest.Send(new NotificationCustomRaceLobbyTrackChange { TrackSN = trackSN }, false);
        Room.TrackSN = trackSN;
    }

    public void OnChangeLapCount(byte lapCount)
    {
        if (!Room.AmIMaster) return;
        ClientRequest.Send(new NotificationCustomRaceLobbyLapChange { Lap = lapCount }, false);
        Room.LapCount = lapCount;
    }

    public void OnClickObserverMode()
    {
        // Changes nothing locally: the result arrives as the observer toggle push, which updates
        // the view. The slot and kick requests below work the same way.
        if (Room.AmIMaster) ClientRequest.Send(new RequestCustomRaceLobbyObserverToggle(), false);
    }

    public void RequestSwitchSlot(byte slot1, byte slot2)
    {
        if (Room.AmIMaster) ClientRequest.Send(new RequestCustomRaceLobbySlotSwitch { Slot1 = slot1, Slot2 = slot2 }, false);
    }

    public void RequestLockSlot(byte index)
    {
        if (Room.AmIMaster) ClientRequest.Send(new RequestCustomRaceLobbySlotToggle { SlotIndex = index }, false);
    }

    public void RequestKickOut(byte index)
    {
        if (Room.AmIMaster) ClientRequest.Send(new RequestCustomRaceLobbyKickout { UserIndex = index }, false);
    }

    public void OnClickStart()
    {
        var room = Room;
        // A master alone in the room (UserCount 1) may start at once; with two or more users
        // IsAllReady must hold.
        if (!room.AmIMaster || !(room.IsAllReady() || room.UserCount <= 1)) return;
        ClientRequest.Send(new RequestCustomRaceLobbyStart(), false);
    }

    public void OnClickReady()
    {
        // Set on the click, before the server has confirmed; the ready button itself is redrawn by
        // the ready push.
        _isReady = true;
        ClientRequest.Send(new RequestCustomRaceLobbyReady(), false);
    }

    public void OnClickReadyCancel()
    {
        _isReady = false;
        ClientRequest.Send(new RequestCustomRaceLobbyReadyCancel(), false);
    }

    public void OnClickLeave()
    {
        ClientRequest.Send(new RequestCustomRaceLobbyLeave(), false);
        Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_LEAVE, OnSuccessLeave, OnFailureLeave);
    }

    /// <summary>
    /// Also called with null by OnFailureLeave, so the argument must stay unused.
    /// </summary>
    private void OnSuccessLeave(object? _)
    {
        GotoLobbyPage();
        LeaveVoiceChannels();
    }

    private void OnFailureLeave(object? param)
    {
        var code = param is ResponseCustomRaceLobbyLeave answer ? answer.ResponseCode : param is ResponseCode c ? c : ResponseCode.InvalidRequest;
        // Either code means the server no longer knows the player or the room, so there is nothing
        // left to leave and the page closes as on success. With other codes the player stays in
        // the room.
        if (code is ResponseCode.NotFoundUser or ResponseCode.NotFoundCustomLobby) OnSuccessLeave(null);
    }

    // ---- the player's driver and vehicle ---------------------------------------------------------------------------

    /// <summary>
    /// Sends the driver change when allowed: not while a changed driver loads, not the current or an unowned driver.
    /// A second change sent before the first answer takes the first's callback (one pair per code).
    /// </summary>
    public bool OnChangeDriver(int serialNo)
    {
        if (_isDriverBlock || MyMemberData is not { } mine || serialNo == mine.DriverSN) return false;
        if (!UserData.Instance.UserInfo.Drivers.ContainsKey(serialNo)) return false;
        Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_DRIVER_CHANGE, _ =>
        {
            // Raised only now, when the load begins; LoadDriverCompleted, handed over below,
            // lowers it.
            _isDriverBlock = true;
            // Looked up again, since the entry may have been replaced while the request was under
            // way.
            if (MyMemberData is { } own) own.DriverSN = serialNo;
            LobbyNotify.SendNotify(LobbyEvent.EventType.LoadDriver, LobbyPageType.CustomRace, serialNo, true, (Action)LoadDriverCompleted);
        }, null);
        ClientRequest.Send(new RequestCustomRaceLobbyDriverChange { DriverSN = serialNo }, false);
        // True means that the request was sent, not that the server accepted it.
        return true;
    }

    /// <summary>The same for the vehicle.</summary>
    public bool OnChangeVehicle(int serialNo)
    {
        if (_isVehicleBlock || MyMemberData is not { } mine || serialNo == mine.VehicleItemSN) return false;
        if (!UserData.Instance.UserInfo.Vehicles.ContainsKey(serialNo)) return false;
        Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_VEHICLE_CHANGE, _ =>
        {
            _isVehicleBlock = true;
            if (MyMemberData is { } own) own.VehicleItemSN = serialNo;
            // A serial number missing from the client list gives null, which makes
            // VehicleModelType fall back to 0.
            _selectVehicleTableData = UserData.Instance.VehicleClientDataList.GetValueOrDefault(serialNo)?.VehicleDataTable;
            LobbyNotify.SendNotify(LobbyEvent.EventType.LoadVehicle, LobbyPageType.CustomRace, serialNo, true, (Action)LoadVehicleCompleted);
        }, null);
        ClientRequest.Send(new RequestCustomRaceLobbyVehicleChange { VehicleSN = serialNo }, false);
        return true;
    }

    /// <summary>The changed driver stands: it plays its change on this page's own model.</summary>
    public void LoadDriverCompleted()
    {
        _isDriverBlock = false;
        RaceEntryChoices.PlayDriverChange(LobbyPageType.CustomRace);
    }

    /// <summary>
    /// Given to the load event as its completion callback; until it runs, OnChangeVehicle returns
    /// false.
    /// </summary>
    public void LoadVehicleCompleted() => _isVehicleBlock = false;

    public void SaveChangeDriver()
    {
        if (MyMemberData is not { } mine) return;
        var user = UserData.Instance;
        // Compares the room's choice with the account's selected driver; when equal, neither the
        // account nor the lobby world is touched.
        if (mine.DriverSN == user.UserInfo.SelectedDriverItemSN) return;
        user.ChangeDriver(mine.DriverSN, false);
        RefreshWorldActor();
    }

    public void SaveChangeVehicle()
    {
        if (MyMemberData is not { } mine) return;
        var user = UserData.Instance;
        if (mine.VehicleItemSN == user.UserInfo.SelectedVehicleItemSN) return;
        user.ChangeVehicle(mine.VehicleItemSN, false);
        RefreshWorldActor();
    }

    /// <summary>
    /// Does nothing if any link to the lobby world is missing, as the player's actor can only be
    /// refreshed where that world exists.
    /// </summary>
    private void RefreshWorldActor() => UIController?.Lobby3D?.GetLobbyWorld()?.SetRefashMyActor();

    // ---- the battle flow -------------------------------------------------------------------------------------------

    /// <summary>
    /// Joins the room's battle room. A refused join would leave the page on its spent countdown, linked to the battle
    /// server and to no room: it leaves the room the way a failed battle login does.
    /// </summary>
    public void SendRequestRoomJoin()
    {
        // No success callback is given: after an accepted join the page waits for the start-load
        // notice, which OnStartLoad handles.
        ClientRequest.Wrapper?.RegisterResponseCallBack(BattleS2C.ProtocolCode.RESPONSE_ROOM_JOIN, null, OnFailureRoomJoin);
        ClientRequest.Send(new RequestRoomJoin { RoomID = Room.RoomID }, false);
    }

    private void OnFailureRoomJoin(object? param)
    {
        var code = param is ResponseCode c ? c : param is ResponseRoomJoin answer ? answer.ResponseCode : ResponseCode.InvalidRequest;
        Log.Error($"[UICustomRacePage] the battle room join was refused ({code})");
        // Passes on the resolved code, so the popup shows the reason for the refusal and not the
        // InvalidRequest fallback.
        OnFailureBattleConnection(code);
    }

    public void UpdateRearrangeModelAreaByMatchType()
    {
        // The match type's number is the index into both scene lists, so their order must follow
        // the enum.
        var index = (int)Room.RaceMatchType;
        // If the list is too short, the previous CamInfo is kept and still sent. With index 1 and
        // one entry in each list, the old camera setting goes out and no position is sent.
        if (index < _cameraInfos.Count) CamInfo = _cameraInfos[index];
        var cam = CamInfo;
        LobbyNotify.SendNotify(LobbyEvent.EventType.InitializeCamera, LobbyPageType.CustomRace, cam.BaseAngles, cam.FOV, cam.Height, cam.Offset, cam.BaseDist);
        if (index < _camPos.Count) LobbyNotify.SendNotify(LobbyEvent.EventType.CameraPosition, LobbyPageType.CustomRace, _camPos[index]);
    }

    public void ChangeDriverAnimByChangeVehicle()
    {
        LobbyNotify.SendNotify(LobbyEvent.EventType.ChangeRideDriver, LobbyPageType.CustomRace);
        // The ride change goes out at once, the model layer only after _showModelTimeFromChange, 1
        // second unless the scene data sets another value.
        TimeWatchManager.Instance!.AddWatchTimer(_showModelTimeFromChange, false, true, () => LobbyNotify.SendNotify(LobbyEvent.EventType.CameraModelLayerMaskOn, true));
    }
}
