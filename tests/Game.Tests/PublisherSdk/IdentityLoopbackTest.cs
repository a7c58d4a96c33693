using System.Diagnostics;
using Engine;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;
using LocalServer.Identity;

namespace Game.Tests.PublisherSdk;

/// <summary>
/// What the SDK's loopback tests share: the local identity service, the SDK fixture sending real HTTP to it, a
/// recording browser, the frame loop that waits for an answer and the SDK's start-up against the service. Set up and
/// torn down without awaiting: the engine's main-thread context would hold the test runner's continuations.
/// </summary>
public abstract class IdentityLoopbackTest : IDisposable
{
    protected const string Ns = "ValtoRacing";

    protected IdentityLoopbackTest(bool debugLog = false)
    {
        Identity = IdentityService.Start();
        Sdk = new SdkFixture(debugLog: debugLog, baseUrl: Identity.BaseUrl);
        Sdk.Client.Sender = new HttpWebRequestSender();
        Settings.Store = new MemorySettingsStore();
        Device.UrlOpener = Opened;
        Camera.ScreenSize = new System.Numerics.Vector2(1280f, 720f);
    }

    protected IdentityService Identity { get; }

    protected SdkFixture Sdk { get; }

    /// <summary>The addresses the SDK handed the system browser.</summary>
    protected RecordingUrlOpener Opened { get; } = new();

    /// <summary>Runs after every frame of <see cref="RunUntil"/> (the player at the SDK's screens or pages).</summary>
    protected Action? EachFrame { get; set; }

    /// <summary>How long <see cref="RunUntil"/> waits unless told otherwise, seconds.</summary>
    protected double WaitSeconds { get; set; } = 15;

    public virtual void Dispose()
    {
        Sdk.Dispose();
        SynchronizationContext.SetSynchronizationContext(null);
        Identity.StopWithin("the identity service");
        GC.SuppressFinalize(this);
    }

    /// <summary>Steps the engine (<paramref name="dt"/> a frame) until <paramref name="condition"/> holds, then three frames more.</summary>
    protected void RunUntil(Func<bool> condition, double seconds = 0, float dt = 0.05f)
    {
        var limit = TimeSpan.FromMilliseconds(TestTime.Scaled((int)((seconds > 0 ? seconds : WaitSeconds) * 1000)));
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < limit, "the operation never answered");
            Sdk.Runtime.Step(dt);
            EachFrame?.Invoke();
            Thread.Sleep(2);
        }
        for (var i = 0; i < 3; i++) Sdk.Runtime.Step(0.05f);
    }

    /// <summary>The SDK started on the local identity service and a guest logged in: that guest.</summary>
    protected ZunUser LogInAsGuest()
    {
        var config = new ZunConfig { Stage = "live", Namespace = Ns, ClientId = Identity.ClientId, BaseUrl = Identity.BaseUrl };
        Initialize(new ZunOptions { Configuration = config, AppVersion = "1.2.3", Store = StoreType.GooglePlayStore });
        Result<ZunUser>? login = null;
        ZunSDK.Login(r => login = r, Game.PublisherSdk.Core.PlatformType.Guest, false);
        RunUntil(() => login is not null);
        Assert.False(login!.IsError, login.ToString());
        return login.Value!;
    }

    /// <summary>The SDK started with <paramref name="options"/>, in English.</summary>
    protected void Initialize(ZunOptions options)
    {
        Result? started = null;
        ZunSDK.Initialize(r => started = r, null, options);
        RunUntil(() => started is not null);
        Assert.False(started!.IsError, started.ToString());
        ZunSDK.GetSession()!.LanguageCode = "en";
    }
}
