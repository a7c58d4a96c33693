using Engine;

using Game.App;

namespace Game.Race.Session;

/// <summary>
/// The login scene's object: a Login scene whose HUD is the login HUD; it starts the game's start-up (not awaited),
/// once <see cref="StartAfter"/> has ended when one is given (the splash plays meanwhile). Main thread.
/// </summary>
public sealed class LoginScene : BaseScene
{
    public override SceneType SceneType => SceneType.Login;

    /// <summary>What the start-up waits for (the program's own servers starting, say); none: it starts at once. Its failure is the giver's to handle.</summary>
    public Task? StartAfter { get; set; }

    public override void Initialize()
    {
        base.Initialize();
        if (StartAfter is not { IsCompleted: false } wait) GameManager.GetInstance?.InitializeGame().Forget();
        else StartWhenReady(wait).Forget();
    }

    private static async Task StartWhenReady(Task wait)
    {
        try
        {
            await wait;
        }
        catch (Exception)
        {
            // The giver tells of its failure and leaves the scene; the start-up does not run without it.
            return;
        }
        GameManager.GetInstance?.InitializeGame().Forget();
    }

    public override void Exit() { }
}
