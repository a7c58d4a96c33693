using Engine;
using Game.Race.Actors;
using Game.Race.Presentation;
using Game.Tests.Actors;
using static Game.Race.Actors.ActorUser;

namespace Game.Tests.Presentation;

[Collection(EngineCollection.Name)]
public sealed class VehicleEffectsTests
{
    [Fact]
    public void Probe_muzzle_plays_on_the_player_car()
    {
        using var f = new ActorFixture();
        Sample.RaceEffectTemplates.InstallRows(Game.DataTables.DataTableManager.Instance);
        var u = f.BuildPlayer();
        u.FxController.ShowEffect(VehicleFXController.FXType.Muzzle);
        var h = (VehicleFXController.FX_Muzzle)u.FxController.GetHandler(VehicleFXController.FXType.Muzzle)!;
        var pts = u.TransformContainer.GetAllTransform(TransformContainer.PositionType.VEHICLE_ENGINE);
        var row = u.FxController.FxData!.GetData(2)!;
        Assert.True(h.MuzzleEffects.Count > 0, $"points {pts.Length} path {row.FXPath} name {row.FXName} created {EffectManager.Instance.CreatedCount} scene {Game.Race.Session.CurrentScene.Type}");
        for (int i = 0; i < 10; i++) f.Runtime.Step(1f / 60f);
        var fx = h.MuzzleEffects[0];
        var ps = fx.SceneObject.GetComponentInChildren<ParticleSystem>(true);
        Assert.True(ps is not null, $"{fx.SceneObject.Name} {fx.GetType().Name} children {fx.Transform.ChildCount} exists {EngineObject.Exists(fx)} car {u.SceneObject.ActiveInHierarchy}");
        Assert.True(fx.SceneObject.ActiveSelf, $"active car {u.SceneObject.ActiveInHierarchy}");
        Assert.True(ps.IsActiveAndEnabled);
        Assert.True(ps!.ParticleCount > 0, $"particles {ps.ParticleCount} playing {ps.IsPlaying} emitting {ps.IsEmitting} run {ps.RunTime} act {ps.SceneObject.ActiveInHierarchy} fxact {fx.SceneObject.ActiveInHierarchy} space {ps.SimulationSpace} rate {ps.RateOverTime}");
    }
}

[Collection(EngineCollection.Name)]
public sealed class BoostProbe
{
    [Fact]
    public void Probe_boost()
    {
        using var f = new ActorFixture();
        Sample.RaceEffectTemplates.InstallRows(Game.DataTables.DataTableManager.Instance);
        var u = f.BuildPlayer();
        var row = new Game.DataTables.RaceBoostDataTable { SerialNo = 7, FXList = [18, 19, 20], UsingTime = 2f };
        u.FxController.ShowEffect(VehicleFXController.FXType.NitroBoost, row);
        for (int i = 0; i < 5; i++) f.Runtime.Step(1f / 60f);
        var h = u.FxController.GetHandler(VehicleFXController.FXType.NitroBoost)!;
        Assert.True(h.Kept.Count == 3, $"kept {h.Kept.Count} boost pts {u.TransformContainer.GetAllTransform(TransformContainer.PositionType.VEHICLE_BOOST).Length} isMe {u.IsMe}");
        u.FxController.ShowEffect(VehicleFXController.FXType.Drift, 0);
        for (int i = 0; i < 5; i++) f.Runtime.Step(1f / 60f);
        var d = u.FxController.GetHandler(VehicleFXController.FXType.Drift)!;
        Assert.True(d.Kept.Count == 2, $"drift kept {d.Kept.Count}");
    }
}
