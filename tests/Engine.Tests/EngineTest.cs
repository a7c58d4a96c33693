namespace Engine.Tests;

/// <summary>Gives each test a fresh headless runtime and an in-memory log.</summary>
public abstract class EngineTest : IDisposable
{
    protected const float Dt = 1f / 60f;

    protected EngineTest()
    {
        Runtime = EngineRuntime.CreateHeadless();
        Log.SetSinks(Logs);
    }

    protected EngineRuntime Runtime { get; }

    protected MemoryLogSink Logs { get; } = new();

    protected int ErrorCount => Logs.Entries.Count(e => e.Type >= LogType.Error);

    /// <summary>Result of a task the frame pump has already completed.</summary>
    protected static T Completed<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted, "the task has not completed");
        return task.GetAwaiter().GetResult();
    }

    public virtual void Dispose()
    {
        Runtime.Dispose();
        Time.TimeScale = 1f;
        GC.SuppressFinalize(this);
    }
}

/// <summary>Writes every hook it receives into a shared journal as "name.Hook".</summary>
public class Recorder : Component
{
    public List<string>? Journal;
    public string Label = "?";

    private void Add(string hook) => (Journal ?? Recorders.Default).Add($"{Label}.{hook}");

    public override void OnCreate() => Add("Create");
    public override void OnEnable() => Add("Enable");
    public override void OnDisable() => Add("Disable");
    public override void OnStart() => Add("Start");
    public override void OnFixedStep() => Add("Fixed");
    public override void OnFrame() => Add("Frame");
    public override void OnLateFrame() => Add("Late");
    public override void OnDestroyed() => Add("Destroyed");
    public override void OnApplicationPause(bool paused) => Add(paused ? "Pause" : "Resume");
    public override void OnApplicationQuit() => Add("Quit");
}

/// <summary>A second recorder type, so objects can carry two.</summary>
public sealed class OtherRecorder : Recorder
{
}

public static class Recorders
{
    [ThreadStatic] private static List<string>? _default;

    /// <summary>Journal used by recorders added before a label/journal could be set (creation hooks).</summary>
    public static List<string> Default => _default ??= new List<string>();
}
