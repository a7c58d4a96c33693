using Engine;
using Game.App;
using Game.Tests.Core;
using LocalServer.Identity;

namespace Game.Tests.Login;

/// <summary>
/// A headless runtime with a temporary folder, the real SDK aimed at a local identity service of the test's own (its
/// token files in that folder), and the funnel file there too.
/// </summary>
[Collection(EngineCollection.Name)]
public abstract class AppTest : CoreEngineTest
{
    protected readonly string Temp = Path.Combine(Path.GetTempPath(), "app-test-" + Guid.NewGuid().ToString("N"));
    protected readonly IdentityService Identity;

    protected AppTest()
    {
        Directory.CreateDirectory(Temp);
        Settings.Store = new MemorySettingsStore();
        Identity = IdentityService.Start();
        SdkBackend.Aim(Identity, Path.Combine(Temp, "device"));
        ThirdPartyManager.Instance.EventFile = new FunnelEventFile(Path.Combine(Temp, FunnelEventFile.FileName), 4096);
    }

    /// <summary>Runs frames until the task ends: at most <paramref name="frames"/> frames, pausing a little between them for loopback answers (20 s of real time at most).</summary>
    protected T Run<T>(Task<T> task, int frames = 6000, float dt = Frame)
    {
        RunUntil(() => task.IsCompleted, frames, dt);
        Assert.True(task.IsCompleted, "the task did not end");
        return task.Result;
    }

    protected void Run(Task task, int frames = 6000, float dt = Frame)
    {
        RunUntil(() => task.IsCompleted, frames, dt);
        Assert.True(task.IsCompleted, "the task did not end");
        task.GetAwaiter().GetResult();
    }

    /// <summary>Runs after every frame of <see cref="RunUntil"/> (the player at the SDK's screens).</summary>
    protected Action? EachFrame { get; set; }

    /// <summary>Steps frames until <paramref name="done"/> holds, pausing a millisecond between frames; false when it never did.</summary>
    protected bool RunUntil(Func<bool> done, int frames = 6000, float dt = Frame)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(TestTime.Scaled(20_000));
        for (var i = 0; i < frames && !done() && DateTime.UtcNow < deadline; i++)
        {
            Runtime.Step(dt);
            EachFrame?.Invoke();
            if (!done()) Thread.Sleep(1);
        }
        return done();
    }

    protected void Steps(int frames, float dt = Frame)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(dt);
    }

    public override void Dispose()
    {
        base.Dispose();
        Device.UseDesktopDefaults();
        SynchronizationContext.SetSynchronizationContext(null);
        Identity.StopWithin("the identity service");
        try { Directory.Delete(Temp, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
