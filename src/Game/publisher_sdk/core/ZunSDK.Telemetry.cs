using Engine;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The facade's telemetry: the game's own events (with or without a login) and the SDK's KPI and funnel events. Every
/// send may be called from any thread: it posts one action to the main thread, which builds the record (fills it in,
/// for the SDK's own events) and hands it to the telemetry manager.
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
        RuntimeServices.Current.Find<State>()?.Sdk._telemetryManager is { } manager && EngineObject.Exists(manager) ? manager : null;

    /// <summary>The telemetry service's client (none before <see cref="CreateZunAPIs"/>).</summary>
    public static TelemetryApi? GetTelemetryApi() => Instance._telemetryApi;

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
    /// The KPI record of an event: the name lower-cased, the payload's keys lower-cased (values kept). Authenticated
    /// when logged in, except the funnel event. Two keys that differ only in case cannot be lower-cased into one map:
    /// an <see cref="ArgumentException"/> naming them.
    /// </summary>
    internal static (TelemetryType Type, KpiTelemetryBody Body) BuildKpi(string eventName, IDictionary<string, object?>? payload)
    {
        var name = (eventName ?? string.Empty).ToLowerInvariant();
        var body = KpiTelemetryBody.CreateDefault();
        // The record's own map takes the fields, with room for all of them.
        var fields = body.additionalFields;
        if (payload is Dictionary<string, object?> map)
        {
            fields.EnsureCapacity(map.Count);
            foreach (var (key, value) in map) AddField(fields, name, key, value);
        }
        else if (payload is not null)
        {
            fields.EnsureCapacity(payload.Count);
            foreach (var (key, value) in payload) AddField(fields, name, key, value);
        }
        body.LogType = name;
        return (KpiType(name), body);
    }

    /// <summary>
    /// Sends one of the SDK's own KPI events, queued or at once (any thread). Its map was made for it with its keys
    /// lower-cased and met once each (<see cref="ZunTelemetry.CreatePayload"/>), so the record takes the map as it is,
    /// where <see cref="BuildKpi"/> would copy it into a map of the same keys in the same order. The record is made here
    /// with its name and fields and travels as the post's state; the main thread fills in the rest (its time, number,
    /// session and device), in posting order.
    /// </summary>
    internal static void SendOwnKpi(string eventName, Dictionary<string, object?> fields, bool immediately) =>
        ZunSyncContext.RunOnOrvanThread(immediately ? SendOwnKpiNow : QueueOwnKpi, KpiTelemetryBody.Named((eventName ?? string.Empty).ToLowerInvariant(), fields));

    private static readonly Action<object?> SendOwnKpiNow = static body => SendOwnKpi((KpiTelemetryBody)body!, true);
    private static readonly Action<object?> QueueOwnKpi = static body => SendOwnKpi((KpiTelemetryBody)body!, false);

    private static void SendOwnKpi(KpiTelemetryBody body, bool immediately)
    {
        KpiTelemetryBody.FillDefaults(body);
        GetTelemetryManager().Send(KpiType(body.LogType!), body, null, immediately);
    }

    private static TelemetryType KpiType(string name) => IsLoggedIn && name != UserEntryEventName ? TelemetryType.KpiTelemetry : TelemetryType.KpiNoAuthTelemetry;

    private static void AddField(Dictionary<string, object?> fields, string name, string key, object? value)
    {
        var lower = key.ToLowerInvariant();
        if (!fields.TryAdd(lower, value))
            throw new ArgumentException("Telemetry \"" + name + "\": the payload key \"" + key + "\" is another key once lower-cased (\"" + lower + "\").", nameof(key));
    }

    /// <summary>Builds and hands on a KPI event; a payload whose keys meet once lower-cased fails the event: logged, told to the callback, not sent.</summary>
    private static void SendKpi(string eventName, IDictionary<string, object?>? payload, ResultCallback? callback, bool immediately)
    {
        TelemetryType type;
        KpiTelemetryBody body;
        try
        {
            (type, body) = BuildKpi(eventName, payload);
        }
        catch (ArgumentException e)
        {
            ZunLog.LogException(e.Message);
            callback.TryError(ErrorCode.InvalidRequest, e.Message);
            return;
        }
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
