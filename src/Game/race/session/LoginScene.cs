using Engine;

using Game.App;

namespace Game.Race.Session;

/// <summary>The login scene's object: a Login scene whose HUD is the login HUD; it starts the game's start-up (not awaited). Main thread.</summary>
public sealed class LoginScene : BaseScene
{
    public override SceneType SceneType => SceneType.Login;

    public override void Initialize()
    {
        base.Initialize();
        GameManager.GetInstance?.InitializeGame().Forget();
    }

    public override void Exit() { }
}
