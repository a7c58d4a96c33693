namespace Engine;

/// <summary>
/// Base of every component that lives on an interface rectangle: putting one on an object gives the object a
/// <see cref="Engine.RectTransform"/> first (if it has none).
/// </summary>
public abstract class UiElement : Component
{
    private RectTransform? _rect;

    /// <summary>The rectangle of this element's object.</summary>
    public RectTransform RectTransform => _rect ?? throw new InvalidOperationException("The element is not attached to an object.");

    internal override void OnAttached()
    {
        _rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        Attached(_rect);
    }

    /// <summary>Registers the element with its rectangle (called once, when it is put on the object).</summary>
    internal virtual void Attached(RectTransform rect) { }

    /// <summary>Marks the drawing canvas of this element for a new draw list.</summary>
    protected void MarkCanvasDirty() => _rect?.MarkCanvasDirty();

    /// <summary>Marks only this element's place or geometry as changed (its canvas may patch its list in place).</summary>
    private protected void MarkPlacementsDirty() => _rect?.MarkPlacementsDirty();
}
