namespace Game.PublisherSdk.UI.Screens;

/// <summary>A toast screen as the toast manager drives it.</summary>
public interface IZunToastUI
{
    void SetToastMessage(ZunToastMessage toastMessage);

    void SetOnClickCloseListener(Action? onClose);
}
