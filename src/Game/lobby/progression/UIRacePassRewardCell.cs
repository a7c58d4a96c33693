using System.Globalization;
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// One row of the race pass track: the level's mark (above, below or at the player's level), its free and gold
/// rewards, and on the row of the level after the player's the buy-ticket button with its red dot while advertisement
/// purchases are left. Row 0 of the list is the header form instead. The page's <see cref="UIRacePassPageView.GoldActivate"/>
/// decides whether the gold reward shows its own state or the locked form with the lock mark. Main thread only.
/// </summary>
public sealed partial class UIRacePassRewardCell : RecyclingCellView
{
    public enum TierType { Above = 0, Below = 1, Current = 2 }

    // Set up with the view.
    public SceneObject? _headRoot;
    public SceneObject? _rewardRoot;
    public SceneObject?[] _tierObj = new SceneObject?[3];
    public SceneObject? _tierFxOpen;
    public Label?[] _tierNum = [];
    public RewardItem _rewardGold = new();
    public RewardItem _rewardNormal = new();
    public Button? _btnBuyTicket;
    public SceneObject? _reddotBuyTicket;

    private RacepassRewardDataTable? _data;
    private UIRacePassPageView? _parent;
    private bool _created;

    /// <summary>The row's level; 0 without a row (the header).</summary>
    public int Level => _data?.Level ?? 0;

    public RacepassRewardDataTable? Data => _data;

    public bool IsHeader => _headRoot?.ActiveSelf ?? false;

    public bool IsBuyTicketShown => _btnBuyTicket?.SceneObject.ActiveSelf ?? false;

    public bool IsBuyTicketRedDotShown => IsBuyTicketShown && (_reddotBuyTicket?.ActiveSelf ?? false);

    public TierType? ShownTier
    {
        get
        {
            for (int i = 0; i < _tierObj.Length; i++)
                if (_tierObj[i]?.ActiveSelf ?? false) return (TierType)i;
            return null;
        }
    }

    public override void OnCreate() => SetUp();

    // The view's references may be set after the component is added, so the set-up runs at the first fill too.
    private void SetUp()
    {
        if (_created || _rewardRoot is null) return;
        _created = true;
        _btnBuyTicket?.OnClick.AddListener(OnClickBuyTicket);
        _tierFxOpen?.SetActive(false);
    }

    /// <summary>The header form (list row 0).</summary>
    public void SetHeader()
    {
        SetUp();
        _data = null;
        _headRoot?.SetActive(true);
        _rewardRoot?.SetActive(false);
    }

    /// <summary>A level row of <paramref name="page"/>'s track.</summary>
    public void SetData(RacepassRewardDataTable data, UIRacePassPageView page)
    {
        SetUp();
        _parent = page;
        _headRoot?.SetActive(false);
        _rewardRoot?.SetActive(true);
        _btnBuyTicket?.SceneObject.SetActive(false);
        _data = data;
        ResetUI();
    }

    public override void RefreshCellView()
    {
        base.RefreshCellView();
        if (_rewardRoot?.ActiveSelf ?? false) ResetUI();
    }

    public void ResetUI()
    {
        if (_data is not { } row) return;
        _rewardNormal.SetReward(this, row, false, ReceivedReward);
        _rewardGold.SetReward(this, row, true, ReceivedReward);
        _tierFxOpen?.SetActive(false);
        var pass = UserData.Instance.RacePass;
        int current = pass.GetCurrnetReward()?.Level ?? 0;
        foreach (var tier in _tierObj) tier?.SetActive(false);
        var shown = row.Level < current ? TierType.Below : row.Level > current ? TierType.Above : TierType.Current;
        _tierObj[(int)shown]?.SetActive(true);
        var text = row.Level.ToString(CultureInfo.InvariantCulture);
        foreach (var label in _tierNum)
            if (label is not null) label.Text = text;
        // The next level's row offers tickets; the level is a byte, so the row after 255 is level 0 (none).
        if (_btnBuyTicket is not null)
        {
            bool next = row.Level == unchecked((byte)(current + 1));
            _btnBuyTicket.SceneObject.SetActive(next);
            if (next) _reddotBuyTicket?.SetActive(pass.HasAdTicket());
        }
    }

    /// <summary>Restarts the level-reached effect (after a level-up on this row).</summary>
    public void TierOpen()
    {
        if (_tierFxOpen is null) return;
        _tierFxOpen.SetActive(false);
        _tierFxOpen.SetActive(true);
    }

    /// <summary>After the gold pass was bought: the gold reward plays its opening and shows its own state.</summary>
    public void Unlock()
    {
        if (!(_rewardRoot?.ActiveSelf ?? false)) return;
        _rewardGold.OnUnlock();
    }

    public void ReceivedReward()
    {
        _parent?.UpdateReddot();
        _parent?.CheckReceiveAll();
    }

    public bool IsGoldActivate() => _parent?.GoldActivate ?? false;

    public void OnClickBuyTicket() => _parent?.OnClickBuyTicket();
}
