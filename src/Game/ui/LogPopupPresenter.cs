using Game.Core;

namespace Game.UI;

/// <summary>
/// Without a UI to show it, a popup is written to the log and confirmed at once, so the flow it guards goes on.
/// </summary>
public sealed class LogPopupPresenter : IPopupPresenter
{
    public static readonly LogPopupPresenter Instance = new();

    public void Show(PopupRequest popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        Debug.LogWarning($"[Popup] {popup.Text}");
        popup.OnConfirm?.Invoke();
    }
}
