using Engine;
namespace Game.Race.Session;

/// <summary>LOADING: puts the funnel checker on the race, waits for the loading scene to report its loading completed, then asks for PREVIEW.</summary>
public sealed class RaceLoadingState(RaceManager manager) : RaceStateBase(manager)
{
    private bool _loadingCompleted;

    public override RaceManager.RaceState State => RaceManager.RaceState.LOADING;

    public override void Into(params object[] param)
    {
        // A new player's first race steps go to the analytics funnel (item and speed races that are not custom).
        App.FunnelEventChecker.Attach();
        // This race's boards show its own progress notices only: what the last race's boards showed goes now (a
        // tutorial that led straight on to the next one never passed the lobby entry, which empties them, and its
        // mission cards came again beside the next race's counts of the same missions).
        ClientState.ContentsInstanceDataManager.ProgressNoticeDatas.ClearProgressNoticeData();
        RaceNotify.SendNotify(RaceEvent.EventType.LOADING);
        SendRaceStateNotify();
        _loadingCompleted = false;
        Sound.NarratorManager.GetInstance?.Activate();
        ReportLoadingFunnel(App.Analytice.EventFunnelType.Race1_Loading_Start);
        _isInitCompleted = true;
    }

    public override void Update()
    {
        if (_loadingCompleted || !LoadingSceneController.IsLoadingCompleted) return;
        _loadingCompleted = true;
        RaceManager.SetRaceState(RaceManager.RaceState.PREVIEW).Forget();
    }

    /// <summary>The leave notices held back during loading run now.</summary>
    public override void Leave()
    {
        ReportLoadingFunnel(App.Analytice.EventFunnelType.Race1_Loading_Complete);
        Manager.ExecuteReservationLeaveUser();
    }

    /// <summary>A new player's first race (no race in the career yet, not a custom race) reports its loading steps.</summary>
    private static void ReportLoadingFunnel(App.Analytice.EventFunnelType step)
    {
        if (RaceStorage.RoomInfo.IsCustomRace || TutorialManager.GetTotalRaceCount() != 0) return;
        App.ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(step);
    }
}
