using Engine;
using Game.Lobby.Social;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.RaceEntry;

public sealed partial class UIWaitingRoomPageView
{
    /// <summary>
    /// The race chat's latest line (the room's channels and direct messages) and the button that opens the chat popup.
    /// The line is the message kind, the sender's name and the text after its profile prefix, trimmed and cut at the
    /// length limit, the kind and the name in their colours (the name and text escaped, so they never read as markup).
    /// It registers on the race channels once they are joined.
    /// </summary>
    public sealed class ChatView : BaseView
    {
        internal Button? _chatbtn;
        internal Label? _nowChatText;
        internal Color _chatChannelColor = new(0.55f, 0.8f, 1f);
        internal Color _chatNameColor = new(1f, 0.85f, 0.4f);
        internal int _limitTextCount = 50;
        private ChatChannelType _channelType = ChatChannelType.None;
        private CancellationTokenSource? _cancel;

        public ChatChannelType ChannelType => _channelType;

        public string NowChatLine { get; private set; } = string.Empty;

        /// <summary>Whether the registration wait still runs.</summary>
        public bool IsWaitingForChannels => _cancel is not null;

        public override void Initialize(UIWaitingRoomPageView parent)
        {
            base.Initialize(parent);
            _chatbtn?.OnClick.AddListener(OnClickChatOpen);
        }

        public override void Enter()
        {
            base.Enter();
            _channelType = _parent?.RaceMatchType switch { RaceMatchType.Solo => ChatChannelType.RaceAll, RaceMatchType.Team => ChatChannelType.RaceTeam, _ => _channelType };
            SetLine(string.Empty);
            VivoxManager.RegisterDirectMessageCallback(ReceiveDMCallback);
            RegistMessageCallback().Forget();
        }

        /// <summary>Waits, a frame at a time, for the race channels to be joined and registers the line on each.</summary>
        public async Task RegistMessageCallback()
        {
            _cancel?.Cancel();
            var cancel = _cancel = new CancellationTokenSource();
            try
            {
                await Engine.Tasks.WaitUntil(() => cancel.IsCancellationRequested || VivoxManager.IsJoinedChannel(ChatChannelType.RaceAll, false));
                if (cancel.IsCancellationRequested) return;
                VivoxManager.RegisterMessageCallback(ChatChannelType.RaceAll, ReceivChatCallback);
                if (_parent?.RaceMatchType != RaceMatchType.Team) return;
                await Engine.Tasks.WaitUntil(() => cancel.IsCancellationRequested || VivoxManager.IsJoinedChannel(ChatChannelType.RaceTeam, false));
                if (cancel.IsCancellationRequested) return;
                VivoxManager.RegisterMessageCallback(ChatChannelType.RaceTeam, ReceivChatCallback);
            }
            finally
            {
                if (ReferenceEquals(_cancel, cancel)) _cancel = null;
                cancel.Dispose();
            }
        }

        public override void Exit()
        {
            _cancel?.Cancel();
            if (VivoxManager.IsNull) return;
            VivoxManager.ReleaseMessageCallback(ChatChannelType.RaceAll, ReceivChatCallback);
            VivoxManager.ReleaseMessageCallback(ChatChannelType.RaceTeam, ReceivChatCallback);
            VivoxManager.ReleaseDirectMessageCallback(ReceiveDMCallback);
        }

        public void OnClickChatOpen()
        {
            switch (_parent?.RaceMatchType)
            {
                case RaceMatchType.Solo: UIPopupChat.Param.chatType = TextChatType.GameRoom; break;
                case RaceMatchType.Team: UIPopupChat.Param.chatType = TextChatType.Team; break;
            }
            UIPopupManager.Show<UIPopupChat>(UIPopupChat.Param);
        }

        public void ReceiveDMCallback(VvDirectMessage dm)
        {
            if (dm.Message is { } message) ReceivChatCallback(message);
        }

        public void ReceivChatCallback(VivoxMessage message)
        {
            if (message is null) return;
            SetLine(UICustomRacePageView.ChatView.ComposeLine(VivoxManager.GetTextChatType(message), message.SenderDisplayName, message.MessageText, _limitTextCount, _chatChannelColor, _chatNameColor));
        }

        private void SetLine(string line)
        {
            NowChatLine = line;
            if (_nowChatText is not { } label || !EngineObject.Exists(label)) return;
            label.RichText = true;
            label.Text = line;
        }
    }

    /// <summary>
    /// The car and driver menu before the race: each opens its change popup with the player's owned, valid items (the
    /// one in use first, then by grade) and hands the choice to the page. Locked once the player is ready.
    /// </summary>
    public sealed class InstanceMaintenanceView : BaseView
    {
        public enum MenuType { VehicleChange = 0, DriverChange = 1, Max = 2 }

        internal readonly List<Button?> _btnList = [];
        internal readonly List<UIObjectActivation?> _btnActivationList = [];

        public override void Initialize(UIWaitingRoomPageView parent)
        {
            base.Initialize(parent);
            _btnActivationList.Clear();
            for (int i = 0; i < _btnList.Count; i++)
            {
                var type = (MenuType)i;
                _btnList[i]?.OnClick.AddListener(() => OnClickMenu(type));
                _btnActivationList.Add(_btnList[i]?.SceneObject.GetComponent<UIObjectActivation>());
            }
        }

        public override void Enter()
        {
            base.Enter();
            SetLock(false);
        }

        public override void SetLock(bool isLock)
        {
            foreach (var activation in _btnActivationList) activation?.OnEnabledObject(!isLock);
            foreach (var button in _btnList)
                if (button is not null && EngineObject.Exists(button)) button.Interactable = !isLock;
        }

        public bool IsLocked => _btnList.Count > 0 && _btnList[0] is { } b && EngineObject.Exists(b) && !b.Interactable;

        public void OnClickMenu(MenuType menuType)
        {
            if (_parent is null || IsLocked) return;
            if (!_parent._userList.TryGetValue(ClientState.UserData.Instance.AccountSN, out var mine)) return;
            var page = _parent.Page;
            switch (menuType)
            {
                case MenuType.VehicleChange:
                    RaceEntryChoices.OpenVehicleChoice(mine.VehicleInfo.SerialNo, sn => page?.OnChangeVehicle(sn));
                    break;
                case MenuType.DriverChange:
                    RaceEntryChoices.OpenDriverChoice(mine.DriverInfo.SerialNo, sn => page?.OnChangeDriver(sn));
                    break;
            }
        }
    }
}
