using Engine;
using Game.App;
using Game.PublisherSdk;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.UI.Screens;
using Game.Race.Session;
using Game.Tests.Ui;
using Game.UI;

namespace Game.Tests.PublisherSdk;


/// <summary>
/// The settings' support page around a real account link: a guest signed in at the local identity service, the
/// settings open over the lobby, the player pressing on screen (the page's buttons, the sign-in page's, the
/// questions'), the link made by creating an account on the sign-in page.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SettingsAfterLinkLoopbackTests : IdentityLoopbackTest
{
    public SettingsAfterLinkLoopbackTests()
    {
        WaitSeconds = 20;
        ZunWebView.Handler = new ZunInAppWebViewHandler();
        UiFactory.RegisterTemplates();
        Game.App.GameTemplates.RegisterAll();
        HudScene.Enter(SceneType.Lobby, keepAcrossScenes: true);
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) Sdk.Runtime.Step(0.05f);
    }

    private void Tap(Component control) => PlayerPointer.Tap(control, Frames);

    private static ZunWebViewPage? SignInPage() =>
        SceneObject.FindObjectOfType<ZunWebViewPage>() is { IsAlive: true, IsLoading: false, Page.Title: "Sign in" } page ? page : null;

    private static Button? ButtonLabelled(string text)
    {
        foreach (var button in SceneObject.FindObjectsOfType<Button>())
            if (button.IsInteractable() && button.SceneObject.GetComponentInChildren<Label>()?.Text == text) return button;
        return null;
    }

    /// <summary>Answers the open question with No, pressed on screen; checks first that it shows.</summary>
    private void AnswerNo()
    {
        var question = UIPopupManager.GetOpenPopup<UIPopupMessageYesNo>();
        Assert.NotNull(question);
        Frames(10);
        Assert.Equal(1f, question!.SceneObject.GetComponent<CanvasGroup>()!.Alpha); // in sight, not the last fade's end
        Tap(question.NoBtn!);
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupMessageYesNo>());
        Frames(10); // the fade plays out
    }

    /// <summary>
    /// A login (the guest's, and the one the link makes) offers the local service's survey notice over the middle of
    /// the screen, where the questions' buttons are: the player waits until it has faded away before going on.
    /// </summary>
    private void WaitOutLoginSurvey()
    {
        static bool Shown() => SceneObject.FindObjectOfType<ZunSurveyUI>() is { SceneObject.ActiveInHierarchy: true };
        RunUntil(Shown);
        RunUntil(() => !Shown());
    }

    [Fact]
    public void After_a_link_made_on_the_sign_in_page_the_settings_take_every_press_and_key()
    {
        ZunManager.Instance!.LoginSuccessed(LogInAsGuest());
        WaitOutLoginSurvey();
        UIPopupSetting? settings = null;
        UIPopupManager.Show<UIPopupSetting>(new UIPopupSettingParam { OpenPageType = SettingPageType.Support }, p => settings = p);
        Frames(10);
        var account = settings!.supportPage.account!;
        Assert.Contains("Setting_Account_Guest", account.accountStatus!.Text);

        // A question answered before the link (the player looked at log out and kept playing).
        Tap(account.logoutButton!);
        AnswerNo();

        // Link account, then on the sign-in page: an e-mail, a password and "Create an account".
        var signedIn = false;
        var chosen = false;
        EachFrame = () =>
        {
            // The link first asks which account: the publisher's.
            if (!chosen && ButtonLabelled("Sign in with Halvane") is { } publisher)
            {
                chosen = true;
                Tap(publisher);
                return;
            }
            if (signedIn || SignInPage() is not { } page) return;
            signedIn = true;
            foreach (var (field, text) in new[] { ("E-mail", "linker@example.com"), ("Password", "grid-start-1") })
                page.SceneObject.GetComponentsInChildren<InputField>().First(i => i.SceneObject.GetComponentsInChildren<Label>(true).Any(l => l.Text == field)).Text = text;
            Tap(page.SceneObject.GetComponentsInChildren<Button>().First(b => b.SceneObject.GetComponentInChildren<Label>()?.Text == "Create an account"));
        };
        Tap(account.linkButton!);
        RunUntil(() => ZunManager.Sdk.IsLinkedToPublisherAccount && !account.IsBusy);
        EachFrame = null;
        Assert.Null(SceneObject.FindObjectOfType<ZunWebViewPage>());
        Assert.Contains("Setting_Account_Linked", account.accountStatus.Text);
        WaitOutLoginSurvey();

        // The page still answers: a question shows and takes its answer, the tabs change the page, Tab reaches the
        // settings' controls, and the close button closes.
        Tap(account.logoutButton!);
        AnswerNo();
        Tap(settings.tabToggles[(int)SettingPageType.General]);
        Assert.Equal(SettingPageType.General, settings.currentPage);
        var keys = Sdk.Runtime.ScriptedInput!;
        keys.Tap(Key.Tab);
        Frames(2);
        var focused = UiSystem.Current.Events.Navigator.Focused;
        Assert.NotNull(focused);
        Assert.True(focused!.Transform.IsChildOf(settings.Transform), focused.SceneObject.Name);
        Tap(settings.BtnBaseClose!);
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupSetting>());
    }
}
