using System.Collections;
using System.Globalization;
using Engine;

namespace Game.Core;

/// <summary>
/// Unix timestamps, date numbers and timed routines. The routines count either scaled game time (the frame time
/// times the global time scale; it stops at time scale 0) or unscaled time; each says which. A routine does nothing
/// until a host starts it (or <see cref="ClassMethodExtensions.InvokeAsync"/> runs it); its first step runs at the
/// start, and each frame wait resumes it on the next frame.
/// </summary>
public static class TimeUtil
{
    /// <summary>1970-01-01 00:00:00 without a zone; differences from it ignore the zone marking of the date given.</summary>
    public static readonly DateTime UnixOrigin = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    // ---- timestamps and dates ----

    /// <summary>Whole milliseconds from the Unix origin to <paramref name="dt"/> (zone ignored), the fraction cut off.</summary>
    public static long UnixTimestampMilli(DateTime dt) => (dt.Ticks - UnixOrigin.Ticks) / TimeSpan.TicksPerMillisecond;

    /// <summary>Milliseconds from the Unix origin to the device's current UTC time.</summary>
    public static long UnixTimestampMilli() => UnixTimestampMilli(DeviceClock.UtcNow);

    /// <summary>Seconds from the Unix origin to the device's current UTC time.</summary>
    public static long UnixTimestamp() => UnixTimestampMilli() / 1000;

    /// <summary>Seconds from the Unix origin to <paramref name="dt"/> (zone ignored), cut toward zero.</summary>
    public static long ToTimestamp(DateTime dt) => UnixTimestampMilli(dt) / 1000;

    /// <summary>The Unix origin plus <paramref name="seconds"/>, zone-less.</summary>
    public static DateTime ParseFromTimestamp(long seconds) => UnixOrigin.AddSeconds(seconds);

    /// <summary>The Unix origin plus <paramref name="seconds"/> read as UTC and turned into the device's local time.</summary>
    public static DateTime ParseLocalDtWithUnixTimeStamp(long seconds) =>
        ToLocal(DateTime.SpecifyKind(ParseFromTimestamp(seconds), DateTimeKind.Utc));

    /// <summary>
    /// A timestamp text (invariant integer) as the device's local time: seconds when shorter than 11 characters,
    /// milliseconds otherwise. A text that is not an integer fails with a format error.
    /// </summary>
    public static DateTime ParseLocalDtFromTimestampString(string timeString)
    {
        long n = long.Parse(timeString, NumberStyles.Integer, CultureInfo.InvariantCulture);
        var utc = DateTime.SpecifyKind(timeString.Length < 11 ? UnixOrigin.AddSeconds(n) : UnixOrigin.AddSeconds(n / 1000).AddMilliseconds(n % 1000), DateTimeKind.Utc);
        return ToLocal(utc);
    }

    /// <summary>yyyyMMdd as a number.</summary>
    public static int ToDateNumber(DateTime dt) => dt.Year * 10000 + dt.Month * 100 + dt.Day;

    /// <summary>yyyyMMddHHmmss as a number.</summary>
    public static long ToDateTimeNumber(DateTime dt) =>
        ToDateNumber(dt) * 1000000L + dt.Hour * 10000 + dt.Minute * 100 + dt.Second;

    /// <summary>Seconds of scaled time that take <paramref name="seconds"/> of real time at the current time scale.</summary>
    public static float DurationScale(float seconds) => seconds / Engine.Time.TimeScale;

    private static DateTime ToLocal(DateTime utc) => TimeZoneInfo.ConvertTimeFromUtc(utc, DeviceClock.LocalTimeZone);

    // ---- timed routines ----

    /// <summary>Waits until the summed scaled frame times reach <paramref name="secs"/> (at least one frame when positive; none at all otherwise).</summary>
    public static IEnumerator CoTimer(float secs) => Timer(secs, scaled: true);

    /// <summary>As <see cref="CoTimer"/>, counting unscaled frame times.</summary>
    public static IEnumerator UnscaledCoTimer(float secs) => Timer(secs, scaled: false);

    private static IEnumerator Timer(float secs, bool scaled)
    {
        if (!(secs > float.Epsilon)) yield break;
        float elapsed = 0f;
        yield return null;
        while (true)
        {
            elapsed += Step(scaled);
            if (elapsed >= secs) yield break;
            yield return null;
        }
    }

    /// <summary>Waits exactly <paramref name="tick"/> frames (none when 0 or less).</summary>
    public static IEnumerator CoTick(int tick)
    {
        for (int i = 0; i < tick; i++) yield return null;
    }

    /// <summary>
    /// After an optional scaled <paramref name="delay"/>, calls <paramref name="cb"/> with the scaled time since the
    /// delay ended (0 at once, then every frame) while it answers true.
    /// </summary>
    public static IEnumerator WaitWhile(float delay, Func<float, bool> cb)
    {
        ArgumentNullException.ThrowIfNull(cb);
        if (delay > float.Epsilon) yield return new WaitSeconds(delay);
        var calls = CallWhile(cb, scaled: true);
        while (calls.MoveNext()) yield return calls.Current;
    }

    /// <summary>As <see cref="WaitWhile"/>, the delay and the elapsed time counted in unscaled frame times.</summary>
    public static IEnumerator UnscaledWaitWhile(float delay, Func<float, bool> cb)
    {
        ArgumentNullException.ThrowIfNull(cb);
        var wait = Timer(delay, scaled: false);
        while (wait.MoveNext()) yield return wait.Current;
        var calls = CallWhile(cb, scaled: false);
        while (calls.MoveNext()) yield return calls.Current;
    }

    /// <summary>Calls <paramref name="cb"/> with the time counted so far (0 at once, then every frame) while it answers true.</summary>
    private static IEnumerator CallWhile(Func<float, bool> cb, bool scaled)
    {
        float elapsed = 0f;
        if (!cb(elapsed)) yield break;
        while (true)
        {
            yield return null;
            elapsed += Step(scaled);
            if (!cb(elapsed)) yield break;
        }
    }

    /// <summary>
    /// Calls <paramref name="cb"/> every frame with the progress (0, then scaled elapsed / duration, not clamped) until
    /// it reaches 1. When the callback answers false before that, it is called once more with exactly 1 and the routine
    /// ends. A duration of 0 or less calls it once with 1.
    /// </summary>
    public static IEnumerator WhileDuration(float duration, Func<float, bool> cb)
    {
        ArgumentNullException.ThrowIfNull(cb);
        return Progress(duration, cb, unscaled: false);
    }

    /// <summary>Calls <paramref name="cb"/> every frame with the unscaled progress (0 first) until it reaches 1, that call included.</summary>
    public static IEnumerator UnscaledWhileDuration(float duration, Action<float> cb)
    {
        ArgumentNullException.ThrowIfNull(cb);
        return Progress(duration, p =>
        {
            cb(p);
            return true;
        }, unscaled: true);
    }

    /// <summary>The progress loop of the two above: game or unscaled time; a false answer before 1 ends with one call at exactly 1.</summary>
    private static IEnumerator Progress(float duration, Func<float, bool> cb, bool unscaled)
    {
        if (!(duration > float.Epsilon))
        {
            cb(1f);
            yield break;
        }
        cb(0f);
        float elapsed = 0f;
        while (true)
        {
            yield return null;
            elapsed += unscaled ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
            float p = elapsed / duration;
            bool go = cb(p);
            if (p < 1f && !go)
            {
                cb(1f);
                yield break;
            }
            if (p >= 1f) yield break;
        }
    }

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="sec"/> scaled seconds (<see cref="CoTimer"/> run as a
    /// fire-and-forget task), or at once when the time is not above float epsilon. Returns at once.
    /// </summary>
    public static void CoTimerAsync(float sec, Action? callback)
    {
        if (sec > float.Epsilon) CoTimer(sec).InvokeAsync(callback);
        else callback?.Invoke();
    }

    private static float Step(bool scaled) => scaled ? Engine.Time.DeltaTime : Engine.Time.UnscaledDeltaTime;
}
