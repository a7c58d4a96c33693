using Engine;

namespace Game.Tests.PublisherSdk;

/// <summary>
/// A headless runtime with every static service reset, fake device services, an in-memory settings store and log,
/// an assets folder of its own (<see cref="AssetFolder"/>) unless a test uses the built-in one, and the SDK's screen
/// templates and controller pictures, registered as the start-up registers them (none with <paramref name="templates"/> false).
/// </summary>
public abstract class SdkTest : IDisposable
{
    protected const float Dt = 1f / 60f;
    private readonly string _builtInRoot = Path.Combine(AppContext.BaseDirectory, "Assets");

    protected SdkTest(bool templates = true)
    {
        Runtime = EngineRuntime.CreateHeadless();
        Log.SetSinks(Logs);
        Assets.Reset();
        Devices = FakeDevice.Install();
        Settings.Store = new MemorySettingsStore();
        AssetFolder = Path.Combine(Path.GetTempPath(), "sdk-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(AssetFolder);
        Assets.Root = AssetFolder;
        if (templates)
        {
            Game.PublisherSdk.UI.Screens.ZunScreenTemplates.RegisterTemplates();
            Game.PublisherSdk.UI.Screens.ZunConsoleIconSprites.RegisterSprites();
        }
    }

    protected EngineRuntime Runtime { get; }

    protected MemoryLogSink Logs { get; } = new();

    protected FakeDevice Devices { get; }

    /// <summary>This test's assets folder (the current root until <see cref="UseBuiltInAssets"/>).</summary>
    protected string AssetFolder { get; }

    /// <summary>Points the assets at the ones the game ships.</summary>
    protected void UseBuiltInAssets() => Assets.Root = _builtInRoot;

    /// <summary>Writes an asset file under this test's folder.</summary>
    protected void WriteAsset(string relativePath, string text)
    {
        var path = Path.Combine(AssetFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    protected void Step(int frames = 1, float dt = Dt) => Runtime.RunFrames(frames, dt);

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds, for work that also waits on a worker thread (file reads):
    /// a short real pause between frames, up to 20 s in all, so a loaded machine still gets there.
    /// </summary>
    protected bool RunUntilReal(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(TestTime.Scaled(20_000));
        while (!done() && DateTime.UtcNow < deadline)
        {
            Step();
            Thread.Sleep(1);
        }
        return done();
    }

    public virtual void Dispose()
    {
        Runtime.Dispose();
        Assets.Root = _builtInRoot;
        Assets.Reset();
        try { Directory.Delete(AssetFolder, recursive: true); }
        catch (IOException) { }
    }
}
