using BenchmarkDotNet.Attributes;
using Engine;
using Game.PublisherSdk.Core;

namespace Bench;

/// <summary>
/// One frame with <see cref="Requests"/> bearer requests held by a token renewal that has not answered: each costs
/// one check of its renewal per frame and allocates nothing. The frame is stepped with a zero delta, so the renewal's
/// 30-second limit never passes however long the run.
/// </summary>
[MemoryDiagnoser]
public class SdkHttpBenchmarks
{
    private EngineRuntime _runtime = null!;

    [Params(100)]
    public int Requests { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _runtime = EngineRuntime.CreateHeadless();
        var client = new ZunHttpClient { Sender = new SilentSender() };
        client.SetBaseUri("https://sdk.example.com");
        client.SetImplicitBearerToken("A1");
        client.BearerAuthRejected += (_, _) => { }; // a renewal that never answers
        client.PauseBearerAuthRequest();
        for (var i = 0; i < Requests; i++)
        {
            var request = new HttpRequestPrototype { Url = "https://sdk.example.com/basic/v1/x", AuthType = HttpAuth.Bearer };
            _runtime.StartRoutine(client.SendRequest(request, static (_, _) => { }));
        }
        _runtime.RunFrames(3, 0f);
    }

    [Benchmark]
    public void FrameWithPausedRequests() => _runtime.Step(0f);

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    private sealed class SilentSender : IWebRequestSender
    {
        public Task<WebRequestResult> SendAsync(WebRequestData request, TimeSpan timeout) => throw new InvalidOperationException("a held request was sent");

        public void ClearCookies(Uri address)
        {
        }
    }
}
