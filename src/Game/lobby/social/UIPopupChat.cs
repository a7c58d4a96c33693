using System.Numerics;
using Engine;
using Game.ClientState;
using Game.UI;

namespace Game.Lobby.Social;

/// <summary>
/// The lobby's text chat: one tab and one view per <see cref="TextChatType"/> (system, lobby world, friends' direct
/// messages, party, race room, race team). Each channel view shows its channel in a <see cref="UIChatScroller"/>,
/// which listens to the channel by itself; the friends view lists the friends and the conversation with the chosen
/// one. Unread chats light their tab's new-message mark; a chat counts as read when its view is opened or left.
/// </summary>
/// <remarks>
/// Openers set <see cref="Param"/> and open the popup with it (<see cref="Open"/>). While it is open, the race room
/// pages and the party state call <see cref="OnEnableChat"/> and <see cref="OnDisableChat"/> (through
/// <see cref="EnableChat"/> and <see cref="DisableChat"/>). A tab change plays the old view's disappear clip and swaps
/// the views when it ended; until then the old view counts as shown. Main thread only.
/// </remarks>
public sealed partial class UIPopupChat : UIPopupBase
{
    public const string OPEN_ANI_NAME = "Pop_Chat_Contents_Appear";
    public const string HIDE_ANI_NAME = "Pop_Chat_Contents_DisAppear";

    /// <summary>The tabs, one per <see cref="TextChatType"/> but <see cref="TextChatType.None"/>.</summary>
    public const int TabCount = 6;

    /// <summary>What to open: the chat, and for <see cref="TextChatType.Friends"/> the friend whose conversation shows.</summary>
    public sealed class UIPopupChatParam : UIPopupParameterBase
    {
        public TextChatType chatType;
        public long dmAccountNo;
    }

    /// <summary>One view: its object, its list (none on a view without one), clips, its tab's mark, input and send button.</summary>
    public sealed class ChatView
    {
        public SceneObject? root;
        public UIChatScroller? scroller;
        public ClipAnimation? anim;
        public SceneObject? newMark;
        public InputField? Input;
        public Button? EnterBtn;
    }

    private sealed class State
    {
        public readonly UIPopupChatParam Param = new();
    }

    /// <summary>The one parameter every opener sets before it opens the popup.</summary>
    public static UIPopupChatParam Param => RuntimeServices.Of<State>().Param;

    private readonly UIObjectActivation?[] _tabs = new UIObjectActivation?[TabCount];
    private readonly ChatView[] _chatView = [new(), new(), new(), new(), new(), new()];
    private FriendsArea? _friendsArea;
    private int _lastIndex = -1;
    private int _swapTo = -1;
    private Action<TextChatType>? _onNewMessage;

    public UIObjectActivation?[] Tabs => _tabs;

    public ChatView[] Views => _chatView;

    public FriendsArea? Friends { get => _friendsArea; set => _friendsArea = value; }

    /// <summary>Makes the message rows of this popup's chat lists (authoring data).</summary>
    public Func<Transform, UIChatCellView>? CellPrefab { get; set; }

    /// <summary>The <see cref="TextChatType"/> of the shown view; -1 none.</summary>
    public int LastIndex => _lastIndex;

    /// <summary>Sets <see cref="Param"/> and opens the popup with it.</summary>
    public static void Open(TextChatType chatType, long dmAccountNo = -1)
    {
        Param.chatType = chatType;
        Param.dmAccountNo = dmAccountNo;
        UIPopupManager.Show<UIPopupChat>(Param);
    }

    /// <summary>Tells an open chat popup that the chat of that type ended (nothing when none is open).</summary>
    public static void DisableChat(TextChatType type) => UIPopupManager.GetOpenPopup<UIPopupChat>()?.OnDisableChat(type);

    /// <summary>Tells an open chat popup that the chat of that type became available.</summary>
    public static void EnableChat(TextChatType type) => UIPopupManager.GetOpenPopup<UIPopupChat>()?.OnEnableChat(type);

    public override void OnCreate()
    {
        base.OnCreate();
        for (int i = 0; i < TabCount; i++)
        {
            int index = i;
            _tabs[i]?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(() => OnClickTab(index));
            var view = _chatView[i];
            view.EnterBtn?.OnClick.AddListener(OnClickEnter);
            view.Input?.OnSubmit.AddListener(_ => OnClickEnter());
            // After Enter sends a line the field keeps the typing for the next one.
            if (view.Input is { } input) input.StaysFocusedOnSubmit = true;
        }
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        var param = ParamAs<UIPopupChatParam>(parameter) ?? Param;
        _friendsArea?.SetParent(this);
        _swapTo = -1;
        for (int i = 0; i < TabCount; i++)
        {
            SetSelected(i, false);
            InitView(i);
        }
        var type = param.chatType;
        SetEnabled(TextChatType.System, true);
        SetEnabled(TextChatType.Lobby, VivoxManager.IsJoinedChannel(ChatChannelType.World, false));
        SetEnabled(TextChatType.Friends, UserData.Instance.Friend.Friends.Count > 0);
        SetEnabled(TextChatType.Party, VivoxManager.IsJoinedChannel(ChatChannelType.Party, false));
        SetEnabled(TextChatType.GameRoom, type is TextChatType.GameRoom or TextChatType.Team);
        SetEnabled(TextChatType.Team, type == TextChatType.Team && VivoxManager.IsJoinedChannel(ChatChannelType.RaceTeam, false));
        CheckNewDM(false);
        _lastIndex = -1;
        foreach (var view in _chatView) view.root?.SetActive(false);
        _onNewMessage ??= OnReceivedNewMessage;
        VivoxManager.RegisterNewMessageCallback(_onNewMessage);
        CheckNewMessages();
        if ((int)type < TabCount && _chatView[(int)type].root?.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = Vector2.Zero;
        // A disabled tab opens nothing (no view shows until the player picks an enabled tab); the team chat without
        // its channel opens the race room chat.
        var open = type == TextChatType.Team && !IsEnabled(TextChatType.Team) ? TextChatType.GameRoom : type;
        OnClickTab((int)open);
        if (type == TextChatType.Friends && _friendsArea is { } friends)
        {
            friends.SelectedAccountNo = param.dmAccountNo;
            friends.Refresh();
        }
    }

    public override void Hide(bool fromEscapeKey)
    {
        base.Hide(fromEscapeKey);
        foreach (var view in _chatView) view.scroller?.Clear();
        if (_lastIndex >= 0) SetSelected(_lastIndex, false);
        if (_onNewMessage is not null) VivoxManager.ReleaseNewMessageCallback(_onNewMessage);
        if (_lastIndex >= 0)
        {
            var shown = (TextChatType)_lastIndex;
            if (shown == TextChatType.Friends) _friendsArea?.Hide();
            else if (ChannelOf(shown) is var channel and not ChatChannelType.None) VivoxManager.ReadAllMessages(channel);
        }
        _swapTo = -1;
    }

    /// <summary>The channel a chat reads and sends on; None for the system and friends chats.</summary>
    public static ChatChannelType ChannelOf(TextChatType type) => type switch
    {
        TextChatType.Lobby => ChatChannelType.World,
        TextChatType.Party => ChatChannelType.Party,
        TextChatType.GameRoom => ChatChannelType.RaceAll,
        TextChatType.Team => ChatChannelType.RaceTeam,
        _ => ChatChannelType.None,
    };

    public bool IsEnabled(TextChatType type) => _tabs[(int)type] is { } tab && tab.IsEnabled;

    public bool IsSelected(TextChatType type) => _tabs[(int)type] is { } tab && tab.IsSelected;

    private void SetEnabled(TextChatType type, bool enabled)
    {
        if (_tabs[(int)type] is not { } tab) return;
        tab.OnEnabledObject(enabled);
        // A disabled tab takes no click and no keyboard focus.
        if (tab.SceneObject.GetComponent<Button>() is { } button) button.Interactable = enabled;
    }

    private void SetSelected(int index, bool selected) => _tabs[index]?.OnSelectedObject(selected);

    /// <summary>The view's mark hidden and its list bound to its channel (when joined).</summary>
    private void InitView(int index)
    {
        var view = _chatView[index];
        view.newMark?.SetActive(false);
        view.scroller?.Init();
    }

    public void OnClickTab(int index)
    {
        if (index < 0 || index >= TabCount) return;
        var type = (TextChatType)index;
        if (!IsEnabled(type) || IsSelected(type)) return;
        for (int i = 0; i < TabCount; i++)
            if (IsEnabled((TextChatType)i)) SetSelected(i, false);
        SetSelected(index, true);
        if (_lastIndex < 0)
        {
            _chatView[index].root?.SetActive(true);
            if (type != TextChatType.Friends) _chatView[index].newMark?.SetActive(false);
            else _friendsArea?.InitFriends();
            _lastIndex = index;
        }
        else
        {
            bool waiting = _swapTo >= 0;
            _swapTo = index;
            if (!waiting && _chatView[_lastIndex].anim is { } anim) anim.Play(HIDE_ANI_NAME);
            if (_chatView[_lastIndex].anim is null) SwapViews();
        }
        CheckNewDM(false);
        if (ChannelOf(type) is var channel and not ChatChannelType.None) VivoxManager.ReadAllMessages(channel);
    }

    public override void OnFrame()
    {
        if (_swapTo < 0 || _lastIndex < 0) return;
        if (_chatView[_lastIndex].anim is { } anim && anim.IsPlayingClip(HIDE_ANI_NAME)) return;
        SwapViews();
    }

    /// <summary>The old view's disappear clip ended: the new view shows and plays its appear clip.</summary>
    private void SwapViews()
    {
        int index = _swapTo, old = _lastIndex;
        _swapTo = -1;
        if (index < 0 || old < 0) return;
        if (index == old)
        {
            // Back to the shown view before its clip ended: it stays.
            _chatView[old].anim?.Play(OPEN_ANI_NAME);
            return;
        }
        var view = _chatView[index];
        _chatView[old].root?.SetActive(false);
        view.root?.SetActive(true);
        view.anim?.Play(OPEN_ANI_NAME);
        var type = (TextChatType)index;
        if (type != TextChatType.Friends) view.newMark?.SetActive(false);
        else _friendsArea?.InitFriends();
        if ((TextChatType)old == TextChatType.Friends) _friendsArea?.Hide();
        _lastIndex = index;
    }

    // ---- new-message marks --------------------------------------------------------------------------------------

    public void CheckNewDM(bool forceDisable) =>
        _chatView[(int)TextChatType.Friends].newMark?.SetActive(!forceDisable && VivoxManager.HasNewDirectMessage());

    public void CheckNewMessages()
    {
        _chatView[(int)TextChatType.Lobby].newMark?.SetActive(VivoxManager.HasNewMessage(ChatChannelType.World));
        _chatView[(int)TextChatType.Party].newMark?.SetActive(VivoxManager.HasNewMessage(ChatChannelType.Party));
        _chatView[(int)TextChatType.GameRoom].newMark?.SetActive(VivoxManager.HasNewMessage(ChatChannelType.RaceAll));
        _chatView[(int)TextChatType.Team].newMark?.SetActive(VivoxManager.HasNewMessage(ChatChannelType.RaceTeam));
        _chatView[(int)TextChatType.Friends].newMark?.SetActive(VivoxManager.HasNewDirectMessage());
    }

    /// <summary>A message arrived for that chat: its mark lights unless its view is the shown one.</summary>
    public void OnReceivedNewMessage(TextChatType type)
    {
        if ((int)type >= TabCount || (int)type == _lastIndex) return;
        _chatView[(int)type].newMark?.SetActive(true);
    }

    /// <summary>Appends a channel message to the shown view's list (the lists receive their channels themselves).</summary>
    public void ReceiveTextMessage(Engine.VivoxMessage message)
    {
        if (_lastIndex >= 0 && _chatView[_lastIndex].scroller is { } list) list.AddChat(message);
    }

    // ---- sending --------------------------------------------------------------------------------------------------

    public void OnClickEnter()
    {
        if (_lastIndex < 0 || _chatView[_lastIndex].Input is not { } input) return;
        var text = input.Text;
        if (string.IsNullOrEmpty(text)) return;
        var type = (TextChatType)_lastIndex;
        if (type == TextChatType.Friends)
        {
            SendDM(_friendsArea?.SelectedAccountNo ?? -1, text);
            return;
        }
        // The system chat has no channel: its text goes nowhere.
        if (ChannelOf(type) is var channel and not ChatChannelType.None) VivoxManager.SendTextMessage(channel, text);
        input.Text = string.Empty;
    }

    public void SendDM(long accountNo, string text)
    {
        if (accountNo < 0) return;
        var message = VivoxManager.SendDirectMessage(accountNo, text);
        if (_chatView[(int)TextChatType.Friends].Input is { } input) input.Text = string.Empty;
        if (message is not null) _friendsArea?.AddDm(message);
    }

    // ---- chats that start or end while the popup is open -----------------------------------------------------------

    public void OnDisableChat(TextChatType type)
    {
        if ((int)type >= TabCount) return;
        if (IsSelected(type))
        {
            if (type == TextChatType.Party) EscapeClose();
            else if (type == TextChatType.Team)
            {
                if (VivoxManager.IsJoinedChannel(ChatChannelType.RaceAll, false))
                {
                    VivoxManager.ReadAllMessages(ChatChannelType.RaceTeam);
                    SetEnabled(TextChatType.GameRoom, true);
                    OnClickTab((int)TextChatType.GameRoom);
                }
                else EscapeClose();
            }
        }
        SetEnabled(type, false);
        _chatView[(int)type].scroller?.Clear();
    }

    public void OnEnableChat(TextChatType type)
    {
        if ((int)type >= TabCount) return;
        SetEnabled(type, true);
        _chatView[(int)type].scroller?.Clear();
        InitView((int)type);
    }
}
