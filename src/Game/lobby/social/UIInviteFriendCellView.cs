/*
 * Draws one friend in a recycled list and passes its tap to the owning panel. Initialize links the
 * cell to that panel; a fill then needs ShownIndex set before UpdateData, which reads it, and
 * later redraws come through RefreshCellView. The cell stores no choice of its own but compares
 * its row with the panel's SelectIndex.
 */
using Engine;
using Game.Protocol.Data;
using Game.UI;

namespace Game.Lobby.Social;

/// <summary>One online friend of the invite popup: league icon, picture and nickname; a tap chooses it. Main thread.</summary>
public sealed class UIInviteFriendCellView : RecyclingCellView
{
    private UIPopupInvite.FriendsTabPanel? _parent;
    private Friend? _friendData;

    public Image? _leagueIcon { get; set; }

    public Image? _pfpIcon { get; set; }

    public Label? _nicknameText { get; set; }

    public Button? _cellBtn { get; set; }

    public UIObjectActivation? _cellActivation { get; set; }

    /// <summary>The row the cell is being filled for (the list sets its data index only after the fill).</summary>
    internal int ShownIndex { get; set; } = -1;

    public Friend? FriendData => _friendData;

    public bool IsSelected => _cellActivation?.IsSelected ?? false;

    public void Initialize(UIPopupInvite.FriendsTabPanel panel)
    {
        _parent = panel;
        _cellActivation ??= _cellBtn?.SceneObject.GetComponent<UIObjectActivation>();
        // Run once per cell: a second call would add a second listener and report one tap twice.
        _cellBtn?.OnClick.AddListener(OnClickCell);
    }

    public void OnClickCell() => _parent?.OnClickCell(DataIndex >= 0 ? DataIndex : ShownIndex);

    public void UpdateData(Friend friend)
    {
        _friendData = friend;
        // The icons arrive through callbacks, so a reused cell hides the previous friend's
        // pictures first.
        _leagueIcon?.SceneObject.SetActive(false);
        _pfpIcon?.SceneObject.SetActive(false);
        UIUtility.LoadLeagueIcon(friend.UserProfile.League, sprite => Show(_leagueIcon, sprite));
        UIUtility.LoadProfileIcon(friend.UserProfile.ProfileImgSN, sprite => Show(_pfpIcon, sprite));
        if (_nicknameText is not null) _nicknameText.Text = friend.UserProfile.Nickname ?? string.Empty;
        RefreshSelected(ShownIndex);
    }

    public override void RefreshCellView()
    {
        base.RefreshCellView();
        RefreshSelected(DataIndex);
    }

    /// <summary>
    /// Without the index &gt;= 0 test, an unplaced cell (-1) would light up whenever SelectIndex is
    /// -1 too.
    /// </summary>
    private void RefreshSelected(int index) => _cellActivation?.OnSelectedObject(_parent is not null && index >= 0 && index == _parent.SelectIndex);

    private static void Show(Image? image, Sprite? sprite)
    {
        // The cell may be gone when the load ends; a null sprite leaves the icon hidden.
        if (image is null || !EngineObject.Exists(image) || sprite is null) return;
        image.Sprite = sprite;
        image.SceneObject.SetActive(true);
    }
}
