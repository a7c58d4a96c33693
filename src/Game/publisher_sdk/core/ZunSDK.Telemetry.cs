using Engine;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The facade's telemetry: the game's own events (with or without a login) and the SDK's KPI and funnel events. Every
/// send may be called from any thread: it posts one action to the main thread, which builds the record and hands it
/// to the telemetry manager.
/// </summary>
public sealed partial class ZunSDK
{
    /// <summary>The funnel event, which always goes the unauthenticated way.</summary>
    public const string UserEntryEventName = ZunClientLogModels.LogType.UserEntry;

    private TelemetryManager? _telemetryManager;
    private TelemetryApi? _telemetryApi;

    /// <summary>The telemetry manager on the SDK host object, making the host first when it is missing or destroyed.</summary>
    public static TelemetryManager GetTelemetryManager()
    {
        var sdk = Instance;
        if (!EngineObject.Exists(sdk._telemetryManager)) CreateZunSdkObject();
        return sdk._telemetryManager!;
    }

    /// <summary>The telemetry manager when the host object exists, without making anything.</summary>
    internal static TelemetryManager? PeekTelemetryManager() =>
        _instance.IsValueCreated && EngineObject.Exists(_instance.Value._telemetryManager) ? _instance.Value._telemetryManager : null;

    /// <summary>The telemetry service's client, made on first use.</summary>
    public static TelemetryApi GetTelemetryApi() => Instance._telemetryApi ??= new TelemetryApi();

    public static void SendGameTelemetry(string eventName, IDictionary<string, object?>? payload, ResultCallback? callback, bool immediately) =>
        SendGame(TelemetryType.GameTelemetry, eventName, payload, callback, immediately);

    public static void SendGameTelemetryImmediately(string eventName, IDictionary<string, object?>? payload, ResultCallback? callback) =>
        SendGame(TelemetryType.GameTelemetry, eventName, payload, callback, true);

    public static void SendGameNoAuthTelemetry(string eventName, IDictionary<string, object?>? payload, ResultCallback? callback, bool immediately) =>
        SendGame(TelemetryType.GameNoAuthTelemetry, eventName, payload, callback, immediately);

    public static void SendGameNoAuthTelemetryImmediately(string eventName, IDictionary<string, object?>? payload, ResultCallback? callback) =>
        SendGame(TelemetryType.GameNoAuthTelemetry, eventName, payload, callback, true);

    /// <summary>Queues a KPI event (name and payload keys lower-cased).</summary>
    public static void SendZunTelemetry(string eventName, IDictionary<string, object?>? payload, ResultCallback? callback) =>
        ZunSyncContext.RunOnOrvanThread(() => SendKpi(eventName, payload, callback, false));

    /// <summary>Sends a KPI event at once (name and payload keys lower-cased).</summary>
    public static void SendImmediatelyZunTelemetry(string eventName, IDictionary<string, object?>? payload, ResultCallback? callback) =>
        ZunSyncContext.RunOnOrvanThread(() => SendKpi(eventName, payload, callback, true));

    /// <summary>Starts a flush of everything queued.</summary>
    public static void FlushTelemetry() => GetTelemetryManager().Flush();

    /// <summary>
    /// The KPI record of an event: the name lower-cased, the payload's keys lower-cased (values kept); keys that meet
    /// once lower-cased keep the last value, with a warning. Authenticated when logged in, except the funnel event.
    /// </summary>
    internal static (TelemetryType Type, KpiTelemetryBody Body) BuildKpi(string eventName, IDictionary<string, object?>? payload)
    {
        var name = (eventName ?? string.Empty).ToLowerInvariant();
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (payload is not null)
        {
            foreach (var (key, value) in payload)
            {
                var lower = key.ToLowerInvariant();
                if (fields.ContainsKey(lower)) ZunLog.LogWarning("Telemetry \"" + name + "\": the payload key \"" + key + "\" meets another once lower-cased; the last value is kept.");
                fields[lower] = value;
            }
        }
        var body = KpiTelemetryBody.CreateDefault();
        body.LogType = name;
        body.SetAdditionalFields(fields);
        var type = IsLoggedIn && name != UserEntryEventName ? TelemetryType.KpiTelemetry : TelemetryType.KpiNoAuthTelemetry;
        return (type, body);
    }

    private static void SendKpi(string eventName, IDictionary<string, object?>? payload, ResultCallback? callback, bool immediately)
    {
        var (type, body) = BuildKpi(eventName, payload);
        GetTelemetryManager().Send(type, body, callback, immediately);
    }

    private static void SendGame(TelemetryType type, string eventName, IDictionary<string, object?>? payload, ResultCallback? callback, bool immediately) =>
        ZunSyncContext.RunOnOrvanThread(() =>
        {
            var body = GameTelemetryBody.CreateDefault();
            body.LogType = eventName;
            body.Payload = payload is null ? null : new Dictionary<string, object?>(payload, StringComparer.Ordinal);
            GetTelemetryManager().Send(type, body, callback, immediately);
        });
}
