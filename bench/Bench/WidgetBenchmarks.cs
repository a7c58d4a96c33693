using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Lobby.Social;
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
    private UIChatScroller _chat = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchScreen.Start();
        var canvas = UiFactory.CreateCanvas("Screen");
        var area = UiFactory.CreateImage("Area", canvas.Transform, Color.White, new Vector2(400f, 200f));
        for (int i = 0; i < 19; i++) UiFactory.CreateImage("Part " + i, area.Transform, Color.White, new Vector2(10f, 10f), new Vector2(i * 12f, 0f));
        _touch = area.SceneObject.AddComponent<UITouch>();
        // Ten fingers, none on the area, so every rectangle is tried for each.
        for (int f = 0; f < 10; f++) _runtime.ScriptedInput!.TouchAt(f, new Vector2(20f + f * 30f, 20f));
        _runtime.RunFrames(3, 1f / 60f);

        _chat = UIChatTemplates.CreateChatList("Chat", canvas.Transform, new Vector2(420f, 300f), TextChatType.Lobby);
        var at = new DateTime(2026, 3, 1, 21, 0, 0);
        for (int i = 0; i < 1000; i++)
        {
            _chat.AddChat(i % 4 == 0, "Racer " + (i % 7), $"{i % 50:D8} message number {i}", at);
            _runtime.RunFrames(1, 1f / 60f);
        }
        _runtime.RunFrames(40, 1f / 60f);
        for (int f = 0; f <= ScrollSteps; f++) ScrollFrame(); // every cell the scroll needs is made now
    }

    private const int ScrollSteps = 400;

    private void ScrollFrame()
    {
        // Up and down the whole list, one step per frame.
        int step = _frame++ % (2 * ScrollSteps);
        float p = step <= ScrollSteps ? step / (float)ScrollSteps : 2f - step / (float)ScrollSteps;
        _chat.ScrollRect!.VerticalNormalizedPosition = p;
        _runtime.RunFrames(1, 1f / 60f);
    }

    /// <summary>Cells the chat list has made (alive and pooled) against its widest visible range.</summary>
    public (int Created, int Visible) ChatCells => (_chat.CreatedCellCount, _chat.BottomIndex - _chat.TopIndex + 1);

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "Touch area: 10 touches over 20 rectangles")]
    public bool TouchTest() => _touch.Test(UiSystem.Current.Events.Touches);

    [Benchmark(Description = "Chat list: a frame scrolling 1,000 messages")]
    public void ChatScrollFrame() => ScrollFrame();
}
