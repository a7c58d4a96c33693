using Game.PublisherSdk.Core.Models;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;

namespace Bench;

/// <summary>
/// The login session: <see cref="SetSession"/> takes a token record into use with its two file writes (the sealed
/// refresh token and the last login, each written whole: temporary file, flush to the disk, rename), while the
/// refresh loop keeps running; and an idle logged-in frame, in which the loop polls the clock and allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class SdkSessionBenchmarks
{
    private EngineRuntime _runtime = null!;
    private LoginSession _session = null!;
    private TokenData _tokens = null!;
    private string _folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _runtime = EngineRuntime.CreateHeadless();
        _folder = Path.Combine(Path.GetTempPath(), "bench-sdk-session-" + Guid.NewGuid().ToString("N"));
        Device.SystemInfo = new FakeSystemInfo { PersistentDataPath = _folder };
        ZunSDK.SetConfig(new ZunConfig { Stage = "live", Namespace = "ValtoRacing", ClientId = "valto-client", BaseUrl = "https://sdk.example.com" });
        var client = new ZunHttpClient();
        client.SetBaseUri("https://sdk.example.com");
        _session = new LoginSession(client, ZunSDK.GetCoroutineRunner()) { AttemptingLoginPlatform = PlatformType.Guest };
        _tokens = new TokenData
        {
            AccessToken = "eyJhbGciOiJSUzI1NiJ9." + new string('a', 600) + ".sig",
            RefreshToken = "eyJhbGciOiJSUzI1NiJ9." + new string('r', 400) + ".sig",
            UserId = "7f3c9a0e5b2d4c1f8e6a", Namespace = "ValtoRacing", AccessTokenExpiresIn = 3600, RefreshTokenExpiresIn = 2_592_000,
        };
        _session.SetSession(_tokens);
        _runtime.RunFrames(3, 1f / 60f);
    }

    [Benchmark(Description = "SetSession with its two file writes")]
    public void SetSession() => _session.SetSession(_tokens);

    [Benchmark(Description = "An idle logged-in frame")]
    public void IdleLoggedInFrame() => _runtime.Step(0f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
