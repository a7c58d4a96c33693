using Engine;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>Makes a whole area act as its toggle's checkbox: a click on the panel flips the toggle.</summary>
public sealed class ZunToggleTouchPanel : UiElement, IPointerClickHandler
{
    public Toggle? toggle;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (toggle is { } t && t.IsInteractable()) t.IsOn = !t.IsOn;
    }
}
