using Game.ClientState;
using Game.Protocol;
using Game.App;
using Game.UI;
using Codes = Game.Protocol.LobbyS2C.ProtocolCode;

namespace Game.Lobby.Garage;

/// <summary>
/// The selection of a vehicle or driver from the garage pages: applied at once and sent; a refused answer puts the
/// selection before it back (when nothing newer was chosen meanwhile) and says so in a toast. Main thread.
/// </summary>
public static class GarageSelection
{
    /// <summary>Selects and sends the vehicle; <paramref name="restored"/> runs when a refusal put the one before back.</summary>
    public static void SelectVehicle(int serialNo, Action? restored = null)
    {
        var user = UserData.Instance;
        int previous = user.UserInfo.SelectedVehicleItemSN;
        ClientRequest.Wrapper?.RegisterResponseCallBack(Codes.RESPONSE_SELECT_VEHICLE, null, code =>
        {
            if (user.UserInfo.SelectedVehicleItemSN != serialNo) return;
            user.ChangeVehicle(previous, false);
            Refused(code);
            restored?.Invoke();
        });
        user.ChangeVehicle(serialNo, true);
    }

    /// <summary>Selects and sends the driver; <paramref name="restored"/> runs when a refusal put the one before back.</summary>
    public static void SelectDriver(int serialNo, Action? restored = null)
    {
        var user = UserData.Instance;
        int previous = user.UserInfo.SelectedDriverItemSN;
        ClientRequest.Wrapper?.RegisterResponseCallBack(Codes.RESPONSE_SELECT_DRIVER, null, code =>
        {
            if (user.UserInfo.SelectedDriverItemSN != serialNo) return;
            user.ChangeDriver(previous, false);
            Refused(code);
            restored?.Invoke();
        });
        user.ChangeDriver(serialNo, true);
    }

    private static void Refused(object? code) =>
        UIPopupWrapper.ShowToastPopup(code is ResponseCode c ? ResponseWrapper.FailedText(c) : Localization.Text("E_UNDEFINED_ERROR"), ToastMessagePopupType.Notice, 0f, true);
}
