using System.Globalization;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Net;
using Game.Protocol;
using Game.UI;

namespace Game.App;

/// <summary>
/// The login step of the login flow: the web login, then the access token into the user data, the private key into the
/// server peers and the lobby connection, in that order. Refusals end in the login flow's popups. Stand-in for the
/// login HUD's login state: the web login and the lobby connection, without the publisher login.
/// </summary>
public sealed class LF_LoginState
{
    public const string BeforeOpeningText = "This is before the server opens.";

    private readonly GameWebApi _api;

    public LF_LoginState(GameWebApi api)
    {
        _api = api ?? throw new ArgumentNullException(nameof(api));
    }

    /// <summary>
    /// Logs in with the platform key and, when accepted, starts the lobby connection. True when the connection was
    /// started; every refusal has shown its popup by then.
    /// </summary>
    public async Task<bool> RequestLogin(string platformKey, CancellationToken cancellationToken = default)
    {
        var result = await _api.LoginAsync(platformKey, cancellationToken);
        if (!result.IsSuccess)
        {
            UIPopupWrapper.ShowClientErrorMessagePopup(ClientErrorCode.SERVER_CONNECTION_FAILED, ResponseCode.Success, null);
            return false;
        }

        var login = result.Value!;
        switch (login.ResponseCode)
        {
            case ResponseCode.Success:
                // Without a token or key the handshake and the lobby login could not be protected: treat it as a refusal.
                if (string.IsNullOrEmpty(login.JwtToken) || string.IsNullOrEmpty(login.PrivateKey) || string.IsNullOrWhiteSpace(login.Domain))
                {
                    Debug.LogError("[Login] The login answer lacks its access token, private key or lobby address; not connecting.");
                    UIPopupWrapper.ShowClientErrorMessagePopup(ClientErrorCode.SERVER_CONNECTION_FAILED, ResponseCode.Success, null);
                    return false;
                }
                var network = NetworkManager.Instance;
                if (network is null)
                {
                    Debug.LogError("[Login] The connection manager is gone; not connecting.");
                    return false;
                }
                UserData.Instance.AuthToken = login.JwtToken;
                network.SetPrivateKey(login.PrivateKey);
                network.Connect(login.Domain, login.Port, ServerType.Lobby, false);
                return true;
            case ResponseCode.ServiceUnavailable:
                LogRefusal(result.ReasonPhrase, login.ResponseCode);
                UIPopupWrapper.ShowMessagePopup(BeforeOpeningText, () => EngineRuntime.Current.RequestQuit());
                return false;
            default:
                LogRefusal(result.ReasonPhrase, login.ResponseCode);
                UIPopupWrapper.ShowClientErrorMessagePopup(ClientErrorCode.SERVER_CONNECTION_FAILED, login.ResponseCode, null);
                return false;
        }
    }

    private static void LogRefusal(string reason, ResponseCode code) =>
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "HttpResponseMessage {0} {1}", reason, (int)code));
}
