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

        Action window = () =>
        {
            for (int i = 0; i < 50; i++) Frame();
        };
        long unchanged = SteadyState.AllocatedBytes(window);

        window = () =>
        {
            for (int i = 0; i < 50; i++)
            {
                changing!.Text = texts[i & 3];
                Frame();
            }
        };
        long changingBytes = SteadyState.AllocatedBytes(window);

        Assert.Equal((0L, 0L), (unchanged, changingBytes));
    }

    [Theory]
    [InlineData(ImageType.Simple)]
    [InlineData(ImageType.Sliced)]
    public void A_fill_prepared_at_nothing_shows_its_first_value_without_making_room(ImageType type)
    {
        // A slider at 0 has a fill of no width, so nothing to place when the canvas prepares its drawing; its first
        // value later must find the room made then. One fill first warms the code; each later one is measured once, a
        // window of its own: another slider's first fill is measured when the runtime's own work may have charged one.
        var canvas = UiFactory.CreateCanvas();
        var border = new Sprite(new Texture(40, 40, "Frame"), name: "Frame") { Border = new Vector4(10f, 10f, 10f, 10f) };
        var sliders = new Slider[8];
        for (int i = 0; i < sliders.Length; i++)
        {
            sliders[i] = UiFactory.CreateSlider($"Gauge {i}", canvas.Transform);
            sliders[i].RectTransform.AnchoredPosition = new Vector2(0f, i * 40f - 100f);
            var fill = sliders[i].FillRect!.GetComponent<Image>()!;
            fill.Type = type;
            if (type == ImageType.Sliced) fill.Sprite = border;
        }
        Frame(3);
        canvas.PrepareHidden();
        Frame(3);
        sliders[0].Value = 0.5f;
        Frame(2);

        int next = 1;
        Action firstFill = () =>
        {
            sliders[next++].Value = 0.5f;
            Frame();
        };

        // Room made mid-race would charge every first fill.
        Assert.Equal(0, SteadyState.AllocatedBytes(firstFill, tries: sliders.Length - 1));
        Assert.All(sliders.Take(next), s => Assert.True(s.FillRect!.GetComponent<Image>()!.LocalMesh.Count > 0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_part_shown_later_under_a_drawn_canvas_draws_its_first_time_without_making_room_once_prepared(bool prepared)
    {
        // A tab made hidden at load under a page already drawn: a sliced pill, its icon and a caption whose text comes
        // when it first shows. One tab first warms the code; each later one's first show is measured once, a window of
        // its own: another tab's first show is measured when the runtime's own work may have charged one.
        var canvas = UiFactory.CreateCanvas();
        UiFactory.CreateButton("Shown", canvas.Transform, "Play", new Vector2(200f, 60f));
        var pill = new Sprite(new Texture(40, 40, "Pill"), name: "Pill") { Border = new Vector4(12f, 12f, 12f, 12f) };
        var tabs = new (Image Tab, Label Caption)[8];
        for (int i = 0; i < tabs.Length; i++)
        {
            var tab = UiFactory.CreateImage($"Tab {i}", canvas.Transform, Color.White, new Vector2(150f, 40f), new Vector2(-300f, i * 50f - 100f), pill);
            tab.Type = ImageType.Sliced;
            UiFactory.CreateImage("Icon", tab.Transform, Color.White, new Vector2(24f, 24f), new Vector2(-44f, 0f));
            var caption = UiFactory.CreateLabel("Text", tab.Transform, string.Empty, 16f, TextAnchor.MiddleLeft, new Vector2(96f, 34f));
            tab.SceneObject.SetActive(false);
            tabs[i] = (tab, caption);
        }
        Frame(3);
        if (prepared)
        {
            foreach (var (tab, caption) in tabs)
            {
                caption.ReserveText(24);
                Canvas.PreparePart(tab.Transform);
            }
        }
        Frame(2);

        int next = 0;
        Action firstShow = () =>
        {
            var (tab, caption) = tabs[next++];
            tab.SceneObject.SetActive(true);
            caption.Text = "Missions";
            Frame(2);
        };
        firstShow();

        // Unprepared, every tab's first show grows its lists: no window measured allocates nothing.
        long bytes = SteadyState.AllocatedBytes(firstShow, tries: tabs.Length - 1);
        if (prepared) Assert.Equal(0, bytes);
        else Assert.True(bytes > 0);
        Assert.All(tabs.Take(next), t => Assert.True(t.Tab.LocalMesh.Count > 6));
    }
}
