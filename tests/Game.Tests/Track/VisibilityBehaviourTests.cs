/*
 * Checks three behaviours that change what is seen: hiding objects by quality level, switching
 * child renderers by distance from the main camera, and dimming a lens flare by that distance. The
 * hider is run directly through Execute, while the two components do their work during frames
 * advanced with Frames. Camera-based cases create the tagged camera before the first frame.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Race.Track;
using Game.Tests.Core;

namespace Game.Tests.Track;

[Collection(EngineCollection.Name)]
public sealed class VisibilityBehaviourTests : CoreEngineTest
{
    /// <summary>
    /// The lists are not cumulative: Low hides only the low list and leaves the middle one shown.
    /// The null in the middle list must be skipped without an exception.
    /// </summary>
    [Theory]
    [InlineData(GameManager.QualityLevel.Low, true, false)]
    [InlineData(GameManager.QualityLevel.Default, false, true)]
    [InlineData(GameManager.QualityLevel.High, true, true)]
    public void The_quality_level_picks_the_hidden_list(GameManager.QualityLevel level, bool middleShown, bool lowShown)
    {
        var middle = new SceneObject("middle");
        var low = new SceneObject("low");
        GameManager.qualityLevel = level;
        new QualityBasedObjectHider { _MiddleSpecHiddenObjects = [middle, null], _LowSpecHiddenObjects = [low] }.Execute();
        Assert.Equal(middleShown, middle.ActiveSelf);
        Assert.Equal(lowShown, low.ActiveSelf);
    }

    private static Camera MainCamera(Vector3 at)
    {
        var o = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = at;
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// The limit is inclusive: at 0 the near child, 0 m from the camera, stays on while the far
    /// one, 10 m away, goes off.
    /// </summary>
    [Theory]
    [InlineData(-1f, true, true)] // off: left as they are
    [InlineData(0f, true, false)] // only a renderer exactly at the viewer
    [InlineData(20f, true, true)]
    public void Child_renderers_show_only_within_the_render_distance(float distance, bool nearShown, bool farShown)
    {
        MainCamera(Vector3.Zero);
        var root = new SceneObject("root");
        var near = new SceneObject("near");
        near.Transform.SetParent(root.Transform, keepWorld: false);
        var far = new SceneObject("far");
        far.Transform.SetParent(root.Transform, keepWorld: false);
        far.Transform.Position = new Vector3(10, 0, 0);
        var nearRenderer = near.AddComponent<MeshRenderer>();
        var farRenderer = far.AddComponent<MeshRenderer>();
        var own = root.AddComponent<MeshRenderer>();
        // Disabled up front because the root also sits at the camera, so a component that handled
        // its own renderer would turn it on at distance 20.
        own.Enabled = false;
        root.AddComponent<DistanceRenderObject>().RenderDistance = distance;
        Frames(1);
        Assert.Equal(nearShown, nearRenderer.Enabled);
        Assert.Equal(farShown, farRenderer.Enabled);
        Assert.False(own.Enabled); // its own renderer is left alone
    }

    /// <summary>
    /// Starting from brightness 2, the result is 2 / √distance: 2 / 2 = 1 at 4 m and 2 / 4 = 0.5 at
    /// 16 m. At zero, float division yields infinity, not an exception.
    /// </summary>
    [Theory]
    [InlineData(4f, 1f)]
    [InlineData(16f, 0.5f)]
    [InlineData(0f, float.PositiveInfinity)] // the camera on the flare
    public void A_flare_dims_with_the_square_root_of_the_distance(float distance, float brightness)
    {
        MainCamera(new Vector3(0, 0, distance));
        var o = new SceneObject("flare");
        var flare = o.AddComponent<LensFlare>();
        flare.Brightness = 2f;
        o.AddComponent<LensFlareDistance>();
        Frames(1);
        Assert.Equal(brightness, flare.Brightness, 4);
    }

    [Fact]
    public void Without_a_flare_the_dimming_removes_itself()
    {
        var o = new SceneObject("plain");
        var d = o.AddComponent<LensFlareDistance>();
        Frames(2);
        // The variable still holds a reference after removal, so the engine is asked whether the
        // object exists.
        Assert.False(EngineObject.Exists(d));
    }
}
