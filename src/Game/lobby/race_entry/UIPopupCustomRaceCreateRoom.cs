using Engine;
using Game.ClientState;
using Game.Core;
using Game.Protocol.Packet;
using Game.UI;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// Asks for a room name and a password, has the lobby server create the room, then joins it with the password of the
/// server's answer; the room summary takes the lobby to the room page. The texts are sent as they stand (the server
/// decides); any refusal closes the popup after the dispatcher has shown it. The password field is masked. Main thread.
/// </summary>
public sealed class UIPopupCustomRaceCreateRoom : UIPopupBase
{
    internal InputField? _roomNameInputField;
    internal InputField? _passwordInputField;
    internal Button? _createRoomBtn;
    internal Button? _cancelBtn;

    public static void Open()
    {
        UIPopupManager.Show<UIPopupCustomRaceCreateRoom>();
    }

    public override void OnCreate()
    {
        base.OnCreate();
        _createRoomBtn?.OnClick.AddListener(OnClickCreateRoom);
        _cancelBtn?.OnClick.AddListener(OnClickCancel);
    }

    public override void Show(UIPopupParameterBase? parameter) => base.Show(parameter);

    public override void Hide(bool fromEscapeKey) => base.Hide(fromEscapeKey);

    public void OnClickCreateRoom()
    {
        var name = _roomNameInputField?.Text ?? string.Empty;
        var password = _passwordInputField?.Text ?? string.Empty;
        ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_CREATE, OnCallbackCreateRoomSuccess, OnCallbackCreateRoomFailure);
        ClientRequest.Send(new RequestCustomRaceLobbyCreate { LobbyName = name, Password = password }, false);
    }

    public void OnCallbackCreateRoomSuccess(object? answer)
    {
        if (answer is not ResponseCustomRaceLobbyCreate created) return;
        var w = ClientRequest.Wrapper;
        w?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_SUMMARY, OnCallbackJoinRoomSuccess, null);
        w?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_JOIN, null, OnCallbackJoinRoomFailure);
        ClientRequest.Send(JoinRequest(_roomNameInputField?.Text, created.Password), false);
    }

    public void OnCallbackCreateRoomFailure(object? _) => EscapeClose();

    public void OnCallbackJoinRoomSuccess(object? message) => JoinOutcome(this, message);

    public void OnCallbackJoinRoomFailure(object? _) => EscapeClose();

    public void OnClickCancel() => EscapeClose();

    /// <summary>A join by name (room id 0) with the player's selected vehicle and driver.</summary>
    internal static RequestCustomRaceLobbyJoin JoinRequest(string? name, string? password)
    {
        var info = UserData.Instance.UserInfo;
        return new RequestCustomRaceLobbyJoin
        {
            RoomID = 0,
            LobbyName = name ?? string.Empty,
            Password = password ?? string.Empty,
            VehicleSN = info.SelectedVehicleItemSN,
            DriverSN = info.SelectedDriverItemSN,
        };
    }

    /// <summary>The room summary (already stored) opens the room page; the popup closes in every case.</summary>
    internal static void JoinOutcome(UIPopupBase popup, object? message)
    {
        if (message is NotifyCustomRaceLobbySummary) LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, LobbyPageType.CustomRace);
        popup.EscapeClose();
    }
}
