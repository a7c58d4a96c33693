using Engine;

namespace Game.App;

/// <summary>
/// The full-screen fade used around scene changes. Until the popup framework's fade popup takes over, the fade is a
/// black overlay level (<see cref="Alpha"/>) that the desktop draws, eased over the given time. Main thread.
/// </summary>
public static class ScreenFade
{
    static ScreenFade() => StaticServices.Register(() => { Alpha = 0f; IsShowing = false; _run++; });

    private static int _run;

    /// <summary>0 clear to 1 black.</summary>
    public static float Alpha { get; private set; }

    /// <summary>The fade overlay is on screen (faded out, or fading).</summary>
    public static bool IsShowing { get; private set; }

    /// <summary>Fades to black over <paramref name="seconds"/> (scaled time); completes when black.</summary>
    public static Task FadeOut(float seconds) => Run(1f, seconds, hideAtEnd: false);

    /// <summary>Fades back in over <paramref name="seconds"/>; with <paramref name="hideAtEnd"/> the overlay goes away at the end.</summary>
    public static Task FadeIn(float seconds, bool hideAtEnd) => Run(0f, seconds, hideAtEnd);

    /// <summary>Removes the overlay at once.</summary>
    public static void Hide()
    {
        _run++;
        Alpha = 0f;
        IsShowing = false;
    }

    private static async Task Run(float to, float seconds, bool hideAtEnd)
    {
        var run = ++_run;
        IsShowing = true;
        var from = Alpha;
        var t = 0f;
        while (t < seconds && run == _run)
        {
            await Tasks.NextFrame();
            t += Time.DeltaTime;
            Alpha = from + (to - from) * Math.Clamp(seconds <= 0f ? 1f : t / seconds, 0f, 1f);
        }
        if (run != _run) return;
        Alpha = to;
        if (hideAtEnd) IsShowing = false;
    }
}
