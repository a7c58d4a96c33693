using System.Globalization;
using Engine;
using Game.App.Analytice;
using Game.ClientState;
using Game.Core;
using Game.Lobby.Social;
using Game.Net;
using Game.Protocol;
using Game.PublisherSdk;
using Game.Race.Sound;
using Game.UI;

namespace Game.App;

/// <summary>
/// The login step: the title with the start button and two consent toggles; start logs in to the publisher SDK
/// (skipped while an SDK user is held), then to the game web server (the SDK user id as platform key, the SDK session
/// token as proof in the Authorization header), connects to the lobby the answer names and waits for the lobby
/// connection answer, the web login and the lobby connection together within 10 s of game time. On success it logs
/// in to voice chat, prepares the new-item marks and analytics, plays the title's closing clip and, once the career
/// data has arrived, lets the flow go on to the lobby. Every failure popup's OK re-enters the state, which stops the
/// time limit. The session token and the private key are held in memory only, never logged or shown. Main thread.
/// </summary>
public sealed class LF_LoginState : LoginFlowState
{
    public const string BeforeOpeningText = "This is before the server opens.";
    public const string GUEST_KEY = "GUEST_KEY";
    public const float LoginLimitSeconds = 10f;
    public const int NickNameMaxLength = 12;

    private readonly Func<GameWebApi> _api;
    private bool _isLoginSuccessed;
    private bool _isLoginRequesting;
    private bool _renewedSdkSession;
    private CancellationTokenSource? _cancelLoginWating;
    private bool _startEnabled;

    public LF_LoginState(GameWebApi api)
    {
        ArgumentNullException.ThrowIfNull(api);
        _api = () => api;
    }

    /// <summary>A login step whose web client is asked for at each login (the HUD's, which its settings may replace until then).</summary>
    public LF_LoginState(Func<GameWebApi> api)
    {
        _api = api ?? throw new ArgumentNullException(nameof(api));
    }

    public bool IsLoginSuccessed => _isLoginSuccessed;

    public bool IsLoginRequesting => _isLoginRequesting;

    /// <summary>The start button's enabled look and state.</summary>
    public bool StartEnabled => _startEnabled;

    public bool IsLimitRunning => _cancelLoginWating is not null;

    /// <summary>Whether the career data has arrived (the user data's flag unless a test sets it).</summary>
    public Func<bool> CareerDataArrived { get; set; } = () => UserData.Instance.InitializedCareerData;

    public override void Initialize(HUDLogin hudLogin)
    {
        base.Initialize(hudLogin);
        var view = hudLogin.View;
        view.StartButton.OnClick.AddListener(OnClickOnlineStartButton);
        view.PolicyToggle.OnValueChanged.AddListener(OnChangedPolicyToggle);
        view.MinorToggle.OnValueChanged.AddListener(OnChangedMinorToggle);
        view.NickNameInput.OnValueChanged.AddListener(OnChangedInputID);
        view.TermsButton.OnClick.AddListener(OnClickTermsButton);
        view.PolicyButton.OnClick.AddListener(OnClickPolicyButton);
    }

    public override void Enter()
    {
        var view = Hud.View;
        Hud.SetPanels(false, true, false);
        view.PanelTitle.Play(appear: true);
        view.NickNameInput.SceneObject.SetActive(false);
        _isLoginSuccessed = false;
        _isLoginRequesting = false;
        view.PolicyToggle.SetIsOnWithoutNotify(true);
        view.MinorToggle.SetIsOnWithoutNotify(true);
        RefreshLoginButton();
        // Enter with nothing focused presses Start, while the title is the screen on top (a page or the terms over it take the key).
        UiSystem.Current.Events.Navigator.DefaultProvider = TitleStart;
        _titleUpLogged = false;
    }

    // The start-up milestone "the title is up" waits for the title's first whole frame on screen.
    private bool _titleUpLogged;

    /// <summary>
    /// A start-up milestone the start-up probe times (it reads the log as it comes): logged at the end of the first frame
    /// presented with the title wholly shown (its appear clip over), so the time is when a player sees the title.
    /// </summary>
    private static System.Collections.IEnumerator TitleUp()
    {
        yield return WaitEndOfFrame.Instance;
        Log.Info("[Startup] the title is up");
    }

    public override void Exit()
    {
        Hud.View.PanelTitle.Play(appear: false);
        CancelLimit();
        var navigator = UiSystem.Current.Events.Navigator;
        if (navigator.DefaultProvider == (Func<Selectable?>)TitleStart) navigator.DefaultProvider = null;
    }

    private Selectable? TitleStart() => Hud.View.TitleRoot.ActiveSelf ? Hud.View.StartButton : null;

    public override void Update()
    {
        if (!_titleUpLogged && Hud.View.PanelTitle is { IsPlaying: false, LastWasAppear: true })
        {
            _titleUpLogged = true;
            Hud.StartRoutine(TitleUp());
        }
        if (_isLoginSuccessed && CareerDataArrived() && !Hud.View.PanelTitle.IsPlaying) Hud.SetNextFlowState();
    }

    public bool IsLoginCondition()
    {
        var view = Hud.View;
        return view.PolicyToggle.IsOn && view.MinorToggle.IsOn && !_isLoginRequesting && !_isLoginSuccessed;
    }

    public void RefreshLoginButton()
    {
        _startEnabled = IsLoginCondition();
        Hud.View.StartButton.Interactable = _startEnabled;
    }

    public void OnChangedPolicyToggle(bool _) => RefreshLoginButton();

    public void OnChangedMinorToggle(bool _) => RefreshLoginButton();

    public void OnChangedInputID(string value)
    {
        if (value is { Length: > NickNameMaxLength }) Hud.View.NickNameInput.Text = value[..NickNameMaxLength];
        RefreshLoginButton();
    }

    public void OnClickTermsButton() => OpenUrl(Hud.Settings.TermsURL);

    public void OnClickPolicyButton() => OpenUrl(Hud.Settings.PolicyURL);

    private static void OpenUrl(string url)
    {
        if (string.IsNullOrEmpty(url)) return;
        // With no browser to hand the page to, it shows in the game's own page view rather than nowhere.
        if (Device.UrlOpener.Open(url)) return;
        Game.PublisherSdk.UI.Screens.ZunWebView.OpenWebView(url, string.Empty, null);
    }

    public void OnClickOnlineStartButton()
    {
        if (!IsLoginCondition() || !_startEnabled) return;
        _isLoginSuccessed = false;
        _isLoginRequesting = true;
        _renewedSdkSession = false;
        RefreshLoginButton();
        Log.Info("[Startup] Start pressed");
        ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(EventFunnelType.Login_Start);
        NetworkManager.Instance?.ResponseWrapper.RegisterResponseCallBack(Game.Protocol.LobbyS2C.ProtocolCode.RESPONSE_LOBBY_CONNECTION, SuccessLogin, FailureLogin);
        Hud.SetAuthServerInfo();
        VivoxManager.SetAuthServer(Hud.AuthServerDomain, Hud.AuthServerPort);
        // The game's own local servers (the desktop's stand-in for the server side) that have stopped are started
        // again first: the press would only fail on them.
        Hud.RestartServersThen(() =>
        {
            if (_isLoginRequesting && ReferenceEquals(Hud.CurrentState, this)) RequestZUNLogin();
        });
    }

    public void RequestZUNLogin()
    {
        var zun = ZunManager.Instance!;
        if (zun.IsLogin) SuccessZUNLogin();
        else zun.Login(SuccessZUNLogin, FailureZUNLogin);
    }

    public void SuccessZUNLogin() => RequestLogin(Hud.AuthServerDomain, Hud.AuthServerPort).Forget();

    public void FailureZUNLogin(Game.PublisherSdk.Core.ErrorCode errorCode)
    {
        _isLoginRequesting = false;
        if (errorCode != Game.PublisherSdk.Core.ErrorCode.UnderMaintenance) ShowExceptionPopup(ClientErrorCode.ZUN_LOGIN_FAILURE, 0);
    }

    /// <summary>The SDK user's id, or the empty text when none is logged in.</summary>
    public static string GetUUID() => ZunManager.GetInstance?.UserData?.UserId ?? string.Empty;

    /// <summary>The stored guest identifier, made and stored on first use (the login sequence does not use it).</summary>
    public static string GetGuestUUID()
    {
        var id = Settings.GetString(GUEST_KEY, string.Empty);
        if (id.Length > 0) return id;
        id = Guid.NewGuid().ToString("D");
        Settings.SetString(GUEST_KEY, id);
        return id;
    }

    /// <summary>The flow's web login and lobby connection, within the time limit.</summary>
    public async Task RequestLogin(string authServerDomainAddress, int authServerPort)
    {
        WaitLoginLimitTimer().Forget();
        UserData.Instance.ID = GetUUID();
        var token = ZunManager.GetInstance?.UserData?.AccessToken;
        await WebLogin(UserData.Instance.ID, token, inFlow: true, CancellationToken.None);
    }

    /// <summary>
    /// Logs in with the platform key and the proof that holds it (a flow without the SDK's login: the server binds a
    /// new key to its first proof and takes no other after) and, when accepted, starts the lobby connection. True when
    /// the connection was started; every refusal has shown its popup by then.
    /// </summary>
    public Task<bool> RequestLogin(string platformKey, string proof, CancellationToken cancellationToken = default) =>
        WebLogin(platformKey, proof, inFlow: false, cancellationToken);

    private async Task<bool> WebLogin(string platformKey, string? sessionToken, bool inFlow, CancellationToken cancellationToken)
    {
        var result = await _api().LoginAsync(platformKey, sessionToken, cancellationToken);
        // An answer of no record shows nothing here: the time limit reports the failure.
        if (inFlow && result.Problem == GameWebApi.NullAnswer) return false;
        if (!result.IsSuccess)
        {
            // The publisher session the game holds is refused (the identity service forgot it, as one started again
            // does): the SDK signs in afresh with its stored credentials, once a press, and the login is made again.
            // Otherwise every retry would present the same stale session and fail alike.
            if (inFlow && !string.IsNullOrEmpty(sessionToken) && result.HttpStatus == 401 && !_renewedSdkSession && ZunManager.GetInstance is { } zun)
            {
                _renewedSdkSession = true;
                Debug.LogWarning("[Login] The web login refused the publisher session; signing in to the SDK again.");
                zun.ForgetUser(chooseAccount: false);
                RequestZUNLogin();
                return false;
            }
            Failure(ClientErrorCode.SERVER_CONNECTION_FAILED, ResponseCode.Success, inFlow);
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
                    Failure(ClientErrorCode.SERVER_CONNECTION_FAILED, ResponseCode.Success, inFlow);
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
                if (inFlow && SoundManager.GetInstance is { } sound)
                {
                    sound.StopBGM();
                    UISound.Play(UIType.ButtonStart);
                }
                network.Connect(login.Domain, login.Port, Game.Net.ServerType.Lobby, false);
                return true;
            case ResponseCode.ServiceUnavailable:
                UIPopupWrapper.ShowMessageOneButtonPopup(BeforeOpeningText, () => EngineRuntime.Current.RequestQuit());
                LogRefusal(result.ReasonPhrase, login.ResponseCode);
                return false;
            default:
                Failure(ClientErrorCode.SERVER_CONNECTION_FAILED, login.ResponseCode, inFlow);
                LogRefusal(result.ReasonPhrase, login.ResponseCode);
                return false;
        }
    }

    private void Failure(ClientErrorCode code, ResponseCode responseCode, bool inFlow)
    {
        if (inFlow) ShowExceptionPopup(code, (int)responseCode);
        else UIPopupWrapper.ShowClientErrorMessagePopup(code, responseCode, null);
    }

    /// <summary>The 10 s limit of the web login and lobby connection (game time); a popup when it runs out.</summary>
    public async Task WaitLoginLimitTimer()
    {
        CancelLimit();
        var source = new CancellationTokenSource();
        _cancelLoginWating = source;
        var ranOut = false;
        try
        {
            await Tasks.Delay(LoginLimitSeconds, false, source.Token);
            ranOut = !source.IsCancellationRequested;
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            if (ReferenceEquals(_cancelLoginWating, source)) _cancelLoginWating = null;
            source.Dispose();
        }
        if (ranOut) ShowExceptionPopup(ClientErrorCode.SERVER_CONNECTION_FAILED, 0);
    }

    private void CancelLimit()
    {
        var source = _cancelLoginWating;
        _cancelLoginWating = null;
        source?.Cancel();
    }

    /// <summary>The lobby connection answer arrived and was applied.</summary>
    public void SuccessLogin(object? result)
    {
        CancelLimit();
        _isLoginSuccessed = true;
        _isLoginRequesting = false;
        RefreshLoginButton();
        var user = UserData.Instance;
        var id = user.AccountSN.ToString(CultureInfo.InvariantCulture);
        if (VivoxManager.IsLogIn) VivoxManager.ReconnectVivox(id, user.NickName).Forget();
        else VivoxManager.LoginToVivox(id, user.NickName);
        FirstDataManager.Initialize();
        ThirdPartyManager.Instance.LoginToFireBase(id);
        ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(EventFunnelType.Login_Complete);
        Hud.View.PanelTitle.Play(appear: false);
    }

    /// <summary>The lobby refused the connection: the nickname text for 1002; any other code is logged only, the state stays with its button enabled.</summary>
    public void FailureLogin(object? result)
    {
        CancelLimit();
        _isLoginRequesting = false;
        RefreshLoginButton();
        var code = result is ResponseCode c ? c : ResponseCode.Success;
        if (code == ResponseCode.DuplicatedNickname) UIPopupWrapper.ShowMessagePopup(Localization.Text("NickName_SettingFail_Duplicated"), null);
        else Debug.LogError(string.Format(CultureInfo.InvariantCulture, "RESPONSE_LOGIN [ResponseCode:{0}]", code));
    }

    /// <summary>A client error popup; its OK re-enters the login state (which stops the time limit), and the title waits for Start.</summary>
    public void ShowExceptionPopup(ClientErrorCode errorCode, int responseCode) =>
        UIPopupWrapper.ShowClientErrorMessagePopup(errorCode, responseCode, () => Hud.SetFlowState(LoginFlowType.Login));

    private static void LogRefusal(string reason, ResponseCode code) =>
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "HttpResponseMessage {0} {1}", reason, (int)code));
}
