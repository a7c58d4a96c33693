using System.Numerics;
using Engine;
using Game.Race.Cameras;
using Sample;

namespace Desktop;

/// <summary>
/// The directing rig's track flight over the generated sample track: three stretches flown at 60 km/h, 5 m above
/// the road, with the white "Default" fade around each cut.
/// </summary>
public static class TrackPreviewScene
{
    /// <param name="weather">The weather the track dresses for; null: the track row's.</param>
    public static void Build(int? weather = null)
    {
        TrackGenerator.Load(weather: weather);
        var sky = new Color(0.53f, 0.71f, 0.9f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = sky;
        RenderSettings.FogStart = 150f;
        RenderSettings.FogEnd = 900f;
        RaceCameraRig.Create(sky);
        var rig = new SceneObject("RaceDirectingCamera").AddComponent<RaceDirectingCamera>();
        var inOut = new KeyframeCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        rig.AddFade(RaceDirectingCamera.DEFAULT_FADEOUT_DATA_KEY, 2f, inOut, Color.White);
        rig.AddFade(RaceDirectingCamera.NEXT_START_COUNT_FADE_KEY, 1f, inOut, Color.Black);
        rig.AddFade(RaceDirectingCamera.OBSERVER_CAMERA_FADE_KEY, 0.6f, inOut, Color.Black);
        rig._cameraLookRotationXValue = 12f;
        rig._previewShowingPoint.AddRange([new Vector2(0, 30), new Vector2(60, 90), new Vector2(120, 150)]);
        rig.PlayCameraDirecting(RaceDirectingCamera.DirectingCameraCategoryType.Preview, RaceDirectingCamera.PlayType.Play, true);
    }
}
