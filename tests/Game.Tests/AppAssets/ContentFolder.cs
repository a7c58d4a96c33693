using System.Diagnostics;
using System.Text;
using Engine;
using Game.App;
using Game.App.Torvic;

namespace Game.Tests.AppAssets;

/// <summary>A content folder on disk: bundle files and the catalogue that lists them (written on <see cref="Write"/>).</summary>
public sealed class ContentFolder : IDisposable
{
    private readonly List<ContentEntry> _entries = [];

    public ContentFolder(string? root = null)
    {
        Root = root ?? Path.Combine(Path.GetTempPath(), "content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public ContentFolder Add(string address, string file, byte[] bytes, string type, params string[] labels)
    {
        var path = Path.Combine(Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        _entries.Add(new ContentEntry { Address = address, File = file, Hash = ContentCatalog.HashOf(bytes), Type = type, Size = bytes.Length, Labels = labels });
        return this;
    }

    public ContentFolder AddText(string address, string file, string text, params string[] labels) =>
        Add(address, file, Encoding.UTF8.GetBytes(text), "Text", labels);

    /// <summary>A template entry naming the code template <paramref name="template"/>.</summary>
    public ContentFolder AddTemplate(string address, string file, string template, params string[] labels) =>
        Add(address, file, Encoding.UTF8.GetBytes($"{{\"template\":\"{template}\"}}"), "Template", labels);

    /// <summary>An entry listed in the catalogue whose bundle file is not there.</summary>
    public ContentFolder AddMissing(string address, string file, params string[] labels)
    {
        _entries.Add(new ContentEntry { Address = address, File = file, Hash = new string('0', 64), Type = "Template", Size = 10, Labels = labels });
        return this;
    }

    /// <summary>Writes the catalogue and its hash file.</summary>
    public ContentFolder Write()
    {
        var bytes = new ContentCatalog { Entries = _entries }.ToBytes();
        File.WriteAllBytes(Path.Combine(Root, TorvicConfig.ASSET_CARALOG_NAME + ".json"), bytes);
        File.WriteAllText(Path.Combine(Root, TorvicConfig.ASSET_CARALOG_NAME + ".hash"), ContentCatalog.HashOf(bytes));
        return this;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>
/// A headless runtime with the content system pointed at a packaged folder and a cache folder of its own, a fresh
/// loader and an in-memory log. Runs in the serial collection: the loader and the content system are process-wide.
/// </summary>
public abstract class ContentTest : IDisposable
{
    protected const float Dt = 1f / 60f;

    protected ContentTest()
    {
        Runtime = EngineRuntime.CreateHeadless();
        Log.SetSinks(Logs);
        AddressableAssetLoader.Destroy();
        Assets.Reset();
        _base = Path.Combine(Path.GetTempPath(), "content-test-" + Guid.NewGuid().ToString("N"));
        ResourceConfig.DataPathOverride = Path.Combine(_base, "data");
        ResourceConfig.PersistentDataPathOverride = Path.Combine(_base, "persistent");
        Packaged = new ContentFolder(ResourceConfig.StreamingAssetBundlePath);
        Cache = Path.GetFullPath(ResourceConfig.GetAssetBundlePath());
        AssetStartup.ConfigureContent();
    }

    private readonly string _base;

    protected EngineRuntime Runtime { get; }

    protected MemoryLogSink Logs { get; } = new();

    protected ContentFolder Packaged { get; }

    protected string Cache { get; }

    protected AddressableAssetLoader Loader => AddressableAssetLoader.Instance;

    protected int Errors(string containing) => Logs.Entries.Count(e => e.Type >= LogType.Error && e.Text.Contains(containing, StringComparison.Ordinal));

    /// <summary>Steps frames (with a short real pause, so network answers can arrive) until the task is done.</summary>
    protected T Pump<T>(Task<T> task, float dt = Dt, int timeoutMs = 15_000)
    {
        Pump((Task)task, dt, timeoutMs);
        return task.GetAwaiter().GetResult();
    }

    protected void Pump(Task task, float dt = Dt, int timeoutMs = 15_000)
    {
        var clock = Stopwatch.StartNew();
        var bound = TestTime.Scaled(timeoutMs);
        while (!task.IsCompleted)
        {
            Assert.True(clock.ElapsedMilliseconds < bound, "the task did not complete in time");
            Runtime.Step(dt);
            if (!task.IsCompleted) Thread.Sleep(1);
        }
        task.GetAwaiter().GetResult();
    }

    /// <summary>Initialises content at the packaged folder and registers the local label.</summary>
    protected void StartLocal(string? remote = null)
    {
        Pump(Loader.InitializeRemotePath(remote ?? Packaged.Root));
        Pump(Loader.InitializeLocal());
    }

    public virtual void Dispose()
    {
        Runtime.Dispose();
        Assets.Reset();
        ContentSystem.Reset();
        Log.SetSinks(new ConsoleLogSink());
        try { if (Directory.Exists(_base)) Directory.Delete(_base, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
