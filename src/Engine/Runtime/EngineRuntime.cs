using System.Collections;

namespace Engine;

/// <summary>Advances physics by one fixed step. The physics layer registers one with <see cref="EngineRuntime.SetPhysics"/>.</summary>
public interface IPhysicsStepper
{
    /// <summary>Integrates <paramref name="dt"/> seconds, then dispatches the contact and trigger hooks of the step.</summary>
    void Step(float dt);
}

/// <summary>Advances clip animation once per frame (after routines and task continuations, before the late hooks).</summary>
public interface IAnimationStepper
{
    /// <summary>Advances playing clips by <paramref name="dt"/> scaled seconds and writes their poses.</summary>
    void Step(float dt);
}

/// <summary>Draws a frame (after the late hooks, before end-of-frame routines and deferred destruction).</summary>
public interface IFrameRenderer
{
    /// <summary>Draws the current state.</summary>
    void Render();
}

/// <summary>
/// The frame loop and the home of all engine state (objects, scenes, routines, clocks). One runtime is current per
/// process. A host supplies the frame deltas: the headless host of the tests steps it with a fixed clock; a windowed
/// host steps it in real time.
/// </summary>
/// <remarks>
/// Order of one <see cref="Step"/>:
/// <list type="number">
/// <item>clocks advance; the input source takes this frame's state;</item>
/// <item>pending start hooks (components enabled since the last frame that have not started);</item>
/// <item>interface pointer and key events, hit-tested against the canvases as last drawn;</item>
/// <item>0..N fixed steps, as the scaled-time accumulator allows (capped): fixed-step hooks, the physics step
///   (integration, then contact and trigger hooks), routines waiting for the fixed step; timeline directors on
///   the fixed step advance between the fixed-step hooks and the physics step;</item>
/// <item>frame hooks;</item>
/// <item>routines whose wait is over;</item>
/// <item>frame-timed task waits, then main-thread continuations;</item>
/// <item>timeline directors on game or unscaled time (<see cref="PlayableDirector"/>);</item>
/// <item>clip animation (<see cref="ClipAnimation"/> components, then <see cref="Animator"/> components, then the
///   registered animation step);</item>
/// <item>tweens (<see cref="Engine.Tweens"/>), each by scaled or unscaled time;</item>
/// <item>particle systems, then trails (<see cref="ParticleSystem"/>, <see cref="TrailRenderer"/>);</item>
/// <item>late-frame hooks;</item>
/// <item>interface layout and canvas draw lists (only what changed);</item>
/// <item>the renderer, if one is set;</item>
/// <item>end-of-frame routines;</item>
/// <item>deferred destruction.</item>
/// </list>
/// Hooks run in the order the components became ready (add order within one object). A hook that throws is logged;
/// the frame goes on.
/// </remarks>
public sealed class EngineRuntime : IDisposable
{
    private static EngineRuntime? _current;
    private static readonly object CurrentGate = new();

    private readonly HookList _fixedHooks = new(HookListKind.FixedStep);
    private readonly HookList _frameHooks = new(HookListKind.Frame);
    private readonly HookList _lateHooks = new(HookListKind.LateFrame);
    private readonly HookList _registry = new(HookListKind.Registry);
    private readonly List<Component> _pendingStart = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject Target, double Due)> _delayedDestroys = new();
    private readonly ManualTimeProvider? _manualClock;
    private readonly bool _advanceClock;
    private IInputSource _input;
    private IPhysicsStepper? _physics;
    private IAnimationStepper? _animation;
    private IFrameRenderer? _renderer;
    private double _accumulator;
    private double _clockSeconds;
    private long _clockTicks;
    private bool _stepping;
    private bool _disposed;
    private bool _paused;
    private bool _quitRequested;
    private readonly bool _compactAfterLoads;

    private EngineRuntime(EngineRuntimeOptions options)
    {
        _compactAfterLoads = options.CompactAfterLoads;
        MaxFixedStepsPerFrame = Math.Max(1, options.MaxFixedStepsPerFrame);
        MaxDeltaTime = options.MaxDeltaTime > 0f ? options.MaxDeltaTime : 1f / 3f;
        var clock = options.Clock ?? TimeProvider.System;
        _manualClock = clock as ManualTimeProvider;
        _advanceClock = options.AdvanceManualClock;
        _input = options.Input ?? NullInput.Instance;
        Context = new MainThreadContext(Environment.CurrentManagedThreadId);
        Services = RuntimeServices.ForNewRuntime();
        Scenes = new SceneHost();
        Routines = new RoutineScheduler();
        Timers = new TaskTimers();
        Clocks = Time.Start(clock, options.FixedDeltaTime);
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    /// <summary>
    /// The current runtime. When none was created, a headless one is made on first use (so plain code and tests work
    /// without set-up).
    /// </summary>
    public static EngineRuntime Current => Volatile.Read(ref _current) ?? CreateLazily();

    // Two threads that both find no runtime must not both make one (the later would silently replace the earlier).
    private static EngineRuntime CreateLazily()
    {
        lock (CurrentGate) return _current ?? CreateHeadless();
    }

    /// <summary>Loads settled so far (<see cref="LoadSettled"/>), and of them those settled with a compaction.</summary>
    public int LoadsSettled { get; private set; }

    /// <inheritdoc cref="LoadsSettled"/>
    public int LoadCompactions { get; private set; }

    /// <summary>
    /// A load the game has built and is about to show (a scene and its first page): what it left behind is garbage now,
    /// and the heap grew for it. With <see cref="EngineRuntimeOptions.CompactAfterLoads"/> a blocking, compacting
    /// collection runs at once and gives the free room back to the system (a frame's hitch, in the frame that still
    /// shows the loading); otherwise it is only counted.
    /// </summary>
    public void LoadSettled()
    {
        LoadsSettled++;
        if (!_compactAfterLoads) return;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        LoadCompactions++;
    }

    /// <summary>The current runtime, or null when none exists (never creates one).</summary>
    internal static EngineRuntime? CurrentOrNull => Volatile.Read(ref _current);

    /// <summary>True when a runtime has been created and not disposed.</summary>
    public static bool HasCurrent => _current is not null;

    /// <summary>
    /// Creates a runtime for a host and makes it current (a previous current runtime is disposed). The calling thread
    /// becomes the main thread: its synchronisation context is the runtime's from now on.
    /// </summary>
    public static EngineRuntime Create(EngineRuntimeOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        lock (CurrentGate)
        {
            _current?.Dispose();
            var runtime = new EngineRuntime(options);
            Volatile.Write(ref _current, runtime);
            return runtime;
        }
    }

    /// <summary>
    /// Creates the headless runtime tests drive: a manual wall clock starting at <paramref name="startUtc"/> and advanced
    /// by each frame's delta, no frame-delta clipping, <paramref name="input"/> (default: a new
    /// <see cref="ScriptedInput"/>); settled loads compacted only with <paramref name="compactAfterLoads"/> (as the
    /// window's runtime does).
    /// </summary>
    public static EngineRuntime CreateHeadless(float fixedDeltaTime = 1f / 60f, IInputSource? input = null, DateTimeOffset? startUtc = null, int maxFixedStepsPerFrame = 8, bool compactAfterLoads = false) =>
        Create(new EngineRuntimeOptions
        {
            FixedDeltaTime = fixedDeltaTime,
            MaxFixedStepsPerFrame = maxFixedStepsPerFrame,
            MaxDeltaTime = float.MaxValue,
            Clock = new ManualTimeProvider(startUtc),
            Input = input ?? new ScriptedInput(),
            CompactAfterLoads = compactAfterLoads,
        });

    /// <summary>Most fixed steps per frame.</summary>
    public int MaxFixedStepsPerFrame { get; set; }

    /// <summary>Frame deltas above this are clipped.</summary>
    public float MaxDeltaTime { get; set; }

    /// <summary>The wall clock when it is a manual one (headless), else null.</summary>
    public ManualTimeProvider? ManualClock => _manualClock;

    /// <summary>The main thread's synchronisation context.</summary>
    public MainThreadContext Context { get; }

    /// <summary>Input source read by <see cref="Engine.Input"/>.</summary>
    public IInputSource Input
    {
        get => _input;
        set => _input = value ?? NullInput.Instance;
    }

    /// <summary>The scripted input source, when that is what the runtime reads (headless default).</summary>
    public ScriptedInput? ScriptedInput => _input as ScriptedInput;

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool IsStepping => _stepping;

    /// <summary>True once <see cref="Quit"/> has run.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>True while the application is paused (see <see cref="SetPaused"/>).</summary>
    public bool IsPaused => _paused;

    /// <summary>Raised once by <see cref="Quit"/>, after the quit hooks and before objects are destroyed.</summary>
    public event Action? Quitting;

    internal SceneHost Scenes { get; }
    internal RoutineScheduler Routines { get; }
    internal TaskTimers Timers { get; }
    internal SteppedComponents<ClipAnimation> ClipAnimations { get; } = new();
    internal TweenSystem Tweens { get; } = new();
    internal ParticleSystems Particles { get; } = new();
    internal DirectorSystem Directors { get; } = new();
    internal SteppedComponents<Animator> Animators { get; } = new();

    /// <summary>The interface canvases of this runtime: their layout, draw lists and pointer events.</summary>
    public UiSystem Ui { get; } = new();

    /// <summary>The listeners of the reports the game makes on this runtime (a tool's, a test's).</summary>
    public RuntimeReports Reports { get; } = new();

    /// <summary>The clocks <see cref="Time"/> reads while this runtime is current.</summary>
    internal Time.Clocks Clocks { get; }

    /// <summary>The services of this runtime: the game's managers and registries, made on first use and gone with it.</summary>
    public RuntimeServices Services { get; }

    /// <summary>The stand-ins a tool or a test set on this runtime in place of the game's own clocks, sources and senders.</summary>
    public RuntimeSeams Seams { get; } = new();

    /// <summary>Live components registered with the runtime (all kinds, transforms included).</summary>
    public int ComponentCount => _registry.LiveCount;

    /// <summary>Registers the physics step run inside every fixed step (null removes it).</summary>
    public void SetPhysics(IPhysicsStepper? physics) => _physics = physics;

    /// <summary>The registered physics step, or null.</summary>
    public IPhysicsStepper? Physics => _physics;

    /// <summary>Registers the clip animation step (null removes it).</summary>
    public void SetAnimation(IAnimationStepper? animation) => _animation = animation;

    /// <summary>The registered animation step, or null. (<see cref="ClipAnimation"/> components advance on their own, just before it.)</summary>
    public IAnimationStepper? Animation => _animation;

    /// <summary>Registers the renderer run after the late hooks (null removes it).</summary>
    public void SetRenderer(IFrameRenderer? renderer) => _renderer = renderer;

    /// <summary>Starts a routine that no component owns (it runs until it ends or is stopped).</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(null, routine);
        Routines.Start(r);
        return r;
    }

    // ---- frame loop --------------------------------------------------------------------------------------------

    /// <summary>
    /// A diagnostic of where a frame allocates (probes and tools; null in a game): when set, every component hook
    /// and every stage of the frame that allocated on this thread reports the stage's name, the component (or
    /// null) and the bytes. Measuring costs a little in each hook while set.
    /// </summary>
    public static Action<string, Component?, long>? AllocationWatch { get; set; }

    // What the watch itself allocated on this thread (its first record of a stage), left out of the stages it is
    // called inside of, so that a stage watched within another (a physics hook within the physics stage) counts once.
    [ThreadStatic] private static long _watchOwnBytes;

    /// <summary>This thread's allocated bytes without the watch's own, or 0 without a watch.</summary>
    internal static long WatchStart() => AllocationWatch is null ? 0 : GC.GetAllocatedBytesForCurrentThread() - _watchOwnBytes;

    internal static void WatchEnd(string stage, long before) => WatchEnd(stage, null, before);

    /// <summary>Reports the bytes this thread allocated since <paramref name="before"/> for a stage's call into <paramref name="component"/>.</summary>
    internal static void WatchEnd(string stage, Component? component, long before)
    {
        if (AllocationWatch is not { } watch) return;
        long now = GC.GetAllocatedBytesForCurrentThread();
        long used = now - _watchOwnBytes - before;
        if (used <= 0) return;
        watch(stage, component, used);
        _watchOwnBytes += GC.GetAllocatedBytesForCurrentThread() - now;
    }

    /// <summary>Runs one frame of <paramref name="dt"/> unscaled seconds (negative or NaN counts as 0; clipped to <see cref="MaxDeltaTime"/>).</summary>
    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_stepping)
        {
            Log.Error("A frame was started from inside a frame; ignored.");
            return;
        }
        if (!(dt > 0f)) dt = 0f;
        if (dt > MaxDeltaTime) dt = MaxDeltaTime;
        if (SynchronizationContext.Current != Context) SynchronizationContext.SetSynchronizationContext(Context);
        _stepping = true;
        try
        {
            if (_manualClock is not null && _advanceClock && dt > 0f)
            {
                // Advance by whole ticks of the running total so that rounding never drifts.
                _clockSeconds += dt;
                long target = (long)Math.Round(_clockSeconds * TimeSpan.TicksPerSecond);
                _manualClock.Advance(TimeSpan.FromTicks(target - _clockTicks));
                _clockTicks = target;
            }
            float scaled = dt * Time.TimeScale;
            Time.FrameCount++;
            Time.UnscaledDeltaTime = dt;
            Time.DeltaTime = scaled;
            Time.TimeSinceStartPrecise += scaled;
            Time.UnscaledTimePrecise += dt;

            long t = FramePhaseClock.Start();
            try { _input.Update(); }
            catch (Exception ex) { Log.Exception(ex); }
            FramePhaseClock.Stop(FramePhase.Input, t);

            // What the last frame queued over the screen and no renderer drew (a headless run) goes: the queue holds one frame.
            Overlay.Clear();
            long w = WatchStart();
            t = FramePhaseClock.Start();
            RunPendingStarts();
            FramePhaseClock.Stop(FramePhase.Starts, t);
            WatchEnd("starts", w);
            w = WatchStart();
            t = FramePhaseClock.Start();
            Ui.ProcessInput();
            FramePhaseClock.Stop(FramePhase.UiInput, t);
            WatchEnd("ui input", w);
            RunFixedSteps(scaled);
            Time.DeltaTime = scaled;

            t = FramePhaseClock.Start();
            Dispatch(_frameHooks, ComponentHooks.Frame);
            FramePhaseClock.Stop(FramePhase.FrameHooks, t);
            w = WatchStart();
            t = FramePhaseClock.Start();
            Routines.RunFrame();
            FramePhaseClock.Stop(FramePhase.Routines, t);
            WatchEnd("routines", w);
            w = WatchStart();
            t = FramePhaseClock.Start();
            Timers.Run();
            FramePhaseClock.Stop(FramePhase.Timers, t);
            WatchEnd("timers", w);
            w = WatchStart();
            t = FramePhaseClock.Start();
            Context.Pump();
            FramePhaseClock.Stop(FramePhase.Continuations, t);
            WatchEnd("continuations", w);

            w = WatchStart();
            t = FramePhaseClock.Start();
            Directors.StepFrame(scaled, dt);
            ClipAnimations.Step(scaled, dt);
            Animators.Step(scaled, dt);
            if (_animation is not null)
            {
                try { _animation.Step(scaled); }
                catch (Exception ex) { Log.Exception(ex); }
            }
            FramePhaseClock.Stop(FramePhase.Animation, t);
            t = FramePhaseClock.Start();
            Tweens.Step(scaled, dt);
            FramePhaseClock.Stop(FramePhase.Tweens, t);
            t = FramePhaseClock.Start();
            Particles.Step(scaled, dt);
            FramePhaseClock.Stop(FramePhase.Particles, t);
            WatchEnd("animation", w);

            t = FramePhaseClock.Start();
            Dispatch(_lateHooks, ComponentHooks.LateFrame);
            FramePhaseClock.Stop(FramePhase.LateHooks, t);
            w = WatchStart();
            t = FramePhaseClock.Start();
            Ui.Update();
            FramePhaseClock.Stop(FramePhase.Ui, t);
            WatchEnd("ui", w);

            w = WatchStart();
            t = FramePhaseClock.Start();
            try { AudioSystem.Step(scaled); }
            catch (Exception ex) { Log.Exception(ex); }
            FramePhaseClock.Stop(FramePhase.Audio, t);
            WatchEnd("audio", w);

            if (_renderer is not null)
            {
                t = FramePhaseClock.Start();
                try { _renderer.Render(); }
                catch (Exception ex) { Log.Exception(ex); }
                FramePhaseClock.Stop(FramePhase.Render, t);
            }

            w = WatchStart();
            t = FramePhaseClock.Start();
            Routines.RunEndOfFrame();
            ProcessDestroys();
            FramePhaseClock.Stop(FramePhase.EndOfFrame, t);
            WatchEnd("end of frame", w);
            if (_registry.LiveCount * 2 < _registry.Count) _registry.Compact();
        }
        finally
        {
            _stepping = false;
        }
        if (_quitRequested && !HasQuit) Quit();
    }

    /// <summary>Asks the runtime to <see cref="Quit"/> at the end of the current frame (at once between frames).</summary>
    public void RequestQuit()
    {
        _quitRequested = true;
        if (!_stepping && !_disposed) Quit();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void RunFrames(int frames, float dt)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="done"/> holds or <paramref name="maxFrames"/> have run; true when it held.</summary>
    public bool RunUntil(Func<bool> done, float dt, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(done);
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Step(dt);
        }
        return done();
    }

    /// <summary>Runs frames until <paramref name="task"/> completes (at most <paramref name="maxFrames"/>); true when it did.</summary>
    public bool RunUntilComplete(Task task, float dt = 1f / 60f, int maxFrames = 10_000)
    {
        ArgumentNullException.ThrowIfNull(task);
        return RunUntil(() => task.IsCompleted, dt, maxFrames);
    }

    private void RunFixedSteps(float scaledDelta)
    {
        double fixedDt = Time.FixedDeltaTime;
        _accumulator += scaledDelta;
        // A tiny tolerance keeps "frame length == step length" at exactly one step per frame despite rounding.
        double tolerance = fixedDt * 1e-4;
        int steps = 0;
        while (_accumulator + tolerance >= fixedDt)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                _accumulator = 0; // drop the backlog rather than spiral
                break;
            }
            _accumulator -= fixedDt;
            steps++;
            Time.InFixedStep = true;
            Time.DeltaTime = (float)fixedDt;
            Time.FixedTimePrecise += fixedDt;
            Time.FixedStepCount++;
            try
            {
                long t = FramePhaseClock.Start();
                Dispatch(_fixedHooks, ComponentHooks.FixedStep);
                FramePhaseClock.Stop(FramePhase.FixedHooks, t);
                long w = WatchStart();
                t = FramePhaseClock.Start();
                Directors.StepFixed((float)fixedDt);
                FramePhaseClock.Stop(FramePhase.Directors, t);
                WatchEnd("directors", w);
                w = WatchStart();
                if (_physics is not null)
                {
                    try { _physics.Step((float)fixedDt); }
                    catch (Exception ex) { Log.Exception(ex); }
                }
                WatchEnd("physics", w);
                w = WatchStart();
                t = FramePhaseClock.Start();
                Routines.RunFixed();
                FramePhaseClock.Stop(FramePhase.FixedRoutines, t);
                WatchEnd("fixed routines", w);
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        if (_accumulator < 0) _accumulator = 0;
    }

    private static void Dispatch(HookList list, ComponentHooks hook)
    {
        // Components added during the dispatch wait for the next one; removed ones are skipped (their slot is null).
        var items = list.BeginIterate();
        int start = 0;
        while (start < items.Length)
        {
            try
            {
                RunHooks(items, start, hook, list);
                break;
            }
            catch (Exception ex)
            {
                // The loop notes where it is, so that a throwing hook is reported and the rest still run.
                int at = list.Cursor;
                Log.Exception(ex, items[at]);
                start = at + 1;
            }
        }
        list.EndIterate();
    }

    private static void RunHooks(ReadOnlySpan<Component?> items, int start, ComponentHooks hook, HookList list)
    {
        switch (hook)
        {
            case ComponentHooks.FixedStep: RunHooks<FixedStepHook>(items, start, list); break;
            case ComponentHooks.Frame: RunHooks<FrameHook>(items, start, list); break;
            default: RunHooks<LateFrameHook>(items, start, list); break;
        }
    }

    // One loop per hook (the struct makes the call direct to the component's override, as in a hand-written loop).
    private static void RunHooks<THook>(ReadOnlySpan<Component?> items, int start, HookList list) where THook : struct, IHookCall
    {
        if (AllocationWatch is { } watch)
        {
            RunWatchedHooks<THook>(items, start, list, watch);
            return;
        }
        if (FramePhaseClock.HookTimes is { } times && FramePhaseClock.Enabled)
        {
            RunTimedHooks<THook>(items, start, list, times);
            return;
        }
        for (int i = start; i < items.Length; i++)
        {
            if (items[i] is not { } c) continue;
            list.Cursor = i;
            THook.Call(c);
        }
    }

    private static void RunWatchedHooks<THook>(ReadOnlySpan<Component?> items, int start, HookList list, Action<string, Component?, long> watch) where THook : struct, IHookCall
    {
        for (int i = start; i < items.Length; i++)
        {
            if (items[i] is not { } c) continue;
            list.Cursor = i;
            long before = WatchStart();
            THook.Call(c);
            WatchEnd(THook.Name, c, before);
        }
    }

    private static void RunTimedHooks<THook>(ReadOnlySpan<Component?> items, int start, HookList list, Action<Component, long> times) where THook : struct, IHookCall
    {
        for (int i = start; i < items.Length; i++)
        {
            if (items[i] is not { } c) continue;
            list.Cursor = i;
            long before = System.Diagnostics.Stopwatch.GetTimestamp();
            THook.Call(c);
            times(c, System.Diagnostics.Stopwatch.GetTimestamp() - before);
        }
    }

    private interface IHookCall
    {
        static abstract void Call(Component c);
        static abstract string Name { get; }
    }

    private struct FixedStepHook : IHookCall
    {
        public static void Call(Component c) => c.OnFixedStep();
        public static string Name => "fixed step";
    }

    private struct FrameHook : IHookCall
    {
        public static void Call(Component c) => c.OnFrame();
        public static string Name => "frame";
    }

    private struct LateFrameHook : IHookCall
    {
        public static void Call(Component c) => c.OnLateFrame();
        public static string Name => "late frame";
    }

    private void RunPendingStarts()
    {
        var pending = _pendingStart;
        for (int i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            c.StartQueued = false;
            if (!c.Running || c.IsDestroyed || c.Started) continue;
            c.Started = true;
            if ((c.Hooks & ComponentHooks.Start) != 0) c.Invoke(ComponentHooks.Start);
            if (c.Running && !c.IsDestroyed) AddToHookLists(c);
        }
        pending.Clear();
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = Time.TimeSinceStartPrecise;
            int w = 0;
            for (int i = 0; i < _delayedDestroys.Count; i++)
            {
                var d = _delayedDestroys[i];
                if (!EngineObject.Exists(d.Target)) continue;
                if (d.Due <= now) QueueDestroy(d.Target, 0f);
                else _delayedDestroys[w++] = d;
            }
            _delayedDestroys.RemoveRange(w, _delayedDestroys.Count - w);
        }
        var queue = _destroyQueue;
        for (int i = 0; i < queue.Count; i++)
        {
            var o = queue[i];
            o.DestroyQueued = false;
            if (EngineObject.Exists(o)) o.DestroyNow();
        }
        queue.Clear();
    }

    internal void QueueDestroy(EngineObject target, float delaySeconds)
    {
        if (delaySeconds > 0f)
        {
            _delayedDestroys.Add((target, Time.TimeSinceStartPrecise + delaySeconds));
            return;
        }
        if (target.DestroyQueued) return;
        target.DestroyQueued = true;
        _destroyQueue.Add(target);
    }

    // ---- component registration --------------------------------------------------------------------------------

    internal void RegisterComponent(Component c) => _registry.Add(c);

    internal void ComponentEnabled(Component c)
    {
        if (!c.Started)
        {
            if (c.StartQueued) return;
            c.StartQueued = true;
            _pendingStart.Add(c);
            return;
        }
        AddToHookLists(c);
    }

    internal void ComponentDisabled(Component c)
    {
        _fixedHooks.Remove(c);
        _frameHooks.Remove(c);
        _lateHooks.Remove(c);
    }

    internal void ComponentDestroyed(Component c)
    {
        ComponentDisabled(c);
        _registry.Remove(c);
    }

    private void AddToHookLists(Component c)
    {
        var h = c.Hooks;
        if ((h & ComponentHooks.FixedStep) != 0) _fixedHooks.Add(c);
        if ((h & ComponentHooks.Frame) != 0) _frameHooks.Add(c);
        if ((h & ComponentHooks.LateFrame) != 0) _lateHooks.Add(c);
    }

    internal void CollectComponents<T>(bool includeInactive, List<T> results) where T : class
    {
        int n = _registry.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _registry[i];
            if (c is T match && !c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy)) results.Add(match);
        }
    }

    internal T? FirstComponent<T>(bool includeInactive) where T : class
    {
        int n = _registry.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _registry[i];
            if (c is T match && !c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy)) return match;
        }
        return null;
    }

    /// <summary>Visits every live component that overrides <paramref name="hook"/> and is active and enabled, by instance id.</summary>
    private void ForEachWithHook(ComponentHooks hook, Action<Component> action)
    {
        var snapshot = new List<Component>();
        int n = _registry.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _registry[i];
            if (c is not null && (c.Hooks & hook) != 0 && c.IsActiveAndEnabled) snapshot.Add(c);
        }
        foreach (var c in snapshot)
        {
            if (!c.IsActiveAndEnabled) continue;
            try { action(c); }
            catch (Exception ex) { Log.Exception(ex, c); }
        }
    }

    // ---- application life cycle --------------------------------------------------------------------------------

    /// <summary>Tells active components the application was paused (<c>true</c>) or resumed (<c>false</c>). Repeats are ignored.</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        ForEachWithHook(ComponentHooks.ApplicationPause, c => c.OnApplicationPause(paused));
    }

    /// <summary>
    /// Quits: runs the quit hooks of active components, raises <see cref="Quitting"/>, then destroys every object (those
    /// kept across scenes included) with their hooks, and saves changed settings. Runs once.
    /// </summary>
    public void Quit()
    {
        if (HasQuit || _disposed) return;
        HasQuit = true;
        ForEachWithHook(ComponentHooks.ApplicationQuit, c => c.OnApplicationQuit());
        try { Quitting?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex); }
        Scenes.DestroyEverything();
        ProcessDestroys();
        try { Settings.SaveIfDirty(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    /// <summary>
    /// Ends the runtime without running hooks: every object is marked destroyed, waits are cancelled. A disposed runtime
    /// stops being current.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        int n = _registry.Count;
        for (int i = 0; i < n; i++) _registry[i]?.MarkTornDown();
        Routines.Clear();
        Timers.CancelAll();
        Context.Close();
        _pendingStart.Clear();
        _destroyQueue.Clear();
        _delayedDestroys.Clear();
        if (ReferenceEquals(SynchronizationContext.Current, Context)) SynchronizationContext.SetSynchronizationContext(null);
        Services?.Dispose(); // null only in an object made without its constructor (a reflection check's)
        lock (CurrentGate)
        {
            if (ReferenceEquals(_current, this)) _current = null;
        }
    }
}
