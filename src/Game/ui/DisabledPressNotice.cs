using Engine;

namespace Game.UI;

/// <summary>
/// Says why its object's button or toggle does nothing: a press on it while it is not interactable shows the text
/// <see cref="Reason"/> gives (as a notice toast), so a greyed-out action never meets the player with silence. No
/// text (an action that is only busy or locked for a moment) shows nothing. Main thread.
/// </summary>
public sealed class DisabledPressNotice : Component, IPointerClickHandler
{
    /// <summary>Why the button cannot be pressed now; none or empty when there is nothing to say.</summary>
    public Func<string?>? Reason { get; set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (GetComponent<Selectable>() is not { } control || control.IsInteractable()) return;
        if (Reason?.Invoke() is { Length: > 0 } text) UIPopupWrapper.ShowToastPopup(text, ToastMessagePopupType.Notice, 2f);
    }
}
