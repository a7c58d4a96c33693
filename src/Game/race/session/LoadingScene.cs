using Engine;
using Game.App;

namespace Game.Race.Session;

/// <summary>
/// The loading scene's object: a Loading scene that closes every popup and refreshes the sound layers, then creates
/// the loading UI (whose controller runs the change). Main thread.
/// </summary>
public sealed class LoadingScene : BaseScene
{
    public override SceneType SceneType => SceneType.Loading;

    public override void Initialize()
    {
        UI.UIPopupManager.Initialize();
        Sound.SoundManager.GetInstance?.RefreshSoundLayer();
        if (LoadingSceneController.LoadingHudBuilder is { } build) build();
        else LoadingHudTemplate.Build();
    }

    public override void Exit() { }
}
