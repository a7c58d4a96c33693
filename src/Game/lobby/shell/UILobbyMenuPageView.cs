using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.Lobby.World;
using Game.Race.Session;
using Game.UI;

namespace Game.Lobby.Shell;

/// <summary>
/// The lobby menu's panel: the content buttons (friends, mail, settings, profile, missions, connection rewards,
/// attendance, shop, garage, driver, inventory, time attack, league, race pass), the race buttons (item solo, item
/// team, custom race create and join), the hot-time countdown, back and the survey link. It keeps the buttons' red
/// dots, sliders, lock and hot-time marks current from the client state once the lobby entry checks are done. The
/// survey link opens only a web address. Main thread.
/// </summary>
public sealed partial class UILobbyMenuPageView : UIBasePageView
{
    public Button? _backButton;
    public UICurrency? _currency;
    public LobbyWorldContentsHud _contentsHud = new();
    public HotTimeHud _hotTimeHud = new();
    public string _questionInvestigationURL = string.Empty;
    public Button? _questionInvestigationBtn;

    private readonly CancellationTokenSource _viewCancel = new();
    private CancellationTokenSource? _missionCancel;

    /// <summary>The lobby scene's entry state while the lobby scene runs, else none.</summary>
    public EnterLobbyState CheckedEnterLobby =>
        IsLobbyScene && SceneManager.GetInstance?.CurScene is LobbyScene scene ? scene.CheckedEnterLobbyState : EnterLobbyState.None;

    public LobbyWorldContentsHud ContentsHud => _contentsHud;

    public HotTimeHud HotTime => _hotTimeHud;

    /// <summary>Ends the contents refreshes when the view goes (an exit does not end them).</summary>
    internal CancellationToken RefreshToken => _viewCancel.Token;

    /// <summary>Ends the wait for the mission answers of this visit (the exit ends it).</summary>
    internal CancellationToken MissionToken => _missionCancel?.Token ?? CancellationToken.None;

    public override void Initialize(BasePage? page, LobbyPageType pageType)
    {
        base.Initialize(page, pageType);
        _contentsHud.InitializeUI(this);
        _hotTimeHud.InitializeUI(this);
        _backButton?.OnClick.AddListener(() => LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePageToPrev));
        _questionInvestigationBtn?.OnClick.AddListener(OpenSurvey);
    }

    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        _missionCancel?.Cancel();
        _missionCancel = new CancellationTokenSource();
        _contentsHud.UpdateView().Forget();
        _hotTimeHud.Enter();
        if (CheckedEnterLobby == EnterLobbyState.Begin && SceneManager.GetInstance?.CurScene is LobbyScene scene) scene.OnCheckEnterLobby();
        RegisterHotTimeCallback(true);
    }

    public override void Exit()
    {
        base.Exit();
        _hotTimeHud.Exit();
        // The mission answers' wait ends with the visit; the contents refresh runs on.
        _missionCancel?.Cancel();
        _missionCancel = null;
        RegisterHotTimeCallback(false);
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        _viewCancel.Cancel();
        _hotTimeHud.Exit();
    }

    public void RegisterHotTimeCallback(bool isRegister)
    {
        var hot = ContentsInstanceDataManager.HotTime;
        var timeAttack = hot.GetTodayHotTime(Protocol.Enums.HotTimeEventType.TimeAttack);
        var bonus = hot.GetTodayHotTime(Protocol.Enums.HotTimeEventType.LeagueBonus);
        timeAttack.UpdateStateCallback -= _contentsHud.UpdateTimeAttackState;
        bonus.UpdateStateCallback -= _contentsHud.UpdateLeagueBonusState;
        if (!isRegister) return;
        timeAttack.UpdateStateCallback += _contentsHud.UpdateTimeAttackState;
        bonus.UpdateStateCallback += _contentsHud.UpdateLeagueBonusState;
    }

    /// <summary>
    /// The survey: the menu's survey page in the system browser. Only an http or https address is handed on (anything
    /// else could name a program or a file on this machine). Where no browser takes it, the game's own page view shows
    /// the page in its place.
    /// </summary>
    public void OpenSurvey()
    {
        if (!IsWebAddress(_questionInvestigationURL)) return;
        if (Device.UrlOpener.Open(_questionInvestigationURL)) return;
        Game.PublisherSdk.UI.Screens.ZunWebView.OpenWebView(_questionInvestigationURL, string.Empty, null);
    }

    public static bool IsWebAddress(string? url) => DesktopUrlOpener.IsOpenable(url);
}
