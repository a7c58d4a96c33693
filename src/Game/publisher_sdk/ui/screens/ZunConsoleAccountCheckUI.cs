/*
 * Shows a QR code, its texts and a countdown on the console, and turns two pad buttons into
 * callbacks that can each run once. The setters only store values. OnScreenStart then reads the
 * address and the lifetime a single time, so SetRedirectUri has to come before it. OnFrame lends
 * the two callback fields by reference to ConsoleCheckButtons.Process, which empties a field as it
 * uses it. ChangeToPcUI passes on whatever the fields still hold, so a callback already used goes
 * over as null.
 */
using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The console account-status screen: the QR code (180 px) of the address that resolves the account, its texts and
/// countdown; B cancels (queued, once), A checks (at once, once).
/// </summary>
public sealed class ZunConsoleAccountCheckUI : ZunConsoleUI, IZunConsoleAccountCheckUI
{
    public const int QrSize = 180;

    public RawImage? qrImage;
    public Label? description;
    public Label? subDescription;
    public Label? remainTimeTitle;
    public Label? remainTime;
    public Label? cancelText;
    public Label? openBrowserText;
    private string? _redirectUri;
    private int _expiresIn;
    private Action<SceneObject>? _onCancelCallback;
    private Action<SceneObject>? _onCheckCallback;
    private Action<SceneObject>? _expiredCallback;
    private readonly ZunCountdown _countdown = new();

    public void SetRedirectUri(string? redirectUri, int expiresIn)
    {
        _redirectUri = redirectUri;
        _expiresIn = expiresIn;
    }

    public void SetOnClickCancel(Action<SceneObject>? action) => _onCancelCallback = action;
    public void SetOnClickCheck(Action<SceneObject>? action) => _onCheckCallback = action;
    public void SetOnExpireListener(Action<SceneObject>? action) => _expiredCallback = action;

    protected override void OnScreenStart()
    {
        base.OnScreenStart();
        ZunCommonPcUI.ShowQr(qrImage, _redirectUri, QrSize);
        ZunPcLoginUI.SetText(description, ZunExtension.Localise("ADDITIONAL_ACC_INFO_REQUIRED"));
        ZunPcLoginUI.SetText(subDescription, ZunExtension.Localise("SCAN_QR_FOR_HEAL_UP_AND_TRY_AGAIN") + " " + ZunExtension.Localise("CODE-VALID-FOR-10MINS") + " "
            + ZunExtension.Localise("IF_EXPIRED_CLOSE_TAB_TRY_AGAIN"));
        ZunPcLoginUI.SetText(cancelText, ZunExtension.Localise("GENERAL_CANCEL"));
        ZunPcLoginUI.SetText(openBrowserText, ZunExtension.Localise("LINK_IN_BROWSER"));
        ZunPcLoginUI.SetText(remainTimeTitle, ZunExtension.Localise("MAINTENANCE_REMAINING_TIME"));
        // The lambda reads _expiredCallback when the countdown ends, so a listener set or replaced
        // after the screen has started still counts.
        StartRoutine(_countdown.Run(remainTime, _expiresIn, () => _expiredCallback?.Invoke(SceneObject)));
    }

    public override void OnFrame() => ConsoleCheckButtons.Process(SceneObject, ref _onCancelCallback, ref _onCheckCallback);

    protected override void ChangeToPcUI()
    {
        ZunUI.ShowAccountCheck(_redirectUri, _expiresIn, _onCheckCallback, _onCancelCallback, _expiredCallback);
        DestroySelf();
    }
}

/// <summary>The buttons of the console account-status and eligibility screens: B queues the cancel and clears it, A checks at once and clears it.</summary>
internal static class ConsoleCheckButtons
{
    /// <summary>
    /// The fields come by reference so that clearing them here also clears them on the calling
    /// screen, which later hands them to the mouse screen.
    /// </summary>
    public static void Process(SceneObject screen, ref Action<SceneObject>? cancel, ref Action<SceneObject>? check)
    {
        if (!Input.IsGamepadConnected) return;
        if (Input.GetGamepadButtonDown(GamepadButton.East) && cancel is { } onCancel)
        {
            // Cleared before the call is queued, so a second press finds nothing even if the queue
            // has not run yet. The lambda uses the local onCancel because C# does not let a lambda
            // capture a ref parameter.
            cancel = null;
            ZunSyncContext.RunOnOrvanThread(() => onCancel(screen));
        }
        if (Input.GetGamepadButtonDown(GamepadButton.South) && check is { } onCheck)
        {
            // Emptied before the call, so a callback that leads back here cannot start itself
            // again.
            check = null;
            onCheck(screen);
        }
    }
}
