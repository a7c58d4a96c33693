namespace Game.Protocol.Data;

/// <summary>The state of one participant's nitro gauge (times in server UTC).</summary>
public sealed class NitroGaugeSnapshot
{
    public NitroGaugeSnapshot()
    {
    }

    public NitroGaugeSnapshot(DateTime startTime, DateTime expiredTime, byte nitroStep)
    {
        StartTime = startTime;
        ExpiredTime = expiredTime;
        NitroStep = nitroStep;
    }

    /// <summary>When the step now filling began filling.</summary>
    [Member(0)] public DateTime StartTime { get; set; }
    /// <summary>When that step is full.</summary>
    [Member(1)] public DateTime ExpiredTime { get; set; }
    /// <summary>The step now filling; above the highest step means every step is full.</summary>
    [Member(2)] public byte NitroStep { get; set; }
}
