/*
 * Shows the data of a device-code login and keeps it current. RefreshLoginUIData does the work: it
 * stores the response, rewrites texts and QR code, and restarts the countdown, so it can be called
 * again with a new code. OnFrame uses the stored response to open the address and runs the cancel
 * callback directly in the frame. ChangeToPcUI passes the latest response on, and
 * OnScreenDestroyed ends the countdown.
 */
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.UI.Screens;

using PlatformType = Game.PublisherSdk.Core.PlatformType;

/// <summary>
/// The console device-code login screen: the QR code of the sign-in address (250 px), the texts, the countdown; A opens
/// the address in the browser (every press), B cancels (once). Input waits until <see cref="inputCooldown"/> of game
/// time has passed since <c>lastInputTime</c>, which nothing moves: only the game's first moments are waited out.
/// </summary>
public sealed class ZunConsoleLoginUI : ZunConsoleUI, IZunConsoleLoginUI
{
    public const int QrSize = 250;

    public Label? description1;
    public Label? description2;
    public Label? description3;
    public Label? remainTimeTitle;
    public Label? remainTime;
    public RawImage? qrImage;
    public Label? cancelText;
    public Label? openBrowserText;
    private PcConsoleAuthResult? uiData;
    private Action<SceneObject>? onCancelCallback;
    private Action<SceneObject>? expiredCallback;
    private readonly ZunCountdown _countdown = new();
    private Routine? _countdownRoutine;
    public float inputCooldown = 0.2f;
    private readonly float lastInputTime = 0f;

    public PcConsoleAuthResult? Data => uiData;

    public void SetOnClickCancelListener(Action<SceneObject>? action) => onCancelCallback = action;

    public void SetOnExpireListener(Action<SceneObject>? action) => expiredCallback = action;

    public void RefreshLoginUIData(PcConsoleAuthResult? response)
    {
        // A null response changes nothing: the earlier code, texts and countdown stay.
        if (response is null) return;
        uiData = response;
        var platform = ZunSDK.GetSession()?.AttemptingLoginPlatform;
        // The {n} placeholder gets the platform the session is trying to log in with.
        // PlatformType.live appears as "XBOX", other values under their enum name, and a missing
        // session or platform as empty text.
        var table = new Dictionary<string, string?> { ["{n}"] = platform == PlatformType.live ? "XBOX" : platform?.ToString() ?? string.Empty };
        if (response.ErrorCode == 10163)
        {
            // Only this branch fills {m}, with the response's HTag wrapped in rich-text tags that
            // colour it red.
            table["{m}"] = "<color=#ff0000>" + response.HTag + "</color>";
            ZunPcLoginUI.SetText(description1, ZunExtension.Localise("THIS_PLATFORM_ACC_HAS_LINKED_HAID", null, table));
        }
        else
        {
            ZunPcLoginUI.SetText(description1, ZunExtension.Localise("HAID_MUST_EXIST_TO_CONTINUE", null, table));
        }
        ZunPcLoginUI.SetText(description2, ZunExtension.Localise("SCAN-QR-FOR-SIMPLE-LOGIN") + " " + ZunExtension.Localise("CODE-VALID-FOR-10MINS"));
        ZunPcLoginUI.SetText(description3, ZunExtension.Localise("IF_EXPIRED_CLOSE_TAB_TRY_AGAIN"));
        ZunCommonPcUI.ShowQr(qrImage, response.RedirectUri, QrSize);
        ZunPcLoginUI.SetText(cancelText, ZunExtension.Localise("GENERAL_CANCEL"));
        ZunPcLoginUI.SetText(openBrowserText, ZunExtension.Localise("LINK_IN_BROWSER"));
        ZunPcLoginUI.SetText(remainTimeTitle, ZunExtension.Localise("MAINTENANCE_REMAINING_TIME"));
        // The previous countdown has to stop first. Otherwise two routines would write to the same
        // label, and the older one could report expiry while the new code is still valid.
        if (_countdownRoutine is not null) StopRoutine(_countdownRoutine);
        _countdownRoutine = StartRoutine(_countdown.Run(remainTime, response.ExpiresIn, () => expiredCallback?.Invoke(SceneObject)));
    }

    public override void OnFrame()
    {
        // With the default cooldown, presses are ignored until the game has run for more than 0.2
        // seconds.
        if (Time.TimeSinceStart - lastInputTime <= inputCooldown || !Input.IsGamepadConnected) return;
        if (Input.GetGamepadButtonDown(GamepadButton.South))
        {
            // Both telemetry steps are sent on each press, before the address is checked; an empty
            // address only skips opening the browser.
            ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.LoginQrManualOpen);
            ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.ExposeBrowser);
            if (!string.IsNullOrEmpty(uiData?.RedirectUri)) ZunBrowser.Open(uiData.RedirectUri);
        }
        if (Input.GetGamepadButtonDown(GamepadButton.East) && onCancelCallback is { } cancel)
        {
            // Cleared before the call, so a second press does nothing and ChangeToPcUI would pass
            // on null.
            onCancelCallback = null;
            cancel(SceneObject);
        }
    }

    protected override void ChangeToPcUI()
    {
        ZunUI.ShowPcLogin(uiData, onCancelCallback, expiredCallback);
        DestroySelf();
    }

    protected override void OnScreenDestroyed()
    {
        base.OnScreenDestroyed();
        // Without this a countdown still running could invoke the expiry callback with a screen
        // that is already gone.
        if (_countdownRoutine is not null) StopRoutine(_countdownRoutine);
        _countdownRoutine = null;
    }
}
