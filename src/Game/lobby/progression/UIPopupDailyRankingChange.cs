/*
 * Plays a clip over two filled rank rows, holds its last picture, then hides the popup. Show fills
 * the rows and starts PlayCinematic, which waits out the opening animation, plays sound and clip
 * and hands over to WaitTime, whose delay ends in the hide. The two cancellation sources double as
 * phase flags: _cinematicCancel is set from the opening wait to the clip's end, _waitCancel during
 * the hold. SkipCinematic, Hide and OnDestroyed stop a phase by cancelling its source.
 */
using Engine;
using Game.ClientState;
using Game.Race.Sound;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// The lobby's short cinematic when the player climbed in the daily race: the player's row and the row of the player
/// now just below, a rank-up sound and clip, the last picture held a few seconds, then it closes itself. Back skips
/// the clip (ignored while the popup still opens) and, while the picture holds, closes it. Main thread.
/// </summary>
public sealed class UIPopupDailyRankingChange : UIPopupBase
{
    public ClipAnimation? _cinematicAnim;
    public UILeagueDailyRankSlotItem? _mySlot, _otherSlot;
    public float _waitTime = 3f;

    private CancellationTokenSource? _cinematicCancel;
    private CancellationTokenSource? _waitCancel;
    private AnimationState? _animState;

    public bool IsCinematicRunning => _cinematicCancel is not null;
    public bool IsHolding => _waitCancel is not null;

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        // The last state is kept so that a skip can jump to its end; with no clip or no states it
        // is null and the skip goes straight to the hold.
        _animState = _cinematicAnim is { StateCount: > 0 } anim ? anim.States[^1] : null;
        SetData();
        PlayCinematic().Forget();
    }

    public void SetData()
    {
        var daily = UserData.Instance.DailyRank;
        _mySlot?.SetMyRank(daily.CurrRank, daily.LeagueScore, daily.MyRank?.UserProfile.League ?? UserData.Instance.League.CurrentLeague, true);
        _otherSlot?.SetData(daily.GetLowerRankedUser(), null, true);
    }

    private bool OpeningPlays => BaseAnimation is { IsPlaying: true };

    public async Task PlayCinematic()
    {
        var source = _cinematicCancel = new CancellationTokenSource();
        var token = source.Token;
        var finished = false;
        try
        {
            while (OpeningPlays) await Tasks.NextFrame(token);
            UISound.Play(UIType.DailyRankUp);
            _cinematicAnim?.Play();
            while (_cinematicAnim is { IsPlaying: true }) await Tasks.NextFrame(token);
            // A cancelled run leaves this false, so a skip, which starts the hold itself, does not
            // get a second one from here.
            finished = true;
        }
        catch (OperationCanceledException) { }
        finally
        {
            // The field is cleared only while it still holds this run's source; a newer run's
            // source stays in place.
            if (ReferenceEquals(_cinematicCancel, source)) _cinematicCancel = null;
            source.Dispose();
        }
        if (finished) WaitTime().Forget();
    }

    public async Task WaitTime()
    {
        // Ends an earlier hold, so only the latest one can close the popup.
        _waitCancel?.Cancel();
        var source = _waitCancel = new CancellationTokenSource();
        var closing = false;
        try
        {
            await Tasks.Delay(_waitTime, false, source.Token);
            closing = true;
        }
        catch (OperationCanceledException) { }
        finally
        {
            if (ReferenceEquals(_waitCancel, source)) _waitCancel = null;
            source.Dispose();
        }
        // The popup may have been destroyed during the delay, hence the existence check.
        if (closing && EngineObject.Exists(this)) UIPopupManager.Hide(this);
    }

    public void SkipCinematic()
    {
        if (OpeningPlays) return;
        _cinematicCancel?.Cancel();
        if (_animState is not null)
        {
            // The end pose is set and sampled before the stop, so the held picture is the clip's
            // last one.
            _animState.NormalizedTime = 1f;
            _cinematicAnim?.Sample();
            _cinematicAnim?.Stop();
        }
        WaitTime().Forget();
    }

    public override bool EscapeClose()
    {
        // While the cinematic runs, Back only skips and reports false; the popup stays open for
        // the hold.
        if (_cinematicCancel is not null)
        {
            SkipCinematic();
            return false;
        }
        return base.EscapeClose();
    }

    public override void Hide(bool fromEscapeKey)
    {
        base.Hide(fromEscapeKey);
        _cinematicCancel?.Cancel();
        _waitCancel?.Cancel();
    }

    public override void OnDestroyed()
    {
        _cinematicCancel?.Cancel();
        _waitCancel?.Cancel();
        base.OnDestroyed();
    }
}
