using System.Globalization;
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol;
using Game.UI;
using LeagueCellData = Game.Lobby.RaceEntry.UILeaguePageView.LeagueCellData;

namespace Game.Lobby.Progression;

/// <summary>
/// One cell of the league page's strip: the tier that starts at its point (reached or not; a tap shows the tier's
/// weekly reward) and the point reward at it in one of three states, claimable (pulsing in step with every other
/// claimable cell), received or not reached. A tap on a claimable reward claims it; any other tap shows the item.
/// Main thread.
/// </summary>
public sealed class UILeagueGradeRewardCellView : RecyclingCellView
{
    public const int Claimable = 0, Received = 1, NotReached = 2;

    /// <summary>One form of the tier mark: its root (a button), icons and names.</summary>
    public sealed class GradeItem
    {
        public SceneObject? root;
        public Button? button;
        public Image[] icons = [];
        public Label[] gradeName = [];
    }

    public SceneObject? _gradeRoot;
    public GradeItem[] _gradeItems = [];
    public SceneObject? _rewardRoot;
    public SceneObject?[] _rewardType = [];
    public RewardItemIconBasic[] _rewardIcons = [];
    public Label? _point;

    private LeagueCellData? _data;
    private bool _bound;
    private int _shownState = -1;
    private readonly Action<bool> _onPending;

    public UILeagueGradeRewardCellView() => _onPending = pending => SetButtonInteractable(!pending);

    public LeagueCellData? Data => _data;

    /// <summary>The reward state shown: 0 claimable, 1 received, 2 not reached; −1 without a reward.</summary>
    public int ShownState => _shownState;

    // Bound on first use: a view made under an active parent is created before its fields are set.
    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        foreach (var obj in _rewardType)
            obj?.GetComponent<Button>()?.OnClick.AddListener(OnClickReward);
        foreach (var item in _gradeItems) item.button?.OnClick.AddListener(OnClickWeeklyInfo);
        foreach (var icon in _rewardIcons) icon.SetEnableButton(false);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        LeagueRewardClaim.PendingChanged += _onPending;
    }

    public override void OnDisable()
    {
        LeagueRewardClaim.PendingChanged -= _onPending;
        base.OnDisable();
    }

    public void SetData(LeagueCellData data)
    {
        Bind();
        _data = data;
        ResetUI();
    }

    public override void RefreshCellView()
    {
        base.RefreshCellView();
        ResetUI();
    }

    public void ResetUI()
    {
        if (_data is null) return;
        if (_point is not null) _point.Text = _data.point.ToString(CultureInfo.InvariantCulture);
        _gradeRoot?.SetActive(false);
        _rewardRoot?.SetActive(false);
        _shownState = -1;
        if (_data.leagueTable is not null) SetLeagueGrade();
        if (_data.pointRewardTable is not null) SetPointReward();
        SetButtonInteractable(!LeagueRewardClaim.IsPending);
    }

    private void SetLeagueGrade()
    {
        var league = _data!.leagueTable!;
        _gradeRoot?.SetActive(true);
        foreach (var item in _gradeItems) foreach (var icon in item.icons) icon.SceneObject.SetActive(false);
        var name = Localization.Text(league.LeagueType.ToString());
        var shown = _data;
        UIUtility.LoadLeagueIcon(league.LeagueType, sprite =>
        {
            if (sprite is null || !ReferenceEquals(_data, shown)) return;
            foreach (var item in _gradeItems)
            {
                foreach (var icon in item.icons)
                {
                    icon.Sprite = sprite;
                    icon.SceneObject.SetActive(true);
                }
            }
        });
        foreach (var item in _gradeItems) foreach (var label in item.gradeName) label.Text = name;
        var reached = UserData.Instance.League.Score >= _data.point;
        if (_gradeItems.Length > 0) _gradeItems[0].root?.SetActive(reached);
        if (_gradeItems.Length > 1) _gradeItems[1].root?.SetActive(!reached);
    }

    private void SetPointReward()
    {
        _rewardRoot?.SetActive(true);
        SetActiveRewardType(-1);
        var reward = _data!.pointRewardTable!;
        foreach (var icon in _rewardIcons)
        {
            icon.SetItem(reward.Reward, reward.RewardCount);
            icon.SetEnableButton(false);
        }
    }

    /// <summary>Shows one reward state; −1 computes it from the score and the received flags.</summary>
    public void SetActiveRewardType(int type)
    {
        foreach (var obj in _rewardType) obj?.SetActive(false);
        if (type == -1 && _data?.pointRewardTable is { } reward)
        {
            var league = UserData.Instance.League;
            type = league.Score < _data.point ? NotReached : league.IsReceivedReward(reward.SerialNo) ? Received : Claimable;
        }
        _shownState = type;
        if (type >= 0 && type < _rewardType.Length && _rewardType[type] is { } shown)
        {
            shown.SetActive(true);
            if (type == Claimable) SyncRewardAnimation();
        }
    }

    /// <summary>Starts the claimable pulse at the running time's phase, so every claimable cell pulses together.</summary>
    public void SyncRewardAnimation()
    {
        if (_rewardType.Length == 0 || _rewardType[0]?.GetComponent<ClipAnimation>() is not { } anim) return;
        var clip = anim.Clip;
        if (clip is null || clip.Length <= 0f) return;
        anim.Play(clip.Name);
        if (anim[clip.Name] is { } state) state.Time = (float)(Time.RealtimeSinceStartup % clip.Length);
        anim.Sample();
    }

    public void OnClickReward()
    {
        if (_data?.pointRewardTable is not { } reward) return;
        var league = UserData.Instance.League;
        if (league.Score >= _data.point && !league.IsReceivedReward(reward.SerialNo))
        {
            if (LeagueRewardClaim.IsPending) return;
            var claimed = _data;
            LeagueRewardClaim.Claim(reward.SerialNo, code =>
            {
                if (!EngineObject.Exists(this)) return;
                SetButtonInteractable(true);
                if (code == ResponseCode.Success)
                {
                    if (ReferenceEquals(_data, claimed)) SetActiveRewardType(Received);
                }
                else LeagueRewardClaim.ShowFailure(code);
            });
            return;
        }
        OnClickItemInfo();
    }

    public void SetButtonInteractable(bool value)
    {
        foreach (var obj in _rewardType)
            if (obj?.GetComponent<Button>() is { } button) button.Interactable = value;
    }

    public void OnClickItemInfo()
    {
        if (_data?.pointRewardTable is not { } reward) return;
        if (DataTableManager.Instance.GetDataTableOrNull<ItemDataTable>(reward.Reward) is not { } item) return;
        new UIPopupItemInfoBasic.UIPopupItemInfoParam { ItemDataTable_ = item, Count = reward.RewardCount }.ShowPopup();
    }

    public void OnClickWeeklyInfo()
    {
        if (_data?.leagueTable is { WeeklyRewardItemSN: > 0, WeeklyRewardItemCount: > 0 } league)
            UIPopupManager.Show<UIPopupLeagueWeeklyReward>(new UIPopupLeagueWeeklyReward.UIPopupLeagueWeeklyRewardParam { table = league });
    }
}
