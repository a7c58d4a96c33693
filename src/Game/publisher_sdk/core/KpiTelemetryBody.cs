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
    private static int telemetryIdNo;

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

    static KpiTelemetryBody() => StaticServices.Register(() => telemetryIdNo = 0);

    internal override string BacklogTag => TelemetryBacklog.KpiBodyTag;

    /// <summary>The sequence number the next record takes.</summary>
    public static int NextTelemetryIdNo => Volatile.Read(ref telemetryIdNo);

    /// <summary>
    /// A new KPI record from the configuration, options, session and device; the platform is asked for the install
    /// source, carrier and OS description anew for every record. The facade sets the name and the fields.
    /// </summary>
    public static KpiTelemetryBody CreateDefault()
    {
        var config = ZunSDK.PeekConfig();
        var options = ZunSDK.GetOptions();
        var session = ZunSDK.GetSession();
        var body = new KpiTelemetryBody();
        body.Env = config?.Stage ?? string.Empty;
        body.AnalyticsId = session?.AnalyticsId;
        var number = Interlocked.Increment(ref telemetryIdNo) - 1;
        body.TelemetryId = session?.AnalyticsId + "#" + number.ToString(CultureInfo.InvariantCulture);
        body.Namespace = config?.Namespace ?? string.Empty;
        body.EventAt = ZunUtil.GetCurrentTimeInISO8601();
        body.DeviceId = ZunDeviceProvider.GetZunDeviceId();
        body.LangCode = session?.LanguageCode ?? string.Empty;
        body.AppVersion = options?.AppVersion ?? string.Empty;
        body.OS = PlatformUtil.IsSteamDeck ? "SteamOS" : ZunUtil.GetOperationSystem();
        body.DeviceModel = Engine.Device.SystemInfo.DeviceModel;
        body.InstallPackageInfo = ZunNativeUtil.GetInstallSource();
        body.NetworkOperator = ZunNativeUtil.GetCarrierName();
        body.AccountId = session?.UserId ?? string.Empty;
        body.Store = (options?.Store ?? StoreType.None).ToString();
        body.QueueTime = "0";
        body.Device = ZunUtil.GetDevice();
        body.CountryCodeDevice = session?.GetSystemCountry() ?? string.Empty;
        body.LanguageCodeDevice = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        body.OSDetail = ZunUtil.GetOSDetail();
        body.GameServerId = session?.GameServerId;
        return body;
    }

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
