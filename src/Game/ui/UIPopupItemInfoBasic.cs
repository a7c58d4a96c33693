using Engine;
using Game.DataTables;

namespace Game.UI;

/// <summary>
/// The item information popup: an item's icon, name, description and count, opened when an item icon is tapped.
/// Stand-in for the goods information screens until they are built: it draws the item through its own icon and keeps
/// the parameter it was opened with (<see cref="ItemInfoParam"/>). Main thread only.
/// </summary>
public sealed class UIPopupItemInfoBasic : UIPopupBase
{
    /// <summary>The item row and count to show.</summary>
    public sealed class UIPopupItemInfoParam : UIPopupParameterBase
    {
        public ItemDataTable? ItemDataTable_ { get; set; }
        public int Count { get; set; }

        /// <summary>Opens the popup with this parameter.</summary>
        public void ShowPopup(Action<UIPopupItemInfoBasic?>? callback = null) => Show(callback);
    }

    public RewardItemIconBasic? ItemIcon { get; set; }
    public Label? NameText { get; set; }
    public Label? DescriptionText { get; set; }

    /// <summary>The parameter of the last opening, or none.</summary>
    public UIPopupItemInfoParam? ItemInfoParam { get; private set; }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        ItemInfoParam = ParamAs<UIPopupItemInfoParam>(parameter);
        if (ItemInfoParam?.ItemDataTable_ is not { } row)
        {
            ItemIcon?.SetEmpty();
            if (NameText is not null) NameText.Text = string.Empty;
            if (DescriptionText is not null) DescriptionText.Text = string.Empty;
            return;
        }
        if (ItemIcon is not null)
        {
            ItemIcon.SetItem(row, ItemInfoParam.Count);
            ItemIcon.SetEnableButton(false);
        }
        if (NameText is not null) NameText.Text = ItemIcon?.ItemName ?? row.Name;
        if (DescriptionText is not null) DescriptionText.Text = ItemIcon?.ItemDescription ?? row.Description;
    }
}
