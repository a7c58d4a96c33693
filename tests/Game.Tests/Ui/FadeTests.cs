/*
 * Checks the life of the screen fade, whose popup and cancel source are reached through static
 * members of UIPopupSimpleFade. FadeOut and FadeIn return tasks that end with the popup, and the
 * tests follow them over a scene change, without a fade-out before, when repeated, and when
 * cancelled while the popup is still loading. HoldLoads replaces the popup loader, so a test
 * decides through _held when the popup arrives.
 */
using Engine;
using Game.UI;

namespace Game.Tests.Ui;

public sealed class FadeTests : PopupTest
{
    private readonly List<Action> _held = [];

    /// <summary>
    /// Completion is asserted first because Result would block on an unfinished task, and the
    /// frames that could finish it run on this same thread.
    /// </summary>
    private static T Completed<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully, task.Status.ToString());
        return task.Result;
    }

    /// <summary>
    /// Must be called before the fade is started. The queued action does the instantiating as well
    /// as the handing over, so no popup exists until the test runs it.
    /// </summary>
    private void HoldLoads() =>
        UIPopupManager.LoaderSender.Set((name, parent, done) => _held.Add(() => done(Assets.Instantiate(UIPopupTemplates.Folder + name, parent, false))));

    [Fact]
    public void A_fade_out_survives_the_scene_change_and_the_fade_in_closes_the_same_instance()
    {
        var fadeOut = UIPopupSimpleFade.FadeOut(0.3f);
        Seconds(0.15f);
        var popup = UIPopupSimpleFade.SimpleFadePopup!;
        Assert.InRange(popup.FadeCanvasGroup!.Alpha, 0.2f, 0.8f); // half-way
        Seconds(0.25f);
        Assert.Same(popup, Completed(fadeOut));
        Assert.Equal(1f, popup.FadeCanvasGroup.Alpha);

        UIPopupManager.Initialize(); // the next scene starts
        Assert.True(UIPopupSimpleFade.IsShowing());
        var fadeIn = UIPopupSimpleFade.FadeIn(0.3f);
        Seconds(0.4f);

        Assert.Same(popup, Completed(fadeIn));
        Assert.Equal(0f, popup.FadeCanvasGroup.Alpha);
        Assert.False(UIPopupSimpleFade.IsShowing());
        // Inactive objects are counted too, so a hidden second copy of the popup would be found.
        Assert.Single(SceneObject.FindObjectsOfType<UIPopupSimpleFade>(includeInactive: true));
    }

    [Fact]
    public void A_fade_in_without_a_fade_out_opens_the_popup_dark_and_fades_it_once()
    {
        var alphas = new List<float>();
        var fadeIn = UIPopupSimpleFade.FadeIn(0.3f);
        var group = UIPopupSimpleFade.SimpleFadePopup!.FadeCanvasGroup!;
        for (int i = 0; i < 30; i++)
        {
            Frames(1);
            alphas.Add(group.Alpha);
        }

        Assert.True(fadeIn.IsCompletedSuccessfully);
        // The popup may need some frames to become dark, so the fade is judged from its darkest
        // sample on: from there no value may rise again. Samples are taken after a frame has run,
        // hence a peak above 0.85 and not exactly 1.
        int darkest = alphas.IndexOf(alphas.Max());
        Assert.True(alphas[darkest] > 0.85f, string.Join(" ", alphas));
        Assert.All(alphas.Skip(darkest).Zip(alphas.Skip(darkest + 1)), pair => Assert.True(pair.Second <= pair.First)); // one dark flash
        Assert.Equal(0f, alphas[^1]);
        Assert.False(UIPopupSimpleFade.IsShowing());
    }

    [Fact]
    public void A_fade_out_while_the_fade_is_open_fades_the_open_one()
    {
        UIPopupSimpleFade.FadeOut(0.1f);
        Seconds(0.2f);
        var first = UIPopupSimpleFade.SimpleFadePopup;

        var again = UIPopupSimpleFade.FadeOut(0.1f);
        Seconds(0.2f);

        Assert.Same(first, Completed(again));
        Assert.Single(SceneObject.FindObjectsOfType<UIPopupSimpleFade>(includeInactive: true));
    }

    [Fact]
    public void Two_fade_outs_before_the_popup_arrives_both_complete_with_it()
    {
        HoldLoads();
        var first = UIPopupSimpleFade.FadeOut(0.1f);
        var second = UIPopupSimpleFade.FadeOut(0.1f);
        Frames(2);
        Assert.False(first.IsCompleted || second.IsCompleted);

        // Single also proves that the two fade-outs asked for only one load between them.
        _held.Single()();
        Seconds(0.3f);

        Assert.True(first.IsCompletedSuccessfully && second.IsCompletedSuccessfully);
        Assert.NotNull(Completed(first));
        Assert.Same(Completed(first), Completed(second));
    }

    [Fact]
    public void Cancel_during_the_wait_ends_the_fade_as_cancelled_and_nothing_stays_on_screen()
    {
        HoldLoads();
        var fade = UIPopupSimpleFade.FadeOut(0.3f);
        Frames(1);

        UIPopupSimpleFade.Cancel();
        Frames(1);
        // The load is delivered after the cancel, as a late loader would do, and must not bring
        // the fade on screen.
        _held.Single()();
        Frames(1);

        Assert.True(fade.IsCanceled);
        Assert.False(UIPopupSimpleFade.IsShowing());
        Assert.Null(UIPopupSimpleFade.SimpleFadeCancel);
    }
}
