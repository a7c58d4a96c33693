/*
 * Lets the player resolve an account problem on another device while a countdown runs, and reports
 * check, cancel and expiry to callbacks. The setters only store their values, and OnStart then
 * draws the QR code, wires the buttons and starts the countdown. ReopenAsConsole hands the same
 * stored values to the console form of the screen.
 */
using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>The desktop account-status screen: the QR code (92 px) of the address that resolves the account, its countdown, check and cancel.</summary>
public sealed class ZunPcAccountCheckUI : ZunCommonPcUI, IZunPcAccountCheckUI
{
    public const int QrSize = 92;

    public Button? cancelButton;
    public RawImage? qrImage;
    public Button? accountCheckButton;
    public Label? description;
    public Label? remainTimeTitle;
    public Label? remainTime;
    private string? _redirectUri;
    private int _expiresIn;
    private Action<SceneObject>? _onCancelCallback;
    private Action<SceneObject>? _onCheckCallback;
    private Action<SceneObject>? _expiredCallback;
    private readonly ZunCountdown _countdown = new();

    public override UIType ConsoleUIType() => UIType.ConsoleAccountCheck;

    /// <summary>
    /// Has to run before OnStart, which reads both values once; a later call changes only what
    /// ReopenAsConsole passes on.
    /// </summary>
    public void SetRedirectUri(string? redirectUri, int expiresIn)
    {
        _redirectUri = redirectUri;
        _expiresIn = expiresIn;
    }

    public void SetOnClickCancel(Action<SceneObject>? action) => _onCancelCallback = action;
    public void SetOnClickCheck(Action<SceneObject>? action) => _onCheckCallback = action;
    public void SetOnExpireListener(Action<SceneObject>? action) => _expiredCallback = action;

    public override void OnStart()
    {
        // The lambda reads the field at the click, so a callback set or replaced after OnStart
        // still takes effect, and a null one makes the click do nothing.
        cancelButton?.OnClick.AddListener(() => _onCancelCallback?.Invoke(SceneObject));
        ShowQr(qrImage, _redirectUri, QrSize);
        ZunPcLoginUI.SetText(description, ZunExtension.Localise("SCAN_QR_FOR_HEAL_UP_AND_TRY_AGAIN") + " " + ZunExtension.Localise("CODE-VALID-FOR-10MINS") + " "
            + ZunExtension.Localise("IF_EXPIRED_CLOSE_TAB_TRY_AGAIN"));
        accountCheckButton?.OnClick.AddListener(() => _onCheckCallback?.Invoke(SceneObject));
        ZunPcLoginUI.SetText(remainTimeTitle, ZunExtension.Localise("MAINTENANCE_REMAINING_TIME"));
        // The same expiresIn value drives the label and the moment the expiry callback is invoked.
        StartRoutine(_countdown.Run(remainTime, _expiresIn, () => _expiredCallback?.Invoke(SceneObject)));
    }

    /// <summary>
    /// Check comes before cancel in this argument list; both have the same type, so the compiler
    /// would not notice a swap.
    /// </summary>
    protected override void ReopenAsConsole() => ZunUI.ShowAccountCheck(_redirectUri, _expiresIn, _onCheckCallback, _onCancelCallback, _expiredCallback);
}
