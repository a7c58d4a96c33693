/*
 * Compile-time string constants only, with no state and no check on how they are combined. An
 * event is named by a LogType value, and the nested step classes hold texts that say what happened
 * within it. The types do not tie a step to its event type, so the caller has to pick a matching
 * pair. Because const values are copied into the code that uses them, an assembly built against
 * this one keeps the old text until it is rebuilt. Several members have a name that differs from
 * their text, so search by the text when tracing an event.
 */
namespace Game.PublisherSdk.Core;

/// <summary>The event type and step names of the SDK's telemetry events (fixed texts the telemetry backend groups by).</summary>
public static class ZunClientLogModels
{
    /// <summary>Event types.</summary>
    public static class LogType
    {
        public const string UserEntry = "client_zun_user_entry";
        public const string UserLink = "client_zun_user_link";
        public const string TokenRefresh = "client_zun_token_refresh";
        public const string DeviceInfo = "client_zun_device_info";
        /// <summary>
        /// This value and the next carry the "client_" prefix without "zun", so a filter on
        /// "client_zun_" finds the four values above but neither of these.
        /// </summary>
        public const string HcnCodeSubmit = "client_hcn_code_submit_process";
        public const string DeleteAccount = "client_hosk_delete_account";
        /// <summary>
        /// Has no "client_" prefix, unlike the other event types, so code that selects events by
        /// that prefix misses it.
        /// </summary>
        public const string Survey = "survey_exposure_option";
    }

    /// <summary>
    /// Steps of the "client_zun_user_entry" funnel. GameServerMaintenanceConﬁrm holds the ligature U+FB01 in its name
    /// and its text, as the backend receives it.
    /// </summary>
    public static class EntryStep
    {
        public const string AppInit = "app_init";
        public const string TryLogin = "try_login";
        /// <summary>
        /// Automatic login has its own attempt, failure and success texts, separate from
        /// "try_login", "login_failed" and "login_complete". Counting only the plain login texts
        /// leaves the automatic ones out.
        /// </summary>
        public const string TryAutoLogin = "try_auto_login";
        public const string AutoLoginFailed = "auto_login_failed";
        public const string AutoLoginSuccess = "auto_login_success";
        public const string PlatformTokenAcquireSuccess = "platform_token_acquire_success";
        public const string PlatformTokenAcquireFailed = "platform_token_acquire_failed";
        public const string LoginComplete = "login_complete";
        public const string LoginFailed = "login_failed";
        public const string Logout = "logout";
        public const string PlatformServerOauthFailed = "platform_server_oauth_failed";
        /// <summary>
        /// The member name is spelled "Socker" but the text reads "websocket_connect". Renaming the
        /// member leaves the event unchanged, while editing the text starts a new group.
        /// </summary>
        public const string WebSockerConnect = "websocket_connect";
        public const string ExposeGuestInfo = "expose_guest_info";
        public const string CloseGuestInfo = "close_guest_info";
        public const string ExposeUpdateMandatory = "expose_update_mandatory";
        public const string ExposeUpdateOptional = "expose_update_optional";
        public const string UpdateConfirm = "update_confirm";
        public const string UpdateClose = "update_close";
        public const string UpdateLater = "update_later";
        public const string ExposeLogin = "expose_login";
        public const string ExposeLoginQr = "expose_login_qr";
        public const string LoginQrClose = "login_qr_close";
        public const string LoginQrManualOpen = "login_qr_manual_open";
        public const string RefreshQr = "refresh_qr";
        /// <summary>
        /// Result texts with the "web_" prefix are distinct from "login_complete" and
        /// "login_failed", so an exact match on either of those does not count a web QR result.
        /// </summary>
        public const string WebQrLoginComplete = "web_qr_login_complete";
        public const string WebQrLoginFailed = "web_qr_login_failed";
        /// <summary>
        /// Here "try" comes last, whereas "try_link" puts it first, so a "try_" prefix search finds
        /// only the latter.
        /// </summary>
        public const string HaidLinkTry = "haid_link_try";
        public const string ExposeLinkPanel = "expose_link_panel";
        public const string TryLink = "try_link";
        public const string LinkFailed = "link_failed";
        public const string LinkComplete = "link_complete";
        public const string CloseLinkPanel = "close_link_panel";
        public const string ExposeAccountStatus = "expose_account_status";
        public const string AccountStatusClose = "account_status_close";
        public const string AccountStatusManualOpen = "account_status_manual_open";
        public const string ExposeWaitForAccountCheck = "expose_wait_for_account_check";
        public const string WaitForAccountCheckCancel = "wait_for_account_check_cancel";
        public const string WebStatusCheckComplete = "web_status_check_complete";
        public const string WebStatusCheckFailed = "web_status_check_failed";
        public const string ExposeWaitForLogin = "expose_wait_for_login";
        public const string WaitForLoginCancel = "wait_for_login_cancel";
        /// <summary>
        /// The text is "try_open_browser", not "expose_browser" as the member name suggests. It
        /// pairs with the "open_browser_failed", "open_browser_complete" and "open_browser_cancel"
        /// outcomes below.
        /// </summary>
        public const string ExposeBrowser = "try_open_browser";
        public const string ExposeRequestChromePopup = "expose_request_chrome_popup";
        public const string CloseRequestChromePopup = "close_request_chrome_popup";
        public const string OpenBrowserFailed = "open_browser_failed";
        public const string OpenBrowserComplete = "open_browser_complete";
        public const string OpenBrowserCancel = "open_browser_cancel";
        public const string ReceiveDeeplink = "receive_deeplink";
        public const string ExposeLegal = "expose_legal";
        public const string LegalAgreementCancel = "legal_agreement_cancel";
        public const string LegalAgreementComplete = "legal_agreement_complete";
        public const string LegalAccountSwitch = "legal_account_switch";
        public const string ViewLegalDetails = "view_legal_details";
        public const string ExposeMaintenance = "expose_maintenance";
        /// <summary>
        /// Spelled with a plain "f" and "i", unlike GameServerMaintenanceConﬁrm below, so the two
        /// need different search terms.
        /// </summary>
        public const string MaintenanceConfirm = "maintenance_confirm";
        public const string ViewMaintenanceDetails = "view_maintenance_details";
        public const string TryCheckEligibility = "try_check_eligibility";
        public const string ExposeEligibilityCheck = "expose_eligibility_check";
        public const string EligibilityCheckClose = "eligibility_check_close";
        public const string EligibilityCheckManualOpen = "eligibility_check_manual_open";
        public const string EligibilityCheckCancel = "eligibility_check_cancel";
        public const string EligibilityCheckFailed = "eligibility_check_failed";
        public const string ExposeWaitForEligibilityCheck = "expose_wait_for_eligibility_check";
        public const string EligibilityCheckComplete = "eligibility_check_complete";
        /// <summary>
        /// In the text "try" moves to the front, while the success and error texts start with
        /// "eligibility_check_updated_user_info". A search by that prefix finds the outcomes but
        /// not the attempt.
        /// </summary>
        public const string EligibilityUpdateUserInfoTry = "try_eligibility_check_updated_user_info";
        public const string EligibilityUpdateUserInfoSuccess = "eligibility_check_updated_user_info_success";
        /// <summary>
        /// The member ends in Fail but the text ends in "_error", so matching on "_fail" or
        /// "_failed" misses this outcome.
        /// </summary>
        public const string EligibilityUpdateUserInfoFail = "eligibility_check_updated_user_info_error";
        /// <summary>
        /// The on and off texts start with "server_set_status_", without the "game_" that their
        /// member names and the two id steps below have.
        /// </summary>
        public const string GameServerStatusOn = "server_set_status_on";
        public const string GameServerStatusOff = "server_set_status_off";
        public const string GameServerIdExistence = "game_server_id_existence";
        public const string GameServerIdValidate = "game_server_id_validate";
        /// <summary>
        /// An ordinal comparison with the same word typed as separate "f" and "i" is false, and the
        /// compiler does not accept that spelling as this member's name. Copy the identifier rather
        /// than typing it, and keep Unicode compatibility normalization (NFKC) away from the text,
        /// since it would split the ligature.
        /// </summary>
        public const string GameServerMaintenanceConﬁrm = "game_server_maintenance_conﬁrm";
        public const string ExposeGameServerMaintenance = "expose_game_server_maintenance";
        /// <summary>
        /// The deletion steps sit among the entry steps although LogType also has a separate
        /// DeleteAccount type, so check the calling code for the type they are sent under.
        /// </summary>
        public const string TryAccountDeletionRequest = "try_account_deletion_request";
        public const string AccountDeletionRequestFailed = "account_deletion_request_failed";
        public const string AccountDeletionRequestSuccess = "account_deletion_request_success";
    }

    /// <summary>Steps of the creator-code event.</summary>
    public static class HcnEventCode
    {
        /// <summary>
        /// Failures in this group end in "_fail", whereas most entry step failures end in
        /// "_failed"; a shared suffix test has to accept both.
        /// </summary>
        public const string AppIdLoadSuccess = "app_id_load_success";
        public const string AppIdLoadFail = "app_id_load_fail";
        public const string TryGetCode = "try_get_code";
        public const string TryGetCodeSuccess = "try_get_code_success";
        public const string TryGetCodeFail = "try_get_code_fail";
        public const string TrySetCode = "try_set_code";
        public const string TrySetCodeSuccess = "try_set_code_success";
        public const string TrySetCodeFail = "try_set_code_fail";
    }

    /// <summary>Survey interactions.</summary>
    public static class SurveyEventName
    {
        public const string EXPOSED = "survey_inapp_exposed";
        public const string CLICKED = "survey_inapp_clicked";
        /// <summary>
        /// The text says "close_clicked", so it names the press on close rather than the closed
        /// state.
        /// </summary>
        public const string CLOSED = "survey_inapp_close_clicked";
        /// <summary>
        /// The text contracts the member's DO_NOT to "dont", without an apostrophe.
        /// </summary>
        public const string DO_NOT_SHOW_CLICKED = "survey_inapp_dont_show_clicked";
    }
}
