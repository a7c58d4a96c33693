/*
 * Holds one layer's states in the order added and finds them by name. AddState is the way in: it
 * keeps names unique through FindState and gives each state its path hash.
 */
namespace Engine;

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
        // State names must be unique because transitions and DefaultState refer to states by name
        // alone.
        if (FindState(name) is not null) throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
        // Hashes the layer and state names joined by a dot, such as "Base.Idle".
        var s = new AnimatorStateDefinition(name) { Clip = clip, FullPathHash = Animator.StringToHash(Name + "." + name) };
        _states.Add(s);
        return s;
    }

    public AnimatorStateDefinition? FindState(string name)
    {
        // Linear, case-sensitive search; no match gives null.
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }
}
