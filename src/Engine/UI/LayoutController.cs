namespace Engine;

/// <summary>
/// Something that sizes or places rectangles (a layout group, a content size fitter). Marked dirty when its
/// rectangle, a child or a child's preferred size changes; the interface update runs dirty controllers deepest first.
/// </summary>
public abstract class LayoutController : UiElement, IComponentCopy
{
    private bool _queued;

    internal int Depth;

    /// <summary>Queues this controller for the next layout pass.</summary>
    public void SetLayoutDirty()
    {
        if (_queued) return;
        _queued = true;
        UiSystem.Current.QueueLayout(this);
    }

    internal void Dequeued() => _queued = false;

    /// <summary>A copy of a template takes the settings of its kind of controller (<see cref="CopyTo"/>) and lays out anew.</summary>
    void IComponentCopy.CopyInto(Component copy, CloneMap map)
    {
        var c = (LayoutController)copy;
        CopyTo(c, map);
        c.SetLayoutDirty();
    }

    /// <summary>Copies this controller's settings into <paramref name="copy"/> (a fresh controller of the same type).</summary>
    private protected abstract void CopyTo(LayoutController copy, CloneMap map);

    internal void UpdateDepth()
    {
        int d = 0;
        for (var t = Transform.Parent; t is not null; t = t.Parent) d++;
        Depth = d;
    }

    /// <inheritdoc />
    public override void OnEnable()
    {
        SetLayoutDirty();
        RectTransform.ParentRect?.Controller?.SetLayoutDirty();
    }

    /// <inheritdoc />
    public override void OnDisable() => RectTransform.ParentRect?.Controller?.SetLayoutDirty();

    /// <summary>Sizes or places the rectangles this controller drives.</summary>
    internal abstract void ApplyLayout();
}
