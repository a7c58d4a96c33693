using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Lobby.Shell;
using Game.Protocol.Data;
using Game.UI;

namespace Game.Lobby.Social;

/// <summary>
/// A name tag that follows a party member over the 3D lobby: picture, nickname and the speaking mark, placed each
/// frame at the member's point raised by <see cref="_height"/> as the 3D lobby's camera sees it. No lobby screen
/// gives it a member yet, so it stays hidden apart from hiding its speaking mark. Main thread.
/// </summary>
public sealed class UILobbyPartyMemberItem : Component
{
    private Lobby3DController? _3DController;
    private PartyMember? _memberData;
    private Vector3 _trackingPosition;
    private RectTransform? _parentTransform;
    private RectTransform? _rectTransform;
    private Action? _onVoice;
    private bool _listening;

    public Image? _pfpIcon { get; set; }

    public Label? _nickname { get; set; }

    public SceneObject? _micObject { get; set; }

    public float _height { get; set; } = 2.3f;

    public PartyMember? MemberData => _memberData;

    private static PartyData Party => ContentsInstanceDataManager.Party;

    public override void OnStart()
    {
        _3DController = (GameManager.SceneHud as HUDLobby)?.Lobby3DController;
        _rectTransform = GetComponent<RectTransform>();
        _parentTransform = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        _micObject?.SetActive(false);
    }

    public override void OnEnable()
    {
        if (_listening) return;
        _onVoice ??= OnVoice;
        Party.UpdateVivoxVoiceChatCallback += _onVoice;
        _listening = true;
    }

    public override void OnDisable()
    {
        if (!_listening) return;
        Party.UpdateVivoxVoiceChatCallback -= _onVoice;
        _listening = false;
    }

    public void SetMemberData(PartyMember? member, Transform? trackingTarget)
    {
        _memberData = member;
        _trackingPosition = trackingTarget?.Position ?? Vector3.Zero;
        SceneObject.SetActive(member is not null);
        if (member is null) return;
        UIUtility.LoadProfileIcon(member.Profile.ProfileImgSN, sprite => SocialTemplates.ShowSprite(_pfpIcon, sprite));
        if (_nickname is not null) _nickname.Text = member.Profile.Nickname ?? string.Empty;
    }

    private void OnVoice()
    {
        bool speaking = _memberData is { } m && Party.SpeakingMembers.TryGetValue(PartyData.SpeakingKey(m), out var s) && s;
        _micObject?.SetActive(speaking);
    }

    public override void OnLateFrame()
    {
        if (_memberData is null || _3DController?.Cam is not { } cam || _parentTransform is null || _rectTransform is null) return;
        var screen = cam.WorldToScreenPoint(_trackingPosition + Vector3.UnitY * _height);
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(_parentTransform, new Vector2(screen.X, screen.Y), out var world))
            _rectTransform.Transform.Position = world;
    }
}
