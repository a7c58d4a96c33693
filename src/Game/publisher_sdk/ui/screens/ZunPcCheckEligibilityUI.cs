/*
 * Shows one eligibility result as a QR code with a countdown and reports check, cancel and expiry
 * to its owner. The setters store the result and the callbacks, and OnStart reads the result once,
 * so SetCheckEligibilityData has to come first. ReopenAsConsole passes the same result and
 * callbacks to the console form.
 */
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>The desktop age-eligibility screen: the QR code (114 px) of the address that verifies the age, its countdown, check and cancel.</summary>
public sealed class ZunPcCheckEligibilityUI : ZunCommonPcUI, IZunPcCheckEligibilityUI
{
    public const int QrSize = 114;

    public Button? cancelButton;
    public RawImage? qrImage;
    public Button? accountCheckButton;
    public Label? remainTimeTitle;
    public Label? remainTime;
    private CheckEligibilityResult? _checkEligibilityResult;
    private Action<SceneObject>? _onCheckCallback;
    private Action<SceneObject>? _onCancelCallback;
    private Action<SceneObject>? _expiredCallback;
    private readonly ZunCountdown _countdown = new();

    public override UIType ConsoleUIType() => UIType.ConsoleCheckEligibility;

    public void SetCheckEligibilityData(CheckEligibilityResult? result) => _checkEligibilityResult = result;
    public void SetOnClickCheck(Action<SceneObject>? action) => _onCheckCallback = action;
    public void SetOnClickCancel(Action<SceneObject>? action) => _onCancelCallback = action;
    public void SetOnExpireListener(Action<SceneObject>? action) => _expiredCallback = action;

    public override void OnStart()
    {
        // The callbacks are looked up when they fire, so they may be set after OnStart; an unset
        // one is skipped.
        cancelButton?.OnClick.AddListener(() => _onCancelCallback?.Invoke(SceneObject));
        ShowQr(qrImage, _checkEligibilityResult?.RedirectUri, QrSize);
        accountCheckButton?.OnClick.AddListener(() => _onCheckCallback?.Invoke(SceneObject));
        ZunPcLoginUI.SetText(remainTimeTitle, ZunExtension.Localise("MAINTENANCE_REMAINING_TIME"));
        // Without a result the countdown is given 0. The routine also needs the result's ExpiresIn
        // at this point, because a result set later does not restart it.
        StartRoutine(_countdown.Run(remainTime, _checkEligibilityResult?.ExpiresIn ?? 0, () => _expiredCallback?.Invoke(SceneObject)));
    }

    /// <summary>
    /// The order is check, cancel, expired; all three share one type, so a swap would compile and
    /// send clicks to the wrong callback.
    /// </summary>
    protected override void ReopenAsConsole() => ZunUI.ShowCheckEligibility(_checkEligibilityResult, _onCheckCallback, _onCancelCallback, _expiredCallback);
}
