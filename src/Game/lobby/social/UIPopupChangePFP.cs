using Engine;
using Game.App;
using Game.ClientState;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.UI;

namespace Game.Lobby.Social;

/// <summary>
/// The profile picture choice: the pictures the account knows, six per row (the default first, then unlocked ones,
/// then locked ones, each group by display order), the current one marked, locked ones explained by their unlock
/// text, new ones badged. The choice is sent and applied on the client at once. Closing clears and stores the
/// new-picture marks and calls the opener's refresh (a change calls it once before too). Main thread.
/// </summary>
public sealed class UIPopupChangePFP : UIPopupBase, IRecyclingListSource
{
    public const int LINE_COUNT = 6;

    public sealed class UIPopupChangePFPParam : UIPopupParameterBase
    {
        public Action? RefreshCallback { get; set; }
    }

    private readonly List<UserProfileImage.ProfileImageData> _pfpList = [];
    private readonly List<UIChangePFPCellView> _cellViewList = [];
    private int _selectIndex = -1;
    private UserProfileImage.ProfileImageData? _selectData;
    private int _cellCount;
    private float _height;
    private Action? _successChangeCallback;
    private bool _bound;

    public Button? _selectBtn { get; set; }

    public UIObjectActivation? _selectActivation { get; set; }

    public RecyclingScrollList? _scroller { get; set; }

    public UIChangePFPCellView? _cellView { get; set; }


    public IReadOnlyList<UserProfileImage.ProfileImageData> PfpList => _pfpList;

    public int SelectIndex => _selectIndex;

    public int CellCount => _cellCount;

    /// <summary>The row the list opened centred on.</summary>
    public int CenterRow { get; private set; }

    public bool IsSelectEnabled => _selectActivation?.IsEnabled ?? false;

    private static int CurrentPicture => UserData.Instance.UserInfo.ProfileImgSN;

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        _successChangeCallback = ParamAs<UIPopupChangePFPParam>(parameter)?.RefreshCallback;
        _selectActivation ??= _selectBtn?.SceneObject.GetComponent<UIObjectActivation>();
        if (!_bound)
        {
            _bound = true;
            _selectBtn?.OnClick.AddListener(OnClickRequestSelection);
            if (_scroller is { } list)
            {
                list.Source = this;
                list.NewCellCallback = OnNewCell;
            }
        }
        _selectData = null;
        _selectActivation?.OnEnabledObject(false);
        BuildList();
    }

    private void OnNewCell(RecyclingCellView view)
    {
        if (view is not UIChangePFPCellView row || _cellViewList.Contains(row)) return;
        _cellViewList.Add(row);
        row.SceneObject.SetActive(true);
        row.Initialize(this);
    }

    private void BuildList()
    {
        _pfpList.Clear();
        foreach (var entry in UserData.Instance.ProfileImage.GetProfileImageList())
            if (!entry.IsInvisible) _pfpList.Add(entry);
        // Unlocked before locked, each group by display order; the sort is stable for equal orders.
        var sorted = _pfpList.OrderBy(e => e.IsUnlocked ? 0 : 1).ThenBy(e => e.PFPTable?.DisplayOrder ?? 0).ToList();
        _pfpList.Clear();
        _pfpList.Add(new UserProfileImage.ProfileImageData(null, null, true));
        _pfpList.AddRange(sorted);
        _selectIndex = GetIndex(CurrentPicture);
        CenterRow = _selectIndex < LINE_COUNT ? 0 : _selectIndex / LINE_COUNT;
        _cellCount = (_pfpList.Count + LINE_COUNT - 1) / LINE_COUNT;
        _height = _cellView?.SceneObject.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0f;
        _cellView?.SceneObject.SetActive(false);
        _scroller?.ReloadDataCentered(CenterRow);
    }

    public override void Hide(bool fromEscapeKey)
    {
        base.Hide(fromEscapeKey);
        FirstDataManager.ReleaseAllNewData(ItemType.PFP);
        FirstDataManager.SaveNewData(ItemType.PFP);
        var callback = _successChangeCallback;
        _successChangeCallback = null;
        callback?.Invoke();
    }

    public UserProfileImage.ProfileImageData? GetPFPData(int index) => (uint)index < (uint)_pfpList.Count ? _pfpList[index] : null;

    public int GetIndex(int serialNo) => _pfpList.FindIndex(e => e.SerialNo == serialNo);

    public void OnClickSelectItem(int index)
    {
        _selectIndex = index;
        _selectData = GetPFPData(index);
        _scroller?.RefreshActiveCellViews();
        RefreshButton();
    }

    private void RefreshButton() =>
        _selectActivation?.OnEnabledObject(_selectData is not null && _selectData.SerialNo != CurrentPicture);

    /// <summary>
    /// Sends the choice and applies it at once (the lobby's answer changes nothing here), redraws the opener and closes
    /// (the close redraws it once more).
    /// </summary>
    public void OnClickRequestSelection()
    {
        if (!IsSelectEnabled || _selectData is not { } chosen) return;
        int serial = chosen.SerialNo;
        ClientRequest.Send(new RequestProfileImgChange { ProfileImgSN = serial }, false);
        UserData.Instance.UserInfo.ProfileImgSN = serial;
        _successChangeCallback?.Invoke();
        UIPopupManager.Hide(this);
    }

    /// <summary>A locked picture's tap: its unlock text.</summary>
    internal static void ShowUnlockMessage(UserProfileImage.ProfileImageData data) =>
        UIFriendPartyPageView.ToastKey(data.PFPTable?.UnlockMessage ?? string.Empty);

    public int GetNumberOfCells(RecyclingScrollList list) => _cellCount;

    public float GetCellViewSize(RecyclingScrollList list, int dataIndex) => _height;

    public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
    {
        var row = (UIChangePFPCellView)list.GetCellView(_cellView!);
        row.SetRow(dataIndex);
        return row;
    }
}
