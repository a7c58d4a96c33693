using Engine;
using Game.App;
using Game.DataTables;
using Game.Lobby.Progression;
using Game.Protocol.Enums;

namespace Game.UI;

/// <summary>
/// The item information popup: an item's icon, category, name and description, opened when an item icon is tapped.
/// Callers fill a <see cref="UIPopupItemInfoParam"/> and call <see cref="UIPopupItemInfoParam.ShowPopup"/>, which picks
/// this popup, the package popup (<see cref="UIPopupItemInfoSet"/>) or the vehicle popup
/// (<see cref="UIPopupItemInfoVehicle"/>) by the item's type. Each show rebuilds the popup from its parameter, which is
/// emptied once read. Main thread only.
/// </summary>
public class UIPopupItemInfoBasic : UIPopupBase
{
    public const string CATEGORY_FORMAT = "Item_Category_Type_{0}";

    /// <summary>The item row and count to show (for a time item the count is hours); good for one show.</summary>
    public sealed class UIPopupItemInfoParam : UIPopupParameterBase
    {
        public ItemDataTable? ItemDataTable_ { get; set; }
        public int Count { get; set; }

        /// <summary>Opens the popup that suits the item: packages the set popup, vehicles the vehicle popup, the rest this one.</summary>
        public void ShowPopup()
        {
            switch (ItemDataTable_?.ItemType)
            {
                case ItemType.Package: UIPopupManager.Show<UIPopupItemInfoSet>(this); break;
                case ItemType.Vehicle: UIPopupManager.Show<UIPopupItemInfoVehicle>(this); break;
                default: UIPopupManager.Show<UIPopupItemInfoBasic>(this); break;
            }
        }

        public void Clear()
        {
            ItemDataTable_ = null;
            Count = 0;
        }
    }

    public Label? CategoryNameText { get; set; }
    public Label? NameText { get; set; }
    public Label? DescriptionText { get; set; }
    public RewardItemIconBasic? ItemIcon { get; set; }
    public Button? OkBtn { get; set; }

    protected ItemDataTable? _itemDataTable;
    protected int _count;

    /// <summary>What the last opening showed (a copy: the caller's parameter is emptied), or none.</summary>
    public UIPopupItemInfoParam? ItemInfoParam { get; private set; }

    public ItemDataTable? ShownItem => _itemDataTable;

    public override void OnCreate()
    {
        base.OnCreate();
        OkBtn?.OnClick.AddListener(OnClickOkBtn);
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        _itemDataTable = null;
        _count = 0;
        ItemInfoParam = null;
        if (ParamAs<UIPopupItemInfoParam>(parameter) is { } param)
        {
            _itemDataTable = param.ItemDataTable_;
            _count = param.Count;
            ItemInfoParam = new UIPopupItemInfoParam { ItemDataTable_ = _itemDataTable, Count = _count };
            param.Clear();
        }
        initialize();
    }

    protected virtual void initialize()
    {
        UpdateData();
        UpdateView();
    }

    protected virtual void UpdateData() { }

    protected virtual void UpdateView()
    {
        if (_itemDataTable is not { } row)
        {
            ItemIcon?.SetEmpty();
            SetText(CategoryNameText, string.Empty);
            SetText(NameText, string.Empty);
            SetText(DescriptionText, string.Empty);
            return;
        }
        ItemIcon?.SetItem(row, _count);
        SetText(CategoryNameText, Localization.Text(string.Format(System.Globalization.CultureInfo.InvariantCulture, CATEGORY_FORMAT, row.ItemType)));
        SetText(NameText, ItemIcon?.ItemName ?? Localization.Text(row.Name));
        SetText(DescriptionText, ItemIcon?.ItemDescription ?? Localization.Text(row.Description));
    }

    public virtual void OnClickOkBtn() => EscapeClose();

    protected static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
