using Game.Protocol;
using Game.UI;

namespace Game.App;

/// <summary>The steps of the login flow, in order.</summary>
public enum LoginFlowType
{
    Splash = 0,
    Blocked = 1,
    AssetPatch = 2,
    TablePatch = 3,
    Login = 4,
    End = 5,
}

/// <summary>
/// One step of the login flow. The HUD initialises every state once, enters and leaves them, and forwards the frame
/// update to the current one. Main thread only.
/// </summary>
public abstract class LoginFlowState
{
    protected HUDLogin? _loginViewer;


    /// <summary>
    /// The popup of a failed step: the client error's text (with the response code when not 0); OK retries the step,
    /// the second button (and the back button) leaves for the HUD's <see cref="HUDLogin.OfflineFlow"/> when it has one.
    /// </summary>
    public void ShowRetryPopup(ClientErrorCode errorCode, int responseCode, Action retry)
    {
        if (_loginViewer?.OfflineFlow is not { } offline)
        {
            UIPopupWrapper.ShowClientErrorMessagePopup(errorCode, responseCode, retry);
            return;
        }
        UIPopupWrapper.ShowMessagePopup(UIPopupWrapper.ClientErrorText(errorCode, responseCode), retry, offline, string.Empty,
            TextOr(RetryTextKey, "Retry"), TextOr(PlayOfflineTextKey, "Play offline"));
    }

    // Tables downloaded by an older build may lack the two button texts: the popup still reads well.
    private static string TextOr(string key, string english) => Localization.TryText(key, out var text) ? text : english;

    /// <summary>A failed step's popup offers "Retry" beside "Play offline" (a login HUD with an offline flow), not the one OK.</summary>
    protected bool OffersRetry => _loginViewer?.OfflineFlow is not null;

    public const string RetryTextKey = "Login_Retry";
    public const string PlayOfflineTextKey = "Login_PlayOffline";

    public HUDLogin Hud => _loginViewer ?? throw new InvalidOperationException("The state has no login HUD yet.");

    public virtual void Initialize(HUDLogin hudLogin) => _loginViewer = hudLogin;

    public virtual void Update()
    {
    }

    public abstract void Enter();

    public abstract void Exit();
}
