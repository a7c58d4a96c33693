using System.Numerics;
using Engine;

namespace Bench;

/// <summary>The set-up of a screen benchmark: the log silenced, a headless runtime with every process-wide service fresh, a 1280x720 screen.</summary>
internal static class BenchScreen
{
    public static EngineRuntime Start()
    {
        Log.SetSinks();
        var runtime = EngineRuntime.CreateHeadless();
        Camera.ScreenSize = new Vector2(1280f, 720f);
        return runtime;
    }
}
