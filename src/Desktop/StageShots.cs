using Engine;
using Game.Race.Session;

namespace Desktop;

/// <summary>
/// Writes screenshots of the stages of a race into a folder: the race's loading page once its bar passes 50, the
/// start countdown at "2", each result board, and the lobby after the race. Lives across scenes. Main thread.
/// </summary>
public sealed class StageShots : Component
{
    public string Folder { get; set; } = ".";

    private readonly HashSet<string> _taken = [];
    private float _lobbyTime;
    private float _countTime;

    public static void Start(string folder)
    {
        Directory.CreateDirectory(folder);
        var host = new SceneObject(nameof(StageShots));
        host.KeepAcrossScenes();
        host.AddComponent<StageShots>().Folder = folder;
        host.AddComponent<PodiumView>().ShotFolder = folder;
    }

    public override void OnFrame()
    {
        // The countdown shows its numbers from about a second into the state.
        if (RaceManager.StateType == RaceManager.RaceState.START_COUNT && (_countTime += Time.UnscaledDeltaTime) > 1.2f) Take("countdown");
        if (LoadingSceneController.Instance is { CurLoadingPage: RaceLoadingPage, CurProgress: >= 50f }) Take("loading");
        if (SceneManager.CurrentSceneType == SceneType.Lobby && (_lobbyTime += Time.UnscaledDeltaTime) > 1f) Take("lobby");
    }

    private void Take(string name)
    {
        if (!_taken.Add(name)) return;
        var path = Path.Combine(Folder, name + ".png");
        if (Screenshots.Request(path)) Console.WriteLine($"online: screenshot {path}");
    }

}
