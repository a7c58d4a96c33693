/*
 * Drives the login scene frame by frame on a headless engine, with a task completion source in
 * place of the starting servers, so each test decides when they come up or fail. The scene gets
 * the task and two callbacks, one for the servers it goes on with and one for failure; the tests
 * watch these, the splash state and whether the game was initialised.
 */
using Engine;
using Game.App;
using Game.Net;

namespace Desktop.Tests;

/// <summary>The login scene's splash plays while the local servers start; the game's start-up waits for them.</summary>
[Collection(nameof(TrackViewTests))]
public sealed class LoginFlowSceneStartTests : IDisposable
{
    private readonly EngineRuntime _runtime;

    public LoginFlowSceneStartTests()
    {
        // The log sinks are set for the whole process, so Dispose puts a console sink back for
        // whatever runs next.
        Log.SetSinks(new MemoryLogSink());
        _runtime = EngineRuntime.CreateHeadless();
        Audio.Output = new NullAudioOutput();
    }

    public void Dispose()
    {
        _runtime.Dispose();
        Log.SetSinks(new ConsoleLogSink());
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _runtime.Step(1f / 60f);
    }

    [Fact]
    public void The_splash_plays_before_the_servers_are_up_and_the_start_up_waits_for_them()
    {
        var servers = new TaskCompletionSource<LoginServers>();
        LoginServers? used = null;
        var failed = new List<bool>();
        var scene = new LoginFlowScene(servers.Task, s => used = s, failed.Add);
        scene.Build();
        var hud = SceneObject.FindObjectOfType<HUDLogin>();
        Assert.NotNull(hud);

        // The blank second and the logo pass while the servers are still starting: the finished logo waits for the
        // start-up, which has not begun.
        Frames(150);
        Assert.Equal(LoginFlowType.Splash, hud.CurrentFlow);
        Assert.Equal(LF_SplashState.UISplashStateType.CI_FINISHED, hud.SplashState.Step);
        Assert.Null(used);
        Assert.False(GameManager.GetInstance?.InitializedGame ?? false);
        Assert.Empty(failed);

        var web = WebApiSettings.Load() with { Host = "127.0.0.1", Port = 1 };
        servers.SetResult(new LoginServers(web, VoicePort: 0, IdentityPort: 4321));
        // The scene sees the completed task while stepping, so frames must pass before the
        // callback and settings are checked.
        Frames(2);
        Assert.Same(servers.Task.Result, used);
        Assert.Equal("127.0.0.1", hud.Settings.Web.Host);
        Assert.Equal(1, hud.Api.Settings.Port);
        Assert.Empty(failed);
    }

    [Fact]
    public void Servers_that_fail_while_the_splash_plays_hand_over_to_the_start_menu()
    {
        var servers = new TaskCompletionSource<LoginServers>();
        var failed = new List<bool>();
        var scene = new LoginFlowScene(servers.Task, _ => Assert.Fail("no servers to use"), failed.Add);
        scene.Build();
        Frames(10);
        servers.SetException(new InvalidOperationException("port taken"));
        Frames(2);
        // Exactly one call, carrying false: the second frame must not report the same failure
        // again.
        Assert.Equal([false], failed);
        Assert.False(GameManager.GetInstance?.InitializedGame ?? false);
    }
}
