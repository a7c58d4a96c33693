using Engine;
using Game.Protocol.Data;
using Game.UI;

namespace Game.Lobby.Social;

/// <summary>
/// A row of the chat popup's friend list: the friend's picture and nickname, and a new-message mark. The chosen
/// friend's row is selected; the others look enabled when the friend is online and disabled otherwise, yet every row
/// can be clicked (messages can be written to an offline friend). Main thread only.
/// </summary>
public sealed class UIChatFriendCellView : RecyclingCellView
{
    private UIObjectActivation? _activation;
    private UIPopupChat.FriendsArea? _parent;
    private Friend? _friendData;
    private int _pictureSN;

    public Image[] PfpIcon { get; set; } = [];

    public Label[] TextName { get; set; } = [];

    public SceneObject? NewMark { get; set; }

    public Friend? FriendData => _friendData;

    public UIObjectActivation? Activation => _activation;

    public override void OnCreate()
    {
        _activation = GetComponent<UIObjectActivation>();
        GetComponent<Button>()?.OnClick.AddListener(OnClick);
    }

    public void UpdateData(UIPopupChat.FriendsArea area, Friend friend)
    {
        _parent = area;
        _friendData = friend;
        var profile = friend.UserProfile;
        int sn = profile.ProfileImgSN;
        _pictureSN = sn;
        // Picture 0 (or one without its row) loads the default picture, so a recycled row never keeps its former one.
        UIUtility.LoadProfileIcon(sn, sprite =>
        {
            if (sprite is null || _pictureSN != sn || !EngineObject.Exists(this)) return;
            foreach (var image in PfpIcon) image.Sprite = sprite;
        });
        foreach (var label in TextName) label.Text = profile.Nickname ?? string.Empty;
        _activation ??= GetComponent<UIObjectActivation>();
        if (_activation is { } activation)
        {
            bool chosen = profile.AccountSN == area.SelectedAccountNo;
            activation.OnEnabledObject(chosen || friend.Online);
            activation.OnSelectedObject(chosen);
        }
        NewMark?.SetActive(VivoxManager.HasNewDirectMessage(profile.AccountSN));
    }

    public override void RefreshCellView()
    {
        base.RefreshCellView();
        if (_parent is not null && _friendData is not null) UpdateData(_parent, _friendData);
    }

    public void OnClick()
    {
        if (_parent is null || _friendData is null) return;
        long sn = _friendData.UserProfile.AccountSN;
        _parent.SelectFriend(sn);
        VivoxManager.ReadDirectMessage(sn);
        NewMark?.SetActive(false);
        _parent.CheckNewDM(true);
    }

    public void EnableNewMark(bool show) => NewMark?.SetActive(show);
}
