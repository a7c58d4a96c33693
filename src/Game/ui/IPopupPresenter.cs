namespace Game.UI;

/// <summary>Shows popups; the UI installs the real one, tests a recorder.</summary>
public interface IPopupPresenter
{
    void Show(PopupRequest popup);
}
