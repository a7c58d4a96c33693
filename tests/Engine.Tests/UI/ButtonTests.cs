/*
 * Checks the listener list of UiEvent and the Button that exposes one as OnClick. Listeners write
 * into a local list or counter, so the assertions see both how often and in what order they ran.
 * The event tests call Invoke directly; the last test compares Button.Click, which obeys the
 * button's state, with a direct Invoke, which does not.
 */
namespace Engine.Tests.UI;

public sealed class ButtonTests : EngineTest
{
    [Fact]
    public void Design_time_listeners_run_first_and_survive_removing_all_run_time_listeners()
    {
        var calls = new List<string>();
        var click = new UiEvent();
        click.AddListener(() => calls.Add("code"));
        // Added second yet expected first: the first Invoke gives design, code, and the second,
        // with the run-time listeners gone, gives design alone.
        click.AddPersistentListener(() => calls.Add("design"));

        click.Invoke();
        click.RemoveAllListeners();
        click.Invoke();

        Assert.Equal(["design", "code", "design"], calls);
        Assert.Equal((1, 0), (click.PersistentListenerCount, click.ListenerCount));
    }

    [Fact]
    public void Removing_takes_the_most_recent_equal_listener_and_changes_during_a_call_wait_for_the_next()
    {
        var calls = new List<string>();
        var click = new UiEvent();
        Action a = () => calls.Add("a");
        Action late = () => calls.Add("late");
        click.AddListener(a);
        // The add comes before the removal, so the list goes from a, b, a to a, b, a, late and
        // then to a, b, late, while the call in progress still runs a, b, a.
        click.AddListener(() => { calls.Add("b"); click.AddListener(late); click.RemoveListener(a); });
        click.AddListener(a);

        click.Invoke();
        Assert.Equal(["a", "b", "a"], calls);
        calls.Clear();
        click.Invoke();

        Assert.Equal(["a", "b", "late"], calls); // the second "a" was removed
        Assert.False(new UiEvent().RemoveListener(a));
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        int runs = 0;
        var click = new UiEvent();
        // Persistent, so it runs before the counter: an exception that escaped would leave runs at
        // 0.
        click.AddPersistentListener(() => throw new InvalidOperationException("boom"));
        click.AddListener(() => runs++);

        click.Invoke();

        Assert.Equal(1, runs);
        Assert.Single(Logs.Entries, e => e.Type == LogType.Exception);
    }

    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    public void A_user_click_needs_an_active_enabled_interactable_button_but_invoking_does_not(bool active, bool enabled, bool interactable, bool clicked)
    {
        int runs = 0;
        var button = new SceneObject("OK").AddComponent<Button>();
        button.OnClick.AddListener(() => runs++);
        button.SceneObject.SetActive(active);
        button.Enabled = enabled;
        button.Interactable = interactable;

        Assert.Equal(clicked, button.Click());
        Assert.Equal(clicked ? 1 : 0, runs);
        // Adds one run whatever the state: 1 + 1 = 2 after an accepted click, 0 + 1 = 1 after a
        // refused one.
        button.OnClick.Invoke();
        Assert.Equal(clicked ? 2 : 1, runs);
    }
}
