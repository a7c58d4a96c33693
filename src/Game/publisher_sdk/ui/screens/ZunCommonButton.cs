using Engine;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// Colours a button's text by its visual state: normal in Normal and Selected, hovered in Highlighted and Pressed,
/// disabled in Disabled (the "IconImage" child, when there is one, also takes the disabled icon colour then). A
/// button without a state transition keeps its colours.
/// </summary>
public sealed class ZunCommonButton : Component
{
    public Color normalTextColor = Color.White;
    public Color hoveredTextColor = new(1f, 0.95f, 0.75f, 1f);
    public Color disabledTextColor = new(0.7f, 0.7f, 0.7f, 1f);
    public Color disabledIconColor = Color.White;

    private Button? _button;
    private Label? _text;
    private SelectionState? _shown;

    public Button? Button => _button ??= SceneObject.GetComponent<Button>();

    public override void OnStart() => Apply();

    public override void OnLateFrame() => Apply();

    private void Apply()
    {
        if (Button is not { } button || button.Transition == SelectionTransition.None) return;
        var state = button.CurrentSelectionState;
        if (state == _shown) return;
        _shown = state;
        _text ??= SceneObject.GetComponentInChildren<Label>(true);
        if (_text is not null)
        {
            _text.Color = state switch
            {
                SelectionState.Highlighted or SelectionState.Pressed => hoveredTextColor,
                SelectionState.Disabled => disabledTextColor,
                _ => normalTextColor,
            };
        }
        if (state == SelectionState.Disabled && Core.ZunUtil.FindChildWithName<Image>(SceneObject, "IconImage") is { } icon) icon.Color = disabledIconColor;
    }
}
