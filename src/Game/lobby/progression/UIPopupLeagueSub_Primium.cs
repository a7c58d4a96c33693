using Engine;
using Game.ClientState;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// The tier popup of the premium tiers (Platinum V to Diamond I): the normal popup's bar and markers, the time to the
/// weekly reset (with whole days) and the tier's weekly reward package; paging below Platinum V returns to the normal
/// popup at Gold I, past Diamond I opens the master popup. Main thread.
/// </summary>
public sealed class UIPopupLeagueSub_Primium : UIPopupLeagueSub_Rookie
{
    public Label? _remainTime;
    public Label? _textLeagueUpdateing;
    public Transform? _weeklyRewardRoot;
    public Func<Transform, UILeagueRewardItem>? _rewardTemplete;

    private readonly List<UILeagueRewardItem> _weeklyItems = [];

    public IReadOnlyList<UILeagueRewardItem> WeeklyItems => _weeklyItems;

    public override void ResetUI()
    {
        base.ResetUI();
        var token = _routines.Restart();
        LeagueTierPopupHelpers.UpdateRemainTime(_remainTime, _textLeagueUpdateing?.SceneObject, token).Forget();
        LeagueTierPopupHelpers.SetWeeklyReward(_leagueData, _weeklyRewardRoot, _rewardTemplete, _weeklyItems);
    }

    public override bool EscapeClose()
    {
        _routines.Stop();
        return base.EscapeClose();
    }

    public override void OnClickPrev()
    {
        if (Param.leagueType == LeagueType.PlatinumⅤ)
        {
            Param.leagueType = LeagueType.GoldⅠ;
            UIPopupManager.Show<UIPopupLeagueSub_Rookie>();
            UIPopupManager.Hide(this);
            return;
        }
        if (Param.leagueType > LeagueType.PlatinumⅤ)
        {
            Param.leagueType--;
            ResetUI();
        }
    }

    public override void OnClickNext()
    {
        var tier = Param.leagueType;
        if (tier >= LeagueType.PlatinumⅤ && tier < LeagueType.DiamondⅠ)
        {
            Param.leagueType++;
            ResetUI();
        }
        else if (tier == LeagueType.DiamondⅠ)
        {
            UIPopupManager.Show<UIPopupLeagueSub_Master>(new UIPopupLeagueSub_Master.UIPopupParam { leaguePageView = Param.leaguePageView });
            UIPopupManager.Hide(this);
        }
    }
}
