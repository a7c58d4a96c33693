/*
 * Feeds the popup's completed notices to a recycling scroll list, which asks this source for the
 * row count, height and cells. Initialize must run first, as it links the popup and registers the
 * source. A claim in a row goes through OnReceived to the popup, which removes the notice and may
 * start a currency fly-in; Refresh later brings the rows in line with the remaining notices.
 */
using Engine;
using Game.ClientState;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Progression;

public sealed partial class UIPopupMissionCompleteNotice
{
    /// <summary>The popup's row list (a plain object the popup owns) and its data source.</summary>
    public sealed class ListView : IRecyclingListSource
    {
        public SceneObject? _root;
        public RecyclingScrollList? _scroller;
        public UIMissionItemCellView? _cellTemplate;
        private float _height;
        private UIPopupMissionCompleteNotice? _parent;
        /// <summary>
        /// Gathers cells as the scroller creates them, so OriginOf can search them; a recycled cell
        /// stays here and shows different notices over time.
        /// </summary>
        private readonly List<UIMissionItemCellView> _cellList = [];

        public IReadOnlyList<UIMissionItemCellView> CellList => _cellList;

        public void Initialize(UIPopupMissionCompleteNotice parent)
        {
            _parent = parent;
            // Every row takes the template's height; without a template or its RectTransform it is
            // 0.
            _height = _cellTemplate?.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0f;
            if (_scroller is null) return;
            _scroller.Source = this;
            _scroller.NewCellCallback = cell =>
            {
                if (cell is UIMissionItemCellView row) _cellList.Add(row);
            };
        }

        public void Enter() => _scroller?.ReloadDataHoldingTop((Func<bool>?)null);

        /// <summary>After a fly-in: restarts the time, rebuilds the row records, lets the list scroll and reloads it.</summary>
        public void Refresh()
        {
            // Runs as the gain popup's destroy callback, when this popup may itself be gone.
            if (_parent is null || !EngineObject.Exists(_parent)) return;
            _parent.ResetTime();
            // Passing false rebuilds only the cached records; true would append the notices to the
            // very list being read.
            _parent.SetupDatas(_parent._complateNoticeDatas, false);
            // Undoes the scroll lock OnRowReceived set when it opened the gain popup.
            SetScrolling(true);
            Reload();
        }

        internal void Reload()
        {
            if (_scroller is null) return;
            // Reloads at the current scroll position, so the player's place in the list is kept.
            _scroller.ReloadData(_scroller.ScrollPosition);
            _scroller.RefreshActiveCellViews();
        }

        internal void SetScrolling(bool on)
        {
            if (_scroller is not null) _scroller.ScrollEnabled = on;
        }

        public void OnReceived(BaseAttr attr) => _parent?.OnRowReceived(attr);

        public void SetReddot() { }

        /// <summary>The reward icon of the row cell that shows the notice, when one does.</summary>
        internal Transform? OriginOf(ProgressNoticeData notice)
        {
            foreach (var cell in _cellList)
            {
                // The kind is compared along with the number, because a mission and an achievement
                // could carry the same one.
                bool same = notice.NoticeType == NoticeType.Mission
                    ? cell.IsMission && cell.MissionData?.MissionSN == notice.SerialNo
                    : !cell.IsMission && cell.AchievementAttr.dataTable?.SerialNo == notice.SerialNo;
                if (same) return cell.RewardIconTransform;
            }
            return null;
        }

        public int GetNumberOfCells(RecyclingScrollList list) => _parent?._complateNoticeDatas.Count ?? 0;

        public float GetCellViewSize(RecyclingScrollList list, int dataIndex) => _height;

        public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
        {
            var cell = (UIMissionItemCellView)list.GetCellView(_cellTemplate!);
            // The index points into the popup's live list, which shrinks with a claim, so the
            // scroller needs a reload before its indices match again.
            var notice = _parent!._complateNoticeDatas[dataIndex];
            if (notice.NoticeType == NoticeType.Achievement && _parent.TryGetAchievementAttr(notice, out var achievement))
                cell.SetData(achievement, SetReddot, OnReceived);
            else if (notice.NoticeType == NoticeType.Mission && _parent.TryGetMissionAttr(notice, out var mission))
                cell.SetData((MissionGroupType)notice.SubType, mission, SetReddot, OnReceived);
            return cell;
        }
    }
}
