/*
 * Runs popup surveys from the service's answer to the closed notice, with scripted HTTP answers
 * and a recording link opener in place of the network and a browser. ZunAuth.RequestSurveys
 * fetches the list, ZunSurveyDataManager picks the survey for the occasion, and the result appears
 * as a ZunSurveyUI toast or, under the desktop profile, a ZunPcSurveyUI notice. Most tests enter
 * through Fetch, which sets texts and login before the request, because without a login nothing is
 * fetched. They then press a button found by its object name, step some frames, and check what
 * opened, what was sent and which screens remain.
 */
using Engine;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Screens;
using Game.PublisherSdk.UI.Surveys;

namespace Game.Tests.PublisherSdk.Screens;

/// <summary>
/// These tests change static state such as the platform profile, the web view handler and the
/// survey list. xUnit runs the tests of one collection one after another, so tests sharing this
/// collection cannot disturb each other's values midway.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SurveyTests : ScreenTest
{
    /// <summary>
    /// The order and conditions matter. "exit" stands first but answers only to GAME_EXIT, so a
    /// login lookup has to pass over it; "first" carries LOGIN as its second condition, so all
    /// conditions must be looked at, not just the leading one; "second" would match a login too,
    /// and shows that the earlier match wins.
    /// </summary>
    public const string Surveys = """
        {"surveys":[],"popupSurveys":[
          {"id":"exit","surveyMonkeyId":"m-exit","url":"http://127.0.0.1:7060/survey/exit","defaultLanguage":"en","messages":{"en":{"title":"Leaving already?","description":"Tell us why.","order":0}},
           "popupCondition":{"position":"TOP","duration":3,"conditions":[{"type":"GAME_EXIT","values":[]}]}},
          {"id":"first","surveyMonkeyId":"m-first","url":"http://127.0.0.1:7060/survey/first","defaultLanguage":"en","messages":{"en":{"title":"How is the racing?","description":"Two minutes, one reward.","order":0},"ko":{"title":"레이싱은 어떠세요?","description":"2분이면 끝나요.","order":0}},
           "popupCondition":{"position":"MIDDLE","duration":3,"conditions":[{"type":"LEVEL","values":["3"]},{"type":"LOGIN","values":[]}]}},
          {"id":"second","surveyMonkeyId":"m-second","url":"http://127.0.0.1:7060/survey/second","defaultLanguage":"en","messages":{"en":{"title":"Second","description":"","order":0}},
           "popupCondition":{"position":"BOTTOM","duration":3,"conditions":[{"type":"LOGIN","values":[]}]}}
        ]}
        """;

    /// <summary>
    /// Brings up the survey "first" as a toast for a logged-in player. The do-not-show-again path
    /// also contains "/surveys", so it is listed ahead of the general route; its 500 serves the
    /// test of a failing service.
    /// </summary>
    private void Fetch(string language = "en")
    {
        UseSdkTexts(language);
        LogIn();
        Answer(("/surveys/first/do-not-show-again", 500, "{}"), ("/surveys", 200, Surveys));
        // With the retry parameters at zero, the 500 reaches its caller without repeated attempts
        // that would cost the test further frames.
        ZunSDK.GetHttpClient().SetRetryParameters(0, 0, 0);
        ZunAuth.RequestSurveys();
        Until(() => SceneObject.FindObjectOfType<ZunSurveyUI>() is not null);
        Step();
    }

    /// <summary>
    /// Searches the scene again on each read, so it is meant for use while the survey is up; tests
    /// of a closed survey ask FindObjectOfType for null instead.
    /// </summary>
    private static ZunSurveyUI Toast => Screen<ZunSurveyUI>();

    /// <summary>
    /// The data has "en" and "ko" messages only. "ko" is found directly, while "fr" has no entry
    /// and falls back to the survey's defaultLanguage, "en".
    /// </summary>
    [Theory]
    [InlineData("en", "How is the racing?")]
    [InlineData("ko", "레이싱은 어떠세요?")]
    [InlineData("fr", "How is the racing?")]
    public void The_first_login_survey_shows_in_the_players_language_or_its_default(string language, string title)
    {
        Fetch(language);
        Assert.Equal("first", ZunSurveyDataManager.GetSurveyId());
        Assert.Equal(title, Toast.ToastMessage!.Message);
        // The service's words are translated on the way: position "MIDDLE" becomes CENTER, and
        // duration 3 becomes an AnimSec of 3 seconds.
        Assert.Equal(ZunToastPosition.CENTER, Toast.ToastMessage.Position);
        Assert.Equal(3f, Toast.ToastMessage.AnimSec);
        var bg = ZunUtil.FindChildWithName<RectTransform>(Toast.CurrentLayout, "Background")!;
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), bg.AnchorMin);
    }

    [Fact]
    public void On_a_desktop_the_login_survey_is_the_desktop_notice_with_its_texts_and_buttons()
    {
        // Set before the request, because the profile decides which of the two survey screens is
        // created when the answer arrives.
        PlatformUtil.SetProfile(PlatformProfile.Desktop);
        UseSdkTexts();
        LogIn();
        Answer(("/surveys", 200, Surveys));
        ZunAuth.RequestSurveys();
        Until(() => SceneObject.FindObjectOfType<ZunPcSurveyUI>() is not null);
        Step(2);
        Assert.Null(SceneObject.FindObjectOfType<ZunSurveyUI>());
        var pc = Screen<ZunPcSurveyUI>();
        // Some of the names belong to a button and others to the text itself, so the label is
        // looked for from the named object downwards.
        string Text(string name) => ZunUtil.FindChildWithName(pc.SceneObject, name)!.GetComponentInChildren<Label>(true)!.Text;
        Assert.Equal(("How is the racing?", "Two minutes, one reward.", "Take part", "Don't show again", "Close"),
            (Text("TitleText"), Text("MessageText"), Text("ParticipateText"), Text("DoNotShowAgainButton"), Text("CloseButton")));
        var bg = ZunUtil.FindChildWithName<RectTransform>(pc.SceneObject, "Background")!;
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), bg.AnchorMin);
        Assert.True(pc.SceneObject.GetComponent<CanvasGroup>()!.Alpha > 0f);

        ZunUtil.FindChildWithName<Button>(pc.SceneObject, "Participate")!.Click();
        Step();
        Assert.Equal(["http://127.0.0.1:7060/survey/first"], Devices.UrlOpener.Opened);
        Assert.Null(SceneObject.FindObjectOfType<ZunPcSurveyUI>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_beside_the_survey_reaches_the_game_below_it(bool desktop)
    {
        if (desktop) PlatformUtil.SetProfile(PlatformProfile.Desktop);
        UseSdkTexts();
        LogIn();
        Answer(("/surveys", 200, Surveys));
        ZunAuth.RequestSurveys();
        Until(() => SceneObject.FindObjectOfType<ZunSurveyUI>() is not null || SceneObject.FindObjectOfType<ZunPcSurveyUI>() is not null);
        Step(2);
        // A dialog of the game under the toast: its button at the foot of the screen, beside the survey's card.
        var game = UiFactory.CreateCanvas("GameDialog", 10);
        // A canvas takes part in pointer hit testing only through its raycaster; without one the
        // tap could not reach the game's button at all.
        game.SceneObject.AddComponent<GraphicRaycaster>();
        var ok = UiFactory.CreateButton("Ok", game.Transform, "OK", new System.Numerics.Vector2(200f, 60f));
        // Centred 60 units above the bottom edge and 60 high, the button covers heights 30 to 90,
        // clear of the survey card in the middle of the screen.
        ok.GetComponent<RectTransform>()!.Set(new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(0f, 60f), new System.Numerics.Vector2(200f, 60f));
        var pressed = 0;
        ok.OnClick.AddListener(() => pressed++);
        Game.Tests.Ui.PlayerPointer.Tap(ok, n => Step(n));
        Assert.Equal(1, pressed);
        // The outside press must not dismiss the survey either.
        Assert.True(SceneObject.FindObjectOfType<ZunSurveyUI>() is not null || SceneObject.FindObjectOfType<ZunPcSurveyUI>() is not null);
    }

    [Fact]
    public void Take_part_opens_the_link_closes_and_the_next_toast_follows_at_once()
    {
        Fetch();
        // Queued behind the survey. Its appearance two frames after the click shows that closing
        // ends the survey's turn early instead of letting its 3 second duration run.
        ZunUI.ShowToast("next", null, ZunToastPosition.BOTTOM, 2f);
        Step();
        ZunUtil.FindChildWithName<Button>(Toast.CurrentLayout, "Participate")!.Click();
        Step(2);
        Assert.Equal(["http://127.0.0.1:7060/survey/first"], Devices.UrlOpener.Opened);
        Assert.Null(SceneObject.FindObjectOfType<ZunSurveyUI>());
        Assert.Equal("next", Screen<ZunToastUI>().ToastMessage!.Message);
    }

    [Fact]
    public void Take_part_without_a_browser_opens_the_survey_in_the_games_own_page_view()
    {
        Fetch();
        // The opener now reports failure, which sends the link to the in-game page view. That view
        // needs a real handler, whose Fetch returns status, redirect target and body.
        Devices.UrlOpener.Result = false;
        ZunWebView.Handler = new ZunInAppWebViewHandler { Fetch = (_, _, _) => Task.FromResult((200, (string?)null, "<html><head><title>Player survey</title></head><body></body></html>")) };
        ZunUtil.FindChildWithName<Button>(Toast.CurrentLayout, "Participate")!.Click();
        Until(() => SceneObject.FindObjectOfType<ZunWebViewPage>()?.Page is not null);
        Assert.Equal("http://127.0.0.1:7060/survey/first", Screen<ZunWebViewPage>().Address);
        Assert.Null(SceneObject.FindObjectOfType<ZunSurveyUI>());
    }

    [Fact]
    public void Do_not_show_again_closes_also_when_the_service_fails()
    {
        Fetch();
        ZunUtil.FindChildWithName<Button>(Toast.CurrentLayout, "DoNotShowAgainButton")!.Click();
        // Waits on the condition, not a fixed number of frames, since the request and its failure
        // have to run their course first.
        Until(() => SceneObject.FindObjectOfType<ZunSurveyUI>() is null);
        Assert.Contains(Sender.Sent, s => s.Request.Url.Contains("/surveys/first/do-not-show-again", StringComparison.Ordinal));
        Assert.Empty(Devices.UrlOpener.Opened);
    }

    [Fact]
    public void Without_a_login_nothing_is_fetched_and_the_buttons_only_close()
    {
        UseSdkTexts();
        ZunAuth.RequestSurveys();
        Step(3);
        Assert.Null(SceneObject.FindObjectOfType<ZunSurveyUI>());
        Assert.DoesNotContain(Sender.Sent, s => s.Request.Url.Contains("/surveys", StringComparison.Ordinal));

        // Puts a survey in place directly, as nothing can be fetched without a login. It has a
        // valid link, so the empty opener list below comes from the missing login and not from
        // missing data.
        ZunSurveyDataManager.Initialize([new PopupSurvey { Id = "s", Url = "http://127.0.0.1/s", DefaultLanguage = "en",
            Messages = new() { ["en"] = new LangInfo { Title = "T", Description = "D" } },
            PopupCondition = new PopupCondition { Position = "BOTTOM", Duration = 0, Conditions = [new Condition { Type = "LOGIN" }] } }]);
        ZunAuth.CheckLoginSurvey();
        Step(2);
        ZunUtil.FindChildWithName<Button>(Toast.CurrentLayout, "Participate")!.Click();
        Step();
        Assert.Empty(Devices.UrlOpener.Opened);
        Assert.Null(SceneObject.FindObjectOfType<ZunSurveyUI>());
    }

    [Fact]
    public void Lookups_by_occasion_set_the_current_survey_and_an_unknown_position_is_the_top()
    {
        ZunSurveyDataManager.Initialize([]);
        Assert.Null(ZunSurveyDataManager.GetGameExitSurvey());
        Assert.Null(ZunSurveyDataManager.CurrentSurvey);
        // Positions are read as numbers: 0 is the top and 2 the bottom. Both an unknown word and a
        // missing survey end at 0.
        Assert.Equal(0, ZunSurveyDataManager.GetToastPosition(new PopupSurvey { PopupCondition = new PopupCondition { Position = "LEFT" } }));
        Assert.Equal(0, ZunSurveyDataManager.GetToastPosition(null));
        Assert.Equal(2, ZunSurveyDataManager.GetToastPosition(new PopupSurvey { PopupCondition = new PopupCondition { Position = "BOTTOM" } }));
    }

    [Theory]
    [InlineData("CloseButton")]
    [InlineData("DoNotShowAgainButton")]
    [InlineData("Participate")]
    public void A_tap_on_a_survey_button_closes_the_survey_and_reaches_nothing_beneath_it(string name)
    {
        Fetch();
        var page = UiFactory.CreateCanvas("Page", 0);
        page.SceneObject.AddComponent<GraphicRaycaster>();
        // Large enough to lie beneath the survey's buttons, so a press that leaks through is
        // counted.
        var under = UiFactory.CreateButton("Under", page.Transform, "under", new System.Numerics.Vector2(1280f, 720f));
        int underClicks = 0;
        under.OnClick.AddListener(() => underClicks++);
        Step(2);
        var button = ZunUtil.FindChildWithName<Button>(Toast.CurrentLayout, name)!;

        // Tap goes through the pointer and hit testing, where Click() would address the button
        // directly. Frames pass during the tap, so a survey that vanished between press and
        // release could expose the page below; the three steps after it leave time for a late
        // click to show.
        Game.Tests.Ui.PlayerPointer.Tap(button, n => Step(n));
        Step(3);

        Assert.Null(SceneObject.FindObjectOfType<ZunSurveyUI>());
        Assert.Equal(0, underClicks);
    }
}
