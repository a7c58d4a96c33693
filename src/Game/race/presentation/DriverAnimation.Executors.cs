using Game.Race.Actors;

namespace Game.Race.Presentation;

public sealed partial class DriverAnimation
{
    /// <summary>
    /// The clip a driver moment plays. An executor that has nothing to start calls its end callback at once, as the
    /// scheduler does for a list it refuses.
    /// </summary>
    public abstract class BaseAnim
    {
        protected readonly DriverAnimation _parent;

        protected BaseAnim(DriverAnimation parent) => _parent = parent;

        public abstract void Execute(Action? callback, object?[] payload);

        /// <summary>The side a payload names (its first value as a whole number; 0 when it has none).</summary>
        protected static int SideOf(object?[] payload) =>
            payload is { Length: > 0 } && payload[0] is IConvertible c ? SafeInt(c) : 0;

        /// <summary>The payload's first value as a clip name, or none.</summary>
        protected static string? NameOf(object?[] payload) => payload is { Length: > 0 } && payload[0] is string s && s.Length > 0 ? s : null;

        /// <summary>The prefixed loop clip when it is not the clip playing now, else none.</summary>
        protected string? NewLoopClip()
        {
            var name = _parent.GetBikeAnimationName(_parent.GetLoopAnimationName());
            return _parent.CurClip?.Name == name ? null : name;
        }

        private static int SafeInt(IConvertible c)
        {
            try
            {
                return c.ToInt32(null);
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
            {
                return 0;
            }
        }
    }

    private sealed class ReadyAnim(DriverAnimation parent) : BaseAnim(parent)
    {
        public override void Execute(Action? callback, object?[] payload) =>
            _parent.PlayAnimation(callback, _parent.GetBikeAnimationName(N_IDLE));
    }

    private sealed class RaceAnim(DriverAnimation parent) : BaseAnim(parent)
    {
        public override void Execute(Action? callback, object?[] payload)
        {
            if (NewLoopClip() is { } clip) _parent.PlayAnimation(callback, clip);
            else callback?.Invoke();
        }
    }

    private sealed class LandingAnim(DriverAnimation parent) : BaseAnim(parent)
    {
        public override void Execute(Action? callback, object?[] payload) =>
            _parent.PlayAnimation(callback, _parent.GetBikeAnimationName(N_LANDING));
    }

    /// <summary>Sides 1 to 4 (left, right, front, back) have a clip; any other side plays nothing.</summary>
    private sealed class CollisionAnim(DriverAnimation parent) : BaseAnim(parent)
    {
        public override void Execute(Action? callback, object?[] payload)
        {
            var clip = SideOf(payload) switch
            {
                1 => N_COLLISION_SIDE_L,
                2 => N_COLLISION_SIDE_R,
                3 => N_COLLISION_FRONT,
                4 => N_COLLISION_BACK,
                _ => null,
            };
            if (clip is not null) _parent.PlayAnimation(callback, _parent.GetBikeAnimationName(clip));
            else callback?.Invoke();
        }
    }

    /// <summary>A look at the rival alongside: one of four check clips, to the right for a side other than 0.</summary>
    private sealed class AccessEnemyAnim(DriverAnimation parent) : BaseAnim(parent)
    {
        public override void Execute(Action? callback, object?[] payload)
        {
            var variant = Math.Clamp(_parent.RandomIndex(4), 0, 3);
            var clip = string.Format(N_CHECK, variant) + (SideOf(payload) != 0 ? "R" : "L");
            _parent.PlayAnimation(callback, _parent.GetBikeAnimationName(clip));
        }
    }

    /// <summary>Switches the clips on and starts the loop clip at once when it is not the clip playing now.</summary>
    private class LoopClipNowAnim(DriverAnimation parent) : BaseAnim(parent)
    {
        public override void Execute(Action? callback, object?[] payload)
        {
            _parent.SetEnable(true);
            if (NewLoopClip() is { } clip) _parent.PlayAnimationImmediate(callback, clip);
            else callback?.Invoke();
        }
    }

    /// <summary>Starts at once the clip the payload names.</summary>
    private class PayloadClipAnim(DriverAnimation parent) : BaseAnim(parent)
    {
        public override void Execute(Action? callback, object?[] payload)
        {
            if (NameOf(payload) is { } name) _parent.PlayAnimationImmediate(callback, _parent.GetBikeAnimationName(name));
            else callback?.Invoke();
        }
    }

    private sealed class ResetAnim(DriverAnimation parent) : LoopClipNowAnim(parent);

    private sealed class GimmickTriggerAnim(DriverAnimation parent) : PayloadClipAnim(parent);

    private sealed class OneShotAnim(DriverAnimation parent) : PayloadClipAnim(parent);

    private sealed class GoalInAnim(DriverAnimation parent) : LoopClipNowAnim(parent);

    private sealed class LoopConditionReady(DriverAnimation parent) : LoopConditionBase(parent)
    {
        public override bool IsCondition() => _actor is not null && _actor.GetActorState(ActorState.READY_ON);

        public override string GetAnimationName() => N_IDLE;
    }

    private sealed class LoopConditionGoal(DriverAnimation parent) : LoopConditionBase(parent)
    {
        public override bool IsCondition() => _actor is not null && _actor.GetActorState(ActorState.FINISH);

        public override string GetAnimationName() => N_IDLE;
    }

    private sealed class LoopConditionDrift(DriverAnimation parent) : LoopConditionBase(parent)
    {
        public override bool IsCondition() => _actor is not null && (_actor.Driving.IsDriftLeft || _actor.Driving.IsDriftRight);

        public override string GetAnimationName() => N_DRIFT_0_L;
    }

    private sealed class LoopConditionJumpTrigger(DriverAnimation parent) : LoopConditionBase(parent)
    {
        public override bool IsCondition() => _actor is not null && _actor.GetActorState(ActorState.FLY_TRIGGER_ON);

        public override string GetAnimationName()
        {
            var names = ((DriverAnimation)_parent).JumpTriggerAnim;
            return names.Length == 0 ? N_IDLE : names[Math.Clamp(((DriverAnimation)_parent).RandomIndex(names.Length), 0, names.Length - 1)];
        }
    }

    private sealed class LoopConditionJump(DriverAnimation parent) : LoopConditionBase(parent)
    {
        public override bool IsCondition() => _actor is not null && _actor.GetActorState(ActorState.FLY_ON);

        public override string GetAnimationName() => N_IDLE;
    }

    private sealed class LoopConditionBoost(DriverAnimation parent) : LoopConditionBase(parent)
    {
        public override bool IsCondition() => _actor is not null && _actor.GetActorState(ActorState.BOOST_ON);

        public override string GetAnimationName() => ((DriverAnimation)_parent).BoostAniName ?? N_IDLE;
    }

    private sealed class LoopConditionSteer(DriverAnimation parent) : LoopConditionBase(parent)
    {
        public override bool IsCondition() => _actor is not null && _actor.Driving.SteerDirection != DirectionType.NONE;

        public override string GetAnimationName() => N_IDLE;
    }
}
