using Engine;
using Game.App;

namespace Game.Race.Session;

/// <summary>
/// The loading scene's object: a Loading scene that closes every popup and refreshes the sound layers, then creates
/// the loading UI (whose controller runs the change). Main thread.
/// </summary>
public sealed class LoadingScene : BaseScene
{
    /// <summary>Closes every popup when a loading scene starts (the popup framework installs it).</summary>
    public static Action? PopupsClosed { get; set; }

    public override SceneType SceneType => SceneType.Loading;

    public override void Initialize()
    {
        PopupsClosed?.Invoke();
        Sound.SoundManager.GetInstance?.RefreshSoundLayer();
        if (LoadingSceneController.LoadingHudBuilder is { } build) build();
        else LoadingHudTemplate.Build();
    }

    public override void Exit() { }
}
