using Game.DataTables;

namespace Game.Lobby.Garage;

/// <summary>
/// The base of the vehicle decoration page views (accessory, decal, flag balloon, number plate, wrapping): the
/// decoration selected in the list and the selection the list cells ask; each view answers for its own kind. Main thread.
/// </summary>
public partial class UIDecorationPageView : UIRenderTextureBasePageView, IScrollSelection
{
    private int _selectDecorationSN;
    private DecorationItem? _selectDecoration;

    /// <summary>The item serial selected in the list (0 for the entry that stands for no decoration).</summary>
    public int SelectDecorationSN => _selectDecorationSN;

    /// <summary>The selected list entry.</summary>
    public DecorationItem? SelectDecoration => _selectDecoration;

    bool IScrollSelection.IsEquip(int serialNo) => IsEquip(serialNo);

    bool IScrollSelection.IsSelected(int serialNo) => IsSelected(serialNo);

    /// <summary>The decoration of <paramref name="serialNo"/> is the one the vehicle carries; false in the base.</summary>
    public virtual bool IsEquip(int serialNo) => false;

    /// <summary>The decoration of <paramref name="serialNo"/> is the one selected; false in the base.</summary>
    public virtual bool IsSelected(int serialNo) => false;

    /// <summary>A click on a list entry; nothing in the base.</summary>
    public virtual void OnClickDecorationItem(DecorationItem item) { }

    /// <summary>Stores the selected entry and its serial (the derived views on entry and on clicks).</summary>
    protected void SetSelectDecoration(DecorationItem? item)
    {
        _selectDecoration = item;
        _selectDecorationSN = item?.SerialNo ?? 0;
    }

    /// <summary>Stores the selected serial alone.</summary>
    protected void SetSelectDecorationSN(int serialNo) => _selectDecorationSN = serialNo;
}
