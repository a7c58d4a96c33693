/*
 * Builds a throwaway content folder in the temp directory, points the content system at it and
 * times the loader while stepping a headless engine by hand. Setup leaves one loaded scene behind,
 * and the benchmarks share it through the runtime, the loader singleton and the list of made
 * objects. Loader work finishes only as frames are stepped, so the waits here are loops over
 * engine steps.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.App;
using Game.App.Torvic;

namespace Bench;

/// <summary>
/// The addressable loader over a packaged content folder: registering a label of 1,000 locations (one frame's pause
/// after every eleventh, so about 91 frames), 100 requests for one object template (one underlying load, 100 new
/// objects), and an idle frame with content objects and localised labels alive (it should allocate nothing).
/// </summary>
[MemoryDiagnoser]
public class AssetBenchmarks
{
    private const float Dt = 1f / 60f;
    private EngineRuntime _runtime = null!;
    private string _root = null!;
    /// <summary>
    /// Objects from the latest batch of requests; the next batch destroys them, so the scene never
    /// holds more than 100 of them.
    /// </summary>
    private readonly List<SceneObject> _made = [];

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _runtime = EngineRuntime.CreateHeadless();
        _root = Path.Combine(Path.GetTempPath(), "asset-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_root);
        var entries = new List<ContentEntry>();
        // Writes one file and its catalog entry from the same bytes, so hash and size match what
        // is on disk.
        void Add(string address, string file, string text, string label)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            var path = Path.Combine(_root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            entries.Add(new ContentEntry { Address = address, File = file, Hash = ContentCatalog.HashOf(bytes), Size = bytes.Length, Type = "Text", Labels = [label] });
        }
        for (int i = 0; i < 1000; i++) Add($"Many/Item{i}.bytes", $"many/{i}.txt", "x", "Remote");
        Add("Prefabs/Cube.prefab", "cube.json", "{\"template\":\"Bench/Cube\"}", "Local");
        var catalog = new ContentCatalog { Entries = entries }.ToBytes();
        File.WriteAllBytes(Path.Combine(_root, TorvicConfig.ASSET_CARALOG_NAME + ".json"), catalog);
        // The key must equal the template name inside cube.json, which is how the loaded text
        // leads to this factory.
        Assets.RegisterTemplate("Bench/Cube", () => new SceneObject("Cube"));

        ContentSystem.CatalogName = TorvicConfig.ASSET_CARALOG_NAME;
        ContentSystem.PackagedRoot = _root;
        ContentSystem.CacheRoot = Path.Combine(_root, "cache");
        Run(AddressableAssetLoader.Instance.InitializeRemotePath(_root));
        Run(AddressableAssetLoader.Instance.InitializeLocal());

        // The idle scene: objects made from content and labels whose texts are shown.
        HundredRequestsForOneTemplate();
        for (int i = 0; i < 10; i++)
        {
            var o = new SceneObject("Label" + i);
            o.AddComponent<Label>();
            o.AddComponent<UILocalizationText>().SetLocalizeKey("Key" + i);
        }
        _runtime.RunFrames(5, Dt);
    }

    /// <summary>
    /// Steps frames until the task ends; a task already complete costs no frame. The final
    /// GetResult rethrows a failure as its own exception, not wrapped in an aggregate.
    /// </summary>
    private void Run(Task task)
    {
        while (!task.IsCompleted) _runtime.Step(Dt);
        task.GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        AddressableAssetLoader.Destroy();
        // Deletes the cache folder too, since it lies under the root.
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Description = "Register a label of 1,000 locations (about 91 frames)")]
    public int RegisterThousandLocations()
    {
        // A new loader starts each run, so registration is not measured against locations left by
        // the previous one.
        AddressableAssetLoader.Destroy();
        var loader = AddressableAssetLoader.Instance;
        Run(loader.LoadResourceLocationsAsync(AddressableLabel.Remote));
        // Read before the local content is added back, which the template requests need
        // afterwards; that step is timed too.
        int count = loader.LocationCount;
        Run(loader.InitializeLocal());
        return count;
    }

    [Benchmark(Description = "100 requests for one content template")]
    public int HundredRequestsForOneTemplate()
    {
        foreach (var o in _made) EngineObject.DestroyImmediate(o);
        _made.Clear();
        // Counts null answers as well, so a failed load still ends the wait and shows up as a
        // result below 100.
        int answered = 0;
        for (int i = 0; i < 100; i++)
            ResourceManager.LoadObject("Prefabs", "Cube", o =>
            {
                answered++;
                if (o is not null) _made.Add(o);
            });
        while (answered < 100) _runtime.Step(Dt);
        return _made.Count;
    }

    [Benchmark(Description = "Idle frame with content objects and localised labels")]
    public void IdleFrame() => _runtime.Step(Dt);
}
