namespace Engine;

/// <summary>Kinds of animator parameters.</summary>
public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition consumes (resets) when it fires.</summary>
    Trigger,
}

/// <summary>A named parameter of a controller with its default value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat = 0f, int DefaultInt = 0, bool DefaultBool = false)
{
    /// <summary>The stable hash of <see cref="Name"/> (see <see cref="Animator.StringToHash"/>).</summary>
    public int Hash { get; } = Animator.StringToHash(Name);
}

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>Bool or trigger is set.</summary>
    If,

    /// <summary>Bool is clear.</summary>
    IfNot,

    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test of a transition: parameter <see cref="Parameter"/> against <see cref="Threshold"/>.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A way from one state (or from any state) to <see cref="Destination"/>: all conditions must hold and, with
/// <see cref="HasExitTime"/>, the source must have reached <see cref="ExitTime"/> (normalised). The blend lasts
/// <see cref="Duration"/> seconds; the destination starts at <see cref="Offset"/> (normalised).
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string destination) => Destination = destination ?? throw new ArgumentNullException(nameof(destination));

    public string Destination { get; }

    public List<AnimatorCondition> Conditions { get; init; } = new();

    public float Duration { get; init; }

    public bool HasExitTime { get; init; }

    public float ExitTime { get; init; } = 1f;

    public float Offset { get; init; }

    /// <summary>For any-state transitions: whether it may start while the destination already plays.</summary>
    public bool CanTransitionToSelf { get; init; }

    /// <summary>The stable full-path hash of the transition ("Layer.Source -> Layer.Destination"), set when the controller is built.</summary>
    public int FullPathHash { get; internal set; }

    internal AnimatorTransition Copy() => new(Destination)
    {
        Conditions = new List<AnimatorCondition>(Conditions),
        Duration = Duration,
        HasExitTime = HasExitTime,
        ExitTime = ExitTime,
        Offset = Offset,
        CanTransitionToSelf = CanTransitionToSelf,
        FullPathHash = FullPathHash,
    };
}

/// <summary>A state of a layer: an optional clip, a speed, its outgoing transitions and the behaviours each animator gives it.</summary>
public sealed class AnimatorStateDefinition
{
    public AnimatorStateDefinition(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    public string Name { get; }

    /// <summary>The clip played while in the state (null: an empty state of length 1 s).</summary>
    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;

    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>Makers of the state's behaviours; every animator using the controller makes its own instances.</summary>
    public List<Func<StateMachineBehaviour>> Behaviours { get; } = new();

    /// <summary>Stable hash of "Layer.State", set when the state joins a layer.</summary>
    public int FullPathHash { get; internal set; }

    /// <summary>Stable hash of the state's own name.</summary>
    public int ShortNameHash => Animator.StringToHash(Name);

    public AnimatorTransition AddTransition(AnimatorTransition t)
    {
        Transitions.Add(t);
        return t;
    }
}

/// <summary>A layer: its states, the default one, the any-state transitions and its weight.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorStateDefinition> _states = new();

    public AnimatorLayer(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    public string Name { get; }

    public float Weight { get; set; } = 1f;

    /// <summary>The state entered first (default: the first added).</summary>
    public string? DefaultState { get; set; }

    public IReadOnlyList<AnimatorStateDefinition> States => _states;

    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    public AnimatorStateDefinition AddState(string name, AnimationClip? clip = null)
    {
        if (FindState(name) is not null) throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorStateDefinition(name) { Clip = clip, FullPathHash = Animator.StringToHash(Name + "." + name) };
        _states.Add(s);
        return s;
    }

    public AnimatorStateDefinition? FindState(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }
}

/// <summary>
/// A parameter-driven state machine: parameters, layers of states and transitions. Controllers are data shared by the
/// animators that use them; <see cref="Clone"/> makes an independent copy. Call <see cref="Validate"/> (done when an
/// animator takes the controller) after building: it checks destinations and sets transition hashes.
/// </summary>
public sealed class AnimatorController
{
    public AnimatorController(string name = "Controller") => Name = name ?? string.Empty;

    public string Name { get; set; }

    public List<AnimatorParameter> Parameters { get; } = new();

    public List<AnimatorLayer> Layers { get; } = new();

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type)
    {
        var p = new AnimatorParameter(name, type);
        Parameters.Add(p);
        return p;
    }

    public AnimatorLayer AddLayer(string name)
    {
        var l = new AnimatorLayer(name);
        Layers.Add(l);
        return l;
    }

    /// <summary>Checks that every transition leads to a state of its layer and every condition names a parameter; sets hashes. Throws <see cref="FormatException"/> naming the fault.</summary>
    public void Validate()
    {
        if (Layers.Count == 0) throw new FormatException($"Controller '{Name}' has no layer.");
        foreach (var layer in Layers)
        {
            if (layer.States.Count == 0) throw new FormatException($"Layer '{layer.Name}' has no state.");
            if (layer.DefaultState is not null && layer.FindState(layer.DefaultState) is null)
                throw new FormatException($"Layer '{layer.Name}': the default state '{layer.DefaultState}' does not exist.");
            foreach (var t in layer.AnyStateTransitions) Check(layer, "Any State", t);
            foreach (var s in layer.States)
                foreach (var t in s.Transitions) Check(layer, s.Name, t);
        }
    }

    private void Check(AnimatorLayer layer, string source, AnimatorTransition t)
    {
        if (layer.FindState(t.Destination) is null)
            throw new FormatException($"Layer '{layer.Name}': the transition from '{source}' leads to the unknown state '{t.Destination}'.");
        foreach (var c in t.Conditions)
        {
            var p = Parameters.Find(x => x.Name == c.Parameter)
                ?? throw new FormatException($"Layer '{layer.Name}': the transition from '{source}' tests the unknown parameter '{c.Parameter}'.");
            bool boolish = p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
            bool boolMode = c.Mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot;
            if (boolish != boolMode)
                throw new FormatException($"Layer '{layer.Name}': the condition '{c.Mode}' does not fit the {p.Type} parameter '{p.Name}'.");
        }
        t.FullPathHash = Animator.StringToHash($"{layer.Name}.{source} -> {layer.Name}.{t.Destination}");
    }

    /// <summary>An independent copy (clips and behaviour makers are shared; they are not state).</summary>
    public AnimatorController Clone()
    {
        var copy = new AnimatorController(Name);
        copy.Parameters.AddRange(Parameters);
        foreach (var l in Layers)
        {
            var nl = copy.AddLayer(l.Name);
            nl.Weight = l.Weight;
            nl.DefaultState = l.DefaultState;
            foreach (var t in l.AnyStateTransitions) nl.AnyStateTransitions.Add(t.Copy());
            foreach (var s in l.States)
            {
                var ns = nl.AddState(s.Name, s.Clip);
                ns.Speed = s.Speed;
                foreach (var t in s.Transitions) ns.Transitions.Add(t.Copy());
                ns.Behaviours.AddRange(s.Behaviours);
            }
        }
        return copy;
    }
}
