using Game.Protocol.Enums;
using Game.Race.Actors.BehaviorTree;

namespace Game.Race.Actors;

/// <summary>The base of the nodes bound to the acting rival.</summary>
public class UserNode(ActorUser user) : BaseNode
{
    protected readonly ActorUser _user = user;
}

/// <summary>Requests the use of the held item; fails without one.</summary>
public sealed class UseItemNode(ActorUser user) : UserNode(user)
{
    public override BTState Action()
    {
        var item = _user.ItemInventory.CurrentTrackItem;
        if (item is null) return BTState.Failure;
        _user.ItemInventory.RequestUseTrackItem(item.Id);
        return BTState.Success;
    }
}

/// <summary>Waits a time drawn between a minimum and a maximum when the wait starts; a reset keeps the drawn wait.</summary>
public class WaitRandomTimeNode(float waitMinTime, float waitMaxTime, Func<float>? delta = null, Func<int, int, int>? roll = null) : BaseNode
{
    protected float _waitTime;
    protected readonly float _waitMinTime = waitMinTime;
    protected readonly float _waitMaxTime = waitMaxTime;
    protected float _curTime;
    private readonly Func<float> _delta = delta ?? BTClock.StepDelta;
    private readonly Func<int, int, int> _roll = roll ?? BTClock.Roll;

    public float WaitTime => _waitTime;

    public override BTState Action()
    {
        if (_waitTime == 0f) _waitTime = BTClock.Range(_roll, _waitMinTime, _waitMaxTime);
        _curTime += _delta();
        if (_waitTime > _curTime && !IsCutShort()) return BTState.Running;
        _waitTime = 0f;
        _curTime = 0f;
        return BTState.Success;
    }

    /// <summary>Whether an unfinished wait ends early.</summary>
    protected virtual bool IsCutShort() => false;

    public override void Reset()
    {
        base.Reset();
        _curTime = 0f;
    }
}

/// <summary>As its base, but an unfinished wait also ends as soon as the predicate holds; a reset clears both times.</summary>
public sealed class WaitRandomTimeOrIfNode(float waitMinTime, float waitMaxTime, Func<bool>? delIf, Func<float>? delta = null,
    Func<int, int, int>? roll = null) : WaitRandomTimeNode(waitMinTime, waitMaxTime, delta, roll)
{
    private readonly Func<bool>? _delIf = delIf;

    protected override bool IsCutShort() => _delIf is not null && _delIf();

    public override void Reset()
    {
        base.Reset();
        _waitTime = 0f;
    }
}

/// <summary>The nitro level a rival waits for, and the rates its roll uses.</summary>
public sealed class NitroItemData
{
    public byte TargetLevel;
    public byte MaxLevel;
    public int Rate1, Rate2, Rate3;
}

/// <summary>Rolls the nitro level to wait for from the three charge rates.</summary>
public sealed class SelectNitroItemLevel(NitroItemData data, Func<int, int, int>? roll = null) : BaseNode
{
    private readonly NitroItemData _data = data;
    private readonly int _totalRate = data.Rate1 + data.Rate2 + data.Rate3;
    private readonly Func<int, int, int> _roll = roll ?? BTClock.Roll;

    public override BTState Action()
    {
        int r = _totalRate > 0 ? _roll(0, _totalRate) : 0;
        var d = _data;
        d.TargetLevel = r < d.Rate1 || d.MaxLevel == 0 ? (byte)0 : d.MaxLevel == 1 || r < d.Rate1 + d.Rate2 ? (byte)1 : (byte)2;
        return BTState.Success;
    }
}

/// <summary>Uses the charged nitro.</summary>
public sealed class UseNitroItemNode(ActorUser user) : UserNode(user)
{
    public override BTState Action()
    {
        _user.NitroItem.UseNitro();
        return BTState.Success;
    }
}

/// <summary>Starts a boost without arguments.</summary>
public sealed class BoostNode(ActorUser user, BoostType value) : UserNode(user)
{
    private readonly BoostType _value = value;

    public override BTState Action()
    {
        _user.BoostSystem.Start(_value);
        return BTState.Success;
    }
}
