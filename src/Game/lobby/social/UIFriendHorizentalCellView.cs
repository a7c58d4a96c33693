using Game.ClientState;
using Game.UI;
using TabType = Game.Lobby.Social.UIFriendPartyPageView.TabType;

namespace Game.Lobby.Social;

/// <summary>
/// A list row holding two friend cells side by side, each shown while its index lies inside the row's list. The
/// page's lists use one cell per row; this row is kept for layouts with two columns. Main thread.
/// </summary>
public sealed class UIFriendHorizentalCellView : RecyclingCellView
{
    private UIFriendPartyPageView? _parent;
    private int _item1Index = -1, _item2Index = -1;

    public UIFriendCellItem? _item1 { get; set; }

    public UIFriendCellItem? _item2 { get; set; }

    public TabType _cellType { get; set; } = TabType.Friends;

    public void Initialize(UIFriendPartyPageView parent)
    {
        _parent = parent;
        SceneObject.SetActive(true);
        _item1?.Initialize(parent, _cellType);
        _item2?.Initialize(parent, _cellType);
    }

    public void UpdateData(int index1, int index2)
    {
        _item1Index = index1;
        _item2Index = index2;
        Fill(_item1, index1);
        Fill(_item2, index2);
    }

    public override void RefreshCellView()
    {
        base.RefreshCellView();
        UpdateData(_item1Index, _item2Index);
    }

    private void Fill(UIFriendCellItem? item, int index)
    {
        if (item is null) return;
        bool inside = _cellType != TabType.Party && (uint)index < (uint)CountOf(_cellType);
        if (inside) item.UpdateData(index);
        item.SceneObject.SetActive(inside);
    }

    private static int CountOf(TabType type)
    {
        var friend = UserData.Instance.Friend;
        return type switch
        {
            TabType.Receive => friend.RecvRequests.Count,
            TabType.Request => friend.SentRequests.Count,
            TabType.Friends => friend.Friends.Count,
            TabType.Block => friend.BlockList.Count,
            _ => 0,
        };
    }
}
