using Engine;
using Game.UI;

namespace Game.Lobby.Garage;

/// <summary>
/// One slot of the decal page's applied row: shows the icon of the decal stuck at its index (selected while that decal
/// is edited) or an empty slot; a press picks the decal. Late icons are kept only for the decal still shown. Main thread.
/// </summary>
public sealed class UIDecalAppliedCellVeiw : Component
{
    private UIDecalPageView? _parent;
    private UIDecalPageView.AppliedItem? _itemData;
    private int _dataIndex;
    private int _iconSerial;

    /// <summary>Shown while the slot holds a decal (set up with the view).</summary>
    public SceneObject? EquipSlot { get; set; }

    public Image? EquipIcon { get; set; }

    public Button? SlotButton { get; set; }

    /// <summary>The selected look of the slot (set up with the view).</summary>
    public SceneObject? SelectedMark { get; set; }

    public UIDecalPageView.AppliedItem? ItemData => _itemData;

    public int DataIndex => _dataIndex;

    public bool IsSelectedLook => SelectedMark is { } mark && mark.ActiveSelf;

    public void Initialize(UIDecalPageView parent, int index)
    {
        _parent = parent;
        _dataIndex = index;
        SlotButton?.OnClick.AddListener(OnClickSlot);
    }

    public void OnClickSlot() => _parent?.OnClickAppliedItem(_itemData);

    /// <summary>Redraws from the entry at the slot's index.</summary>
    public void Refresh()
    {
        _itemData = _parent?.GetAppliedData(_dataIndex);
        bool filled = _itemData?.Decal is not null;
        EquipSlot?.SetActive(filled);
        SelectedMark?.SetActive(filled && _parent is { } view && view.SelectAppliedIndex == _dataIndex);
        if (!filled || _itemData!.ItemTable is not { } item || EquipIcon is not { } icon)
        {
            _iconSerial = 0;
            return;
        }
        if (_iconSerial == item.SerialNo && icon.Sprite is not null) return;
        int serial = _iconSerial = item.SerialNo;
        UIUtility.LoadIcon(item, sprite =>
        {
            if (!EngineObject.Exists(this) || _iconSerial != serial) return;
            icon.Sprite = sprite;
        });
    }
}
