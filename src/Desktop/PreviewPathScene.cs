using System.Numerics;
using Engine;
using Game.Race.Cameras;
using Sample;

namespace Desktop;

/// <summary>
/// The track preview path and the preview video stand-in on the sample track: a code-built path of four nodes high
/// above the road that a camera rides node to node (again from the start once over), and in a corner the preview
/// video's picture with its remaining seconds, the skip button after 3 s and the fade asked for 2 s before the end.
/// A finished or skipped video starts again after 2 s. Developer scene; the race itself calls neither.
/// </summary>
public sealed class PreviewPathScene : Component
{
    public const float VideoLength = 10f;
    public const float FadeBefore = 2f;

    private PreviewPoint _path = null!;
    private PreviewVideoPlayer _video = null!;
    private Camera _camera = null!;
    private Label _status = null!;
    private SceneObject _videoPanel = null!;
    private float _restartIn = -1f;
    private bool _fading;
    private int _runs;

    /// <param name="weather">The weather the track dresses for; null: the track row's.</param>
    public static void Build(int? weather = null)
    {
        var track = TrackGenerator.Load(weather: weather);
        var sky = new Color(0.53f, 0.71f, 0.9f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = sky;
        RenderSettings.FogStart = 150f;
        RenderSettings.FogEnd = 900f;
        var cameraObject = new SceneObject("PreviewCamera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = sky;

        var path = new SceneObject("PreviewPoint").AddComponent<PreviewPoint>();
        path.NodeMoveTime = 3f;
        var waypoints = track.GetWaypoints_v2();
        for (int k = 0; k < 4 && waypoints.Length > 0; k++)
        {
            int at = k * waypoints.Length / 4, next = (at + Math.Max(1, waypoints.Length / 8)) % waypoints.Length;
            var node = path.CreateNode();
            var position = waypoints[at] + new Vector3(0f, 14f + 6f * k, 0f);
            node.Position = position;
            node.LookAt(waypoints[next], Vector3.UnitY);
        }

        var canvas = UiFactory.CreateCanvas("PreviewCanvas", 5, new Vector2(1280f, 720f));
        var panel = UiFactory.CreateImage("VideoPanel", canvas.Transform, new Color(0f, 0f, 0f, 0.6f), new Vector2(400f, 270f), new Vector2(-410f, 200f));
        var picture = UiFactory.CreateRect("Video", panel.Transform, new Vector2(384f, 216f), new Vector2(0f, 18f));
        var target = picture.SceneObject.AddComponent<RawImage>();
        var status = UiFactory.CreateLabel("Status", panel.Transform, string.Empty, 18f, TextAnchor.MiddleCenter, new Vector2(380f, 30f));
        status.RectTransform.AnchoredPosition = new Vector2(0f, -112f);
        var skip = UiFactory.CreateButton("Skip", canvas.Transform, "SKIP", new Vector2(140f, 48f));
        skip.RectTransform.AnchoredPosition = new Vector2(-290f, 40f);

        // The stand-in video is its metadata: a 10 s clip.
        if (!Assets.Exists<VideoInfo>("Video/TrackPreview")) Assets.Register("Video/TrackPreview", new VideoInfo { Length = VideoLength, Width = 384, Height = 216 });
        var videoObject = new SceneObject("PreviewVideo");
        var player = videoObject.AddComponent<VideoPlayer>();
        player.Url = "Video/TrackPreview.mp4";
        var video = videoObject.AddComponent<PreviewVideoPlayer>();
        video._player = player;
        video._videoTarget = target;
        video._clipSource = PreviewVideoPlayer.EClipSource.Clip;
        video.mobileInfo.ClipLength = VideoLength;
        video.mobileInfo.ClipName = "TrackPreview";
        video.btnSkip = skip;
        video.skipTime = 3f;

        var scene = new SceneObject(nameof(PreviewPathScene)).AddComponent<PreviewPathScene>();
        scene._path = path;
        scene._video = video;
        scene._camera = camera;
        scene._status = status;
        scene._videoPanel = panel.SceneObject;
        scene.StartVideo();
        path.Play();
    }

    private void StartVideo()
    {
        _fading = false;
        _runs++;
        _videoPanel.SetActive(true);
        _video.mobileInfo.ClipLength = VideoLength;
        _video.Initialize(FadeBefore, _ => _fading = true);
        _video.Play();
    }

    public override void OnFrame()
    {
        if (_path.DummyCameraPoint is { } point) _camera.Transform.SetPositionAndRotation(point.Position, point.Rotation);
        if (_path.IsOver) _path.Play();
        if (_restartIn >= 0f)
        {
            _restartIn -= Time.UnscaledDeltaTime;
            if (_restartIn < 0f) StartVideo();
            return;
        }
        if (_video.CheckRun(ShowRemaining)) return;
        _status.Text = _video.IsSkipped ? "skipped" : "ended";
        _restartIn = 2f;
        _videoPanel.SetActive(_video.IsSkipped);
    }

    private void ShowRemaining(float seconds) =>
        _status.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "preview {0}: {1:0.0} s{2}", _runs, Math.Max(0f, seconds), _fading ? "  (fading)" : string.Empty);
}
