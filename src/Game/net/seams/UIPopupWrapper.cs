using Game.Core;
using Game.Protocol;

namespace Game.Net;

/// <summary>One popup to show: title, text, the error it reports (if any) and what its single button does.</summary>
public sealed record PopupRequest(string Title, string Text, ClientErrorCode ErrorCode, ResponseCode ResponseCode, Action? OnConfirm);

/// <summary>Shows popups; the UI installs the real one, tests a recorder.</summary>
public interface IPopupPresenter
{
    void Show(PopupRequest popup);
}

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

/// <summary>The popups the server connection shows: client error messages and one-button notices.</summary>
public static class UIPopupWrapper
{
    static UIPopupWrapper() => Engine.StaticServices.Register(() => _presenter = null);

    private static IPopupPresenter? _presenter;

    public static IPopupPresenter Presenter
    {
        get => _presenter ?? LogPopupPresenter.Instance;
        set => _presenter = value;
    }

    /// <summary>
    /// An error popup: empty title, the localised text of the error (with "(Response Code : n)" on a new line when
    /// the response code is not 0) and one OK button that runs <paramref name="callback"/>.
    /// </summary>
    public static void ShowClientErrorMessagePopup(ClientErrorCode errorCode, ResponseCode responseCode, Action? callback)
    {
        var text = Localization.Text(errorCode.ToString());
        if (responseCode != ResponseCode.Success)
            text += "\n" + string.Format(System.Globalization.CultureInfo.InvariantCulture, "(Response Code : {0})", (int)responseCode);
        Presenter.Show(new PopupRequest(string.Empty, text, errorCode, responseCode, callback));
    }

    /// <summary>A one-button notice without an error code.</summary>
    public static void ShowMessagePopup(string text, Action? callback) =>
        Presenter.Show(new PopupRequest(string.Empty, text ?? string.Empty, ClientErrorCode.SUCCESS, ResponseCode.Success, callback));
}
