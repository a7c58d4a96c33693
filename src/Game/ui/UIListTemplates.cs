using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>The recycling list's assets built by code: a masked scroll view whose content carries no layout group.</summary>
public static class UIListTemplates
{
    public static readonly Color ListBackground = new(0.08f, 0.1f, 0.14f, 0.9f);

    /// <summary>
    /// A list of <paramref name="size"/> under <paramref name="parent"/>, anchored at its centre: a background, a masked
    /// viewport filling it and an empty content the list lays its rows out in, scrolling along <paramref name="direction"/>.
    /// The caller sets the source and calls <see cref="RecyclingScrollList.ReloadData"/>.
    /// </summary>
    public static RecyclingScrollList CreateList(string name, Transform? parent, Vector2 size, ScrollDirection direction = ScrollDirection.Vertical)
    {
        var scroll = CreateMaskedScrollView(name, parent, size);
        var list = scroll.SceneObject.AddComponent<RecyclingScrollList>();
        list.Direction = direction;
        list.ScrollRect = scroll;
        return list;
    }

    /// <summary>A scroll view of <paramref name="size"/> on a background image: a masked viewport filling it and an empty content.</summary>
    public static ScrollRect CreateMaskedScrollView(string name, Transform? parent, Vector2 size)
    {
        var background = UiFactory.CreateImage(name, parent, ListBackground, size);
        var viewport = UiFactory.CreateStretched("Viewport", background.Transform);
        viewport.SceneObject.AddComponent<RectMask>();
        var content = UiFactory.CreateRect("Content", viewport.Transform);
        var scroll = background.SceneObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        return scroll;
    }
}
