using Engine;
using Game.App;
using Game.PublisherSdk.UI.Screens;

namespace Desktop.Tests.Journeys;

/// <summary>
/// Keys on the title as a player uses them, headless through the game as the desktop puts it together: a press acts
/// once, on the screen on top, and the focus of a control covered by a new screen goes with it.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class FocusJourneyTests
{
    [Fact]
    public void Enter_on_the_terms_link_opens_the_page_only_and_the_page_takes_the_keys()
    {
        using var game = new HeadlessGame("--login", "--fresh-servers");
        Assert.True(game.StepUntil(() => GameManager.LoginHud is { CurrentFlow: LoginFlowType.Login }), game.LogText);
        var view = GameManager.LoginHud!.View;
        var navigator = game.Runtime.Ui.Events.Navigator;

        // Tab round the title until the terms link holds the focus.
        for (int tabs = 0; tabs < 12 && !ReferenceEquals(navigator.Focused, view.TermsButton); tabs++) game.Tap(Key.Tab);
        Assert.Same(view.TermsButton, navigator.Focused);

        // One Enter: the page opens, Start is not pressed, and the title's link no longer holds the focus.
        game.Tap(Key.Enter);
        Assert.True(game.StepUntil(() => HeadlessGame.Shown<ZunWebViewPage>() is not null, 30), game.LogText);
        Assert.DoesNotContain(game.Log.Entries, e => e.Text.Contains("Start pressed", StringComparison.Ordinal));
        Assert.False(navigator.Focused is { } focused && focused.Transform.IsChildOf(view.TermsButton.Transform.Root), "the title keeps the focus under the page");

        // Enter on the page acts on the page: the title's link is not opened a second time, Start is not pressed.
        game.Tap(Key.Enter);
        game.Step();
        Assert.Single(SceneObject.FindObjectsOfType<ZunWebViewPage>(), p => EngineObject.Exists(p) && p.SceneObject.ActiveInHierarchy);
        Assert.DoesNotContain(game.Log.Entries, e => e.Text.Contains("Start pressed", StringComparison.Ordinal));

        // Escape closes the page; the focus comes back to the link it left, and Start is still not pressed.
        game.Tap(Key.Escape);
        Assert.True(game.StepUntil(() => HeadlessGame.Shown<ZunWebViewPage>() is null && ReferenceEquals(navigator.Focused, view.TermsButton), 30), game.LogText);
        Assert.DoesNotContain(game.Log.Entries, e => e.Text.Contains("Start pressed", StringComparison.Ordinal));
    }
}
