using Engine;
using Game.App;
using Game.UI;

namespace Game.Lobby.Garage;

/// <summary>
/// One accessory slot of the accessory page: empty or the accessory's grade and icon, the selection frame, and on the
/// selected filled slot a delete button. A late icon is shown only while the slot still holds that accessory. Main thread.
/// </summary>
public sealed class UIAccessoryAppliedCellView : UIBaseEnhancedGridCellView
{
    public const string BUTTON = "Button", DELETE_BUTTON = "DeleteButton", TIME_ROOT = "TimeRoot", EMPTY = "Empty", SELECTED = "Selected",
        ICON = "Icon", GRADE = "Grade";

    private UIAccessoryPageView? _parent;
    private int _index;
    private int _shownSerial;

    /// <summary>The slot's named children (set up with the cell).</summary>
    public UICachedObject? CachedObject { get; set; }

    public int Index => _index;

    public void Initialize(UIAccessoryPageView parent, int index)
    {
        _parent = parent;
        _index = index;
        if (CachedObject is not { } cached) return;
        cached.AddOnClickListener(BUTTON, () => _parent?.OnClickAppliedItem(_index));
        cached.AddOnClickListener(DELETE_BUTTON, () => _parent?.OnClickDeleteItem());
        cached.SetActive(TIME_ROOT, false);
    }

    public void UpdateData(int index)
    {
        _index = index;
        if (_parent is null || CachedObject is not { } cached) return;
        var slot = _parent.GetDisplayData(index);
        int serial = slot.SerialNo;
        bool selected = index == _parent.SelectAppliedIndex;
        cached.SetActive(EMPTY, serial == 0);
        cached.SetActive(SELECTED, selected);
        cached.SetActive(DELETE_BUTTON, selected && serial != 0);
        if (serial != _shownSerial || serial == 0) cached.SetActive(ICON, false);
        _shownSerial = serial;
        if (serial == 0 || slot.ItemTable is not { } row)
        {
            cached.SetActive(GRADE, false);
            return;
        }
        cached.SetActive(GRADE, true);
        cached.ActivateOnlyOne(GRADE, (int)row.ItemGrade);
        UIUtility.LoadIcon(row, sprite =>
        {
            if (!EngineObject.Exists(cached) || _shownSerial != serial || sprite is null) return;
            cached.SetSprite(ICON, sprite);
            cached.SetActive(ICON, true);
        });
    }

    public override void RefreshCellView()
    {
        base.RefreshCellView();
        UpdateData(_index);
    }
}
