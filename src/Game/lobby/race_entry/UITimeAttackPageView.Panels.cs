/*
 * Drives the tab buttons and the two ranking tabs of the time-attack page. The page initializes
 * each panel, enters them all on every showing and ends by choosing the current tab through
 * OnClickTab. That call marks the button and goes back through the page to SelectTab on both
 * ranking panels, which switch their roots and request or redraw their lists. Requests and the
 * countdown are unawaited tasks, each with a cancellation source kept in a field while it runs.
 * Rows and counts are read from the rankings in ContentsInstanceDataManager, not stored here.
 */
using System.Globalization;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.RaceEntry;

public sealed partial class UITimeAttackPageView
{
    /// <summary>A part of the page: its owner and the tab it last heard of.</summary>
    public class BasePanel
    {
        protected UITimeAttackPageView? _parent;
        /// <summary>
        /// Max stands for no tab chosen yet, so neither ranking panel takes itself for the selected
        /// one before the first SelectTab.
        /// </summary>
        protected TabType _curTab = TabType.Max;

        public TabType CurTab => _curTab;

        public virtual void Initialize(UITimeAttackPageView parent) => _parent = parent;

        public virtual void Enter() { }

        public virtual void Exit() { }

        public virtual void Refresh() { }

        public virtual void SelectTab(TabType tabType) => _curTab = tabType;

        public virtual void ReleaseCancellation() { }

        /// <summary>
        /// Does nothing for null or for an object that EngineObject.Exists rejects, so callers can
        /// pass optional parts unchecked, even from a task that ends late.
        /// </summary>
        protected static void SetActive(SceneObject? obj, bool active)
        {
            if (obj is not null && EngineObject.Exists(obj)) obj.SetActive(active);
        }

        protected static bool IsShown(SceneObject? obj) => obj is not null && EngineObject.Exists(obj) && obj.ActiveSelf;
    }

    /// <summary>The two tab buttons (current, previous), each with its selected look and new mark.</summary>
    public sealed class TogglePanel : BasePanel
    {
        public sealed class ToggleButton
        {
            public Button? _button;
            public UIObjectActivation? _activation;
            public SceneObject? _newMark;

            public bool IsShown => _button is { } b && EngineObject.Exists(b) && b.SceneObject.ActiveSelf;

            public bool IsNewShown => _newMark is { } m && EngineObject.Exists(m) && m.ActiveSelf;

            public bool IsSelected => _activation is { } a && a.IsSelected;

            /// <summary>
            /// Each call adds one more listener and nothing here takes one off, so it belongs in
            /// Initialize and not in Enter, which runs on every showing.
            /// </summary>
            public void OnClickAddListner(Action action) => _button?.OnClick.AddListener(action);

            public void SetActiveNew(bool active) => BasePanel.SetActive(_newMark, active);

            public void SetSelect(bool selected) => _activation?.OnSelectedObject(selected);

            public void SetActive(bool active) => BasePanel.SetActive(_button?.SceneObject, active);
        }

        /// <summary>
        /// The index is the TabType value: entry 0 must be the Current button and entry 1 the
        /// Previous one.
        /// </summary>
        public List<ToggleButton> _toggles = [];
        /// <summary>
        /// Separate from the inherited _curTab: OnClickTab sets this one and compares against it to
        /// drop a repeated click.
        /// </summary>
        private TabType _curTabType = TabType.Max;

        public TabType CurTabType => _curTabType;

        public override void Initialize(UITimeAttackPageView parent)
        {
            base.Initialize(parent);
            for (int i = 0; i < _toggles.Count; i++)
            {
                // A fresh local for each pass. A lambda over i itself would make every button
                // report the loop's final value, 2 with two buttons.
                var type = (TabType)i;
                _toggles[i].OnClickAddListner(() => OnClickTab(type));
            }
        }

        public override void Enter()
        {
            // PrevTimeAttackPanel shows this button again once it has a ranking, so this Enter has
            // to run before that panel's Enter.
            if (Toggle(TabType.Previous) is { } previous) previous.SetActive(false);
            // The page calls OnClickTab(Current) after this. A value left at Current from the last
            // showing would make that call return early, and no tab would be selected.
            _curTabType = TabType.Max;
            var current = _parent?.CurTimeAttack ?? HotTimeSchedule.Empty;
            var free = ConstantManager.Instance.GetConstant<int>(ConstantType.TimeAttackFreeCount);
            // The mark means a running event with free plays left: with 3 free plays it shows at a
            // play count of 2 and is gone at 3.
            Toggle(TabType.Current)?.SetActiveNew(!current.IsEmpty && ContentsInstanceDataManager.TimeAttack.PlayCount < free);
        }

        /// <summary>
        /// Gives null for a value without a button: Max is 2, which lies outside a list of two.
        /// </summary>
        public ToggleButton? Toggle(TabType type) => (int)type >= 0 && (int)type < _toggles.Count ? _toggles[(int)type] : null;

        public void OnClickTab(TabType type)
        {
            if (type == _curTabType) return;
            _curTabType = type;
            for (int i = 0; i < _toggles.Count; i++) _toggles[i].SetSelect(i == (int)type);
            _parent?.OnSelectTab(type);
        }
    }

    /// <summary>A ranking tab: its root, the event's track, the list of up to 100 rows and the player's own row.</summary>
    public abstract class BaseTimeAttackPanel : BasePanel, IRecyclingListSource
    {
        /// <summary>
        /// Used as the upper limit on rows, despite its name: both panels take the smaller of this
        /// and TotalCount, so 250 entries give 100 rows and 40 give 40.
        /// </summary>
        public const int MIN_CELL_COUNT = 100;
        public const string THUMBNAIL_TRACK_NAME_FORMAT = "ThumbNail_{0}";

        public SceneObject? _root;
        public Image? _trackImg;
        public Label? _trackName;
        public RecyclingScrollList? _scrollView;
        public UITimeAttackRankCellView? _cellView;
        public UITimeAttackRankCellView? _myCell;
        protected float _height;
        protected readonly List<UITimeAttackRankCellView> _cellViewList = [];

        public virtual TabType _tabType => TabType.Max;

        public virtual int _totalCount => 0;

        public bool IsRootShown => IsShown(_root);

        public bool IsTrackShown => IsShown(_trackImg?.SceneObject) && IsShown(_trackName?.SceneObject);

        public string TrackNameText => _trackName?.Text ?? string.Empty;

        public IReadOnlyList<UITimeAttackRankCellView> CellViews => _cellViewList;

        public UITimeAttackRankCellView? MyCell => _myCell;

        protected abstract TimeAttackRankerList Ranking { get; }

        public override void Initialize(UITimeAttackPageView parent)
        {
            base.Initialize(parent);
            // The template's height becomes the height of every row in the list; without a
            // template it is 0.
            _height = _cellView?.GetComponent<RectTransform>()?.Rect.Height ?? 0f;
            _cellView?.SceneObject.SetActive(false);
            if (_scrollView is not { } list) return;
            list.Source = this;
            list.NewCellCallback = cell =>
            {
                // Should the list report the same row twice, the Contains check keeps it in the
                // collection once and initializes it once.
                if (cell is UITimeAttackRankCellView rank && !_cellViewList.Contains(rank))
                {
                    _cellViewList.Add(rank);
                    rank.Initialize(_parent, _tabType == TabType.Current);
                }
            };
        }

        /// <summary>
        /// Both ranking panels receive the same tabType and compare it with their own, so one call
        /// shows one root and hides the other.
        /// </summary>
        public override void SelectTab(TabType tabType)
        {
            base.SelectTab(tabType);
            SetActive(_root, tabType == _tabType);
        }

        public int GetNumberOfCells(RecyclingScrollList list) => _totalCount;

        public float GetCellViewSize(RecyclingScrollList list, int dataIndex) => _height;

        public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
        {
            var cell = (UITimeAttackRankCellView)list.GetCellView(_cellView!);
            // The template was switched off in Initialize, so the row is switched on here whatever
            // state the list hands it over in.
            cell.SceneObject.SetActive(true);
            cell.SetData(dataIndex);
            return cell;
        }

        /// <summary>
        /// Skips a tab that isn't selected. Its rows are drawn when it is chosen: at once for the
        /// previous ranking, after a new request for the current one.
        /// </summary>
        protected void ReloadIfSelected()
        {
            if (_curTab == _tabType && _scrollView is { } list && EngineObject.Exists(list)) list.ReloadData();
        }

        /// <summary>The event's track picture and name; both hidden without an event row.</summary>
        public void SetTrackInfo(HotTimeScheduleDataTable? table)
        {
            SetActive(_trackImg?.SceneObject, table is not null);
            SetActive(_trackName?.SceneObject, table is not null);
            if (table is null) return;
            // The table's Value is the key of the track row. With no such row the name is emptied
            // and the picture stays as it was.
            var track = ClientTables.Row<RaceTrackDataTable>(table.Value);
            if (_trackName is { } name) name.Text = track is null ? string.Empty : Localization.Text(track.Name);
            if (track is null || _trackImg is not { } image) return;
            ResourceManager.LoadTexture(Var.UI_THUMBNAIL_TRACK, string.Format(CultureInfo.InvariantCulture, THUMBNAIL_TRACK_NAME_FORMAT, track.PrefabName), texture =>
            {
                // The callback can come after the page is destroyed, so the image is checked again
                // here.
                if (texture is null || !EngineObject.Exists(image)) return;
                image.Sprite = Sprite.FromTexture(texture, texture.Name);
                // The code-built picture is tinted as a placeholder until its texture comes.
                image.Color = Color.White;
            });
        }

        protected static async Task WaitRanking(TimeAttackRankerList ranking, CancellationToken token) =>
            await Tasks.WaitUntil(() => ranking.IsDone, token);
    }

    /// <summary>The finished event's final ranking; its tab appears once that ranking has come.</summary>
    public sealed class PrevTimeAttackPanel : BaseTimeAttackPanel
    {
        private bool _isRequested;
        private CancellationTokenSource? _requestingCancel;
        private Action? _myDataChanged;

        public override TabType _tabType => TabType.Previous;

        public override int _totalCount => Math.Min(ContentsInstanceDataManager.PrevTimeAttackRanker.TotalCount, MIN_CELL_COUNT);

        public bool IsRequesting => _requestingCancel is not null;

        /// <summary>Whether this entry has asked for the ranking.</summary>
        public bool IsRequested => _isRequested;

        protected override TimeAttackRankerList Ranking => ContentsInstanceDataManager.PrevTimeAttackRanker;

        public override void Enter()
        {
            // Kept in a field because removal needs the same delegate. Removing before adding
            // leaves a single subscription even if Enter runs twice without an Exit.
            _myDataChanged ??= () => _myCell?.SetMyData();
            Ranking.OnChangeMyData -= _myDataChanged;
            Ranking.OnChangeMyData += _myDataChanged;
            _isRequested = false;
            _myCell?.Initialize(_parent, false);
            _myCell?.SetMyData();
            // Exit leaves a request running, so one from the last showing may still be open; it is
            // left to finish and no second one starts.
            if (_requestingCancel is null) WaitForFirstDataAsync().Forget();
        }

        private async Task WaitForFirstDataAsync()
        {
            var cancel = new CancellationTokenSource();
            // Set before the first await, so the field already tells of the open request when
            // Enter returns and SelectTab checks it.
            _requestingCancel = cancel;
            try
            {
                var ranking = Ranking;
                ranking.RequestFirstData();
                await WaitRanking(ranking, cancel.Token);
                _parent?._togglePanel.Toggle(TabType.Previous)?.SetActive(ranking.HasRankers);
                SetTrackInfo(ranking.Table);
                ReloadIfSelected();
            }
            catch (OperationCanceledException)
            {
            }
            finally
            {
                cancel.Dispose();
                // Clears the field only while it still holds this run's source; a newer run's
                // source must stay reachable for cancelling.
                if (ReferenceEquals(_requestingCancel, cancel)) _requestingCancel = null;
            }
        }

        /// <summary>A ranking that came while another tab was shown is drawn when this tab is chosen.</summary>
        public override void SelectTab(TabType tabType)
        {
            base.SelectTab(tabType);
            // While the request runs, the reload is left to WaitForFirstDataAsync, which does it
            // once the data is there.
            if (tabType == _tabType && _requestingCancel is null) ReloadIfSelected();
        }

        public override void Exit()
        {
            if (_myDataChanged is not null) Ranking.OnChangeMyData -= _myDataChanged;
        }

        public override void ReleaseCancellation() => _requestingCancel?.Cancel();
    }

    /// <summary>The running event: time left, plays left, the league block note, the player's row and the live ranking.</summary>
    public sealed class CurrTimeAttackPanel : BaseTimeAttackPanel
    {
        public Label? _leftTimer;
        public SceneObject? _leftObj;
        public SceneObject? _endedObj;
        public SceneObject? _commingSoonObj;
        public SceneObject? _gameCountRoot;
        public Label? _remainGameCount;
        public SceneObject? _blockNotice;
        /// <summary>
        /// True from Enter until the showing's first request starts; it picks RequestFirstData over
        /// RequestData.
        /// </summary>
        private bool _isFirst;
        private int _freeCount;
        private int _paidCount;
        private LeagueType _leagueBlock;
        private CancellationTokenSource? _timerCancel;
        private CancellationTokenSource? _requestingCancel;
        private Action? _myDataChanged;

        public override TabType _tabType => TabType.Current;

        public override int _totalCount => Math.Min(ContentsInstanceDataManager.CurrTimeAttackRanker.TotalCount, MIN_CELL_COUNT);

        public bool IsTimerRunning => _timerCancel is not null;

        public bool IsRequesting => _requestingCancel is not null;

        public bool IsGameCountShown => IsShown(_gameCountRoot);

        public bool IsEndedShown => IsShown(_endedObj);

        public bool IsComingSoonShown => IsShown(_commingSoonObj);

        public bool IsBlockShown => IsShown(_blockNotice);

        public bool IsLeftShown => IsShown(_leftObj);

        public bool IsMyCellShown => _myCell is { } c && EngineObject.Exists(c) && c.SceneObject.ActiveSelf;

        public string RemainGameCountText => _remainGameCount?.Text ?? string.Empty;

        public string LeftTimerText => _leftTimer?.Text ?? string.Empty;

        protected override TimeAttackRankerList Ranking => ContentsInstanceDataManager.CurrTimeAttackRanker;

        public override void Initialize(UITimeAttackPageView parent)
        {
            base.Initialize(parent);
            var constants = ConstantManager.Instance;
            _freeCount = constants.GetConstant<int>(ConstantType.TimeAttackFreeCount);
            _paidCount = constants.GetConstant<int>(ConstantType.TimeAttackPaidCount);
            _leagueBlock = (LeagueType)constants.GetConstant<int>(ConstantType.TimeAttackLeagueLimit);
        }

        public override void Enter()
        {
            _isFirst = true;
            _myDataChanged ??= SetMyData;
            Ranking.OnChangeMyData -= _myDataChanged;
            Ranking.OnChangeMyData += _myDataChanged;
            var current = _parent?.CurTimeAttack ?? HotTimeSchedule.Empty;
            var e = !current.IsEmpty;
            var c = ContentsInstanceDataManager.TimeAttack.PlayCount;
            SetActive(_myCell?.SceneObject, e);
            SetActive(_leftTimer?.SceneObject, e);
            SetActive(_leftObj, e);
            SetActive(_gameCountRoot, e && c >= _freeCount);
            SetActive(_commingSoonObj, !e);
            // The countdown may have shown this note at the end of an earlier event.
            SetActive(_endedObj, false);
            // Leagues compare by their numeric value, and the limit league itself gets no note.
            SetActive(_blockNotice, UserData.Instance.League.CurrentLeague < _leagueBlock);
            if (e && _remainGameCount is { } remain)
            {
                // With 3 free and 5 paid plays, a count of 1 gives "2 / 3" and a count of 4 gives
                // 3 + 5 - 4, so "4 / 5". The first form is written while its line is still hidden.
                remain.Text = c < _freeCount
                    ? string.Format(CultureInfo.InvariantCulture, "{0} / {1}", _freeCount - c, _freeCount)
                    : string.Format(CultureInfo.InvariantCulture, "{0} / {1}", _freeCount + _paidCount - c, _paidCount);
            }
            _myCell?.Initialize(_parent, true);
            _myCell?.SetMyData();
            UpdateTimerAsync().Forget();
        }

        /// <summary>Counts down to the event's end once a second; at the end the counts hide and the ended note shows.</summary>
        private async Task UpdateTimerAsync()
        {
            var current = _parent?.CurTimeAttack ?? HotTimeSchedule.Empty;
            if (current.IsEmpty) return;
            var cancel = new CancellationTokenSource();
            _timerCancel = cancel;
            try
            {
                DateTime? t = null;
                // The null start forces one pass, so the timer text is set even if the end has
                // passed. The test uses the time read before the delay: with 0.5 seconds left the
                // next pass shows zero, waits one more second, and only then does the loop end.
                while (t is null || t < current.EndDate)
                {
                    t = ClientClock.ServerUtcNow;
                    // A frame that passes the end by more than a second would leave a negative count on the page.
                    var left = current.EndDate - t.Value;
                    if (left < TimeSpan.Zero) left = TimeSpan.Zero;
                    if (_leftTimer is { } timer) timer.Text = UIUtility.ToStringColonTime(left);
                    await Tasks.Delay(1f, false, cancel.Token);
                }
                SetActive(_gameCountRoot, false);
                SetActive(_endedObj, true);
            }
            catch (OperationCanceledException)
            {
            }
            finally
            {
                cancel.Dispose();
                if (ReferenceEquals(_timerCancel, cancel)) _timerCancel = null;
            }
        }

        public override void SelectTab(TabType tabType)
        {
            base.SelectTab(tabType);
            // Returns before _isFirst is used up, so a choice made during an open request leaves
            // the first request due for the next one.
            if (tabType != TabType.Current || _requestingCancel is not null) return;
            var first = _isFirst;
            _isFirst = false;
            WaitForDataAsync(first).Forget();
        }

        private async Task WaitForDataAsync(bool isFirst)
        {
            var cancel = new CancellationTokenSource();
            _requestingCancel = cancel;
            try
            {
                var ranking = Ranking;
                if (isFirst) ranking.RequestFirstData();
                else ranking.RequestData();
                await WaitRanking(ranking, cancel.Token);
                // The ranking may bring no event row; the schedule the page read on entering then
                // supplies the track.
                SetTrackInfo(ranking.Table ?? (_parent?.CurTimeAttack.Table));
                // Comes before the reload, so that the rows are drawn from the list with the
                // player's record already updated.
                ranking.UpdateMyRankDataOnRankList();
                ReloadIfSelected();
            }
            catch (OperationCanceledException)
            {
            }
            finally
            {
                cancel.Dispose();
                if (ReferenceEquals(_requestingCancel, cancel)) _requestingCancel = null;
            }
        }

        /// <summary>The player's record changed: the list reloads when it changed with it, then the own row.</summary>
        public void SetMyData()
        {
            // The update stands first in the condition so that it runs on the other tab too; only
            // the reload depends on the selected tab.
            if (Ranking.UpdateMyRankDataOnRankList() && _curTab == TabType.Current) ReloadIfSelected();
            _myCell?.SetMyData();
        }

        public override void Exit()
        {
            if (_myDataChanged is not null) Ranking.OnChangeMyData -= _myDataChanged;
            // Stops the countdown as well, since the next Enter starts its own and the old one
            // would go on writing to the same label.
            ReleaseCancellation();
        }

        /// <summary>
        /// Only cancels: each task disposes its source and clears its field in its own finally
        /// block.
        /// </summary>
        public override void ReleaseCancellation()
        {
            _timerCancel?.Cancel();
            _requestingCancel?.Cancel();
        }
    }
}
