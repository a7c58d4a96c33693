/*
 * Builds a dropdown entirely in code, with no prefab or layout asset behind it. CreateDropdown
 * makes the caption button, hangs the scrolling list panel under it and hands the finished parts
 * to a CustomDropdown on the caption. MakeItem builds one row and serves both the template and the
 * item factory, so all rows share one structure. Both methods deactivate their object before
 * adding components; only the caption is activated again here.
 */
using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>The widgets' assets built by code: the dropdown with its caption, list panel and item template.</summary>
public static class UIWidgetTemplates
{
    public static readonly Color CaptionColor = new(0.2f, 0.24f, 0.32f);
    public static readonly Color ItemColor = new(0.16f, 0.19f, 0.26f);
    public static readonly Color SelectedColor = new(0.3f, 0.55f, 0.9f);

    /// <summary>
    /// A dropdown under <paramref name="parent"/>: a caption button (groups CaptionText), a list panel with its own
    /// canvas below the caption (a vertical scroll view of <paramref name="panelHeight"/>) and a hidden item template
    /// (group ItemText, a selected marker) of <paramref name="itemHeight"/>.
    /// </summary>
    public static CustomDropdown CreateDropdown(string name, Transform? parent, Vector2 size, float panelHeight = 200f, float itemHeight = 36f)
    {
        var caption = UiFactory.CreateButton(name, parent, string.Empty, size, CaptionColor);
        caption.SceneObject.SetActive(false);
        // The search must include inactive objects, as the caption was just hidden, and runs
        // before the panel adds the item template's label under the same object.
        var captionText = caption.SceneObject.GetComponentInChildren<Label>(true)!;
        var cached = caption.SceneObject.AddComponent<UICachedObject>();
        cached.AddGroup(nameof(CustomDropdown.CachedObjectKey.CaptionText), captionText);

        var panel = UiFactory.CreateImage("Panel", caption.Transform, new Color(0.08f, 0.1f, 0.14f, 0.95f), new Vector2(size.X, panelHeight));
        // Anchored to the caption's bottom centre with the pivot on the panel's own top edge, so
        // it hangs down by panelHeight.
        panel.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(size.X, panelHeight));
        panel.SceneObject.AddComponent<Canvas>();
        // The nested canvas needs its own raycaster for its rows to receive pointer events.
        panel.SceneObject.AddComponent<GraphicRaycaster>();
        var scroll = UiFactory.CreateScrollView("Scroll", panel.Transform, new Vector2(size.X, panelHeight), 2f);
        scroll.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var content = scroll.Content!;
        var layout = content.SceneObject.GetComponent<VerticalLayoutGroup>()!;

        var template = MakeItem(content.Transform, size.X, itemHeight).SceneObject.GetComponent<RectTransform>()!;
        // Stretched across the content's width and pinned to its top; the zero width is an offset
        // from the anchors, not a size.
        template.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, itemHeight));

        var dropdown = caption.SceneObject.AddComponent<CustomDropdown>();
        dropdown.CachedObject = cached;
        dropdown.DropdownPanel = panel.RectTransform;
        dropdown.ScrollRect = scroll;
        dropdown.LayoutGroup = layout;
        dropdown.ItemTemplate = template;
        dropdown.ItemFactory = at => MakeItem(at, size.X, itemHeight);
        // Activated last, once every reference of the dropdown is set.
        caption.SceneObject.SetActive(true);
        return dropdown;
    }

    private static CustomDropdownItem MakeItem(Transform parent, float width, float height)
    {
        var button = UiFactory.CreateButton("Item", parent, string.Empty, new Vector2(width, height), ItemColor);
        button.SceneObject.SetActive(false);
        var text = button.SceneObject.GetComponentInChildren<Label>(true)!;
        var marker = UiFactory.CreateImage("@Selected", button.Transform, SelectedColor, new Vector2(6f, height));
        // A strip 6 units wide on the left edge, stretched to the row's full height.
        marker.RectTransform.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(6f, 0f));
        marker.RaycastTarget = false;
        marker.SceneObject.SetActive(false);
        var activation = button.SceneObject.AddComponent<UIObjectActivation>();
        activation.SelectedObject = marker.SceneObject;
        activation.IsSingleState = false;
        button.SceneObject.AddComponent<UICachedObject>().AddGroup(nameof(CustomDropdown.CachedObjectKey.ItemText), text);
        var item = button.SceneObject.AddComponent<CustomDropdownItem>();
        return item;
    }
}
