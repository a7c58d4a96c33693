/*
 * Lists one mission group and counts down to its reset, with the daily and weekly classes
 * supplying the group, the reset rule and the text format. Their Enter builds the list, sets the
 * reset date, starts the countdown and then reloads the scroller, which asks back for the row
 * count and cells. When the reset passes, the countdown stops itself, requests the missions and
 * calls Enter again if the tab is still shown. Claims go through Refresh instead, which updates
 * the entries of _list in place.
 */
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Progression;

public sealed partial class UIMissionAchievementPageView
{
    /// <summary>
    /// A mission tab: the group's missions (claimable first, then in progress, then taken; ties by serial) and the
    /// countdown to the group's next reset, redrawn once a second. When the reset passes the text shows "00:00:00",
    /// the missions are fetched again and the tab is entered anew. A claim does not re-sort: the rows keep their
    /// places until the tab is entered again.
    /// </summary>
    public abstract class MissionTabView : BaseTabView
    {
        public Label? _remainTime;
        protected DateTime _resetDate;
        protected CancellationTokenSource? _cancelToken;
        /// <summary>
        /// The scroller's data indexes point into this list, so its order changes only in
        /// CreateList, which each Enter follows with a reload.
        /// </summary>
        protected readonly List<MissionAttr> _list = [];

        protected abstract MissionGroupType Group { get; }

        public IReadOnlyList<MissionAttr> List => _list;
        public DateTime ResetDate => _resetDate;
        public bool IsCounting => _cancelToken is not null;

        public override void Initialize(UIMissionAchievementPageView parent)
        {
            base.Initialize(parent);
            if (_scroller is not null) _scroller.Source = this;
        }

        public void CreateList()
        {
            // Cleared before the null check, so a group without mission data shows an empty list
            // rather than the former rows.
            _list.Clear();
            if (UserData.Instance.Mission.GetMissionList(Group) is not { } missions) return;
            foreach (var mission in missions)
            {
                if (mission is null) continue;
                var row = ClientTables.Row<MissionPoolDataTable>(mission.MissionSN);
                if (row is null)
                {
                    Log.Warning($"Mission {mission.MissionSN} has no mission pool row; it is not listed.");
                    continue;
                }
                // Claimable means not yet taken and the count at or above the target: 3 of 3
                // qualifies, 2 of 3 does not.
                _list.Add(new MissionAttr(mission, row.MissionType, !mission.RewardTaken && mission.Count >= row.MissionCount, mission.RewardTaken));
            }
            _list.Sort(static (a, b) =>
            {
                // False sorts before true, so comparing b to a puts claimable rows first, while a
                // to b below puts taken rows last. Claimable 7, in-progress 3 and taken 5 come out
                // as 7, 3, 5. The serial decides ties because List.Sort is not stable.
                int c = b.canReceive.CompareTo(a.canReceive);
                if (c != 0) return c;
                c = a.received.CompareTo(b.received);
                return c != 0 ? c : a.mission.MissionSN.CompareTo(b.mission.MissionSN);
            });
        }

        /// <summary>
        /// Uses the same clock as SetRemainTime, so the time left does not mix two clocks.
        /// </summary>
        public void SetResetDate() => _resetDate = NextReset(ClientClock.ServerUtcNow, MissionResetTime.ResetHour());

        protected abstract DateTime NextReset(DateTime now, int hour);

        protected abstract string Format(TimeSpan left);

        public void UpdateRemainTime() => RunCountdown().Forget();

        private async Task RunCountdown()
        {
            // Entering again after a reset or a tab switch starts a new run, and the old one must
            // not keep writing to the same label.
            _cancelToken?.Cancel();
            var source = new CancellationTokenSource();
            _cancelToken = source;
            try
            {
                while (!source.IsCancellationRequested)
                {
                    SetRemainTime();
                    // SetRemainTime cancels this very source when the reset has passed, so the
                    // loop leaves here instead of starting another wait.
                    if (source.IsCancellationRequested) break;
                    await Tasks.Delay(1f, false, source.Token);
                }
            }
            catch (OperationCanceledException)
            {
            }
            finally
            {
                // Entering anew may already have stored a newer source, which this ending run must
                // leave alone.
                if (ReferenceEquals(_cancelToken, source)) _cancelToken = null;
                source.Dispose();
            }
        }

        public void SetRemainTime()
        {
            var now = ClientClock.ServerUtcNow;
            if (now > _resetDate)
            {
                if (_remainTime is not null) _remainTime.Text = MissionResetTime.Expired;
                // Cancelled before the request, so the passed reset is handled once and not
                // requested again every second until the reply.
                OnTaskCancel();
                UserData.Instance.Mission.RequestMissionInfo(() =>
                {
                    // The player may have left the tab while the request ran. Enter is the derived
                    // class's own, so it rebuilds the list, moves the reset date on and restarts
                    // the countdown.
                    if (IsShown) Enter();
                });
                return;
            }
            if (_remainTime is not null) _remainTime.Text = Format(_resetDate - now);
        }

        public override void OnTaskCancel() => _cancelToken?.Cancel();

        /// <summary>
        /// The row data passed in is not needed: the cell has already set RewardTaken on the shared
        /// mission record, and Refresh reads it from there.
        /// </summary>
        public override void OnReceived(BaseAttr attr) => Refresh();

        /// <summary>Redraws the rows in place from the shared mission records (no re-sort), then the receive-all state.</summary>
        public override void Refresh()
        {
            for (int i = 0; i < _list.Count; i++)
            {
                var a = _list[i];
                var row = ClientTables.Row<MissionPoolDataTable>(a.mission.MissionSN);
                // The entry is replaced by a copy with both flags worked out again; a mission
                // whose table row is missing counts as not claimable.
                _list[i] = a with { received = a.mission.RewardTaken, canReceive = !a.mission.RewardTaken && row is not null && a.mission.Count >= row.MissionCount };
            }
            base.Refresh();
        }

        public override int GetNumberOfCells(RecyclingScrollList list) => _list.Count;

        public override RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
        {
            var cell = Row(list);
            // The cell calls SetReddot and then OnReceived after a successful claim, so the red
            // dot is updated before the rows are redrawn.
            cell.SetData(Group, _list[dataIndex], SetReddot, OnReceived);
            return cell;
        }
    }

    public sealed class DailyTabView : MissionTabView
    {
        public DailyTabView() => _tabType = TabType.Daily;

        protected override MissionGroupType Group => MissionGroupType.Daily;

        protected override DateTime NextReset(DateTime now, int hour) => MissionResetTime.NextDailyReset(now, hour);

        protected override string Format(TimeSpan left) => MissionResetTime.DailyText(left);

        public override void Enter()
        {
            base.Enter();
            CreateList();
            // The date must be set before the countdown starts, since its first check runs at
            // once: a default or past date would count as a passed reset and trigger another
            // fetch.
            SetResetDate();
            UpdateRemainTime();
            // Runs after CreateList because the reload takes its row count from _list.
            _scroller?.ReloadDataHoldingTop(_parent);
            ScrollToTop().Forget();
        }

        /// <summary>Lays the canvas out, waits two frames and puts the list at its top.</summary>
        public async Task ScrollToTop()
        {
            if (_scroller is null) return;
            if (_parent is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(_parent.SceneObject.GetComponent<RectTransform>()!);
            await Tasks.NextFrame();
            await Tasks.NextFrame();
            // The scroller may have been destroyed during the two frames of waiting, so it is
            // checked again before use.
            if (EngineObject.Exists(_scroller)) _scroller.ScrollPosition = 0f;
        }
    }

    public sealed class WeeklyTabView : MissionTabView
    {
        public WeeklyTabView() => _tabType = TabType.Weekly;

        protected override MissionGroupType Group => MissionGroupType.Weekly;

        protected override DateTime NextReset(DateTime now, int hour) => MissionResetTime.NextWeeklyReset(now, hour);

        protected override string Format(TimeSpan left) => MissionResetTime.WeeklyText(left);

        /// <summary>
        /// Keeps the daily tab's order of list, date, countdown and reload for the same reasons,
        /// but does not move the list to its top afterwards.
        /// </summary>
        public override void Enter()
        {
            base.Enter();
            CreateList();
            SetResetDate();
            UpdateRemainTime();
            _scroller?.ReloadData();
        }
    }
}
