using System.Globalization;
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// One row of the mission and achievement lists (and of the mission complete notice): a daily or weekly mission, or
/// one achievement tier, with its title, "( count / target )", a progress bar, the reward icon and a claim button.
/// A tap on a claimable row claims it through <see cref="UserMission"/>; the row goes transparent and deaf to taps
/// at once and stays so until its owner refills or refreshes it. After a successful claim it calls the red-dot
/// callback and then the received callback with its row data. Main thread only.
/// </summary>
public sealed class UIMissionItemCellView : RecyclingCellView
{
    public const string COUNT_FORMAT = "( {0} / {1} )";

    public enum BGType { Mission_Receive = 0, Mission_InProgress = 1, Achieve_Receive = 2, Achieve_InProgress = 3, Received = 4 }

    // Set up with the view.
    public SceneObject?[] _bgImages = new SceneObject?[5];
    public Label? _title;
    public Label? _count;
    public Slider? _progress;
    public Button? _button;
    public RewardItemIconBasic? _icon;

    private CanvasGroup? _rootCanvas;
    private MissionGroupType _groupType;
    private MissionPoolDataTable? _missionTable;
    private MissionAttr _missionAttr;
    private AchievementAttr _achirvementAttr;
    private ItemDataTable? _rewardItemTable;
    private int _rewardItemCount;
    private bool _isMission;
    private bool _waitClick;
    private Action? _reddotUpdateCallback;
    private Action<BaseAttr>? _receivedCallback;
    private bool _created;

    public bool IsMission => _isMission;
    public Mission? MissionData => _isMission ? _missionAttr.mission : null;
    public AchievementAttr AchievementAttr => _achirvementAttr;
    public MissionAttr MissionAttr => _missionAttr;
    public MissionGroupType GroupType => _groupType;
    public Button? Button => _button;
    public Transform? RewardIconTransform => _icon?.Transform;
    public BGType ShownBG { get; private set; }
    public bool IsWaitingClick => _waitClick;
    public float Alpha => _rootCanvas?.Alpha ?? 1f;

    public override void OnCreate() => SetUp();

    // The view's references may be set after the component is added, so the set-up runs at the first fill too.
    private void SetUp()
    {
        if (_created || _button is null) return;
        _created = true;
        _rootCanvas = GetComponent<CanvasGroup>();
        foreach (var bg in _bgImages) bg?.SetActive(false);
        _button.OnClick.AddListener(OnClickReceive);
        if (_icon is not null)
        {
            var common = _icon.GetComponent<Game.Lobby.Garage.UICommonItemCellView>();
            if (common is not null) common.Enabled = false;
            _icon.SetNewItem(false);
            _icon.SetEnableButton(true);
        }
    }

    /// <summary>The mission form: a daily, weekly or season mission of <paramref name="groupType"/>.</summary>
    public void SetData(MissionGroupType groupType, MissionAttr data, Action? reddotUpdateCallback, Action<BaseAttr>? receivedCallback)
    {
        SetUp();
        _isMission = true;
        _groupType = groupType;
        _missionAttr = data;
        _achirvementAttr = default;
        _reddotUpdateCallback = reddotUpdateCallback;
        _receivedCallback = receivedCallback;
        _missionTable = ClientTables.Row<MissionPoolDataTable>(data.mission?.MissionSN ?? 0);
        SetReward(_missionTable?.RewardItemID ?? 0, _missionTable?.RewardCount ?? 0);
        ResetUI();
    }

    /// <summary>The achievement form: one tier of a chain.</summary>
    public void SetData(AchievementAttr attr, Action? reddotUpdateCallback, Action<BaseAttr>? receivedCallback)
    {
        SetUp();
        _isMission = false;
        _achirvementAttr = attr;
        _missionAttr = default;
        _missionTable = null;
        _reddotUpdateCallback = reddotUpdateCallback;
        _receivedCallback = receivedCallback;
        SetReward(attr.dataTable?.RewardItemID ?? 0, attr.dataTable?.RewardCount ?? 0);
        ResetUI();
    }

    private void SetReward(int serial, int count)
    {
        // A missing reward row leaves the icon as it was.
        var row = ClientTables.Row<ItemDataTable>(serial);
        if (row is null) return;
        _rewardItemTable = row;
        _rewardItemCount = count;
    }

    public void ResetUI()
    {
        _waitClick = false;
        if (_rootCanvas is not null) _rootCanvas.Alpha = 1f;
        if (_isMission) ResetMissionUI();
        else ResetAchievementUI();
    }

    public override void RefreshCellView()
    {
        base.RefreshCellView();
        ResetUI();
    }

    public void SetActiveBG(BGType type)
    {
        ShownBG = type;
        for (int i = 0; i < _bgImages.Length; i++) _bgImages[i]?.SetActive(i == (int)type);
    }

    private void ResetMissionUI()
    {
        var mission = _missionAttr.mission;
        int count = mission?.Count ?? 0;
        int target = _missionTable?.MissionCount ?? 0;
        bool taken = mission?.RewardTaken ?? false;
        SetActiveBG(taken ? BGType.Received : count < target ? BGType.Mission_InProgress : BGType.Mission_Receive);
        _icon?.SetReceivedItem(taken);
        if (_button is not null) _button.Interactable = !taken;
        if (_icon is not null && _rewardItemTable is not null) _icon.SetItem(_rewardItemTable, _rewardItemCount);
        _icon?.SetReceivedItem(taken);
        SetTexts(_missionTable?.MissionText, count, target);
    }

    private void ResetAchievementUI()
    {
        var attr = _achirvementAttr;
        int count = attr.myCount;
        int target = attr.dataTable?.AchievementCount ?? 0;
        SetActiveBG(attr.received ? BGType.Received : count < target ? BGType.Achieve_InProgress : BGType.Achieve_Receive);
        if (_icon is not null && _rewardItemTable is not null) _icon.SetItem(_rewardItemTable, _rewardItemCount);
        _icon?.SetReceivedItem(attr.received);
        SetTexts(attr.dataTable?.AchievementText, count, target);
    }

    private void SetTexts(string? textKey, int count, int target)
    {
        if (_title is not null) _title.Text = string.IsNullOrEmpty(textKey) ? string.Empty : MissionResetTime.WithCount(Localization.Count(textKey, target), target);
        if (_count is not null) _count.Text = string.Format(CultureInfo.InvariantCulture, COUNT_FORMAT, count, target);
        if (_progress is not null) _progress.SetValueWithoutNotify(target <= 0 ? (count >= 0 ? 1f : 0f) : Math.Clamp((float)count / target, 0f, 1f));
    }

    /// <summary>
    /// The claim tap: the row turns transparent and deaf to taps at once, and only a claimable row sends. It stays so
    /// until its owner refills or refreshes it (a refused claim's message is the model's; nothing more happens here).
    /// </summary>
    public void OnClickReceive()
    {
        if (_waitClick) return;
        _waitClick = true;
        if (_rootCanvas is not null) _rootCanvas.Alpha = 0f;
        var mission = UserData.Instance.Mission;
        if (_isMission)
        {
            var record = _missionAttr.mission;
            if (record is null || record.RewardTaken || _missionTable is null || record.Count < _missionTable.MissionCount) return;
            var attr = _missionAttr;
            mission.TakeMission(_groupType, record.MissionSN, () =>
            {
                record.RewardTaken = true;
                _reddotUpdateCallback?.Invoke();
                _receivedCallback?.Invoke(attr);
            });
            return;
        }
        var achievement = _achirvementAttr;
        if (achievement.dataTable is null || !achievement.canReceive || achievement.myCount < achievement.dataTable.AchievementCount) return;
        mission.TakeAchievement(achievement.dataTable, () =>
        {
            if (EngineObject.Exists(this)) SetActiveBG(BGType.Received);
            _reddotUpdateCallback?.Invoke();
            _receivedCallback?.Invoke(achievement);
        });
    }
}
