using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby.World;
using Game.Protocol.Packet;
using Game.Race.Sound;

namespace Game.Lobby.Shell;

/// <summary>
/// The first lobby page: the shared lobby world with its HUD view. It prepares my car, turns the touch gestures into
/// the world camera's input (drag to look around within a pitch of −10 to 85, scroll to zoom, tap to return behind
/// the car, double tap for screenshot mode, where drags move a free pivot) and, while entered, tells the server every
/// 60 s of game time that the player spends time in the world. Main thread.
/// </summary>
public sealed class UILobbyWorldPage : BasePage
{
    public const float DragScale = 0.2f;
    public const float ScreenShotDragScale = -0.01f;
    public const float MinPitch = -10f;
    public const float MaxPitch = 85f;

    private UILobbyWorldPageView? _worldPageView;
    private Vector3 _lastCamPos;
    private RepeatingTimer? _playTimer;

    // The notification has no fields: one instance, made with the page, serves every send.
    private readonly NotificationWorldPlayTime _playTime = new();

    /// <summary>Seconds between two play-time notifications.</summary>
    public float _playTimerInterval = 60f;

    public override LobbyPageType PageType => LobbyPageType.LobbyWorld;

    /// <summary>The free pivot of screenshot mode.</summary>
    public Vector3 LastCamPos => _lastCamPos;

    public LobbyWorld? GetLobbyWorld() => UIController?.Lobby3D?.GetLobbyWorld();

    public override async Task InitializeModel(HUDLobby lobby, object?[] parameters)
    {
        if (lobby.Lobby3DController?.GetLobbyWorld() is { } world) await world.CreateWorldPlayer();
    }

    public override async Task Enter(object?[] parameters)
    {
        await base.Enter(parameters);
        SoundManager.GetInstance?.PlayBGM(BGMType.Lobby);
        _worldPageView ??= PageView as UILobbyWorldPageView;
        StartPlayTimer();
    }

    public override void Exit(bool isBack)
    {
        base.Exit(isBack);
        _playTimer?.Stop();
    }

    /// <summary>Whether the play-time notification's timer runs.</summary>
    public bool IsPlayTimerRunning => _playTimer?.IsRunning ?? false;

    /// <summary>
    /// Every interval of game time while entered: the play-time notification (no answer; a lost connection is
    /// ignored). The interval runs on a kept frame timer and the notification's codec is looked up now, so a minute's
    /// send allocates nothing on the frame.
    /// </summary>
    public void StartPlayTimer()
    {
        _ = Game.Protocol.WireFormatterRegistry.Get<NotificationWorldPlayTime>();
        TimerForInterval().Start();
    }

    // The interval is read anew for every wait: a changed one takes a new timer.
    private RepeatingTimer TimerForInterval()
    {
        if (_playTimer is null || _playTimer.Seconds != _playTimerInterval) _playTimer = new RepeatingTimer(_playTimerInterval, SendPlayTime);
        return _playTimer;
    }

    private void SendPlayTime()
    {
        ClientRequest.Send(_playTime, false);
        if (_playTimer is { } running && running.Seconds != _playTimerInterval)
        {
            running.Stop();
            TimerForInterval().Start();
        }
    }

    // ---- camera input ------------------------------------------------------------------------------------------

    public override void OnMouseScroll(float delta)
    {
        base.OnMouseScroll(delta);
        GetLobbyWorld()?.ZoomCamera(delta);
    }

    public override void OnBeginDragRight(RaycastHit hit, PointerEventData data)
    {
        if (GetLobbyWorld() is { } world && !world.IsInputButton()) world.OnDragging = true;
    }

    public override void OnDragRight(RaycastHit hit, PointerEventData data)
    {
        if (UIController?.Lobby3D is not { } lobby3D) return;
        var world = GetLobbyWorld();
        var delta = data.Delta;
        if (world is { IsScreenShotMode: true })
        {
            if (lobby3D.Cam is { } cam)
            {
                _lastCamPos += cam.Transform.Right * (delta.X * ScreenShotDragScale);
                if (!world.IsCameraCollision || delta.Y < 0f) _lastCamPos += cam.Transform.Up * (delta.Y * ScreenShotDragScale);
            }
            LobbyNotify.SendNotify(LobbyEvent.EventType.CameraPosition, _lastCamPos);
            return;
        }
        LobbyNotify.SendNotify(LobbyEvent.EventType.CameraRotation, DragAngles(lobby3D.CamAngles, delta));
    }

    /// <summary>The camera angles after a drag: the pitch folded to ±180 and held within −10 to 85, the yaw unwrapped.</summary>
    public static Vector3 DragAngles(Vector3 angles, Vector2 delta)
    {
        float pitch = (angles.X - delta.Y * DragScale) % 360f;
        if (pitch > 180f) pitch -= 360f;
        pitch = Math.Clamp(pitch, MinPitch, MaxPitch);
        return new Vector3(pitch, angles.Y + delta.X * DragScale, 0f);
    }

    public override void OnEndDragRight(RaycastHit hit, PointerEventData data)
    {
        base.OnEndDragRight(hit, data);
        if (GetLobbyWorld() is { } world) world.OnDragging = false;
    }

    public override void OnPointerClick(RaycastHit hit, PointerEventData data)
    {
        base.OnPointerClick(hit, data);
        GetLobbyWorld()?.ResetCamera();
        _worldPageView?.HideDailyMission();
    }

    public override void OnPointerDoubleClick(RaycastHit hit, PointerEventData data)
    {
        if (GetLobbyWorld() is { } world && world.ScreenShotMode() && world.Me?.VehicleBody is { } body) _lastCamPos = body.Position;
        _worldPageView?.HideDailyMission();
    }
}
