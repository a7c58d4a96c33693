using Engine;
using Game.Race.Session;

namespace Desktop;

/// <summary>
/// Writes screenshots of the stages of a race into a folder: the race's loading page once its bar passes 50, the
/// start countdown at "2", and the lobby after the race. Lives across scenes. Main thread.
/// </summary>
public sealed class StageShots : Component
{
    public string Folder { get; set; } = ".";

    private readonly HashSet<string> _taken = [];
    private float _lobbyTime;

    public static void Start(string folder)
    {
        Directory.CreateDirectory(folder);
        var host = new SceneObject(nameof(StageShots));
        host.KeepAcrossScenes();
        host.AddComponent<StageShots>().Folder = folder;
    }

    public override void OnStart() => RaceNotify.AddObserver(this, OnRace);

    private void OnRace(object? o)
    {
        if (o is RaceNotify { Event: { Type: RaceEvent.EventType.START_COUNT } e } && e.GetIntValue(0) == 2) Take("countdown");
    }

    public override void OnFrame()
    {
        // The race notices' observers are dropped at every scene change: listen again.
        RaceNotify.RemoveObserver(this);
        RaceNotify.AddObserver(this, OnRace);
        if (LoadingSceneController.Instance is { CurLoadingPage: RaceLoadingPage, CurProgress: >= 50f }) Take("loading");
        if (CurrentScene.Type == SceneType.Lobby && (_lobbyTime += Time.UnscaledDeltaTime) > 1f) Take("lobby");
    }

    private void Take(string name)
    {
        if (!_taken.Add(name)) return;
        var path = Path.Combine(Folder, name + ".png");
        if (Screenshots.Request(path)) Console.WriteLine($"online: screenshot {path}");
    }

    public override void OnDestroyed() => RaceNotify.RemoveObserver(this);
}
