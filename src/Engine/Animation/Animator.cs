namespace Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: parameters (by name, stable hash or index), per layer a
/// current state and, during a transition, a next state blended in over the transition's duration. Advanced once per
/// frame in the frame loop's animation slot (after the clip players) by scaled or unscaled time: times move, a
/// finished transition completes, a new one may start (any-state transitions first, then the current state's, in
/// order; triggers they test are consumed), poses are blended and written, state behaviours are called (see
/// <see cref="StateMachineBehaviour"/>), and the clip events the states passed go to the object's
/// <see cref="ClipEventRouter"/>. Disabled animators hold. Main thread only; stepping allocates nothing.
/// </summary>
public sealed class Animator : Component, IComponentCopy, IFrameStepped
{
    private readonly PoseMixer _mixer = new();
    private readonly List<AnimationEvent> _pending = new();
    private readonly List<Callback> _callbacks = new();
    private readonly Dictionary<int, int> _parameterByHash = new();
    private AnimatorController? _controller;
    private float[] _values = [];
    private LayerRun[] _layers = [];
    private HashSet<string>? _reportedEvents;
    private HashSet<string>? _reportedParameters;
    private float _speed = 1f;

    private enum CallbackKind { Exit, Update, Enter }

    private readonly record struct Callback(CallbackKind Kind, int Layer, int State, AnimatorStateInfo Info);

    private sealed class Visit
    {
        public int State;
        public float Time;
        public float PreviousTime;
        public bool Entered;
        public bool Moved;
        public readonly ClipBinding Binding = new();
    }

    private sealed class LayerRun
    {
        public required AnimatorLayer Definition;
        public required StateMachineBehaviour[][] Behaviours;
        public Visit? Current;
        public Visit? Next;
        public AnimatorTransition? Transition;
        public int TransitionHash;
        public float Elapsed;
        public float Duration;
        public readonly Stack<Visit> Pool = new();
        public int?[]? CrossFadeHashes;
        public readonly List<Visit> Exits = new(PreparedVisits); // at most every visit of the layer leaves in one step
        public int RequestedState = -1;
        public float RequestedTime;
        public float RequestedFade;
    }

    /// <summary>
    /// A stable 32-bit hash of <paramref name="name"/> (FNV-1a over its UTF-16 code units): the same in every run and
    /// on every machine, so it may be stored.
    /// </summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint h = 2166136261u;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619u;
        }
        return (int)h;
    }

    /// <summary>The controller run (validated when set; the animator starts at the default states).</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            value?.Validate();
            _controller = value;
            Build();
        }
    }

    /// <summary>Runs on unscaled time (on while the time scale is 0).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Playback rate of every layer (NaN and infinities count as 1; negative counts as 0).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    public int LayerCount => _layers.Length;

    public int ParameterCount => _controller?.Parameters.Count ?? 0;

    /// <summary>The parameter at <paramref name="index"/> (name, type, hash).</summary>
    public AnimatorParameter GetParameter(int index) =>
        _controller is { } c && (uint)index < (uint)c.Parameters.Count ? c.Parameters[index] : throw new ArgumentOutOfRangeException(nameof(index));

    // ---- parameters ---------------------------------------------------------------------------------------------

    public float GetFloat(string name) => Value(Find(name), AnimatorParameterType.Float);
    public float GetFloat(int hash) => Value(Find(hash), AnimatorParameterType.Float);
    public void SetFloat(string name, float value) => Put(Find(name), AnimatorParameterType.Float, value);
    public void SetFloat(int hash, float value) => Put(Find(hash), AnimatorParameterType.Float, value);
    public int GetInteger(string name) => (int)Value(Find(name), AnimatorParameterType.Int);
    public int GetInteger(int hash) => (int)Value(Find(hash), AnimatorParameterType.Int);
    public void SetInteger(string name, int value) => Put(Find(name), AnimatorParameterType.Int, value);
    public void SetInteger(int hash, int value) => Put(Find(hash), AnimatorParameterType.Int, value);
    public bool GetBool(string name) => Value(Find(name), AnimatorParameterType.Bool) != 0f;
    public bool GetBool(int hash) => Value(Find(hash), AnimatorParameterType.Bool) != 0f;
    public void SetBool(string name, bool value) => Put(Find(name), AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetBool(int hash, bool value) => Put(Find(hash), AnimatorParameterType.Bool, value ? 1f : 0f);

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires (or <see cref="ResetTrigger(string)"/>).</summary>
    public void SetTrigger(string name) => Put(Find(name), AnimatorParameterType.Trigger, 1f);
    public void SetTrigger(int hash) => Put(Find(hash), AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Put(Find(name), AnimatorParameterType.Trigger, 0f);
    public void ResetTrigger(int hash) => Put(Find(hash), AnimatorParameterType.Trigger, 0f);

    /// <summary>True while a trigger is set.</summary>
    public bool IsTriggerSet(string name) => Value(Find(name), AnimatorParameterType.Trigger) != 0f;

    // ---- state queries ------------------------------------------------------------------------------------------

    /// <summary>True while a transition runs on <paramref name="layer"/>.</summary>
    public bool IsInTransition(int layer) => Layer(layer)?.Next is not null;

    public AnimatorStateInfo GetCurrentStateInfo(int layer) => Layer(layer) is { Current: { } v } l ? Info(l, v) : default;

    /// <summary>The state being blended in (default when no transition runs).</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer) => Layer(layer) is { Next: { } v } l ? Info(l, v) : default;

    public AnimatorTransitionInfo GetTransitionInfo(int layer)
    {
        var l = Layer(layer);
        if (l?.Next is null) return default;
        return new AnimatorTransitionInfo(l.TransitionHash, l.Duration > 0f ? MathF.Min(1f, l.Elapsed / l.Duration) : 1f, l.Duration);
    }

    /// <summary>The behaviours of type <typeparamref name="T"/> this animator made, in layer and state order.</summary>
    public List<T> GetBehaviours<T>() where T : StateMachineBehaviour
    {
        var list = new List<T>();
        foreach (var l in _layers)
            foreach (var arr in l.Behaviours)
                foreach (var b in arr)
                    if (b is T t) list.Add(t);
        return list;
    }

    // ---- control ------------------------------------------------------------------------------------------------

    /// <summary>Switches <paramref name="layer"/> to <paramref name="stateName"/> at the next step, at <paramref name="normalizedTime"/>.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Request(stateName, layer, normalizedTime, 0f);

    /// <summary>Blends <paramref name="layer"/> into <paramref name="stateName"/> over <paramref name="seconds"/> from the next step.</summary>
    public void CrossFade(string stateName, float seconds, int layer = 0) => Request(stateName, layer, 0f, MathF.Max(0f, seconds));

    /// <summary>Copies the controller (shared), speed and time setting; the copy starts at the default states.</summary>
    void IComponentCopy.CopyInto(Component copy, CloneMap map)
    {
        var a = (Animator)copy;
        a.UseUnscaledTime = UseUnscaledTime;
        a.Speed = Speed;
        a.Controller = _controller;
    }

    /// <summary>Back to the default states and default parameter values.</summary>
    public void Rebind() => Build();

    public override void OnEnable() => EngineRuntime.Current.Animators.Add(this);

    public override void OnDisable() => EngineRuntime.Current.Animators.Remove(this);

    // ---- stepping -----------------------------------------------------------------------------------------------

    void IFrameStepped.Advance(float dt) => Advance(dt);

    internal void Advance(float dt)
    {
        if (_controller is null) return;
        dt *= _speed;
        _callbacks.Clear();
        for (int li = 0; li < _layers.Length; li++) StepLayer(li, dt);

        _mixer.Begin();
        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            float w = li == 0 ? 1f : MathEx.Clamp01(l.Definition.Weight);
            if (w <= 0f) continue;
            float blend = l.Next is null ? 0f : (l.Duration > 0f ? MathEx.Clamp01(l.Elapsed / l.Duration) : 1f);
            if (l.Current is { } cur) Pose(l, cur, w * (1f - blend));
            if (l.Next is { } next) Pose(l, next, w * blend);
        }
        _mixer.Apply();

        for (int i = 0; i < _callbacks.Count; i++)
        {
            var c = _callbacks[i];
            if (c.Layer >= _layers.Length) break;
            var behaviours = _layers[c.Layer].Behaviours[c.State];
            for (int b = 0; b < behaviours.Length; b++)
            {
                try
                {
                    switch (c.Kind)
                    {
                        case CallbackKind.Exit: behaviours[b].OnStateExit(this, c.Info, c.Layer); break;
                        case CallbackKind.Update: behaviours[b].OnStateUpdate(this, c.Info, c.Layer); break;
                        default: behaviours[b].OnStateEnter(this, c.Info, c.Layer); break;
                    }
                }
                catch (Exception ex) { Log.Exception(ex, this); }
            }
        }
        _callbacks.Clear();

        for (int i = 0; i < _pending.Count && !IsDestroyed; i++) ClipEventRouter.Deliver(SceneObject, _pending[i], ref _reportedEvents);
        _pending.Clear();
    }

    private void StepLayer(int index, float dt)
    {
        var l = _layers[index];
        l.Exits.Clear();
        if (l.Current is null)
        {
            var def = l.Definition;
            int start = def.DefaultState is { } name ? IndexOf(def, name) : 0;
            l.Current = Rent(l, start, 0f);
        }
        else
        {
            Move(l, l.Current, dt);
            if (l.Next is not null)
            {
                Move(l, l.Next, dt);
                l.Elapsed += dt;
                if (l.Elapsed >= l.Duration - 1e-5f) FinishTransition(l);
            }
        }

        if (l.RequestedState >= 0)
        {
            int state = l.RequestedState;
            l.RequestedState = -1;
            Begin(l, state, l.RequestedTime, l.RequestedFade, null);
        }
        else if (l.Next is null && FindTransition(l) is { } t)
        {
            Consume(t);
            Begin(l, IndexOf(l.Definition, t.Destination), t.Offset, t.Duration, t);
        }

        foreach (var v in l.Exits)
        {
            _callbacks.Add(new Callback(CallbackKind.Exit, index, v.State, Info(l, v)));
            l.Pool.Push(v);
        }
        l.Exits.Clear();
        if (l.Current is { Entered: false } c) _callbacks.Add(new Callback(CallbackKind.Update, index, c.State, Info(l, c)));
        if (l.Next is { Entered: false } n) _callbacks.Add(new Callback(CallbackKind.Update, index, n.State, Info(l, n)));
        if (l.Current is { Entered: true } ce) { ce.Entered = false; _callbacks.Add(new Callback(CallbackKind.Enter, index, ce.State, Info(l, ce))); }
        if (l.Next is { Entered: true } ne) { ne.Entered = false; _callbacks.Add(new Callback(CallbackKind.Enter, index, ne.State, Info(l, ne))); }
    }

    private void Begin(LayerRun l, int state, float normalizedTime, float seconds, AnimatorTransition? t)
    {
        float length = Length(l.Definition.States[state]);
        var visit = Rent(l, state, normalizedTime * length);
        if (l.Next is not null)
        {
            // A new transition interrupts the running one: the state being blended in becomes the source.
            FinishTransition(l);
        }
        if (seconds <= 0f)
        {
            if (l.Current is not null) l.Exits.Add(l.Current);
            l.Current = visit;
            return;
        }
        l.Next = visit;
        l.Transition = t;
        l.TransitionHash = t?.FullPathHash ?? CrossFadeHash(l, state);
        l.Elapsed = 0f;
        l.Duration = seconds;
    }

    /// <summary>The hash a cross-fade into <paramref name="state"/> reports as its transition's, made once per state.</summary>
    private static int CrossFadeHash(LayerRun l, int state)
    {
        var hashes = l.CrossFadeHashes ??= new int?[l.Definition.States.Count];
        return hashes[state] ??= StringToHash($"{l.Definition.Name}.CrossFade -> {l.Definition.Name}.{l.Definition.States[state].Name}");
    }

    private static void FinishTransition(LayerRun l)
    {
        if (l.Current is not null) l.Exits.Add(l.Current);
        l.Current = l.Next;
        l.Next = null;
        l.Transition = null;
        l.Elapsed = 0f;
        l.Duration = 0f;
    }

    private const int PreparedVisits = 3;

    private static Visit Rent(LayerRun l, int state, float time)
    {
        var v = l.Pool.Count > 0 ? l.Pool.Pop() : new Visit();
        v.State = state;
        v.Time = time;
        v.PreviousTime = time;
        v.Entered = true;
        v.Moved = false;
        return v;
    }

    private void Move(LayerRun l, Visit v, float dt)
    {
        var def = l.Definition.States[v.State];
        v.PreviousTime = v.Time;
        v.Time += dt * def.Speed;
        // The first move of a visit also fires events at its start time (an event at 0 fires on entry and every loop).
        if (def.Clip is { } clip)
            ClipEventScan.Collect(clip, clip.WrapMode, v.PreviousTime, v.Time, includeStart: !v.Moved, _pending);
        v.Moved = true;
    }

    private void Pose(LayerRun l, Visit v, float weight)
    {
        var clip = l.Definition.States[v.State].Clip;
        if (clip is null || weight <= 0f) return;
        float len = clip.Length;
        float t = clip.WrapMode switch
        {
            AnimationWrapMode.Loop => len > 0f ? MathEx.Repeat(v.Time, len) : 0f,
            AnimationWrapMode.PingPong => len > 0f ? MathEx.PingPong(v.Time, len) : 0f,
            _ => Math.Clamp(v.Time, 0f, len),
        };
        _mixer.Accumulate(Transform, v.Binding, clip, t, weight);
    }

    private AnimatorTransition? FindTransition(LayerRun l)
    {
        var cur = l.Current!;
        var def = l.Definition;
        foreach (var t in def.AnyStateTransitions)
        {
            if (!t.CanTransitionToSelf && def.States[cur.State].Name == t.Destination) continue;
            if (t.Conditions.Count > 0 && ConditionsHold(t)) return t;
        }
        var state = def.States[cur.State];
        foreach (var t in state.Transitions)
        {
            if (t.Conditions.Count == 0 && !t.HasExitTime) continue;
            if (t.HasExitTime && !ExitReached(l, cur, t.ExitTime)) continue;
            if (ConditionsHold(t)) return t;
        }
        return null;
    }

    private bool ExitReached(LayerRun l, Visit v, float exitTime)
    {
        var def = l.Definition.States[v.State];
        float len = Length(def);
        float prev = v.PreviousTime / len, cur = v.Time / len;
        bool loop = def.Clip?.WrapMode is AnimationWrapMode.Loop or AnimationWrapMode.PingPong;
        if (!loop || exitTime >= 1f) return cur >= exitTime - 1e-5f;
        return (prev < exitTime && cur >= exitTime - 1e-5f) || MathF.Floor(cur - exitTime + 1e-5f) > MathF.Floor(prev - exitTime + 1e-5f);
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        var indexes = Indexes(t);
        for (int k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            int i = indexes is null ? Find(c.Parameter) : indexes[k];
            if (i < 0) return false;
            float v = _values[i];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>The transition's condition indexes when they were worked out for this controller as its conditions stand.</summary>
    private int[]? Indexes(AnimatorTransition t) =>
        t.IndexedFor == _controller && t.ParameterIndexes is { } ix && ix.Length == t.Conditions.Count ? ix : null;

    private void Consume(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        var indexes = Indexes(t);
        for (int k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            int i = indexes is null ? Find(c.Parameter) : indexes[k];
            if (i >= 0 && _controller!.Parameters[i].Type == AnimatorParameterType.Trigger) _values[i] = 0f;
        }
    }

    private AnimatorStateInfo Info(LayerRun l, Visit v)
    {
        var def = l.Definition.States[v.State];
        float len = Length(def);
        return new AnimatorStateInfo(def.FullPathHash, def.ShortNameHash, v.Time / len, len, def.Speed,
            def.Clip?.WrapMode is AnimationWrapMode.Loop or AnimationWrapMode.PingPong);
    }

    private static float Length(AnimatorStateDefinition def) => def.Clip is { Length: > 0f } c ? c.Length : 1f;

    private static int IndexOf(AnimatorLayer layer, string name)
    {
        var states = layer.States;
        for (int i = 0; i < states.Count; i++)
            if (states[i].Name == name) return i;
        return 0;
    }

    private void Request(string stateName, int layer, float normalizedTime, float fade)
    {
        var l = Layer(layer);
        if (l is null || l.Definition.FindState(stateName) is null)
        {
            Log.Warning($"'{Name}' has no animator state '{stateName}' on layer {layer}.", this);
            return;
        }
        l.RequestedState = IndexOf(l.Definition, stateName);
        l.RequestedTime = normalizedTime;
        l.RequestedFade = fade;
    }

    private LayerRun? Layer(int layer) => (uint)layer < (uint)_layers.Length ? _layers[layer] : null;

    private void Build()
    {
        _mixer.Reset();
        _parameterByHash.Clear();
        var c = _controller;
        if (c is null)
        {
            _values = [];
            _layers = [];
            return;
        }
        _values = new float[c.Parameters.Count];
        for (int i = 0; i < c.Parameters.Count; i++)
        {
            var p = c.Parameters[i];
            _parameterByHash.TryAdd(p.Hash, i);
            _values[i] = p.Type switch
            {
                AnimatorParameterType.Float => p.DefaultFloat,
                AnimatorParameterType.Int => p.DefaultInt,
                AnimatorParameterType.Bool => p.DefaultBool ? 1f : 0f,
                _ => 0f,
            };
        }
        _layers = new LayerRun[c.Layers.Count];
        // Room in the mixer for every value any state's clip drives, so a clip first played mid-game (a hit
        // reaction) finds its channels without growing the mixer.
        var driven = new HashSet<(string, AnimatedProperty, string?)>();
        foreach (var layer in c.Layers)
            foreach (var state in layer.States)
                if (state.Clip is { } clip)
                    foreach (var curve in clip.Curves) driven.Add((curve.Path, curve.Property, curve.Key?.ToLowerInvariant()));
        _mixer.Reserve(driven.Count);
        for (int i = 0; i < _layers.Length; i++)
        {
            var def = c.Layers[i];
            var behaviours = new StateMachineBehaviour[def.States.Count][];
            for (int s = 0; s < behaviours.Length; s++)
                behaviours[s] = def.States[s].Behaviours.Select(make => make()).ToArray();
            _layers[i] = new LayerRun { Definition = def, Behaviours = behaviours };
            // A layer holds at most its current visit, the one it fades to and one leaving: built now, not mid-game,
            // each with a channel map long enough for any of the layer's clips.
            int curves = 0;
            foreach (var state in def.States) curves = Math.Max(curves, state.Clip?.Curves.Count ?? 0);
            for (int v = 0; v < PreparedVisits; v++)
            {
                var visit = new Visit();
                visit.Binding.Channels = new int[curves];
                _layers[i].Pool.Push(visit);
            }
        }
    }

    private int Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int i = _parameterByHash.TryGetValue(StringToHash(name), out var found) ? found : -1;
        if (i < 0) ReportParameter(name);
        return i;
    }

    private int Find(int hash)
    {
        if (_parameterByHash.TryGetValue(hash, out var found)) return found;
        ReportParameter("#" + hash);
        return -1;
    }

    private void ReportParameter(string name)
    {
        _reportedParameters ??= new HashSet<string>(StringComparer.Ordinal);
        if (_reportedParameters.Add(name)) Log.Warning($"'{Name}' has no animator parameter '{name}'.", this);
    }

    private float Value(int index, AnimatorParameterType type)
    {
        if (index < 0) return 0f;
        return _values[index];
    }

    private void Put(int index, AnimatorParameterType type, float value)
    {
        if (index < 0) return;
        var p = _controller!.Parameters[index];
        bool boolish = p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
        bool wantBool = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
        if (boolish != wantBool)
        {
            ReportParameter($"{p.Name} as {type}");
            return;
        }
        _values[index] = p.Type == AnimatorParameterType.Int ? MathF.Truncate(value) : value;
    }
}
