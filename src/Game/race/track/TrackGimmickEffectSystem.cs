using Game.Race.Actors;

namespace Game.Race.Track;

/// <summary>
/// The max-speed limits of every gimmick effect acting on one racer, combined: the smallest positive lock wins and
/// reductions below 1 compound. Read by the racer's max-speed component. Main thread only.
/// </summary>
public sealed class TrackGimmickEffectSystem(ActorUser user)
{
    private readonly Dictionary<int, EffectAttr> _dict = [];
    private float _maxSpeedLock;
    private float _maxSpeedPercent = 1f;

    public ActorUser User { get; } = user;

    /// <summary>The speed cap; 0 means none.</summary>
    public float MaxSpeedLock => _maxSpeedLock;

    /// <summary>The speed factor; 1 means none.</summary>
    public float MaxSpeedPercent => _maxSpeedPercent;

    public void SetMaxSpeedLock(int gimmickId, float maxSpeedLock)
    {
        var a = _dict.TryGetValue(gimmickId, out var e) ? e : new EffectAttr();
        a.maxSpeedLock = maxSpeedLock;
        _dict[gimmickId] = a;
        Recompute();
    }

    public void SetMaxSpeedPercent(int gimmickId, float percent)
    {
        var a = _dict.TryGetValue(gimmickId, out var e) ? e : new EffectAttr();
        a.maxSpeedPercent = percent;
        _dict[gimmickId] = a;
        Recompute();
    }

    public void RemoveGimmickEffect(int id)
    {
        _dict.Remove(id);
        Recompute();
    }

    private void Recompute()
    {
        float lockValue = 0f, percent = 1f;
        foreach (var a in _dict.Values)
        {
            if (a.maxSpeedLock > 0f && (lockValue == 0f || a.maxSpeedLock < lockValue)) lockValue = a.maxSpeedLock;
            if (a.maxSpeedPercent < 1f) percent *= a.maxSpeedPercent;
        }

        _maxSpeedLock = lockValue;
        _maxSpeedPercent = percent;
    }

    /// <summary>One gimmick effect's limits.</summary>
    public struct EffectAttr()
    {
        public float maxSpeedLock = 0f;
        public float maxSpeedPercent = 1f;
    }
}
