using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Game.PublisherSdk.Core;

/// <summary>
/// A KPI log: the SDK's own funnel and device events, with the device, store and session description. Each record of
/// the process takes the next sequence number into its telemetry id (analytics id + "#" + number, from 0).
/// </summary>
public sealed class KpiTelemetryBody : TelemetryBody
{
    private sealed class State
    {
        // The sequence number the next record takes.
        public int TelemetryIdNo;

        // The device's model as the platform answered it, read once at the SDK's start (the desktop's platform asks the
        // system anew at every read), and again only for another platform (a test's).
        public DeviceModelRead? DeviceModel;
    }

    private static State S => RuntimeServices.Of<State>();

    public string? AccountId;
    public string? AnalyticsId;
    public string? TelemetryId;
    public string? OS;
    public string? DeviceModel;
    public string? Store;
    public string? InstallPackageInfo;
    public string? NetworkOperator;
    public string? DeviceId;
    public string? LangCode;
    public string? AppVersion;
    public string? CountryCodeDevice;
    public string? LanguageCodeDevice;
    public string? OSDetail;
    public string? Device;
    public string? GameServerId;

    public KpiTelemetryBody()
    {
    }

    private KpiTelemetryBody(Dictionary<string, object?> additionalFields)
        : base(additionalFields)
    {
    }

    internal override string BacklogTag => TelemetryBacklog.KpiBodyTag;

    /// <summary>The sequence number the next record takes.</summary>
    public static int NextTelemetryIdNo => Volatile.Read(ref S.TelemetryIdNo);

    /// <summary>
    /// Reads once what every record carries and the platform answers the same for the whole process (the device's
    /// model and identifier), so that an event's record asks for none of it; the SDK's start calls this.
    /// </summary>
    internal static void TakeProcessFields()
    {
        try
        {
            _ = TakeDeviceModel(Engine.Device.SystemInfo);
            _ = ZunDeviceProvider.GetZunDeviceId();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            // The start goes on: the first record asks again, as every record did.
            ZunLog.LogWarning("The device's description could not be read at the start: " + e.Message);
        }
    }

    /// <summary>
    /// A new KPI record from the configuration, options, session and device; the platform is asked for the install
    /// source, carrier and OS description anew for every record, the device's model once (at the SDK's start). The
    /// facade sets the name and the fields.
    /// </summary>
    public static KpiTelemetryBody CreateDefault()
    {
        var body = new KpiTelemetryBody();
        Fill(body);
        return body;
    }

    /// <summary>A record of <paramref name="logType"/> with <paramref name="additionalFields"/> (made for it, not copied) to be filled in on the main thread (<see cref="FillDefaults"/>).</summary>
    internal static KpiTelemetryBody Named(string logType, Dictionary<string, object?> additionalFields) => new(additionalFields) { LogType = logType };

    /// <summary>Fills a record made by <see cref="Named"/> as <see cref="CreateDefault()"/> fills a new one, its creation time taken now.</summary>
    internal static void FillDefaults(KpiTelemetryBody body)
    {
        body.CreatedTime = ZunUtil.UnixTimeMillisecondsNow();
        Fill(body);
    }

    private static void Fill(KpiTelemetryBody body)
    {
        var config = ZunSDK.PeekConfig();
        var options = ZunSDK.GetOptions();
        var session = ZunSDK.GetSession();
        body.Env = config?.Stage ?? string.Empty;
        body.AnalyticsId = session?.AnalyticsId;
        var number = Interlocked.Increment(ref S.TelemetryIdNo) - 1;
        body.TelemetryId = session?.AnalyticsId + "#" + number.ToString(CultureInfo.InvariantCulture);
        body.Namespace = config?.Namespace ?? string.Empty;
        body.EventAt = ZunUtil.GetCurrentTimeInISO8601();
        body.DeviceId = ZunDeviceProvider.GetZunDeviceId();
        body.LangCode = session?.LanguageCode ?? string.Empty;
        body.AppVersion = options?.AppVersion ?? string.Empty;
        body.OS = PlatformUtil.IsSteamDeck ? "SteamOS" : ZunUtil.GetOperationSystem();
        body.DeviceModel = ReadDeviceModel();
        body.InstallPackageInfo = ZunNativeUtil.GetInstallSource();
        body.NetworkOperator = ZunNativeUtil.GetCarrierName();
        body.AccountId = session?.UserId ?? string.Empty;
        body.Store = StoreText(options?.Store ?? StoreType.None);
        body.QueueTime = "0";
        body.Device = ZunUtil.GetDevice();
        body.CountryCodeDevice = session?.GetSystemCountry() ?? string.Empty;
        body.LanguageCodeDevice = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        body.OSDetail = ZunUtil.GetOSDetail();
        body.GameServerId = session?.GameServerId;
    }

    private static string ReadDeviceModel()
    {
        var info = Engine.Device.SystemInfo;
        var kept = Volatile.Read(ref S.DeviceModel);
        return kept is not null && ReferenceEquals(kept.Info, info) ? kept.Model : TakeDeviceModel(info);
    }

    private static string TakeDeviceModel(Engine.ISystemInfo info)
    {
        var read = new DeviceModelRead(info, info.DeviceModel);
        Volatile.Write(ref S.DeviceModel, read);
        return read.Model;
    }

    private sealed record DeviceModelRead(Engine.ISystemInfo Info, string Model);

    /// <summary>The store's name as the record carries it (the enumeration's name; the number of a value without one), without the runtime's reading of the names.</summary>
    internal static string StoreText(StoreType store) => store switch
    {
        StoreType.None => nameof(StoreType.None),
        StoreType.GooglePlayStore => nameof(StoreType.GooglePlayStore),
        StoreType.GalaxyStore => nameof(StoreType.GalaxyStore),
        StoreType.AppStore => nameof(StoreType.AppStore),
        StoreType.SteamStore => nameof(StoreType.SteamStore),
        StoreType.EpicGamesStore => nameof(StoreType.EpicGamesStore),
        StoreType.WindowsStore => nameof(StoreType.WindowsStore),
        StoreType.MicrosoftStore => nameof(StoreType.MicrosoftStore),
        StoreType.PlayStationStore => nameof(StoreType.PlayStationStore),
        _ => store.ToString(),
    };

    protected override void WriteOwnMembers(Utf8JsonWriter writer)
    {
        WriteString(writer, "zun_id", AccountId);
        WriteString(writer, "analytics_id", AnalyticsId);
        WriteString(writer, "telemetry_id", TelemetryId);
        WriteString(writer, "os", OS);
        WriteString(writer, "model", DeviceModel);
        WriteString(writer, "store", Store);
        WriteString(writer, "package_info", InstallPackageInfo);
        WriteString(writer, "network_operator", NetworkOperator);
        WriteString(writer, "device_id", DeviceId);
        WriteString(writer, "lang_code", LangCode);
        WriteString(writer, "app_version", AppVersion);
        WriteString(writer, "country_code_device", CountryCodeDevice);
        WriteString(writer, "lang_code_device", LanguageCodeDevice);
        WriteString(writer, "os_detail", OSDetail);
        WriteString(writer, "device", Device);
        WriteString(writer, "game_server_id", GameServerId);
    }

    internal override bool ReadOwnMember(string key, JsonNode? value)
    {
        switch (key)
        {
            case "zun_id": AccountId = ReadString(value); return true;
            case "analytics_id": AnalyticsId = ReadString(value); return true;
            case "telemetry_id": TelemetryId = ReadString(value); return true;
            case "os": OS = ReadString(value); return true;
            case "model": DeviceModel = ReadString(value); return true;
            case "store": Store = ReadString(value); return true;
            case "package_info": InstallPackageInfo = ReadString(value); return true;
            case "network_operator": NetworkOperator = ReadString(value); return true;
            case "device_id": DeviceId = ReadString(value); return true;
            case "lang_code": LangCode = ReadString(value); return true;
            case "app_version": AppVersion = ReadString(value); return true;
            case "country_code_device": CountryCodeDevice = ReadString(value); return true;
            case "lang_code_device": LanguageCodeDevice = ReadString(value); return true;
            case "os_detail": OSDetail = ReadString(value); return true;
            case "device": Device = ReadString(value); return true;
            case "game_server_id": GameServerId = ReadString(value); return true;
            default: return false;
        }
    }
}
