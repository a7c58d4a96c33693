namespace Engine;

/// <summary>Facts about a state visit, as behaviours and callers see them.</summary>
public readonly record struct AnimatorStateInfo(int FullPathHash, int ShortNameHash, float NormalizedTime, float Length, float Speed, bool Loop)
{
    /// <summary>True when <paramref name="name"/> is the state's name or its "Layer.State" path.</summary>
    public bool IsName(string name) => Animator.StringToHash(name) is var h && (h == FullPathHash || h == ShortNameHash);
}

/// <summary>Facts about the transition running on a layer (all zero when none runs).</summary>
public readonly record struct AnimatorTransitionInfo(int FullPathHash, float NormalizedTime, float Duration);

/// <summary>
/// Code attached to an animator state. Per visit of the state the animator calls, in the animation slot after the
/// frame's poses: <see cref="OnStateEnter"/> in the frame the visit begins (when it begins through a transition,
/// <see cref="Animator.IsInTransition"/> is true then), <see cref="OnStateUpdate"/> in every later frame while the
/// visit is current or being blended in or out, and <see cref="OnStateExit"/> in the frame the visit ends (once the
/// outgoing transition has finished; <see cref="Animator.IsInTransition"/> is false then unless another transition
/// already runs). Within one frame exits come first, then updates, then entries. A state re-entered through a
/// transition to itself gets the new visit's entry while the old visit is still being blended out, and the old
/// visit's exit later. One instance per state and animator.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) { }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) { }
}
