using System.Globalization;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Protocol.Enums;
using Game.Lobby.Shell;
using Game.Race.Sound;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// The race pass page's panel: the season's title, number and time left, the time left to buy the gold pass, the
/// ticket slider with the current level, and the list of levels (a header row, then one row a level with its free
/// and gold rewards). It opens the challenge popup, the gold pass popup (by itself on the first opening of a season at
/// level 1) and the ticket popup, and claims every pending level reward at once. Gold rewards show unlocked only from
/// <see cref="GoldActivate"/>, which follows the gold pass on entry and after the activation presentation. Main thread only.
/// </summary>
public sealed partial class UIRacePassPageView : UIBasePageView, IRecyclingListSource
{
    public const string SEASON_KEY_FORMAT = "{0}_user_racepass_season_id";
    public const float FocusSeconds = 0.5f;
    public const float UnlockDelaySeconds = 0.5f;

    // Set up with the view.
    public Button? _btnBack;
    public TicketSlider _ticketSlider = new();
    public Button? _btnChallenge;
    public SceneObject? _reddotChallenge;
    public Label? _textSeasonNo;
    public Label? _textSeasonLeft;
    public Label? _textSeasonTitle;
    public RecyclingScrollList? _scroller;
    public UIRacePassRewardCell? _cellView;
    public UIObjectActivation? _btnReceiveAll;
    public Button? _btnReceiveAllButton;
    public SceneObject? _reddotReceiveAll;
    public UIObjectActivation? _btnGoldPass;
    public Button? _btnGoldPassButton;
    public Label?[] _textGoldLeftTime = [];
    /// <summary>The column captions over the list's top edge, shown while the header row is scrolled out of sight.</summary>
    public SceneObject? _stickyHeader;

    private float _cellHeight;
    private CancellationTokenSource? _timeTexts;
    private Tween? _focusTween;

    /// <summary>Whether the page shows the gold rewards as unlocked; the reward cells read it.</summary>
    public bool GoldActivate { get; set; }

    public TicketSlider Slider => _ticketSlider;
    public bool IsReceiveAllEnabled => _btnReceiveAll?.IsEnabled ?? false;
    public bool IsGoldPassEnabled => _btnGoldPass?.IsEnabled ?? false;
    public bool IsGoldPassSelected => _btnGoldPass?.IsSelected ?? false;
    public bool IsChallengeReddotShown => _reddotChallenge?.ActiveSelf ?? false;
    public bool IsReceiveAllReddotShown => _reddotReceiveAll?.ActiveSelf ?? false;

    /// <summary>The normalised position the last focus moves the list to (1 top, 0 bottom).</summary>
    public float LastFocusTarget { get; private set; } = 1f;

    /// <summary>Runs when the page action (the wait for the opening, then the first-opening check) has ended; for tests and tools.</summary>
    public event Action? PageActionEnded;

    public static string SeasonKey => string.Format(CultureInfo.InvariantCulture, SEASON_KEY_FORMAT, UserData.Instance.AccountSN);

    private static UserRacePass Pass => UserData.Instance.RacePass;

    public override void Initialize(BasePage? page, LobbyPageType pageType)
    {
        base.Initialize(page, pageType);
        _btnBack?.OnClick.AddListener(OnClickBack);
        _btnChallenge?.OnClick.AddListener(OnClickChallenge);
        _ticketSlider.Init(this);
        _cellHeight = _cellView?.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0f;
        if (_scroller is not null) _scroller.Source = this;
        _btnReceiveAllButton?.OnClick.AddListener(OnClickReceiveAll);
        _btnGoldPassButton?.OnClick.AddListener(OnClickGoldPass);
        SetSeasonInfo();
        UpdateGoldActivateLeft();
    }

    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        if (SceneObject.GetComponent<CanvasGroup>() is { } group) group.Alpha = 1f;
        GoldActivate = Pass.GoldPassActivation;
        _ticketSlider.SetCurrentSlider();
        RunTimeTexts().Forget();
        UpdateReddot();
        _scroller?.ReloadData();
        FocusListItem(Pass.GetCurrnetReward()?.Level ?? 0);
        ShowGoldPassActive(Pass.GoldPassActivation);
        PageAction().Forget();
        CheckReceiveAll();
    }

    public override void Exit()
    {
        base.Exit();
        _timeTexts?.Cancel();
        _focusTween?.Kill();
    }

    /// <summary>Keeps the columns named: the captions stand over the list once the header row's band has scrolled under its top edge.</summary>
    public override void OnFrame()
    {
        base.OnFrame();
        if (_stickyHeader is not { } sticky || _scroller is not { } list) return;
        bool show = list.ScrollPosition > UIRacePassTemplates.HeaderBandTop;
        if (sticky.ActiveSelf != show) sticky.SetActive(show);
    }

    public bool IsStickyHeaderShown => _stickyHeader?.ActiveSelf ?? false;

    public override void RefashView()
    {
        base.RefashView();
        _scroller?.RefreshActiveCellViews();
    }

    private async Task PageAction()
    {
        await Tasks.WaitWhile(() => EngineObject.Exists(this) && IsPlayingAnimation);
        if (!EngineObject.Exists(this) || !IsEnter) return;
        CheckFirstOpen();
        PageActionEnded?.Invoke();
    }

    private async Task RunTimeTexts()
    {
        _timeTexts?.Cancel();
        var source = new CancellationTokenSource();
        _timeTexts = source;
        try
        {
            while (!source.IsCancellationRequested && EngineObject.Exists(this))
            {
                UpdateSeasonRemain();
                UpdateGoldActivateLeft();
                await Tasks.Delay(1f, true, source.Token);
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            if (ReferenceEquals(_timeTexts, source)) _timeTexts = null;
            source.Dispose();
        }
    }

    public void SetSeasonInfo()
    {
        if (_textSeasonTitle is not null) _textSeasonTitle.Text = Pass.DataTable is { } row && row.TitleText.Length > 0 ? Localization.Text(row.TitleText) : string.Empty;
        if (_textSeasonNo is not null) _textSeasonNo.Text = Pass.Schedule is { } schedule ? schedule.SerialNo.ToString(CultureInfo.InvariantCulture) : string.Empty;
        UpdateSeasonRemain();
    }

    /// <summary>The caption the view writes before the season number.</summary>
    public const string SeasonNoKey = "RacePass_Season_No";

    private static string LeftText(DateTime end)
    {
        var left = end - ClientClock.ServerUtcNow;
        return UIUtility.ToStringLeftTimePair(left < TimeSpan.Zero ? TimeSpan.Zero : left, 1, true);
    }

    public void UpdateSeasonRemain()
    {
        if (_textSeasonLeft is not null) _textSeasonLeft.Text = Pass.Schedule is { } schedule ? LeftText(schedule.SeasonEnd) : string.Empty;
    }

    public void UpdateGoldActivateLeft()
    {
        if (Pass.GoldPassActivation || Pass.Schedule is not { } schedule) return;
        if (ClientClock.ServerUtcNow >= schedule.PurchaseEnd)
        {
            _btnGoldPass?.OnEnabledObject(false);
            if (_btnGoldPassButton is not null) _btnGoldPassButton.Interactable = false;
            return;
        }
        var text = LeftText(schedule.PurchaseEnd);
        foreach (var label in _textGoldLeftTime)
            if (label is not null) label.Text = text;
    }

    private void ShowGoldPassActive(bool active)
    {
        if (!active) return;
        _btnGoldPass?.OnSelectedObject(true);
        if (_btnGoldPassButton is not null) _btnGoldPassButton.Interactable = false;
    }

    public void UpdateReddot()
    {
        _reddotReceiveAll?.SetActive(Pass.HasRewrad());
        _reddotChallenge?.SetActive(Pass.HasChallengeReward(MissionGroupType.Daily) || Pass.HasChallengeReward(MissionGroupType.Season));
    }

    public void CheckReceiveAll() => _btnReceiveAll?.OnEnabledObject(Pass.HasRewrad());

    /// <summary>
    /// Where focusing row <paramref name="index"/> puts the list (vertical normalised position, 1 top): the row centred
    /// when it can be. A list that fits its view (content not taller than the view) stays at the top.
    /// </summary>
    public static float FocusTarget(float rowHeight, int index, float viewHeight, float contentHeight)
    {
        float offset = rowHeight * index + rowHeight * 0.5f - viewHeight * 0.5f;
        if (offset <= 0f) return 1f;
        float hidden = contentHeight - viewHeight;
        if (hidden <= 0f) return 1f;
        return Math.Clamp(1f - offset / hidden, 0f, 1f);
    }

    public void FocusListItem(int index)
    {
        if (_scroller is null) return;
        LastFocusTarget = FocusTarget(_cellHeight, index, _scroller.ViewportSize, _scroller.ContentSize);
        _focusTween?.Kill();
        _focusTween = _scroller.ScrollRect?.TweenVerticalNormalizedPosition(LastFocusTarget, FocusSeconds);
    }

    /// <summary>The slider's level-up: the row of the level the real tickets reached opens, the list focuses on it, the sound plays.</summary>
    public void LevelUp()
    {
        int level = Pass.GetCurrnetReward()?.Level ?? 0;
        if (_scroller is not null)
        {
            foreach (var view in _scroller.ActiveCellViews)
            {
                if (view is UIRacePassRewardCell cell && cell.Level == level)
                {
                    cell.TierOpen();
                    break;
                }
            }
        }
        FocusListItem(level);
        UISound.Play(UIType.RacePassLvUp);
    }

    /// <summary>The first opening of a season at level 1 offers the gold pass; the season is stored every time.</summary>
    public void CheckFirstOpen()
    {
        var key = SeasonKey;
        int stored = Engine.Settings.GetInt(key, 0);
        if (stored != Pass.SeasonID && Pass.GetCurrnetReward()?.Level == 1) OnClickGoldPass();
        Engine.Settings.SetInt(key, Pass.SeasonID);
    }

    public void OnClickChallenge()
    {
        UIPopupManager.Show<UIPopupRacePassMission>(null, popup =>
        {
            if (popup is null) return;
            popup.HideCallBack = () =>
            {
                if (!EngineObject.Exists(this)) return;
                UpdateReddot();
                AfterMissionPopup(popup).Forget();
            };
        });
    }

    private async Task AfterMissionPopup(UIPopupBase popup)
    {
        await Tasks.WaitUntil(() => !EngineObject.Exists(popup) || popup.WasEndedCloseAnimation());
        if (EngineObject.Exists(this)) await _ticketSlider.UpdateTickets();
    }

    public void OnClickGoldPass()
    {
        if (_btnGoldPass is { IsEnabled: false } || _btnGoldPass is { IsSelected: true }) return;
        bool before = Pass.GoldPassActivation;
        UIPopupManager.Show<UIPopupGoldPassActivate>(null, popup =>
        {
            if (popup is null) return;
            popup.DestroyCallBack = () =>
            {
                if (!EngineObject.Exists(this) || Pass.GoldPassActivation == before) return;
                ShowGoldPassActive(true);
                ActivationPresentation().Forget();
            };
        });
    }

    private async Task ActivationPresentation()
    {
        await _ticketSlider.UpdateTickets();
        await Tasks.Delay(UnlockDelaySeconds, true);
        if (!EngineObject.Exists(this)) return;
        GoldActivate = Pass.GoldPassActivation;
        if (_scroller is not null)
            foreach (var view in _scroller.ActiveCellViews)
                if (view is UIRacePassRewardCell cell) cell.Unlock();
        UpdateReddot();
    }

    public void OnClickBuyTicket()
    {
        if (UIPopupManager.IsPopupOpen<UIPopupBuyTicket>()) return;
        UIPopupManager.Show<UIPopupBuyTicket>(null, popup =>
        {
            if (popup is null) return;
            popup.DestroyCallBack = () =>
            {
                if (!EngineObject.Exists(this)) return;
                UpdateReddot();
                _ticketSlider.UpdateTickets().Forget();
            };
        });
    }

    public void OnClickReceiveAll()
    {
        if (_btnReceiveAll is not { IsEnabled: true } button) return;
        button.OnEnabledObject(false);
        Pass.RequestRewardTakeAll(ok =>
        {
            if (!EngineObject.Exists(this)) return;
            if (ok)
            {
                _scroller?.RefreshActiveCellViews();
                UpdateReddot();
            }
            CheckReceiveAll();
        });
    }

    // ---- the level list ----------------------------------------------------------------------------------------

    public int GetNumberOfCells(RecyclingScrollList list) => Pass.Rewards.Count + 1;

    public float GetCellViewSize(RecyclingScrollList list, int dataIndex) => _cellHeight;

    public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
    {
        var cell = (UIRacePassRewardCell)list.GetCellView(_cellView!);
        if (dataIndex == 0) cell.SetHeader();
        else cell.SetData(Pass.Rewards[dataIndex - 1], this);
        return cell;
    }
}
