/*
 * Shows a device-code sign-in and can be given a new code while it is open. RefreshLoginUIData
 * does the work: it stores the response, picks the texts, draws the QR code, replaces the button
 * handlers and restarts the countdown. The handlers read uiData and the callbacks when they fire,
 * so they follow later changes. OnScreenDestroyed stops the countdown. SetText is shared with the
 * other desktop screens.
 */
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.UI.Screens;

using PlatformType = Game.PublisherSdk.Core.PlatformType;

/// <summary>
/// The desktop device-code login screen: what the platform account needs, the QR code of the sign-in address (100 px),
/// its link, the code's countdown, a button that opens the address here and a close button.
/// </summary>
public sealed class ZunPcLoginUI : ZunCommonPcUI, IZunPcLoginUI
{
    public const int QrSize = 100;

    public Label? description;
    public Label? subDescription;
    public Label? remainTimeTitle;
    public Label? remainTime;
    public RawImage? qrImage;
    public Button? linkButton;
    public Label? linkText;
    public Button? closeButton;
    public Button? loginButton;
    public Label? loginButtonText;
    private PcConsoleAuthResult? uiData;
    private Action<SceneObject>? onCloseCallback;
    private Action<SceneObject>? expiredCallback;
    private readonly ZunCountdown _countdown = new();
    private Routine? _countdownRoutine;

    public PcConsoleAuthResult? Data => uiData;

    /// <summary>
    /// Comes from the countdown, so it belongs to the code handed over last.
    /// </summary>
    public DateTimeOffset ExpiryTime => _countdown.ExpiryTime;

    public override UIType ConsoleUIType() => UIType.ConsoleLogin;

    public void SetOnClickCloseListener(Action<SceneObject>? action) => onCloseCallback = action;

    public void SetOnExpireListener(Action<SceneObject>? action) => expiredCallback = action;

    public void RefreshLoginUIData(PcConsoleAuthResult? response)
    {
        // A null response leaves the code, texts and countdown already on screen untouched.
        if (response is null) return;
        uiData = response;
        // Localise gets this table to replace the placeholders. PlatformName is empty without a
        // session or an attempted platform, so the placeholder then becomes an empty text.
        var table = new Dictionary<string, string?> { ["{n}"] = PlatformName() };
        if (loginButtonText is not null) loginButtonText.Text = ZunExtension.Localise("CONNECT_DIRECTLY_ON_THIS_DEVICE");
        if (response.ErrorCode == 10163)
        {
            // Only this error code's text receives the HTag, in red; the colour tag takes effect
            // because SetText turns rich text on.
            table["{m}"] = "<color=#ff0000>" + response.HTag + "</color>";
            SetText(description, ZunExtension.Localise("THIS_PLATFORM_ACC_HAS_LINKED_HAID", null, table));
            SetText(subDescription, ZunExtension.Localise("SCAN-QR-FOR-SIMPLE-RELINK") + " " + ZunExtension.Localise("CODE-VALID-FOR-10MINS") + " "
                + ZunExtension.Localise("PROCEED-WITH-LINKING-AFTER-SEEING-CODE"));
        }
        else
        {
            SetText(description, ZunExtension.Localise("HAID_MUST_EXIST_TO_CONTINUE", null, table));
            SetText(subDescription, ZunExtension.Localise("SCAN-QR-FOR-SIMPLE-LOGIN") + " " + ZunExtension.Localise("CODE-VALID-FOR-10MINS") + " "
                + ZunExtension.Localise("IF_EXPIRED_CLOSE_TAB_TRY_AGAIN"));
        }
        if (linkButton is not null)
        {
            linkButton.OnClick.RemoveAllListeners();
            // The link button opens VerificationUri, the address also printed in linkText, while
            // the QR code and the login button use RedirectUri. Keep the two apart when changing
            // either.
            linkButton.OnClick.AddListener(() => OpenInBrowser(uiData?.VerificationUri));
        }
        if (linkText is not null) linkText.Text = response.VerificationUri ?? string.Empty;
        ShowQr(qrImage, response.RedirectUri, QrSize);
        if (loginButton is not null)
        {
            // This method can run again for a new code, and without clearing, each refresh would
            // add another handler and one click would open several browser pages.
            loginButton.OnClick.RemoveAllListeners();
            loginButton.OnClick.AddListener(() =>
            {
                ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.LoginQrManualOpen);
                ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.ExposeBrowser);
                OpenInBrowser(uiData?.RedirectUri);
            });
        }
        if (closeButton is not null)
        {
            closeButton.OnClick.RemoveAllListeners();
            closeButton.OnClick.AddListener(() => onCloseCallback?.Invoke(SceneObject));
        }
        SetText(remainTimeTitle, ZunExtension.Localise("MAINTENANCE_REMAINING_TIME"));
        // The previous countdown is stopped before the new one starts; left running, it would keep
        // writing to the same label and report the old code's expiry.
        if (_countdownRoutine is not null) StopRoutine(_countdownRoutine);
        _countdownRoutine = StartRoutine(_countdown.Run(remainTime, response.ExpiresIn, () => expiredCallback?.Invoke(SceneObject)));
    }

    /// <summary>The platform's name for "{n}": "Apple" for the Mac's sign-in, "XBOX" for the console network, else the type's name.</summary>
    public static string PlatformName() => ZunSDK.GetSession()?.AttemptingLoginPlatform switch
    {
        PlatformType.AppleMac => "Apple",
        PlatformType.live => "XBOX",
        { } other => other.ToString(),
        null => string.Empty,
    };

    /// <summary>
    /// Turns rich text on for each label it fills, so markup in a localised text is interpreted; a
    /// missing label is skipped.
    /// </summary>
    internal static void SetText(Label? label, string text)
    {
        if (label is null) return;
        label.RichText = true;
        label.Text = text;
    }

    protected override void ReopenAsConsole() => ZunUI.ShowPcLogin(uiData, onCloseCallback, expiredCallback);

    protected override void OnScreenDestroyed()
    {
        // Keeps the countdown from calling expiredCallback with the root of a destroyed screen.
        if (_countdownRoutine is not null) StopRoutine(_countdownRoutine);
        _countdownRoutine = null;
    }
}
