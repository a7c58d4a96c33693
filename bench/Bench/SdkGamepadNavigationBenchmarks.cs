using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.PublisherSdk.UI.Screens;

namespace Bench;

/// <summary>
/// The gamepad navigation set-up of a screen layout: collecting its controls and linking every one to its four closest
/// neighbours (four searches over the whole list per control), for 20, 100 and 300 controls on a grid. The goal: the
/// 100-control set-up under 1 ms.
/// </summary>
[MemoryDiagnoser]
public class SdkGamepadNavigationBenchmarks
{
    private EngineRuntime _runtime = null!;
    private ZunGamepadUIController _controller = null!;

    [Params(20, 100, 300)]
    public int Selectables { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _runtime = EngineRuntime.CreateHeadless();
        Camera.ScreenSize = new Vector2(1280f, 720f);
        var canvas = UiFactory.CreateCanvas("Nav");
        var root = UiFactory.CreateRect("Root", canvas.Transform, new Vector2(1200f, 700f), Vector2.Zero);
        for (int i = 0; i < Selectables; i++)
        {
            var b = UiFactory.CreateButton("B" + i, root.Transform, "B", new Vector2(40f, 20f));
            b.RectTransform.AnchoredPosition = new Vector2(-580f + i % 20 * 60f, 330f - i / 20 * 40f);
        }
        _controller = root.SceneObject.AddComponent<ZunGamepadUIController>();
        _runtime.RunFrames(2, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "Navigation set-up of a layout")]
    public int SetUp()
    {
        _controller.SetUp();
        return _controller.Selectables.Count;
    }
}
