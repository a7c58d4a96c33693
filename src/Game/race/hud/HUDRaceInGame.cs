using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.Lobby.Social;
using Game.Net;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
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
    private Action? _hideBalloon;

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

    /// <summary>What a voice group shows: the index of its icon and of its state button.</summary>
    public enum VoiceChatState { Mute = 0, All = 1, Team = 2, Normal = 3 }

    public UIButton? SpeakerButton { get; set; }
    public UIButton? MicButton { get; set; }

    /// <summary>The speaker's and the microphone's icons, indexed by <see cref="VoiceChatState"/>.</summary>
    public List<SceneObject> SpeakerStateIcons { get; } = [];
    public List<SceneObject> MicStateIcons { get; } = [];
    public SceneObject? PopSpeakerState { get; set; }
    public SceneObject? PopMicState { get; set; }
    public List<UIButton> BtnSpeakerStates { get; } = [];
    public List<UIButton> BtnMicStates { get; } = [];

    /// <summary>The local user is the master of a custom room that allows spectators.</summary>
    public static bool IsPrivilegedUser
    {
        get
        {
            var room = ContentsInstanceDataManager.CustomRaceRoom;
            return room.EnableObserver && room.AmIMaster;
        }
    }

    public VoiceChatState ShownSpeakerState { get; private set; }
    public VoiceChatState ShownMicState { get; private set; }

    /// <summary>The rank board whose voice marks are cleared after a speaker change.</summary>
    public HUDRaceRank? RankBoard { get; set; }

    public ActorUser? TargetUser { get; private set; }

    public bool IsAuto { get; private set; }

    public float RestartUseableSpeedLimit { get; private set; } = -1f;

    public override bool Initialize()
    {
        if (!base.Initialize()) return false;
        if (TotalLapsText is not null) TotalLapsText.Text = RaceStorage.RoomInfo.TotalLaps.ToString();
        if (CurLapsText is not null) CurLapsText.Text = "1";
        // The speed's digits (an int's at most), so the first speeds of three and more digits find their room.
        SpeedMeterText?.ReserveText(11);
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
        if (SpeakerButton is not null) SpeakerButton.ButtonUpHandler += OnClickSpeaker;
        if (MicButton is not null) MicButton.ButtonUpHandler += OnClickMic;
        for (int i = 0; i < BtnMicStates.Count; i++)
        {
            var state = (VoiceChatState)i;
            BtnMicStates[i].ButtonUpHandler += () => ChangeMicState(state);
        }
        for (int i = 0; i < BtnSpeakerStates.Count; i++)
        {
            var state = (VoiceChatState)i;
            BtnSpeakerStates[i].ButtonUpHandler += () => ChangeSpeakerState(state);
        }
        PopMicState?.SetActive(false);
        PopSpeakerState?.SetActive(false);
        if (!VivoxManager.IsPermissionGranted)
        {
            Speaker?.SetActive(false);
            Mic?.SetActive(false);
            return;
        }
        Speaker?.SetActive(true);
        Mic?.SetActive(true);
        if (VivoxManager.IsRaceChannelCompleted(RaceStorage.MatchType)) UpdateMicSpeaker();
        else ShowVoice(VoiceChatState.Mute, VoiceChatState.Mute);
    }

    private static bool IsTeamMatch => RaceStorage.MatchType == RaceMatchType.Team;

    private void ShowVoice(VoiceChatState speaker, VoiceChatState mic)
    {
        ShownSpeakerState = speaker;
        ShownMicState = mic;
        ActivateOnlyOne(SpeakerStateIcons, (int)speaker);
        ActivateOnlyOne(MicStateIcons, (int)mic);
    }

    private static void ActivateOnlyOne(List<SceneObject> icons, int index)
    {
        for (int i = 0; i < icons.Count; i++) icons[i].SetActive(i == index);
    }

    /// <summary>The speaker and microphone icons from the voice service's switches, channels and mutes.</summary>
    public void UpdateMicSpeaker()
    {
        if (!VivoxManager.SpeakerOn)
        {
            ShowVoice(VoiceChatState.Mute, VoiceChatState.Mute);
            return;
        }
        bool mic = VivoxManager.MicOn;
        if (!IsTeamMatch)
        {
            ShowVoice(VoiceChatState.Normal, mic ? VoiceChatState.Normal : VoiceChatState.Mute);
            return;
        }
        bool allMuted = VivoxManager.IsChannelMute(ChatChannelType.RaceAll);
        if (allMuted && VivoxManager.IsChannelMute(ChatChannelType.RaceTeam)) ShowVoice(VoiceChatState.Mute, VoiceChatState.Mute);
        else if (!allMuted)
            ShowVoice(VoiceChatState.All, !mic ? VoiceChatState.Mute : VivoxManager.MicChannel == ChatChannelType.RaceAll ? VoiceChatState.All : VoiceChatState.Team);
        else ShowVoice(VoiceChatState.Team, mic ? VoiceChatState.Team : VoiceChatState.Mute);
    }

    public void OnClickSpeaker()
    {
        if (PopSpeakerState is { ActiveSelf: true })
        {
            PopSpeakerState.SetActive(false);
            return;
        }
        PopMicState?.SetActive(false);
        if (!VivoxManager.IsLogIn || !VivoxManager.IsPermissionGranted) return;
        if (IsTeamMatch && !IsPrivilegedUser)
        {
            PopSpeakerState?.SetActive(true);
            UpdateMicSpeaker();
            return;
        }
        VivoxManager.SetSpeakerOn(!VivoxManager.SpeakerOn);
        RankBoard?.ClearVoiceChatState();
        UpdateMicSpeaker();
    }

    public void OnClickMic()
    {
        if (PopMicState is { ActiveSelf: true })
        {
            PopMicState.SetActive(false);
            return;
        }
        PopSpeakerState?.SetActive(false);
        if (!VivoxManager.IsLogIn || !VivoxManager.IsPermissionGranted || !VivoxManager.SpeakerOn) return;
        if (IsTeamMatch && !IsPrivilegedUser)
        {
            if (!VivoxManager.IsChannelMute(ChatChannelType.RaceAll)) PopMicState?.SetActive(true);
            else if (!VivoxManager.IsChannelMute(ChatChannelType.RaceTeam))
            {
                if (VivoxManager.MicOn) VivoxManager.SetMicOn(false);
                else VivoxManager.SetChannelMic(ChatChannelType.RaceTeam);
                RankBoard?.ClearVoiceChatState();
            }
            UpdateMicSpeaker();
            return;
        }
        VivoxManager.SetMicOn(!VivoxManager.MicOn);
        UpdateMicSpeaker();
    }

    public void ChangeMicState(VoiceChatState state)
    {
        switch (state)
        {
            case VoiceChatState.Team: VivoxManager.SetChannelMic(ChatChannelType.RaceTeam); break;
            case VoiceChatState.All: VivoxManager.SetChannelMic(ChatChannelType.RaceAll); break;
            case VoiceChatState.Mute: VivoxManager.SetMicOn(false); break;
        }
        PopMicState?.SetActive(false);
        UpdateMicSpeaker();
    }

    public void ChangeSpeakerState(VoiceChatState state)
    {
        switch (state)
        {
            case VoiceChatState.Team: VivoxManager.SetChannelSpeaker(ChatChannelType.RaceTeam); break;
            case VoiceChatState.All: VivoxManager.SetChannelSpeaker(ChatChannelType.RaceAll); break;
            case VoiceChatState.Mute: VivoxManager.SetSpeakerOn(false); break;
        }
        RankBoard?.ClearVoiceChatState();
        PopSpeakerState?.SetActive(false);
        UpdateMicSpeaker();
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
        Span<char> text = stackalloc char[24];
        TimerecordText.SetText(text[..FormatClock(c, text)]);
    }

    /// <summary>"{mm:D2}:{ss:D2}:{hh:D2}" of a count of hundredths; minutes go past 59.</summary>
    public static string FormatClock(long hundredths)
    {
        Span<char> text = stackalloc char[24];
        return new string(text[..FormatClock(hundredths, text)]);
    }

    /// <summary>Writes the clock text into <paramref name="destination"/> (at least 24 characters); returns its length.</summary>
    public static int FormatClock(long hundredths, Span<char> destination)
    {
        long minutes = hundredths / 6000, secs = hundredths % 6000 / 100, hund = hundredths % 100;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        minutes.TryFormat(destination, out int n, "D2", inv);
        destination[n++] = ':';
        secs.TryFormat(destination[n..], out int s2, "D2", inv);
        n += s2;
        destination[n++] = ':';
        hund.TryFormat(destination[n..], out int h2, "D2", inv);
        return n + h2;
    }

    /// <summary>
    /// The speed meter's figure for a signed forward speed in km/h: rounded to the nearest integer, halves to even, as
    /// plain digits (a car rolling back shows how fast it goes, never a minus sign).
    /// </summary>
    public static int ShownSpeed(float kph) => Math.Abs((int)Math.Round(kph, MidpointRounding.ToEven));

    private void UpdateSpeed()
    {
        if (SpeedMeterText is null || RaceStorage.FocusedUser is not { } user || !SpeedMeterText.SceneObject.ActiveInHierarchy) return;
        int speed = ShownSpeed(user.Driving.CurSpeedKPH);
        if (speed == _shownSpeed) return;
        _shownSpeed = speed;
        Span<char> text = stackalloc char[12];
        speed.TryFormat(text, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        SpeedMeterText.SetText(text[..n]);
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
            // Any racer's goal fills the counter: once the first is home the race is on its last lap for everyone.
            case VehicleEvent.eType.GOAL:
                if (CurLapsText is not null) CurLapsText.Text = RaceStorage.RoomInfo.TotalLaps.ToString();
                break;
            case VehicleEvent.eType.LAP_COUNT:
                if (IsTarget(vehicleNotify.Vehicle)) UpdateLapsCount(vehicleNotify.Event.GetIntValue(0));
                break;
        }
    }

    private bool IsTarget(ActorVehicle? vehicle) => TargetUser is not null && vehicle is not null && vehicle.UserIndex == TargetUser.UserIndex;

    public override void ReceiveSpectatorEvent(SpectatorNotify spectatorNotify)
    {
        base.ReceiveSpectatorEvent(spectatorNotify);
        if (spectatorNotify.Event.Type == SpectatorEvent.eType.NOTIFY_CHANGE_OBSERVER_TARGET_PLAYER && spectatorNotify.Vehicle is { } user)
            TargetUser = user;
    }

    /// <summary>Shows the lap being driven: laps completed + 1, at most the total.</summary>
    public void UpdateLapsCount(int laps)
    {
        if (CurLapsText is null) return;
        CurLapsText.Text = Math.Min(laps + 1, RaceStorage.RoomInfo.TotalLaps).ToString();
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

    /// <summary>Puts the player back on the road (with the respawn animation) when slow enough and not already respawning.</summary>
    public void OnClickResetButton()
    {
        if (RaceStorage.Me is not { } me) return;
        if (RestartUseableSpeedLimit < me.Driving.CurSpeedKPH || me.IsActionState(ActorUser.ActionState.Respawn)) return;
        me.SyncRespawn.RequestRespawnInfo(true);
    }

    /// <summary>Opens a hidden balloon; closes a shown one.</summary>
    public void OnClickOpenEmoticonBalloon()
    {
        if (EmoticonBalloon is null) return;
        if (!EmoticonBalloon.ActiveSelf)
        {
            EmoticonBalloon.GetComponent<ClipAnimation>()?.Stop();
            EmoticonBalloon.Transform.LocalScale = System.Numerics.Vector3.One;
            EmoticonBalloon.SetActive(true);
            return;
        }
        CloseEmoticonBalloon();
    }

    /// <summary>Plays the balloon's disappearing and hides it at the clip's end (at once without the clip).</summary>
    public void CloseEmoticonBalloon()
    {
        if (EmoticonBalloon is not { ActiveSelf: true } balloon) return;
        var anim = balloon.GetComponent<ClipAnimation>();
        if (anim?.GetClip(EmoticonBalloonDisappear) is null)
        {
            balloon.SetActive(false);
            return;
        }
        OrvanUtility.Play(anim, EmoticonBalloonDisappear, _hideBalloon ??= () => EmoticonBalloon?.SetActive(false));
    }

    /// <summary>Closes the balloon and shows emoticon <paramref name="idx"/> locally in the tutorial, else sends it.</summary>
    public void OnClickEmoticon(int idx)
    {
        CloseEmoticonBalloon();
        if (RaceStorage.Me is not { } me) return;
        if (TutorialManager.IsTutorialActive)
        {
            me.UsingEmoticon(idx);
            return;
        }

        NetworkManager.GetInstance?.Request(new NotifyEmoticonChat { UserIndex = me.UserIndex, EmoticonSN = (byte)idx }, false);
    }
}
