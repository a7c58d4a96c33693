using Engine;
using Game.Race.Cameras;
using Game.Lobby.RaceEntry;
using Game.Protocol.Packet;
using Game.UI;

namespace Game.Race.Session;

/// <summary>
/// PREVIEW: places the racers, sets the camera target, announces the preview and learns the start time (from the
/// server, or offline from the clock), then moves to START_COUNT once the start time is known and 0.5 s have passed
/// (with the preview directing: once the time to the start is at most <see cref="ToNextSceneTime"/>). The preview
/// directing waits for the race HUD's track-preview popup (at most <see cref="TRACK_PREVIEW_POPUP_WAIT"/> s; without it
/// the directing is skipped), starts its preview, and hides it when the player-focus shot ends or, at the latest,
/// when the countdown begins.
/// </summary>
public sealed class RacePreviewState(RaceManager manager) : RaceStateBase(manager)
{
    public const float NEXT_STATE_CONTIDION_OFFSET_TIME = 0.1f;
    public const float WAIT_TO_PLAY_DIRECTION_CAMERA_ANIMATION = 0.5f;

    /// <summary>Offline wait before the start time is set when the directing camera forces the track view.</summary>
    public const float FORCED_TRACK_VIEW_WAIT = 20f;

    /// <summary>Longest wait (frame time) for the track-preview popup before the preview directing plays without it.</summary>
    public const float TRACK_PREVIEW_POPUP_WAIT = 5f;

    private float _toNextSceneTime;
    private bool _loadingEnd;
    private bool _isPlayPreview;
    private float _elapsedTimeFromFirstPlayAnimation;
    private Action<NotifyRaceStartInfo>? _startInfoCallback;

    public override RaceManager.RaceState State => RaceManager.RaceState.PREVIEW;

    public float ToNextSceneTime => _toNextSceneTime;

    public bool IsPlayPreview => _isPlayPreview;

    public override void Into(params object[] param)
    {
        _isInitCompleted = true;
        StartUp(Manager.RaceToken).Forget();
    }

    private async Task StartUp(CancellationToken token)
    {
        PlayPreviewBGM();
        // The gimmicks and track objects start afresh for the race (also after a test race on the same scene).
        Game.Race.Track.TrackManager.GetInstance?.ResetAllTrackObject();
        if (TutorialManager.IsTutorialActive) TutorialManager.InitializeUserPosition();
        else RaceManager.InitializeUserPosition();
        _loadingEnd = false;

        if (RaceStateCameras.Camera is { IsLoadedCameraEnvironmentData: false } camera)
        {
            await camera.LoadCameraEnvironment();
            if (token.IsCancellationRequested || !ReferenceEquals(Manager.State, this)) return;
        }

        SetDefaultCameraTarget();
        // The podium clones are made from the racers as they stand at the preview.
        DirectingTimeLineManager.Instance.Initialize();
        if (TutorialManager.IsRunningStart && TutorialManager.TutorialData is { } tutorial)
            RaceStateCameras.SetPoint(RaceCamera.PointType.Default, tutorial.RuningStartCamDistance, tutorial.RuningStartCamSpeed);
        else if (TutorialManager.IsRunningStart) RaceStateCameras.SetPoint(RaceCamera.PointType.Default);
        else RaceStateCameras.SetDirectionPoint();
        if (RaceStorage.IsSpectator) ObserverCameraManager.Instance.PlayObserverCameraMode();
        var directing = RaceStorage.DirectingCamera as IRaceDirectingCamera;
        _isPlayPreview = directing is not null && !RaceStorage.TestInfo.IsTest && !TutorialManager.IsRunningStart;
        var c = RaceConstants.Current;
        if (_isPlayPreview)
        {
            _toNextSceneTime = c.CountdownInterval * 4 + c.StartCountGoToNextGap + NEXT_STATE_CONTIDION_OFFSET_TIME;
            float waited = 0f;
            while (!UIPopupManager.IsPopupOpen<UIPopupTrackPreview>() && waited < TRACK_PREVIEW_POPUP_WAIT)
            {
                try { await Tasks.NextFrame(token); }
                catch (OperationCanceledException) { return; }
                if (!ReferenceEquals(Manager.State, this)) return;
                waited += DeltaTime;
            }

            // Without the popup the preview directing is skipped.
            if (UIPopupManager.GetOpenPopup<UIPopupTrackPreview>() is { } popup)
            {
                popup.ShowPreviewPopup();
                RaceStateCameras.Directing?.RegisterDirectionEndCallback(OnCallbackDirectionCameraEndEvent);
                bool flyOver = directing!.IsForceTrackView || (RaceBattleLink.IsServerConnected && !RaceStorage.AllUserLoadingComplete);
                RaceStateCameras.Play(RaceDirectingCamera.DirectingCameraCategoryType.Preview, RaceDirectingCamera.PlayType.ForcePlay, flyOver);
            }
            else
            {
                Log.Error("Can not Find OpenPopup <UIPopupTrackPreview>");
            }
        }

        SendRaceStateNotify();
        RaceNotify.SendNotify(RaceEvent.EventType.PREVIEW);

        if (TutorialManager.IsTutorialActive)
        {
            OfflineStart();
        }
        else if (RaceBattleLink.IsServerConnected)
        {
            _startInfoCallback = OnLoadingCompleteCallback;
            RaceStartInfoReceiver.Add(_startInfoCallback);
            RaceBattleLink.Send(new NotificationSceneLoadEnd { UserIndex = RaceStorage.Me?.UserIndex ?? 255 }, false);
        }
        else if (directing is { IsForceTrackView: true })
        {
            DelayedOfflineStart(Manager.RaceToken).Forget();
        }
        else
        {
            OfflineStart();
        }
    }

    private async Task DelayedOfflineStart(CancellationToken token)
    {
        try { await Tasks.Delay(FORCED_TRACK_VIEW_WAIT, false, token); }
        catch (OperationCanceledException) { return; }
        if (ReferenceEquals(Manager.State, this)) OfflineStart();
    }

    /// <summary>The start time offline: now plus the mode's start delay in a tutorial's default start, else now plus 4 countdown intervals.</summary>
    private void OfflineStart()
    {
        var now = RaceBattleLink.UtcNow;
        double seconds = TutorialManager.IsTutorialActive && TutorialManager.IsDefaultStart
            ? RaceStorage.ModeTableData?.StartDelay ?? 0f
            : RaceConstants.Current.CountdownInterval * 4.0;
        OnLoadingCompleteCallback(new NotifyRaceStartInfo { StartTicks = now.AddSeconds(seconds).Ticks });
    }

    /// <summary>The start time is known: the race clock runs from it.</summary>
    public void OnLoadingCompleteCallback(NotifyRaceStartInfo info)
    {
        if (info is null || info.StartTicks < DateTime.MinValue.Ticks || info.StartTicks > DateTime.MaxValue.Ticks)
        {
            Log.Error("[RacePreviewState] a race start without a valid start time was ignored");
            return;
        }

        _loadingEnd = true;
        RaceStorage.AllUserLoadingComplete = true;
        RaceStorage.RoomInfo.RaceBeginTime = new DateTime(info.StartTicks, DateTimeKind.Utc);
        // The clock runs from the next fixed step; the remaining time is known at once.
        var remain = RaceStorage.RoomInfo.RaceBeginTime - RaceBattleLink.UtcNow;
        RaceStorage.RoomInfo.RaceBeginRemainTime = remain > TimeSpan.Zero ? remain : TimeSpan.Zero;
        RaceStateCameras.Directing?.OnLoadingCompleteCallback(info);
    }

    /// <summary>The player-focus shot of the preview directing ended: the track-preview popup goes.</summary>
    public void OnCallbackDirectionCameraEndEvent(RaceDirectingCamera.DirectingCameraType type)
    {
        if (type == RaceDirectingCamera.DirectingCameraType.Preview_PlayerFocusView) HideTrackPreviewPopup();
    }

    private static void HideTrackPreviewPopup()
    {
        if (UIPopupManager.GetOpenPopup<UIPopupTrackPreview>() is { } popup) UIPopupManager.Hide(popup);
    }

    public override void Update()
    {
        if (_elapsedTimeFromFirstPlayAnimation <= WAIT_TO_PLAY_DIRECTION_CAMERA_ANIMATION)
        {
            _elapsedTimeFromFirstPlayAnimation += DeltaTime;
            if (_elapsedTimeFromFirstPlayAnimation > WAIT_TO_PLAY_DIRECTION_CAMERA_ANIMATION) LoadingSceneController.DestroySceneUI();
        }

        if (!_loadingEnd || _elapsedTimeFromFirstPlayAnimation <= WAIT_TO_PLAY_DIRECTION_CAMERA_ANIMATION) return;
        if (_isPlayPreview && RaceStorage.RoomInfo.RaceBeginRemainTime.TotalSeconds > _toNextSceneTime) return;
        _loadingEnd = false;
        RaceManager.SetRaceState(RaceManager.RaceState.START_COUNT).Forget();
    }

    public override void Leave()
    {
        HideTrackPreviewPopup();
        if (_startInfoCallback is not null) RaceStartInfoReceiver.Remove(_startInfoCallback);
        _startInfoCallback = null;
        DirectingTimeLineManager.GetInstance?.ClearCloneObjects();
        if (RaceStateCameras.Directing is { } directing)
        {
            directing.StopCameraDirecting(RaceDirectingCamera.DirectingCameraCategoryType.Preview);
            directing.ClearDirectionEndCallback();
            directing.StartFadeOut(RaceDirectingCamera.NEXT_START_COUNT_FADE_KEY, RaceDirectingCamera.PlayType.Play, null);
        }
    }
}
