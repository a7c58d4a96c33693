using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Sound;
using Game.UI;

namespace Game.Lobby.Garage;

/// <summary>
/// The driver page's panel: every driver the player owns or may see (owned first, then the table's order), the name
/// of the one previewed, and the ways to the garage and to the costume and face pages; an owned driver chosen is the
/// player's driver at once. An account's first visit greets with the new-driver popup and the bonus driver. Main thread.
/// </summary>
public sealed partial class UIDriverPageView : UIRenderTextureBasePageView, IScrollSelection
{
    public const string FIRST_ENTER_KEY_FORMAT = "{0}_EnterDriver";

    private readonly ListPanel _listPanel = new();
    private readonly List<UserData.DriverData> _driverData = [];

    public Button? BackButton { get; set; }
    public Button? GarageButton { get; set; }
    public Button? CostumeButton { get; set; }
    public Button? FaceButton { get; set; }
    public Label? DriverNameText { get; set; }

    public ListPanel List => _listPanel;

    public IReadOnlyList<UserData.DriverData> DriverDatas => _driverData;

    public new UIDriverPage? Page => base.Page as UIDriverPage;

    public override void Initialize(Shell.BasePage? page, LobbyPageType pageType)
    {
        base.Initialize(page, pageType);
        BackButton?.OnClick.AddListener(OnClickBack);
        GarageButton?.OnClick.AddListener(OnClickGarage);
        CostumeButton?.OnClick.AddListener(OnClickCostume);
        FaceButton?.OnClick.AddListener(OnClickFace);
        _listPanel.Initialize(this);
    }

    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(Game.App.Analytice.EventFunnelType.DriverSkin_Enter);
        _listPanel.ReloadListItem();
        UpdateView();
        CheckFirst().Forget();
    }

    public override void Exit()
    {
        base.Exit();
        FirstDataManager.ReleaseAllNewData(ItemType.Driver);
    }

    public void UpdateView()
    {
        if (Page is { } page && UserData.Instance.DriverClientDataList.TryGetValue(page.SelectDriver, out var data) && DriverNameText is { } name)
            name.Text = data.ItemDataTable is { } item ? Localization.Text(item.Name) : string.Empty;
        _listPanel.RefreshList();
    }

    /// <summary>The player's driver.</summary>
    public bool IsEquip(int serialNo) => serialNo == UserData.Instance.UserInfo.SelectedDriverItemSN;

    /// <summary>The driver previewed.</summary>
    public bool IsSelected(int serialNo) => Page is { } page && serialNo == page.SelectDriver;

    public void OnClickGarage() => LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, LobbyPageType.Garage, true);

    public void OnClickFace() => LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, LobbyPageType.DriverFace);

    public void OnClickCostume() => LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, LobbyPageType.DriverCostume);

    /// <summary>Every driver in the map's order, leaving out the invisible ones the player does not own.</summary>
    public void BuildDriverList()
    {
        _driverData.Clear();
        foreach (var data in UserData.Instance.DriverClientDataList.Values)
        {
            if (!data.IsValid() && data.DriverDataTable?.UnlockType == UnlockType.Unvisible) continue;
            _driverData.Add(data);
        }
    }

    /// <summary>An account's first driver page visit on this device: once the page's animation ended, the greeting, then the bonus driver.</summary>
    public async Task CheckFirst()
    {
        var key = string.Format(System.Globalization.CultureInfo.InvariantCulture, FIRST_ENTER_KEY_FORMAT, UserData.Instance.AccountSN);
        if (Settings.GetInt(key, 0) > 0) return;
        while (EngineObject.Exists(this) && IsPlayingAnimation) await Tasks.NextFrame();
        Settings.SetInt(key, 1);
        Settings.Save();
        UIPopupManager.Show<UIPopupFTUENewVehicle>(new UIPopupFTUENewVehicle.UIPopupFTUENewVehicleParam { popupType = 1 }, popup =>
        {
            if (popup is null) return;
            popup.HideCallBack += () => UIGaragePageView.ShowBonusItem(ConstantType.FTUE_BonusDriver);
        });
    }

    /// <summary>The driver list: the previewed driver's cell enlarged.</summary>
    public sealed class ListPanel : CommonItemListPanel<UserData.DriverData>
    {
        private UIDriverPageView? _parent;

        protected override IReadOnlyList<UserData.DriverData> Entries => _parent?._driverData ?? [];

        protected override IScrollSelection? Owner => _parent;

        protected override int SerialOf(UserData.DriverData entry) => entry.DriverItemSN;

        protected override void Bind(UICommonItemCellView cell, UserData.DriverData entry) => cell.UpdateData(entry);

        public void Initialize(UIDriverPageView view)
        {
            _parent = view;
            InitializeList();
        }

        public void ReloadListItem()
        {
            _parent?.BuildDriverList();
            Scroller?.ReloadData();
        }

        public override void OnClickItem(UICommonItemCellView selectedItem)
        {
            _parent?.Page?.ChangeDriver(selectedItem.SerialNo, false);
            _parent?.UpdateView();
            UISound.Play(UIType.SelectChar);
        }
    }
}
