/*
 * Shows the days of the attendance schedule that is running by server time and lets the player
 * claim the next one. UpdateData picks the schedule and collects its days into _list, where the
 * position is the zero-based day; UpdateReceiveAll then looks for a claimable day in that list, so
 * it has to run second. ResetUI performs the whole sequence on entering and again when the claim
 * response arrives. How many days are already claimed comes from
 * UserData.Instance.Mission.Attendance, and that count drives each cell's state and size.
 */
using System.Globalization;
using Engine;
using Game.App;
using Game.App.Analytice;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.UI;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.Lobby.Progression;

public sealed partial class UIMissionAchievementPageView
{
    /// <summary>
    /// The attendance tab: the running schedule's days as a horizontal strip (the next day to claim at full size, the
    /// others at 80 %, the last day with its own template) and the time left. The day's reward is claimed once per
    /// daily reset through the page's receive-all button. A schedule that ended keeps its days until another one runs;
    /// before any schedule was found the time text is hidden.
    /// </summary>
    public sealed class AttendanceTabView : BaseTabView
    {
        public const string DAYS_LEFT_FORMAT = "{0}D LEFT";

        /// <summary>
        /// Entry 0 is the template for ordinary days and entry 1 the one for the last day; Template
        /// chooses between them.
        /// </summary>
        public UIAttendanceCellView?[] _cellView = new UIAttendanceCellView?[2];
        public Label? _textLeft;
        private bool _isReceiveAll;
        private AttendanceScheduleDataTable? _scheduleDataTable;
        private readonly List<AttendanceRewardPoolDataTable> _list = [];
        public float _focusScale = 1f;
        public float _defaultScale = 0.8f;

        public AttendanceTabView() => _tabType = TabType.Attendance;

        public AttendanceScheduleDataTable? Schedule => _scheduleDataTable;

        /// <summary>
        /// Reading this has side effects: it may switch to a newly running schedule, and it
        /// recomputes the flag that OnClickReveiceAll checks.
        /// </summary>
        public bool IsReceiveAll
        {
            get
            {
                UpdateData();
                UpdateReceiveAll();
                return _isReceiveAll;
            }
        }

        public List<AttendanceRewardPoolDataTable> List
        {
            get
            {
                // Fills the list on first use, so the days can be read before the tab is entered.
                // While no schedule has been found, each read searches again.
                if (_list.Count == 0) UpdateData();
                return _list;
            }
        }

        public override void Initialize(UIMissionAchievementPageView parent)
        {
            base.Initialize(parent);
            if (_scroller is null) return;
            _scroller.Source = this;
            // Hands both scales to a cell through the scroller's new-cell callback; they should
            // match the ones GetCellViewSize uses, or the cells and their slots would differ in
            // size.
            _scroller.NewCellCallback = cell => (cell as UIAttendanceCellView)?.Initialize(_focusScale, _defaultScale);
        }

        public override void Enter()
        {
            base.Enter();
            ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(EventFunnelType.Achievement_Attendance_Enter);
            ResetUI();
        }

        public void ResetUI()
        {
            // The order matters: the flag is computed from the refreshed days, and the page's
            // receive-all check and the list reload follow once both are current.
            UpdateData();
            UpdateReceiveAll();
            SetLeftDate(_scheduleDataTable?.EndDate);
            _parent?.CheckEnableReceiveAll();
            _scroller?.ReloadData();
        }

        /// <summary>The first schedule, in table order, running now (start and end both strict); none when none runs.</summary>
        public static AttendanceScheduleDataTable? FindAttendanceSchedule()
        {
            if (ClientTables.List<AttendanceScheduleDataTable_List, AttendanceScheduleDataTable>() is not { } table) return null;
            var now = ClientClock.ServerUtcNow;
            foreach (var row in table.Rows)
            {
                // At the exact start or end instant the schedule does not count as running. If two
                // schedules overlap, the earlier table row wins.
                if (row.StartDate < now && row.EndDate > now) return row;
            }
            return null;
        }

        /// <summary>Takes the running schedule's days when another schedule runs; with none running the last list stays.</summary>
        public void UpdateData()
        {
            var schedule = FindAttendanceSchedule();
            if (schedule is null) return;
            // The same serial means the days are already loaded, so repeated calls from the
            // getters and ResetUI do not refill the list.
            if (_scheduleDataTable is not null && _scheduleDataTable.SerialNo == schedule.SerialNo) return;
            _scheduleDataTable = schedule;
            _list.Clear();
            if (ClientTables.List<AttendanceRewardPoolDataTable_List, AttendanceRewardPoolDataTable>() is not { } pool) return;
            foreach (var row in pool.Rows)
            {
                // Days keep the order of the pool table, and that order alone decides which day
                // number a reward gets.
                if (row.GroupID == schedule.GroupID) _list.Add(row);
            }
        }

        public void UpdateReceiveAll()
        {
            _isReceiveAll = false;
            for (int i = 0; i < _list.Count; i++)
            {
                if (!IsReceiveable(i)) continue;
                _isReceiveAll = true;
                return;
            }
        }

        public bool IsReceiveable(int index)
        {
            var mission = UserData.Instance.Mission;
            // The claimed count is also the index of the next day: with 3 days claimed, only index
            // 3, the fourth day, can match. Without attendance data no day is claimable.
            return mission.Attendance is { } info && index == info.Count && mission.HasAttendanceReward();
        }

        /// <summary>"{0}D LEFT" with the whole days left (the last day shows 0) while the end is ahead, else the span's hours, minutes and seconds; hidden before any schedule was found.</summary>
        public void SetLeftDate(DateTime? endDate)
        {
            if (_textLeft is null) return;
            _textLeft.SceneObject.SetActive(endDate is not null);
            if (endDate is not { } end) return;
            _textLeft.Text = LeftText(end - ClientClock.ServerUtcNow);
        }

        public static string LeftText(TimeSpan span)
        {
            // The cast drops the part day, so 2 days 5 hours gives "2D LEFT" and 5 hours gives "0D
            // LEFT". Only a span of zero or less goes on to the clock format, where Duration
            // removes the sign: 2 minutes past the end gives "00:02:00".
            if (span.TotalDays > 0) return string.Format(CultureInfo.InvariantCulture, DAYS_LEFT_FORMAT, (int)span.TotalDays);
            var d = span.Duration();
            return string.Create(CultureInfo.InvariantCulture, $"{d.Hours:00}:{d.Minutes:00}:{d.Seconds:00}");
        }

        public void OnClickReveiceAll()
        {
            // Uses the flag from the last UpdateReceiveAll and does not recompute it, so a click
            // does nothing until a claimable day has been found.
            if (!_isReceiveAll) return;
            // The callbacks are registered before sending so that they are in place when the
            // response arrives. The first redraws the tab from the mission data; the second shows
            // a popup only when it is given a ResponseCode.
            ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_ATTENDANCE_REWARD, _ => ResetUI(), param =>
            {
                if (param is ResponseCode code) UIPopupWrapper.ShowMessageOneButtonPopup(code.ToString());
            });
            ClientRequest.Send(new RequestAttendanceReward(), false);
        }

        /// <summary>
        /// Index 0 is tested first, so the only day of a one-day list is First, not Last.
        /// </summary>
        public UIAttendanceCellView.CellPositionType Position(int index) =>
            index == 0 ? UIAttendanceCellView.CellPositionType.First
            : index == _list.Count - 1 ? UIAttendanceCellView.CellPositionType.Last
            : UIAttendanceCellView.CellPositionType.Middle;

        public AttendanceCellState State(int index)
        {
            // Missing attendance data counts as 0 days, which makes all days Unreached. With a
            // count of 3, indexes 0 to 2 are Received, index 3 is Receivable or Unreached
            // depending on the pending reward, and later ones are Unreached.
            int count = UserData.Instance.Mission.Attendance?.Count ?? 0;
            if (index < count) return AttendanceCellState.Received;
            return IsReceiveable(index) ? AttendanceCellState.Receivable : AttendanceCellState.Unreached;
        }

        private UIAttendanceCellView? Template(int index) => index == List.Count - 1 ? _cellView[1] : _cellView[0];

        public override int GetNumberOfCells(RecyclingScrollList list) => List.Count;

        public override float GetCellViewSize(RecyclingScrollList list, int dataIndex)
        {
            float width = Template(dataIndex)?.GetComponent<RectTransform>()?.SizeDelta.X ?? 0f;
            int count = UserData.Instance.Mission.Attendance?.Count ?? 0;
            // Full size goes to the next day even when it cannot be claimed yet. With a template
            // 200 wide and the default scales, that day takes 200 and the others 160; once all
            // days are claimed no index matches and all take 160.
            return width * (dataIndex == count ? _focusScale : _defaultScale);
        }

        public override RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
        {
            // Uses the same template choice as GetCellViewSize, so the slot fits the cell. Both
            // templates must be assigned by the time cells are requested.
            var cell = (UIAttendanceCellView)list.GetCellView(Template(dataIndex)!);
            var row = _list[dataIndex];
            // The index is zero-based, while the day number passed to the cell starts at 1.
            cell.SetData(dataIndex + 1, row.RewardItemID, row.RewardCount, State(dataIndex), Position(dataIndex));
            return cell;
        }
    }
}
