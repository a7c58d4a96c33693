using Engine;
using Game.App;
using Game.PublisherSdk;
using Game.Tests.Core;

namespace Game.Tests.Login;

/// <summary>A headless runtime with a temporary folder, the local SDK stand-in keeping its session there, and the funnel file there too.</summary>
[Collection(EngineCollection.Name)]
public abstract class AppTest : CoreEngineTest
{
    protected readonly string Temp = Path.Combine(Path.GetTempPath(), "app-test-" + Guid.NewGuid().ToString("N"));
    protected readonly LocalZunSdk Sdk;

    protected AppTest()
    {
        Directory.CreateDirectory(Temp);
        Settings.Store = new MemorySettingsStore();
        Sdk = new LocalZunSdk(Path.Combine(Temp, "session.json"));
        ZunManager.Sdk = Sdk;
        ThirdPartyManager.Instance.EventFile = new FunnelEventFile(Path.Combine(Temp, FunnelEventFile.FileName), 4096);
    }

    /// <summary>Runs frames until the task ends (or the frame budget runs out).</summary>
    protected T Run<T>(Task<T> task, int frames = 600, float dt = Frame)
    {
        for (var i = 0; i < frames && !task.IsCompleted; i++) Runtime.Step(dt);
        Assert.True(task.IsCompleted, "the task did not end");
        return task.Result;
    }

    protected void Run(Task task, int frames = 600, float dt = Frame)
    {
        for (var i = 0; i < frames && !task.IsCompleted; i++) Runtime.Step(dt);
        Assert.True(task.IsCompleted, "the task did not end");
        task.GetAwaiter().GetResult();
    }

    protected void Steps(int frames, float dt = Frame)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(dt);
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(Temp, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
