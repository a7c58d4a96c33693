using System.Numerics;
using Engine;
using Game.Protocol.Enums;

namespace Game.Race.Cameras;

/// <summary>
/// The track scene's placement data of the directing timelines. On creation it enters the podium entry under
/// <see cref="DirectingTimeLineType.Podium"/> and registers itself with the race scene's
/// <see cref="DirectingTimeLineManager"/>. Lookups of a type without an entry answer -1 or the "no value" vector of
/// negative infinities (<see cref="NoValue"/>). Main thread only.
/// </summary>
public sealed class DirectingTimeLineSceneDatas : Component
{
    /// <summary>Marks a vector lookup without a value.</summary>
    public static readonly Vector3 NoValue = new(float.NegativeInfinity);

    private BaseTimeLineData? _podiumTimeLine;
    private readonly Dictionary<DirectingTimeLineType, BaseTimeLineData> _timeLineSceneDats = [];

    /// <summary>The podium's placement; set before the component is created (the track builder fills it).</summary>
    public BaseTimeLineData? PodiumTimeLine
    {
        get => _podiumTimeLine;
        set
        {
            _podiumTimeLine = value;
            if (value is null) _timeLineSceneDats.Remove(DirectingTimeLineType.Podium);
            else _timeLineSceneDats[DirectingTimeLineType.Podium] = value;
        }
    }

    public override void OnCreate()
    {
        if (_podiumTimeLine is not null) _timeLineSceneDats[DirectingTimeLineType.Podium] = _podiumTimeLine;
        DirectingTimeLineManager.Instance.ScsneTimeLineDatas = this;
    }

    public bool HasEntry(DirectingTimeLineType type) => _timeLineSceneDats.ContainsKey(type);

    public int GetSpawnWayPoint(DirectingTimeLineType type) =>
        _timeLineSceneDats.TryGetValue(type, out var d) ? d.SpawnWayPoint : -1;

    public Vector3 GetSpawnOffsetPosition(DirectingTimeLineType type) =>
        _timeLineSceneDats.TryGetValue(type, out var d) ? d.SpawnOffsetPosition : NoValue;

    public Vector3 GetSpawnOffsetRotation(DirectingTimeLineType type) =>
        _timeLineSceneDats.TryGetValue(type, out var d) && d.UseTimeLineRotation ? d.SpawnOffsetRotation : NoValue;

    /// <summary>True when <paramref name="v"/> is the "no value" vector.</summary>
    public static bool IsNoValue(Vector3 v) => float.IsNegativeInfinity(v.X) && float.IsNegativeInfinity(v.Y) && float.IsNegativeInfinity(v.Z);
}
