using System.Numerics;

namespace Engine.Tests.UI;

public sealed class UiAllocationTests : UiTest
{
    [Fact]
    public void Frames_over_an_unchanged_canvas_and_a_text_cycling_through_known_strings_allocate_nothing()
    {
        var canvas = UiFactory.CreateCanvas();
        var list = UiFactory.CreateScrollView("List", canvas.Transform, new Vector2(300f, 300f));
        Label? changing = null;
        for (int i = 0; i < 40; i++)
        {
            var row = UiFactory.CreateButton($"Row {i}", list.Content!.Transform, $"Row {i}", new Vector2(0f, 30f));
            changing ??= row.GetComponentInChildren<Label>();
        }
        var slider = UiFactory.CreateSlider("Slider", canvas.Transform);
        slider.RectTransform.AnchoredPosition = new Vector2(0f, -250f);
        string[] texts = ["1", "22", "333", "4444"];
        Scripted.PointerPosition = new Vector2(640f, 360f);
        for (int i = 0; i < 8; i++)
        {
            changing!.Text = texts[i & 3];
            Frame();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Frame();
        long unchanged = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            changing!.Text = texts[i & 3];
            Frame();
        }
        long changingBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((0L, 0L), (unchanged, changingBytes));
    }
}
