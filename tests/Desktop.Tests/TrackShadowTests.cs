/*
 * Builds each generated track headless, runs one frame and checks how shadows are set up. The main
 * light must be registered under its tag, and a frame plan built by hand must have an active
 * shadow pass whose casters include no road, mesh-holder or ground object. The road and side-strip
 * renderers must still receive shadows.
 */
using Engine;
using Game.Core;
using Sample;

namespace Desktop.Tests;

[Collection(nameof(TrackViewTests))]
public class TrackShadowTests
{
    [Theory]
    [InlineData(TrackGenerator.SampleTrackScene)]
    [InlineData(TrackGenerator.OvalTrackScene)]
    public void On_a_generated_track_the_tagged_sun_shadows_what_stands_and_the_flat_surfaces_only_receive(string scene)
    {
        Log.SetSinks();
        using var runtime = EngineRuntime.CreateHeadless(input: new ScriptedInput());
        TrackView.Build(scene);
        runtime.Step(1f / 60f);

        // The quality level's shadow switch reaches the track's sun through its tag.
        Assert.Contains(DirectionalLight.Main!, GraphicsSettings.LightsWithTag(Var.TAG_MAIN_LIGHT));
        var plan = new FramePlan();
        plan.Build();
        Assert.True(plan.Shadow.Active);
        var names = plan.Shadow.Casters.ToArray().Select(c => c.Renderer.SceneObject.Name).ToArray();
        // Road and ground names are matched by prefix, but "MeshHolder_" anywhere in the name, so
        // text before it does not hide a caster.
        Assert.DoesNotContain(names, n => n.StartsWith("RoadMesh_", StringComparison.Ordinal) || n.Contains("MeshHolder_", StringComparison.Ordinal)
                                          || n.StartsWith(TrackGenerator.GroundName, StringComparison.Ordinal));
        foreach (var r in Renderer.AllEnabledRenderers)
        {
            if (r.SceneObject.Name is TrackGenerator.MainRoadMeshName or TrackGenerator.SideStripMeshName) Assert.True(r.ReceiveShadows);
        }
    }
}
