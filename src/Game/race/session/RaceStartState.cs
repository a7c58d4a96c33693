using Engine;
namespace Game.Race.Session;

/// <summary>
/// START: the scenery's detail levels switch on, the track's race music follows, a tutorial's newcomer gets the
/// steering assistant, the race runs; once FINISH is
/// allowed (the checkered-flag countdown ran out) it moves there.
/// </summary>
public sealed class RaceStartState(RaceManager manager) : RaceStateBase(manager)
{
    public override RaceManager.RaceState State => RaceManager.RaceState.START;

    public override void Into(params object[] param)
    {
        RaceManager.SetEnabledLODGroups(true);
        PlayTrackBGM();
        if (TutorialManager.IsRunningStart) TutorialManager.ShowTrackItemCubeDelay();
        TutorialManager.AssistNewcomer();
        SendRaceStateNotify();
        RaceNotify.SendNotify(RaceEvent.EventType.START);
        RaceStateCameras.EnsureDefaultPoint();
        _isInitCompleted = true;
    }

    public override void Update()
    {
        if (RaceManager.IsNextToStateCondition(RaceManager.RaceState.FINISH)) RaceManager.SetRaceState(RaceManager.RaceState.FINISH).Forget();
    }

    public override void Leave() { }
}
