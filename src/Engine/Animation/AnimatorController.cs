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
        var indexes = t.Conditions.Count == 0 ? [] : new int[t.Conditions.Count];
        for (int k = 0; k < t.Conditions.Count; k++)
        {
            var c = t.Conditions[k];
            indexes[k] = ParameterIndex(c.Parameter);
            var p = Parameters.Find(x => x.Name == c.Parameter)
                ?? throw new FormatException($"Layer '{layer.Name}': the transition from '{source}' tests the unknown parameter '{c.Parameter}'.");
            bool boolish = p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
            bool boolMode = c.Mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot;
            if (boolish != boolMode)
                throw new FormatException($"Layer '{layer.Name}': the condition '{c.Mode}' does not fit the {p.Type} parameter '{p.Name}'.");
        }
        t.FullPathHash = Animator.StringToHash($"{layer.Name}.{source} -> {layer.Name}.{t.Destination}");
        t.ParameterIndexes = indexes;
        t.IndexedFor = this;
    }

    /// <summary>The index an animator finds for <paramref name="name"/>: the first parameter with its hash.</summary>
    private int ParameterIndex(string name)
    {
        int hash = Animator.StringToHash(name);
        for (int i = 0; i < Parameters.Count; i++)
            if (Parameters[i].Hash == hash) return i;
        return -1;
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
