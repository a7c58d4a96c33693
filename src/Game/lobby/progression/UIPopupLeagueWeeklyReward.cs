/*
 * Draws the weekly package of the league row passed to Show: ResetUI loads the tier's icon through
 * a callback, sets the name, and maps the package's items by index onto the fixed slots.
 */
using Engine;
using Game.App;
using Game.DataTables;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>The weekly reward package of one tier: its icon, name and the package's items in the slots there are. Main thread.</summary>
public sealed class UIPopupLeagueWeeklyReward : UIPopupBase
{
    public sealed class UIPopupLeagueWeeklyRewardParam : UIPopupParameterBase
    {
        public LeagueDataTable? table;
    }

    public RewardItemIconBasic[] _rewards = [];
    public Label? _gradeName;
    public Image? _leagueIcon;

    private LeagueDataTable? _table;

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        _table = ParamAs<UIPopupLeagueWeeklyRewardParam>(parameter)?.table;
        ResetUI();
    }

    public void ResetUI()
    {
        // Without a row nothing is redrawn, so the slots and texts keep their former state.
        if (_table is null) return;
        var table = _table;
        if (_leagueIcon is not null)
        {
            // Hidden until its sprite arrives, so a previous tier's icon does not show meanwhile;
            // a failed load leaves it hidden.
            _leagueIcon.SceneObject.SetActive(false);
            var icon = _leagueIcon;
            UIUtility.LoadLeagueIcon(table.LeagueType, sprite =>
            {
                if (sprite is null || !EngineObject.Exists(icon)) return;
                icon.Sprite = sprite;
                icon.SceneObject.SetActive(true);
            });
        }
        if (_gradeName is not null) _gradeName.Text = Localization.Text(table.LeagueType.ToString());
        var pool = LeagueRewardPackage.Pool(table.WeeklyRewardItemSN);
        for (var i = 0; i < _rewards.Length; i++)
        {
            var slot = _rewards[i];
            // Three items in five slots fill slots 0 to 2 and hide 3 and 4; a null pool hides them
            // all, and items beyond the last slot are not shown.
            var shown = pool is not null && i < pool.Count;
            slot.SceneObject.SetActive(shown);
            if (!shown) continue;
            slot.SetItem(pool![i].ItemSN, pool[i].Count);
            slot.SetNewItem(false);
        }
    }
}
