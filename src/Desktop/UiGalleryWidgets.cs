/*
 * Builds a root with an opened dropdown on the left and a row of tweened squares beside it, with a
 * tweened slider below. Build calls Tweened once per square, and the ref x it passes along moves
 * each one to the right of the last. Tweened and the slider code share Loop for the common timing.
 * Both follow the same order: switch the object off, add and set up the tween, then switch it on.
 */
using System.Numerics;
using Engine;
using Game.UI;

namespace Desktop;

/// <summary>The gallery's widget stage: a dropdown (open) and one tween of every kind, looping back and forth.</summary>
public static class UiGalleryWidgets
{
    public static RectTransform Build(Transform parent)
    {
        var root = UiFactory.CreateStretched("Widgets", parent);
        var title = UiFactory.CreateLabel("Title", root.Transform, "Widgets", 28f, TextAnchor.MiddleLeft, new Vector2(400f, 40f));
        title.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -30f), new Vector2(400f, 40f));

        var dropdown = UIWidgetTemplates.CreateDropdown("Track", root.Transform, new Vector2(240f, 40f), 180f);
        dropdown.SceneObject.GetComponent<RectTransform>()!.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(60f, -100f), new Vector2(240f, 40f));
        dropdown.AutoSetSortOrder = true;
        // The entries must be in place before OpenDropdown, which comes last so that the list
        // shows as soon as the stage does.
        dropdown.Initialize(new CustomDropdown.CustomDropDownParam { ItemCaptionList = ["Sample track", "Oval", "Hairpin", "Night run", "Desert"], InitialIndex = 0 });
        dropdown.OpenDropdown(true);

        // Centre of the first square. Five calls add 130 each, so the squares stand at 420, 550,
        // 680, 810 and 940.
        float x = 420f;
        Tweened<TweenScale>(root, "Scale", ref x, (t, _) => { t.IsStartToFrom = false; t.From = new Vector3(0.6f); t.To = new Vector3(1.2f); });
        // Moves in anchored coordinates, so it needs the square's own place: the second square
        // runs from (550, -250) to (550, -170), 80 upwards.
        Tweened<TweenPosition>(root, "Position", ref x, (t, at) => { t.IsStartToFrom = false; t.From = at; t.To = at + new Vector3(0f, 80f, 0f); });
        Tweened<TweenRotate>(root, "Rotate", ref x, (t, _) => { t.To = new Vector3(0f, 0f, 170f); });
        Tweened<TweenColor>(root, "Colour", ref x, (t, _) => { t.IsStartToFrom = false; t.From = new Color(0.9f, 0.3f, 0.2f); t.To = new Color(0.2f, 0.5f, 1f); });
        Tweened<TweenAlhpa>(root, "Alpha", ref x, (t, _) => { t.IsStartToFrom = false; t.From = 1f; t.To = 0.1f; });
        var slider = UiFactory.CreateSlider("Slider", root.Transform, new Vector2(240f, 24f));
        slider.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(420f, -400f), new Vector2(240f, 24f));
        // The slider is a ready-made control, so it repeats by hand the off, set up, on order that
        // Tweened uses for its squares.
        slider.SceneObject.SetActive(false);
        var sliderTween = slider.SceneObject.AddComponent<TweenSlider>();
        sliderTween.IsStartToFrom = false;
        sliderTween.SetSlider(0f, 1f, 1.5f);
        Loop(sliderTween);
        slider.SceneObject.SetActive(true);
        return root;
    }

    private static void Tweened<T>(RectTransform root, string name, ref float x, Action<T, Vector3> set) where T : TavriskCustomWrapper, new()
    {
        var image = UiFactory.CreateImage(name, root.Transform, new Color(0.95f, 0.75f, 0.2f), new Vector2(70f, 70f));
        image.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f), new Vector2(x, -250f), new Vector2(70f, 70f));
        var label = UiFactory.CreateLabel("Label", root.Transform, name, 16f, TextAnchor.MiddleCenter, new Vector2(110f, 24f));
        label.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f), new Vector2(x, -320f), new Vector2(110f, 24f));
        x += 130f;
        // Switched off so that the tween is never active with its default values; it first becomes
        // active at the end, with its range and timing set.
        image.SceneObject.SetActive(false);
        var tween = image.SceneObject.AddComponent<T>();
        // Runs before the set callback, so a callback may override the shared timing. The callback
        // gets x - 130 because x has already moved on to the next square.
        Loop(tween);
        set(tween, new Vector3(x - 130f, -250f, 0f));
        image.SceneObject.SetActive(true);
    }

    private static void Loop(TavriskCustomWrapper tween)
    {
        tween.Duration = 1.5f;
        // -1 repeats without end. With Yoyo each pass reverses the last, so there and back takes 3
        // seconds.
        tween.LoopCount = -1;
        tween.LoopType = LoopType.Yoyo;
        tween.Ease = Ease.InOutSine;
    }
}
