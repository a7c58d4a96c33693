/*
 * Checks that interface properties can be animated in two ways: by tweens, which advance as frames
 * are stepped, and by animation clips, which are sampled directly at a given time without running
 * a frame. The tween tests look at values half way and at the end, and at what happens when the
 * animated element is destroyed.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class UiTweenTests : UiTest
{
    [Fact]
    public void Shortcuts_tween_position_colour_alpha_group_slider_and_scroll_to_their_ends()
    {
        var canvas = UiFactory.CreateCanvas();
        var image = UiFactory.CreateImage("Image", canvas.Transform, Color.White);
        var label = UiFactory.CreateLabel("Label", canvas.Transform, "x");
        var group = image.SceneObject.AddComponent<CanvasGroup>();
        var slider = UiFactory.CreateSlider("Slider", canvas.Transform);
        var scroll = UiFactory.CreateScrollView("List", canvas.Transform, new Vector2(100f, 100f), spacing: 0f);
        // Five rows of 40 make 200 of content in a view of 100, so scrolling to the bottom moves
        // the content by 100, the value checked at the end.
        for (int i = 0; i < 5; i++) UiFactory.CreateRect($"Row {i}", scroll.Content!.Transform, new Vector2(0f, 40f));
        var sliderValues = new List<float>();
        slider.OnValueChanged.AddListener(sliderValues.Add);
        Frame();

        image.RectTransform.TweenAnchoredPosition(new Vector2(100f, -50f), 0.5f).SetEase(Ease.Linear);
        label.TweenColor(Color.Red, 0.5f);
        image.TweenAlpha(0.25f, 0.5f);
        group.TweenAlpha(0f, 0.5f);
        slider.TweenValue(1f, 0.5f).SetEase(Ease.Linear);
        scroll.TweenVerticalNormalizedPosition(0f, 0.5f);
        // Half of the 0.5 second run: 15 steps of 1/60 second take the linear move from 0 to 50.
        Frame(15);
        Assert.Equal(50f, image.RectTransform.AnchoredPosition.X, 1);
        // Brings the total to 35 steps, past the 30 that the tweens need, so the ends below can be
        // compared exactly.
        Frame(20);

        Assert.Equal(new Vector2(100f, -50f), image.RectTransform.AnchoredPosition);
        Assert.Equal(Color.Red, label.Color);
        Assert.Equal(0.25f, image.Alpha);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(1f, slider.Value);
        // Pairs each reported value with the next. A repeated or falling value fails, so a step
        // may not raise the event twice for one value.
        Assert.True(sliderValues.Count > 10 && sliderValues.Zip(sliderValues.Skip(1)).All(p => p.First < p.Second), "one change per step, rising");
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);
        Assert.Equal(100f, scroll.Content!.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_tween_dies_with_its_element()
    {
        var canvas = UiFactory.CreateCanvas();
        var image = UiFactory.CreateImage("Image", canvas.Transform, Color.White);
        Frame();
        // Lasts one second, so three frames cannot finish it and only the destruction can make it
        // inactive.
        var tween = image.TweenAlpha(0f, 1f);
        EngineObject.Destroy(image.SceneObject);
        Frame(3);
        Assert.False(tween.IsActive);
        Assert.Equal(0, ErrorCount);
    }

    [Theory]
    [InlineData("RectTransform.anchoredPosition.x", 40f)]
    [InlineData("Graphic.color.a", 0.5f)]
    [InlineData("CanvasGroup.alpha", 0.5f)]
    [InlineData("Image.fillAmount", 0.5f)]
    [InlineData("Slider.value", 0.5f)]
    public void Clip_tracks_reach_interface_properties_on_child_paths(string property, float expected)
    {
        var canvas = UiFactory.CreateCanvas();
        var root = UiFactory.CreateRect("Root", canvas.Transform);
        var image = UiFactory.CreateImage("Badge", root.Transform, Color.White);
        image.SceneObject.AddComponent<CanvasGroup>();
        image.Type = ImageType.Filled;
        var slider = UiFactory.CreateSlider("Badge", canvas.Transform);
        // Both the image and the slider are named "Badge", and the clip's path is resolved from
        // the object it is sampled on. The slider is therefore reached from its parent, the image
        // from root.
        var target = property.StartsWith("Slider", StringComparison.Ordinal) ? slider.RectTransform.ParentRect! : root;
        var clip = new AnimationClip("Appear", 1f);
        // The curve runs from 0 to twice the expected value over one second, so the sample at 0.5
        // gives the value itself: 0 to 80 gives 40.
        clip.SetCurve("Badge", property, KeyframeCurve.Linear(0f, 0f, 1f, 2f * expected));

        clip.Sample(target.Transform, 0.5f);

        float actual = property switch
        {
            "RectTransform.anchoredPosition.x" => image.RectTransform.AnchoredPosition.X,
            "Graphic.color.a" => image.Alpha,
            "CanvasGroup.alpha" => image.GetComponent<CanvasGroup>()!.Alpha,
            "Image.fillAmount" => image.FillAmount,
            _ => slider.Value,
        };
        Assert.Equal(expected, actual, 4);
    }
}
