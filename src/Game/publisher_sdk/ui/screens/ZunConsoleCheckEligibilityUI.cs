/*
 * Presents an eligibility result as a QR code with instructions and a countdown, and waits for
 * cancel or check. SetCheckEligibilityData has to come before OnScreenStart, because the address
 * and lifetime are read from the result there and not again. Button handling is shared with the
 * account-status screen through ConsoleCheckButtons.Process, which empties a callback field when
 * it fires. ChangeToPcUI hands the same result object and the remaining callbacks to the mouse
 * version, then removes this screen.
 */
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>The console age-eligibility screen: the QR code (180 px), four lines, the countdown; B cancels (queued, once), A checks (once).</summary>
public sealed class ZunConsoleCheckEligibilityUI : ZunConsoleUI, IZunConsoleCheckEligibilityUI
{
    public const int QrSize = 180;

    public RawImage? qrImage;
    public Label? description1;
    public Label? description2;
    public Label? description3;
    public Label? description4;
    public Label? remainTimeTitle;
    public Label? remainTime;
    public Label? cancelText;
    public Label? openBrowserText;
    private CheckEligibilityResult? _checkEligibilityResult;
    private Action<SceneObject>? _onCancelCallback;
    private Action<SceneObject>? _onCheckCallback;
    private Action<SceneObject>? _expiredCallback;
    private readonly ZunCountdown _countdown = new();

    public void SetCheckEligibilityData(CheckEligibilityResult? result) => _checkEligibilityResult = result;
    public void SetOnClickCheck(Action<SceneObject>? action) => _onCheckCallback = action;
    public void SetOnClickCancel(Action<SceneObject>? action) => _onCancelCallback = action;
    public void SetOnExpireListener(Action<SceneObject>? action) => _expiredCallback = action;

    protected override void OnScreenStart()
    {
        base.OnScreenStart();
        // Without a result the QR helper is given a null address; the texts below do not depend on
        // the result and are written either way.
        ZunCommonPcUI.ShowQr(qrImage, _checkEligibilityResult?.RedirectUri, QrSize);
        ZunPcLoginUI.SetText(description1, ZunExtension.Localise("ADDITIONAL_ACC_INFO_REQUIRED"));
        ZunPcLoginUI.SetText(description2, ZunExtension.Localise("SCAN-QR-CLICK-BUTTON-TRY-AGAIN"));
        ZunPcLoginUI.SetText(description3, ZunExtension.Localise("QR_BUTTON_VALID_FOR_10"));
        ZunPcLoginUI.SetText(description4, ZunExtension.Localise("IF_EXPIRED_CLOSE_TAB_TRY_AGAIN"));
        ZunPcLoginUI.SetText(cancelText, ZunExtension.Localise("SURVEY_CLOSE"));
        ZunPcLoginUI.SetText(openBrowserText, ZunExtension.Localise("ADDITIONAL-ACC-INFO-CONFIRM"));
        ZunPcLoginUI.SetText(remainTimeTitle, ZunExtension.Localise("MAINTENANCE_REMAINING_TIME"));
        // A missing result counts as a lifetime of 0 seconds. The expiry listener is looked up
        // when the countdown ends, not when it starts.
        StartRoutine(_countdown.Run(remainTime, _checkEligibilityResult?.ExpiresIn ?? 0, () => _expiredCallback?.Invoke(SceneObject)));
    }

    /// <summary>
    /// Passing the fields by reference lets Process set them to null, so ChangeToPcUI cannot hand
    /// over a callback that has already fired.
    /// </summary>
    public override void OnFrame() => ConsoleCheckButtons.Process(SceneObject, ref _onCancelCallback, ref _onCheckCallback);

    protected override void ChangeToPcUI()
    {
        ZunUI.ShowCheckEligibility(_checkEligibilityResult, _onCheckCallback, _onCancelCallback, _expiredCallback);
        DestroySelf();
    }
}
