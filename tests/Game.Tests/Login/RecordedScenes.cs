using Game.App;

namespace Game.Tests.Login;

/// <summary>A scene loader that loads nothing: it records the loads asked for, and runs <c>onReload</c> for a lobby reload.</summary>
internal sealed class RecordedScenes(List<(string Name, bool Immediately)> loads, Action? onReload = null) : ISceneLoader
{
    public void LoadScene(string name, bool immediately) => loads.Add((name, immediately));

    public Task ReloadLobby()
    {
        onReload?.Invoke();
        return Task.CompletedTask;
    }
}
