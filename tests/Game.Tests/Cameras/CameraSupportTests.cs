using Engine;
using Game.Race.Cameras;
using Game.Race.Session;
using Game.Tests.Core;

namespace Game.Tests.Cameras;

[Collection(EngineCollection.Name)]
public class CameraSupportTests : CoreEngineTest
{
    private static LumetraCameraController Controller(string name, SceneType scene)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.AddComponent<AudioListener>();
        var c = o.AddComponent<LumetraCameraController>();
        c.TargetScene = scene;
        o.SetActive(true);
        return c;
    }

    [Fact]
    public void During_the_loading_scene_a_new_listener_stays_off_until_the_other_is_gone()
    {
        new SceneObject("Loading").AddComponent<LoadingSceneController>();
        var old = Controller("LobbyCamera", SceneType.Lobby);
        var loading = Controller("LoadingCamera", SceneType.Loading);
        Frames(1);
        var fresh = Controller("RaceCamera", SceneType.Game);
        Frames(3);
        Assert.False(fresh.GetComponent<AudioListener>()!.Enabled);
        Assert.True(loading.IsListenerCounted); // the loading scene's camera never runs the check
        EngineObject.DestroyImmediate(old.SceneObject);
        EngineObject.DestroyImmediate(loading.SceneObject);
        Frames(1);
        Assert.True(fresh.GetComponent<AudioListener>()!.Enabled);
        Assert.Equal(1, LumetraCameraController.AudioListenerRefCount);
    }

    [Fact]
    public void Without_a_loading_scene_the_listener_comes_on_at_once()
    {
        var c = Controller("RaceCamera", SceneType.Game);
        c.GetComponent<AudioListener>()!.Enabled = false;
        c.SetEnableAudioListener(false);
        Frames(1);
        Assert.True(c.GetComponent<AudioListener>()!.Enabled);
        Assert.True(c.IsListenerCounted);
    }

    [Theory]
    [InlineData(10f, 1f, 9f)]
    [InlineData(2.5f, 2f, 2f)]    // would pass the near limit: clamped
    [InlineData(40f, -1f, 30f)]   // outside the range: only clamped
    [InlineData(1f, 1f, 2f)]
    public void The_orbit_zoom_clamps(float distance, float wheel, float expected)
    {
        var o = new SceneObject("Orbit").AddComponent<MouseOrbitCamera>();
        o.target = new SceneObject("Target").Transform;
        o.Distance = distance;
        o.Zoom(wheel);
        Assert.Equal(expected, o.Distance);
    }

    [Theory]
    [InlineData(-370f, -20f, 80f, -10f)]
    [InlineData(370f, -20f, 80f, 10f)]
    [InlineData(90f, -20f, 80f, 80f)]
    public void Angles_wrap_once_then_clamp(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, MouseOrbitCamera.ClampAngle(angle, min, max));
}
