namespace Engine;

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

    /// <summary>
    /// The parameter index each condition tests in <see cref="IndexedFor"/>'s parameter list, worked out when that
    /// controller is validated, so a step compares numbers instead of hashing names.
    /// </summary>
    internal int[]? ParameterIndexes;

    internal AnimatorController? IndexedFor;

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
