/*
 * Writes the time until the daily ranking expires into a label once a second. Show starts an async
 * loop with a fresh token, and Hide and OnDestroyed stop it, so a loop belongs to one showing. OK
 * closes through EscapeClose.
 */
using Engine;
using Game.App;
using Game.App.Analytice;
using Game.ClientState;
using Game.Race.Sound;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>The running day's daily race: its time left as "hh:mm:ss left"; OK closes it. Main thread.</summary>
public sealed class UIPopupLeagueDailyRaceStart : UIPopupBase
{
    public Button? _btnOK;
    public Label? _remainTime;

    private string _leftStr = string.Empty;
    private readonly PopupRoutineCancellation _routines = new();

    protected override void initCommonButtons()
    {
        base.initCommonButtons();
        _btnOK?.OnClick.AddListener(() => EscapeClose());
        _leftStr = Localization.Text("Time_Left");
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(EventFunnelType.LeagueRanking_Daily_Enter);
        // The expiry time is read once here; a later change in UserData is picked up at the next
        // Show.
        UpdateRemainTime(UserData.Instance.DailyRank.ExpiryTime, _routines.Restart()).Forget();
        UISound.Play(UIType.DailyRaceStart);
    }

    public override void Hide(bool fromEscapeKey)
    {
        _routines.Stop();
        base.Hide(fromEscapeKey);
    }

    public override void OnDestroyed()
    {
        _routines.Stop();
        base.OnDestroyed();
    }

    private async Task UpdateRemainTime(DateTime expireTime, CancellationToken token)
    {
        try
        {
            while (!token.IsCancellationRequested)
            {
                // Worked out anew from the server clock on each pass, so late delays do not add up
                // to an error.
                if (_remainTime is not null) _remainTime.Text = LeagueTexts.Colon(expireTime - ClientClock.ServerUtcNow) + " " + _leftStr;
                // Cancelling during the delay throws, and the catch below treats that as the
                // loop's normal end.
                await Tasks.Delay(1f, false, token);
            }
        }
        catch (OperationCanceledException) { }
    }
}
