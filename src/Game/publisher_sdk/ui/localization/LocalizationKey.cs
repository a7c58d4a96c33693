/*
 * Compile-time names for the texts that LocalizationManager.Localise looks up in the table loaded
 * from the localization asset. A caller passes one of these constants with a language tag and gets
 * the text in that language, or the English one where fallback is allowed. The lookup is ordinal,
 * so the string value has to match the asset's key character for character, while the constant's
 * own name plays no part in it. A value the table lacks raises no error: Localise returns the key
 * itself, which then appears on screen. As these are const, their values are compiled into the
 * code that uses them, so an assembly that refers to them must be rebuilt after a change.
 */
namespace Game.PublisherSdk.UI.Localization;

/// <summary>The keys of the SDK texts, used exactly as they stand.</summary>
public static class LocalizationKey
{
    // General buttons and captions
    public const string GeneralConfirm = "GENERAL_CONFIRM";
    public const string GeneralCancel = "GENERAL_CANCEL";
    public const string GeneralExit = "GENERAL_EXIT";
    public const string GeneralLater = "GENERAL_LATER";
    public const string GeneralAlert = "GENERAL_ALERT";
    /// <summary>
    /// The value is plural, unlike the constant's name; looking up "SEE_DETAIL" would be a
    /// different key.
    /// </summary>
    public const string SeeDetail = "SEE_DETAILS";
    public const string Move = "MOVE";

    // Lobby notification toasts
    public const string CodeRedeemedNotificationTitle = "CODE_REDEMPTION_COMPLETE";
    public const string CodeRedeemedNotificationContent = "CODE_REDEEMED_NOTIFICATION_CONTENT";
    /// <summary>
    /// Title and content keys do not share a stem here: this one ends in RECEIVED_COMPLETE, the
    /// content key in RECEIVED_NOTIFICATION_CONTENT, so one cannot be built from the other.
    /// </summary>
    public const string RewardReceivedNotificationTitle = "REWARD_RECEIVED_COMPLETE";
    public const string RewardReceivedNotificationContent = "REWARD_RECEIVED_NOTIFICATION_CONTENT";

    // Login
    public const string RecentLoginAccount = "RECENT_LOGIN";
    /// <summary>
    /// In the sign-in keys the provider comes last, after SIGN_IN_, whereas the constants put it
    /// first.
    /// </summary>
    public const string HalvaneLogin = "SIGN_IN_HALVANE";
    public const string GoogleLogin = "SIGN_IN_GOOGLE";
    public const string FacebookLogin = "SIGN_IN_FACEBOOK";
    public const string AppleLogin = "SIGN_IN_APPLE";
    public const string DiscordLogin = "SIGN_IN_DISCORD";
    public const string GuestLogin = "SIGN_IN_GUEST";
    /// <summary>
    /// The value speaks of custom tabs, not of a browser, so search the asset for that wording.
    /// </summary>
    public const string NotSupportBrowser = "NOT_SUPPORTED_CUSTOM_TABS";
    public const string LoginFailedTitle = "LOGIN_FAILED_TITLE";
    public const string LoginFailedCheckAccountStatus = "LOGIN_FAILED_CHECK_ACCOUNT_STATUS";
    public const string AccountLinkFailedTitle = "ACCOUNT_LINK_FAILED_TITLE";
    public const string GuestSignInTitle = "GUEST_SIGN_IN_TITLE";
    public const string GuestSignInContent = "GUEST_SIGN_IN_CONTENT";
    public const string GuestSignInButtonText = "GUEST_SIGN_IN_BUTTON_TEXT";

    // Login state notices
    public const string NotificationLoggedOutTitle = "NOTIFICATION_LOGGED_OUT_TITLE";
    public const string NotificationLoggedOutContent = "NOTIFICATION_LOGGED_OUT_CONTENT";
    /// <summary>
    /// The title key says SIGN_IN where its content key says SESSION.
    /// </summary>
    public const string DuplicateSessionTitle = "DUPLICATE_SIGN_IN_TITLE";
    public const string DuplicateSessionContent = "DUPLICATE_SESSION_CONTENT";
    /// <summary>
    /// This pair has its own entries under sign-out and logout wording. The content key differs
    /// from DuplicateSessionContent only by LOGOUT, so take care not to swap the two.
    /// </summary>
    public const string ChangedGameDataByMergeTitle = "SIGN_OUT_TITLE";
    public const string ChangedGameDataByMergeContent = "DUPLICATE_SESSION_LOGOUT_CONTENT";

    // Legal consent
    public const string LegalTitle = "LEGAL_TOS";
    public const string AgreeStart = "AGREEMENT_START";
    public const string AgreeAllAndStart = "AGREEMENT_ALL_AGREE_AND_START";
    public const string AgreeAll = "AGREEMENT_ALL_AGREE";
    public const string AgreeCheck = "AGREEMENT_CHECK";
    /// <summary>
    /// LocalizationManager.GetInAppMarketingText picks among this key and the next three: (isNight,
    /// agree) = (true, true) gives this one, (false, false) the last. It returns the key, so the
    /// caller still has to pass the result to Localise.
    /// </summary>
    public const string NightTimeInAppMarketingConsentAgree = "NIGHT_TIME_IN_APP_MARKETING_CONSENT_AGREE";
    public const string InAppMarketingConsentAgree = "IN_APP_MARKETING_CONSENT_AGREE";
    public const string NightTimeInAppMarketingConsentDisagree = "NIGHT_TIME_IN_APP_MARKETING_CONSENT_DISAGREE";
    public const string InAppMarketingConsentDisagree = "IN_APP_MARKETING_CONSENT_DISAGREE";
    public const string Mandatory = "MANDATORY";
    public const string Optional = "OPTIONAL";

    // Maintenance
    public const string MaintenanceDetailLinkText = "MOBILE_MAINTENANCE_DETAIL_LINK_TEXT";
    public const string MaintenanceRemainingTime = "MAINTENANCE_REMAINING_TIME";
    public const string MaintenanceStart = "MAINTENANCE_START";
    public const string MaintenanceEnd = "MAINTENANCE_END";
    /// <summary>
    /// Days, hours, minutes and seconds are separate entries, so each unit can be translated on its
    /// own.
    /// </summary>
    public const string MaintenanceRemainDays = "MAINTENANCE_REMAIN_DAYS";
    public const string MaintenanceRemainHours = "MAINTENANCE_REMAIN_HOURS";
    public const string MaintenanceRemainMinutes = "MAINTENANCE_REMAIN_MINUTES";
    public const string MaintenanceRemainSeconds = "MAINTENANCE_REMAIN_SECONDS";
    public const string MaintenanceUndecided = "MAINTENANCE_UNDECIDED";

    // App update
    public const string AppUpdateTitle = "HALVANE_MOBILE_UPDATE_TITLE";
    public const string AppUpdateContent = "HALVANE_MOBILE_UPDATE_CONTENT";

    // Desktop and console code login, linking and account checks
    public const string HaidUsedForGamePlay = "THIS_HAID_USED_FOR_GAME_PLAY";
    /// <summary>
    /// Hyphens and underscores are both used in this group and are part of the key. With
    /// "CANNOT_USE_QR" the lookup would miss and that string itself would be returned.
    /// </summary>
    public const string CanNotUseQr = "CANNOT-USE-QR";
    public const string EnterCodeManually = "ENTER-CODE-MANUALLY";
    public const string CodeValidFor10Mins = "CODE-VALID-FOR-10MINS";
    /// <summary>
    /// Underscores here, and no MINS at the end, unlike the code-validity key above.
    /// </summary>
    public const string QrButtonValidFor10Mins = "QR_BUTTON_VALID_FOR_10";
    public const string ProceedWithLinkingAfterSeeingCode = "PROCEED-WITH-LINKING-AFTER-SEEING-CODE";
    public const string ScanQrForSimpleRelink = "SCAN-QR-FOR-SIMPLE-RELINK";
    public const string ScanQrForSimpleLogin = "SCAN-QR-FOR-SIMPLE-LOGIN";
    public const string HaidMustExistToPlayGame = "HAID_MUST_EXIST_TO_PLAY_GAME";
    public const string HaidMustExistToContinue = "HAID_MUST_EXIST_TO_CONTINUE";
    public const string ConnectDirectlyOnThisDevice = "CONNECT_DIRECTLY_ON_THIS_DEVICE";
    public const string ThisPlatformAccHasLinkedHaid = "THIS_PLATFORM_ACC_HAS_LINKED_HAID";
    public const string SignInManually = "SIGN_IN_MANUALLY";
    public const string RelinkManually = "RELINK_MANUALLY";
    public const string ReturnAfterLoginInBrowser = "RETURN_AFTER_LOGIN_IN_BROWSER";
    public const string PageRefreshOnceAccLoggedIn = "PAGE_REFRESH_ONCE_ACC_LOGGED_IN";
    /// <summary>
    /// The value starts with PUSH_REFRESH, as does the recovery counterpart below, though this
    /// constant's name starts with PageRefresh.
    /// </summary>
    public const string PageRefreshButtonIfNotAutoProceedAfterLogin = "PUSH_REFRESH_BUTTON_IF_NOT_AUTO_PROCEED_AFTER_LOGIN";
    public const string ReturnAfterRecoverAccInBrowser = "RETURN_AFTER_RECOVER_ACC_IN_BROWSER";
    public const string PageRefreshOnceAccRecovered = "PAGE_REFRESH_ONCE_ACC_RECOVERED";
    public const string PushRefreshButtonIfNotAutoProceedAfterRecovery = "PUSH_REFRESH_BUTTON_IF_NOT_AUTO_PROCEED_AFTER_RECOVERY";
    public const string AdditionalAccInfoConfirm = "ADDITIONAL-ACC-INFO-CONFIRM";
    public const string LoginTitle = "LOGIN_TITLE";
    /// <summary>
    /// Only the value, spelled EXPIRED, reaches the lookup; the constant's name is spelled
    /// differently, and code refers to it by that spelling.
    /// </summary>
    public const string IfExipredCloseTabTryAgain = "IF_EXPIRED_CLOSE_TAB_TRY_AGAIN";
    public const string LinkInBrowser = "LINK_IN_BROWSER";
    public const string AdditionalAccInfoRequired = "ADDITIONAL_ACC_INFO_REQUIRED";
    public const string ScanQrClickButtonTryAgain = "SCAN-QR-CLICK-BUTTON-TRY-AGAIN";
    /// <summary>
    /// Hyphenated, while AdditionalAccInfoRequired two lines up uses underscores; copying the
    /// separator from a neighbour would break the match.
    /// </summary>
    public const string AdditionalAccInfoConfirmRequired = "ADDITIONAL-ACC-INFO-CONFIRM-REQUIRED";
    public const string ScanQrForHealUpAndTryAgain = "SCAN_QR_FOR_HEAL_UP_AND_TRY_AGAIN";

    // Account deletion
    public const string AccountDeletionNotificationTitle = "ACCOUNT_DELETION_NOTIFICATION_TITLE";
    public const string AccountDeletionNotificationContent = "ACCOUNT_DELETION_NOTIFICATION_CONTENT";
    /// <summary>
    /// The value begins with DELETE_ACCOUNT, not ACCOUNT_DELETION like the content key that
    /// follows.
    /// </summary>
    public const string AccountDeletionTitle = "DELETE_ACCOUNT_TITLE";
    public const string AccountDeletionContent = "ACCOUNT_DELETION_CONTENT";
    /// <summary>
    /// Days and hours have separate keys, so the caller chooses the unit before the lookup.
    /// </summary>
    public const string AccountDeletionUnderDeletionDays = "HALVANE_MOBILE_UNDER_DELETION_DAYS";
    public const string AccountDeletionUnderDeletionHours = "HALVANE_MOBILE_UNDER_DELETION_HOURS";

    // Another account and logout
    public const string PlayWithOtherAccount = "PLAY_WITH_OTHER_ACCOUNT";
    public const string DataNotSavedWarning = "DATA_NOT_SAVED_WARNING";
    public const string ConfirmLogout = "CONFIRM_LOGOUT";
    public const string MergeAccountSelect = "MERGE_ACCOUNT_SELECT";

    // Surveys
    public const string SurveyParticipate = "SURVEY_PARTICIPATE";
    public const string SurveyClose = "SURVEY_CLOSE";
    public const string SurveyDoNotShowAgain = "SURVEY_DO_NOT_SHOW_AGAIN";

    // This client's own screens
    public const string WebViewOpenInBrowser = "WEBVIEW_OPEN_IN_BROWSER";
    public const string WebViewClose = "WEBVIEW_CLOSE";
    public const string BrowserOpenFailed = "BROWSER_OPEN_FAILED";
}
