/*
 * Tells the player to carry on in the browser and waits for a cancel. The flag from
 * SetIsAccountCheck picks the texts and must be set before OnScreenStart, which writes them once.
 * OnFrame runs the cancel callback directly in the frame, and ChangeToPcUI passes the flag and any
 * unused callback to the mouse version.
 */
using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>The console screen shown while the player signs in (or recovers the account) in a browser; B cancels, once.</summary>
public sealed class ZunConsoleAuthWaitingUI : ZunConsoleUI, IZunConsoleAuthWaitingUI
{
    public Label? subTitle;
    public Label? description1;
    public Label? description2;
    private bool _isAccountCheck;
    private Action<SceneObject>? _onCloseCallback;

    public bool IsAccountCheck => _isAccountCheck;

    public void SetIsAccountCheck(bool isAccountCheck) => _isAccountCheck = isAccountCheck;

    public void SetOnClickCancel(Action<SceneObject>? action) => _onCloseCallback = action;

    protected override void OnScreenStart()
    {
        base.OnScreenStart();
        // WaitingTexts returns three localisation keys for the flag, not finished texts, so each
        // is still looked up below.
        var (title, first, second) = ZunPcAuthWaitingUI.WaitingTexts(_isAccountCheck);
        ZunPcLoginUI.SetText(subTitle, ZunExtension.Localise(title));
        ZunPcLoginUI.SetText(description1, ZunExtension.Localise(first));
        ZunPcLoginUI.SetText(description2, ZunExtension.Localise(second));
    }

    public override void OnFrame()
    {
        if (!Input.IsGamepadConnected || !Input.GetGamepadButtonDown(GamepadButton.East) || _onCloseCallback is not { } close) return;
        // Cleared first, so later presses fail the pattern test above and the callback cannot run
        // twice.
        _onCloseCallback = null;
        close(SceneObject);
    }

    protected override void ChangeToPcUI()
    {
        ZunUI.ShowPcAuthWaiting(_isAccountCheck, _onCloseCallback);
        DestroySelf();
    }
}
