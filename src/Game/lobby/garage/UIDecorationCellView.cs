using Engine;
using Game.App;
using Game.UI;
using DecorationItem = Game.Lobby.Garage.UIDecorationPageView.DecorationItem;

namespace Game.Lobby.Garage;

/// <summary>
/// A grid row of three decoration elements (the accessory page's grid): each element shows its entry's grade, icon,
/// new mark, lock, selection and check mark, or the empty look past the end of the list, and passes its taps to the
/// page. A late icon is shown only while the element still holds the entry it was loaded for. Main thread.
/// </summary>
public sealed class UIDecorationCellView : UIBaseEnhancedGridCellView
{
    public const string BUTTON = "Button", TIME_ROOT = "TimeRoot", EMPTY = "Empty", ICON = "Icon", GRADE_BG = "GradeBG", NEW = "New",
        LOCKED = "Locked", SELECT = "Select", CHECK_MARK = "CheckMark";

    private UIDecorationPageView? _parent;
    private readonly List<UICachedObject> _cachedObjects = [];
    private readonly List<DecorationItem?> _decoItems = [];

    public IReadOnlyList<UICachedObject> Elements => _cachedObjects;

    public IReadOnlyList<DecorationItem?> Items => _decoItems;

    public void Initialize(UIDecorationPageView parent)
    {
        _parent = parent;
        InitializeGridCellView();
        CollectCachedElements(_cachedObjects, BUTTON, OnClickButton);
        foreach (var cached in _cachedObjects) cached.SetActive(TIME_ROOT, false);
    }

    public void UpdateData(DecorationItem? item1, DecorationItem? item2, DecorationItem? item3)
    {
        _decoItems.Clear();
        DecorationItem?[] items = [item1, item2, item3];
        for (int i = 0; i < _cachedObjects.Count; i++) InitializeData(i < items.Length ? items[i] : null, _cachedObjects[i]);
    }

    private void InitializeData(DecorationItem? item, UICachedObject element)
    {
        _decoItems.Add(item);
        element.SetActive(EMPTY, item is null);
        element.SetActive(ICON, false);
        element.SetActive(BUTTON, item is not null);
        element.SetActive(UIDriverCostumeCellView.TITLE, item?.ItemTable is not null);
        if (item is null)
        {
            foreach (var key in (ReadOnlySpan<string>)[GRADE_BG, NEW, LOCKED, SELECT, CHECK_MARK]) element.SetActive(key, false);
            return;
        }
        element.SetActive(GRADE_BG, true);
        element.ActivateOnlyOne(GRADE_BG, (int)(item.ItemTable?.ItemGrade ?? Protocol.Enums.ItemGrade.E));
        element.SetActive(LOCKED, !item.HasItem);
        Marks(item, element);
        if (item.ItemTable is not { } row) return;
        element.SetText(UIDriverCostumeCellView.TITLE, Localization.Text(row.Name));
        UIUtility.LoadIcon(row, sprite =>
        {
            int at = _cachedObjects.IndexOf(element);
            if (!EngineObject.Exists(element) || at < 0 || at >= _decoItems.Count || !ReferenceEquals(_decoItems[at], item) || sprite is null) return;
            element.SetSprite(ICON, sprite);
            element.SetActive(ICON, true);
        });
    }

    /// <summary>New, selection and check mark, by the decoration row's serial (which the sample and real rows keep equal to the item serial).</summary>
    private void Marks(DecorationItem item, UICachedObject element)
    {
        int serial = item.DecoTable?.SerialNo ?? item.SerialNo;
        element.SetActive(NEW, item.IsNewItem);
        element.SetActive(SELECT, _parent is { } p && serial == p.SelectDecorationSN && serial != 0);
        element.SetActive(CHECK_MARK, _parent?.IsEquip(serial) ?? false);
    }

    public override void RefreshCellView()
    {
        base.RefreshCellView();
        for (int i = 0; i < _decoItems.Count && i < _cachedObjects.Count; i++)
            if (_decoItems[i] is { } item) Marks(item, _cachedObjects[i]);
    }

    public void OnClickButton(int index)
    {
        if (index < _decoItems.Count && _decoItems[index] is { } item) _parent?.OnClickDecorationItem(item);
    }
}
