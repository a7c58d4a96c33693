using Engine;
using Game.ClientState;
using Game.Protocol.Packet;
using Game.UI;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// Asks for the name and password of an existing room and joins it by name; the room summary takes the lobby to the
/// room page, a refusal (a wrong password, no such room) closes the popup after the dispatcher has shown it. The
/// password field is masked; the fields keep what they held between openings. Main thread.
/// </summary>
public sealed class UIPopupCustomRaceJoinRoom : UIPopupBase
{
    internal InputField? _roomNameInputField;
    internal InputField? _passwordInputField;
    internal Button? _joinRoomBtn;
    internal Button? _cancelBtn;

    public static void Open()
    {
        UIPopupManager.Show<UIPopupCustomRaceJoinRoom>();
    }

    public override void OnCreate()
    {
        base.OnCreate();
        _joinRoomBtn?.OnClick.AddListener(OnClickJoinRoom);
        _cancelBtn?.OnClick.AddListener(OnClickEnterCancel);
    }

    public override void Show(UIPopupParameterBase? parameter) => base.Show(parameter);

    public override void Hide(bool fromEscapeKey) => base.Hide(fromEscapeKey);

    public void OnClickJoinRoom()
    {
        var w = ClientRequest.Wrapper;
        w?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_SUMMARY, OnCallbackJoinRoomSuccess, null);
        w?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_JOIN, null, OnCallbackJoinRoomFailure);
        ClientRequest.Send(UIPopupCustomRaceCreateRoom.JoinRequest(_roomNameInputField?.Text, _passwordInputField?.Text), false);
    }

    public void OnCallbackJoinRoomSuccess(object? message) => UIPopupCustomRaceCreateRoom.JoinOutcome(this, message);

    public void OnCallbackJoinRoomFailure(object? _) => EscapeClose();

    public void OnClickEnterCancel() => EscapeClose();
}
