using Engine;
using Game.ClientState;
using Game.Protocol.Data;
using Game.UI;

namespace Game.Lobby.Social;

/// <summary>
/// One seat of the party tab: the member's picture, league icon and nickname, the leader and speaking marks, or the
/// empty state. The local player's own seat has no sub-menu. Outside a party the first seat shows the local player
/// as leader. While shown it follows the voice service's speaking updates. Main thread.
/// </summary>
public sealed class UIPartyCellItem : Component
{
    private PartyMember? _memberData;
    private UIFriendPartyPageView? _parent;
    private Action? _onVoice;
    private bool _listening;

    public SceneObject? _activeRoot { get; set; }

    public SceneObject? _emptyRoot { get; set; }

    public Image? _pfpIcon { get; set; }

    public Image? _leagueIcon { get; set; }

    public Label? _nickname { get; set; }

    public SceneObject? _masterIcon { get; set; }

    public SceneObject? _micIcon { get; set; }

    public Button? _cellBtn { get; set; }

    public Button? _dmBtn { get; set; }

    public Button? _subMenuBtn { get; set; }

    /// <summary>Objects shown on other members' seats and hidden on the local player's own.</summary>
    public List<RectTransform> _isMeObject { get; } = [];

    public PartyMember? MemberData => _memberData;

    private static PartyData Party => ContentsInstanceDataManager.Party;

    /// <summary>True for a seat holding another member than the local player (false for one's own seat or an unused one).</summary>
    public bool IsMe => _memberData is { } m && m.Profile.AccountSN != UserData.Instance.AccountSN;

    public bool IsMaster => Party.Members.Count == 0 || (_memberData is { } m && Party.MasterAccountSN == m.Profile.AccountSN);

    public bool IsSpeaking => _memberData is { } m && Party.SpeakingMembers.TryGetValue(PartyData.SpeakingKey(m), out var speaking) && speaking;

    public void Initialize(UIFriendPartyPageView parent)
    {
        _parent = parent;
        _cellBtn?.OnClick.AddListener(() => _parent.OnClickSubMenu(this));
        _subMenuBtn?.OnClick.AddListener(() => _parent.OnClickSubMenu(this));
        _dmBtn?.OnClick.AddListener(OnClickDM);
        _dmBtn?.SceneObject.SetActive(false);
        if (SceneObject.ActiveInHierarchy) Listen(true);
    }

    /// <summary>The direct-message button stays hidden; it does nothing.</summary>
    public void OnClickDM() { }

    public void UpdateData(PartyMember? member)
    {
        _activeRoot?.SetActive(member is not null);
        _emptyRoot?.SetActive(member is null);
        _micIcon?.SetActive(false);
        if (member is null || ReferenceEquals(member, _memberData)) return;
        _memberData = member;
        bool other = member.Profile.AccountSN != UserData.Instance.AccountSN;
        if (_cellBtn is not null) _cellBtn.Interactable = other;
        _subMenuBtn?.SceneObject.SetActive(other);
        _dmBtn?.SceneObject.SetActive(false);
        var profile = member.Profile;
        UIUtility.LoadProfileIcon(profile.ProfileImgSN, sprite => SocialTemplates.ShowSprite(_pfpIcon, sprite));
        UIUtility.LoadLeagueIcon(profile.League, sprite =>
        {
            if (sprite is not null) SocialTemplates.ShowSprite(_leagueIcon, sprite);
        });
        if (_nickname is not null) _nickname.Text = profile.Nickname ?? string.Empty;
        _masterIcon?.SetActive(IsMaster);
        _micIcon?.SetActive(IsSpeaking);
        bool isMe = IsMe;
        foreach (var rect in _isMeObject) rect.SceneObject.SetActive(isMe);
    }

    public override void OnEnable() => Listen(true);

    public override void OnDisable() => Listen(false);

    private void Listen(bool on)
    {
        if (on == _listening || (on && _parent is null)) return;
        _onVoice ??= OnVoice;
        if (on) Party.UpdateVivoxVoiceChatCallback += _onVoice;
        else Party.UpdateVivoxVoiceChatCallback -= _onVoice;
        _listening = on;
    }

    private void OnVoice() => _micIcon?.SetActive(IsSpeaking);
}
