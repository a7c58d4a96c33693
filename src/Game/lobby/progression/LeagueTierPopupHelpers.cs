using Engine;
using Game.ClientState;
using Game.DataTables;

namespace Game.Lobby.Progression;

/// <summary>What the premium and master tier popups share: the weekly countdown and the weekly reward items.</summary>
public static class LeagueTierPopupHelpers
{
    /// <summary>
    /// Every second until cancelled: the time to the weekly reset read at the start, with whole days
    /// ("2D 03:00:05"), or, once it has passed, the reset-passed object in place of the countdown.
    /// </summary>
    public static async Task UpdateRemainTime(Label? remain, SceneObject? passed, CancellationToken token)
    {
        var target = UserData.Instance.League.NextWeeklyResetTime;
        string shown = string.Empty;
        try
        {
            while (!token.IsCancellationRequested)
            {
                var now = ClientClock.ServerUtcNow;
                var over = target < now;
                if (remain is not null && EngineObject.Exists(remain))
                {
                    remain.SceneObject.SetActive(!over);
                    if (!over)
                    {
                        var text = LeagueTexts.Weekly(target - now);
                        if (text != shown) remain.Text = shown = text;
                    }
                }
                if (passed is not null && EngineObject.Exists(passed)) passed.SetActive(over);
                await Tasks.Delay(1f, false, token);
            }
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>Rebuilds the weekly reward items of <paramref name="league"/>'s package under <paramref name="root"/>.</summary>
    public static void SetWeeklyReward(LeagueDataTable? league, Transform? root, Func<Transform, UILeagueRewardItem>? template, List<UILeagueRewardItem> items)
    {
        if (root is not null)
            for (var i = root.ChildCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(root.GetChild(i).SceneObject);
        items.Clear();
        if (league is null)
        {
            Log.Error("Master league data table is null.");
            return;
        }
        if (root is null || template is null) return;
        var pool = LeagueRewardPackage.Pool(league.WeeklyRewardItemSN);
        if (pool is null) return;
        foreach (var row in pool)
        {
            var item = template(root);
            item.SceneObject.SetActive(true);
            item.SetData(DataTableManager.Instance.GetDataTableOrNull<ItemDataTable>(row.ItemSN), row.Count);
            items.Add(item);
        }
    }
}
