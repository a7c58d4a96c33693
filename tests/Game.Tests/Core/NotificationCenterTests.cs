/*
 * Covers NotificationCenter, which calls the callbacks registered under a name, and LobbyNotify,
 * which sends typed lobby events to observers. Many tests change the registrations from inside a
 * callback: additions count at once, while removals wait until the outermost post has ended.
 * SendCount and PendingRemovalCount expose that state, and the callbacks write to _calls so that
 * order can be compared. Other tests cover destroyed observers, failing callbacks and allocation.
 */
using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Tests.Core;

/// <summary>
/// Has no behaviour of its own; registrations are tied to a component, and destroying its scene
/// object gives the tests a dead observer.
/// </summary>
public sealed class Listener : Component
{
}

[Collection(EngineCollection.Name)]
public sealed class NotificationCenterTests : CoreEngineTest
{
    private const string N = "RACE_NOTIFICATION";
    private readonly NotificationCenter _center = NotificationCenter.Instance;
    private readonly List<string> _calls = new();

    private Listener NewListener(string name) => new SceneObject(name).AddComponent<Listener>();

    /// <summary>
    /// Builds a callback that notes its label and the payload: Record("a") posted with 1 writes
    /// "a:1".
    /// </summary>
    private NotificationCenter.NTCFunction Record(string label) => obj => _calls.Add($"{label}:{obj}");

    [Fact]
    public void Observers_run_in_registration_order_and_twice_when_registered_twice()
    {
        var a = NewListener("a");
        var b = NewListener("b");
        _center.AddObserver(a, Record("a"), N);
        _center.AddObserver(b, Record("b"), N);
        _center.AddObserver(a, Record("a"), N);
        _center.PostNotification(N, 1);
        // Posting a name without observers is allowed and calls nobody.
        _center.PostNotification("NOBODY", 2);
        Assert.Equal(["a:1", "b:1", "a:1"], _calls);
    }

    [Fact]
    public void Self_removal_during_a_post_takes_effect_after_it()
    {
        var a = NewListener("a");
        var b = NewListener("b");
        // Asks for both removals in the middle of the post. They are only queued, so the walk
        // still reaches b; once the post ends the queue is applied and the second post finds
        // nobody.
        _center.AddObserver(a, _ => { _calls.Add("a"); _center.RemoveObserver(b, N); _center.RemoveObserver(a, N); }, N);
        _center.AddObserver(b, Record("b"), N);
        _center.PostNotification(N, 1);
        Assert.Equal(["a", "b:1"], _calls); // b comes later in the same post: still called
        Assert.Equal(0, _center.PendingRemovalCount);
        _calls.Clear();
        _center.PostNotification(N, 2);
        Assert.Empty(_calls);
    }

    [Fact]
    public void Nested_posts_run_fully_and_removals_wait_for_the_outermost()
    {
        var a = NewListener("a");
        var b = NewListener("b");
        // The removal of b is requested before the inner post, yet b is still called. The end of
        // the inner post does not apply it either, since the outer one is still running; that is
        // why one removal is pending afterwards.
        _center.AddObserver(a, _ =>
        {
            _calls.Add("outer-a");
            _center.RemoveObserver(b, "INNER");
            _center.PostNotification("INNER", "x");
            Assert.Equal(1, _center.PendingRemovalCount);
            _calls.Add("outer-a-end");
        }, N);
        _center.AddObserver(b, Record("inner-b"), "INNER");
        _center.PostNotification(N, 0);
        Assert.Equal(["outer-a", "inner-b:x", "outer-a-end"], _calls);
        Assert.Equal(0, _center.ObserverCount("INNER"));
    }

    [Fact]
    public void An_observer_added_during_a_post_is_called_in_it_after_the_others()
    {
        var a = NewListener("a");
        var b = NewListener("b");
        var c = NewListener("c");
        // The count check adds c only while there are two observers, so a later post would not add
        // it again. The new entry lands at the end of the list being walked and is reached in the
        // same post.
        _center.AddObserver(a, _ => { _calls.Add("a"); if (_center.ObserverCount(N) == 2) _center.AddObserver(c, Record("c"), N); }, N);
        _center.AddObserver(b, Record("b"), N);
        _center.PostNotification(N, 1);
        Assert.Equal(["a", "b:1", "c:1"], _calls);
    }

    [Fact]
    public void One_removal_drops_every_callback_of_that_component_under_the_name()
    {
        var a = NewListener("a");
        var b = NewListener("b");
        _center.AddObserver(a, Record("a1"), N);
        _center.AddObserver(b, Record("b"), N);
        _center.AddObserver(a, Record("a2"), N);
        _center.AddObserver(a, Record("other"), "OTHER");
        // A removal matches on component and name, so a1 and a2 both go, while a's callback under
        // "OTHER" stays.
        _center.RemoveObserver(a, N);
        _center.PostNotification(N, 1);
        _center.PostNotification("OTHER", 2);
        Assert.Equal(["b:1", "other:2"], _calls);
    }

    [Fact]
    public void ClearAll_forgets_observers_and_keeps_the_removals_waiting_for_the_outermost_post()
    {
        var a = NewListener("a");
        var b = NewListener("b");
        // b is not registered at this point, so its queued removal has nothing to act on. It still
        // counts as pending, and ClearAll must leave it in the queue.
        _center.AddObserver(a, _ =>
        {
            _center.RemoveObserver(b, N);
            _center.ClearAll();
            Assert.Equal(1, _center.PendingRemovalCount); // left as it was
        }, N);
        _center.PostNotification(N, 1);
        Assert.Equal(0, _center.PendingRemovalCount);   // applied after the post, finding nothing
        _center.PostNotification(N, 2);
        Assert.Empty(_calls);                           // nobody is registered after ClearAll
        // Shows that the old removal of b was used up when the first post ended; had it stayed
        // queued, it could strike this new registration.
        _center.AddObserver(b, Record("b"), N);
        _center.PostNotification(N, 3);
        Assert.Equal(["b:3"], _calls);
    }

    [Fact]
    public void A_destroyed_observer_cannot_be_removed_and_stays_skipped_until_ClearAll()
    {
        var a = NewListener("a");
        var b = NewListener("b");
        _center.AddObserver(a, Record("a"), N);
        _center.AddObserver(b, Record("b"), N);
        EngineObject.DestroyImmediate(a.SceneObject);
        // Has no effect because a is destroyed. The live b is removed as usual, so the one
        // remaining entry is a's; posts skip it and only ClearAll drops it here.
        _center.RemoveObserver(a, N);
        _center.RemoveObserver(b, N);
        Assert.Equal(1, _center.ObserverCount(N));
        _center.PostNotification(N, 1);
        Assert.Empty(_calls);
        _center.ClearAll();
        Assert.Equal(0, _center.ObserverCount(N));
    }

    [Fact]
    public void Destroyed_observers_are_skipped()
    {
        var a = NewListener("a");
        var b = NewListener("b");
        _center.AddObserver(a, Record("a"), N);
        _center.AddObserver(b, Record("b"), N);
        EngineObject.DestroyImmediate(a.SceneObject);
        _center.PostNotification(N, 1);
        Assert.Equal(["b:1"], _calls);
    }

    [Fact]
    public void A_throwing_observer_leaves_the_post_count_restored()
    {
        var a = NewListener("a");
        var b = NewListener("b");
        // Queues a removal and then throws, so b is not reached and the exception goes on to the
        // poster. The clean-up must run all the same: with a send count stuck above zero, later
        // removals would only be queued.
        _center.AddObserver(a, _ => { _center.RemoveObserver(b, N); throw new InvalidOperationException("observer failed"); }, N);
        _center.AddObserver(b, Record("b"), N);
        Assert.Throws<InvalidOperationException>(() => _center.PostNotification(N, 1));
        Assert.Equal(0, _center.SendCount);
        Assert.Equal(0, _center.PendingRemovalCount); // the deferred removal was applied
        _center.RemoveObserver(a, N);                   // and later removals act at once
        Assert.Equal(0, _center.ObserverCount(N));
    }

    [Fact]
    public void Lobby_events_sort_values_by_exact_kind()
    {
        var listener = NewListener("hud");
        LobbyEvent? received = null;
        // Keeps only the latest event, so the asserts after each SendNotify look at that send
        // alone.
        LobbyNotify.AddObserver(listener, obj => received = ((LobbyNotify)obj!).Event);
        var page = DayOfWeek.Monday; // any enumeration value
        LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, page, true);
        Assert.NotNull(received);
        Assert.Equal(LobbyEvent.EventType.ChangePage, received!.Type);
        // Indexes count within each kind: page is object 0 and true is bool 0, although true was
        // the second argument. An enumeration value counts as an object, not as an int.
        Assert.Equal(page, received.GetObjectValue(0));
        Assert.True(received.GetBoolValue(0));
        Assert.Null(received.GetObjectValue(1));
        Assert.Equal(string.Empty, received.GetStringValue(0));

        var t = NewListener("t").Transform;
        Action act = () => { };
        // A delegate, but not an Action, so it must end up among the plain objects.
        Func<int> notAnAction = () => 1;
        LobbyNotify.SendNotify(LobbyEvent.EventType.WorldPosition, 77L, 1.5f, null, 3, "s", new Vector3(1, 2, 3), new Vector3(4, 5, 6), t, act, notAnAction, 2.0);
        // Objects are the values without a list of their own: the long, the null, the Func and the
        // double, in the order sent. Because 77L is no int, 3 is int 0 and int 1 is missing.
        Assert.Equal([77L, null, notAnAction, 2.0], received.ValueObject!);
        Assert.Equal(0, received.GetIntValue(1));
        Assert.Equal(3, received.GetIntValue(0));
        Assert.Equal(1.5f, received.GetFloatValue(0));
        Assert.Equal(new Vector3(4, 5, 6), received.GetVector3Value(1));
        // An index past the end or below zero gives the kind's default instead of throwing.
        Assert.Equal(Vector3.Zero, received.GetVector3Value(3));
        Assert.Same(t, received.GetTransformValue(0));
        Assert.Same(act, received.GetActionValue(0));
        Assert.Equal("s", received.GetStringValue(0));
        Assert.Equal(11, received.Values!.Length);
        Assert.Null(received.GetActionValue(-1));

        // Without arguments both arrays are null rather than empty, and the getters still answer
        // with defaults.
        LobbyNotify.SendNotify(LobbyEvent.EventType.NotifyBadge);
        Assert.Null(received.Values);
        Assert.Null(received.ValueObject);
        Assert.False(received.GetBoolValue(0));

        LobbyNotify.RemoveObserver(listener);
        received = null;
        LobbyNotify.SendNotify(LobbyEvent.EventType.NotifyBadge);
        Assert.Null(received);
    }

    [Fact]
    public void Posting_to_observers_allocates_nothing_in_steady_state()
    {
        int hits = 0;
        // Created once, outside the measured window; posting a number instead would box it on each
        // call and count as an allocation.
        var payload = new object();
        for (int i = 0; i < 20; i++) _center.AddObserver(NewListener("o" + i), _ => hits++, N);
        // A first post before measuring, so that one-time costs fall outside the window.
        _center.PostNotification(N, payload);
        int windows = 0;
        Action window = () =>
        {
            windows++;
            for (int i = 0; i < 100; i++) _center.PostNotification(N, payload);
        };
        long allocated = SteadyState.AllocatedBytes(window);
        Assert.Equal(0, allocated);
        // SteadyState decides how often the window runs, so the runs are counted. With 2 windows
        // the 20 observers get 1 + 200 posts, which makes 4020 hits, and proves that the posts
        // without allocation did reach them.
        Assert.Equal(20 * (1 + 100 * windows), hits);
    }
}
