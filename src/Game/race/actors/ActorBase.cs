using System.Numerics;
using Engine;
using Game.Protocol.Data;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>
/// Root of every vehicle actor: an engine component on the vehicle's root object that owns a set of plain
/// <see cref="ComponentBase"/> objects and forwards the engine's physics-step, frame, after-frame, contact and
/// trigger callbacks to those that registered for them, in the order their sort orders give. It also keeps the
/// actor state store (one byte per <see cref="ActorState"/>, one bit per channel) and one action per race state.
/// Calling order: add to an object, <see cref="Initialize"/>, <see cref="AddComponent{T}"/> for each component,
/// <see cref="OrganizeComponent"/>; afterwards only dispatch, state changes and <see cref="FindComponent{T}"/>.
/// </summary>
public class ActorBase : Component
{
    public const int ChannelCount = 8;
    public const int RaceStateCount = 8;

    private byte[] _stateChanneling = new byte[(int)ActorState.END];

    /// <summary>The only way components reach the actor's rigid body.</summary>
    public VehicleRigidBodyMonitor RigidBody = null!;

    /// <summary>The only way components reach the actor object's transform.</summary>
    public VehicleTransformMonitor transform = null!;

    /// <summary>Extra force on the body (the ground-hit component sets extra gravity through it).</summary>
    public ConstantForce AdditionalForce = null!;

    private Action?[] _raceStateReceiver = new Action?[RaceStateCount];

    private List<ComponentBase> _listComponents = [];
    private List<IFixedUpdate>? _listFixedUpdate;
    private List<IUpdate>? _listUpdate;
    private List<ILateUpdate>? _listLateUpdate;
    private List<ICollisionEnter>? _listCollisionEnter;
    private List<ICollisionStay>? _listCollisionStay;
    private List<ITriggerEnter>? _listTriggerEnter;
    private List<ITriggerExit>? _listTriggerExit;
    private List<ITriggerStay>? _listTriggerStay;
    private List<IDestroy>? _listDestroy;

    private IFixedUpdate[]? _arrFixedUpdate;
    private IUpdate[]? _arrUpdate;
    private ILateUpdate[]? _arrLateUpdate;
    private ICollisionEnter[]? _arrCollisionEnter;
    private ICollisionStay[]? _arrCollisionStay;
    private ITriggerEnter[]? _arrTriggerEnter;
    private ITriggerExit[]? _arrTriggerExit;
    private ITriggerStay[]? _arrTriggerStay;
    private IDestroy[]? _arrDestroy;

    public virtual ActorType Type => ActorType.NONE;

    public bool IsMe => Type == ActorType.ME;

    /// <summary>True once <see cref="OrganizeComponent"/> has built the dispatch arrays.</summary>
    public bool IsOrganized => _arrFixedUpdate is not null;

    public Vector3 WorldVelocity => RigidBody?.Velocity ?? Vector3.Zero;

    /// <summary>The body's velocity in the actor's own axes.</summary>
    public Vector3 LocalVelocity => transform is null ? Vector3.Zero : transform.InverseTransformDirection(WorldVelocity);

    /// <summary>Every component in add order.</summary>
    public IReadOnlyList<ComponentBase> Components => _listComponents;

    // ---- set-up ----

    /// <summary>Base set-up, run first by every subclass: state store, component lists, monitors, constant force.</summary>
    public virtual void Initialize(BattleVehicleInfo objectInfo, BattleUserInfo info)
    {
        _stateChanneling = new byte[(int)ActorState.END];
        _raceStateReceiver = new Action?[RaceStateCount];
        _listComponents = [];
        _listFixedUpdate = [];
        _listUpdate = [];
        _listLateUpdate = [];
        _listCollisionEnter = [];
        _listCollisionStay = [];
        _listTriggerEnter = [];
        _listTriggerExit = [];
        _listTriggerStay = [];
        _listDestroy = [];
        _arrFixedUpdate = null;
        _arrUpdate = null;
        _arrLateUpdate = null;
        _arrCollisionEnter = null;
        _arrCollisionStay = null;
        _arrTriggerEnter = null;
        _arrTriggerExit = null;
        _arrTriggerStay = null;
        _arrDestroy = null;
        transform = new VehicleTransformMonitor(SceneObject);
        RigidBody = new VehicleRigidBodyMonitor(this);
        SetActorState(ActorState.KINEMATIC_ON, true, 0);
        AdditionalForce = SceneObject.GetOrAddComponent<ConstantForce>();
    }

    /// <summary>Creates a component of type <typeparamref name="T"/>, links it and registers it; returns the actor for chaining.</summary>
    public ActorBase AddComponent<T>(int fixedUpdateOrder, int updateOrder) where T : ComponentBase, new()
    {
        if (IsOrganized || _listFixedUpdate is null)
        {
            Log.Error($"[ActorBase] {typeof(T).Name} added {(IsOrganized ? "after the components were organised" : "before Initialize")}; ignored", this);
            return this;
        }

        var component = new T();
        component.SetOwner(this, fixedUpdateOrder, updateOrder);
        _listComponents.Add(component);
        if (component is IFixedUpdate f) _listFixedUpdate.Add(f);
        if (component is IUpdate u) _listUpdate!.Add(u);
        if (component is ILateUpdate l) _listLateUpdate!.Add(l);
        if (component is ICollisionEnter ce) _listCollisionEnter!.Add(ce);
        if (component is ICollisionStay cs) _listCollisionStay!.Add(cs);
        if (component is ITriggerEnter te) _listTriggerEnter!.Add(te);
        if (component is ITriggerExit tx) _listTriggerExit!.Add(tx);
        if (component is ITriggerStay ts) _listTriggerStay!.Add(ts);
        if (component is IDestroy d) _listDestroy!.Add(d);
        return this;
    }

    /// <summary>The first component (in add order) that is a <typeparamref name="T"/>, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var c in _listComponents)
            if (c is T t) return t;
        return null;
    }

    /// <summary>Freezes registration: sorts the physics-step and frame lists (stable) and builds the dispatch arrays.</summary>
    public void OrganizeComponent()
    {
        if (IsOrganized || _listFixedUpdate is null) return;
        StableSort(_listFixedUpdate, FixedUpdateComparer.Instance);
        StableSort(_listUpdate!, UpdateComparer.Instance);
        _arrFixedUpdate = [.. _listFixedUpdate];
        _arrUpdate = [.. _listUpdate!];
        _arrLateUpdate = [.. _listLateUpdate!];
        _arrCollisionEnter = [.. _listCollisionEnter!];
        _arrCollisionStay = [.. _listCollisionStay!];
        _arrTriggerEnter = [.. _listTriggerEnter!];
        _arrTriggerExit = [.. _listTriggerExit!];
        _arrTriggerStay = [.. _listTriggerStay!];
        _arrDestroy = [.. _listDestroy!];
        _listFixedUpdate = null;
        _listUpdate = null;
        _listLateUpdate = null;
        _listCollisionEnter = null;
        _listCollisionStay = null;
        _listTriggerEnter = null;
        _listTriggerExit = null;
        _listTriggerStay = null;
        _listDestroy = null;
    }

    /// <summary>Insertion sort: items that compare equal keep their order.</summary>
    private static void StableSort<T>(List<T> list, IComparer<T> comparer)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && comparer.Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }

    /// <summary>The physics-step components in run order (empty before <see cref="OrganizeComponent"/>).</summary>
    public IReadOnlyList<IFixedUpdate> FixedUpdateComponents => _arrFixedUpdate ?? [];

    /// <summary>The frame components in run order (empty before <see cref="OrganizeComponent"/>).</summary>
    public IReadOnlyList<IUpdate> UpdateComponents => _arrUpdate ?? [];

    internal IReadOnlyList<ILateUpdate> LateUpdateComponents => _arrLateUpdate ?? [];
    internal IReadOnlyList<ICollisionEnter> CollisionEnterComponents => _arrCollisionEnter ?? [];
    internal IReadOnlyList<ICollisionStay> CollisionStayComponents => _arrCollisionStay ?? [];
    internal IReadOnlyList<ITriggerEnter> TriggerEnterComponents => _arrTriggerEnter ?? [];
    internal IReadOnlyList<ITriggerStay> TriggerStayComponents => _arrTriggerStay ?? [];
    internal IReadOnlyList<ITriggerExit> TriggerExitComponents => _arrTriggerExit ?? [];
    internal IReadOnlyList<IDestroy> DestroyComponents => _arrDestroy ?? [];

    // ---- state store ----

    /// <summary>True while any channel holds <paramref name="state"/>.</summary>
    public bool GetActorState(ActorState state)
    {
        uint s = (uint)state;
        return s < (uint)_stateChanneling.Length && _stateChanneling[s] != 0;
    }

    /// <summary>The channel bits that hold <paramref name="state"/>.</summary>
    public byte GetActorStateChannels(ActorState state)
    {
        uint s = (uint)state;
        return s < (uint)_stateChanneling.Length ? _stateChanneling[s] : (byte)0;
    }

    /// <summary>Sets or clears one channel of a state; a channel of 8 or more changes nothing.</summary>
    public virtual void SetActorState(ActorState state, bool isActive, byte chennel) => WriteChannel(state, isActive, chennel);

    /// <summary>Clears every channel of a state.</summary>
    public virtual void SetActorStateOff(ActorState state)
    {
        uint s = (uint)state;
        if (s < (uint)_stateChanneling.Length) _stateChanneling[s] = 0;
    }

    /// <summary>Changes the bit; false when the state or channel does not exist.</summary>
    protected bool WriteChannel(ActorState state, bool isActive, byte chennel)
    {
        uint s = (uint)state;
        if (s >= (uint)_stateChanneling.Length || chennel >= ChannelCount) return false;
        byte mask = (byte)(1 << chennel);
        if (isActive) _stateChanneling[s] |= mask;
        else _stateChanneling[s] &= (byte)~mask;
        return true;
    }

    // ---- race-state actions ----

    /// <summary>Adds an action to run when the race enters <paramref name="state"/>.</summary>
    public void AddRaceStateAction(RaceManager.RaceState state, Action action)
    {
        int i = (int)state;
        if ((uint)i < (uint)_raceStateReceiver.Length) _raceStateReceiver[i] += action;
    }

    /// <summary>Runs the action registered for <paramref name="state"/>, if any.</summary>
    public void ReceiveRaceState(RaceManager.RaceState state)
    {
        int i = (int)state;
        if ((uint)i < (uint)_raceStateReceiver.Length) _raceStateReceiver[i]?.Invoke();
    }

    // ---- engine callbacks ----

    public override void OnEnable()
    {
    }

    public override void OnFixedStep() => RunFixedUpdateComponents();

    public override void OnFrame() => RunUpdateComponents();

    public override void OnLateFrame()
    {
        var arr = _arrLateUpdate;
        if (arr is null) return;
        for (int i = 0; i < arr.Length; i++) arr[i].OnLateUpdate();
    }

    public override void OnContactEnter(Contact contact)
    {
        var arr = _arrCollisionEnter;
        if (arr is null || contact.ContactCount == 0) return;
        for (int i = 0; i < arr.Length; i++) arr[i].OnCollisionEnter(contact);
    }

    public override void OnContactStay(Contact contact)
    {
        var arr = _arrCollisionStay;
        if (arr is null || contact.ContactCount == 0) return;
        for (int i = 0; i < arr.Length; i++) arr[i].OnCollisionStay(contact);
    }

    public sealed override void OnTriggerEnter(Collider other)
    {
        var arr = _arrTriggerEnter;
        if (arr is null) return;
        for (int i = 0; i < arr.Length; i++) arr[i].OnTriggerEnter(other);
    }

    public sealed override void OnTriggerStay(Collider other)
    {
        var arr = _arrTriggerStay;
        if (arr is null) return;
        for (int i = 0; i < arr.Length; i++) arr[i].OnTriggerStay(other);
    }

    public sealed override void OnTriggerExit(Collider other)
    {
        var arr = _arrTriggerExit;
        if (arr is null) return;
        for (int i = 0; i < arr.Length; i++) arr[i].OnTriggerExit(other);
    }

    public override void OnDestroyed()
    {
        var arr = _arrDestroy;
        if (arr is null) return;
        for (int i = 0; i < arr.Length; i++) arr[i].Destroy();
    }

    /// <summary>The physics-step components in their order; subclasses run this first in their step.</summary>
    protected void RunFixedUpdateComponents()
    {
        var arr = _arrFixedUpdate;
        if (arr is null) return;
        if (PartTimes.Current is { } times)
        {
            for (int i = 0; i < arr.Length; i++)
            {
                long t = System.Diagnostics.Stopwatch.GetTimestamp();
                arr[i].OnFixedUpdate();
                times(arr[i], System.Diagnostics.Stopwatch.GetTimestamp() - t);
            }
            return;
        }
        for (int i = 0; i < arr.Length; i++) arr[i].OnFixedUpdate();
    }

    /// <summary>The frame components in their order; subclasses run this first in their frame.</summary>
    protected void RunUpdateComponents()
    {
        var arr = _arrUpdate;
        if (arr is null) return;
        if (PartTimes.Current is { } times)
        {
            for (int i = 0; i < arr.Length; i++)
            {
                long t = System.Diagnostics.Stopwatch.GetTimestamp();
                arr[i].OnUpdate();
                times(arr[i], System.Diagnostics.Stopwatch.GetTimestamp() - t);
            }
            return;
        }
        for (int i = 0; i < arr.Length; i++) arr[i].OnUpdate();
    }

    /// <summary>
    /// A diagnostic for probes (null in a game): when set, every actor component's step and frame call reports the
    /// component and the clock ticks it took, so a frame's time can be told apart by part.
    /// </summary>
    internal static readonly RuntimeSeam<Action<object, long>> PartTimes = new("the frame probes' per-part clock ticks");

    // Initialised with the first actor at load, not at its first step: a race frame allocates nothing.
    static ActorBase() { }
}
