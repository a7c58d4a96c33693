using Engine;
using Game.App;
using Game.Core;
using Game.Race.Presentation;
using Game.UI;
using Sample;

namespace Game.Tests.Content;

/// <summary>
/// The lobby's code-built effects play as their names say: the car change flash throws particles around the car (on a
/// layer the garage's picture camera draws) and goes back to its pool once they have died; the tuning points' burst shows under its interface parent and hides
/// after its time; the level-up star loops its pulse while it flies.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class LobbyEffectTemplateTests : IDisposable
{
    private readonly EngineRuntime _runtime = EngineRuntime.CreateHeadless();

    public LobbyEffectTemplateTests()
    {
        Game.Race.Session.HudScene.Enter(Game.Race.Session.SceneType.Lobby, keepAcrossScenes: true);
        UiEffectTemplates.Register();
    }

    public void Dispose()
    {
        _runtime.Dispose();
    }

    private void Frames(float seconds)
    {
        for (float t = 0f; t < seconds; t += 1f / 60f) _runtime.Step(1f / 60f);
    }

    private static EffectBase Load(Func<Action<EffectBase?>, bool> start)
    {
        EffectBase? got = null;
        Assert.True(start(e => got = e));
        return got ?? throw new InvalidOperationException("no effect answered");
    }

    [Fact]
    public void The_car_change_flash_throws_particles_then_returns_to_its_pool()
    {
        var effect = Load(done =>
        {
            EffectManager.Instance.Load(Var.UI_LOBBY_EFFECT, UiEffectTemplates.CharChangeName, null, true, done);
            return true;
        });
        Assert.NotEqual(EffectManager.EMPTY_EFFECT_NAME, effect.SceneObject.Name);
        Frames(0.2f);
        var systems = effect.SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        Assert.Equal(3, systems.Count);
        // Drawn by the garage's picture camera, which shows only the car's layers.
        Assert.All(systems, s => Assert.True((Game.Lobby.Shell.Lobby3DController.RenderTextureCameraMask & (1 << s.SceneObject.Layer)) != 0, s.SceneObject.Name));
        Assert.True(systems.Sum(s => s.ParticleCount) > 50, $"{systems.Sum(s => s.ParticleCount)} particles");
        Frames(2f);
        Assert.False(effect.SceneObject.ActiveSelf);
        Assert.Equal(1, EffectManager.Instance.PoolCount(UiEffectTemplates.CharChangeName));
    }

    [Fact]
    public void The_points_burst_shows_under_its_parent_and_hides_after_its_time()
    {
        var canvas = UiFactory.CreateCanvas();
        var points = UiFactory.CreateRect("Points", canvas.Transform, new System.Numerics.Vector2(120f, 40f));
        var effect = Load(done =>
        {
            EffectManager.Instance.LoadUI(Var.UI_FX, UiEffectTemplates.TpUpName, points, true, done);
            return true;
        });
        Assert.Same(points.Transform, effect.Transform.Parent);
        Frames(0.3f);
        Assert.True(effect.SceneObject.ActiveInHierarchy);
        var ring = effect.Transform.FindDescendant("Ring")!;
        Assert.True(ring.LocalScale.X > 0.8f, $"the ring is at {ring.LocalScale.X} after 0.3 s");
        Frames(UiEffectTemplates.TpUpSeconds);
        Assert.False(effect.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_level_up_star_pulses_in_a_loop()
    {
        var canvas = UiFactory.CreateCanvas();
        SceneObject? star = null;
        ResourceManager.LoadObject(Var.UI_FX, UiEffectTemplates.LevelUpName, o => star = o, canvas.Transform, false, true);
        Assert.NotNull(star);
        // As the tuning page holds it: parked hidden once loaded, shown when it flies.
        star!.SetActive(false);
        star.SetActive(true);
        var anim = star.GetComponent<ClipAnimation>()!;
        Frames(0.15f);
        var scale = star.Transform.FindDescendant("Star")!.LocalScale.X;
        Assert.True(scale > 1.02f, $"the star is at {scale}, playing {anim.IsPlaying}, states {anim.StateCount}, clip {anim.Clip?.Name}, active {star.ActiveInHierarchy}");
        Frames(2f);
        Assert.True(anim.IsPlaying);
    }
}
