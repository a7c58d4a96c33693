using Engine;
using Game.Race.Sound;
using Game.UI;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The shared part of the driver and vehicle choices: a strip of the items the opener listed (in its order), the one
/// current at opening marked as equipped while the player taps others, the tapped one drawn selected and wider; the
/// confirm button hands the tapped serial to the opener's callback and closes either way. Main thread.
/// </summary>
public abstract class UIPopupChangeItem<TData> : UIPopupBase, Garage.IScrollSelection
{
    /// <summary>The shared parameter of one kind of choice: the current serial, the list to show and the confirmation.</summary>
    public abstract class ItemParam : UIPopupParameterBase
    {
        protected List<TData> _datas = [];

        public Action<int>? ConfirmedCallback { get; set; }

        protected int Selected { get; set; }

        public void Clear()
        {
            Selected = 0;
            _datas = [];
            ConfirmedCallback = null;
        }

        public void PushDataList(List<TData> list) => _datas = list ?? [];

        /// <summary>Hands the list over and empties it here; true when it holds at least one entry.</summary>
        public bool TryPopDataList(out List<TData> list)
        {
            list = _datas;
            _datas = [];
            return list.Count > 0;
        }

        internal int SelectedSerial => Selected;
    }

    internal Transform? _content;
    internal Func<Transform, Garage.UICommonItemCellView>? _makeCell;
    internal Button? _confirmedButton;
    internal UIObjectActivation? _confirmedButtonActivation;
    internal float _selectedCellScale = 1.15f;
    internal float _deselectedCellScale = 1f;
    internal float _cellWidth = 150f;
    private int _equiped;
    private int _selected;
    private List<TData> _items = [];
    private readonly List<(Garage.UICommonItemCellView Cell, int Serial)> _cellViewList = [];

    protected abstract ItemParam SharedParam { get; }

    protected abstract int SerialOf(TData data);

    /// <summary>Binds a cell to one entry (a driver or a vehicle).</summary>
    protected abstract void Bind(Garage.UICommonItemCellView cell, TData data);

    public int EquipedSN => _equiped;

    public int SelectedSN => _selected;

    public IReadOnlyList<TData> Items => _items;

    public override void OnCreate()
    {
        base.OnCreate();
        _confirmedButton?.OnClick.AddListener(OnClickConfirmedButton);
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        _confirmedButtonActivation?.OnEnabledObject(true);
        var param = SharedParam;
        _equiped = _selected = param.SelectedSerial;
        param.TryPopDataList(out _items);
        RefreshList();
    }

    public override void Hide(bool fromEscapeKey) => base.Hide(fromEscapeKey);

    public bool IsEquip(int serialNo) => serialNo == _equiped;

    public bool IsSelected(int serialNo) => serialNo == _selected;

    public float CellWidth(int serialNo) => _cellWidth * (IsSelected(serialNo) ? _selectedCellScale : _deselectedCellScale);

    public void OnClickItem(int serialNo)
    {
        _selected = serialNo;
        UISound.Play(UIType.SelectChar);
        RefreshList();
    }

    public void OnClickConfirmedButton()
    {
        var param = SharedParam;
        if (param.ConfirmedCallback is { } callback)
        {
            callback(_selected);
            param.Clear();
        }
        EscapeClose();
    }

    /// <summary>Redraws the strip: each cell's caption, equipped mark, selected look and width.</summary>
    public void RefreshList()
    {
        foreach (var (cell, _) in _cellViewList)
            if (EngineObject.Exists(cell)) Destroy(cell.SceneObject);
        _cellViewList.Clear();
        if (_content is null || _makeCell is null) return;
        foreach (var item in _items)
        {
            var serial = SerialOf(item);
            var cell = _makeCell(_content);
            cell.Initialize(this, _selectedCellScale, _deselectedCellScale, c => OnClickItem(c.SerialNo));
            Bind(cell, item);
            cell.UpdateView();
            if (cell.SceneObject.GetComponent<RectTransform>() is { } rect) rect.SizeDelta = new System.Numerics.Vector2(CellWidth(serial), rect.SizeDelta.Y);
            _cellViewList.Add((cell, serial));
        }
        if (_content.SceneObject.GetComponent<RectTransform>() is { } content) LayoutRebuilder.ForceRebuildLayoutImmediate(content);
    }
}
