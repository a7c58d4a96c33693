using Engine;
using Game.App;
using Game.Net;
using Game.Protocol.Packet;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using Game.UI;

namespace Game.Race.Hud;

/// <summary>
/// The in-race information group: laps, race clock and speed meter, and the side buttons (driving assistance, reset,
/// emoticons). Hidden until START, hidden again at the goal or the end. The clock and speed write their labels only
/// when the shown text changes, so a frame costs no allocation. Main thread only.
/// </summary>
public sealed class HUDRaceInGame : HudGroupBase, IReceiveRaceEventInHud, IReceiveVehicleEventInHud
{
    public const string EmoticonBalloonDisappear = "Imoticonballoon_DisAppear";

    private long _shownClock = -1;
    private int _shownSpeed = int.MinValue;
    private string? _speedText;

    public Label? TotalLapsText { get; set; }
    public Label? CurLapsText { get; set; }
    public Label? TimerecordText { get; set; }
    public Label? SpeedMeterText { get; set; }

    public UIObjectActivation? AutoActivation { get; set; }
    public UIButton? AutoButton { get; set; }
    public UIButton? ResetButton { get; set; }
    public SceneObject? Chief { get; set; }
    public UIButton? OpenEmoticonButton { get; set; }
    public SceneObject? EmoticonBalloon { get; set; }
    public List<UIButton> EmoticonButtons { get; } = [];
    public SceneObject? Speaker { get; set; }
    public SceneObject? Mic { get; set; }

    /// <summary>The rank board whose voice marks are cleared after a speaker change.</summary>
    public HUDRaceRank? RankBoard { get; set; }

    /// <summary>Asks the server to respawn the player; installed by the respawn service.</summary>
    public static Action<ActorPlayer>? RequestRespawn { get; set; }

    static HUDRaceInGame() => StaticServices.Register(() => RequestRespawn = null);

    public ActorUser? TargetUser { get; private set; }

    public bool IsAuto { get; private set; }

    public float RestartUseableSpeedLimit { get; private set; } = -1f;

    public override bool Initialize()
    {
        if (!base.Initialize()) return false;
        if (TotalLapsText is not null) TotalLapsText.Text = RaceStorage.RoomInfo.TotalLaps.ToString();
        if (CurLapsText is not null) CurLapsText.Text = "1";
        InitializeSide();
        ShowHud(HUDShowType.Race, false);
        TargetUser = (ActorUser?)RaceStorage.Me ?? RaceStorage.CameraTargetVehicle;
        return true;
    }

    private void InitializeSide()
    {
        IsAuto = GameOptionController.GetIntValue(GameOptionController.OptionType.DrivingAssistance) == 1;
        Chief?.SetActive(false);
        if (AutoButton is not null) AutoButton.ButtonUpHandler += OnClickAutoButton;
        if (OpenEmoticonButton is not null) OpenEmoticonButton.ButtonUpHandler += OnClickOpenEmoticonBalloon;
        for (int i = 0; i < EmoticonButtons.Count; i++)
        {
            int idx = i;
            EmoticonButtons[i].ButtonUpHandler += () => OnClickEmoticon(idx);
        }

        EmoticonBalloon?.SetActive(false);
        if (ResetButton is not null) ResetButton.ButtonUpHandler += OnClickResetButton;
        RestartUseableSpeedLimit = (float)ConstantManager.Instance.GetConstant(ConstantType.RestartUseableSpeedLimit);
        // No voice service in this build: without the microphone permission both voice buttons stay hidden.
        Speaker?.SetActive(false);
        Mic?.SetActive(false);
    }

    public override void OnFrame()
    {
        if (!IsActive) return;
        UpdateClock(RaceManager.ElapsedTime);
        UpdateSpeed();
    }

    /// <summary>Shows the race clock as minutes, seconds and hundredths ("01:15:46" at 75.456 s).</summary>
    public void UpdateClock(float seconds)
    {
        if (TimerecordText is null || !TimerecordText.SceneObject.ActiveInHierarchy) return;
        long c = (long)Math.Round(seconds * 100.0, MidpointRounding.ToEven);
        if (c == _shownClock) return;
        _shownClock = c;
        TimerecordText.Text = FormatClock(c);
    }

    /// <summary>"{mm:D2}:{ss:D2}:{hh:D2}" of a count of hundredths; minutes go past 59.</summary>
    public static string FormatClock(long hundredths)
    {
        if (hundredths < 0) hundredths = 0;
        long minutes = hundredths / 6000, secs = hundredths % 6000 / 100, hund = hundredths % 100;
        return $"{minutes:D2}:{secs:D2}:{hund:D2}";
    }

    private void UpdateSpeed()
    {
        if (SpeedMeterText is null || RaceStorage.FocusedUser is not { } user || !SpeedMeterText.SceneObject.ActiveInHierarchy) return;
        int speed = (int)Math.Round(user.Driving.CurSpeedKPH, MidpointRounding.ToEven);
        if (speed == _shownSpeed) return;
        _shownSpeed = speed;
        _speedText = speed.ToString();
        SpeedMeterText.Text = _speedText;
    }

    public void ReceiveRaceEvent(RaceNotify raceNotify)
    {
        switch (raceNotify.Event.Type)
        {
            case RaceEvent.EventType.START: ShowHud(); break;
            case RaceEvent.EventType.GOAL_IN or RaceEvent.EventType.FINISH or RaceEvent.EventType.ENDING: HideHud(); break;
        }
    }

    public void ReceiveVehicleEvent(VehicleNotify vehicleNotify)
    {
        switch (vehicleNotify.Event.Type)
        {
            case VehicleEvent.eType.GOAL:
                if (CurLapsText is not null) CurLapsText.Text = RaceStorage.RoomInfo.TotalLaps.ToString();
                break;
            case VehicleEvent.eType.LAP_COUNT:
                if (TargetUser is not null && vehicleNotify.Vehicle is { } v && v.UserIndex == TargetUser.UserIndex)
                    UpdateLapsCount(vehicleNotify.Event.GetIntValue(0));
                break;
        }
    }

    public override void ReceiveSpectatorEvent(SpectatorNotify spectatorNotify)
    {
        base.ReceiveSpectatorEvent(spectatorNotify);
        if (spectatorNotify.Event.Type == SpectatorEvent.eType.NOTIFY_CHANGE_OBSERVER_TARGET_PLAYER && spectatorNotify.Vehicle is { } user)
            TargetUser = user;
    }

    /// <summary>Shows the lap being driven: laps completed + 1, at most the total, at least 1.</summary>
    public void UpdateLapsCount(int laps)
    {
        if (CurLapsText is null) return;
        int total = RaceStorage.RoomInfo.TotalLaps;
        int shown = Math.Max(1, Math.Min(laps + 1, total));
        CurLapsText.Text = shown.ToString();
    }

    public void OnClickAutoButton()
    {
        if (RaceStorage.Me is not { } me)
        {
            AutoActivation?.OnSelectedObject(false);
            return;
        }

        bool on = !me.GetActorState(ActorState.AUTO_HANDLE_ON);
        me.SetActorState(ActorState.AUTO_HANDLE_ON, on, 0);
        IsAuto = on;
        AutoActivation?.OnSelectedObject(on);
    }

    public void OnClickResetButton()
    {
        if (RaceStorage.Me is not { } me) return;
        if (RestartUseableSpeedLimit < me.Driving.CurSpeedKPH || me.IsActionState(ActorUser.ActionState.Respawn)) return;
        RequestRespawn?.Invoke(me);
    }

    public void OnClickOpenEmoticonBalloon()
    {
        if (EmoticonBalloon is null) return;
        EmoticonBalloon.SetActive(!EmoticonBalloon.ActiveSelf);
    }

    /// <summary>Closes the balloon and shows emoticon <paramref name="idx"/> (0 to 3) locally in the tutorial, else sends it.</summary>
    public void OnClickEmoticon(int idx)
    {
        EmoticonBalloon?.SetActive(false);
        if (RaceStorage.Me is not { } me || (uint)idx > 3) return;
        if (TutorialManager.IsTutorialActive)
        {
            me.UsingEmoticon(idx);
            return;
        }

        NetworkManager.GetInstance?.Request(new NotifyEmoticonChat { UserIndex = me.UserIndex, EmoticonSN = (byte)idx }, false);
    }
}
