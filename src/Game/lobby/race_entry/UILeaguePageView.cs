/*
 * Builds the strip's cells from the point-reward and tier tables in Initialize, then refreshes the
 * panel on each Enter from the League and DailyRank of UserData. Enter starts two async routines
 * under one per-visit token: the check sequence and the slider set-up. The sequence polls _state,
 * which NextCheckState moves on, often from a popup or answer callback; those callbacks test the
 * token, so a late one does nothing. The list, the slider lines and the scroll target all compute
 * from the same _cellWidth, so they must change together. OnFrame refreshes the time left on its
 * own timer.
 */
using System.Globalization;
using Engine;
using Game.App;
using Game.App.Analytice;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Lobby.Progression;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Session;
using Game.UI;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The league page's panel: the season number and time left, the section name (a tap opens the tier popup at the
/// player's tier), the strip of tier and point-reward cells with the point slider over it, the season and daily
/// ranks and the daily race, ranking, information and receive-all buttons. Every entry runs the check sequence
/// (season start, weekly result, daily race popups) and keeps the daily ranking fresh with a re-request a second after
/// each of its update times; both stop when the page is left or destroyed and start again on the next entry. Main thread.
/// </summary>
public sealed partial class UILeaguePageView : UIBasePageView, IRecyclingListSource
{
    public const float ScoreAnimationSeconds = 1f;
    public const string NotFoundSeasonData = "Not found SeasonData.";

    /// <summary>
    /// NextCheckState steps through these by adding one, so the numeric order is the order of the
    /// checks and End must stay the highest.
    /// </summary>
    public enum CheckState { CheckEndSeason = 0, CheckPromotion = 1, CheckDailyRace = 2, End = 3 }

    public Button? _btnBack;
    public RecyclingScrollList? _scroll;
    public SeasonTime _seasonTime = new();
    public Label? _sectionName;
    public Button? _btnSectionName;
    public string _rookieNameKey = "League_Section_Rookie", _premiumNameKey = "League_Section_Premium", _masterNameKey = "League_Section_Master";
    public Button? _btnDailyRace;
    public UIObjectActivation? _btnDailyRaceActivation;
    public SceneObject? _dailyReddot;
    public Label? _dailyRankText, _dailySuffixText;
    public Button? _btnRank;
    public SceneObject? _rankReddot;
    public Label? _rankText, _rankSuffixText;
    public Button? _btnLeagueInfo;
    /// <summary>
    /// Serves both as the template the list makes its cells from and as the source of _cellWidth.
    /// </summary>
    public UILeagueGradeRewardCellView? _cellView;
    public RectTransform? _sliderRectTransform;
    /// <summary>
    /// Template for the lines between cells: it is hidden itself and only its copies are shown.
    /// </summary>
    public RectTransform? _sliderLine;
    public Slider? _pointSlider;
    public Label? _currPoint;
    public UIObjectActivation? _btnReceiveAll;
    public Button? _btnReceiveAllButton;

    /// <summary>
    /// Width shared by all cells, read from the template in Initialize; it is 0 when there is no
    /// template.
    /// </summary>
    private float _cellWidth;
    /// <summary>
    /// Seconds of frame time since OnFrame last refreshed the season labels; compared with
    /// _nextUpdateTime.
    /// </summary>
    private float _elapsedTime;
    /// <summary>
    /// Seconds to let pass before the next refresh, as returned by LeagueTexts.SeasonRemain
    /// together with the text.
    /// </summary>
    private float _nextUpdateTime;
    /// <summary>
    /// False until a season row is found, and again when one is missing; OnFrame refreshes only
    /// while it is true.
    /// </summary>
    private bool _isInitSeasonInfo;
    private readonly List<LeagueCellData> _dataList = [];
    /// <summary>
    /// The running check waits for this to change, so each path through a check has to end in
    /// NextCheckState for the sequence to go on.
    /// </summary>
    private CheckState _state;
    private bool _linesMade;
    /// <summary>
    /// One source per visit, since a cancelled source can't be used again; it is linked to
    /// _destroyCancel so that either one ends the visit's work.
    /// </summary>
    private CancellationTokenSource? _entryCancel;
    private readonly CancellationTokenSource _destroyCancel = new();
    /// <summary>
    /// Keeps the timed re-request to one at a time; set when the wait starts, cleared when it runs
    /// out or the visit stops.
    /// </summary>
    private bool _dailyRoutineRunning;
    private double _dailyWait;
    private string _shownRemain = string.Empty;
    /// <summary>
    /// One delegate kept for the panel's life, so that subscribing and unsubscribing name the same
    /// handler.
    /// </summary>
    private readonly Action _checkReceiveAll;

    public UILeaguePageView() => _checkReceiveAll = CheckReceiveAll;

    public IReadOnlyList<LeagueCellData> DataList => _dataList;
    public CheckState State => _state;
    public float CellWidth => _cellWidth;
    public bool IsInitSeasonInfo => _isInitSeasonInfo;
    public float NextUpdateTime => _nextUpdateTime;

    /// <summary>The wait before the next daily ranking request, as last scheduled (tests read it).</summary>
    public double DailyWaitSeconds => _dailyWait;

    /// <summary>Whether the timed daily re-request waits now.</summary>
    public bool IsDailyRequestPending => _dailyRoutineRunning;

    private static UserLeague League => UserData.Instance.League;
    private static UserDailyRank Daily => UserData.Instance.DailyRank;
    private static DateTime ServerNow => ClientClock.ServerUtcNow;
    /// <summary>
    /// Null when the current scene is not the lobby; each caller picks its own fallback for that
    /// case.
    /// </summary>
    private static OpenContentsController? Contents => SceneManager.GetInstance?.CurScene is LobbyScene scene ? scene.ContentsController : null;

    /// <summary>Whether the daily and season ranking is open to the player (open when no lobby scene says otherwise).</summary>
    private static bool RankingOpen => Contents?.IsOpened(ContentsType.LeagueRanking) ?? true;

    public override void Initialize(Game.Lobby.Shell.BasePage? page, LobbyPageType pageType)
    {
        base.Initialize(page, pageType);
        _btnBack?.OnClick.AddListener(OnClickBack);
        _btnDailyRace?.OnClick.AddListener(OnClickDailyRace);
        _btnRank?.OnClick.AddListener(OnClickRank);
        _btnLeagueInfo?.OnClick.AddListener(OnClickLeagueInfo);
        _btnReceiveAllButton?.OnClick.AddListener(OnClickReceiveRewardAll);
        _btnSectionName?.OnClick.AddListener(OnClickSectionName);
        SetSectionName();
        // Measured before the list gets its source, because GetCellViewSize answers with this
        // value.
        _cellWidth = _cellView?.GetComponent<RectTransform>()?.Rect.Width ?? 0f;
        if (_scroll is not null) _scroll.Source = this;
        InitCellData();
    }

    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(EventFunnelType.LeaguePoint_Enter);
        SetSectionName();
        _entryCancel?.Cancel();
        _entryCancel?.Dispose();
        // The previous visit's token was cancelled just above, so an Enter without an Exit between
        // can't leave two sequences running.
        _entryCancel = CancellationTokenSource.CreateLinkedTokenSource(_destroyCancel.Token);
        SetSeasonData();
        // An async method runs on the caller's stack up to its first wait, so the season check,
        // with its possible ResetLastScore, is done before CreatePointSlider below reads the last
        // saved score.
        CheckStateAsync(_entryCancel.Token).Forget();
        var open = RankingOpen;
        OrvanActive(_btnDailyRace?.SceneObject, open);
        OrvanActive(_btnRank?.SceneObject, open);
        OrvanActive(_rankReddot, Contents?.NeedDirecting(ContentsType.LeagueRanking, 1) ?? false);
        _scroll?.ReloadData();
        CreatePointSlider(_entryCancel.Token).Forget();
        SetRankText();
        CheckReceiveAll();
        // Removing first keeps a single subscription even if Enter runs twice without an Exit;
        // removing a handler that isn't there does nothing.
        League.OnChangedRewardFlags -= _checkReceiveAll;
        League.OnChangedRewardFlags += _checkReceiveAll;
    }

    public override void Exit()
    {
        StopRoutines();
        League.OnChangedRewardFlags -= _checkReceiveAll;
        base.Exit();
    }

    public override void OnDestroyed()
    {
        StopRoutines();
        // Cancels the parent token as well, so a visit source linked to it from now on would start
        // out cancelled.
        _destroyCancel.Cancel();
        League.OnChangedRewardFlags -= _checkReceiveAll;
        base.OnDestroyed();
    }

    /// <summary>Stops the check sequence, the slider routines and the daily re-request of this visit.</summary>
    private void StopRoutines()
    {
        _entryCancel?.Cancel();
        _entryCancel?.Dispose();
        _entryCancel = null;
        // Cleared here because a cancelled wait returns without touching the flag; left set, it
        // would keep the next visit from scheduling its re-request.
        _dailyRoutineRunning = false;
    }

    public override void OnFrame()
    {
        base.OnFrame();
        _elapsedTime += Time.DeltaTime;
        // A missing season turns this off, so the error popup opens once per SetSeasonData call
        // and not again on later frames.
        if (_isInitSeasonInfo && _elapsedTime > _nextUpdateTime)
        {
            SetSeasonData();
            _elapsedTime = 0f;
        }
    }

    // ---- section, cells, season -------------------------------------------------------------------------------

    public void SetSectionName()
    {
        if (_sectionName is null) return;
        // A missing tier row gives a null category, which takes the default arm and shows the
        // master name, as does any category not listed.
        var key = League.Table?.LeagueCategory switch
        {
            LeagueCategory.Normal => _rookieNameKey,
            LeagueCategory.Premium => _premiumNameKey,
            _ => _masterNameKey,
        };
        _sectionName.Text = Localization.Text(key);
    }

    /// <summary>One cell per point reward, then each tier merged into the first cell at its lower bound or added, sorted by point.</summary>
    public void InitCellData()
    {
        _dataList.Clear();
        _dataList.AddRange(BuildCells(Rows<LeaguePointRewardDataTable_List, LeaguePointRewardDataTable>(), Rows<LeagueDataTable_List, LeagueDataTable>()));
    }

    /// <summary>
    /// Rewards at 100 and 200 with tiers from 0 and 200 give three cells: 0 with a tier, 100 with a
    /// reward, 200 with both. The result is sorted by point, which SliderAmount and
    /// MoveScrollToScore depend on.
    /// </summary>
    public static List<LeagueCellData> BuildCells(IEnumerable<LeaguePointRewardDataTable> rewards, IEnumerable<LeagueDataTable> leagues)
    {
        var cells = new List<LeagueCellData>();
        foreach (var reward in rewards) cells.Add(new LeagueCellData { pointRewardTable = reward, point = reward.LeaguePopint });
        foreach (var league in leagues)
        {
            var same = cells.Find(c => c.point == league.MinPoint);
            // When two tiers start at the same point the first in table order stays, and the later
            // one gets no cell of its own.
            if (same is not null) same.leagueTable ??= league;
            else cells.Add(new LeagueCellData { leagueTable = league, point = league.MinPoint });
        }
        // A stable sort keeps the table order of cells at one point.
        var sorted = cells.Select((c, i) => (c, i)).OrderBy(x => x.c.point).ThenBy(x => x.i).Select(x => x.c).ToList();
        return sorted;
    }

    /// <summary>
    /// Looks the table up by the row type's name; a table that isn't found gives no rows, so the
    /// strip is built without its cells instead of failing.
    /// </summary>
    private static IEnumerable<TRow> Rows<TList, TRow>() where TList : DataTableListBase<TRow> where TRow : DataTableBase, new() =>
        DataTableManager.Instance.GetDataTableList<TList>(typeof(TRow).Name)?.Rows ?? [];

    public void SetSeasonData()
    {
        var season = DataTableManager.Instance.GetDataTableOrNull<LeagueSeasonScheduleDataTable>(League.SeasonSN);
        if (season is null)
        {
            // Set before the popup, so that OnFrame doesn't call back in here and open another
            // one.
            _isInitSeasonInfo = false;
            UIPopupWrapper.ShowMessageOneButtonPopup(NotFoundSeasonData, OnClickBack);
            return;
        }
        if (_seasonTime.TextSeasonNum is { } number) SetText(number, season.SerialNo.ToString(CultureInfo.InvariantCulture));
        // The time of day in EndDate is dropped and the reset hour put in its place: an end date
        // at 15:00 with a reset constant of 5 ends the season at 05:00 that day.
        var end = season.EndDate.Date.AddHours(ConstantManager.Instance.GetConstant(ConstantType.ResetTime));
        var (text, next) = LeagueTexts.SeasonRemain(end - ServerNow);
        // The label is written only when the text differs from the last one shown, as this runs
        // again on every refresh.
        if (_seasonTime.TextRemainTime is { } remain && _shownRemain != text)
        {
            _shownRemain = text;
            remain.Text = text;
        }
        _nextUpdateTime = (float)next;
        _isInitSeasonInfo = true;
    }

    private static void SetText(Label label, string text)
    {
        if (label.Text != text) label.Text = text;
    }

    // ---- slider -------------------------------------------------------------------------------------------------

    private async Task CreatePointSlider(CancellationToken token)
    {
        // The slider takes its size from the list's content, whose width can still be 0 right
        // after ReloadData; the loop below waits frame by frame until it has one.
        var content = _scroll?.ScrollRect?.Content;
        try
        {
            while (content is not null && content.Rect.Width <= 0f) await Tasks.NextFrame(token);
        }
        catch (OperationCanceledException) { return; }
        if (token.IsCancellationRequested) return;
        if (_sliderRectTransform is not null && content is not null)
        {
            var size = content.Rect.Size;
            _sliderRectTransform.SizeDelta = new System.Numerics.Vector2(size.X, size.Y);
            _sliderRectTransform.Transform.SetAsLastSibling();
            // The argument is ignored; the call lines the slider up with the content's present
            // position without waiting for a scroll event.
            ScrollOnValueChanged(default);
        }
        // The copies outlive the visit, so they are made on the first one only; later entries
        // would otherwise stack new lines on the old.
        if (!_linesMade && _sliderLine is not null)
        {
            _linesMade = true;
            _sliderLine.SceneObject.SetActive(false);
            // Starts at 1 because line i marks the edge between cells i-1 and i: four cells 200
            // wide get lines at 200, 400 and 600.
            for (var i = 1; i < _dataList.Count; i++)
            {
                var line = ObjectCopy.Instantiate(_sliderLine.SceneObject, _sliderLine.Transform.Parent, keepWorld: false);
                line.Name = "Line" + i;
                line.SetActive(true);
                var rect = line.GetComponent<RectTransform>()!;
                rect.AnchoredPosition = new System.Numerics.Vector2(_cellWidth * i, _sliderLine.AnchoredPosition.Y);
            }
        }
        SetScore(League.Score, token);
    }

    public void SetScore(int point, CancellationToken token = default)
    {
        MoveScrollToScore(point);
        // LastSavedScore is read as an argument before SavePrefsData runs below, so the animation
        // starts from the old score; swapping the two lines could lose that start.
        UpdateLeagueScoreSlider(League.LastSavedScore, point, ScoreAnimationSeconds, token).Forget();
        League.SavePrefsData();
    }

    public void MoveScrollToScore(int score)
    {
        if (_dataList.Count == 0) return;
        int target = _dataList.Count - 1;
        // Aims at the first cell above the score. With points 0, 100 and 200, a score of 50 gives
        // index 1 and 100 gives index 2; a score at or past the last point keeps the last index.
        if (score < _dataList[^1].point) target = _dataList.FindIndex(c => c.point > score);
        MoveScrollToDataIndex(Math.Max(0, target));
    }

    public void MoveScrollToDataIndex(int index)
    {
        if (_scroll is null || _scroll.ScrollRect?.Content is not { } content) return;
        var viewport = _scroll.ViewportSize;
        // x is the negated scroll position. With cells 200 wide, no padding, a viewport of 800 and
        // index 5, it is 100 - 1000 + 400 = -500, so the list scrolls to 500.
        var x = _cellWidth * 0.5f - _cellWidth * index - _scroll.Padding + viewport * 0.5f;
        // Stops the scroll at the end of the content: with a content size of 2000 and a viewport
        // of 800, x can't go below -1200.
        x = MathF.Max(x, viewport - _scroll.ContentSize);
        // Only a negative x moves the list; index 0 in the same set-up gives 500 and leaves the
        // position as it is.
        if (x < 0f) _scroll.ScrollPosition = -x;
        ScrollOnValueChanged(default);
    }

    /// <summary>Where a point sits on the slider: cell i at i/(n−1), linear between neighbours, 1 at or past the last; zero ranges give 0.</summary>
    public float GetSliderAmound(int point) => SliderAmount(_dataList, point);

    public static float SliderAmount(IReadOnlyList<LeagueCellData> cells, int point)
    {
        int n = cells.Count;
        if (n == 0) return 0f;
        // Taking the end of the strip first means the scan below always stops before the last
        // cell, so cells[i + 1] exists.
        if (point >= cells[n - 1].point) return 1f;
        if (n == 1) return 0f;
        // At least two cells are left at this point, so there is no division by zero.
        float step = 1f / (n - 1);
        int i = -1;
        while (i + 1 < n && cells[i + 1].point <= point) i++;
        if (i < 0)
        {
            var first = cells[0].point;
            return first <= 0 ? 0f : Math.Clamp(step * point / first, 0f, 1f);
        }
        float range = cells[i + 1].point - cells[i].point;
        // With points 0, 100 and 300 the step is 0.5; point 200 lies halfway between cells 1 and
        // 2, so the result is 0.5 + 0.5 * 0.5 = 0.75. Among cells with equal points the scan stops
        // at the last one.
        float within = range <= 0f ? 0f : (point - cells[i].point) / range;
        return Math.Clamp(i * step + step * within, 0f, 1f);
    }

    private async Task UpdateLeagueScoreSlider(int lastScore, int currScore, float duration, CancellationToken token)
    {
        float curr = GetSliderAmound(currScore), last = GetSliderAmound(lastScore);
        // With both scores at or past the last cell the bar has nowhere to move, so the new score
        // is shown at once.
        if (curr >= 1f && last >= 1f)
        {
            SetSlider(1f, currScore, hideHandle: true);
            return;
        }
        if (lastScore == currScore)
        {
            SetSlider(curr, currScore, curr >= 1f);
            return;
        }
        float elapsed = 0f;
        int scoreGap = currScore - lastScore;
        float sliderGap = curr - last;
        try
        {
            while (elapsed < duration)
            {
                // Bar and number run on the same fraction of time: from 100 to 200 points, half
                // the duration shows 150. The cast drops the fraction, and a negative gap counts
                // down.
                SetSlider(last + sliderGap * elapsed / duration, lastScore + (int)(elapsed / duration * scoreGap), hideHandle: false);
                elapsed += Time.DeltaTime;
                await Tasks.NextFrame(token);
            }
        }
        catch (OperationCanceledException) { return; }
        // The loop ends before the full fraction is drawn, so the exact values are set here; a
        // duration of 0 skips straight to this line.
        SetSlider(curr, currScore, curr >= 1f);
    }

    private void SetSlider(float value, int score, bool hideHandle)
    {
        // Sets the bar without raising the slider's change event, as this is display and not
        // player input.
        _pointSlider?.SetValueWithoutNotify(value);
        if (hideHandle && _pointSlider?.HandleRect is { } handle) handle.SceneObject.SetActive(false);
        if (_currPoint is not null) SetText(_currPoint, LeagueTexts.Point(score));
    }

    /// <summary>Keeps the slider and its lines over the cells while the list scrolls.</summary>
    public void ScrollOnValueChanged(System.Numerics.Vector2 _)
    {
        if (_sliderRectTransform is null || _scroll?.ScrollRect?.Content is not { } content) return;
        _sliderRectTransform.AnchoredPosition = new System.Numerics.Vector2(content.AnchoredPosition.X, _sliderRectTransform.AnchoredPosition.Y);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        _scroll?.ScrollRect?.OnValueChanged.AddListener(ScrollOnValueChanged);
    }

    public override void OnDisable()
    {
        _scroll?.ScrollRect?.OnValueChanged.RemoveListener(ScrollOnValueChanged);
        base.OnDisable();
    }

    // ---- the entry check sequence --------------------------------------------------------------------------------

    public void NextCheckState()
    {
        // Calls made after End change nothing, which lets the timed daily re-request run the same
        // code as the sequence.
        if (_state < CheckState.End) _state++;
    }

    private async Task CheckStateAsync(CancellationToken token)
    {
        _state = CheckState.CheckEndSeason;
        try
        {
            while (_state != CheckState.End)
            {
                // Each check is started once, then the inner loop waits for the state to differ
                // from this copy. A check that finishes at once moves on without losing a frame.
                var current = _state;
                switch (current)
                {
                    case CheckState.CheckEndSeason: CheckEndSeason(token); break;
                    case CheckState.CheckPromotion: CheckPromotion(token); break;
                    case CheckState.CheckDailyRace: RequestDailyRace(token); break;
                }
                while (_state == current) await Tasks.NextFrame(token);
            }
        }
        catch (OperationCanceledException) { }
    }

    // A callback of a popup or an answer after the visit ended moves nothing.
    private Action Guard(CancellationToken token, Action action) => () =>
    {
        if (!token.IsCancellationRequested) action();
    };

    private void CheckEndSeason(CancellationToken token)
    {
        var league = League;
        // Only a step of exactly one season opens the popup: stored 4 and current 5 does, while a
        // stored 0 or a jump from 4 to 6 just saves the number and goes on.
        if (league.PrevSeasonSN != 0 && league.SeasonSN == league.PrevSeasonSN + 1)
        {
            league.ResetLastScore();
            var next = Guard(token, () =>
            {
                // Saved when the popup is hidden, not when it opens; if the visit ends first,
                // Guard drops both the save and the step.
                League.SavePrefsSeasonSN();
                NextCheckState();
            });
            UIPopupManager.Show<UIPopupLeagueSeasonStart>(null, popup =>
            {
                if (popup is not null) popup.HideCallBack = () => next();
            });
            return;
        }
        league.SavePrefsSeasonSN();
        NextCheckState();
    }

    private void CheckPromotion(CancellationToken token)
    {
        CheckWeekly(token);
        // Runs as soon as CheckWeekly returns, without waiting for the weekly answer or its popup.
        League.SaveLastLeagueType();
    }

    private void CheckWeekly(CancellationToken token)
    {
        if (!League.HasWeeklyReward)
        {
            NextCheckState();
            return;
        }
        var next = Guard(token, NextCheckState);
        // Registered before the request is sent, so the callback is in place when the answer
        // comes. Any answer other than a success skips the popup and moves the sequence on.
        ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_LEAGUE_WEEKLY_REWARD, answer =>
        {
            if (token.IsCancellationRequested) return;
            if (answer is ResponseLeagueWeeklyReward { ResponseCode: ResponseCode.Success })
            {
                var current = League.CurrentLeague;
                var param = new UIPopupLeaguePromotion.PromotionParam { sourceLeagueType = current, destLeagueType = current, popupType = UIPopupLeaguePromotion.PopupType.WeeklyEnd };
                UIPopupManager.Show<UIPopupLeaguePromotion>(param, popup =>
                {
                    if (popup is not null) popup.HideCallBack = () => next();
                });
            }
            else next();
        }, null);
        ClientRequest.Send(new RequestLeagueWeeklyReward(), false);
    }

    // ---- daily race --------------------------------------------------------------------------------------------

    public void RequestDailyRace(CancellationToken token)
    {
        // While the ranking is closed the step is passed over, with no request and no timed
        // repeat.
        if (!RankingOpen)
        {
            NextCheckState();
            return;
        }
        // OnClickDailyRace refuses clicks while this is off, so the popup can't be opened from the
        // button until the ranking has been answered.
        _btnDailyRaceActivation?.OnEnabledObject(false);
        Daily.SmartRequest(() =>
        {
            if (token.IsCancellationRequested) return;
            _btnDailyRaceActivation?.OnEnabledObject(true);
            SetDailyRankText();
            ScheduleDailyRequest(token);
            CheckDailyRace(token);
        });
    }

    /// <summary>Schedules the re-request of the daily ranking a second after its next update time.</summary>
    private void ScheduleDailyRequest(CancellationToken token)
    {
        // The wait is worked out on every answer, even when one is already running: an update due
        // in 90 seconds gives 91.
        _dailyWait = (Daily.NextUpdateTime - ServerNow).TotalSeconds + 1d;
        // The visit's one re-request: a ranking answered from the cache while it waits starts no second one.
        if (_dailyRoutineRunning) return;
        NextRequestDailyRace(_dailyWait, token).Forget();
    }

    private async Task NextRequestDailyRace(double waitSec, CancellationToken token)
    {
        _dailyRoutineRunning = true;
        try
        {
            // Seconds become milliseconds, capped at the largest int so that a very long wait
            // doesn't overflow the cast.
            await Tasks.DelayMs((int)Math.Min(int.MaxValue, waitSec * 1000d), false, token);
        }
        catch (OperationCanceledException) { return; }
        // Has to be cleared before the request below, whose answer schedules the next wait;
        // otherwise ScheduleDailyRequest would return early and the repeats would end.
        _dailyRoutineRunning = false;
        if (token.IsCancellationRequested) return;
        RequestDailyRace(token);
    }

    /// <summary>
    /// The daily result check: the first check ever opens the start popup; an expiry the day after the stored one
    /// asks for yesterday's result first; the same day, a gap of days or a change of year opens nothing.
    /// </summary>
    public void CheckDailyRace(CancellationToken token)
    {
        var key = UserLeague.KeyStr(UserLeague.eKey.DailyRaceExpireDay);
        // The old day is read before the new one overwrites it; DailyStep compares the two.
        var stored = Engine.Settings.GetInt(key);
        var expiry = Daily.ExpiryTime;
        var day = expiry.DayOfYear;
        Engine.Settings.SetInt(key, day);
        Engine.Settings.Save();
        switch (DailyStep(stored, expiry))
        {
            case DailyCheck.Start: OpenDailyRaceStartPopup(token); break;
            case DailyCheck.Result:
                ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_DAILY_RANKING_REWARD, answer =>
                {
                    if (token.IsCancellationRequested) return;
                    var prev = (answer as ResponseDailyRankingReward)?.PrevRank;
                    // An answer of another type, one without a previous rank, or a rank below 1
                    // has no result to show, so the start popup opens directly.
                    if (prev is null || prev.Rank < 1) OpenDailyRaceStartPopup(token);
                    else UIPopupManager.Show<UIPopupLeagueDailyRaceEnd>(new UIPopupLeagueDailyRaceEnd.PopupParam { ranker = prev }, popup =>
                    {
                        if (popup is not null) popup.HideCallBack = () => OpenDailyRaceStartPopup(token);
                    });
                }, null);
                ClientRequest.Send(new RequestDailyRankingReward(), false);
                break;
        }
        // Moves on without waiting for the reward answer or the popups; on a timed repeat the
        // state is already End and this does nothing.
        NextCheckState();
    }

    public enum DailyCheck { None, Start, Result }

    /// <summary>What a daily check opens for the stored expiry day and the new expiry time.</summary>
    public static DailyCheck DailyStep(int storedDay, DateTime expiry)
    {
        // DayOfYear starts at 1, so 0 can't be a saved day and stands for no earlier check.
        if (storedDay == 0) return DailyCheck.Start;
        // A stored 120 with an expiry on day 121 asks for the result; day 120 or 125 opens
        // nothing, and neither does 365 followed by 1.
        return expiry.DayOfYear == storedDay + 1 ? DailyCheck.Result : DailyCheck.None;
    }

    private void OpenDailyRaceStartPopup(CancellationToken token)
    {
        if (token.IsCancellationRequested) return;
        UIPopupManager.Show<UIPopupLeagueDailyRaceStart>(null, popup =>
        {
            if (popup is not null) popup.HideCallBack = () =>
            {
                if (!token.IsCancellationRequested) OnClickDailyRace();
            };
        });
    }

    public void SetDailyRankText()
    {
        var rank = Daily.CurrRank;
        // A rank of 0 is shown but not stored, so going from 12 to 0 and back to 12 doesn't light
        // the red dot again.
        if (rank != 0)
        {
            var key = UserLeague.KeyStr(UserLeague.eKey.DailyRaceLastRanking);
            if (rank != Engine.Settings.GetInt(key))
            {
                OrvanActive(_dailyReddot, true);
                Engine.Settings.SetInt(key, rank);
                Engine.Settings.Save();
            }
        }
        FillRank(_dailyRankText, _dailySuffixText, rank);
    }

    public static void FillRank(Label? rankText, Label? suffixText, int rank)
    {
        if (rankText is not null)
        {
            rankText.SceneObject.SetActive(true);
            SetText(rankText, rank == 0 ? "-" : rank.ToString(CultureInfo.InvariantCulture));
        }
        if (suffixText is null) return;
        // Rank 0 means no rank: the number shows as a dash and the suffix is hidden.
        suffixText.SceneObject.SetActive(rank != 0);
        if (rank != 0) SetText(suffixText, LeagueTexts.OrdinalSuffix(rank));
    }

    /// <summary>
    /// The callback reads League.Rank and not its argument. It checks that the view still exists,
    /// not the visit's token, so an answer after Exit still fills the labels.
    /// </summary>
    public void SetRankText() => League.UpdateCurrentSeasonMyRank(rank =>
    {
        if (EngineObject.Exists(this)) FillRank(_rankText, _rankSuffixText, League.Rank);
    });

    // ---- buttons ------------------------------------------------------------------------------------------------

    public void OnClickDailyRace()
    {
        // Also reached when the daily start popup is hidden, so this test covers both ways in;
        // without an activation component the click goes through.
        if (_btnDailyRaceActivation is { IsEnabled: false }) return;
        OrvanActive(_dailyReddot, false);
        UIPopupManager.Show<UIPopupLeagueDailyRace>();
    }

    public void OnClickRank()
    {
        // Finishes the same directing step that Enter reads to decide whether the ranking's red
        // dot is shown.
        if (Contents is { } contents && contents.NeedDirecting(ContentsType.LeagueRanking, 1)) contents.SetDirectingFinished(ContentsType.LeagueRanking, 1);
        OrvanActive(_rankReddot, false);
        UIPopupManager.Show<UIPopupLeagueRanking>();
    }

    public void OnClickLeagueInfo() => UIPopupManager.Show<UIPopupLeagueInfo>();

    /// <summary>The section name opens the tier popup that owns the player's tier, at that tier.</summary>
    public void OnClickSectionName() => UIPopupLeagueSub_Rookie.OpenAt(League.CurrentLeague, this);

    public void CheckReceiveAll() => _btnReceiveAll?.OnEnabledObject(League.HasReward());

    public void OnClickReceiveRewardAll()
    {
        if (_btnReceiveAll is { IsEnabled: false }) return;
        // Switched off until the answer arrives, so a second tap can't send the request again.
        _btnReceiveAll?.OnEnabledObject(false);
        ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_LEAGUE_POINT_REWARD_ALL, _ =>
        {
            if (!EngineObject.Exists(this)) return;
            _scroll?.RefreshActiveCellViews();
            // The answer's content is not read; the button follows HasReward, so it comes back on
            // if rewards are still left.
            CheckReceiveAll();
        }, null);
        ClientRequest.Send(new RequestLeaguePointRewardAll(), false);
    }

    private static void OrvanActive(SceneObject? target, bool active)
    {
        // Skips a missing object and one already in the wanted state, so callers need no checks of
        // their own.
        if (target is not null && target.ActiveSelf != active) target.SetActive(active);
    }

    // ---- list source ----------------------------------------------------------------------------------------

    public int GetNumberOfCells(RecyclingScrollList list) => _dataList.Count;

    /// <summary>
    /// Every cell has the same width; the slider lines and MoveScrollToDataIndex multiply by it, so
    /// cells of mixed widths would put both out of place.
    /// </summary>
    public float GetCellViewSize(RecyclingScrollList list, int dataIndex) => _cellWidth;

    public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
    {
        var cell = (UILeagueGradeRewardCellView)list.GetCellView(_cellView!);
        // Cells are recycled while scrolling, so the data is set on every request, or a cell could
        // keep showing its former entry.
        cell.SetData(_dataList[dataIndex]);
        return cell;
    }
}
