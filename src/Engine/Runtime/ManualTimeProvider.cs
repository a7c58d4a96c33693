namespace Engine;

/// <summary>
/// A clock that moves only when told to. The headless runtime advances it by each frame's delta so that wall-clock
/// reads in tests are exact and repeatable.
/// </summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private readonly object _gate = new();
    private DateTimeOffset _utcNow;
    private long _timestamp;
    private readonly TimeZoneInfo _zone;

    /// <summary>Starts at <paramref name="startUtc"/> (default 2026-01-01 00:00 UTC) in <paramref name="localZone"/> (default UTC).</summary>
    public ManualTimeProvider(DateTimeOffset? startUtc = null, TimeZoneInfo? localZone = null)
    {
        _utcNow = (startUtc ?? new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero)).ToUniversalTime();
        _zone = localZone ?? TimeZoneInfo.Utc;
    }

    /// <inheritdoc />
    public override TimeZoneInfo LocalTimeZone => _zone;

    /// <inheritdoc />
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <inheritdoc />
    public override DateTimeOffset GetUtcNow()
    {
        lock (_gate) return _utcNow;
    }

    /// <inheritdoc />
    public override long GetTimestamp()
    {
        lock (_gate) return _timestamp;
    }

    /// <summary>Moves the clock forward (negative spans are ignored).</summary>
    public void Advance(TimeSpan by)
    {
        if (by <= TimeSpan.Zero) return;
        lock (_gate)
        {
            _utcNow += by;
            _timestamp += by.Ticks;
        }
    }

    /// <summary>Sets the wall-clock date (the elapsed-time counter is not affected).</summary>
    public void SetUtcNow(DateTimeOffset utcNow)
    {
        lock (_gate) _utcNow = utcNow.ToUniversalTime();
    }
}
