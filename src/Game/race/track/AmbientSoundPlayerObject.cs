using Engine;
using Game.Race.Session;

namespace Game.Race.Track;

/// <summary>
/// A track designer's sound emitter with a list of entries, each started by the object being enabled, a vehicle
/// entering or staying in its trigger, or a race event, with a play limit per race (reset at START) and a choice of
/// attachment. Trigger entries act only while the race is driven. Main thread only.
/// </summary>
public sealed class AmbientSoundPlayerObject : Component
{
    public enum PlayType
    {
        None = 0,
        PlayOnEnable = 1,
        TriggerEnter = 2,
        StayInTrigger = 3,
        RaceEvent = 4,
    }

    public enum AttachedType
    {
        Default = 0,
        OnlyMe = 1,
        OnlyCamera = 2,
        Target = 3,
        UseTriggerObject = 4,
    }

    private List<PlaySoundData> _playSoundDataList = [];

    public List<AmbientSoundPlayer> OnEnablePlayer { get; } = [];
    public List<AmbientSoundPlayer> OnTriggerPlayer { get; } = [];
    public List<AmbientSoundPlayer> RaceEventEnterPlayer { get; } = [];

    /// <summary>The authored entries; set before the object is created in the scene.</summary>
    public List<PlaySoundData> PlaySoundDataList
    {
        get => _playSoundDataList;
        set => _playSoundDataList = value ?? [];
    }

    /// <summary>Builds one player per entry by its play type; without entries the component disables itself.</summary>
    public override void OnCreate()
    {
        if (_playSoundDataList.Count == 0)
        {
            Enabled = false;
            return;
        }
        foreach (var data in _playSoundDataList)
        {
            if (data is null) continue;
            switch (data.PlayType)
            {
                case PlayType.PlayOnEnable: OnEnablePlayer.Add(new PlayOnEnable(this, data)); break;
                case PlayType.TriggerEnter: OnTriggerPlayer.Add(new PlayOnTriggerEnter(this, data)); break;
                case PlayType.StayInTrigger: OnTriggerPlayer.Add(new PlayStayInTrigger(this, data)); break;
                case PlayType.RaceEvent: RaceEventEnterPlayer.Add(new PlayRaceEvent(this, data)); break;
            }
        }
    }

    public override void OnEnable()
    {
        if (RaceEventEnterPlayer.Count > 0) RaceNotify.AddObserver(this, ReceiveRaceEvent);
        foreach (var player in OnEnablePlayer) player.PlayStart(null);
    }

    public override void OnDisable()
    {
        if (RaceEventEnterPlayer.Count > 0) RaceNotify.RemoveObserver(this);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!RaceManager.IsDriving) return;
        foreach (var player in OnTriggerPlayer) player.PlayStart(other);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!RaceManager.IsDriving) return;
        foreach (var player in OnTriggerPlayer)
            if (player is PlayStayInTrigger stay) stay.Stop();
    }

    /// <summary>A race notification: START resets every play count first, then the race-event entries are offered it.</summary>
    public void ReceiveRaceEvent(object? notification)
    {
        if (notification is not RaceNotify { Event: { } e } notify) return;
        if (e.Type == RaceEvent.EventType.START)
        {
            foreach (var p in OnEnablePlayer) p.ResetPlayCount();
            foreach (var p in OnTriggerPlayer) p.ResetPlayCount();
            foreach (var p in RaceEventEnterPlayer) p.ResetPlayCount();
        }
        foreach (var player in RaceEventEnterPlayer) player.PlayStart(notify);
    }
}
