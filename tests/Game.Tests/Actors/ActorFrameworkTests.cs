/*
 * Checks how a race actor orders and calls its components, how it holds state flags and race-state
 * actions, and that eight racers step without allocating. The ordering test on built racers
 * compares type names in the actor's lists with literal tables; the others drive a bare actor by
 * hand, with probe components appending tags to one static log. A bare actor goes through a fixed
 * sequence: components are added, OrganizeComponent freezes the order, and only then do steps and
 * frames reach them. Both classes sit in the engine collection, so xUnit does not run their tests
 * in parallel over the static state they share.
 */
using Engine;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Tests.Actors;

[Collection(EngineCollection.Name)]
public class ActorFrameworkTests
{
    private static string[] Names<T>(IEnumerable<T> items) => items.Select(i => i!.GetType().Name).ToArray();

    /// <summary>
    /// The strings are matched against runtime type names, so they must repeat each class's
    /// spelling exactly, and renaming a component breaks the test. A rival differs from the player
    /// in two places: two AI components replace the player's single leading one in the fixed order,
    /// and ComponentDetectEnemy is absent from its frame order.
    /// </summary>
    public static TheoryData<bool, string[], string[]> RunOrders => new()
    {
        {
            true,
            ["ComponentAutoHendlePlayer", "ComponentInput", "ComponentMaxSpeed", "ComponentGroundHit", "ComponentThrottle", "ComponentAssistant",
                "ComponentSteering", "ComponentBalance", "ComponentImpulse"],
            ["ComponentTriggerGimmick", "ComponentDrift", "ComponentWheelGraphics", "ComponentExaggeratedForce", "ComponentSuspension",
                "ComponentSync", "ComponentDistance", "ComponentDetectEnemy", "ComponentReset"]
        },
        {
            false,
            ["ComponentAutoHandleAI", "ComponentAutoAIAction", "ComponentInput", "ComponentMaxSpeed", "ComponentGroundHit", "ComponentThrottle",
                "ComponentAssistant", "ComponentSteering", "ComponentBalance", "ComponentImpulse"],
            ["ComponentTriggerGimmick", "ComponentDrift", "ComponentWheelGraphics", "ComponentExaggeratedForce", "ComponentSuspension",
                "ComponentSync", "ComponentDistance", "ComponentReset"]
        },
    };

    [Theory]
    [MemberData(nameof(RunOrders))]
    public void Race_users_run_their_components_in_the_fixed_orders(bool player, string[] fixedOrder, string[] frameOrder)
    {
        using var f = new ActorFixture();
        ActorUser user = player ? f.BuildPlayer() : f.BuildRival();
        Assert.Equal(fixedOrder, Names(user.FixedUpdateComponents));
        Assert.Equal(frameOrder, Names(user.UpdateComponents));
        Assert.Empty(user.LateUpdateComponents); // the factory gives no racer the guide ribbon
        Assert.Equal(["ComponentCollisionFence"], Names(user.CollisionEnterComponents));
        Assert.Equal(["ComponentCollisionFence"], Names(user.CollisionStayComponents));
        Assert.Equal(["ComponentTriggerGimmick", "ComponentCollisionPlayerToPlayer", "ComponentCollisionTrackItem"], Names(user.TriggerEnterComponents));
        Assert.Equal(["ComponentTriggerGimmick", "ComponentCollisionPlayerToPlayer"], Names(user.TriggerStayComponents));
        Assert.Equal(["ComponentCollisionPlayerToPlayer"], Names(user.TriggerExitComponents));
        Assert.Equal(["ComponentSync"], Names(user.DestroyComponents));
        // Single also fails if the actor carries two sync components, so this proves both that
        // there is one and that the lookup returns that very instance.
        Assert.Same(user.Components.OfType<ComponentSync>().Single(), user.FindComponent<ComponentSync>());
        Assert.Null(user.FindComponent<ActorFrameworkTests>());
    }

    // ---- a bare actor with recording components ----

    private sealed class Recorder
    {
        public readonly List<string> Calls = [];
    }

    /// <summary>
    /// Static because AddComponent takes only a type and two orders, leaving no way to hand a probe
    /// its recorder. Probes read the field at call time, so they write to whichever recorder Bare
    /// installed last.
    /// </summary>
    private static Recorder _log = new();

    private class Probe : ComponentBase, IFixedUpdate, IUpdate, ITriggerEnter, ITriggerStay, ICollisionEnter, IDestroy
    {
        public string Tag = "";
        /// <summary>
        /// Counts Init calls, so that a component initialised twice shows up as well as one never
        /// initialised.
        /// </summary>
        public int Inits;

        public override void Init() => Inits++;

        public void OnFixedUpdate() => _log.Calls.Add("F" + Tag);
        public void OnUpdate() => _log.Calls.Add("U" + Tag);
        public void OnTriggerEnter(Collider other) => _log.Calls.Add("TE" + Tag);
        public void OnTriggerStay(Collider other) => _log.Calls.Add("TS" + Tag);
        public void OnCollisionEnter(Contact contact) => _log.Calls.Add("CE" + Tag);
        public void Destroy() => _log.Calls.Add("D" + Tag);
    }

    /// <summary>
    /// Each tag is set in a parameterless constructor, which lets the log tell apart probes that
    /// are created from their type alone.
    /// </summary>
    private sealed class ProbeA : Probe { public ProbeA() => Tag = "A"; }
    private sealed class ProbeB : Probe { public ProbeB() => Tag = "B"; }
    private sealed class ProbeC : Probe { public ProbeC() => Tag = "C"; }

    /// <summary>
    /// Returns an actor whose components are not yet organised, so the caller can still add some.
    /// The caller owns the fixture and must dispose it, hence the using in each test.
    /// </summary>
    private static (ActorFixture f, ActorBase actor) Bare()
    {
        var f = new ActorFixture(withTables: false);
        _log = new Recorder();
        var actor = new SceneObject("Bare").AddComponent<ActorBase>();
        actor.Initialize(new BattleVehicleInfo(), new Game.Protocol.Data.BattleUserInfo());
        return (f, actor);
    }

    [Fact]
    public void Equal_orders_keep_add_order_and_each_interface_calls_once()
    {
        var (f, actor) = Bare();
        using var _ = f;
        // The arguments are the fixed order, then the frame order. Fixed orders 5, -1, 5 give B,
        // A, C, with A before C because it was added first; frame orders 1, 1, 0 give C, A, B.
        // Trigger and destroy calls follow neither and come in add order.
        actor.AddComponent<ProbeA>(5, 1).AddComponent<ProbeB>(-1, 1).AddComponent<ProbeC>(5, 0);
        actor.OnFixedStep();
        Assert.Empty(_log.Calls); // nothing runs before the order is frozen
        actor.OrganizeComponent();
        Assert.All(actor.Components, c => Assert.Equal(1, ((Probe)c).Inits));

        actor.OnFixedStep();
        actor.OnFrame();
        var other = new SceneObject("Other").AddComponent<BoxCollider>();
        actor.OnTriggerEnter(other);
        actor.OnTriggerStay(other);
        actor.OnContactEnter(new Contact()); // no contact points: nobody hears it
        Assert.Equal(["FB", "FA", "FC", "UC", "UA", "UB", "TEA", "TEB", "TEC", "TSA", "TSB", "TSC"], _log.Calls);

        actor.AddComponent<ProbeA>(0, 0); // after organising: refused
        Assert.Equal(3, actor.Components.Count);
        _log.Calls.Clear();
        actor.OnDestroyed();
        Assert.Equal(["DA", "DB", "DC"], _log.Calls);
    }

    /// <summary>
    /// Channels are bits 0 to 7 of one byte, and the state is on while any bit is set. Setting 4
    /// and 2 and then clearing 4 leaves 0b100. Setting 4 twice needs only one clear, as writes are
    /// not counted. Channel 8 is ignored rather than wrapped: switching it on sets nothing, and
    /// switching it off leaves channel 7 alone.
    /// </summary>
    public static TheoryData<(ActorState state, bool on, byte channel)[], bool, byte> ChannelCases => new()
    {
        { [(ActorState.INPUT_LOCK, true, 4), (ActorState.INPUT_LOCK, true, 2), (ActorState.INPUT_LOCK, false, 4)], true, 0b100 },
        { [(ActorState.INPUT_LOCK, true, 4), (ActorState.INPUT_LOCK, true, 4), (ActorState.INPUT_LOCK, false, 4)], false, 0 },
        { [(ActorState.INPUT_LOCK, true, 8)], false, 0 },
        { [(ActorState.INPUT_LOCK, true, 7), (ActorState.INPUT_LOCK, false, 8)], true, 0b1000_0000 },
        { [(ActorState.INPUT_LOCK, true, 0), (ActorState.INPUT_LOCK, true, 3), (ActorState.INPUT_LOCK, true, 6)], true, 0b100_1001 },
    };

    [Theory]
    [MemberData(nameof(ChannelCases))]
    public void Channels_hold_a_state_independently(IEnumerable<(ActorState state, bool on, byte channel)> writes, bool on, byte channels)
    {
        var (f, actor) = Bare();
        using var _ = f;
        foreach (var (state, isOn, channel) in writes) actor.SetActorState(state, isOn, channel);
        Assert.Equal(on, actor.GetActorState(ActorState.INPUT_LOCK));
        Assert.Equal(channels, actor.GetActorStateChannels(ActorState.INPUT_LOCK));
        // Without a channel the call must release every channel at once; the last case arrives
        // here with 0, 3 and 6 still held.
        actor.SetActorStateOff(ActorState.INPUT_LOCK);
        Assert.False(actor.GetActorState(ActorState.INPUT_LOCK));
        Assert.True(actor.GetActorState(ActorState.KINEMATIC_ON)); // set-up leaves the body kinematic on channel 0
        Assert.False(actor.GetActorState(ActorState.END));
    }

    [Fact]
    public void Race_state_actions_run_only_for_their_state()
    {
        var (f, actor) = Bare();
        using var _ = f;
        int starts = 0;
        actor.AddRaceStateAction(RaceManager.RaceState.START, () => starts++);
        // Adding 10 rather than 1 makes the sum show which actions ran: 11 means both ran once, so
        // a second registration does not replace the first.
        actor.AddRaceStateAction(RaceManager.RaceState.START, () => starts += 10);
        actor.ReceiveRaceState(RaceManager.RaceState.GOAL_IN);
        actor.ReceiveRaceState((RaceManager.RaceState)42);
        Assert.Equal(0, starts);
        actor.ReceiveRaceState(RaceManager.RaceState.START);
        Assert.Equal(11, starts);
    }

    [Fact]
    public void Comparers_order_by_their_own_sort_order()
    {
        // The two orders rank the pair oppositely (3 against 1, but -1 against 2), so a comparer
        // reading the wrong property would return the wrong sign. The results must be exactly 1 or
        // -1, which a plain subtraction would not give.
        var a = new ComponentInput { FixedUpdateOrder = 3, UpdateOrder = -1 };
        var b = new ComponentInput { FixedUpdateOrder = 1, UpdateOrder = 2 };
        Assert.Equal(1, FixedUpdateComparer.Instance.Compare(a, b));
        Assert.Equal(-1, FixedUpdateComparer.Instance.Compare(b, a));
        Assert.Equal(0, FixedUpdateComparer.Instance.Compare(a, a));
        var c = new ComponentDrift { UpdateOrder = 0 };
        var d = new ComponentDrift { UpdateOrder = 5 };
        Assert.Equal(-1, UpdateComparer.Instance.Compare(c, d));
    }
}

[Collection(EngineCollection.Name)]
public class ActorAllocationTests
{
    [Fact]
    public void Steps_and_frames_of_eight_racers_allocate_nothing_in_steady_state()
    {
        using var f = new ActorFixture();
        // Index 0 is the signed-in player and the rest are rivals numbered -1 to -7, so both actor
        // classes are measured.
        var all = f.BuildAll(Enumerable.Range(0, 8).Select(i => i == 0
            ? ActorFixture.Participant(ActorFixture.PlayerNo, 0)
            : ActorFixture.Participant(-i, (byte)i)));
        f.Runtime.SetPhysics(null);
        Game.Race.Session.RaceManager.ChangeState(Game.Race.Session.RaceManager.RaceState.START_COUNT);
        void Run()
        {
            // Every racer finishes one phase before any starts the next. Enumerating a List
            // directly uses a struct enumerator, so the loops add no allocation of their own to
            // the measurement.
            foreach (var r in all) r.OnFixedStep();
            foreach (var r in all) r.OnFrame();
            foreach (var r in all) r.OnLateFrame();
        }

        // Ten unmeasured rounds let first-use set-up happen before the window opens.
        for (int i = 0; i < 10; i++) Run();
        // Some checks run on the real clock; on a loaded machine one may first come due inside a window, and its
        // first run sets itself up once. Steady state is a window of 200 frames with nothing allocated.
        Action window = () =>
        {
            for (int i = 0; i < 200; i++) Run();
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
    }
}
