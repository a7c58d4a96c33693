using System.Globalization;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;

namespace Game.UI;

/// <summary>
/// One-call popup shortcuts for every screen: message boxes with one or two buttons, the yes/no question, the cost
/// confirmation, the client-error and server-exception boxes, the not-enough-money box, the download question, the
/// other player's profile card, and the toast queue (at most five waiting, shown one at a time; by default a new
/// toast replaces what is showing). A title left empty shows the popup's default title. Main thread only.
/// </summary>
public static class UIPopupWrapper
{
    /// <summary>Toasts that wait beyond this many are dropped, oldest first.</summary>
    public const int MaxQueuedToasts = 5;

    public const string DownloadFallbackFormat = "Do you want to proceed with the resource download?\nResource Download: {0}";

    // The runtime's toast queue and the toast it shows.
    private sealed class State
    {
        public readonly Queue<UIPopupToastMessage.UIPopupToastMessageParam> ToastMessageQ = new();
        public UIPopupToastMessage? CurToastMessage;
        public bool IsLoadingToastPopup;
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>The toast on screen, or none.</summary>
    public static UIPopupToastMessage? CurrentToast => S.CurToastMessage is var toast && EngineObject.Exists(toast) ? toast : null;

    /// <summary>Toasts waiting, oldest first.</summary>
    public static int QueuedToastCount => S.ToastMessageQ.Count;

    public static bool IsLoadingToast => S.IsLoadingToastPopup;

    /// <summary>Reported with every toast queued, before it shows (a test or a log reads what was said).</summary>
    public static readonly RuntimeReport<UIPopupToastMessage.UIPopupToastMessageParam> ToastQueued = new("a toast queued");

    // ---- message boxes -----------------------------------------------------------------------------------------

    /// <summary>A message with OK and Cancel when an OK handler is given, else OK alone.</summary>
    public static void ShowMessagePopup(string message, Action? okButtonCallback = null, Action? cancelButtonCallback = null, string title = "") =>
        new UIPopupMessageParam
        {
            Message = message,
            Title = title,
            ButtonType = okButtonCallback is null ? UIPopupMessage.eButtonType.OK : UIPopupMessage.eButtonType.OK_N_CANCEL,
            OkButtonCallback = okButtonCallback,
            CancelButtonCallback = cancelButtonCallback,
        }.Show<UIPopupMessage>();

    public static void ShowMessageOneButtonPopup(string message, Action? okButtonCallback = null, string title = "") =>
        new UIPopupMessageParam { Message = message, Title = title, ButtonType = UIPopupMessage.eButtonType.OK, OkButtonCallback = okButtonCallback }
            .Show<UIPopupMessage>();

    public static void ShowMessageYesNoButtonPopup(string message, Action? yesButtonCallback = null, Action? noButtonCallback = null, string title = "") =>
        new UIPopupMessageYesNo.UIPopupMessageParam { Message = message, Title = title, YesButtonCallback = yesButtonCallback, NoButtonCallback = noButtonCallback }
            .Show<UIPopupMessageYesNo>();

    public static void ShowMoneyMessagePopup(string title, string message, Action? okButtonCallback, Action? cancelButtonCallback, List<IBaseCost>? costs)
    {
        var param = new UIPopupMoneyMessageParam { Title = title, Message = message, OkButtonCallback = okButtonCallback, CancelButtonCallback = cancelButtonCallback };
        if (costs is not null) param.Costs.AddRange(costs);
        param.Show<UIPopupMoneyMessage>();
    }

    /// <summary>
    /// A one-button message with the localised text of the error ("E_" + its name), followed by
    /// "\n(Response Code : n)" when <paramref name="responseCode"/> is not 0; the callback runs on OK.
    /// </summary>
    public static void ShowClientErrorMessagePopup(ClientErrorCode errorCode, int responseCode = 0, Action? callback = null) =>
        ShowMessageOneButtonPopup(ClientErrorText(errorCode, responseCode), callback, string.Empty);

    /// <summary>The client error popup's text: the localised error, then the response code when it is not 0.</summary>
    public static string ClientErrorText(ClientErrorCode errorCode, int responseCode)
    {
        var text = errorCode.ToLocalization();
        if (responseCode != 0) text += string.Format(CultureInfo.InvariantCulture, "\n(Response Code : {0})", responseCode);
        return text;
    }

    /// <summary>The server-connection form: the response code as the server's enumeration.</summary>
    public static void ShowClientErrorMessagePopup(ClientErrorCode errorCode, ResponseCode responseCode, Action? callback) =>
        ShowClientErrorMessagePopup(errorCode, (int)responseCode, callback);

    public static void ShowServerExceptionMessagePopup(string message, int errorCode, Action? callback = null) =>
        ShowMessageOneButtonPopup(message + string.Format(CultureInfo.InvariantCulture, "\n({0})", errorCode), callback, string.Empty);

    /// <summary>The not-enough-money text with OK and Cancel (the handler on OK); the money type is not shown.</summary>
    public static void ShowNotEnoughMoney(MoneyType moneyType, Action? okCallback) =>
        ShowMessagePopup(Localization.Text("NotEnough_Money"), okCallback, null, string.Empty);

    public static void ShowNotEnoughMoney(MoneyType moneyType) => ShowNotEnoughMoney(moneyType, null);

    /// <summary>Asks whether to download <paramref name="totalSize"/> bytes; the answer goes to <paramref name="onResult"/>.</summary>
    public static void ShowDownloadAskPopup(long totalSize, Action<bool>? onResult)
    {
        var size = UIUtility.GetBytesReadable(totalSize);
        var key = Device.Network.Reachability == NetworkReachability.ViaLocalAreaNetwork ? "Login_ResourceDownload_Warning" : "Login_WIFINotDetected_Warning";
        var format = Localization.TryText(key, out var found) ? found : DownloadFallbackFormat;
        string message;
        try { message = string.Format(CultureInfo.InvariantCulture, format, size); }
        catch (FormatException) { message = string.Format(CultureInfo.InvariantCulture, DownloadFallbackFormat, size); }
        ShowMessagePopup(message, () => onResult?.Invoke(true), () => onResult?.Invoke(false), string.Empty);
    }

    // ---- toasts ------------------------------------------------------------------------------------------------

    public static void ShowToastPopup(string message, ToastMessagePopupType popupType, float showDurationTime = 0f, bool isImmediately = true) =>
        EnqueueToastPopup(new UIPopupToastMessage.UIPopupToastMessageParam { Message = message, PopupType = popupType, ShowDurationTime = showDurationTime }, isImmediately);

    /// <summary>
    /// Queues a toast (an immediate one empties the queue first and cuts the showing toast short); at most five wait.
    /// </summary>
    public static void EnqueueToastPopup(UIPopupToastMessage.UIPopupToastMessageParam param, bool isImmediately)
    {
        ToastQueued.Raise(param);
        var s = S;
        var queue = s.ToastMessageQ;
        if (isImmediately) queue.Clear();
        while (queue.Count > MaxQueuedToasts - 1) queue.Dequeue();
        queue.Enqueue(param);
        if (CurrentToast is null && !s.IsLoadingToastPopup)
        {
            ShowQToastPopup();
            return;
        }
        if (isImmediately && CurrentToast is { } showing) UIPopupManager.Hide(showing);
    }

    /// <summary>Shows the next queued toast; with none left, forgets the current one.</summary>
    public static void ShowQToastPopup()
    {
        var s = S;
        if (s.ToastMessageQ.Count == 0)
        {
            s.CurToastMessage = null;
            return;
        }
        s.IsLoadingToastPopup = true;
        var param = s.ToastMessageQ.Dequeue();
        if (param.PopupType == ToastMessagePopupType.Notice) UIPopupManager.Show<UIPopupToastMessageNotiStyle>(param, OnToastArrived);
        else UIPopupManager.Show<UIPopupToastMessage>(param, OnToastArrived);
        // A request the manager dropped (that class still open or loading) gives no answer: let the queue move on.
        if (s.IsLoadingToastPopup && !UIPopupManager.IsPopupOpen<UIPopupToastMessage>() && !UIPopupManager.IsPopupOpen<UIPopupToastMessageNotiStyle>())
            s.IsLoadingToastPopup = false;
    }

    private static void OnToastArrived(UIPopupToastMessage? toast)
    {
        var s = S;
        s.IsLoadingToastPopup = false;
        if (toast is null)
        {
            s.CurToastMessage = null;
            return;
        }
        s.CurToastMessage = toast;
        // The toast may have closed itself inside its show (an empty message): the queue moves on then.
        if (!UIPopupManager.OpenedPopupList.Contains(toast))
        {
            s.CurToastMessage = null;
            ShowQToastPopup();
            return;
        }
        toast.HideCallBack = ShowQToastPopup;
    }

    /// <summary>Empties the queue and closes the toast on screen.</summary>
    public static void ClearToastPopup()
    {
        var s = S;
        s.ToastMessageQ.Clear();
        if (CurrentToast is { } showing) UIPopupManager.Hide(showing);
        s.CurToastMessage = null;
    }

    /// <summary>The latency warning toast (called by the race manager).</summary>
    public static void ShowToastLatencyWarning() =>
        ShowToastPopup(Localization.Text("BadLatencyWarning"), ToastMessagePopupType.Default, 0f, true);

    // ---- profile card ------------------------------------------------------------------------------------------

    /// <summary>Asks the lobby for a player's profile and opens the card with the answer; the latest request's handler wins.</summary>
    public static void ShowUserInfoPopup(long accountSN, Action<ResponseUserProfile?>? reponseUserProfileCallback = null)
    {
        ClientRequest.Wrapper?.RegisterResponseCallBack(Game.Protocol.LobbyS2C.ProtocolCode.RESPONSE_USER_PROFILE, response =>
        {
            var packet = response as ResponseUserProfile;
            if (packet is not null) ShowUserInfoPopup(packet);
            reponseUserProfileCallback?.Invoke(packet);
        }, null);
        ClientRequest.Send(new RequestUserProfile { TargetAccountSN = accountSN }, false);
    }

    public static void ShowUserInfoPopup(ResponseUserProfile userProfilePacket) =>
        new Game.Lobby.Social.UIPopupUserInfo.UIPopupUserInfoParam { UserProfilePacket = userProfilePacket }.Show<Game.Lobby.Social.UIPopupUserInfo>();
}
