using Engine;
using Game.ClientState;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>The shared parameter of the progress notice popup: the queue of notices to show.</summary>
public sealed class UIPopupProgressNoticeParam : UIPopupParameterBase
{
    public List<ProgressNoticeData> DataList { get; } = [];

    public void Clear() => DataList.Clear();
}

/// <summary>
/// The small banner that shows the progress notices pushed while the player is in the lobby, one after the other,
/// <see cref="DURATION_NOTICE_SHOW_TIME"/> seconds each, in two cells that take turns. The dispatcher appends to the
/// one shared <see cref="Param"/> and opens the popup when it is closed; notices appended while it runs follow in
/// turn. A quick move closes it; closing empties the queue. Main thread only.
/// </summary>
public sealed class UIPopupProgressNotice : UIPopupBase
{
    public const float DURATION_NOTICE_SHOW_TIME = 3.0f;

    private sealed class State
    {
        public readonly UIPopupProgressNoticeParam Param = new();
    }

    /// <summary>The one queue of the whole program.</summary>
    public static UIPopupProgressNoticeParam Param => RuntimeServices.Of<State>().Param;

    public List<UProgressNoticeCell> _progressNoticeCell = [];
    private bool _isInitialized;
    private float _elapsedTime;
    private int _showIndex;
    private int _dataIndex;

    /// <summary>The banner lets the keys through to what is under it.</summary>
    public override bool IsBanner => true;

    public int DataIndex => _dataIndex;
    public int ShowIndex => _showIndex;
    public bool IsRunning => _isInitialized;

    /// <summary>
    /// Takes notices pushed in the lobby: appends them to the shared queue and opens the popup when it is not open.
    /// </summary>
    public static void Enqueue(List<ProgressNoticeData> notices)
    {
        Param.DataList.AddRange(notices);
        if (!UIPopupManager.IsPopupOpen<UIPopupProgressNotice>()) UIPopupManager.Show<UIPopupProgressNotice>(Param);
    }

    public override void OnCreate()
    {
        base.OnCreate();
        foreach (var cell in _progressNoticeCell) cell.Initialize();
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        var list = Param.DataList;
        if (list.Count == 0)
        {
            Close();
            return;
        }
        ClearCell();
        _isInitialized = true;
        _showIndex = 0;
        _dataIndex = 0;
        _elapsedTime = 0f;
        if (_progressNoticeCell.Count == 0) return;
        var cell = _progressNoticeCell[0];
        cell.SetData(list[0], Close);
        cell.UpdateCell();
        cell.PlaySpawnAnim();
    }

    public override void Hide(bool fromEscapeKey)
    {
        base.Hide(fromEscapeKey);
        ClearCell();
        Param.Clear();
        _isInitialized = false;
    }

    private void Close() => EscapeClose();

    public void ClearCell()
    {
        foreach (var cell in _progressNoticeCell) cell.ClearCell();
    }

    /// <summary>Switches to the other cell and answers it.</summary>
    public UProgressNoticeCell GetCell()
    {
        _showIndex = _showIndex == 0 ? 1 : 0;
        if (_showIndex >= _progressNoticeCell.Count) _showIndex = 0;
        return _progressNoticeCell[_showIndex];
    }

    public UProgressNoticeCell? ShownCell => _isInitialized && _showIndex < _progressNoticeCell.Count ? _progressNoticeCell[_showIndex] : null;

    public override void OnFrame()
    {
        if (!_isInitialized) return;
        _elapsedTime += Time.DeltaTime;
        if (_elapsedTime < DURATION_NOTICE_SHOW_TIME) return;
        _dataIndex++;
        var list = Param.DataList;
        if (_dataIndex >= list.Count)
        {
            _isInitialized = false;
            Close();
            return;
        }
        if (_showIndex < _progressNoticeCell.Count) _progressNoticeCell[_showIndex].ClearCell();
        if (_progressNoticeCell.Count > 0)
        {
            var cell = GetCell();
            cell.SetData(list[_dataIndex], Close);
            cell.UpdateCell();
            cell.PlaySpawnAnim();
        }
        _elapsedTime = 0f;
    }
}
