using Engine;
using Game.DataTables;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Sound;
using Sample;

namespace Desktop;

/// <summary>
/// The sound of the drive scene: the sample sound set, race music, the car's geared engine sound, the narrator with
/// a track preview and a countdown, interface clicks (Space) and a driver's shout that ducks the music (V).
/// </summary>
public sealed class DriveSounds : Component
{
    private static readonly (float At, int Count)[] Countdown = [(1.5f, 3), (2.5f, 2), (3.5f, 1), (4.5f, 0)];
    private float _clock;
    private int _next;
    private bool _started;

    /// <summary>Binds the car's engine sound and starts the race's sound.</summary>
    public void Begin(ActorPlayer car)
    {
        if (car.SceneObject.GetComponentInChildren<EngineSoundController>(includeInactive: true) is { } engine)
        {
            engine.Init(car, isWorld: false);
            engine.Play();
        }
        RaceStorage.TrackTableData ??= DataTableManager.Instance.GetDataTableOrNull<RaceTrackDataTable>(101);
        SoundManager.GetInstance?.PlayBGM("BGM_Race_Calm");
        // As a race's loading state and set-up do: switch the narrator on, then let it listen.
        NarratorManager.GetInstance?.Activate();
        NarratorManager.GetInstance?.Initialize();
        RaceNotify.SendNotify(RaceEvent.EventType.PREVIEW);
        _started = true;
    }

    public override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Space)) UISound.Play(UIType.ButtonClick);
        if (Input.GetKeyDown(Key.V)) SoundManager.GetInstance?.PlaySound("VO_Driver_Win");
        if (!_started || _next >= Countdown.Length) return;
        _clock += Time.DeltaTime;
        if (_clock < Countdown[_next].At) return;
        var count = Countdown[_next++].Count;
        UISound.Play(count switch { 3 => UIType.Count_3, 2 => UIType.Count_2, 1 => UIType.Count_1, _ => UIType.Count_Start });
        RaceNotify.SendNotify(RaceEvent.EventType.START_COUNT, count);
        if (count == 0) DriveSetup.Go();
    }
}
