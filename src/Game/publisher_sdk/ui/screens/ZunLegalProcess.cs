using Engine;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Localization;

namespace Game.PublisherSdk.UI.Screens;

using PlatformType = Game.PublisherSdk.Core.PlatformType;
using ErrorCode = Game.PublisherSdk.Core.ErrorCode;

/// <summary>
/// The terms process of a login whose player has not agreed to the current terms: fetch the policies, keep those
/// that need an answer with one document each, show the consent screen, send the answers in one request, show a notice
/// per marketing-push consent and continue the login with a fresh token exchange. A failed sending reports the
/// service's error to the login and keeps the screen, so the player may send the answers again; the screen's answers
/// then go on with whichever login waits for a consent when they are taken.
/// </summary>
public static class ZunLegalProcess
{
    public const string EmptyLegalMessage = "Legal is empty. Continue login...";
    public const string EcommerceType = "Ecommerce";
    public const string MarketingPreferenceType = "Marketing Preference";


    // The login of the latest process, which the open consent screen answers for. After a failed sending it stays
    // (its login has heard the error, and a later sending on the kept screen continues it), until the next login's
    // process takes its place: the kept screen then serves that process, whose own screen the launcher refuses as a
    // second one. While another login is under way a failed process is not continued: the answers are taken and that
    // login finds them, so the two never race over the same refresh token.
    private sealed class WaitingLogin(ResultCallback? callback)
    {
        public ResultCallback? Callback { get; } = callback;

        public bool Failed { get; set; }
    }

    private sealed class State
    {
        // How the running process continues the login after consent (the sign-in's refresh-token exchange for the
        // platform being attempted), as its start was given it; none: the login callback hears the success.
        public Action<ResultCallback?>? ContinueLogin;

        public WaitingLogin? Waiting;
    }

    private static State S => RuntimeServices.Of<State>();

    public static bool HasUserCompliedTerms() => ZunSDK.GetSession()?.IsComply ?? false;

    /// <summary>
    /// Runs the process; <paramref name="isLinking"/> does not change it. After the consent <paramref name="continueLogin"/>
    /// continues the login (the sign-in's refresh-token exchange); none: <paramref name="loginCallback"/> hears the success.
    /// </summary>
    public static void StartTermsProcess(bool isOpenLoginAnotherAccount, ResultCallback? loginCallback, bool isLinking = false, Action<ResultCallback?>? continueLogin = null)
    {
        var s = S;
        s.ContinueLogin = continueLogin;
        var waiting = new WaitingLogin(loginCallback);
        s.Waiting = waiting;
        ResultCallback ended = result =>
        {
            if (ReferenceEquals(s.Waiting, waiting)) waiting.Failed = true;
            loginCallback?.Invoke(result);
        };
        GetLegalPoliciesAndOpenLegalUI(isOpenLoginAnotherAccount, Submit, ended);
    }

    public static void GetLegalPoliciesAndOpenLegalUI(bool isOpenLoginAnotherAccount, Action<SceneObject?, bool, OrderedDictionary<string, ZunLegalModel>?> onSubmit, ResultCallback? loginCallback)
    {
        var api = ZunSDK.GetLegalApi();
        if (api is null)
        {
            loginCallback?.Invoke(Result.CreateError(ErrorCode.LoadTermsFailed, "The legal service client is not made."));
            return;
        }
        api.GetLegalPoliciesByNamespaceAndCountry(result =>
        {
            if (result.IsError)
            {
                loginCallback?.Invoke(Result.CreateError(ErrorCode.LoadTermsFailed, result.Error!.Message));
                return;
            }
            var policies = result.Value ?? [];
            if (policies.Length == 0)
            {
                ZunLog.Log(EmptyLegalMessage);
                onSubmit(null, true, null);
                return;
            }
            var map = GenerateLocalizedLegalPolicies(policies);
            ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.ExposeLegal, LoginTypeMeta());
            if (isOpenLoginAnotherAccount && PlatformUtil.IsMobile) OpenLoginAnotherAccountLegalUI(map, onSubmit, loginCallback);
            else OpenLegalUI(map, onSubmit);
        });
    }

    /// <summary>The policies that need an answer, in the service's order, keyed by policy id, each with its chosen document.</summary>
    public static OrderedDictionary<string, ZunLegalModel> GenerateLocalizedLegalPolicies(IEnumerable<PublicPolicy> policies)
    {
        var map = new OrderedDictionary<string, ZunLegalModel>(StringComparer.Ordinal);
        var session = ZunSDK.GetSession();
        foreach (var policy in policies)
        {
            if (policy.policyType == EcommerceType) continue;
            if (!policy.isMandatory && policy.policyType != MarketingPreferenceType) continue;
            if (policy.isAccepted) continue;
            foreach (var version in policy.policyVersions ?? [])
            {
                if (version.localizedPolicyVersions is null) continue;
                var chosen = LegalVersionSelector.Choose(version.localizedPolicyVersions, session, byConverter: true);
                var model = new ZunLegalModel.Builder()
                    .SetIsMandatory(policy.isMandatory)
                    .SetPolicyTitle(policy.isMandatory, chosen?.description)
                    .SetWebUrl(chosen?.attachmentLocation)
                    .SetPushNotificationIntegration(policy.pushNotificationIntegration)
                    .SetLocalizedPolicyVersionId(chosen?.id)
                    .SetPolicyVersionId(version.id)
                    .SetPolicyId(policy.id)
                    .SetIsAccepted(false)
                    .Build();
                // One model per policy: a later version with a document replaces an earlier one without.
                var key = policy.id ?? string.Empty;
                if (!map.TryGetValue(key, out var earlier) || string.IsNullOrEmpty(earlier.LocalizedPolicyVersionId)) map[key] = model;
            }
        }
        return map;
    }

    /// <summary>
    /// The consent screen: on a phone the mobile one (the login screen closed first); on desktop and console builds the
    /// desktop screen (the console twin while a pad is in use), whose detail button opens the policy's document.
    /// </summary>
    public static void OpenLegalUI(OrderedDictionary<string, ZunLegalModel> map, Action<SceneObject?, bool, OrderedDictionary<string, ZunLegalModel>?> onSubmit)
    {
        if (PlatformUtil.IsPc || PlatformUtil.IsConsole)
        {
            ZunUI.ShowPcLegal(map, onSubmit, model =>
            {
                ViewDetail();
                ZunSDK.OpenLegalWebView(model.LocalizedPolicyVersionId ?? string.Empty, null);
            });
            return;
        }
        ZunUI.DismissUI(UIType.MobileLogin);
        ZunUI.ShowLegal(map, onSubmit, ViewDetail);
    }

    public static void OpenLoginAnotherAccountLegalUI(OrderedDictionary<string, ZunLegalModel> map, Action<SceneObject?, bool, OrderedDictionary<string, ZunLegalModel>?> onSubmit, ResultCallback? loginCallback)
    {
        ZunUI.DismissUI(UIType.MobileLogin);
        ZunUI.ShowLegalLoginAnotherAccount(map, onSubmit, screen => LoginAnotherAccount(screen, onSubmit, loginCallback), ViewDetail);
    }

    private static void ViewDetail() => ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.ViewLegalDetails, LoginTypeMeta());

    /// <summary>One entry per model with a document, in map order; null for a missing or empty map.</summary>
    public static List<AcceptLegalRequest>? ConvertUIModelsToAcceptedPolicyList(OrderedDictionary<string, ZunLegalModel>? map)
    {
        if (map is null || map.Count == 0) return null;
        var list = new List<AcceptLegalRequest>();
        foreach (var (_, m) in map)
        {
            if (string.IsNullOrEmpty(m.LocalizedPolicyVersionId)) continue;
            list.Add(new AcceptLegalRequest { localizedPolicyVersionId = m.LocalizedPolicyVersionId, policyVersionId = m.PolicyVersionId, policyId = m.PolicyId, isAccepted = m.IsAccepted });
        }
        return list;
    }

    /// <summary>One notice per marketing-push policy, in map order, with the player's answer.</summary>
    public static void ShowPushToast(OrderedDictionary<string, ZunLegalModel>? map)
    {
        if (map is null) return;
        foreach (var (_, m) in map)
        {
            if (m.PushNotificationIntegration == PushNotificationIntegration.NONE) continue;
            ZunUI.ShowPushToast(m.PushNotificationIntegration == PushNotificationIntegration.NIGHT_TIME_IN_APP_MARKETING_CONSENT, m.IsAccepted);
        }
    }

    private static void Submit(SceneObject? screen, bool allAccepted, OrderedDictionary<string, ZunLegalModel>? map)
    {
        if (!allAccepted)
        {
            Fail(new Error(ErrorCode.SdkNotAcceptedLegal, "The legal terms were not accepted."));
            return;
        }
        if (screen is null)
        {
            Complete();
            return;
        }
        var list = ConvertUIModelsToAcceptedPolicyList(map);
        if (list is null || list.Count == 0)
        {
            // Nothing to send (every policy lacks a document): the login goes on.
            EngineObject.Destroy(screen);
            Complete();
            return;
        }
        var api = ZunSDK.GetLegalApi();
        if (api is null)
        {
            Fail(new Error(ErrorCode.LoadTermsFailed, "The legal service client is not made."));
            return;
        }
        api.BulkAcceptPolicyVersions(list.ToArray(), result =>
        {
            if (result.IsError)
            {
                // The login hears the service's error; the screen stays, so the player may send the answers again.
                Fail(result.Error!);
                return;
            }
            EngineObject.Destroy(screen);
            if (PlatformUtil.IsMobile) ShowPushToast(map);
            Complete();
        });
    }

    /// <summary>The waiting login hears <paramref name="error"/> (a failed one hears nothing more).</summary>
    private static void Fail(Error error)
    {
        if (S.Waiting is not { Failed: false } waiting) return;
        waiting.Failed = true;
        waiting.Callback.TryError(error);
    }

    /// <summary>The consent is given: the waiting login goes on, unless it failed and another login is under way.</summary>
    private static void Complete()
    {
        ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.LegalAgreementComplete, LoginTypeMeta());
        var s = S;
        var waiting = s.Waiting;
        s.Waiting = null;
        if (waiting is null || waiting.Failed && ZunSDK.IsLoginPending)
        {
            ZunLog.Log("The consent was taken; the login under way finds it.");
            return;
        }
        if (s.ContinueLogin is { } continueLogin) continueLogin(waiting.Callback);
        else waiting.Callback?.Invoke(Result.CreateOk());
    }

    private static void LoginAnotherAccount(SceneObject screen, Action<SceneObject?, bool, OrderedDictionary<string, ZunLegalModel>?> onSubmit, ResultCallback? loginCallback)
    {
        EngineObject.Destroy(screen);
        ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.LegalAccountSwitch);
        string L(string key) => LocalizationManager.Localise(key, ZunSDK.GetLanguageCode());
        Action<SceneObject> reopen = dialog =>
        {
            EngineObject.Destroy(dialog);
            GetLegalPoliciesAndOpenLegalUI(true, onSubmit, loginCallback);
        };
        ZunUI.ShowModal(new ZunModalData.Builder()
            .SetTitle(L(LocalizationKey.PlayWithOtherAccount))
            .SetMessage(L(LocalizationKey.DataNotSavedWarning) + "\n" + L(LocalizationKey.ConfirmLogout))
            .SetNegativeButtonText(L(LocalizationKey.GeneralCancel))
            .SetNegativeAction(reopen)
            .SetBackButtonAction(reopen)
            .SetPositiveButtonText(L(LocalizationKey.PlayWithOtherAccount))
            .SetPositiveAction(dialog =>
            {
                EngineObject.Destroy(dialog);
                var session = ZunSDK.GetSession();
                var attempted = session?.AttemptingLoginPlatform ?? PlatformType.None;
                session?.ClearSession(false);
                if (attempted == PlatformType.CustomProviderId) loginCallback?.Invoke(Result.CreateError(ErrorCode.UserCancelled, "The player left the sign-in."));
                else ZunSDK.ShowLogin();
            })
            .Build());
    }

    private static Dictionary<string, object?> LoginTypeMeta() => new() { ["login_type"] = (ZunSDK.GetSession()?.GetLoginType() ?? LoginSession.LoginType.auto).ToString() };
}
