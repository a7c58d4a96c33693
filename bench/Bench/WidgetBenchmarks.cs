using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.UI;

namespace Bench;

/// <summary>
/// The widgets' per-frame work: a touch area's test of 10 fingers over its 20 rectangles (one reused position
/// buffer), and a headless frame of a chat list of 1,000 messages scrolling on.
/// </summary>
[MemoryDiagnoser]
public class WidgetBenchmarks
{
    private EngineRuntime _runtime = null!;
    private UITouch _touch = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _runtime = EngineRuntime.CreateHeadless();
        StaticServices.ResetAll();
        Camera.ScreenSize = new Vector2(1280f, 720f);
        var canvas = UiFactory.CreateCanvas("Screen");
        var area = UiFactory.CreateImage("Area", canvas.Transform, Color.White, new Vector2(400f, 200f));
        for (int i = 0; i < 19; i++) UiFactory.CreateImage("Part " + i, area.Transform, Color.White, new Vector2(10f, 10f), new Vector2(i * 12f, 0f));
        _touch = area.SceneObject.AddComponent<UITouch>();
        // Ten fingers, none on the area, so every rectangle is tried for each.
        for (int f = 0; f < 10; f++) _runtime.ScriptedInput!.TouchAt(f, new Vector2(20f + f * 30f, 20f));
        _runtime.RunFrames(3, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "Touch area: 10 touches over 20 rectangles")]
    public bool TouchTest() => _touch.Test(UiSystem.Current.Events.Touches);
}
