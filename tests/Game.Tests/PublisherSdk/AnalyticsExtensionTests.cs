/*
 * Checks how the Google Analytics wrapper passes calls to its service, how the service type is
 * found in the extension registry, and how the local service bounds its log. A recorder takes the
 * service's place and turns each call into one line of text, so a single list comparison covers
 * the order, the number and the exact content of the calls. Log output goes to a memory sink,
 * which lets a test show that a call logged nothing.
 */
using Engine;
using Game.PublisherSdk.UI.Extensions;

namespace Game.Tests.PublisherSdk;

[Collection(EngineCollection.Name)]
public sealed class AnalyticsExtensionTests : IDisposable
{
    private sealed class Recorder : IZunGoogleAnalyticsService
    {
        public readonly List<string> Calls = new();
        public void Init() => Calls.Add("init");
        public void SendEvent(string eventName, string payloadJson) => Calls.Add("sendEvent " + eventName + " " + payloadJson);
        public void AddCommonEventParameter(string key, string value) => Calls.Add("add " + key + "=" + value);
        public void SetUserProperty(string key, string value) => Calls.Add("property " + key + "=" + value);
        public void SetUserId(string userId) => Calls.Add("user " + userId);
    }

    private readonly MemoryLogSink _logs = new();
    private readonly Recorder _service = new();

    public AnalyticsExtensionTests()
    {
        // Field initialisers run before the constructor body, so the engine runtime already exists
        // when the sink is set, and what its creation logs is not in _logs.
        Log.SetSinks(_logs);
    }

    // Each test runs in a run of its own: what it sets up goes with it.

    private readonly Engine.EngineRuntime _runtime = Engine.EngineRuntime.CreateHeadless();


    public void Dispose() => _runtime.Dispose();

    [Fact]
    public void A_second_init_is_silent_and_an_event_before_init_is_still_sent_an_empty_payload_as_an_empty_object()
    {
        var ga = new ZunGoogleAnalytics(_service);
        ga.SendEvent("TableLoad_Start", new Dictionary<string, object>());
        ga.Init();
        // Counted after the first Init, so only what the second one logs could change it. The
        // single init in the recorded calls shows that the service is not started twice either.
        int logged = _logs.Entries.Count;
        ga.Init();
        Assert.Equal(logged, _logs.Entries.Count);
        ga.SendEvent("Launch_Application", new Dictionary<string, object> { ["first"] = "true" });
        Assert.Equal(["sendEvent TableLoad_Start {}", "init", "sendEvent Launch_Application {\n  \"first\": \"true\"\n}"], _service.Calls);
        Assert.True(ga.IsInit);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Common_parameters_go_one_call_a_pair_in_order(int pairs)
    {
        var ga = new ZunGoogleAnalytics(_service);
        var map = new Dictionary<string, object>();
        for (int i = 0; i < pairs; i++) map["k" + i] = "v" + i;
        ga.AddCommonEventParameters(map);
        Assert.Equal(Enumerable.Range(0, pairs).Select(i => $"add k{i}=v{i}"), _service.Calls);
    }

    [Fact]
    public void The_build_carries_the_module_under_the_kinds_names_a_scripted_one_stays_and_the_local_log_is_bounded()
    {
        Assert.Equal(ZunGoogleAnalytics.TargetClassPath, new GoogleAnalyticsExt().TargetClassPath());
        Assert.Equal(ZunGoogleAnalytics.PackageName, new GoogleAnalyticsExt().PackageName());
        // Registered before the built-in extensions on purpose: the built-in registration must
        // leave an entry that already exists under the same key.
        ZunExtensionRegistry.Register(ZunGoogleAnalytics.TargetClassPath, ZunGoogleAnalytics.PackageName, typeof(Recorder));
        ZunBuiltInExtensions.Register();
        Assert.Equal(typeof(Recorder), ZunExtensionRegistry.Find(ZunExtensionRegistry.KeyOf(ZunGoogleAnalytics.TargetClassPath, ZunGoogleAnalytics.PackageName)));

        var local = new ZunLocalGoogleAnalyticsService();
        // Writes u0 up to u(Capacity + 9), ten more than fit. The oldest ten are dropped, so the
        // first one kept is u10; entries left by earlier use of the static log are pushed out as
        // well.
        for (int i = 0; i < ZunLocalGoogleAnalyticsService.Capacity + 10; i++) local.SetUserId("u" + i);
        var kept = ZunLocalGoogleAnalyticsService.Entries();
        Assert.Equal(ZunLocalGoogleAnalyticsService.Capacity, kept.Length);
        Assert.Equal("setUserId u10", kept[0]);
    }
}
