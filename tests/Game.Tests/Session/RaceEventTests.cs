/*
 * Covers the race, vehicle and spectator events: how they store mixed values, how their notices
 * reach observers, and how a listener component turns race events into activating or hiding
 * objects. Values go into one list per type, so an index counts within its own type. A notice runs
 * its observers inside the send call, which lets the tests compare results without running frames.
 * A listener needs its entry list before its first frame, when it either registers on the race
 * channel or disables itself.
 */
using System.Numerics;
using Engine;
using Game.Race.Items;
using Game.Race.Session;
using Game.Tests.Core;
using static Game.Race.Session.RaceEventListenerComponent;

namespace Game.Tests.Session;

/// <summary>
/// The engine set-up and Frames come from the base class; no race manager is needed for events
/// alone.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RaceEventTests : CoreEngineTest
{
    private enum Kind { Thing = 3 }

    /// <summary>
    /// An empty component that serves as the owner under which an observer is added and removed.
    /// </summary>
    private sealed class Probe : Component
    {
    }

    [Fact]
    public void Values_sort_by_exact_type_and_count_within_their_kind()
    {
        var t = new SceneObject("t").Transform;
        var pack = new TrackItemWarningPack { WarningType = 2 };
        var when = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        var e = VehicleEvent.Create(VehicleEvent.eType.ESCAPE_ON);
        // Twelve values of mixed types in one call: the enumeration value, the long and the null
        // end up as objects 0, 1 and 2 in that order, although other values stand between them.
        e.SetValue([Kind.Thing, 2.5f, 7, true, (byte)9, "tag", new Vector3(1, 2, 3), when, t, pack, 3L, null]);
        Assert.Equal(Kind.Thing, e.GetObjectValue(0)); // an enumeration value is an object, not an int
        Assert.Equal(3L, e.GetObjectValue(1)); // a long is not an int
        Assert.Null(e.GetObjectValue(2)); // a null is kept as an object
        Assert.Equal(2.5f, e.GetFloatValue(0));
        Assert.Equal(7, e.GetIntValue(0));
        // Just the 7 is in the integer list; neither Kind.Thing, whose number is 3, nor 3L was
        // converted into it.
        Assert.Single(e.ValueINT!);
        Assert.True(e.GetBoolValue(0));
        Assert.Equal(9, e.GetByteValue(0));
        Assert.Equal("tag", e.GetStringValue(0));
        Assert.Equal(new Vector3(1, 2, 3), e.GetVector3Value(0));
        Assert.Equal(when, e.GetDateTimeValue(0));
        Assert.Same(t, e.GetTransformValue(0));
        Assert.Same(pack, e.GetTrackItemWarningValue(0));

        // A race event has no warning list: the pack is an object there.
        var r = RaceEvent.Create(RaceEvent.EventType.START);
        r.SetValue([pack, t]);
        Assert.Same(pack, r.GetObjectValue(0));
        Assert.Same(t, r.GetTransformValue(0));
        // The spectator event has no transform list: the transform is an object there.
        var s = SpectatorEvent.Create(SpectatorEvent.eType.SHOW_HUD);
        s.SetValue([t, true]);
        Assert.Same(t, s.GetObjectValue(0));
        Assert.True(s.GetBoolValue(0));
    }

    [Fact]
    public void Missing_lists_and_indexes_read_as_defaults()
    {
        var e = VehicleEvent.Create(VehicleEvent.eType.CONCENTRATION_LINE);
        e.SetValue([4, false]);
        // The cast passes the array itself as null, not an array holding one null. A null element
        // would have created the object list, which is asserted absent below.
        e.SetValue((object?[]?)null);
        Assert.Null(e.ValueObject); // (int, bool) leaves the object list absent
        // Index 1 is just past the single stored int and bool, 5 is far past, and -1 is below the
        // range; none of them may throw.
        foreach (var i in new[] { 1, 5, -1 })
        {
            Assert.Equal(0, e.GetIntValue(i));
            Assert.False(e.GetBoolValue(i));
            Assert.Equal(0f, e.GetFloatValue(i));
            Assert.Equal(0, e.GetByteValue(i));
            Assert.Equal(string.Empty, e.GetStringValue(i));
            Assert.Equal(Vector3.Zero, e.GetVector3Value(i));
            Assert.Equal(DateTime.MinValue, e.GetDateTimeValue(i));
            Assert.Null(e.GetObjectValue(i));
            Assert.Null(e.GetTransformValue(i));
            // A missing warning reads as an empty pack rather than null, so a reader can use its
            // fields without a null check.
            var w = e.GetTrackItemWarningValue(i);
            Assert.Equal(0, w.WarningType);
            Assert.Null(w.Attacker);
        }
    }

    /// <summary>
    /// The list is compared straight after the sends, with no frame between, and holds one entry
    /// per send in send order. A notice without values reads as 0 or False, and a null script
    /// prints as nothing.
    /// </summary>
    [Fact]
    public void Wrappers_post_synchronously_on_their_own_channels()
    {
        var probe = new SceneObject("p").AddComponent<Probe>();
        var seen = new List<string>();
        RaceNotify.AddObserver(probe, o => seen.Add(o is RaceNotify n ? $"race {n.Event.Type} {n.Event.GetIntValue(0)}" : "?"));
        VehicleNotify.AddObserver(probe, o => seen.Add(o is VehicleNotify n ? $"vehicle {n.Event.Type} {n.Event.GetIntValue(0)} {n.Event.GetBoolValue(0)}" : "?"));
        SpectatorNotify.AddObserver(probe, o => seen.Add(o is SpectatorNotify n ? $"spectator {n.Event.Type} {n.Event.GetBoolValue(0)} {n.Event.Script}" : "?"));
        RaceNotify.SendNotify(RaceEvent.EventType.START_COUNT, 3);
        RaceNotify.SendNotify(RaceEvent.EventType.START);
        VehicleNotify.SendNotify(VehicleEvent.eType.LAP_COUNT, null, 2, true);
        SpectatorNotify.SendNotify_ForcingSpectatorMode(true, null);
        SpectatorNotify.SendNotify(SpectatorEvent.eType.SHOW_HUD, null, "hud", [false]);
        Assert.Equal(
            ["race START_COUNT 3", "race START 0", "vehicle LAP_COUNT 2 True", "spectator FORCING_SPECTATOR_MODE True ", "spectator SHOW_HUD False hud"],
            seen);
        // After the removal the ENDING notice must leave the count at the five entries already
        // seen.
        RaceNotify.RemoveObserver(probe);
        RaceNotify.SendNotify(RaceEvent.EventType.ENDING);
        Assert.Equal(5, seen.Count);
    }

    /// <summary>
    /// The first post calls a, which removes b, yet b still runs because that post had already
    /// begun. The second post finds a alone, giving a, b, a; its repeated removal of b has no
    /// effect.
    /// </summary>
    [Fact]
    public void An_observer_removed_during_a_post_still_runs_in_it_but_not_in_the_next()
    {
        var first = new SceneObject("a").AddComponent<Probe>();
        var later = new SceneObject("b").AddComponent<Probe>();
        var calls = new List<string>();
        RaceNotify.AddObserver(first, _ => { calls.Add("a"); RaceNotify.RemoveObserver(later); });
        RaceNotify.AddObserver(later, _ => calls.Add("b"));
        RaceNotify.SendNotify(RaceEvent.EventType.START);
        RaceNotify.SendNotify(RaceEvent.EventType.START);
        Assert.Equal(["a", "b", "a"], calls);
    }

    /// <summary>
    /// Builds a listener entry; the flag is the active state given to the target when the entry
    /// acts.
    /// </summary>
    private static BaseEventData Entry(SceneObject target, RaceEvent.EventType type, ConditionParamType kind, string param, bool on,
        FunctionType fn = FunctionType.Activate) =>
        new() { Target = target, RaceEventType = type, ConditionParamType = kind, ConditionParam = param, BoolParam = on, FunctionType = fn };

    /// <summary>
    /// Each row gives the kind, the entry's text, the event's first value and whether the condition
    /// holds. Text that does not parse as its kind fails the condition instead of throwing, floats
    /// must match exactly, and booleans and strings ignore case.
    /// </summary>
    public static TheoryData<ConditionParamType, string, object?, bool> Conditions => new()
    {
        { ConditionParamType.None, "", null, true },
        { ConditionParamType.Bool, "True", true, true },
        { ConditionParamType.Bool, "false", true, false },
        { ConditionParamType.Bool, "FALSE", false, true },
        { ConditionParamType.Bool, "yes", true, false }, // does not read: never holds
        { ConditionParamType.Int, "3", 3, true },
        { ConditionParamType.Int, "-1", -1, true },
        { ConditionParamType.Int, "3", 4, false },
        { ConditionParamType.Int, "3.0", 3, false },
        { ConditionParamType.Float, "0.5", 0.5f, true },
        { ConditionParamType.Float, "0.5", 0.50001f, false },
        { ConditionParamType.Float, "0,5", 0.5f, false }, // the invariant culture only
        { ConditionParamType.String, "Goal", "gOAL", true },
        { ConditionParamType.String, "Goal", "Goals", false },
        { ConditionParamType.String, "", null, true }, // a missing string reads as empty
        { (ConditionParamType)9, "", null, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Conditions_test_the_first_value_of_their_kind(ConditionParamType kind, string param, object? value, bool holds)
    {
        var e = RaceEvent.Create(RaceEvent.EventType.START_COUNT);
        // A null row sends no value at all, so the event keeps its lists absent and the condition
        // sees the default for its kind.
        if (value is not null) e.SetValue([value]);
        var entry = Entry(new SceneObject("x"), RaceEvent.EventType.START_COUNT, kind, param, true);
        Assert.Equal(holds, CheckCondition(entry, e, 0));
    }

    [Fact]
    public void Listener_entries_act_in_order_and_only_when_their_condition_holds()
    {
        var host = new SceneObject("host");
        var shown = new SceneObject("shown");
        shown.SetActive(false);
        var hidden = new SceneObject("hidden");
        var idle = new SceneObject("idle");
        idle.SetActive(false);
        var listener = host.AddComponent<RaceEventListenerComponent>();
        var order = new List<string>();
        // Assigned before the first frame, because the listener decides then whether to register.
        // The GOAL_IN entry names no target and hides the listener's own host, so its event is
        // sent last.
        listener._eventList =
        [
            Entry(shown, RaceEvent.EventType.START_COUNT, ConditionParamType.Bool, "True", true),
            Entry(hidden, RaceEvent.EventType.START_COUNT, ConditionParamType.Bool, "false", false),
            Entry(idle, RaceEvent.EventType.START_COUNT, ConditionParamType.None, "", true, FunctionType.None),
            new() { RaceEventType = RaceEvent.EventType.GOAL_IN, FunctionType = FunctionType.Activate, BoolParam = false },
        ];
        Frames(1);
        RaceNotify.SendNotify(RaceEvent.EventType.START_COUNT, true);
        Assert.True(shown.ActiveSelf); // "True" acts on true
        Assert.True(hidden.ActiveSelf); // "false" does not
        Assert.False(idle.ActiveSelf); // a None function never acts
        // Now the entry with the text "false" holds and passes its own false flag on, which hides
        // its target.
        RaceNotify.SendNotify(RaceEvent.EventType.START_COUNT, false);
        Assert.False(hidden.ActiveSelf);
        RaceNotify.SendNotify(RaceEvent.EventType.GOAL_IN);
        Assert.False(host.ActiveSelf); // an empty target is the component's own object
    }

    /// <summary>
    /// The disabling happens in the first frame, and the observer count of 0 shows that nothing was
    /// left on the channel.
    /// </summary>
    [Fact]
    public void Listener_without_entries_disables_itself_and_never_registers()
    {
        var host = new SceneObject("host");
        var listener = host.AddComponent<RaceEventListenerComponent>();
        listener._eventList = [];
        Frames(1);
        Assert.False(listener.Enabled);
        Assert.Equal(0, Game.Core.NotificationCenter.Instance.ObserverCount(RaceNotify.NOTIFICATION_NAME));
        RaceNotify.SendNotify(RaceEvent.EventType.START);
        Assert.True(host.ActiveSelf);
    }

    [Fact]
    public void Destroyed_listener_leaves_the_race_channel()
    {
        var host = new SceneObject("host");
        var target = new SceneObject("t");
        var listener = host.AddComponent<RaceEventListenerComponent>();
        listener._eventList = [Entry(target, RaceEvent.EventType.START, ConditionParamType.None, "", false)];
        Frames(1);
        // Proves that the listener had registered, so the later count of 0 means it left.
        Assert.Equal(1, Game.Core.NotificationCenter.Instance.ObserverCount(RaceNotify.NOTIFICATION_NAME));
        EngineObject.Destroy(listener);
        // Destruction takes effect with the frame, so the channel is checked after it.
        Frames(1);
        Assert.Equal(0, Game.Core.NotificationCenter.Instance.ObserverCount(RaceNotify.NOTIFICATION_NAME));
        RaceNotify.SendNotify(RaceEvent.EventType.START);
        // The entry would have hidden the target, so its still being active shows that the notice
        // went unheard.
        Assert.True(target.ActiveSelf);
    }
}
