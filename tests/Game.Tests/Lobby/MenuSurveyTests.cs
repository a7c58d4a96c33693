using Engine;
using Game.ClientState;
using Game.Lobby.Shell;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Screens;
using Game.PublisherSdk.UI.Surveys;
using Game.Tests.Ui;

namespace Game.Tests.Lobby;

[Collection(EngineCollection.Name)]
public sealed class MenuSurveyTests : PopupTest
{
    private readonly RecordingUrlOpener _opener = new();
    private readonly PageView _page = new();
    private readonly IZunWebViewHandler _handlerBefore = ZunWebView.Handler;
    private readonly List<string> _toasts = [];

    public MenuSurveyTests()
    {
        Device.UrlOpener = _opener;
        ZunWebView.Handler = _page;
        Game.UI.UIPopupWrapper.ToastQueued.Listen(OnToast);
        ZunSurveyDataManager.Initialize([]);
    }

    public override void Dispose()
    {
        Game.UI.UIPopupWrapper.ToastQueued.Unlisten(OnToast);
        ZunWebView.Handler = _handlerBefore;
        ZunSurveyDataManager.Initialize([]);
        base.Dispose();
    }

    private void OnToast(Game.UI.UIPopupToastMessage.UIPopupToastMessageParam toast) => _toasts.Add(toast.Message ?? string.Empty);

    /// <summary>The game's own page view in place of a platform's: what it was asked to open.</summary>
    private sealed class PageView : IZunWebViewHandler
    {
        public readonly List<string> Opened = [];
        public void openWebView(string requestJson, Action<string, string> complete) => Opened.Add(requestJson);
        public void openCustomTab(string url, string callbackScheme, bool useUnSupportBrowser, Action<string, string> complete) => Opened.Add(url);
        public bool canUseHaidSupportBrowser() => false;
        public string? defaultBrowserPackageName() => null;
    }

    private static UILobbyMenuPageView Menu(string url)
    {
        var view = new SceneObject("Menu").AddComponent<UILobbyMenuPageView>();
        view._questionInvestigationURL = url;
        return view;
    }

    [Theory]
    [InlineData("https://example.com/survey", true, false)] // the system browser took it
    [InlineData("http://127.0.0.1:9/survey/menu", false, true)] // no browser on this machine: the game's own page view
    [InlineData("file:///etc/passwd", true, false)] // not a web address: handed to neither
    public void The_menu_opens_its_survey_page_in_the_browser_else_in_the_games_own_page_view(string url, bool browserTakesIt, bool pageView)
    {
        _opener.Result = browserTakesIt;
        Menu(url).OpenSurvey();

        Assert.Equal(url.StartsWith("http", StringComparison.Ordinal) ? [url] : [], _opener.Opened);
        Assert.Equal(pageView, _page.Opened.Count == 1 && _page.Opened[0].Contains(url, StringComparison.Ordinal));
        if (!pageView) Assert.Empty(_page.Opened);
        Assert.Empty(_toasts); // the survey button says nothing of its own
    }

    [Fact]
    public void A_login_survey_of_the_publisher_does_not_replace_the_menus_page()
    {
        _opener.Result = true;
        ZunSurveyDataManager.Initialize([new PopupSurvey { Id = "sv-login", Url = "http://127.0.0.1/survey/login", PopupCondition = new PopupCondition { Conditions = [new Condition { Type = ZunSurveyDataManager.TYPE_LOGIN }] } }]);
        Menu("https://example.com/survey").OpenSurvey();

        Assert.Equal(["https://example.com/survey"], _opener.Opened);
        Assert.Empty(_toasts);
    }
}
