using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// The interface update of a 500-element canvas (100 cells, each a frame image, a radial fill, a button image and
/// two labels): layout and draw-list build with nothing changed and with one label's text changing every frame, a
/// pointer hit test over it, and a whole headless frame with the mouse over it.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private const int Cells = 100;

    private EngineRuntime _runtime = null!;
    private Label _changing = null!;
    private readonly string[] _texts = ["12,345", "12,346", "12,347", "12,348"];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _runtime = EngineRuntime.CreateHeadless();
        Camera.ScreenSize = new Vector2(1280f, 720f);
        var canvas = UiFactory.CreateCanvas();
        var grid = UiFactory.CreateStretched("Grid", canvas.Transform, 10f);
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(120f, 64f);
        layout.Spacing = new Vector2(4f, 4f);
        for (int i = 0; i < Cells; i++)
        {
            var cell = UiFactory.CreateImage($"Cell {i}", grid.Transform, new Color(0.2f, 0.2f, 0.25f));
            var fill = UiFactory.CreateImage("Cool", cell.Transform, Color.White, new Vector2(40f, 40f), new Vector2(-35f, 0f));
            fill.Type = ImageType.Filled;
            fill.FillAmount = 0.3f + i % 7 * 0.1f;
            var button = UiFactory.CreateButton("Buy", cell.Transform, "Buy", new Vector2(60f, 24f));
            button.RectTransform.AnchoredPosition = new Vector2(25f, -14f);
            var price = UiFactory.CreateLabel("Price", cell.Transform, $"{i * 100:#,##0}", 14f, TextAnchor.MiddleRight, new Vector2(60f, 20f));
            price.RectTransform.AnchoredPosition = new Vector2(25f, 16f);
            if (i == 0) _changing = price;
        }
        _runtime.RunFrames(3, 1f / 60f);
        if (_runtime.ScriptedInput is { } input) input.PointerPosition = new Vector2(640f, 360f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "Interface update, unchanged")]
    public void Unchanged() => _runtime.Ui.Update();

    [Benchmark(Description = "Interface update, one text changing")]
    public void OneTextChanging()
    {
        _changing.Text = _texts[_frame++ & 3];
        _runtime.Ui.Update();
    }

    [Benchmark(Description = "Pointer hit test over 500 elements")]
    public Graphic? HitTest() => _runtime.Ui.Events.RaycastTop(new Vector2(700f, 300f));

    [Benchmark(Description = "Headless frame, mouse over the canvas")]
    public void Frame() => _runtime.Step(1f / 60f);
}
