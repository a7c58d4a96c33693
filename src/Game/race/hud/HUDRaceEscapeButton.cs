using Engine;
using Game.ClientState;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Race.Items;
using Game.Race.Session;
using Game.UI;

namespace Game.Race.Hud;

/// <summary>
/// The escape button: shown while a track item holds the player's vehicle; taps go to the track item manager, and a
/// radial bar shows the hold's remaining time in real time (slow motion does not slow it). The battle server's answer
/// to an accepted tap (2027) corrects the remaining time. Main thread only.
/// </summary>
public sealed class HUDRaceEscapeButton : HudGroupBase, IReceiveVehicleEventInHud
{
    private TrackItemType _trackItemType;
    private float _currTime, _totalTime, _prevTime;

    public UIButton? Button { get; set; }
    public SceneObject? PushFX { get; set; }
    public SceneObject? TimerRoot { get; set; }
    public Image? TimerImage { get; set; }

    public float CurrTime => _currTime;
    public float TotalTime => _totalTime;
    public bool IsButtonShown => Button is { SceneObject.ActiveSelf: true };
    public bool IsTimerShown => TimerRoot is { ActiveSelf: true };

    public override bool Initialize()
    {
        if (Button is not null) Button.ButtonUpHandler += OnClickButton;
        SetEnable(false);
        ClientRequest.Wrapper?.RegisterResponseCallBack(Game.Protocol.BattleS2C.ProtocolCode.NOTIFY_ESCAPE_TOUCH, ReceiveEscapeTouch, null);
        return base.Initialize();
    }

    public override void Close()
    {
        base.Close();
        ClientRequest.Wrapper?.UnRegisterResponseCallBack(Game.Protocol.BattleS2C.ProtocolCode.NOTIFY_ESCAPE_TOUCH);
    }

    public void ReceiveVehicleEvent(VehicleNotify vehicleNotify)
    {
        if (vehicleNotify.Vehicle is not { IsMe: true }) return;
        var e = vehicleNotify.Event;
        if (e.Type == VehicleEvent.eType.ESCAPE_OFF) SetEnable(false);
        else if (e.Type == VehicleEvent.eType.ESCAPE_ON && RaceManager.IsIngame)
        {
            _trackItemType = e.GetObjectValue(0) is TrackItemType t ? t : default;
            float total = e.GetFloatValue(0);
            _currTime = _totalTime = float.IsFinite(total) && total > 0f ? total : 0f;
            _prevTime = Time.RealtimeSinceStartup;
            SetEnable(true);
        }
    }

    public void SetEnable(bool isEnable)
    {
        Button?.SceneObject.SetActive(isEnable);
        TimerRoot?.SetActive(isEnable);
        if (!isEnable) PushFX?.SetActive(false);
        else if (TimerImage is not null) TimerImage.FillAmount = _totalTime > 0f ? 1f : 0f;
    }

    public override void OnFrame()
    {
        if (RaceStorage.Me is not { } me || !EngineObject.Exists(me)) return;
        float now = Time.RealtimeSinceStartup;
        float delta = now - _prevTime;
        _prevTime = now;
        UpdateDuration(delta);
    }

    /// <summary>Runs the bar down by <paramref name="deltaTime"/>; a total of 0 shows an empty bar.</summary>
    public void UpdateDuration(float deltaTime)
    {
        if (!IsTimerShown) return;
        _currTime -= deltaTime;
        if (TimerImage is not null) TimerImage.FillAmount = _totalTime > 0f ? Math.Clamp(_currTime / _totalTime, 0f, 1f) : 0f;
        if (_currTime < 0f)
        {
            _currTime = 0f;
            TimerRoot?.SetActive(false);
        }
    }

    public void OnClickButton()
    {
        if (RaceStorage.Me is not { } me || !EngineObject.Exists(me)) return;
        PushFX?.SetActive(true);
        TrackItemManager.NotificationEscapeTouch(me, _trackItemType);
    }

    /// <summary>The server's remaining hold time; used only when finite and between 0 and the total.</summary>
    public void ReceiveEscapeTouch(object? remainTime)
    {
        if (remainTime is float r && float.IsFinite(r) && r >= 0f && r <= _totalTime) _currTime = r;
        else Log.Warning($"[HUDRaceEscapeButton] escape answer {remainTime} ignored (total {_totalTime})");
    }
}
