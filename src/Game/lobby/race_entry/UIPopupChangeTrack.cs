using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.UI;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The track choice: the tracks of one track pool as a grid (a first row and then wider rows), the all-random entry
/// first. Tapping a track focuses it; the start button (from the lobby menu) or the confirm button (from the room)
/// hands the focused serial to the opener's callback and closes. From any other page it only shows the tracks. A pool row without a track row is skipped and logged. Openers fill the shared <see cref="Param"/>. Main thread.
/// </summary>
public sealed class UIPopupChangeTrack : UIPopupBase
{
    public const string RANDOM_NANE = "ALL RANDOM";
    public const string RANDOM_ICON = "Track_Random";

    public sealed class UIPopupChangeTrackParam : UIPopupParameterBase
    {
        public LobbyPageType FromPageType { get; set; }
        public int TrackGroupID { get; set; }
        public int SelectedTrackSN { get; set; }
        public Action<int>? ConfirmedCallback { get; set; }

        public void Clear()
        {
            ConfirmedCallback = null;
            FromPageType = LobbyPageType.LobbyWorld;
            TrackGroupID = 0;
            SelectedTrackSN = 0;
        }
    }

    private sealed class State
    {
        public readonly UIPopupChangeTrackParam Param = new();
    }

    public static UIPopupChangeTrackParam Param => RuntimeServices.Of<State>().Param;

    internal Transform? _content;
    internal Func<Transform, int, UITrackSelectGridCellView>? _makeRow;
    internal int[] _rowCellCounts = [4, 5];
    internal float[] _rowHeights = [150f, 150f];
    internal Button? _gameStartButton;
    internal UIObjectActivation? _gameStartButtonActivation;
    internal Button? _confirmedButton;
    internal UIObjectActivation? _confirmedButtonActivation;
    private int _selectedTrackSN;
    private int _focusedTrackSN;
    private readonly List<RaceTrackDataTable> _trackDatas = [];
    private readonly List<UITrackSelectGridCellView> _cellViewList = [];

    public int SelectedTrackSN => _selectedTrackSN;

    public int FocusedTrackSN => _focusedTrackSN;

    public IReadOnlyList<RaceTrackDataTable> TrackDatas => _trackDatas;

    public IReadOnlyList<UITrackSelectGridCellView> Rows => _cellViewList;

    public bool IsGameStartShown => _gameStartButton is { } b && EngineObject.Exists(b) && b.SceneObject.ActiveSelf;

    public bool IsConfirmShown => _confirmedButton is { } b && EngineObject.Exists(b) && b.SceneObject.ActiveSelf;

    public static void Open()
    {
        UIPopupManager.Show<UIPopupChangeTrack>(Param);
    }

    public override void OnCreate()
    {
        base.OnCreate();
        _gameStartButton?.OnClick.AddListener(OnClickGameStartButton);
        _confirmedButton?.OnClick.AddListener(OnClickGameStartButton);
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        _trackDatas.Clear();
        var param = Param;
        // From any page but the menu and the room (the mode page's track information) only the tracks show.
        Show(_gameStartButton, param.FromPageType == LobbyPageType.LobbyMenu);
        Show(_confirmedButton, param.FromPageType == LobbyPageType.CustomRace);
        var pool = DataTableManager.Instance.GetDataTableList<RaceTrackPoolDataTable_List>(nameof(RaceTrackPoolDataTable));
        if (pool is null || pool.Count == 0)
        {
            Log.Error("RaceTrackPoolDataTable_List is Null or Empty");
            EscapeClose();
            return;
        }
        _trackDatas.Add(new RaceTrackDataTable { SerialNo = 0, Name = RANDOM_NANE, PrefabName = RANDOM_ICON, LapCount = 0 });
        foreach (var row in pool.DataList.Values.OfType<RaceTrackPoolDataTable>())
        {
            if (row.GroupID != param.TrackGroupID) continue;
            if (DataTableManager.Instance.GetDataTableOrNull<RaceTrackDataTable>(row.RaceTrackSN) is { } track) _trackDatas.Add(track);
            else Log.Error($"[UIPopupChangeTrack] the track pool row {row.SerialNo} names track {row.RaceTrackSN}, which has no row; skipped");
        }
        _selectedTrackSN = _focusedTrackSN = param.SelectedTrackSN;
        ReloadData();
    }

    public override void Hide(bool fromEscapeKey) => base.Hide(fromEscapeKey);

    /// <summary>Rows of the grid: one when the first row holds every track, else one more per started wider row.</summary>
    public static int RowCount(int trackCount, int firstRowCells, int otherRowCells) =>
        firstRowCells >= trackCount ? 1 : 1 + (trackCount - firstRowCells + otherRowCells - 1) / otherRowCells;

    /// <summary>The first and the past-the-end track index of row <paramref name="row"/>, clipped to the list.</summary>
    public static (int Begin, int End) RowRange(int row, int trackCount, int firstRowCells, int otherRowCells)
    {
        var begin = row == 0 ? 0 : firstRowCells + otherRowCells * (row - 1);
        var end = row == 0 ? firstRowCells : firstRowCells + otherRowCells * row;
        return (Math.Min(begin, trackCount), Math.Min(end, trackCount));
    }

    public int GetNumberOfCells() => RowCount(_trackDatas.Count, _rowCellCounts[0], _rowCellCounts[1]);

    public float GetCellViewSize(int row) => row == 0 ? _rowHeights[0] : _rowHeights[1];

    private void ReloadData()
    {
        foreach (var row in _cellViewList)
            if (EngineObject.Exists(row)) Destroy(row.SceneObject);
        _cellViewList.Clear();
        if (_content is null || _makeRow is null) return;
        for (int r = 0; r < GetNumberOfCells(); r++)
        {
            var view = _makeRow(_content, r == 0 ? 0 : 1);
            view.Initialize(this);
            _cellViewList.Add(view);
            view.ClearData();
            var (begin, end) = RowRange(r, _trackDatas.Count, _rowCellCounts[0], _rowCellCounts[1]);
            for (int i = begin; i < end; i++) view.AddData(_trackDatas[i]);
            view.UpdateCell();
        }
    }

    public void OnSelectTrack(int serialNo)
    {
        _focusedTrackSN = serialNo;
        foreach (var row in _cellViewList) row.UpdateCell();
    }

    public void OnClickGameStartButton()
    {
        Param.ConfirmedCallback?.Invoke(_focusedTrackSN);
        EscapeClose();
    }

    private static void Show(Component? target, bool isActive)
    {
        if (target is not null && EngineObject.Exists(target)) target.SceneObject.SetActive(isActive);
    }
}
