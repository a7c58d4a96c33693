using System.Globalization;
using System.Text;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby.Shell;
using Game.Lobby.Social;
using Game.UI;

namespace Game.Lobby.World;

public static partial class LobbyWorldUtility
{
    /// <summary>
    /// The world HUD's chat button: opens the chat popup, shows the last chat line of the party or world channel (and
    /// received direct messages) as coloured text, puts lobby and party lines into the sender's bubble over the car,
    /// and shows a red dot while a direct message is unread.
    /// </summary>
    public sealed class LobbyWorldChatButton
    {
        /// <summary>Characters of the picture-number prefix of a channel text.</summary>
        public const int PrefixLength = 8;

        public Button? Button;
        public SceneObject? RedDot;
        public SceneObject? ChatTextRoot;
        public Label? ChatText;
        public Color _chatChannelColor = new(1f, 0.82f, 0.3f);
        public Color _chatNameColor = new(0.55f, 0.85f, 1f);
        public int _limitTextCount = 50;
        public UIPopupChat? _chatPopup;
        public UILobbyWorldPageView? _parent;

        private bool _registered;
        private ChatChannelType _channelRegistered;
        private readonly Action<TextChatType> _onNewMessage;
        private readonly Action<VvDirectMessage> _onDirectMessage;
        private readonly Action<VivoxMessage> _onChannelMessage;

        public LobbyWorldChatButton()
        {
            _onNewMessage = OnNewMessage;
            _onDirectMessage = OnDirectMessage;
            _onChannelMessage = ReceiveChatCallback;
        }

        /// <summary>Whether the message callbacks are registered.</summary>
        public bool IsRegistered => _registered;

        public void InitializeUI(UILobbyWorldPageView? parent)
        {
            if (Button is null) return;
            _parent = parent;
            Button.OnClick.AddListener(OnClickChat);
            ShowRedDot(false);
            OrvanUtility.SetActive(false, ChatTextRoot);
        }

        public void Enter()
        {
            OrvanUtility.SetActive(false, ChatTextRoot);
            if (ChatText is not null) ChatText.Text = string.Empty;
            RegistCallback();
        }

        public void ShowRedDot(bool show) => OrvanUtility.SetActive(show, RedDot);

        /// <summary>Opens the chat popup on the party chat in a party, else on the lobby chat.</summary>
        public void OnClickChat()
        {
            var type = ContentsInstanceDataManager.Party.IsJoinedParty ? TextChatType.Party : TextChatType.Lobby;
            UIPopupChat.Param.chatType = type;
            UIPopupChat.Param.dmAccountNo = -1;
            UIPopupManager.Show<UIPopupChat>(UIPopupChat.Param, popup =>
            {
                if (popup is null) return;
                _chatPopup = popup;
                popup.HideCallBack += () =>
                {
                    _chatPopup = null;
                    OnNewMessage(TextChatType.Friends);
                };
            });
        }

        private bool _waiting;

        /// <summary>
        /// Registers the message callbacks once the party or world channel is joined (at once when it is, else on a
        /// later <see cref="Step"/>). A release while waiting ends the wait.
        /// </summary>
        public void RegistCallback()
        {
            _waiting = true;
            Step();
        }

        /// <summary>Once a frame by the world HUD: a waiting registration checks the channels.</summary>
        public void Step()
        {
            if (!_waiting) return;
            if (!VivoxManager.IsJoinedChannel(ChatChannelType.Party, false) && !VivoxManager.IsJoinedChannel(ChatChannelType.World, false)) return;
            _waiting = false;
            Unregister();
            VivoxManager.RegisterNewMessageCallback(_onNewMessage);
            VivoxManager.RegisterDirectMessageCallback(_onDirectMessage);
            _channelRegistered = ContentsInstanceDataManager.Party.IsJoinedParty ? ChatChannelType.Party : ChatChannelType.World;
            VivoxManager.RegisterMessageCallback(_channelRegistered, _onChannelMessage);
            _registered = true;
        }

        /// <summary>Removes the message callbacks (and ends a registration still waiting).</summary>
        public void ReleaseCallback()
        {
            _waiting = false;
            Unregister();
        }

        private void Unregister()
        {
            if (VivoxManager.IsNull && !_registered) return;
            VivoxManager.ReleaseNewMessageCallback(_onNewMessage);
            VivoxManager.ReleaseDirectMessageCallback(_onDirectMessage);
            VivoxManager.ReleaseMessageCallback(ChatChannelType.Party, _onChannelMessage);
            VivoxManager.ReleaseMessageCallback(ChatChannelType.World, _onChannelMessage);
            _registered = false;
        }

        private void OnNewMessage(TextChatType type)
        {
            if (type == TextChatType.Friends) ShowRedDot(VivoxManager.HasNewDirectMessage());
        }

        private void OnDirectMessage(VvDirectMessage message)
        {
            if (message.Message is { } received) ReceiveChatCallback(received);
        }

        /// <summary>Shows a message as the chat line; lobby and party lines also go to the sender's bubble.</summary>
        public void ReceiveChatCallback(VivoxMessage message)
        {
            var text = message.MessageText ?? string.Empty;
            if (text.Length < PrefixLength)
            {
                Log.Error("Invalid chat message : " + text);
                return;
            }
            OrvanUtility.SetActive(true, ChatTextRoot);
            var type = VivoxManager.GetTextChatType(message);
            var body = text[PrefixLength..].Trim();
            if (ChatText is not null) ChatText.Text = BuildLine(type, message.SenderDisplayName, body, _chatChannelColor, _chatNameColor, _limitTextCount);
            if (type is TextChatType.Lobby or TextChatType.Party
                && long.TryParse(message.SenderPlayerId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var accountSN))
                _parent?.World?.SetChatBubble(accountSN, body);
        }

        /// <summary>
        /// The coloured chat line: "[Type]: " in the channel colour (none for <see cref="TextChatType.None"/>), the
        /// sender's name in the name colour, then the body cut to <paramref name="limit"/> − 1 characters and "..."
        /// when it has <paramref name="limit"/> or more. The name and body are escaped, so they never read as markup.
        /// </summary>
        public static string BuildLine(TextChatType type, string? sender, string body, Color channelColor, Color nameColor, int limit)
        {
            if (limit > 0 && body.Length >= limit) body = string.Concat(body.AsSpan(0, Math.Max(0, limit - 1)), "...");
            var line = new StringBuilder(96);
            if (type != TextChatType.None)
                line.Append("<color=").Append(UIUtility.ToHexColor(channelColor)).Append(">[").Append(type.ToString()).Append("]: </color>");
            line.Append("<color=").Append(UIUtility.ToHexColor(nameColor)).Append('>');
            AppendEscaped(line, sender ?? string.Empty);
            line.Append(": </color>");
            AppendEscaped(line, body);
            return line.ToString();
        }

        private static void AppendEscaped(StringBuilder line, string text)
        {
            foreach (var c in text)
            {
                switch (c)
                {
                    case '&': line.Append("&amp;"); break;
                    case '<': line.Append("&lt;"); break;
                    default: line.Append(c); break;
                }
            }
        }
    }
}
