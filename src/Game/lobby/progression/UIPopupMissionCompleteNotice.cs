using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Shell;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// The missions and achievements completed during the last races, as claimable rows, shown when the player comes
/// back to the lobby world. It takes the completed notices from the client's container (emptying it, so they show
/// once), stays <see cref="_showingDurationTime"/> seconds on the lobby world page (every claim restarts the time)
/// and closes at once on any other page or with nothing to show. A claim flies its currency from the row's icon
/// through the gain currency popup. Main thread only.
/// </summary>
public sealed partial class UIPopupMissionCompleteNotice : UIPopupBase
{
    public float _showingDurationTime = 5f;
    public ListView _listView = new();
    private bool _isInitialized;
    private bool _closePending;
    private float _elapsedTime;
    private HUDLobby? _lobbyHud;
    private readonly List<ProgressNoticeData> _complateNoticeDatas = [];
    private readonly Dictionary<ProgressNoticeData, MissionAttr> _cachedMissionDataList = [];
    private readonly Dictionary<ProgressNoticeData, AchievementAttr> _cachedAchievementAttrList = [];

    public List<ProgressNoticeData> ComplateNoticeDatas => _complateNoticeDatas;
    public bool IsInitialized => _isInitialized;
    public float ElapsedTime => _elapsedTime;

    public override void OnCreate()
    {
        base.OnCreate();
        _listView.Initialize(this);
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        if (_isInitialized) return;
        _isInitialized = true;
        _closePending = false;
        _elapsedTime = 0f;
        InitializeDatas();
        if (_complateNoticeDatas.Count > 0)
        {
            _lobbyHud = GameManager.SceneHud as HUDLobby;
            _listView.Enter();
            return;
        }
        // Nothing to show: closed on the first frame, once the opener has its popup.
        _closePending = true;
    }

    public override void Hide(bool fromEscapeKey)
    {
        base.Hide(fromEscapeKey);
        _isInitialized = false;
    }

    /// <summary>
    /// The lobby scene that is going away: a lobby HUD it held reads as none from then on (every read of it asks
    /// whether it still exists), so the reference goes with it and the popup, which outlives lobbies, keeps none alive.
    /// </summary>
    internal void ForgetLobbyHud(HUDLobby hud)
    {
        if (ReferenceEquals(_lobbyHud, hud)) _lobbyHud = null;
    }

    public void ClosePopup()
    {
        _isInitialized = false;
        EscapeClose();
    }

    public void InitializeDatas()
    {
        _complateNoticeDatas.Clear();
        var container = ContentsInstanceDataManager.ProgressNoticeDatas;
        if (container.ComplateValues is not { Count: > 0 } done) return;
        SetupDatas(done, true);
        container.ClearProgressNoticeData();
    }

    public void SetupDatas(List<ProgressNoticeData> notices, bool isInitialize)
    {
        _cachedMissionDataList.Clear();
        _cachedAchievementAttrList.Clear();
        foreach (var notice in notices.ToArray())
        {
            bool added = notice.NoticeType switch
            {
                NoticeType.Mission => AddMission(notice),
                NoticeType.Achievement => AddAchievement(notice),
                _ => false,
            };
            if (isInitialize && added) _complateNoticeDatas.Add(notice);
        }
    }

    public bool AddMission(ProgressNoticeData notice)
    {
        if (notice is not MissionProgressNoticeData { MissionData: { } mission }) return false;
        if (ClientTables.Row<MissionPoolDataTable>(mission.MissionSN) is not { } row) return false;
        _cachedMissionDataList[notice] = new MissionAttr(mission, row.MissionType, !mission.RewardTaken && mission.Count >= row.MissionCount, mission.RewardTaken);
        return true;
    }

    public bool AddAchievement(ProgressNoticeData notice)
    {
        if (notice is not AchievementProgressNoticeData { AchievementDataTable: { } row } achievement) return false;
        _cachedAchievementAttrList[notice] = new AchievementAttr(row, true, false, achievement.AchievementData?.Count ?? 0);
        return true;
    }

    public void RemoveProgressNoticeData(ProgressNoticeData notice)
    {
        _cachedMissionDataList.Remove(notice);
        _cachedAchievementAttrList.Remove(notice);
        _complateNoticeDatas.Remove(notice);
    }

    public bool TryGetMissionAttr(ProgressNoticeData notice, out MissionAttr attr) => _cachedMissionDataList.TryGetValue(notice, out attr);

    public bool TryGetAchievementAttr(ProgressNoticeData notice, out AchievementAttr attr) => _cachedAchievementAttrList.TryGetValue(notice, out attr);

    /// <summary>Restarts the display time and rebuilds the row records of the shown notices.</summary>
    public void Refresh()
    {
        ResetTime();
        SetupDatas(_complateNoticeDatas, false);
    }

    public void ResetTime() => _elapsedTime = 0f;

    public override void OnFrame()
    {
        if (_closePending)
        {
            _closePending = false;
            ClosePopup();
            return;
        }
        if (!_isInitialized) return;
        // While the lobby changes page the change's end decides (leaving the world stops the notice queue with this popup).
        if (_lobbyHud is not null && EngineObject.Exists(_lobbyHud) && _lobbyHud.IsPageChanging) return;
        if (_lobbyHud is not null && EngineObject.Exists(_lobbyHud) && _lobbyHud.CurPageType == LobbyPageType.LobbyWorld)
        {
            _elapsedTime += Time.DeltaTime;
            if (_elapsedTime >= _showingDurationTime) ClosePopup();
            return;
        }
        ClosePopup();
    }

    /// <summary>The money type a reward item flies as; <c>null</c> for an item of no type (no fly-in).</summary>
    public static MoneyType? FlyMoneyType(ItemType type) => type switch
    {
        ItemType.None => null,
        ItemType.SoftCurrency => MoneyType.SC,
        ItemType.HardCurrency => MoneyType.HC,
        ItemType.RacepassTicket => MoneyType.RacepassTicket,
        ItemType.FreeHardCurrency => MoneyType.HC,
        _ => MoneyType.None,
    };

    internal void OnRowReceived(BaseAttr attr)
    {
        ProgressNoticeData? notice = null;
        foreach (var n in _complateNoticeDatas)
        {
            bool match = attr switch
            {
                MissionAttr m => n.NoticeType == NoticeType.Mission && n.SerialNo == m.mission.MissionSN,
                AchievementAttr a => n.NoticeType == NoticeType.Achievement && n.SerialNo == a.dataTable.SerialNo,
                _ => false,
            };
            if (!match) continue;
            notice = n;
            break;
        }
        if (notice is null)
        {
            ResetTime();
            return;
        }
        var money = FlyMoneyType(notice.RewardDataTable?.ItemType ?? ItemType.None);
        if (money is { } type)
        {
            var param = new UIPopupGainCurrency.UIPopupGainCurrencyParam();
            param.SetLobbyWorldCurrency();
            param.ReceiveOriginPoint = _listView.OriginOf(notice)?.Position ?? Transform.Position;
            param.AddCurrency(type, notice.RewardCount);
            if (UIPopupManager.GetOpenPopup<UIPopupGainCurrency>() is { } open) open.PlayGainCurrency(param);
            else
            {
                UIPopupManager.Show<UIPopupGainCurrency>(param, popup =>
                {
                    if (popup is not null) popup.DestroyCallBack += _listView.Refresh;
                });
                _listView.SetScrolling(false);
            }
        }
        RemoveProgressNoticeData(notice);
        ResetTime();
    }
}
