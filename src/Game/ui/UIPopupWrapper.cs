using Game.App;
using Game.Protocol;

namespace Game.UI;

/// <summary>One popup to show: title, text, the error it reports (if any) and what its single button does.</summary>
public sealed record PopupRequest(string Title, string Text, ClientErrorCode ErrorCode, ResponseCode ResponseCode, Action? OnConfirm);

/// <summary>
/// The popups the server connection shows: client error messages and one-button notices. Stand-in for the popup
/// framework: it hands each popup to a presenter.
/// </summary>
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
