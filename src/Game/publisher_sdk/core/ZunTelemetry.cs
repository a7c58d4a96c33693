using Game.PublisherSdk.Core.Models;
using Engine;
using Game.PublisherSdk.Auth;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The SDK flows' funnel and event reports: user-entry steps, account-deletion steps, creator-code submissions, survey
/// exposures and the device description. Each becomes a KPI event of the facade; all but the device description do
/// nothing before the SDK is started. Nothing is reported back.
/// </summary>
public static class ZunTelemetry
{
    public const string EntryStepKey = "entry_step";
    public const string HcnCodeSubmitEventCode = "event_code";
    public const string UserEntryEvent = ZunSDK.UserEntryEventName;
    public const string DeleteAccountEvent = ZunClientLogModels.LogType.DeleteAccount;
    public const string HcnSubmitEvent = ZunClientLogModels.LogType.HcnCodeSubmit;
    public const string SurveyEvent = ZunClientLogModels.LogType.Survey;
    public const string DeviceInfoEvent = ZunClientLogModels.LogType.DeviceInfo;
    public const string DeletionRequestStep = ZunClientLogModels.EntryStep.TryAccountDeletionRequest;

    private sealed class State
    {
        /// <summary>The previous account-deletion step; the text "null" before the first one, none after a deletion request.</summary>
        public string? BeforeEntryStep = "null";
        public bool IsFunnelImmediateSend;
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>True: user-entry steps go out at once instead of being queued.</summary>
    public static bool IsFunnelImmediateSend { get => S.IsFunnelImmediateSend; set => S.IsFunnelImmediateSend = value; }

    /// <summary>A funnel step of a user-facing SDK flow, with the login flow type.</summary>
    public static void SendUserEntry(string step, Dictionary<string, object?>? metadata = null)
    {
        if (!ZunSDK.IsInitialized) return;
        metadata ??= new Dictionary<string, object?>();
        var flow = ZunSDK.GetSession()?.GetLoginFlowType() ?? LoginSession.LoginFlowType.none;
        metadata["login_flow_type"] = flow == LoginSession.LoginFlowType.none ? null : flow.ToString();
        Send(UserEntryEvent, CreatePayload(EntryStepKey, step, metadata), IsFunnelImmediateSend);
    }

    /// <summary>An account-deletion step, with the step before it and the account's ids; sent at once.</summary>
    public static void SendDeleteAccount(string step, Dictionary<string, object?>? metadata = null)
    {
        if (!ZunSDK.IsInitialized) return;
        metadata ??= new Dictionary<string, object?>();
        var s = S;
        if (step == DeletionRequestStep) s.BeforeEntryStep = null;
        var session = ZunSDK.GetSession();
        var hasToken = session is { HasTokenData: true };
        metadata["before_entry_step"] = s.BeforeEntryStep;
        metadata["hosk_user_id"] = session?.UserId;
        metadata["is_headless"] = session?.GetLoginFlowType() == LoginSession.LoginFlowType.headless;
        metadata["halvane_id"] = hasToken ? session!.HalvaneId : null;
        metadata["platform_id"] = hasToken ? session!.PlatformUserId : null;
        metadata["platform"] = hasToken ? session!.TokenPlatformType?.ToString() : null;
        Send(DeleteAccountEvent, CreatePayload(EntryStepKey, step, metadata), true);
        s.BeforeEntryStep = step;
    }

    /// <summary>A creator-code submission step; queued.</summary>
    public static void SendHcnSubmitProcess(string code, Dictionary<string, object?>? metadata = null)
    {
        if (!ZunSDK.IsInitialized) return;
        if (ZunSDK.GetSession() is { HasTokenData: true } session)
        {
            metadata ??= new Dictionary<string, object?>();
            metadata["halvane_id"] = session.HalvaneId;
        }
        Send(HcnSubmitEvent, CreatePayload(HcnCodeSubmitEventCode, code, metadata), false);
    }

    /// <summary>A survey shown to the player; sent at once.</summary>
    public static void SendSurvey(string eventName, string surveyId)
    {
        if (!ZunSDK.IsInitialized) return;
        var session = ZunSDK.GetSession();
        // The map CreatePayload("event_name", eventName, metadata) makes, made at once with its room.
        var payload = new Dictionary<string, object?>(SurveyFieldCount, StringComparer.Ordinal)
        {
            ["event_name"] = eventName,
            ["survey_id"] = surveyId,
            ["hosk_user_id"] = session?.UserId,
            ["halvane_id"] = session is { HasTokenData: true } ? session.HalvaneId : null,
        };
        Send(SurveyEvent, payload, true);
    }

    /// <summary>The fields of a survey event.</summary>
    private const int SurveyFieldCount = 4;

    /// <summary>The device's hardware record (JSON null without one); sent at once, also before the SDK counts as started.</summary>
    public static void SendDeviceInfo(AndroidHardware? hardware)
    {
        var payload = new Dictionary<string, object?>
        {
            ["device_type"] = "Android",
            ["device_info"] = new Dictionary<string, object?> { [AndroidHardware.JsonName] = hardware },
        };
        Send(DeviceInfoEvent, payload, true);
    }

    /// <summary>A new map of <paramref name="key"/> = <paramref name="value"/>, then the metadata's entries under lower-cased keys (a later one replaces an earlier one).</summary>
    public static Dictionary<string, object?> CreatePayload(string key, object? value, Dictionary<string, object?>? metadata)
    {
        var payload = new Dictionary<string, object?> { [key] = value };
        if (metadata is null) return payload;
        foreach (var (name, entry) in metadata) payload[name.ToLowerInvariant()] = entry;
        return payload;
    }

    /// <summary>The previous deletion step (tests).</summary>
    internal static string? BeforeEntryStep => S.BeforeEntryStep;

    /// <summary>A KPI event whose map was made here for it (keys lower-cased, each once): the record takes the map itself.</summary>
    private static void Send(string eventName, Dictionary<string, object?> payload, bool immediately) =>
        ZunSDK.SendOwnKpi(eventName, payload, immediately);
}
