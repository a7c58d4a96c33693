using BenchmarkDotNet.Attributes;
using Engine;
using Game.PublisherSdk.Core;

namespace Bench;

/// <summary>
/// The SDK's telemetry queue with 10,000 queued KPI events (about 11 MB, over the 10 MiB bound): a scheduled event is
/// refused by the running total at once, where summing the queued sizes measures all 10,000 records again. And the
/// cost of one KPI record: making it (the device, store and session description) and measuring its record form.
/// </summary>
[MemoryDiagnoser]
public class SdkTelemetryBenchmarks
{
    private const int Queued = 10_000;
    private EngineRuntime _runtime = null!;
    private TelemetryManager _manager = null!;
    private KpiTelemetryBody _record = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = EngineRuntime.CreateHeadless();
        Device.SystemInfo = new FakeSystemInfo();
        ZunSDK.SetConfig(new ZunConfig { Stage = "live", Namespace = "ValtoRacing", ClientId = "bench-client", BaseUrl = "http://127.0.0.1:7060" });
        ZunSDK.SetZunOptions(new ZunOptions { AppVersion = "1.2.3", Store = StoreType.GooglePlayStore });
        ZunSDK.CreateZunAPIs();
        ZunSDK.CreateZunSdkObject();
        _manager = ZunSDK.GetTelemetryManager();
        for (var i = 0; i < Queued; i++) _manager.ScheduleSend(TelemetryType.KpiNoAuthTelemetry, Record(), null);
        if (!_manager.IsMemorySizeOverLimit()) throw new InvalidOperationException("the queue should be over its bound");
        _record = Record();
    }

    private static KpiTelemetryBody Record()
    {
        var body = KpiTelemetryBody.CreateDefault();
        body.LogType = "client_zun_user_entry";
        body.SetAdditionalFields(new Dictionary<string, object?> { ["entry_step"] = "login_success", ["login_flow_type"] = "headless", ["pad"] = new string('x', 400) });
        return body;
    }

    [Benchmark(Description = "ScheduleSend with 10,000 queued events (running total)")]
    public int ScheduleSend()
    {
        _manager.ScheduleSend(TelemetryType.KpiNoAuthTelemetry, _record, null);
        return _manager.QueuedCount;
    }

    [Benchmark(Description = "the same decision by summing 10,000 queued sizes")]
    public bool SumDecision() => _manager.SumQueuedSizes() > TelemetryManager.MAX_MEMORY_SIZE;

    [Benchmark(Description = "KPI record: CreateDefault")]
    public KpiTelemetryBody CreateKpiRecord() => KpiTelemetryBody.CreateDefault();

    [Benchmark(Description = "KPI record: record-form size")]
    public int KpiRecordSize() => _record.GetRecordSize();

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
