/*
 * Applies relayed race and waiting-room events to the racer or seat they name. RelayRows binds a
 * message type and protocol code to a static handler, which looks its target up by user index.
 * Waiting-room events change two places independently, the entry in RaceStorage.BattleUserList and
 * the page on screen, while in-race events act on the actor found in RaceStorage. A target that is
 * not found is skipped without an error, and no registered callbacks are called from here.
 */
using Engine;
using Game.Core;
using Game.Lobby.RaceEntry;
using Game.Lobby.Shell;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Packet;
using Game.Race.Session;
using BattleC2C = Game.Protocol.BattleC2C;
using BattleS2C = Game.Protocol.BattleS2C;

namespace Game.ClientState;

// The relayed waiting-room and racer events and the battle answers that only touch one racer or seat.
public partial class ResponseWrapper
{
    /// <summary>
    /// The handlers are static, so the lambdas ignore the wrapper they receive. To add an event,
    /// give its message type and code a row here. The room-leave answer has a row with an empty
    /// body, so it is accepted and changes nothing.
    /// </summary>
    private static readonly ResponseHandlerRow[] RelayRows =
    [
        ResponseHandlerRow.Of<NotifyChangeVehicle>(BattleC2C.ProtocolCode.NOTIFY_CHANGE_VEHICLE, nameof(OnChangeVehicle), static (_, m) => OnChangeVehicle(m)),
        ResponseHandlerRow.Of<NotifyEmoticonChat>(BattleC2C.ProtocolCode.NOTIFY_EMOTICON_CHAT, nameof(OnEmoticonChat), static (_, m) => OnEmoticonChat(m)),
        ResponseHandlerRow.Of<NotifyReady>(BattleS2C.ProtocolCode.NOTIFY_READY, nameof(OnNotifyReady), static (_, m) => OnNotifyReady(m)),
        ResponseHandlerRow.Of<NotifyChangeNetState>(BattleS2C.ProtocolCode.NOTIFY_CHANGE_NET_STATE, nameof(OnChangeNetState), static (_, m) => OnChangeNetState(m)),
        ResponseHandlerRow.Of<ResponseRoomLeave>(BattleS2C.ProtocolCode.RESPONSE_ROOM_LEAVE, "OnRoomLeave", static (_, _) => { }),
        ResponseHandlerRow.Of<ResponseItemActivation>(BattleS2C.ProtocolCode.RESPONSE_ITEM_ACTIVATION, nameof(OnItemActivation), static (_, m) => OnItemActivation(m)),
        ResponseHandlerRow.Of<ResponseCreateTrap>(BattleS2C.ProtocolCode.RESPONSE_CREATE_TRAP, nameof(OnCreateTrap), static (_, m) => OnCreateTrap(m)),
    ];

    /// <summary>The waiting-room page the lobby shows now, or none.</summary>
    private static UIWaitingRoomPage? ShownWaitingRoom() =>
        SceneManager.CurrentSceneType == SceneType.Lobby && App.GameManager.SceneHud is HUDLobby { CurPage: UIWaitingRoomPage page } ? page : null;

    /// <summary>
    /// Gives the first entry with this index, or null when the participant is not listed; callers
    /// test for null before writing.
    /// </summary>
    private static BattleUserInfo? ListedUser(byte userIndex) => RaceStorage.BattleUserList.Find(u => u.UserIndex == userIndex);

    /// <summary>A participant picked another vehicle: its listed entry and the waiting room's seat follow.</summary>
    private static void OnChangeVehicle(NotifyChangeVehicle notify)
    {
        // Only the serial number changes here; the whole VehicleInfo is replaced later, when the
        // participant reports ready.
        if (ListedUser(notify.UserIndex) is { } user) user.VehicleInfo.SerialNo = notify.VehicleSN;
        ShownWaitingRoom()?.UpdateUserVehicle(notify.UserIndex, notify.VehicleSN);
    }

    /// <summary>A participant is ready with this gear: its listed entry takes it and the waiting room marks the seat.</summary>
    private static void OnNotifyReady(NotifyReady notify)
    {
        if (ListedUser(notify.UserIndex) is { } user)
        {
            user.DriverInfo = notify.Driver;
            user.VehicleInfo = notify.Vehicle;
            user.MaxHP = notify.MaxHP;
        }
        // Looked up apart from the list entry, so the seat is updated even if the participant is
        // not listed, and the entry even if the page is not shown.
        if (ShownWaitingRoom() is { } page)
        {
            page.UpdateUserVehicle(notify.UserIndex, notify.Vehicle.SerialNo);
            page.SetUserReady(notify.UserIndex, true);
        }
    }

    /// <summary>
    /// An emoticon for a racer without an actor is dropped.
    /// </summary>
    private static void OnEmoticonChat(NotifyEmoticonChat notify)
    {
        if (RaceStorage.TryGetActor(notify.UserIndex, out var user)) user!.UsingEmoticon(notify.EmoticonSN);
    }

    /// <summary>
    /// The offline flag and the snapshot are handed over together, so the actor's NetState gets
    /// both from the same message.
    /// </summary>
    private static void OnChangeNetState(NotifyChangeNetState notify)
    {
        if (RaceStorage.TryGetActor(notify.UserIndex, out var user)) user!.NetState.SetNetState(notify.IsOffline, notify.UserSnapshot);
    }

    /// <summary>An item the server no longer knows leaves the racer's slots.</summary>
    private static void OnItemActivation(ResponseItemActivation answer)
    {
        // Any other code, success included, returns here and leaves the slots alone.
        if (answer.ResponseCode != ResponseCode.NotFoundIngameItem) return;
        if (RaceStorage.TryGetActor(answer.UserIndex, out var user)) user!.ItemInventory.DeleteTrackItem(answer.ItemID);
    }

    /// <summary>
    /// Success needs no step here; a refusal is only logged, and no trap or racer state is changed.
    /// </summary>
    private static void OnCreateTrap(ResponseCreateTrap answer)
    {
        if (answer.ResponseCode != ResponseCode.Success) Debug.LogError($"Create Trap error : {answer.ResponseCode}");
    }

}
