/*
 * Turns the achievement table and the player's mission counts into one row per achievement chain,
 * and shows those rows under three category sub-tabs. CreateAchievementData fills
 * _dictAchievement, and AchievementTabView points its own list at the entry of the chosen
 * category, so both work on the same list object. Entering the tab does not rebuild that data, so
 * it has to be built beforehand; Refresh, which OnReceived also runs, rebuilds it and then reloads
 * the scroller. Percentages and red dots come straight from UserData.Instance.Mission, not from
 * the rows.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Progression;

public sealed partial class UIMissionAchievementPageView
{
    public enum AchievementTab { Item = 0, Speed = 1, Vehicle = 2 }

    public const string PERCENT_FORMAT = "{0} %";

    /// <summary>
    /// Rebuilds the per-category achievement rows: one row per chain (the same category, play type and condition
    /// value), the first tier not yet taken, or the last tier marked received once every tier is taken; each list
    /// sorted claimable first, then not received, ties by serial. The lists are cleared and refilled in place.
    /// </summary>
    public void CreateAchievementData()
    {
        // The list objects are kept because the tab view may hold one of them as its _list, so its
        // scroller must be reloaded after a rebuild. Clearing comes before the table lookup, so a
        // missing table leaves the lists empty.
        foreach (var list in _dictAchievement.Values) list.Clear();
        if (ClientTables.List<AchievementDataTable_List, AchievementDataTable>() is not { } table) return;
        var mission = UserData.Instance.Mission;
        foreach (var row in table.Rows)
        {
            // Rows come in table order, so once a chain has an entry its later tiers are skipped.
            // With tiers of 10, 50 and 100, a count of 60 and only the first taken, 10 is passed
            // over below, 50 is listed and 100 stops here.
            if (HasSameAchievementType(row)) continue;
            if (!_dictAchievement.TryGetValue(row.Category, out var list)) _dictAchievement[row.Category] = list = [];
            int count = mission.GetAchievementCount(row);
            bool received = false;
            if (count >= row.AchievementCount && CheckAchievementTaken(row))
            {
                // A taken tier that is not the last adds no entry, which leaves the chain open for
                // its next tier.
                if (!IsLastAchievementWithType(row, table)) continue;
                received = true;
            }
            list.Add(new AchievementAttr(row, mission.IsAchievementComplete(row), received, count));
        }
        foreach (var list in _dictAchievement.Values)
        {
            // Comparing b with a puts true first, and a with b puts false first. List.Sort is not
            // stable, so the serial is what keeps otherwise equal rows in a fixed order.
            list.Sort(static (a, b) =>
            {
                int c = b.canReceive.CompareTo(a.canReceive);
                if (c != 0) return c;
                c = a.received.CompareTo(b.received);
                return c != 0 ? c : a.dataTable.SerialNo.CompareTo(b.dataTable.SerialNo);
            });
        }
    }

    /// <summary>
    /// Looks at the lists as filled so far, so during a rebuild the answer depends on the rows
    /// already handled. A category without a list gives false.
    /// </summary>
    public bool HasSameAchievementType(AchievementDataTable row) =>
        _dictAchievement.TryGetValue(row.Category, out var list)
        && list.Exists(a => a.dataTable.AchievementType == row.AchievementType && a.dataTable.ConditionValue == row.ConditionValue);

    public static bool CheckAchievementTaken(AchievementDataTable row) => UserData.Instance.Mission.IsAchievementTaken(row);

    /// <summary>The last tier of its chain: no row follows its serial, or the next row belongs to another chain.</summary>
    public static bool IsLastAchievementWithType(AchievementDataTable row, AchievementDataTable_List table)
    {
        // Relies on the tiers of a chain having consecutive serials: a gap after a tier would make
        // that tier count as the last.
        var next = table.Get(row.SerialNo + 1);
        return next is null || next.Category != row.Category || next.AchievementType != row.AchievementType || next.ConditionValue != row.ConditionValue;
    }

    /// <summary>One category sub-tab: its button, completion slider, percentage text and red dot.</summary>
    public sealed class AchievementTabInfo
    {
        public UIObjectActivation? buttonObject;
        public Button? button;
        public Slider? progress;
        public Label? percent;
        public SceneObject? reddot;

        public void SetSelectScale(bool selected)
        {
            if (buttonObject is not null) buttonObject.Transform.LocalScale = selected ? Vector3.One : new Vector3(0.8f);
        }

        /// <summary>A share above 0 and below 0.01 shows as 0.01 and 1 %; otherwise the share and its whole percent.</summary>
        public void SetProgress(float amount)
        {
            float shown = amount;
            // The cast drops the fraction, so 0.256 shows as 25 % and 0.999 as 99 %. Without the
            // case below, 0.004 would read 0 % despite some progress.
            int number = (int)(amount * 100f);
            if (amount > 0f && amount < 0.01f)
            {
                shown = 0.01f;
                number = 1;
            }
            progress?.SetValueWithoutNotify(shown);
            if (percent is not null) percent.Text = string.Format(CultureInfo.InvariantCulture, PERCENT_FORMAT, number);
        }

        public void SetActiveRedDot(bool shown) => reddot?.SetActive(shown);
    }

    /// <summary>
    /// The achievement tab: three category sub-tabs (completion percentage and red dot each) over the chosen
    /// category's rows. Entering always selects the first sub-tab.
    /// </summary>
    public sealed class AchievementTabView : BaseTabView
    {
        public RectTransform? _tabRoot;
        /// <summary>
        /// The array position is the sub-tab index, and that index plus one is cast to
        /// AchievementCategory, so the entries must stay in the order of the category values.
        /// </summary>
        public AchievementTabInfo[] _tabs = [new(), new(), new()];
        private int _currTabIndex;
        private List<AchievementAttr> _list = [];

        public AchievementTabView() => _tabType = TabType.Achievement;

        public int CurrTabIndex => _currTabIndex;
        public IReadOnlyList<AchievementAttr> List => _list;

        public override void Initialize(UIMissionAchievementPageView parent)
        {
            base.Initialize(parent);
            for (int i = 0; i < _tabs.Length; i++)
            {
                // A for loop has one shared variable, so the lambda needs its own copy. Capturing
                // i would pass 3 from each button, which OnClickTab rejects as out of range.
                int index = i;
                _tabs[i].button?.OnClick.AddListener(() => OnClickTab(index));
            }
            if (_scroller is not null) _scroller.Source = this;
        }

        public override void Enter()
        {
            base.Enter();
            SetPercent();
            SetReddot();
            foreach (var tab in _tabs)
            {
                tab.buttonObject?.OnEnabledObject(true);
                tab.buttonObject?.OnSelectedObject(false);
                tab.SetSelectScale(false);
            }
            // OnClickTab ignores the current index, so a different one is set first; otherwise
            // entering with sub-tab 0 current would neither highlight it nor reload its rows.
            _currTabIndex = 1;
            OnClickTab(0);
        }

        public void OnClickTab(int index)
        {
            // The cast to uint turns a negative index into a huge one, so a single comparison
            // covers both ends of the range.
            if (index == _currTabIndex || (uint)index >= (uint)_tabs.Length) return;
            if ((uint)_currTabIndex < (uint)_tabs.Length)
            {
                _tabs[_currTabIndex].buttonObject?.OnSelectedObject(false);
                _tabs[_currTabIndex].SetSelectScale(false);
            }
            _currTabIndex = index;
            _tabs[index].buttonObject?.OnSelectedObject(true);
            _tabs[index].SetSelectScale(true);
            ResetData();
            if (_tabRoot is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(_tabRoot);
        }

        public void ResetData()
        {
            var category = (AchievementCategory)(_currTabIndex + 1);
            // Takes a reference, not a copy. A category without a list gets a fresh empty one,
            // which a later rebuild does not fill, so this must run again after
            // CreateAchievementData.
            _list = _parent is not null && _parent._dictAchievement.TryGetValue(category, out var list) ? list : [];
            _scroller?.ReloadData();
        }

        public void SetPercent()
        {
            var mission = UserData.Instance.Mission;
            for (int i = 0; i < _tabs.Length; i++) _tabs[i].SetProgress(mission.GetAchievementRatio((AchievementCategory)(i + 1)));
        }

        public override void SetReddot()
        {
            var mission = UserData.Instance.Mission;
            for (int i = 0; i < _tabs.Length; i++) _tabs[i].SetActiveRedDot(mission.HasAchievementReward((AchievementCategory)(i + 1)));
        }

        public override void Refresh()
        {
            // The rebuild comes first because ResetData below looks up the category's list and
            // reloads the scroller from it.
            _parent?.CreateAchievementData();
            _parent?.CheckEnableReceiveAll();
            SetPercent();
            SetReddot();
            ResetData();
            _scroller?.RefreshActiveCellViews();
        }

        /// <summary>
        /// A claim can replace a row with the chain's next tier and change the order, so everything
        /// is rebuilt instead of updating the one row.
        /// </summary>
        public override void OnReceived(BaseAttr attr) => Refresh();

        public override int GetNumberOfCells(RecyclingScrollList list) => _list.Count;

        public override RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
        {
            var cell = Row(list);
            cell.SetData(_list[dataIndex], SetReddot, OnReceived);
            return cell;
        }
    }
}
