using Engine;
using Game.ClientState;
using Game.Lobby.Shell;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Surveys;
using Game.Tests.Ui;

namespace Game.Tests.Lobby;

[Collection(EngineCollection.Name)]
public sealed class MenuSurveyTests : PopupTest
{
    private readonly RecordingUrlOpener _opener = new();
    private readonly List<string> _toasts = [];

    public MenuSurveyTests()
    {
        Device.UrlOpener = _opener;
        Game.UI.UIPopupWrapper.ToastQueued.Listen(OnToast);
        ZunSurveyDataManager.Initialize([]);
    }

    public override void Dispose()
    {
        Game.UI.UIPopupWrapper.ToastQueued.Unlisten(OnToast);
        ZunSurveyDataManager.Initialize([]);
        base.Dispose();
    }

    private void OnToast(Game.UI.UIPopupToastMessage.UIPopupToastMessageParam toast) => _toasts.Add(toast.Message ?? string.Empty);

    private static UILobbyMenuPageView Menu(string url)
    {
        var view = new SceneObject("Menu").AddComponent<UILobbyMenuPageView>();
        view._questionInvestigationURL = url;
        return view;
    }

    [Theory]
    [InlineData("https://example.com/survey", true, false)] // opened: nothing more to say
    [InlineData("https://example.com/survey", false, true)] // no browser here: the player is told
    [InlineData("file:///etc/passwd", true, true)] // never opened, and said so
    public void The_menu_opens_its_survey_page_and_a_failure_is_not_silent(string url, bool opens, bool toast)
    {
        _opener.Result = opens;
        Menu(url).OpenSurvey();

        Assert.Equal(url.StartsWith("https", StringComparison.Ordinal) ? [url] : [], _opener.Opened);
        Assert.Equal(toast, _toasts.Count == 1);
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
