using Engine;
using Game.App;
using Game.DataTables;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// The popup that presents one newly gained item: its icon and name. Stand-in for the gain item popup until the
/// progression, shop and mail screens are built; it shows the item of its parameter and closes with OK. Main thread.
/// </summary>
public sealed class UIPopupNewGainItem : UIPopupBase
{
    public Label? TitleText { get; set; }

    public Label? NameText { get; set; }

    public Image? Icon { get; set; }

    public Button? OkButton { get; set; }

    /// <summary>The item shown (none for an item row that is missing).</summary>
    public ItemDataTable? Item { get; private set; }

    public override void OnCreate()
    {
        base.OnCreate();
        OkButton?.OnClick.AddListener(() => EscapeClose());
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        Item = (parameter as UIPopupNewGainItemParam)?.itemDataTable;
        if (TitleText is { } title) title.Text = Localization.Text(UIPopupNewGainItemParam.TITLE_KEY);
        if (NameText is { } name) name.Text = Item is null ? string.Empty : Localization.Text(Item.Name);
        if (Icon is { } icon)
        {
            icon.SceneObject.SetActive(false);
            if (Item is { } item)
                UIUtility.LoadIcon(item, sprite =>
                {
                    if (!Engine.EngineObject.Exists(icon) || sprite is null) return;
                    icon.Sprite = sprite;
                    icon.SceneObject.SetActive(true);
                });
        }
    }
}

/// <summary>The item the gain item popup shows.</summary>
public sealed class UIPopupNewGainItemParam : UIPopupParameterBase
{
    public const string TITLE_KEY = "UI_GainItem_Title";

    public ItemDataTable? itemDataTable;
}
