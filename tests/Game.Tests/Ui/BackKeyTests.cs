/*
 * Checks where a press of the back key ends up: a focused text field, the top popup, the lobby
 * page or the question whether to quit. Keys come from a scripted input, and the game manager
 * handles them while frames run, so the tests press, step frames and then look at the open popups.
 * Quitting only raises a counter. The last tests leave the key aside and cover the page view
 * itself: the order of its animations and the chain of steps that runs after a page has appeared.
 */
using Engine;
using Game.App;
using Game.ClientState;
using Game.Lobby;
using Game.Lobby.Shell;
using Game.Race.Session;
using Game.UI;
using static Game.UI.UIPopupBase;

namespace Game.Tests.Ui;

public sealed class BackKeyTests : PopupTest
{
    /// <summary>
    /// Has no behaviour; it only gives the lobby notifications a component to register as observer.
    /// </summary>
    private sealed class Probe : Component { }

    private readonly ScriptedInput _input = new();
    private readonly GameManager _manager;
    /// <summary>
    /// Counts calls of the replaced quit sender, so a confirmed quit can be checked without ending
    /// the process.
    /// </summary>
    private int _quits;

    /// <summary>
    /// The key source, the quit sender and the table check are replaced before any frame runs. The
    /// scene is Login unless a test enters another, and there an unclaimed back press asks to quit.
    /// </summary>
    public BackKeyTests()
    {
        Input.Source = _input;
        BackButtonHandler.QuitSender.Set(() => _quits++);
        BackButtonHandler.TablesInUseSource.Set(() => true);
        _manager = GameManager.Instance!; // the game manager runs the back button every frame
        HudScene.Enter(SceneType.Login, keepAcrossScenes: true);
    }

    public override void Dispose()
    {
        base.Dispose();
    }

    /// <summary>
    /// The key is held for one frame and released for the next. Without the frame after the
    /// release, a second call could look like one long press and not like a new one.
    /// </summary>
    private void PressBack()
    {
        _input.Press(Key.Escape);
        Frames(1);
        _input.Release(Key.Escape);
        Frames(1);
    }

    [Theory]
    [InlineData(EPopupFlag.EnableDeviceEscape, false)]
    [InlineData(EPopupFlag.None, true)] // swallowed: the popup behind stays too
    public void Back_with_two_popups_closes_only_the_top_when_it_enables_the_back_button(EPopupFlag topFlags, bool topStays)
    {
        // The flags are registered by popup type, so they must be in place before the popups are
        // opened.
        Asset[typeof(PopupA)] = p => p.PopupFlag = EPopupFlag.EnableDeviceEscape;
        Asset[typeof(PopupB)] = p => p.PopupFlag = topFlags;
        Open<PopupA>();
        Open<PopupB>();

        PressBack();

        Assert.Equal(topStays, UIPopupManager.IsPopupOpen<PopupB>());
        Assert.True(UIPopupManager.IsPopupOpen<PopupA>());
        // Even a press that closes nothing counts as used up, so it must not go on to the quit
        // question.
        Assert.Null(UIPopupManager.GetOpenPopup<UIPopupMessageYesNo>());
    }

    [Fact]
    public void Back_while_a_banner_shows_goes_to_the_banner_on_top_and_the_popup_under_it_stays()
    {
        // The banner has no ready template, so one is registered under the name that Open looks
        // for. It lacks the flag that enables the back button.
        Assets.RegisterTemplate(UIPopupTemplates.Folder + nameof(BannerPopup), () =>
        {
            var canvas = UiFactory.CreateCanvas(nameof(BannerPopup));
            canvas.SceneObject.SetActive(false);
            canvas.SceneObject.AddComponent<BannerPopup>().PopupFlag = EPopupFlag.IgnoreCount;
            return canvas.SceneObject;
        });
        Asset[typeof(PopupA)] = p => p.PopupFlag = EPopupFlag.EnableDeviceEscape;
        Open<PopupA>();
        Open<BannerPopup>();

        PressBack();

        // The banner is the top popup and does not enable the back button: it swallows the key.
        Assert.True(UIPopupManager.IsPopupOpen<PopupA>());
        Assert.True(UIPopupManager.IsPopupOpen<BannerPopup>());
        Assert.Null(UIPopupManager.GetOpenPopup<UIPopupMessageYesNo>());
    }

    private sealed class BannerPopup : UIPopupBase
    {
        public override bool IsBanner => true;
    }

    [Fact]
    public void Back_on_the_login_screen_asks_to_quit_and_a_second_back_goes_to_the_question()
    {
        // Nothing is open on the login screen, so the first press brings up the question.
        PressBack();
        var question = UIPopupManager.GetOpenPopup<UIPopupMessageYesNo>()!;
        Assert.Equal(BackButtonHandler.ExitFallbackText, question.MessageLabel!.Text); // no text table here: never the bare key

        Seconds(0.5f); // past the show delay
        Assert.False(question.IsPlayingAnimation(), question.SceneObject.GetComponent<Animator>()!.GetCurrentStateInfo(0).ToString());
        // The second press goes to the open question and closes it like a No, which is why the
        // quit count is still 0 afterwards.
        PressBack();
        Seconds(0.5f);
        // Passing true also counts popups that are still fading out, so this demands that the
        // close has finished. The second argument is only the text shown on failure.
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupMessageYesNo>(true), UIPopupManager.OpenedPopupList.Count + " " + UIPopupManager.Instance!.ClosingPopups.Count);
        Assert.NotNull(_manager.BackButtonHandler);
        Assert.Equal(0, _quits);

        PressBack();
        UIPopupManager.GetOpenPopup<UIPopupMessageYesNo>()!.OnClickYes();
        Assert.Equal(1, _quits);
    }

    [Fact]
    public void No_puts_the_quit_question_out_of_reach_at_once_and_the_next_back_asks_again_in_sight()
    {
        PressBack();
        var question = UIPopupManager.GetOpenPopup<UIPopupMessageYesNo>()!;
        Seconds(0.5f);
        // The place of the Yes button is noted while the question is in sight, because the later
        // taps aim at that spot after it has closed.
        var yesAt = PlayerPointer.ScreenCentre(question.YesBtn!);
        Tap(question.NoBtn!);
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupMessageYesNo>());

        // Its close fades it out: meanwhile the place of its Yes takes no press and Tab finds nothing of it.
        Assert.True(UIPopupManager.IsPopupOpen<UIPopupMessageYesNo>(true));
        // The popup counts as closed at once but stays on screen while it fades. During that time
        // a tap on the old spot and a Tab press must both miss its buttons, or a player could quit
        // after saying No.
        Assert.NotEqual(question.YesBtn!.SceneObject, PlayerPointer.HitAt(yesAt));
        TapAt(yesAt);
        _input.Press(Key.Tab);
        Frames(1);
        _input.Release(Key.Tab);
        Frames(1);
        Assert.Null(UiSystem.Current.Events.Navigator.Focused);
        Assert.Equal(0, _quits);

        Seconds(0.5f); // the fade has ended; the question waits in the pool
        TapAt(yesAt);
        Assert.Equal(0, _quits);

        // The question is taken from the pool again, so what the fade changed, such as its alpha,
        // has to be put back before it shows.
        PressBack();
        var again = UIPopupManager.GetOpenPopup<UIPopupMessageYesNo>();
        Assert.NotNull(again);
        Seconds(0.5f);
        // Shown again, it is in sight (not left at the fade's end) and its Yes is where the player sees it.
        Assert.Equal(1f, again!.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(again.PopupCanvas!.Enabled);
        Tap(again.YesBtn!);
        Assert.Equal(1, _quits);
    }

    [Fact]
    public void Escape_in_a_text_field_ends_the_typing_only_and_the_next_one_closes_the_popup()
    {
        var entry = Open<UIPopupInputMessage>(new UIPopupFriendMessageParam())!;
        // Lets the show animation finish, so that the tap reaches the field.
        Seconds(0.5f);
        Tap(entry.Input!);
        Assert.True(entry.Input!.IsFocused);

        // The focused field takes this press and only loses its focus. The popup gets the key on
        // the next press, when no field is focused any more.
        PressBack();
        Assert.False(entry.Input.IsFocused);
        Assert.True(UIPopupManager.IsPopupOpen<UIPopupInputMessage>());

        PressBack();
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupInputMessage>());
        Assert.Null(UIPopupManager.GetOpenPopup<UIPopupMessageYesNo>());
    }

    /// <summary>
    /// Puts the lobby on the given page, with the given view or none, and then enters the Lobby
    /// scene, since the back key is judged by the scene as well as the page.
    /// </summary>
    private static HUDLobby Lobby(LobbyPageType type, UIBasePageView? view = null)
    {
        var hud = Game.Tests.Lobby.LobbyHudFixture.OnPage(type, view)!;
        HudScene.Enter(SceneType.Lobby, keepAcrossScenes: true);
        return hud;
    }

    [Fact]
    public void Back_on_the_main_lobby_page_asks_to_quit_and_on_another_page_asks_for_the_previous_page()
    {
        Lobby(LobbyPageType.LobbyWorld);
        PressBack();
        Assert.NotNull(UIPopupManager.GetOpenPopup<UIPopupMessageYesNo>());
        // The question from the first half is closed and given time to fade, so the null check at
        // the end can only concern the second press.
        UIPopupManager.HideAll();
        Seconds(0.5f);

        var view = new SceneObject("Garage").AddComponent<UIBasePageView>();
        // The view itself has to allow the back key before a press can ask for the previous page.
        view.EnableDeviceEscape = true;
        Lobby(LobbyPageType.Garage, view);
        var events = new List<Game.Core.LobbyEvent.EventType>();
        var observer = new SceneObject("Observer").AddComponent<Probe>();
        Game.Core.LobbyNotify.AddObserver(observer, o => events.Add(((Game.Core.LobbyNotify)o!).Event.Type));
        PressBack();

        // Comparing the whole list also catches a second notification from the same press.
        Assert.Equal([Game.Core.LobbyEvent.EventType.ChangePageToPrev], events);
        Assert.Null(UIPopupManager.GetOpenPopup<UIPopupMessageYesNo>());
    }

    [Fact]
    public void Nothing_happens_before_the_tables_load_during_a_page_animation_or_in_race_and_loading_scenes()
    {
        // While the tables are reported as not in use, the press is dropped even though this is
        // the login screen, which would otherwise ask to quit.
        BackButtonHandler.TablesInUseSource.Set(() => false);
        PressBack();
        Assert.False(UIPopupManager.IsPopupOpenedAny(true));
        BackButtonHandler.TablesInUseSource.Set(() => true);

        var view = new SceneObject("World").AddComponent<UIBasePageView>();
        var anim = view.SceneObject.AddComponent<ClipAnimation>();
        // Five seconds is far longer than the two frames of a press, so the page is still
        // appearing when the key arrives.
        anim.AddClip(new AnimationClip("World_appear", 5f));
        view.Initialize(null, LobbyPageType.LobbyWorld);
        // The index refers to the list that Initialize collects, so the view has to be initialised
        // first.
        view.PlayAnimation(0);
        Lobby(LobbyPageType.LobbyWorld, view);
        PressBack();
        Assert.False(UIPopupManager.IsPopupOpenedAny(true));

        foreach (var scene in new[] { SceneType.Game, SceneType.Loading })
        {
            HudScene.Enter(scene, keepAcrossScenes: true);
            PressBack();
            Assert.False(UIPopupManager.IsPopupOpenedAny(true));
        }
    }

    [Fact]
    public void Appear_states_are_collected_first()
    {
        var view = new SceneObject("Page").AddComponent<UIBasePageView>();
        var anim = view.SceneObject.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        // Appear clips are recognised whatever their case and each goes to the front, so the one
        // added last comes first. The others keep the order in which they were added.
        foreach (var name in new[] { "Open_Appear", "Idle", "Close_Disappear", "Second_APPEAR" }) anim.AddClip(new AnimationClip(name, 1f));
        var group = view.SceneObject.AddComponent<CanvasGroup>();

        view.Initialize(null, LobbyPageType.Garage);

        Assert.Equal(["Second_APPEAR", "Open_Appear", "Idle", "Close_Disappear"], view.AnimList.Select(s => s.Name));
        // The page starts invisible until its appear animation plays.
        Assert.Equal(0f, group.Alpha);
    }

    /// <summary>
    /// A step under the test's control: it counts how often it is started and reports done only
    /// when told to.
    /// </summary>
    private sealed class Step : UIBasePageView.ConsecutiveBase
    {
        public int Runs;
        public bool Done;

        public override bool IsDone => Done;

        public override void Execute() => Runs++;
    }

    private sealed class PageWithStep : UIBasePageView
    {
        public readonly Step Step = new();

        public override void InitializeConsecutivePopup()
        {
            // The base call comes first because it may add the invitation step, which has to stand
            // ahead of the page's own.
            base.InitializeConsecutivePopup();
            ConsecutiveSteps.Add(Step);
        }
    }

    [Theory]
    [InlineData(LobbyPageType.Garage, 2)] // the invitation step, then the page's own
    [InlineData(LobbyPageType.Shop, 1)]
    public void Pages_that_allow_invitations_show_them_first(LobbyPageType page, int steps)
    {
        var view = new SceneObject("Page").AddComponent<PageWithStep>();
        view.Initialize(null, page);
        Assert.Equal(steps, view.ConsecutiveList.Count);
        // On Shop the only entry is the page's own step, so the first one must not be an
        // invitation.
        Assert.Equal(steps == 2, view.ConsecutiveList[0] is UIBasePageView.ConsecutiveInvite);
    }

    [Fact]
    public void Two_enters_run_two_chains_each_waiting_for_its_own_step_after_the_appear_animation()
    {
        var view = new SceneObject("Page").AddComponent<PageWithStep>();
        var anim = view.SceneObject.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(new AnimationClip("Page_appear", 0.2f));
        view.Initialize(null, LobbyPageType.Shop);

        // The animation is started before the page is entered, so both chains have something to
        // wait for.
        view.PlayAnimation(0);
        view.Enter(null);
        view.Enter(null);
        Frames(2);
        Assert.Equal(0, view.Step.Runs); // the appear animation plays
        Seconds(0.3f);
        // The 0.2 second clip has ended by now. Both chains share one step object, so it has been
        // started twice.
        Assert.Equal(2, view.Step.Runs);
        Assert.True(view.IsUpdatingConsecutive);
        // One flag finishes the step for both chains, after which the page has nothing left to
        // update.
        view.Step.Done = true;
        Frames(2);
        Assert.False(view.IsUpdatingConsecutive);
    }
}
