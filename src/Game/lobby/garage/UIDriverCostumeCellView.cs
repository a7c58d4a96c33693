using Engine;
using Game.App;
using Game.UI;
using CostumeItem = Game.Lobby.Garage.UIDriverPageView.CostumeItem;

namespace Game.Lobby.Garage;

/// <summary>
/// A grid row of three costume elements on the costume and face pages: each shows its costume's picture and name,
/// its new and lock marks and the picked frame, or the empty look past the end of the list, and passes taps to the
/// page. A late picture is shown only while the element still holds the costume it was loaded for. Main thread.
/// </summary>
public sealed class UIDriverCostumeCellView : UIBaseEnhancedGridCellView
{
    public const string BUTTON = "Button", TIME_ROOT = "TimeRoot", CHECK_MARK = "CheckMark", GRADE_BG = "GradeBG", EMPTY = "Empty", ICON = "Icon",
        NEW = "New", LOCKED = "Locked", SELECT = "Select", TITLE = "Title";

    private ISelectedCostume? _parent;
    private readonly List<UICachedObject> _cachedObjects = [];
    private readonly List<CostumeItem?> _items = [];

    public IReadOnlyList<UICachedObject> Elements => _cachedObjects;

    public IReadOnlyList<CostumeItem?> Items => _items;

    public void Initialize(ISelectedCostume parent)
    {
        _parent = parent;
        InitializeGridCellView();
        CollectCachedElements(_cachedObjects, BUTTON, OnClickButton);
        foreach (var cached in _cachedObjects)
            foreach (var key in (ReadOnlySpan<string>)[TIME_ROOT, CHECK_MARK, GRADE_BG]) cached.SetActive(key, false);
    }

    public void UpdateData(CostumeItem? item1, CostumeItem? item2, CostumeItem? item3)
    {
        _items.Clear();
        CostumeItem?[] items = [item1, item2, item3];
        for (int i = 0; i < _cachedObjects.Count; i++) InitializeData(i < items.Length ? items[i] : null, _cachedObjects[i]);
    }

    private void InitializeData(CostumeItem? item, UICachedObject element)
    {
        element.SceneObject.SetActive(true);
        _items.Add(item);
        element.SetActive(EMPTY, item is null);
        element.SetActive(ICON, false);
        element.SetActive(BUTTON, item is not null);
        element.SetActive(CHECK_MARK, false);
        element.SetActive(TITLE, item?.Table is not null);
        if (item is null)
        {
            foreach (var key in (ReadOnlySpan<string>)[NEW, LOCKED, SELECT]) element.SetActive(key, false);
            return;
        }
        Marks(item, element);
        if (item.Table is not { } row) return;
        element.SetText(TITLE, Localization.Text(row.Name));
        ResourceManager.LoadSprite(UIEquipedCostumeButton.ICON_FOLDER, row.Icon, sprite =>
        {
            int at = _cachedObjects.IndexOf(element);
            if (sprite is null || !EngineObject.Exists(element) || at < 0 || at >= _items.Count || !ReferenceEquals(_items[at], item)) return;
            element.SetSprite(ICON, sprite);
            element.SetActive(ICON, true);
        });
    }

    private void Marks(CostumeItem item, UICachedObject element)
    {
        element.SetActive(NEW, item.IsNewItem);
        element.SetActive(LOCKED, !item.HasItem);
        element.SetActive(SELECT, item.SerialNo != 0 && _parent?.SelectedCostumeSN() == item.SerialNo);
        element.SetActive(CHECK_MARK, false);
    }

    public override void RefreshCellView()
    {
        base.RefreshCellView();
        for (int i = 0; i < _items.Count && i < _cachedObjects.Count; i++)
            if (_items[i] is { } item) Marks(item, _cachedObjects[i]);
    }

    public void OnClickButton(int index)
    {
        if (index < _items.Count && _items[index] is { } item) _parent?.OnClickCostume(item);
    }
}
