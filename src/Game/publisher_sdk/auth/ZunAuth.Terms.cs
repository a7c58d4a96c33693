using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Screens;

namespace Game.PublisherSdk.Auth;

using ErrorCode = Game.PublisherSdk.Core.ErrorCode;

public static partial class ZunAuth
{
    /// <summary>
    /// The legal consent of a player who has not accepted the terms. Stands in for the consent process until the SDK
    /// screens join: the request is recorded with the launcher (<see cref="UIType.MobileLegal"/>); its confirm action
    /// continues the login with a fresh exchange, its cancel action reports 30000017.
    /// </summary>
    public static void StartTermsProcess(bool isOpenLoginAnotherAccount, ResultCallback? callback, bool isLinking) =>
        ZunUI.Show(new ZunUIRequest(UIType.MobileLegal)
        {
            OnConfirm = screen =>
            {
                Destroy(screen);
                ContinueLogin(callback);
            },
            OnCancel = screen =>
            {
                Destroy(screen);
                callback.TryError(new Error(ErrorCode.SdkNotAcceptedLegal));
            },
        });
}
