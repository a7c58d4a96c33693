using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using Game.Race.Cameras;
using Game.Race.Session;

namespace Desktop;

/// <summary>
/// Shows the podium after the offline test race's finish, standing in for the result popup's podium picture: the
/// racers' clones are made once the race is running, and when the result board opens the podium timeline plays into
/// a render texture shown full-screen behind the boards. With <see cref="ShotFolder"/> it writes "podium.png" there
/// two seconds later. With <see cref="OnlineRaceProbe.LapEvery"/> set the player's laps are confirmed on that timer.
/// Main thread.
/// </summary>
public sealed class PodiumView : Component
{
    public string? ShotFolder { get; set; }

    private RenderTexture? _texture;
    private float _shownFor = -1f;
    private bool _shot;
    private float _lap;

    public override void OnCreate() => RaceNotify.AddObserver(this, OnRaceEvent);

    public override void OnDestroyed()
    {
        RaceNotify.RemoveObserver(this);
        if (DirectingTimeLineManager.GetInstance is { } m) m.ResultRenderTextureProvider = null;
    }

    public override void OnFrame()
    {
        if (RaceManager.IsIngame && RaceStorage.UserRankList.Count > 0 && DirectingTimeLineManager.GetInstance is not { IsInitialized: true })
            DirectingTimeLineManager.Instance.Initialize();
        // A scripted run (--lap-every) confirms the player's laps on a timer so the race reaches its finish.
        if (OnlineRaceProbe.LapEvery > 0f && RaceManager.StateType == RaceManager.RaceState.START && RaceStorage.Me is { IsFinish: false } me
            && (_lap += Time.DeltaTime) >= OnlineRaceProbe.LapEvery)
        {
            _lap = 0f;
            RaceTestScene.ConfirmLap(me, me.Driving.CurLaps + 1);
        }
        if (_shownFor < 0f) return;
        _shownFor += Time.UnscaledDeltaTime;
        if (_shot || ShotFolder is null || _shownFor < 2f) return;
        _shot = true;
        Directory.CreateDirectory(ShotFolder);
        var path = Path.Combine(ShotFolder, "podium.png");
        if (Screenshots.Request(path)) Console.WriteLine($"podium: screenshot {path}");
    }

    private void OnRaceEvent(object? obj)
    {
        if (obj is not RaceNotify { Event: { Type: RaceEvent.EventType.RESULT_BOARD } } || _shownFor >= 0f) return;
        var manager = DirectingTimeLineManager.Instance;
        manager.Initialize();
        _texture ??= new RenderTexture(1280, 720, 24, name: "Podium view");
        manager.ResultRenderTextureProvider = () => _texture;

        var canvas = UiFactory.CreateCanvas("PodiumCanvas", sortingOrder: -10, referenceResolution: new Vector2(1280, 720));
        canvas.Transform.SetParent(Transform, keepWorld: false);
        var picture = UiFactory.CreateStretched("PodiumPicture", canvas.Transform);
        picture.SceneObject.AddComponent<RawImage>().Texture = _texture;
        manager.PlayTimeLine(new TimeLinePlayData(DirectingTimeLineType.Podium));
        // The result popup covers the race: the other cameras stop drawing the world behind the podium picture.
        var podiumCamera = manager.RenderCamera;
        foreach (var camera in Camera.AllEnabled.ToArray())
        {
            if (ReferenceEquals(camera, podiumCamera) || camera.TargetTexture is not null || camera.Kind != CameraKind.Game) continue;
            camera.CullingMask = 0;
            camera.ClearFlags = CameraClearFlags.Color;
            camera.ClearColor = new Color(0.08f, 0.1f, 0.16f);
        }
        _shownFor = 0f;
    }
}
