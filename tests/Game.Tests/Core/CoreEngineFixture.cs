using Engine;
using Game.App;
using Game.Core;
using Game.Net;
using Game.Race.Session;

namespace Game.Tests.Core;

/// <summary>A fresh headless runtime per test, with the core services' process-wide state forgotten.</summary>
public abstract class CoreEngineTest : IDisposable
{
    protected readonly EngineRuntime Runtime;
    protected readonly MemoryLogSink LogSink = new();
    protected const float Frame = 1f / 60f;

    protected CoreEngineTest()
    {
        Runtime = EngineRuntime.CreateHeadless();
        Log.SetSinks(LogSink);
        // The game's templates, as the desktop's start-up registers them.
        Game.App.GameTemplates.RegisterAll();
    }

    public virtual void Dispose()
    {
        Runtime.Dispose();
        Log.SetSinks(new ConsoleLogSink());
        GC.SuppressFinalize(this);
    }

    protected void Frames(int n, float dt = Frame) => Runtime.RunFrames(n, dt);

    /// <summary>Builds a tree from "Parent/Child" paths under a root named A (children in the order given).</summary>
    protected static SceneObject Tree(params string[] paths)
    {
        var root = new SceneObject("A");
        var made = new Dictionary<string, SceneObject> { [""] = root };
        foreach (var path in paths)
        {
            int slash = path.LastIndexOf('/');
            var o = new SceneObject(path[(slash + 1)..]);
            o.Transform.SetParent(made[slash < 0 ? "" : path[..slash]].Transform, keepWorld: false);
            made[path] = o;
        }
        return root;
    }

    /// <summary>The hierarchy path of an object, "-" for none.</summary>
    protected static string PathOf(SceneObject? o) => o is null ? "-" : o.Transform.HierarchyPath;
}
