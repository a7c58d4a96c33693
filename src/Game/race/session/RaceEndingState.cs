namespace Game.Race.Session;

/// <summary>ENDING: the podium; every trap left on the track goes. The result screens leave the race from here.</summary>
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
        RaceStateCameras.SetDirectionPoint(true);
        _isInitCompleted = true;
    }

    public override void Leave() { }
}
