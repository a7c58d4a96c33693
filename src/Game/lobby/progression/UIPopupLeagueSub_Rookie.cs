/*
 * Draws one league tier at a time from the tier held in the shared Param, which callers set before
 * showing the popup. Show runs ResetUI, which finds the tier's table row, reads the last saved
 * score, then sets icons, bar and reward markers in that order. SetCurrentPoint then runs on by
 * itself over several frames, moving the bar and refreshing the markers that SetRewards placed.
 * Paging changes Param and runs ResetUI again, or hands over to the premium popup, which inherits
 * these steps and reads the same Param.
 */
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// The tier popup of the normal tiers (Bronze III to Gold I), base of the premium one: the tier's name and icons,
/// its point bar with the unclaimed point-reward markers, and paging one tier down or up (past Gold I to the premium
/// popup). On the player's own tier the bar animates from the score shown last time; the red layer leads a rise,
/// the green one a fall. The shared parameter's tier survives between openings. Main thread.
/// </summary>
public class UIPopupLeagueSub_Rookie : UIPopupBase
{
    /// <summary>
    /// AnimationSeconds is spent twice, first by the leading layer and then by the trailing one, so
    /// a full run lasts about 0.3 + 0.5 + 0.5 = 1.3 seconds once the popup's own animation has
    /// ended.
    /// </summary>
    public const float AnimationWait = 0.3f, AnimationSeconds = 0.5f;

    public sealed class UIPopupLeagueSubParam : UIPopupParameterBase
    {
        public LeagueType leagueType;
        public object? leaguePageView;
    }

    /// <summary>The one shared parameter of the three tier popups.</summary>
    public static UIPopupLeagueSubParam Param => RuntimeServices.Of<State>().Param;

    private sealed class State
    {
        public readonly UIPopupLeagueSubParam Param = new();
    }

    public Label? _title;
    public Image? _currentLeagueIcon, _nextLeagueIcon;
    public Button? _btnPrev, _btnNext;
    public Func<Transform, UILeagueRewardItem>? _objReward;
    public RectTransform? _rewardArea;
    public Image? _sliderR, _sliderG, _sliderB;
    public Slider? _pointSlider;
    public Label? _currentPoint;

    protected LeagueDataTable? _leagueData;
    protected readonly List<UILeagueRewardItem> _rewardList = [];
    /// <summary>
    /// The point the reward markers are judged by: on the player's own tier the last saved score
    /// until the animation moves it, on other tiers the current score.
    /// </summary>
    protected int _sliderPoint;
    /// <summary>
    /// Stopped here on hide and destruction; the premium popup restarts it in ResetUI to run its
    /// remaining-time text.
    /// </summary>
    protected readonly PopupRoutineCancellation _routines = new();
    /// <summary>
    /// Cancelled in OnDestroyed, which ends a bar animation still waiting for a frame.
    /// </summary>
    private CancellationTokenSource _destroyed = new();

    public LeagueDataTable? LeagueData => _leagueData;
    public IReadOnlyList<UILeagueRewardItem> RewardList => _rewardList;
    public int SliderPoint => _sliderPoint;

    /// <summary>The layer that led the last animation (red rising, green falling); none before one ran.</summary>
    public Image? LastLeadingLayer { get; private set; }

    /// <summary>Opens the tier popup that owns <paramref name="tier"/> at that tier.</summary>
    public static void OpenAt(LeagueType tier, object? pageView = null)
    {
        // Param must be filled before Show, because the normal and premium popups are shown
        // without a parameter and read the tier from here.
        Param.leagueType = tier;
        Param.leaguePageView = pageView;
        switch (PopupFor(tier))
        {
            case 0: UIPopupManager.Show<UIPopupLeagueSub_Rookie>(); break;
            case 1: UIPopupManager.Show<UIPopupLeagueSub_Primium>(); break;
            default: UIPopupManager.Show<UIPopupLeagueSub_Master>(new UIPopupLeagueSub_Master.UIPopupParam { leaguePageView = pageView }); break;
        }
    }

    /// <summary>0 for the normal popup's tiers, 1 for the premium one's, 2 for master.</summary>
    public static int PopupFor(LeagueType tier) => (int)tier <= (int)LeagueType.GoldⅠ ? 0 : (int)tier <= (int)LeagueType.DiamondⅠ ? 1 : 2;

    protected override void initCommonButtons()
    {
        base.initCommonButtons();
        // Both handlers are virtual, so a derived popup's overrides answer these clicks without
        // registering again.
        _btnPrev?.OnClick.AddListener(OnClickPrev);
        _btnNext?.OnClick.AddListener(OnClickNext);
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        ResetUI();
    }

    public override void Hide(bool fromEscapeKey)
    {
        _routines.Stop();
        base.Hide(fromEscapeKey);
    }

    public override void OnDestroyed()
    {
        _routines.Stop();
        _destroyed.Cancel();
        base.OnDestroyed();
    }

    public virtual void ResetUI()
    {
        // The tier with value 0 has nothing below it, so its back button is hidden; OnClickPrev
        // guards the same limit.
        _btnPrev?.SceneObject.SetActive(Param.leagueType != 0);
        if (DataTableManager.Instance.GetDataTableList<LeagueDataTable_List>(nameof(LeagueDataTable)) is { } list)
            _leagueData = list.Rows.FirstOrDefault(r => r.LeagueType == Param.leagueType);
        // The tier's name as declared ("GoldⅠ", with the numeral character), not looked up in the texts.
        if (_title is not null) _title.Text = Param.leagueType.ToString();
        // Must be read before SetPointSlider, which saves at its end: the animation needs the
        // earlier score as its start.
        _sliderPoint = GetLastPoint();
        // Without a row for the tier only the title, the back button and _sliderPoint have
        // changed; the methods below rely on _leagueData being set.
        if (_leagueData is null) return;
        SetLeagueIcons();
        SetPointSlider();
        SetRewards();
    }

    public int GetLastPoint() => UserData.Instance.League.LastSavedScore;

    private void SetLeagueIcons()
    {
        Icon(_currentLeagueIcon, Param.leagueType);
        Icon(_nextLeagueIcon, Param.leagueType + 1);
    }

    private static void Icon(Image? image, LeagueType type)
    {
        if (image is null) return;
        UIUtility.LoadLeagueIcon(type, sprite =>
        {
            // The sprite arrives through a callback, by which time the image may be destroyed; a
            // null sprite leaves the present picture in place.
            if (sprite is not null && EngineObject.Exists(image)) image.Sprite = sprite;
        });
    }

    private void SetPointSlider()
    {
        var league = UserData.Instance.League;
        if (Param.leagueType == league.CurrentLeague)
        {
            _pointSlider?.SceneObject.SetActive(true);
            // Runs up to its first wait before returning, so the bar already stands at the old
            // point when SetRewards places the markers; the rest plays over later frames.
            SetCurrentPoint(_sliderPoint, league.Score, _destroyed.Token).Forget();
        }
        else
        {
            // Another tier has no animation, so its markers are judged by the real score at once.
            // The bar itself is hidden below.
            _sliderPoint = league.Score;
            if (Param.leagueType < league.CurrentLeague)
            {
                if (_sliderG is not null) _sliderG.FillAmount = 1f;
            }
            else
            {
                foreach (var layer in new[] { _sliderR, _sliderG, _sliderB }) if (layer is not null) layer.FillAmount = 0f;
            }
            _pointSlider?.SceneObject.SetActive(false);
        }
        // The old score has already been passed to SetCurrentPoint by value, so saving here cannot
        // disturb the running animation.
        SaveCurrentPoint();
    }

    /// <summary>Where a point sits in a tier's range, 0 to 1; a range of zero or less gives 0 (1 once the point reaches it).</summary>
    public static float Ratio(LeagueDataTable row, int point)
    {
        // With a range of 1000 to 1500, 1250 points give 250 / 500 = 0.5, and 1600 points give
        // 1.2, clamped to 1.
        float range = row.MaxPoint - row.MinPoint;
        if (range <= 0f) return point >= row.MaxPoint ? 1f : 0f;
        return Math.Clamp((point - row.MinPoint) / range, 0f, 1f);
    }

    /// <summary>A reward point's place along a tier's bar, 0 at its minimum and 1 at its maximum (not clamped); 0 for an empty range.</summary>
    public static float Offset(LeagueDataTable row, int point)
    {
        // With a range of 1000 to 1500, a reward at 1750 gives 1.5, which SetRewards places at x =
        // 600 on an area 400 wide, past its end.
        float range = row.MaxPoint - row.MinPoint;
        return range <= 0f ? 0f : (point - row.MinPoint) / range;
    }

    private async Task SetCurrentPoint(int prevPoint, int currPoint, CancellationToken token)
    {
        var row = _leagueData!;
        if (_currentPoint is not null) _currentPoint.Text = LeagueTexts.Point(prevPoint);
        float start = Ratio(row, prevPoint), end = Ratio(row, currPoint);
        foreach (var layer in new[] { _sliderR, _sliderG, _sliderB }) if (layer is not null) layer.FillAmount = start;
        _pointSlider?.SetValueWithoutNotify(start);
        // An unchanged score needs no movement: the layers were just set to its ratio, and
        // LastLeadingLayer keeps its earlier value.
        if (prevPoint == currPoint) return;
        try
        {
            while (IsPlayingAnimation()) await Tasks.NextFrame(token);
            await Tasks.Delay(AnimationWait, false, token);
            // On a rise red runs ahead and green catches up afterwards; on a fall green moves
            // first and red follows. Blue moves with the leading layer either way.
            var leading = currPoint > prevPoint ? _sliderR : _sliderG;
            var trailing = currPoint > prevPoint ? _sliderG : _sliderR;
            LastLeadingLayer = leading;
            float elapsed = 0f;
            while (elapsed < AnimationSeconds)
            {
                elapsed += Time.DeltaTime;
                float t = Math.Clamp(elapsed / AnimationSeconds, 0f, 1f);
                // The cast drops the fraction: from 10 to 13 points at t = 0.5 the value 11.5
                // shows as 11.
                int shown = (int)(prevPoint + t * (currPoint - prevPoint));
                _sliderPoint = shown;
                if (_currentPoint is not null) _currentPoint.Text = LeagueTexts.Point(shown);
                float ratio = start + (end - start) * t;
                if (leading is not null) leading.FillAmount = ratio;
                if (_sliderB is not null) _sliderB.FillAmount = ratio;
                _pointSlider?.SetValueWithoutNotify(ratio);
                // Markers switch as the counted point passes them, not all at the end; the
                // existence check covers a marker destroyed between frames.
                foreach (var marker in _rewardList) if (EngineObject.Exists(marker)) marker.ActiveGetWithPoint(shown);
                await Tasks.NextFrame(token);
            }
            // Sets the exact final values, so no rounding from the interpolation remains in the
            // point, the layers or the markers.
            _sliderPoint = currPoint;
            if (leading is not null) leading.FillAmount = end;
            if (_sliderB is not null) _sliderB.FillAmount = end;
            _pointSlider?.SetValueWithoutNotify(end);
            if (_currentPoint is not null) _currentPoint.Text = LeagueTexts.Point(currPoint);
            foreach (var marker in _rewardList) if (EngineObject.Exists(marker)) marker.ActiveGetWithPoint(currPoint);
            if (trailing is null) return;
            // The trailing layer still stands where the animation began and now closes the gap to
            // the same end ratio.
            float from = trailing.FillAmount, tween = 0f;
            while (tween < AnimationSeconds)
            {
                tween += Time.DeltaTime;
                trailing.FillAmount = from + (end - from) * Math.Clamp(tween / AnimationSeconds, 0f, 1f);
                await Tasks.NextFrame(token);
            }
        }
        catch (OperationCanceledException) { }
    }

    private void SetRewards()
    {
        var row = _leagueData!;
        var league = UserData.Instance.League;
        // Only this tier's rewards not yet received get a marker; a missing reward table counts as
        // no rewards.
        var rewards = (DataTableManager.Instance.GetDataTableList<LeaguePointRewardDataTable_List>(nameof(LeaguePointRewardDataTable))?.Rows ?? [])
            .Where(r => r.LeagueType == Param.leagueType && !league.IsReceivedReward(r.SerialNo)).ToList();
        // Removes the former markers from last to first, since immediate destruction shifts the
        // index of every later child.
        if (_rewardArea is not null)
            for (var i = _rewardArea.Transform.ChildCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(_rewardArea.Transform.GetChild(i).SceneObject);
        _rewardList.Clear();
        if (_rewardArea is null || _objReward is null) return;
        float width = _rewardArea.Rect.Width;
        foreach (var reward in rewards)
        {
            var marker = _objReward(_rewardArea.Transform);
            marker.SetData(reward);
            var rect = marker.GetComponent<RectTransform>()!;
            // Only x follows the reward's point; y stays as the marker was created.
            rect.AnchoredPosition = new Vector2(width * Offset(row, reward.LeaguePopint), rect.AnchoredPosition.Y);
            // On the player's own tier this may still be the old score; the animation updates the
            // marker as it counts.
            marker.ActiveGetWithPoint(_sliderPoint);
            _rewardList.Add(marker);
        }
    }

    public void SaveCurrentPoint() => UserData.Instance.League.SavePrefsData();

    public virtual void OnClickPrev()
    {
        if (Param.leagueType == 0) return;
        Param.leagueType--;
        ResetUI();
    }

    public virtual void OnClickNext()
    {
        var tier = (int)Param.leagueType;
        if (tier < (int)LeagueType.GoldⅠ)
        {
            Param.leagueType++;
            ResetUI();
        }
        else if (tier == (int)LeagueType.GoldⅠ)
        {
            // The tier is set before Show because the premium popup draws from the shared Param as
            // it opens.
            Param.leagueType = LeagueType.PlatinumⅤ;
            UIPopupManager.Show<UIPopupLeagueSub_Primium>();
            UIPopupManager.Hide(this);
        }
    }
}
