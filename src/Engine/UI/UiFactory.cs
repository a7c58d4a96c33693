using System.Numerics;

namespace Engine;

/// <summary>
/// Builds interface objects by code: canvases, plain rectangles, images, labels and the standard controls with
/// their usual child names ("Background", "Label", "Fill Area/Fill", "Handle Slide Area/Handle", "Viewport/Content",
/// "Placeholder", "Text", "Checkmark"), so screens and templates are put together the same way everywhere.
/// A null parent makes the object a root (a template's own root).
/// </summary>
public static class UiFactory
{
    /// <summary>Addresses of the standard control templates registered by <see cref="RegisterTemplates"/>.</summary>
    public const string TemplateFolder = "UI/";

    /// <summary>
    /// Registers the standard controls as templates ("UI/Image", "UI/Label", "UI/Button", "UI/Toggle", "UI/Slider",
    /// "UI/ScrollView", "UI/InputField", "UI/Dropdown"), so code instantiates them under a parent by address.
    /// </summary>
    public static void RegisterTemplates()
    {
        Assets.RegisterTemplate(TemplateFolder + "Image", () => CreateImage("Image", null, Color.White).SceneObject);
        Assets.RegisterTemplate(TemplateFolder + "Label", () => CreateLabel("Label", null, string.Empty).SceneObject);
        Assets.RegisterTemplate(TemplateFolder + "Button", () => CreateButton("Button", null, "Button").SceneObject);
        Assets.RegisterTemplate(TemplateFolder + "Toggle", () => CreateToggle("Toggle", null, "Toggle").SceneObject);
        Assets.RegisterTemplate(TemplateFolder + "Slider", () => CreateSlider("Slider", null).SceneObject);
        Assets.RegisterTemplate(TemplateFolder + "ScrollView", () => CreateScrollView("Scroll View", null, new Vector2(300f, 400f)).SceneObject);
        Assets.RegisterTemplate(TemplateFolder + "InputField", () => CreateInputField("Input Field", null).SceneObject);
        Assets.RegisterTemplate(TemplateFolder + "Dropdown", () => CreateDropdown("Dropdown", null, []).SceneObject);
    }

    /// <summary>A root canvas with a scaler at <paramref name="referenceResolution"/> (default 1280×720, match width) and a raycaster.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0, Vector2? referenceResolution = null, float matchWidthOrHeight = 0f)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = referenceResolution ?? new Vector2(1280f, 720f);
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        obj.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>An empty rectangle under <paramref name="parent"/>, anchored at its centre with <paramref name="size"/>.</summary>
    public static RectTransform CreateRect(string name, Transform? parent, Vector2? size = null, Vector2? anchoredPosition = null)
    {
        var obj = new SceneObject(name);
        var rect = RectTransform.Of(obj);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        rect.SizeDelta = size ?? new Vector2(100f, 100f);
        rect.AnchoredPosition = anchoredPosition ?? Vector2.Zero;
        return rect;
    }

    /// <summary>A rectangle that fills its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform CreateStretched(string name, Transform? parent, float inset = 0f)
    {
        var rect = CreateRect(name, parent);
        rect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2f * inset));
        return rect;
    }

    public static Image CreateImage(string name, Transform? parent, Color color, Vector2? size = null, Vector2? anchoredPosition = null, Sprite? sprite = null)
    {
        var image = CreateRect(name, parent, size, anchoredPosition).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static Label CreateLabel(string name, Transform? parent, string text, float fontSize = 20f, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? size = null)
    {
        var label = CreateRect(name, parent, size ?? new Vector2(160f, 30f)).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A button: an image (the tinted target) with a "Label" child that fills it.</summary>
    public static Button CreateButton(string name, Transform? parent, string text, Vector2? size = null, Color? color = null)
    {
        var image = CreateImage(name, parent, color ?? new Color(0.25f, 0.45f, 0.8f), size ?? new Vector2(160f, 40f));
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = CreateLabel("Label", image.Transform, text);
        label.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        return button;
    }

    /// <summary>A toggle: "Background" box with a "Checkmark" inside and a "Label" to its right.</summary>
    public static Toggle CreateToggle(string name, Transform? parent, string text, bool isOn = false)
    {
        var root = CreateRect(name, parent, new Vector2(160f, 30f));
        var background = CreateImage("Background", root.Transform, new Color(0.9f, 0.9f, 0.9f), new Vector2(26f, 26f));
        background.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(26f, 26f));
        var check = CreateImage("Checkmark", background.Transform, new Color(0.2f, 0.6f, 0.3f), new Vector2(18f, 18f));
        check.RaycastTarget = false;
        var label = CreateLabel("Label", root.Transform, text, 18f, TextAnchor.MiddleLeft);
        label.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(17f, 0f), new Vector2(-34f, 0f));
        label.RaycastTarget = true; // a click on the text toggles too
        var toggle = root.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        check.Enabled = isOn;
        return toggle;
    }

    /// <summary>A horizontal slider: "Background", "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public static Slider CreateSlider(string name, Transform? parent, Vector2? size = null, float value = 0f)
    {
        var root = CreateRect(name, parent, size ?? new Vector2(200f, 20f));
        var background = CreateImage("Background", root.Transform, new Color(0.3f, 0.3f, 0.3f));
        background.RectTransform.Set(new Vector2(0f, 0.25f), new Vector2(1f, 0.75f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var fillArea = CreateStretched("Fill Area", root.Transform);
        fillArea.Set(new Vector2(0f, 0.25f), new Vector2(1f, 0.75f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var fill = CreateImage("Fill", fillArea.Transform, new Color(0.3f, 0.7f, 0.3f));
        fill.RaycastTarget = false;
        fill.RectTransform.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var handleArea = CreateStretched("Handle Slide Area", root.Transform);
        var handle = CreateImage("Handle", handleArea.Transform, Color.White, new Vector2(20f, 0f));
        handle.RectTransform.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0.5f), Vector2.Zero, new Vector2(20f, 0f));
        var slider = root.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A vertical scroll view: an image with a masked "Viewport" holding a "Content" column laid out top-down.</summary>
    public static ScrollRect CreateScrollView(string name, Transform? parent, Vector2 size, float spacing = 4f)
    {
        var background = CreateImage(name, parent, new Color(0.1f, 0.1f, 0.12f, 0.8f), size);
        var viewport = CreateStretched("Viewport", background.Transform);
        viewport.SceneObject.AddComponent<RectMask>();
        var content = CreateRect("Content", viewport.Transform);
        content.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing;
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = background.SceneObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        return scroll;
    }

    /// <summary>A single-line field: an image with "Placeholder" and "Text" labels, and a "Caret" inside the text.</summary>
    public static InputField CreateInputField(string name, Transform? parent, string placeholder = "", Vector2? size = null)
    {
        var image = CreateImage(name, parent, Color.White, size ?? new Vector2(200f, 36f));
        var hint = CreateLabel("Placeholder", image.Transform, placeholder, 18f, TextAnchor.MiddleLeft);
        hint.Color = new Color(0.5f, 0.5f, 0.5f);
        hint.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-16f, 0f));
        var text = CreateLabel("Text", image.Transform, string.Empty, 18f, TextAnchor.MiddleLeft);
        text.Color = new Color(0.1f, 0.1f, 0.1f);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-16f, 0f));
        var caret = CreateImage("Caret", text.Transform, new Color(0.1f, 0.1f, 0.1f), new Vector2(2f, 18f));
        caret.RaycastTarget = false;
        var field = image.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = image;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.Caret = caret;
        return field;
    }

    /// <summary>A dropdown: an image with a "Label" caption.</summary>
    public static Dropdown CreateDropdown(string name, Transform? parent, IEnumerable<string> options, Vector2? size = null)
    {
        var image = CreateImage(name, parent, new Color(0.85f, 0.85f, 0.85f), size ?? new Vector2(200f, 36f));
        var caption = CreateLabel("Label", image.Transform, string.Empty, 18f, TextAnchor.MiddleLeft);
        caption.Color = new Color(0.1f, 0.1f, 0.1f);
        caption.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-16f, 0f));
        var dropdown = image.SceneObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = image;
        dropdown.CaptionText = caption;
        dropdown.AddOptions(options);
        return dropdown;
    }
}
