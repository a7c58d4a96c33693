using Engine;
using Game.App;
using Game.ClientState;
using Game.Protocol.Enums;
using Game.Race.Sound;
using Game.UI;

namespace Game.Lobby.Garage;

/// <summary>
/// The vehicle inventory page's panel: every vehicle of the game, owned or not, in rows of five, with tabs for all,
/// cars and bikes. A tap on an owned vehicle selects it at once; on another one it shows the unlock hint. Main thread.
/// </summary>
public sealed partial class UIVehicleInventoryPageView : UIBasePageView
{
    public enum TabType
    {
        All = 0,
        Car = 1,
        Bike = 2,
    }

    public enum SortOrderType
    {
        GradeDescending = 0,
        GradeAscending = 1,
        LevelDescending = 2,
        LevelAscending = 3,
    }

    [Flags]
    public enum FilterFlag
    {
        None = 0,
        Normal = 1,
        Time = 2,
        Lock = 4,
        Speeder = 8,
        Supporter = 16,
        Attacker = 32,
        All = 63,
    }

    private readonly FilterPanel _filterPanel = new();
    private readonly ListPanel _listPanel = new();
    private UserData.VehicleData? _appliedData;
    private readonly List<UserData.VehicleData> _dataList = [];

    public Button? BackBtn { get; set; }

    public FilterPanel Filter => _filterPanel;

    public ListPanel List => _listPanel;

    /// <summary>The vehicle in use (the one selected is always the same).</summary>
    public UserData.VehicleData? AppliedData => _appliedData;

    public UserData.VehicleData? SelectData => _appliedData;

    /// <summary>The vehicles shown, filtered and sorted.</summary>
    public IReadOnlyList<UserData.VehicleData> DataList => _dataList;

    public override void Initialize(Shell.BasePage? page, LobbyPageType pageType)
    {
        base.Initialize(page, pageType);
        _filterPanel.Initialize(this);
        _listPanel.Initialize(this);
        BackBtn?.OnClick.AddListener(OnClickBack);
    }

    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        if (SceneObject.GetComponentInChildren<CanvasGroup>(true) is { } group) group.Alpha = 1f;
        _appliedData = UserData.Instance.GetCurrentVehicleData();
        _filterPanel.Enter();
    }

    public void RebuildList()
    {
        RefreshDataList(_dataList, _filterPanel.CurTabType, _filterPanel.CurOrderType, _filterPanel.CurFilterFlag);
        _listPanel.Rebuild();
    }

    public void RefreshList()
    {
        RefreshDataList(_dataList, _filterPanel.CurTabType, _filterPanel.CurOrderType, _filterPanel.CurFilterFlag);
        _listPanel.Refresh();
    }

    public UserData.VehicleData? GetData(int index) => index >= 0 && index < _dataList.Count ? _dataList[index] : null;

    /// <summary>An owned vehicle becomes the one in use (sent at once, the world's own car rebuilt); another toasts its unlock message.</summary>
    public void OnClickVehicleItem(UserData.VehicleData vehicleData)
    {
        if (vehicleData.GetState() != UserData.VehicleData.State.None)
        {
            UserData.Instance.ChangeVehicle(vehicleData.VehicleItemSN, true);
            _appliedData = vehicleData;
            UIGaragePage.MarkMyWorldActor(Page?.UIController?.Lobby3D);
            _listPanel.Refresh();
            UISound.Play(UIType.SelectVehicle);
        }
        else
        {
            UIPopupWrapper.ShowToastPopup(Localization.Text(vehicleData.VehicleDataTable?.UnlockMessage ?? string.Empty), ToastMessagePopupType.Notice, 0f, true);
        }
    }

    public static bool CheckTabType(TabType tabType, VehicleType vehicleType) => tabType switch
    {
        TabType.Car => vehicleType == VehicleType.Car,
        TabType.Bike => vehicleType == VehicleType.Bike,
        _ => true,
    };

    /// <summary>The vehicle passes the stat-type bits and the state bits; a not-owned vehicle of an invisible row never passes.</summary>
    public static bool CheckFilter(FilterFlag filterFlag, UserData.VehicleData vehicleData)
    {
        var row = vehicleData.VehicleDataTable;
        var statBit = row?.StatType switch
        {
            StatType.Speeder => FilterFlag.Speeder,
            StatType.Supporter => FilterFlag.Supporter,
            StatType.Attacker => FilterFlag.Attacker,
            _ => FilterFlag.None,
        };
        if (statBit != FilterFlag.None && (filterFlag & statBit) == 0) return false;
        return vehicleData.GetState() switch
        {
            UserData.VehicleData.State.Unlimited => (filterFlag & FilterFlag.Normal) != 0,
            UserData.VehicleData.State.TimeLimit => (filterFlag & FilterFlag.Time) != 0,
            _ => (filterFlag & FilterFlag.Lock) != 0 && row is not null && row.UnlockType != UnlockType.Unvisible,
        };
    }

    /// <summary>Fills <paramref name="list"/> with the vehicles of the tab that pass the filter, sorted by <paramref name="orderType"/>.</summary>
    public static void RefreshDataList(List<UserData.VehicleData> list, TabType tabType, SortOrderType orderType, FilterFlag filterFlag)
    {
        list.Clear();
        foreach (var data in UserData.Instance.VehicleClientDataList.Values)
        {
            if (!CheckTabType(tabType, data.VehicleDataTable?.VehicleType ?? VehicleType.Car) || !CheckFilter(filterFlag, data)) continue;
            list.Add(data);
        }
        list.Sort((a, b) => Compare(a, b, orderType));
    }

    /// <summary>Held vehicles first; then grade (by the order), the same level by vehicle serial, level (by the order), vehicle serial.</summary>
    public static int Compare(UserData.VehicleData a, UserData.VehicleData b, SortOrderType orderType)
    {
        bool heldA = a.GetState() != UserData.VehicleData.State.None, heldB = b.GetState() != UserData.VehicleData.State.None;
        if (heldA != heldB) return heldA ? -1 : 1;
        int gradeA = (int)(a.ItemDataTable?.ItemGrade ?? 0), gradeB = (int)(b.ItemDataTable?.ItemGrade ?? 0);
        if (orderType == SortOrderType.GradeDescending && gradeA != gradeB) return gradeB.CompareTo(gradeA);
        if (orderType == SortOrderType.GradeAscending && gradeA != gradeB) return gradeA.CompareTo(gradeB);
        int serialA = a.VehicleDataTable?.SerialNo ?? 0, serialB = b.VehicleDataTable?.SerialNo ?? 0;
        int levelA = a.VehicleInfo.Level, levelB = b.VehicleInfo.Level;
        if (levelA == levelB) return serialA.CompareTo(serialB);
        if (orderType == SortOrderType.LevelDescending) return levelB.CompareTo(levelA);
        if (orderType == SortOrderType.LevelAscending) return levelA.CompareTo(levelB);
        return serialA.CompareTo(serialB);
    }
}
