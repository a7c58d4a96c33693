using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="SceneObject"/>.
/// </summary>
/// <remarks>
/// <para>Hooks are virtual methods; the engine finds once per type which of them a type overrides and dispatches only
/// those, so an unused hook costs nothing.</para>
/// <para>Life cycle: <see cref="OnCreate"/> runs inside <see cref="SceneObject.AddComponent{T}"/> when the object is
/// active in the hierarchy (otherwise at its first activation); <see cref="OnEnable"/> follows whenever the component
/// becomes active and enabled; <see cref="OnStart"/> runs once, at the start of the first frame in which the component
/// is active and enabled, before its first fixed step or frame hook; <see cref="OnDisable"/> runs when it stops being
/// active and enabled (also before destruction); <see cref="OnDestroyed"/> runs when it is destroyed, if it was ever
/// created.</para>
/// <para>A hook that throws is logged with the component as context; the frame goes on.</para>
/// </remarks>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;
    private bool _enabled = true;
    private List<Routine>? _routines;

    internal readonly ComponentHooks Hooks;
    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    internal bool Running;
    internal int FixedSlot = -1;
    internal int FrameSlot = -1;
    internal int LateSlot = -1;
    internal int RegistrySlot = -1;

    /// <summary>Creates the component; attach it with <see cref="SceneObject.AddComponent{T}"/>.</summary>
    protected Component()
    {
        Hooks = HookTable.For(GetType());
    }

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _owner ?? NotAttached();

    /// <summary>The transform of the owning object.</summary>
    /// <remarks>
    /// Read thousands of times a frame: the owner's transform (fixed for the object's life) is kept here once seen, and
    /// the getter stays small enough to be inlined (the throw lives in a helper).
    /// </remarks>
    public Transform Transform => _transform ?? FirstTransform();

    private Transform? _transform;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Transform FirstTransform() => _transform = SceneObject.Transform;

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static SceneObject NotAttached() => throw new InvalidOperationException("The component is not attached to a scene object.");

    /// <summary>Name of the owning object.</summary>
    public override string Name
    {
        get => _owner?.Name ?? GetType().Name;
        set { if (_owner is not null) _owner.Name = value; }
    }

    /// <summary>The hooks this component's type overrides.</summary>
    public ComponentHooks OverriddenHooks => Hooks;

    /// <summary>The component's own enabled flag (independent of the object's active flag).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || _owner is null || !_owner.ActiveInHierarchy) return;
            if (value) EnableInternal();
            else DisableInternal();
        }
    }

    /// <summary>True once the start hook has run (a component first enabled later starts then).</summary>
    public bool HasStarted => Started;

    /// <summary>True while alive, enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && _owner is not null && _owner.ActiveInHierarchy;

    /// <summary>Tag of the owning object.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>True when the owning object carries <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>Shortcut for <see cref="SceneObject.GetComponent{T}"/> on the owning object.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Shortcut for <see cref="SceneObject.TryGetComponent{T}"/> on the owning object.</summary>
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    /// <summary>Shortcut for <see cref="SceneObject.GetComponentInChildren{T}"/> on the owning object.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Shortcut for <see cref="SceneObject.GetComponentInParent{T}"/> on the owning object.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    // ---- hooks -------------------------------------------------------------------------------------------------

    /// <summary>Runs once, inside the add-component call (or at the object's first activation).</summary>
    public virtual void OnCreate() { }

    /// <summary>Runs whenever the component becomes active and enabled.</summary>
    public virtual void OnEnable() { }

    /// <summary>Runs whenever the component stops being active and enabled, and before destruction.</summary>
    public virtual void OnDisable() { }

    /// <summary>Runs once, before the component's first fixed step and first frame hook.</summary>
    public virtual void OnStart() { }

    /// <summary>Runs every fixed step, before the physics step.</summary>
    public virtual void OnFixedStep() { }

    /// <summary>Runs every frame after the fixed steps.</summary>
    public virtual void OnFrame() { }

    /// <summary>Runs every frame after routines, task continuations and animation.</summary>
    public virtual void OnLateFrame() { }

    /// <summary>Runs when the component (or its object) is destroyed, if it was ever created.</summary>
    public virtual void OnDestroyed() { }

    /// <summary>Runs when the application is paused (<c>true</c>) or resumed (<c>false</c>).</summary>
    public virtual void OnApplicationPause(bool paused) { }

    /// <summary>Runs once when the application quits, before surviving objects are destroyed.</summary>
    public virtual void OnApplicationQuit() { }

    /// <summary>A solid contact with another body began during the last physics step.</summary>
    public virtual void OnContactEnter(Contact contact) { }

    /// <summary>A solid contact went on during the last physics step.</summary>
    public virtual void OnContactStay(Contact contact) { }

    /// <summary>A solid contact ended during the last physics step.</summary>
    public virtual void OnContactExit(Contact contact) { }

    /// <summary>An overlap with a trigger (or of this trigger with another collider) began.</summary>
    public virtual void OnTriggerEnter(Collider other) { }

    /// <summary>An overlap with a trigger went on during the last physics step.</summary>
    public virtual void OnTriggerStay(Collider other) { }

    /// <summary>An overlap with a trigger ended.</summary>
    public virtual void OnTriggerExit(Collider other) { }

    // ---- routines ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Starts a timed routine owned by this component. Its first step runs inside this call. The routine stops when
    /// the component is disabled, deactivated or destroyed. Starting on an inactive component logs a warning and
    /// returns a routine that has already finished.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Routine not started: '{Name}' ({GetType().Name}) is not active and enabled.", this);
            return Routine.Finished(this);
        }
        var r = new Routine(this, routine);
        (_routines ??= new List<Routine>()).Add(r);
        EngineRuntime.Current.Routines.Start(r);
        return r;
    }

    /// <summary>Stops <paramref name="routine"/> if it belongs to this component and still runs.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || !ReferenceEquals(routine.Owner, this)) return;
        routine.Stop();
    }

    /// <summary>Stops every routine this component runs.</summary>
    public void StopAllRoutines()
    {
        var list = _routines;
        if (list is null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i < list.Count) list[i].Stop();
        }
        list.Clear();
    }

    // By reference: a routine is its own identity, and the list's default comparer was made at a component's first
    // finished routine, mid-race.
    internal void ForgetRoutine(Routine routine)
    {
        if (_routines is { } list) ReferenceLists.Remove(list, routine);
    }

    // ---- life cycle (engine side) ------------------------------------------------------------------------------

    internal void Attach(SceneObject owner)
    {
        _owner = owner;
        _transform = null;
        OnAttached();
    }

    /// <summary>Runs once when the component is put on its object, before any hook (also on an inactive object).</summary>
    internal virtual void OnAttached() { }

    /// <summary>Runs the creation hook once.</summary>
    internal void CreateInternal()
    {
        if (Created || IsDestroyed) return;
        Created = true;
        if ((Hooks & ComponentHooks.Create) != 0) Invoke(ComponentHooks.Create);
    }

    internal void EnableInternal()
    {
        if (Running || IsDestroyed) return;
        Running = true;
        if ((Hooks & ComponentHooks.Enable) != 0) Invoke(ComponentHooks.Enable);
        // The enable hook may have disabled or destroyed the component again.
        if (Running && !IsDestroyed) EngineRuntime.Current.ComponentEnabled(this);
    }

    internal void DisableInternal()
    {
        if (!Running) return;
        Running = false;
        EngineRuntime.Current.ComponentDisabled(this);
        StopAllRoutines();
        if ((Hooks & ComponentHooks.Disable) != 0) Invoke(ComponentHooks.Disable);
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        if (this is Transform)
        {
            Log.Error("A transform cannot be destroyed on its own; destroy its scene object.", this);
            return;
        }
        DestroyFromOwner();
        _owner?.RemoveComponent(this);
    }

    /// <summary>Disable, destruction hook and unregistration, without touching the owner's component list.</summary>
    internal void DestroyFromOwner()
    {
        if (IsDestroyed) return;
        DisableInternal();
        if (Created && (Hooks & ComponentHooks.Destroyed) != 0) Invoke(ComponentHooks.Destroyed);
        IsDestroyed = true;
        DestroyQueued = false;
        StopAllRoutines();
        EngineRuntime.Current.ComponentDestroyed(this);
    }

    /// <summary>Marks the component (and its object) dead without hooks, when a runtime is torn down.</summary>
    internal void MarkTornDown()
    {
        Running = false;
        IsDestroyed = true;
        _owner?.MarkTornDown();
    }

    /// <summary>Calls one parameterless hook, logging (not throwing) what it throws.</summary>
    internal void Invoke(ComponentHooks hook)
    {
        try
        {
            switch (hook)
            {
                case ComponentHooks.Create: OnCreate(); break;
                case ComponentHooks.Enable: OnEnable(); break;
                case ComponentHooks.Disable: OnDisable(); break;
                case ComponentHooks.Start: OnStart(); break;
                case ComponentHooks.FixedStep: OnFixedStep(); break;
                case ComponentHooks.Frame: OnFrame(); break;
                case ComponentHooks.LateFrame: OnLateFrame(); break;
                case ComponentHooks.Destroyed: OnDestroyed(); break;
                case ComponentHooks.ApplicationQuit: OnApplicationQuit(); break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
        }
    }
}
