namespace Engine;

/// <summary>Layout queries and rebuild requests.</summary>
public static class LayoutRebuilder
{
    /// <summary>Marks the layout around <paramref name="rect"/> (its fitter, its own group, its parent's group) dirty.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        rect.Fitter?.SetLayoutDirty();
        rect.Controller?.SetLayoutDirty();
        MarkParentsForRebuild(rect);
    }

    /// <summary>
    /// Marks the groups and fitters above <paramref name="rect"/> dirty: its parent's, and further up as long as each
    /// level is itself laid out by a group (a preferred size that changes travels up through them).
    /// </summary>
    internal static void MarkParentsForRebuild(RectTransform rect)
    {
        for (var p = rect.ParentRect; p is not null; p = p.ParentRect)
        {
            p.Fitter?.SetLayoutDirty();
            if (p.Controller is null) return;
            p.Controller.SetLayoutDirty();
        }
    }

    /// <summary>Marks every group and fitter under <paramref name="rect"/> dirty and runs the layout now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        MarkTree(rect.Transform);
        UiSystem.Current.RunLayout();
    }

    private static void MarkTree(Transform t)
    {
        if (t.Rect is { } r)
        {
            r.Controller?.SetLayoutDirty();
            r.Fitter?.SetLayoutDirty();
        }
        for (int i = 0; i < t.ChildCount; i++) MarkTree(t.GetChild(i));
    }

    /// <summary>True when <paramref name="rect"/> takes part in its parent's layout (active, not ignoring layout).</summary>
    public static bool TakesPart(RectTransform rect)
    {
        if (!rect.IsActiveAndEnabled) return false;
        return rect.SceneObject.GetComponent<LayoutElement>() is not { IgnoreLayout: true } le || !le.IsActiveAndEnabled;
    }

    /// <summary>Minimum, preferred and flexible size of <paramref name="rect"/> along <paramref name="axis"/> (0: x, 1: y).</summary>
    public static (float Min, float Preferred, float Flexible) GetSizes(RectTransform rect, int axis)
    {
        float min = 0f, preferred = 0f, flexible = 0f;
        var obj = rect.SceneObject;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is not ILayoutElement e || obj.GetComponentAt(i) is not Component { IsActiveAndEnabled: true }) continue;
            min = MathF.Max(min, axis == 0 ? e.MinWidth : e.MinHeight);
            preferred = MathF.Max(preferred, axis == 0 ? e.PreferredWidth : e.PreferredHeight);
            flexible = MathF.Max(flexible, axis == 0 ? e.FlexibleWidth : e.FlexibleHeight);
        }
        if (obj.GetComponent<LayoutElement>() is { } le && le.IsActiveAndEnabled)
        {
            if ((axis == 0 ? le.MinWidth : le.MinHeight) is var m && m >= 0f) min = m;
            if ((axis == 0 ? le.PreferredWidth : le.PreferredHeight) is var p && p >= 0f) preferred = p;
            if ((axis == 0 ? le.FlexibleWidth : le.FlexibleHeight) is var f && f >= 0f) flexible = f;
        }
        return (min, MathF.Max(min, preferred), flexible);
    }

    /// <summary>Preferred size of <paramref name="rect"/> along <paramref name="axis"/>.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) => GetSizes(rect, axis).Preferred;
}
