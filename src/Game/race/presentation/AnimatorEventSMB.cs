/*
 * Runs authored actions as an animator state is entered, left and updated. The transition and
 * update overrides each pass one or two element types to Run, which goes through the events array
 * in order and hands the actions of matching elements to Apply. Apply either writes an animator
 * parameter at once or queues a numbered event on the object's AnimatorEvent, which runs it later
 * in its own late-frame pass. Timed elements keep their progress in the authored data itself, so
 * it is set back when the exit transition ends.
 */
using Engine;

namespace Game.Race.Presentation;

/// <summary>
/// A state behaviour authored on driver controller states: at each of the five moments, or at points of the state's
/// normalised time (once per loop when repeating, else once per visit), it runs a list of actions that change a
/// controller parameter or fire a numbered event of the object's <see cref="AnimatorEvent"/>. Main thread.
/// </summary>
public sealed class AnimatorEventSMB : StateMachineBehaviourExtended
{
    public enum ElementType
    {
        OnStateEnterTransitionStart = 0,
        OnStateEnterTransitionEnd = 1,
        OnStateExitTransitionStart = 2,
        OnStateExitTransitionEnd = 3,
        OnNormalizedTimeReached = 4,
        OnStateUpdate = 5,
    }

    public enum ActionType
    {
        Parameter = 0,
        Event = 1,
    }

    public enum ParamOps
    {
        Equal = 0,
        Plus = 1,
        Minus = 2,
        Multi = 3,
        Div = 4,
        Modulo = 5,
        Random = 6,
    }

    public struct TimedEvent
    {
        public float normalizedTime;
        public bool repeat;
        public bool atLeastOnce;
        public bool neverWhileExit;
        /// <summary>
        /// Whole loops added to normalizedTime to get the next firing point; Run advances it and
        /// the end of the exit transition sets it back to 0.
        /// </summary>
        public int nextNormalizedTime;
    }

    /// <summary>
    /// An Event action reads only callbackId. For a Parameter action, the type of the animator
    /// parameter decides which value fields count, and ops matters only for ints and floats.
    /// </summary>
    public record struct ActionDetail(ActionType type, int callbackId = 0, int parameterIndex = 0, ParamOps ops = ParamOps.Equal,
        bool boolValue = false, int intValue1 = 0, int intValue2 = 0, float floatValue1 = 0f, float floatValue2 = 0f);

    /// <summary>
    /// Being a class lets Run change timedEvent in place through its loop variable; with a struct
    /// the progress would be lost.
    /// </summary>
    public sealed class SMBElement
    {
        public ElementType type;
        public TimedEvent timedEvent;
        public int[] callbackIds = [];
        public ActionDetail[] actions = [];
    }

    public SMBElement[] events = [];
    private AnimatorEvent? _animatorEvent;
    private bool _eventLooked;

    /// <summary>
    /// Looks the component up once and remembers a missing one too, so a relay added after the
    /// first call is not found.
    /// </summary>
    private AnimatorEvent? Relay(Animator animator)
    {
        if (!_eventLooked)
        {
            _animatorEvent = animator.SceneObject.GetComponent<AnimatorEvent>();
            _eventLooked = true;
        }
        return _animatorEvent;
    }

    protected override void StateEnter_TransitionStarts(Animator animator, AnimatorStateInfo info, int layer)
    {
        // Comes before the enter actions: objects marked auto-remove go now if the state hash
        // changed, while attachments from events queued below are made later and so stay.
        Relay(animator)?.SetStateInfo(info.FullPathHash);
        Run(animator, info, ElementType.OnStateEnterTransitionStart, ElementType.OnStateEnterTransitionStart);
    }

    protected override void StateEnter_TransitionEnds(Animator animator, AnimatorStateInfo info, int layer) =>
        Run(animator, info, ElementType.OnStateEnterTransitionEnd, ElementType.OnStateEnterTransitionEnd);

    protected override void StateExit_TransitionStarts(Animator animator, AnimatorStateInfo info, int layer) =>
        Run(animator, info, ElementType.OnStateExitTransitionStart, ElementType.OnStateExitTransitionStart);

    protected override void StateExit_TransitionEnds(Animator animator, AnimatorStateInfo info, int layer)
    {
        Run(animator, info, ElementType.OnStateExitTransitionEnd, ElementType.OnStateExitTransitionEnd);
        foreach (var e in events) e.timedEvent.nextNormalizedTime = 0;
    }

    protected override void StateUpdate(Animator animator, AnimatorStateInfo info, int layer) =>
        Run(animator, info, ElementType.OnStateUpdate, ElementType.OnNormalizedTimeReached);

    private void Run(Animator animator, AnimatorStateInfo info, ElementType a, ElementType b)
    {
        foreach (var e in events)
        {
            if (e.type != a && e.type != b) continue;
            if (e.type == ElementType.OnNormalizedTimeReached)
            {
                // Progress is left untouched here, so a point reached during the exit transition
                // is dropped, not postponed, once the counter is reset.
                if (CurrentState == State.ExitTransitioning) continue;
                if (info.NormalizedTime < e.timedEvent.normalizedTime + e.timedEvent.nextNormalizedTime) continue;
                // With normalizedTime 0.5 and repeat, the points are 0.5, 1.5, 2.5. One update
                // fires an element at most once, so a jump from 0.4 to 2.6 catches up over three
                // updates. Without repeat, int.MaxValue puts the next point out of reach for this
                // visit.
                e.timedEvent.nextNormalizedTime = e.timedEvent.repeat ? e.timedEvent.nextNormalizedTime + 1 : int.MaxValue;
            }
            foreach (var action in e.actions) Apply(animator, action);
        }
    }

    private void Apply(Animator animator, in ActionDetail action)
    {
        if (action.type == ActionType.Event)
        {
            // Id 0 means no event.
            if (action.callbackId != 0) Relay(animator)?.CallEvent(action.callbackId);
            return;
        }
        // The unsigned cast rejects negative indexes together with those past the end.
        if ((uint)action.parameterIndex >= (uint)animator.ParameterCount) return;
        var p = animator.GetParameter(action.parameterIndex);
        switch (p.Type)
        {
            case AnimatorParameterType.Bool:
                animator.SetBool(p.Hash, action.boolValue);
                break;
            case AnimatorParameterType.Trigger:
                animator.SetTrigger(p.Hash);
                break;
            case AnimatorParameterType.Int:
                animator.SetInteger(p.Hash, ApplyInt(animator.GetInteger(p.Hash), action));
                break;
            case AnimatorParameterType.Float:
                animator.SetFloat(p.Hash, ApplyFloat(animator.GetFloat(p.Hash), action));
                break;
        }
    }

    /// <summary>An int operation; division by 0 gives 0 and modulo by 0 keeps the value.</summary>
    public static int ApplyInt(int v, in ActionDetail a) => a.ops switch
    {
        ParamOps.Equal => a.intValue1,
        ParamOps.Plus => unchecked(v + a.intValue1),
        ParamOps.Minus => unchecked(v - a.intValue1),
        ParamOps.Multi => unchecked(v * a.intValue1),
        ParamOps.Div => a.intValue1 == 0 ? 0 : a.intValue1 == -1 ? unchecked(-v) : v / a.intValue1,
        ParamOps.Modulo => a.intValue1 == 0 ? v : a.intValue1 == -1 ? 0 : v % a.intValue1,
        ParamOps.Random => a.intValue2 > a.intValue1 ? RandomEx.Range(a.intValue1, a.intValue2) : a.intValue1,
        _ => v,
    };

    /// <summary>
    /// Unlike the int version, zero divisors follow float rules: 1 / 0 gives infinity, and modulo
    /// by 0 gives NaN. Modulo keeps the sign of v, so -1.5 modulo 1 is -0.5.
    /// </summary>
    public static float ApplyFloat(float v, in ActionDetail a) => a.ops switch
    {
        ParamOps.Equal => a.floatValue1,
        ParamOps.Plus => v + a.floatValue1,
        ParamOps.Minus => v - a.floatValue1,
        ParamOps.Multi => v * a.floatValue1,
        ParamOps.Div => v / a.floatValue1,
        ParamOps.Modulo => v % a.floatValue1,
        ParamOps.Random => RandomEx.Range(a.floatValue1, a.floatValue2),
        _ => v,
    };
}
