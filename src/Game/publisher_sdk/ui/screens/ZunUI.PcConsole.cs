/*
 * Opens the sign-in, account, eligibility and consent screens in one of two variants, console or
 * desktop. Each method checks for a gamepad, then gives ShowUI the screen type and a callback that
 * fetches the screen's interface and hands over the listeners and data. The two branches use
 * separate interfaces, so a new argument has to be passed on in both.
 */
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.UI.Screens;

public static partial class ZunUI
{
    /// <summary>
    /// Asked anew at each call, so the choice holds for the screen being opened; picking up or
    /// putting down a gamepad later does not swap it here.
    /// </summary>
    private static bool GamePadInUse => ZunSDK.GetInputController().IsGamePad();

    /// <summary>The device-code login screen: the console variant while a gamepad is in use, else the desktop one.</summary>
    public static void ShowPcLogin(PcConsoleAuthResult? data, Action<SceneObject>? onClose, Action<SceneObject>? onExpired)
    {
        if (GamePadInUse)
        {
            ShowUI(UIType.ConsoleLogin, o =>
            {
                var ui = Interface<IZunConsoleLoginUI>(o);
                // The console screen names this action cancel and the desktop screen close, but
                // both receive the same onClose.
                ui.SetOnClickCancelListener(onClose);
                ui.SetOnExpireListener(onExpired);
                // The data comes after the listeners, so an expiry raised while it is applied
                // already finds its callback. The account and eligibility screens keep the same
                // order.
                ui.RefreshLoginUIData(data);
            });
            return;
        }
        ShowUI(UIType.PcLogin, o =>
        {
            var ui = Interface<IZunPcLoginUI>(o);
            ui.SetOnClickCloseListener(onClose);
            ui.SetOnExpireListener(onExpired);
            ui.RefreshLoginUIData(data);
        });
    }

    /// <summary>The screen shown while the player signs in or recovers the account in a browser.</summary>
    public static void ShowPcAuthWaiting(bool isAccountCheck, Action<SceneObject>? onCancel)
    {
        // Unlike the other sign-in screens, this one gets no expiry callback: of the caller's
        // actions only the cancel is passed on.
        if (GamePadInUse)
        {
            ShowUI(UIType.ConsoleAuthWaiting, o =>
            {
                var ui = Interface<IZunConsoleAuthWaitingUI>(o);
                ui.SetOnClickCancel(onCancel);
                ui.SetIsAccountCheck(isAccountCheck);
            });
            return;
        }
        ShowUI(UIType.PcAuthWaiting, o =>
        {
            var ui = Interface<IZunPcAuthWaitingUI>(o);
            ui.SetOnClickCancel(onCancel);
            ui.SetIsAccountCheck(isAccountCheck);
        });
    }

    /// <summary>The account-status screen of a blocked account.</summary>
    public static void ShowAccountCheck(string? redirectUri, int expiresIn, Action<SceneObject>? onCheck, Action<SceneObject>? onCancel, Action<SceneObject>? onExpired)
    {
        if (GamePadInUse)
        {
            ShowUI(UIType.ConsoleAccountCheck, o =>
            {
                var ui = Interface<IZunConsoleAccountCheckUI>(o);
                ui.SetOnClickCheck(onCheck);
                ui.SetOnClickCancel(onCancel);
                ui.SetOnExpireListener(onExpired);
                // The address and its lifetime are handed over together and unchecked, so a null
                // address or a zero lifetime reaches the screen as it is.
                ui.SetRedirectUri(redirectUri, expiresIn);
            });
            return;
        }
        ShowUI(UIType.PcAccountCheck, o =>
        {
            var ui = Interface<IZunPcAccountCheckUI>(o);
            ui.SetOnClickCheck(onCheck);
            ui.SetOnClickCancel(onCancel);
            ui.SetOnExpireListener(onExpired);
            ui.SetRedirectUri(redirectUri, expiresIn);
        });
    }

    /// <summary>The age-eligibility screen.</summary>
    public static void ShowCheckEligibility(CheckEligibilityResult? result, Action<SceneObject>? onCheck, Action<SceneObject>? onCancel, Action<SceneObject>? onExpired)
    {
        if (GamePadInUse)
        {
            ShowUI(UIType.ConsoleCheckEligibility, o =>
            {
                var ui = Interface<IZunConsoleCheckEligibilityUI>(o);
                ui.SetOnClickCheck(onCheck);
                ui.SetOnClickCancel(onCancel);
                ui.SetOnExpireListener(onExpired);
                // A null result is passed on too, so the screen has to cope with having no data.
                ui.SetCheckEligibilityData(result);
            });
            return;
        }
        ShowUI(UIType.PcCheckEligibility, o =>
        {
            var ui = Interface<IZunPcCheckEligibilityUI>(o);
            ui.SetOnClickCheck(onCheck);
            ui.SetOnClickCancel(onCancel);
            ui.SetOnExpireListener(onExpired);
            ui.SetCheckEligibilityData(result);
        });
    }

    /// <summary>The legal consent of a desktop or console build: the console variant while a gamepad is in use, else the desktop one.</summary>
    public static void ShowPcLegal(OrderedDictionary<string, ZunLegalModel> policies, Action<SceneObject?, bool, OrderedDictionary<string, ZunLegalModel>?>? onSubmit,
        Action<ZunLegalModel>? onViewDetail)
    {
        // The callbacks capture the caller's dictionary itself, not a copy, so changes made to it
        // before the screen is set up are seen there. By its signature, onSubmit has to accept a
        // null scene object and a null dictionary.
        if (GamePadInUse)
        {
            ShowUI(UIType.ConsoleLegal, o =>
            {
                var ui = Interface<IZunConsoleLegalUI>(o);
                // The detail action travels with the policies, while the submit action is set
                // separately after them.
                ui.SetPolicies(policies, onViewDetail);
                ui.SetSubmitDelegate(onSubmit);
            });
            return;
        }
        ShowUI(UIType.PcLegal, o =>
        {
            var ui = Interface<IZunPcLegalUI>(o);
            ui.SetPolicies(policies, onViewDetail);
            ui.SetSubmitDelegate(onSubmit);
        });
    }
}
