using Engine;

namespace Game.UI;

public static partial class UIUtility
{
    /// <summary>
    /// Counts <paramref name="targetText"/> from <paramref name="sourceValue"/> to <paramref name="destValue"/> over
    /// <paramref name="animTime"/> seconds of game time (delays in milliseconds), ends on the exact destination and
    /// then calls back once; equal values call back at once. A destroyed text is skipped; an error ends the count
    /// without the callback.
    /// </summary>
    public static async Task PlayCountingText(Label? targetText, long sourceValue, long destValue, float animTime, string? format = null,
        int startDelay = 0, int endDelay = 0, Action? callback = null)
    {
        if (targetText is null) return;
        targetText.Text = GetString(sourceValue, format);
        if (destValue == sourceValue)
        {
            callback?.Invoke();
            return;
        }
        if (startDelay >= 1) await Tasks.DelayMs(startDelay);
        double start = Time.TimeSinceStartPrecise;
        double elapsed;
        while ((elapsed = Time.TimeSinceStartPrecise - start) < animTime)
        {
            long v = (long)(elapsed / animTime * (destValue - sourceValue) + sourceValue);
            if (EngineObject.Exists(targetText)) targetText.Text = GetString(v, format);
            await Tasks.NextFrame();
        }
        if (EngineObject.Exists(targetText)) targetText.Text = GetString(destValue, format);
        if (endDelay >= 1) await Tasks.DelayMs(endDelay);
        callback?.Invoke();
    }

    /// <summary><see cref="PlayCountingText"/> with the delays in seconds, started without waiting.</summary>
    public static void PlayCountingTextASync(Label? targetText, long sourceValue, long destValue, float animTime, string? format = null,
        float startDelay = 0f, float endDelay = 0f, Action? callback = null) =>
        PlayCountingText(targetText, sourceValue, destValue, animTime, format, (int)(startDelay * 1000f), (int)(endDelay * 1000f), callback).Forget();
}
