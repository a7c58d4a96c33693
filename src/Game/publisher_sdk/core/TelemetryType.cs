namespace Game.PublisherSdk.Core;

/// <summary>The four telemetry streams: game and KPI logs, each authenticated or not (stored as these numbers).</summary>
public enum TelemetryType
{
    GameTelemetry = 0,
    GameNoAuthTelemetry = 1,
    KpiTelemetry = 2,
    KpiNoAuthTelemetry = 3,
}
