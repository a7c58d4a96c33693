/*
 * Lists the race pass challenges of the selected group and serves them to a recycling scroller as
 * its data source. ToggleTap is the central step: it sets the group, rebuilds the list from the
 * user data, reloads the scroller and updates the buttons. Show runs it, then registers for the
 * daily reset and starts a countdown loop that rewrites the time labels. Claims come back through
 * Refresh or the claim-all reply, which update buttons and visible rows without rebuilding the
 * list. Closing or destroying the popup releases the reset registration.
 */
using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// The race pass challenges: a daily and a season tab, each listing its free challenges and then its gold ones in the
/// order the server sent them, with a red dot per tab, claim-all for the shown tab and the time left to the daily
/// reset. A daily reset while the popup is open returns it to the daily tab; every show starts there. Gold challenges
/// count for red dots and claim-all only with the gold pass. Main thread only.
/// </summary>
public sealed class UIPopupRacePassMission : UIPopupBase, IRecyclingListSource
{
    // Set up with the view.
    public UIObjectActivation? _btnDaily;
    public Button? _btnDailyButton;
    public Label?[] _textDailyLeft = [];
    public SceneObject? _dailyReddot;
    public UIObjectActivation? _btnSeason;
    public Button? _btnSeasonButton;
    public SceneObject? _seasonReddot;
    public RecyclingScrollList? _scroller;
    public UIRacePassChallengeCell? _cellView;
    public UIObjectActivation? _btnReceiveAll;
    public Button? _btnReceiveAllButton;

    /// <summary>
    /// Backs the scroller: a data index is a position in this list, so the scroller must be
    /// reloaded whenever it is rebuilt.
    /// </summary>
    private readonly List<(RacepassChallenge Challenge, bool IsGold)> _list = [];
    private float _cellHeight;
    private MissionGroupType _missionGroup = MissionGroupType.Daily;
    /// <summary>
    /// Cancels the running countdown loop; null while none runs.
    /// </summary>
    private CancellationTokenSource? _dailyLeft;
    /// <summary>
    /// Kept in a field so that registering and releasing pass the same delegate.
    /// </summary>
    private Action? _dailyReset;
    private bool _resetRegistered;

    public MissionGroupType MissionGroup => _missionGroup;
    public IReadOnlyList<(RacepassChallenge Challenge, bool IsGold)> List => _list;
    public bool IsReceiveAllEnabled => _btnReceiveAll?.IsEnabled ?? false;
    public bool IsDailyReddotShown => _dailyReddot?.ActiveSelf ?? false;
    public bool IsSeasonReddotShown => _seasonReddot?.ActiveSelf ?? false;

    public override void OnCreate()
    {
        base.OnCreate();
        _btnReceiveAllButton?.OnClick.AddListener(OnClickReceiveAll);
        if (_scroller is not null) _scroller.Source = this;
        // Read once from the cell template and used for every row; without a template it is 0.
        _cellHeight = _cellView?.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0f;
        _btnDailyButton?.OnClick.AddListener(() => ToggleTap(MissionGroupType.Daily));
        _btnSeasonButton?.OnClick.AddListener(() => ToggleTap(MissionGroupType.Season));
        _dailyReset = DailyReset;
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        ToggleTap(MissionGroupType.Daily);
        // The flag keeps a repeated Show from registering twice. If there is no time manager yet,
        // it stays false and the next Show tries again.
        if (!_resetRegistered && TimeManager.Instance is { } time && _dailyReset is not null)
        {
            time.RegisterRegularScheduleResetEvent(ResetSchedule.ResetEventType.Daily, ResetSchedule.CallbackInvokeType.Lobby, _dailyReset, false);
            _resetRegistered = true;
        }
        RunDailyLeft().Forget();
    }

    public override bool EscapeClose()
    {
        bool closed = base.EscapeClose();
        ReleaseReset();
        return closed;
    }

    public override void OnDestroyed()
    {
        ReleaseReset();
        _dailyLeft?.Cancel();
        base.OnDestroyed();
    }

    /// <summary>
    /// Called on both close and destroy; the flag is cleared first, so the second call does
    /// nothing.
    /// </summary>
    private void ReleaseReset()
    {
        if (!_resetRegistered || _dailyReset is null) return;
        _resetRegistered = false;
        TimeManager.GetInstance?.ReleaseRegularScheduleResetEvent(ResetSchedule.ResetEventType.Daily, ResetSchedule.CallbackInvokeType.Lobby, _dailyReset);
    }

    /// <summary>
    /// Rewrites the time left about once a second until it is cancelled, the popup is destroyed or
    /// its object is inactive. A new call cancels the loop before it, so only the latest keeps
    /// running.
    /// </summary>
    private async Task RunDailyLeft()
    {
        _dailyLeft?.Cancel();
        var source = new CancellationTokenSource();
        _dailyLeft = source;
        try
        {
            while (!source.IsCancellationRequested && EngineObject.Exists(this) && SceneObject.ActiveInHierarchy)
            {
                UpdateDailyLeft();
                await Tasks.Delay(1f, true, source.Token);
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            // A later Show may already have put its own source in the field, so only this loop's
            // source is cleared. Clearing before disposing also means that OnDestroyed never
            // cancels a disposed source.
            if (ReferenceEquals(_dailyLeft, source)) _dailyLeft = null;
            source.Dispose();
        }
    }

    public void ToggleTap(MissionGroupType groupType)
    {
        // Must be set first, because CreateList and UpdateButtonState read it. The list in turn
        // must be rebuilt before ReloadData, since the scroller takes its rows from it.
        _missionGroup = groupType;
        _btnDaily?.OnSelectedObject(groupType == MissionGroupType.Daily);
        _btnSeason?.OnSelectedObject(groupType == MissionGroupType.Season);
        CreateList();
        _scroller?.ReloadData();
        if (_scroller?.ScrollRect is { } scroll) scroll.VerticalNormalizedPosition = 1f;
        UpdateButtonState();
    }

    /// <summary>
    /// Free challenges go in first, gold ones after them, each marked with its kind. Null entries
    /// are skipped, so a list index need not match the position in the group; a missing group
    /// leaves the list empty.
    /// </summary>
    public void CreateList()
    {
        _list.Clear();
        if (UserData.Instance.RacePass.GetChallengeGroup(_missionGroup) is not { } group) return;
        foreach (var challenge in group.NormalChallenges)
            if (challenge is not null) _list.Add((challenge, false));
        foreach (var challenge in group.GoldChallenges)
            if (challenge is not null) _list.Add((challenge, true));
    }

    public void UpdateDailyLeft()
    {
        // Without a time manager the labels show a zero time left.
        var left = TimeManager.Instance?.DailyResetRemainTime ?? TimeSpan.Zero;
        var text = UIUtility.ToStringLeftTimePair(left, 1, true);
        foreach (var label in _textDailyLeft)
            if (label is not null) label.Text = text;
    }

    /// <summary>A daily reset passed while the popup is open: the new time left, and back to the daily tab.</summary>
    public void DailyReset()
    {
        // The time manager holds this callback, so it can arrive when the popup no longer exists.
        if (!EngineObject.Exists(this)) return;
        UpdateDailyLeft();
        ToggleTap(MissionGroupType.Daily);
    }

    /// <summary>After a single claim in a row.</summary>
    public void Refresh()
    {
        UpdateDailyLeft();
        UpdateButtonState();
        _scroller?.RefreshActiveCellViews();
    }

    /// <summary>
    /// Red dots look at both groups, claim-all only at the shown one. With a reward waiting only in
    /// the daily group and the season tab open, the daily dot shows and claim-all is disabled.
    /// </summary>
    public void UpdateButtonState()
    {
        var pass = UserData.Instance.RacePass;
        _dailyReddot?.SetActive(pass.HasChallengeReward(MissionGroupType.Daily));
        _seasonReddot?.SetActive(pass.HasChallengeReward(MissionGroupType.Season));
        _btnReceiveAll?.OnEnabledObject(pass.HasChallengeReward(_missionGroup));
    }

    public void OnClickReceiveAll()
    {
        // The enabled state belongs to the activation object, not to the button that raises the
        // click, so it is checked again here.
        if (_btnReceiveAll is not { IsEnabled: true }) return;
        UserData.Instance.RacePass.RequestChallengeTakeAll(_missionGroup, ok =>
        {
            // The reply may come after the popup is gone. A failed claim leaves the view as it
            // was.
            if (!ok || !EngineObject.Exists(this)) return;
            UpdateButtonState();
            _scroller?.RefreshActiveCellViews();
        });
    }

    public int GetNumberOfCells(RecyclingScrollList list) => _list.Count;

    public float GetCellViewSize(RecyclingScrollList list, int dataIndex) => _cellHeight;

    /// <summary>
    /// Cells are reused between rows, so SetData is given the row's full state each time, including
    /// whether the gold pass is active. Refresh is handed over so that a claim in the row can
    /// update the popup. A cell template must be set once the list has entries.
    /// </summary>
    public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
    {
        var cell = (UIRacePassChallengeCell)list.GetCellView(_cellView!);
        var (challenge, gold) = _list[dataIndex];
        cell.SetData(challenge, gold, UserData.Instance.RacePass.GoldPassActivation, _missionGroup, Refresh);
        return cell;
    }
}
