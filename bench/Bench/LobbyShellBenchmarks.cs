using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby.Shell;

namespace Bench;

/// <summary>
/// A headless frame of the code-built lobby HUD on the garage page while its camera auto-rotates (one rotation event
/// a frame); <see cref="Build"/> is the set-up the lobby event benchmark shares.
/// </summary>
[MemoryDiagnoser]
public class LobbyShellBenchmarks
{
    private sealed class StillModel : Lobby3DBase
    {
        public override EModelType ModelType => EModelType.Main;

        public override float CamDist => 5f;

        public override Vector3 CamAngles => new(10f, 30f, 0f);

        public override void Initialize(Lobby3DController parent) { }
    }

    private EngineRuntime _runtime = null!;

    [GlobalSetup]
    public void Setup() => _runtime = Build();

    /// <summary>A headless runtime with the lobby HUD on the garage page, past the auto-rotation's first second.</summary>
    internal static EngineRuntime Build()
    {
        var runtime = BenchScreen.Start();
        var hud = HUDLobbyTemplate.Create();
        var garage = hud.UIController!.PageRoot!.SceneObject.GetComponentsInChildren<BasePage>().Single(p => p.PageType == LobbyPageType.Garage);
        garage.CamInfo.AutoRotationSpeed = 0.2f;
        hud.Initialize();
        var model = new SceneObject("Model").AddComponent<StillModel>();
        foreach (var area in Enum.GetValues<Lobby3DController.AreaType>()) hud.Lobby3DController!.SetLobbyModel(area, model);
        hud.ChangePage(LobbyPageType.LobbyWorld);
        runtime.RunFrames(10, 1f / 60f);
        hud.ChangePage(LobbyPageType.Garage);
        runtime.RunFrames(120, 1f / 60f); // past the first second: the camera turns every frame
        return runtime;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "Frame: garage page, auto-rotation")]
    public void PageFrame() => _runtime.RunFrames(1, 1f / 60f);
}
