/*
 * Tells the player to finish in the browser and come back, in one of two wordings.
 * SetIsAccountCheck chooses the wording and has to be called before OnStart, which fills the
 * labels once. WaitingTexts supplies localisation keys, and the cancel button runs the stored
 * callback with this screen's root object.
 */
using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>The desktop screen shown while the player signs in (or recovers the account) in a browser; its one button cancels.</summary>
public sealed class ZunPcAuthWaitingUI : ZunCommonPcUI, IZunPcAuthWaitingUI
{
    public Label? subTitle;
    public Label? description1;
    public Label? description2;
    public Button? cancelButton;
    private bool _isAccountCheck;
    private Action<SceneObject>? _onCloseCallback;

    public bool IsAccountCheck => _isAccountCheck;

    public override UIType ConsoleUIType() => UIType.ConsoleAuthWaiting;

    public void SetIsAccountCheck(bool isAccountCheck) => _isAccountCheck = isAccountCheck;

    public void SetOnClickCancel(Action<SceneObject>? action) => _onCloseCallback = action;

    public override void OnStart()
    {
        // These are keys, not display texts, so each goes through Localise before it reaches a
        // label. With the flag false, for example, subTitle gets the translation of LOGIN_TITLE.
        var (title, first, second) = WaitingTexts(_isAccountCheck);
        ZunPcLoginUI.SetText(subTitle, ZunExtension.Localise(title));
        ZunPcLoginUI.SetText(description1, ZunExtension.Localise(first));
        ZunPcLoginUI.SetText(description2, ZunExtension.Localise(second));
        if (cancelButton is null) return;
        // Clearing first leaves this screen's handler as the button's only listener, so one click
        // cancels once.
        cancelButton.OnClick.RemoveAllListeners();
        cancelButton.OnClick.AddListener(() => _onCloseCallback?.Invoke(SceneObject));
    }

    /// <summary>The three texts of the waiting screens: account recovery, or a login.</summary>
    public static (string Title, string First, string Second) WaitingTexts(bool isAccountCheck) => isAccountCheck
        ? ("ADDITIONAL_ACC_INFO_REQUIRED", "RETURN_AFTER_RECOVER_ACC_IN_BROWSER", "PAGE_REFRESH_ONCE_ACC_RECOVERED")
        : ("LOGIN_TITLE", "RETURN_AFTER_LOGIN_IN_BROWSER", "PAGE_REFRESH_ONCE_ACC_LOGGED_IN");

    /// <summary>
    /// Both the flag and the callback go along, so the console form shows the same wording and
    /// cancels through the same owner.
    /// </summary>
    protected override void ReopenAsConsole() => ZunUI.ShowPcAuthWaiting(_isAccountCheck, _onCloseCallback);
}
