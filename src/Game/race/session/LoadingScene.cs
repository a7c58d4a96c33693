using Engine;
using Game.App;

namespace Game.Race.Session;

/// <summary>
/// The loading scene's object: registers the Loading scene type, closes every popup and refreshes the sound layers,
/// then creates the loading UI (whose controller runs the change). Main thread.
/// </summary>
public sealed class LoadingScene : Component
{
    /// <summary>Closes every popup when a loading scene starts (the popup framework installs it).</summary>
    public static Action? PopupsClosed { get; set; }

    public override void OnCreate()
    {
        CurrentScene.Source = static () => SceneType.Loading;
        PopupsClosed?.Invoke();
        Sound.SoundManager.GetInstance?.RefreshSoundLayer();
        if (LoadingSceneController.LoadingHudBuilder is { } build) build();
        else LoadingHudTemplate.Build();
    }
}
