using Engine;
using Game.Lobby.Social;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.RaceEntry;

public sealed partial class UICustomRacePageView
{
    /// <summary>
    /// The room's last chat line and the chat button. The line is the channel's tag in the channel colour, the sender's
    /// name in the name colour and the text without its profile prefix, cut at the length limit. The name and text are
    /// escaped, so a player's text cannot restyle the line.
    /// </summary>
    public sealed class ChatView : BaseView
    {
        public const int ProfilePrefixLength = 8;

        internal Button? _chatbtn;
        internal Label? _nowChatText;
        internal Color _chatChannelColor = new(0.55f, 0.8f, 1f);
        internal Color _chatNameColor = new(1f, 0.85f, 0.4f);
        internal SceneObject? _redDot;
        internal int _limitTextCount = 50;
        private ChatChannelType _channelType = ChatChannelType.None;
        private UIPopupChat? _chatPopup;

        public override ViewType Type => ViewType.Chat;

        public string NowChatLine { get; private set; } = string.Empty;

        public bool IsRedDotShown => _redDot is { } dot && EngineObject.Exists(dot) && dot.ActiveSelf;

        public ChatChannelType ChannelType => _channelType;

        public override void Initialize(UICustomRacePageView parent)
        {
            base.Initialize(parent);
            _chatbtn?.OnClick.AddListener(OnClickChatOpen);
        }

        public override void Enter()
        {
            base.Enter();
            VivoxManager.RegisterDirectMessageCallback(ReceiveDMCallback);
            _channelType = ChatChannelType.None;
            ChangeChatChannelType();
            SetLine(string.Empty);
            _redDot?.SetActive(false);
        }

        public override void UpdateView() => ChangeChatChannelType();

        /// <summary>Team messages reach the line only in a team room.</summary>
        public void ChangeChatChannelType()
        {
            VivoxManager.ReleaseMessageCallback(ChatChannelType.RaceTeam, ReceivChatCallback);
            if (_parent?._modeView.SelectedMode is { RaceMatchType: RaceMatchType.Team }) VivoxManager.RegisterMessageCallback(ChatChannelType.RaceTeam, ReceivChatCallback);
        }

        public override void Exit()
        {
            if (VivoxManager.IsNull) return;
            VivoxManager.ReleaseMessageCallback(ChatChannelType.RaceAll, ReceivChatCallback);
            VivoxManager.ReleaseMessageCallback(ChatChannelType.RaceTeam, ReceivChatCallback);
            VivoxManager.ReleaseDirectMessageCallback(ReceiveDMCallback);
        }

        public void OnClickChatOpen()
        {
            _redDot?.SetActive(false);
            var type = _parent?._modeView.SelectedMode is { RaceMatchType: RaceMatchType.Team } ? TextChatType.Team : TextChatType.GameRoom;
            UIPopupChat.Param.chatType = type;
            UIPopupManager.Show<UIPopupChat>(UIPopupChat.Param, popup =>
            {
                if (popup is null) return;
                _chatPopup = popup;
                popup.HideCallBack += () => _chatPopup = null;
            });
        }

        public void ReceiveDMCallback(VvDirectMessage dm)
        {
            if (dm.Message is { } message) ReceivChatCallback(message);
        }

        public void ReceivChatCallback(VivoxMessage message)
        {
            if (message is null) return;
            var type = VivoxManager.GetTextChatType(message);
            var line = ComposeLine(type, message.SenderDisplayName, message.MessageText, _limitTextCount, _chatChannelColor, _chatNameColor);
            SetLine(line);
            if (_chatPopup is null) _redDot?.SetActive(true);
        }

        /// <summary>
        /// The chat line: "[type]: " in the channel colour unless the type is none, the sender's name and ": " in the
        /// name colour, then the text after its profile prefix, trimmed and cut at <paramref name="limit"/>.
        /// </summary>
        public static string ComposeLine(TextChatType type, string? sender, string? text, int limit, Color channelColor, Color nameColor)
        {
            var body = text ?? string.Empty;
            body = (body.Length > ProfilePrefixLength ? body[ProfilePrefixLength..] : string.Empty).Trim();
            return Game.Lobby.World.LobbyWorldUtility.LobbyWorldChatButton.BuildLine(type, sender, body, channelColor, nameColor, limit);
        }

        private void SetLine(string line)
        {
            NowChatLine = line;
            if (_nowChatText is not { } label || !EngineObject.Exists(label)) return;
            label.RichText = true;
            label.Text = line;
        }
    }
}
