using Engine;
using Game.App;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// The lap announcement of the followed user: each newly started lap shows the lap image with the lap sound, the
/// final lap its own image with the final-lap sound and faster background music; the goal announces nothing. Hidden
/// until the race START and again at the goal or the end; the announcement stays up after its clip until the next.
/// Main thread only.
/// </summary>
public sealed class HudLabCountRes : HudGroupBase, IReceiveRaceEventInHud, IReceiveVehicleEventInHud
{
    private ActorUser? _targetUser;

    /// <summary>The announcement; its default clip plays at each announcement.</summary>
    public ClipAnimation? LapAnim { get; set; }

    public Image? LapImage { get; set; }
    public Image? FinalLapImage { get; set; }

    /// <summary>Element k shows when k laps are completed.</summary>
    public Sprite?[] LapImages { get; set; } = [];

    /// <summary>The lap number written over the lap image (the code-built HUD, whose lap images carry no number).</summary>
    public Label? LapNumberText { get; set; }

    public ActorUser? TargetUser => _targetUser;

    /// <summary>Announcements made so far (tests and tools).</summary>
    public int Announcements { get; private set; }

    public override bool Initialize()
    {
        _targetUser = RaceStorage.Me ?? RaceStorage.CameraTargetVehicle;
        LapAnim?.SceneObject.SetActive(false);
        // Room for any lap number, so that the first announcement allocates nothing.
        LapNumberText?.ReserveText(11);
        return base.Initialize();
    }

    public override void Reservation() => HudSound.LoadUISound(HudUISound.FinalLab);

    public void ReceiveRaceEvent(RaceNotify raceNotify)
    {
        switch (raceNotify.Event.Type)
        {
            case RaceEvent.EventType.START: ShowHud(); break;
            case RaceEvent.EventType.GOAL_IN or RaceEvent.EventType.ENDING: HideHud(); break;
        }
    }

    public void ReceiveVehicleEvent(VehicleNotify vehicleNotify)
    {
        var e = vehicleNotify.Event;
        if (e.Type != VehicleEvent.eType.LAP_COUNT || vehicleNotify.Vehicle is not { } vehicle || _targetUser is null) return;
        if (vehicle.UserIndex != _targetUser.UserIndex || !e.GetBoolValue(0)) return;
        UpdateLapsCount(e.GetIntValue(0));
    }

    public override void ReceiveSpectatorEvent(SpectatorNotify spectatorNotify)
    {
        base.ReceiveSpectatorEvent(spectatorNotify);
        if (spectatorNotify.Event.Type == SpectatorEvent.eType.NOTIFY_CHANGE_OBSERVER_TARGET_PLAYER && spectatorNotify.Vehicle is { } user)
            _targetUser = user;
    }

    /// <summary>Announces the lap after <paramref name="laps"/> completed ones; nothing once the race's laps are done.</summary>
    public void UpdateLapsCount(int laps)
    {
        int total = RaceStorage.RoomInfo.TotalLaps;
        if (laps >= total) return;
        bool final = laps + 1 == total;
        LapImage?.SceneObject.SetActive(!final);
        FinalLapImage?.SceneObject.SetActive(final);
        if (LapAnim is not null)
        {
            LapAnim.SceneObject.SetActive(true);
            LapAnim.Play();
        }

        Announcements++;
        if (final)
        {
            HudSound.PlayUISound(HudUISound.FinalLab);
            float speed = (float)ConstantManager.Instance.GetConstant(ConstantType.FinalLapBGMSpeed);
            HudSound.ChangeBGMPitch(speed == 0f ? 1f : speed);
            return;
        }

        if (LapImage is not null && laps < LapImages.Length && LapImages[laps] is { } sprite) LapImage.Sprite = sprite;
        if (LapNumberText is not null)
        {
            Span<char> text = stackalloc char[11];
            (laps + 1).TryFormat(text, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
            LapNumberText.SetText(text[..written]);
        }
        HudSound.PlayUISound(HudUISound.LapCount);
    }
}
