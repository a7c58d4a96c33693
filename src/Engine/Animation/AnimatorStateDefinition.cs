namespace Engine;

/// <summary>A state of a layer: an optional clip, a speed, its outgoing transitions and the behaviours each animator gives it.</summary>
public sealed class AnimatorStateDefinition
{
    public AnimatorStateDefinition(string name)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        ShortNameHash = Animator.StringToHash(name);
    }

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
    public int ShortNameHash { get; }

    public AnimatorTransition AddTransition(AnimatorTransition t)
    {
        Transitions.Add(t);
        return t;
    }
}
