namespace Game.Race.Session;

/// <summary>
/// ENDING: the podium; every trap left on the track goes, the narrator falls silent, and when the player did not finish
/// the racers are hidden. The result screens leave the race from here.
/// </summary>
public sealed class RaceEndingState(RaceManager manager) : RaceStateBase(manager)
{
    public override RaceManager.RaceState State => RaceManager.RaceState.ENDING;

    public override void Into(params object[] param)
    {
        LoadingSceneController.DestroySceneUI();
        RaceNotify.SendNotify(RaceEvent.EventType.ENDING);
        SendRaceStateNotify();
        Items.TrackItemManager.GetInstance?.DestroyAllTrap();
        Sound.SoundManager.GetInstance?.PlayBGM(Sound.BGMType.Podium);
        if (!PlayerFinished()) HideRacers();
        RaceStateCameras.SetDirectionPoint(true);
        Sound.NarratorManager.GetInstance?.DisableNarrator();
        _isInitCompleted = true;
    }

    /// <summary>The player crossed the line, and its result (when in) says so.</summary>
    private static bool PlayerFinished() =>
        RaceStorage.Me is { } me && Engine.EngineObject.Exists(me) && me.IsFinish && me.GameEndData is not { IsFinished: false };

    /// <summary>A player who did not finish sees no racer stand on the track behind the podium and the boards.</summary>
    private static void HideRacers()
    {
        foreach (var racer in RaceStorage.UserRankList)
            if (Engine.EngineObject.Exists(racer)) racer.SetVisible(Actors.VisibleType.GoalIn, Actors.VisiblePosType.All, false);
    }

    public override void Leave() { }
}
