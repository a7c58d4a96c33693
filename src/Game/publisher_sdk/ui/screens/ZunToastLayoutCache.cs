/*
 * Keeps the components found under the layout last given to Fill, which must run before the
 * properties are read. A child or component that is not found leaves its property null, so readers
 * test each one before use.
 */
using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>A toast layout's named children, found once per layout so the per-frame placement searches nothing.</summary>
internal sealed class ZunToastLayoutCache
{
    private SceneObject? _layout;

    public Image? Background { get; private set; }
    public VerticalLayoutGroup? BackgroundLayout { get; private set; }
    public RectTransform? Content { get; private set; }
    public HorizontalLayoutGroup? ContentRow { get; private set; }
    public LayoutElement? ContentElement { get; private set; }
    public VerticalLayoutGroup? BodyColumn { get; private set; }
    public Label? Message { get; private set; }
    public Label? SubMessage { get; private set; }

    /// <summary>Finds the children of <paramref name="layout"/> unless they are already known.</summary>
    public void Fill(SceneObject? layout)
    {
        // Only the layout's identity is compared, so children replaced later under the same layout
        // are not noticed. A null layout never counts as known: it goes through the search again
        // and replaces what an earlier layout left here.
        if (ReferenceEquals(layout, _layout) && layout is not null) return;
        _layout = layout;
        var bg = ZunUtil.FindChildWithName(layout, "Background");
        Background = bg?.GetComponent<Image>();
        BackgroundLayout = bg?.GetComponent<VerticalLayoutGroup>();
        var content = ZunUtil.FindChildWithName(layout, "Content");
        Content = content?.GetComponent<RectTransform>();
        ContentRow = content?.GetComponent<HorizontalLayoutGroup>();
        ContentElement = content?.GetComponent<LayoutElement>();
        BodyColumn = ZunUtil.FindChildWithName<VerticalLayoutGroup>(layout, "Body");
        Message = ZunUtil.FindChildWithName<Label>(layout, "MessageText");
        SubMessage = ZunUtil.FindChildWithName<Label>(layout, "SubMessageText");
    }
}
