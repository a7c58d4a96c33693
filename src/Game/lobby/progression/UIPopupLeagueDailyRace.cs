/*
 * Lists UserData's daily rankers through a recycling list that asks this class for the row count,
 * the row height and each cell. Show reloads the list and starts a routine that waits for the
 * canvas before scrolling to the player's row. OnFrame drives the countdown and turns the list's
 * drag flag into drag-begin and drag-end calls. A tapped row comes back through OnClickSlot, which
 * keeps the index that OnClickUserInfo reads later. initCommonButtons has to run before Show,
 * since it sets the list's source, the row height and the localized words.
 */
using System.Globalization;
using Engine;
using Game.App;
using Game.ClientState;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// The day's league ranking: the time left in the day, the rankers (scrolled so the player's row sits in the
/// middle) with their daily rewards, a small menu per row with the profile button (a drag of the list closes it)
/// and the rules button. Main thread.
/// </summary>
public sealed class UIPopupLeagueDailyRace : UIPopupBase, IRecyclingListSource, ILeagueSlotClick
{
    public UILeagueDailyRankSlotItem? _cellView;
    public RecyclingScrollList? _scroller;
    public Label? _remainTime;
    public RectTransform? _selectPopRoot;
    public float _selectPopTargetPivot = 0.5f;
    public Button? _btnSelectPopBack;
    public Button? _btnUserInfo, _btnRaceInfo;

    private float _cellHeight;
    /// <summary>
    /// Position in DailyRank.Rankers of the row last tapped; -1 until the first tap.
    /// </summary>
    private int _selectedDataIndex = -1;
    private string _leftStr = string.Empty, _hourStr = string.Empty, _minuteStr = string.Empty, _secondStr = string.Empty;
    private readonly PopupRoutineCancellation _routines = new();
    private readonly CancellationTokenSource _destroyed = new();
    private bool _wasDragging;
    /// <summary>
    /// The text last written to the label. Empty means nothing is drawn yet, which forces the first
    /// write in UpdateRemainTime.
    /// </summary>
    private string _shown = string.Empty;

    public int SelectedDataIndex => _selectedDataIndex;

    protected override void initCommonButtons()
    {
        base.initCommonButtons();
        // Measured once from the cell template; without one the height is 0, and CentredPosition
        // then counts only the spacing.
        _cellHeight = _cellView?.GetComponent<RectTransform>()?.Rect.Height ?? 0f;
        if (_scroller is not null) _scroller.Source = this;
        _btnUserInfo?.OnClick.AddListener(OnClickUserInfo);
        _btnRaceInfo?.OnClick.AddListener(OnClickRaceInfo);
        _btnSelectPopBack?.OnClick.AddListener(OnClickSelectPopupBack);
        _leftStr = Localization.Text("Time_Left");
        _hourStr = Localization.Text("Time_H");
        _minuteStr = Localization.Text("Time_M");
        _secondStr = Localization.Text("Time_S");
        BtnBaseBgClose?.SceneObject.SetActive(true);
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        _selectPopRoot?.SceneObject.SetActive(false);
        _btnSelectPopBack?.SceneObject.SetActive(false);
        _scroller?.ReloadData();
        // The token covers one showing: Hide and OnDestroyed stop the same object, which ends the
        // wait in SetCurrentPosition.
        var token = _routines.Restart();
        // The time left is checked once a second by the frame, without a routine of its own.
        _remainCheckIn = 0f;
        _remainRunning = true;
        SetCurrentPosition(token).Forget();
    }

    public override void Hide(bool fromEscapeKey)
    {
        _selectPopRoot?.SceneObject.SetActive(false);
        _routines.Stop();
        _remainRunning = false;
        base.Hide(fromEscapeKey);
    }

    public override bool EscapeClose()
    {
        var closing = base.EscapeClose();
        // The panel goes away whatever the base answered; that answer is only passed on.
        _selectPopRoot?.SceneObject.SetActive(false);
        return closing;
    }

    public override void OnDestroyed()
    {
        _routines.Stop();
        _destroyed.Cancel();
        base.OnDestroyed();
    }

    private bool _remainRunning;
    /// <summary>
    /// Seconds until the next check. Show sets it to 0, so the first frame after it already draws
    /// the time.
    /// </summary>
    private float _remainCheckIn;

    private (int Number, LeagueTexts.DailyUnit Unit) _shownRemain;

    public void UpdateRemainTime()
    {
        if (_remainTime is null) return;
        // Measured against the server's clock, so a wrong device clock does not by itself shift
        // the countdown.
        var (number, unit) = LeagueTexts.DailyRemain(UserData.Instance.DailyRank.ExpiryTime - ClientClock.ServerUtcNow);
        // Checked every second; the text is made only when the number or its unit changed.
        if (_shown.Length > 0 && (number, unit) == _shownRemain) return;
        _shownRemain = (number, unit);
        // Any unit other than hour and minute takes the word for seconds.
        var unitText = unit switch { LeagueTexts.DailyUnit.Hour => _hourStr, LeagueTexts.DailyUnit.Minute => _minuteStr, _ => _secondStr };
        // For 5 hours this joins "5", the hour word, a space and the "time left" word.
        var text = string.Format(CultureInfo.InvariantCulture, "{0}{1} {2}", number, unitText, _leftStr);
        if (text != _shown) _remainTime.Text = _shown = text;
    }

    /// <summary>
    /// Scrolls only once the canvas is active and a further 0.05 seconds have passed, because the
    /// viewport size is read at that point. A cancelled wait leaves the scroll position as it was.
    /// </summary>
    private async Task SetCurrentPosition(CancellationToken token)
    {
        try
        {
            while (PopupCanvas is not { IsActiveAndEnabled: true }) await Tasks.NextFrame(token);
            await Tasks.Delay(0.05f, false, token);
        }
        catch (OperationCanceledException) { return; }
        if (_scroller is null) return;
        // With rows 100 high, a spacing of 10 and a viewport of 600, index 9 gives 1000 + 90 - 300
        // = 790. Index 0 gives 100 - 300 = -200, which is held at 0, the top of the list.
        _scroller.ScrollPosition = CentredPosition(OwnIndex(), _cellHeight, _scroller.Spacing, _scroller.ViewportSize);
    }

    /// <summary>The index of the player's row, 0 when the player is not ranked.</summary>
    public static int OwnIndex()
    {
        var rankers = UserData.Instance.DailyRank.Rankers;
        var me = UserData.Instance.AccountSN;
        for (var i = 0; i < rankers.Count; i++) if (rankers[i].UserProfile.AccountSN == me) return i;
        return 0;
    }

    /// <summary>The scroll position that brings the bottom of row <paramref name="index"/> to the list's middle.</summary>
    public static float CentredPosition(int index, float cellHeight, float spacing, float listHeight) =>
        MathF.Max(0f, cellHeight * (index + 1) + spacing * index - listHeight * 0.5f);

    public int GetNumberOfCells(RecyclingScrollList list) => UserData.Instance.DailyRank.Rankers.Count;

    public float GetCellViewSize(RecyclingScrollList list, int dataIndex) => _cellHeight;

    public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
    {
        // The list is given _cellView as the template, which is what makes the cast hold. Cells
        // are reused for other rows, so SetData has to fill the row on each call.
        var row = (UILeagueDailyRankSlotItem)list.GetCellView(_cellView!);
        row.SetData(UserData.Instance.DailyRank.Rankers[dataIndex], this, true);
        return row;
    }

    public void OnClickSlot(int index, RectTransform cell)
    {
        _selectedDataIndex = index;
        LeagueSelectPanel.Place(_selectPopRoot, cell, _selectPopTargetPivot);
        _btnSelectPopBack?.SceneObject.SetActive(true);
    }

    /// <summary>
    /// State 0 is the start of a drag. The panel was placed against one cell, which is about to
    /// scroll away from under it.
    /// </summary>
    public void OnChangeDragState(int state)
    {
        if (state == 0) _selectPopRoot?.SceneObject.SetActive(false);
    }

    public override void OnFrame()
    {
        base.OnFrame();
        if (_remainRunning && (_remainCheckIn -= Time.DeltaTime) <= 0f)
        {
            // Adding a second instead of setting it keeps the rhythm: a timer at -0.02 goes on
            // from 0.98.
            _remainCheckIn += 1f;
            // After a frame longer than the interval, say -2.5 becoming -1.5, the count starts
            // again from 1 so that the following frames do not each fire a check.
            if (_remainCheckIn <= 0f) _remainCheckIn = 1f;
            UpdateRemainTime();
        }
        var dragging = _scroller?.ScrollRect?.IsDragging ?? false;
        // Only a change of the flag is passed on, so a long drag reports its start once and its
        // end once.
        if (dragging == _wasDragging) return;
        _wasDragging = dragging;
        OnChangeDragState(dragging ? 0 : 1);
    }

    public void OnClickUserInfo()
    {
        var rankers = UserData.Instance.DailyRank.Rankers;
        // The index is checked against the present list, which may have changed since the tap; -1
        // or an index past the end opens no profile, and the panel closes all the same.
        if (_selectedDataIndex >= 0 && _selectedDataIndex < rankers.Count) UIPopupWrapper.ShowUserInfoPopup(rankers[_selectedDataIndex].UserProfile.AccountSN);
        OnClickSelectPopupBack();
    }

    public void OnClickSelectPopupBack()
    {
        _selectPopRoot?.SceneObject.SetActive(false);
        _btnSelectPopBack?.SceneObject.SetActive(false);
    }

    public void OnClickRaceInfo() => UIPopupManager.Show<UIPopupDailyRaceInfo>();
}
