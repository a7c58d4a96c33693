using Game.Race.Actors.BehaviorTree;

namespace Game.Race.Actors;

/// <summary>The base of the nodes bound to a race user.</summary>
public class AINode(ActorUser user) : BaseNode
{
    protected readonly ActorUser _user = user;
}

/// <summary>Sets the held steering key.</summary>
public sealed class KeyNode(ComponentAutoHandleBase.KeyData keyData, DirectionType key) : BaseNode
{
    private readonly ComponentAutoHandleBase.KeyData _keyData = keyData;
    private readonly DirectionType _key = key;

    public override BTState Action()
    {
        _keyData.Key = _key;
        return BTState.Success;
    }
}

/// <summary>Presses (towards a side) or releases the drift key.</summary>
public sealed class DriftNode(ActorUser user, bool value, DirectionType directionType) : AINode(user)
{
    private readonly bool _value = value;
    private readonly DirectionType _directionType = directionType;

    public override BTState Action()
    {
        _user.Driving.DriftKeyState = !_value ? DriftKeyState.NONE
            : _directionType == DirectionType.LEFT ? DriftKeyState.DRIFT_LEFT : DriftKeyState.DRIFT_RIGHT;
        return BTState.Success;
    }
}

/// <summary>
/// Waits up to the wait time; ends early (succeeds) in the step its predicate is false. Without a predicate it waits the
/// full time. Counts the fixed step.
/// </summary>
public sealed class WaitEvasionSideNode(float waitTime, Func<bool>? delIf) : BaseNode
{
    private readonly float _waitTime = waitTime;
    private float _curTime;
    private readonly Func<bool>? _delIf = delIf;

    public override BTState Action()
    {
        _curTime += Engine.Time.FixedDeltaTime;
        if (_delIf is not null && !_delIf()) return BTState.Success;
        return _curTime < _waitTime ? BTState.Running : BTState.Success;
    }

    public override void Reset()
    {
        base.Reset();
        _curTime = 0f;
    }
}
