/*
 * Turns enter, update and exit calls from the animator into finer callbacks by remembering the
 * stage of the current visit in _currState and comparing it with whether the layer is in
 * transition. _prevState carries an earlier visit that is still fading out when the state is
 * entered again, so two overlapping visits can be told apart. Subclasses override the five
 * protected hooks; one that overrides an OnState method must call the base, or the stages stop
 * advancing.
 */
using Engine;

namespace Game.Race.Presentation;

/// <summary>
/// A state behaviour that splits the engine's three state callbacks into five moments: entry transition starts,
/// entry transition ends, update, exit transition starts, exit transition ends. Every visit of the state delivers
/// exactly one of each of the four edges, in that order, with updates between; a state re-entered during its own
/// exit cross-fade first completes the earlier visit's missing edges. Main thread (the animator's step).
/// </summary>
public abstract class StateMachineBehaviourExtended : StateMachineBehaviour
{
    public enum State
    {
        NotPaying = 0,
        EnteredTransitioning = 1,
        Updateing = 2,
        ExitTransitioning = 3,
    }

    private State _currState = State.NotPaying;
    /// <summary>
    /// ExitTransitioning here means an earlier visit still owes its OnStateExit, which must not
    /// touch the new visit's _currState.
    /// </summary>
    private State _prevState = State.NotPaying;
    /// <summary>
    /// Path hash of the entry transition, compared in OnStateUpdate to notice that another
    /// transition has replaced it.
    /// </summary>
    private int _transitionHash;

    /// <summary>
    /// Reads NotPaying inside the hooks that complete an earlier visit during re-entry.
    /// </summary>
    public State CurrentState => _currState;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        bool t = animator.IsInTransition(layer);
        if (t)
        {
            _prevState = _currState;
            _currState = State.NotPaying;
            // The two checks cascade: a visit caught in EnteredTransitioning gets its entry end
            // and then its exit start, one caught in Updateing only the exit start.
            if (_prevState == State.EnteredTransitioning)
            {
                _prevState = State.Updateing;
                StateEnter_TransitionEnds(animator, info, layer);
            }
            if (_prevState == State.Updateing)
            {
                _prevState = State.ExitTransitioning;
                StateExit_TransitionStarts(animator, info, layer);
            }
        }
        _currState = State.EnteredTransitioning;
        StateEnter_TransitionStarts(animator, info, layer);
        if (t) _transitionHash = animator.GetTransitionInfo(layer).FullPathHash;
        else
        {
            _currState = State.Updateing;
            StateEnter_TransitionEnds(animator, info, layer);
        }
        StateUpdate(animator, info, layer);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        bool t = animator.IsInTransition(layer);
        // A changed hash also ends the entry: if transition A is replaced by B between updates,
        // this call delivers entry end, update and exit start together.
        if (_currState == State.EnteredTransitioning && (!t || animator.GetTransitionInfo(layer).FullPathHash != _transitionHash))
        {
            StateEnter_TransitionEnds(animator, info, layer);
            _currState = State.Updateing;
        }
        StateUpdate(animator, info, layer);
        if (_currState == State.Updateing && animator.IsInTransition(layer))
        {
            _currState = State.ExitTransitioning;
            StateExit_TransitionStarts(animator, info, layer);
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer)
    {
        // This exit belongs to the earlier visit, so _currState stays with the one already
        // running.
        if (_prevState == State.ExitTransitioning)
        {
            _prevState = State.NotPaying;
        }
        else
        {
            // A visit left before its entry end was seen still gets entry end, one update and exit
            // start.
            if (_currState == State.EnteredTransitioning)
            {
                _currState = State.Updateing;
                StateEnter_TransitionEnds(animator, info, layer);
                StateUpdate(animator, info, layer);
            }
            if (_currState == State.Updateing)
            {
                _currState = State.ExitTransitioning;
                StateExit_TransitionStarts(animator, info, layer);
            }
            _currState = State.NotPaying;
        }
        StateExit_TransitionEnds(animator, info, layer);
    }

    protected virtual void StateEnter_TransitionStarts(Animator animator, AnimatorStateInfo info, int layer) { }
    protected virtual void StateEnter_TransitionEnds(Animator animator, AnimatorStateInfo info, int layer) { }
    protected virtual void StateExit_TransitionStarts(Animator animator, AnimatorStateInfo info, int layer) { }
    protected virtual void StateExit_TransitionEnds(Animator animator, AnimatorStateInfo info, int layer) { }
    protected virtual void StateUpdate(Animator animator, AnimatorStateInfo info, int layer) { }
}
