using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby.Garage;
using Game.Lobby.Shell;
using Game.Tests.GaragePages;

namespace Bench;

/// <summary>
/// The garage's hot paths: a frame of 20 common item cells with counting badges and 20 vehicle inventory rows (the
/// allocation test <c>GarageFrameAllocationTests</c> holds it at 0 B over 600 frames), and a click in the garage's
/// list of 200 vehicles (between two held cars; the selection sent to a stub, the load answered at once, the list redrawn) with its frame.
/// </summary>
[MemoryDiagnoser]
public class GarageBenchmarks
{
    /// <summary>An area model serving every area with an empty description: a vehicle load ends at once.</summary>
    private sealed class EmptyAreas : Lobby3DBase
    {
        public override EModelType ModelType => EModelType.Main;

        public override float CamDist => 5f;

        public override Vector3 CamAngles => new(10f, 30f, 0f);

        public override void Initialize(Lobby3DController parent)
        {
            foreach (var area in Enum.GetValues<Lobby3DController.AreaType>()) _dicAreaInfo.TryAdd(area, new AreaInfo { AreaType = area });
        }
    }

    private EngineRuntime _runtime = null!;
    private GarageFrameRig _rig = null!;
    private UIGaragePage _garage = null!;
    private UICommonItemCellView _first = null!, _second = null!;
    private bool _flip;

    [GlobalSetup(Target = nameof(CountdownFrame))]
    public void SetupFrame()
    {
        Fresh();
        _rig = GarageFrameRig.Build();
        Step(120);
    }

    [GlobalSetup(Target = nameof(ClickOver200Vehicles))]
    public void SetupClick()
    {
        Fresh();
        ClientRequest.Sender.Set((_, _) => true);
        _rig = GarageFrameRig.Build(); // the 200 cars, 120 held
        var hud = HUDLobbyTemplate.Create();
        hud.Initialize();
        var model = new SceneObject("Areas").AddComponent<EmptyAreas>();
        model.Initialize(hud.Lobby3DController!);
        foreach (var area in Enum.GetValues<Lobby3DController.AreaType>()) hud.Lobby3DController!.SetLobbyModel(area, model);
        hud.ChangePage(LobbyPageType.LobbyWorld);
        Step(30);
        hud.ChangePage(LobbyPageType.Garage);
        Step(120);
        _garage = (UIGaragePage)hud.CurPage!;
        var view = _garage.GaragePageView!;
        if (view.VehicleDatas.Count != GarageFrameRig.CarCount) throw new InvalidOperationException($"the garage lists {view.VehicleDatas.Count} vehicles");
        var cells = view.SceneObject.GetComponentsInChildren<UICommonItemCellView>().Where(c => c.SerialNo != 0).ToList();
        // Two held cars without expiry: a long run never sees them run out.
        bool Unlimited(UICommonItemCellView c) => UserData.Instance.UserInfo.Vehicles.TryGetValue(c.SerialNo, out var v) && v.ExpireDate == DateTime.MaxValue;
        _first = cells.First(c => Unlimited(c) && c.SerialNo != _garage.SelectVehicle);
        _second = cells.First(c => Unlimited(c) && c.SerialNo != _first.SerialNo);
        for (int i = 0; i < 20; i++) ClickOver200Vehicles();
        if (_garage.IsVehicleBlock) throw new InvalidOperationException("a load did not end within the frame");
    }

    private void Fresh()
    {
        _runtime = BenchScreen.Start();
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _rig?.Advance(1f / 60f);
            _runtime.RunFrames(1, 1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "Frame: 20 badge cells + 20 vehicle inventory rows")]
    public void CountdownFrame()
    {
        _rig.Advance(1f / 60f);
        _runtime.RunFrames(1, 1f / 60f);
    }

    [Benchmark(Description = "Click in the garage list of 200 vehicles, with its frame")]
    public void ClickOver200Vehicles()
    {
        _flip = !_flip;
        (_flip ? _first : _second).OnClickButton();
        _runtime.RunFrames(1, 1f / 60f);
    }
}
