using System.Numerics;
using Desktop;
using Engine;

namespace TestSupport;

/// <summary>
/// What a headless run of the desktop's composition needs on the way (where a control sits on screen) and at its end
/// (the game ended as the window ends it): shared by the journey tests' game and the probes' (bench/Bench links it).
/// </summary>
internal static class ComposedGameParts
{
    /// <summary>The middle of a graphic in screen pixels from the bottom left, where the last frame placed it.</summary>
    public static Vector2 Middle(Graphic target)
    {
        var canvas = target.RectTransform.Canvas ?? throw new InvalidOperationException($"'{target.SceneObject.Name}' is on no canvas");
        Span<Vector3> corners = stackalloc Vector3[4];
        target.RectTransform.GetWorldCorners(corners);
        var centre = Vector2.Zero;
        foreach (var c in corners) centre += canvas.WorldToScreen(c) / 4f;
        return centre;
    }

    /// <summary>Ends the game as the window does (the quit hooks: connections closed, objects destroyed), stops its servers and puts the process's services back.</summary>
    public static void End(EngineRuntime runtime, DesktopComposition game)
    {
        runtime.Quit();
        game.Dispose();
        runtime.Dispose();
        Settings.Store = new MemorySettingsStore();
        Audio.Output = null!;
    }
}
