using System.Globalization;
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// One league reward: a point-reward marker on a tier popup's bar (reached or not; a tap claims a reached reward,
/// else shows the item) or one item of a weekly reward package (a tap shows the item). Main thread.
/// </summary>
public sealed class UILeagueRewardItem : Component
{
    public RewardItemIconBasic? _icon;
    public Label? _targetPointText;
    public SceneObject?[] _on = [];
    public Button? _button;
    public Button? _btnItemInfo;

    private LeaguePointRewardDataTable? _data;
    private ItemDataTable? _itemData;
    private int _itemCount;
    private bool _bound;

    public LeaguePointRewardDataTable? Data => _data;
    public ItemDataTable? ItemData => _itemData;
    public int ItemCount => _itemCount;

    /// <summary>Whether the reached form shows.</summary>
    public bool IsReached => _on.Length > 0 && _on[0] is { ActiveSelf: true };

    // Bound on first use: a view made under an active parent is created before its fields are set.
    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        _button?.OnClick.AddListener(OnClickItem);
        _btnItemInfo?.OnClick.AddListener(OnClickItemInfo);
    }

    public void SetData(LeaguePointRewardDataTable row)
    {
        Bind();
        _data = row;
        if (_targetPointText is not null) _targetPointText.Text = row.LeaguePopint.ToString(CultureInfo.InvariantCulture);
        var item = DataTableManager.Instance.GetDataTableOrNull<ItemDataTable>(row.Reward);
        if (item is null)
        {
            Log.Error("Not found item table. " + row.Reward);
            return;
        }
        _itemData = item;
        _itemCount = row.RewardCount;
        SetEnableReward(false);
        SetRewardIcon();
    }

    public void SetData(ItemDataTable? item, int count)
    {
        Bind();
        _data = null;
        _itemData = item;
        _itemCount = count;
        SetRewardIcon();
    }

    public void SetEnableReward(bool value)
    {
        if (_on.Length <= 1) return;
        _on[0]?.SetActive(value);
        _on[1]?.SetActive(!value);
    }

    public void ActiveGetWithPoint(int point)
    {
        if (_data is not null) SetEnableReward(point >= _data.LeaguePopint);
    }

    /// <summary>The mark of a timed reward that never runs out (a count below one hour).</summary>
    public const string InfinityMark = "\u221E";

    private void SetRewardIcon()
    {
        if (_icon is null) return;
        if (_itemData is null) _icon.SetEmpty();
        else
        {
            _icon.SetItem(_itemData, _itemCount);
            ShowCount(_itemData, _itemCount);
        }
        _icon.SetEnableButton(false);
    }

    /// <summary>
    /// A league reward's count: a timed item its duration in one unit, or the infinity mark below one hour; any
    /// other item the count as a plain number.
    /// </summary>
    private void ShowCount(ItemDataTable item, int count)
    {
        if (_icon?.ItemIconCachedObject is not { } cached) return;
        const RewardItemIconBasic.BasicItemIconGroupKey form = RewardItemIconBasic.BasicItemIconGroupKey.AOOTextType;
        const RewardItemIconBasic.BasicItemIconGroupKey text = RewardItemIconBasic.BasicItemIconGroupKey.QuantityText;
        if (item.StockType == Protocol.Enums.ItemStockType.Time)
        {
            cached.ActivateOnlyOne(form, 2);
            cached.SetText(text, count < 1 ? InfinityMark : UIUtility.ToStringLeftTimePair(TimeSpan.FromHours(count), 1, false));
            return;
        }
        cached.ActivateOnlyOne(form, 1);
        cached.SetText(text, count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The count text the reward shows ("5", a duration, or the infinity mark).</summary>
    public string CountText => _icon?.ItemIconCachedObject is { } cached && cached.TryGetObject(RewardItemIconBasic.BasicItemIconGroupKey.QuantityText, 0, out var c) && c is Label l ? l.Text : string.Empty;

    /// <summary>Claims a reached point reward; below its point, or for a package item, shows the item instead.</summary>
    public void OnClickItem()
    {
        if (_data is null || UserData.Instance.League.Score < _data.LeaguePopint || UserData.Instance.League.IsReceivedReward(_data.SerialNo))
        {
            OnClickItemInfo();
            return;
        }
        if (_button is not null) _button.Interactable = false;
        var sent = LeagueRewardClaim.Claim(_data.SerialNo, code =>
        {
            if (!EngineObject.Exists(this)) return;
            if (code == ResponseCode.Success)
            {
                SetEnableReward(false);
                SceneObject.SetActive(false);
            }
            else
            {
                if (_button is not null) _button.Interactable = true;
                LeagueRewardClaim.ShowFailure(code);
            }
        });
        if (!sent && _button is not null) _button.Interactable = true;
    }

    public void OnClickItemInfo()
    {
        if (_itemData is null) return;
        new UIPopupItemInfoBasic.UIPopupItemInfoParam { ItemDataTable_ = _itemData, Count = _itemCount }.ShowPopup();
    }
}
