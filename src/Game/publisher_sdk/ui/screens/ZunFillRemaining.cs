using Engine;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// Gives its object, a child of a vertical layout, the height its siblings and the layout's padding and spacing
/// leave over (at least <see cref="MinHeight"/>), so a list fills the space above the buttons whatever the padding.
/// </summary>
public sealed class ZunFillRemaining : Component
{
    public float MinHeight = 120f;

    private LayoutElement? _element;

    public override void OnLateFrame()
    {
        _element ??= SceneObject.GetOrAddComponent<LayoutElement>();
        if (SceneObject.Transform.Parent is not { } parent || parent.SceneObject.GetComponent<VerticalLayoutGroup>() is not { } column || parent.SceneObject.GetComponent<RectTransform>() is not { } rect) return;
        float used = column.Padding.Vertical, count = 0;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).SceneObject;
            if (!child.ActiveSelf) continue;
            count++;
            if (child == SceneObject) continue;
            used += child.GetComponent<LayoutElement>() is { PreferredHeight: > 0 } e ? e.PreferredHeight : 0f;
        }
        used += column.Spacing * MathF.Max(0f, count - 1);
        float height = MathF.Max(MinHeight, rect.Height - used);
        if (MathF.Abs(_element.PreferredHeight - height) > 0.5f) _element.PreferredHeight = height;
    }
}
