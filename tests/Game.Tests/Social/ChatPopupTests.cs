/*
 * Runs the chat popup against an in-process voice fixture that also stands for the other players
 * and moves the clock. A test first joins channels or adds friends, since these decide which tabs
 * are enabled, then opens the popup, clicks tabs or types, and lets frames pass before it looks at
 * the result. Two kinds of state are compared throughout: what the popup shows (selected tab,
 * marks, texts) and what VivoxManager holds as unread, which can differ for a while. Tab changes
 * need about half a second, because the old view plays a clip before the new one takes over.
 */
using Engine;
using Game.ClientState;
using Game.Lobby.Social;
using Game.Protocol.Data;
using Game.Race.Hud;
using Game.Race.Session;
using Game.UI;

namespace Game.Tests.Social;

/// <summary>The chat popup over a voice service inside the process: its tabs, marks, sends and the chats that end while it is open.</summary>
[Collection(EngineCollection.Name)]
public sealed class ChatPopupTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the fixture is already up when the
    /// templates are registered and the lobby scene is entered.
    /// </summary>
    private readonly VoiceFixture _voice = new();

    public ChatPopupTests()
    {
        UiFactory.RegisterTemplates();
        Game.App.GameTemplates.RegisterAll();
        HudScene.Enter(SceneType.Lobby, keepAcrossScenes: true);
    }

    public void Dispose() => _voice.Dispose();

    /// <summary>
    /// Opens the popup and lets two frames pass before looking it up among the open popups. The
    /// value of dm is the friend's account whose conversation should show, and -1 asks for none. A
    /// popup that did not open throws here, so a test fails at the cause and not at a later null.
    /// </summary>
    private UIPopupChat Open(TextChatType type, long dm = -1)
    {
        UIPopupChat.Open(type, dm);
        _voice.Frames(2);
        return UIPopupManager.GetOpenPopup<UIPopupChat>() ?? throw new InvalidOperationException("The chat popup did not open.");
    }

    /// <summary>
    /// Hands over the whole list again with the new friend at its end. Adding ava and then bo
    /// therefore gives the rows ava, bo; passing only the new friend would lose the earlier one.
    /// </summary>
    private static void AddFriend(long account, string name, bool online)
    {
        UserData.Instance.Friend.Initialize(
            [.. UserData.Instance.Friend.Friends, new Friend { UserProfile = new UserProfile { AccountSN = account, Nickname = name }, Online = online }], null, null);
    }

    /// <summary>
    /// One flag for each tab in the numeric order of TextChatType, which is also the order of the
    /// letters S L F P G T in the expected strings.
    /// </summary>
    private static bool[] Enabled(UIPopupChat popup) => [.. Enumerable.Range(0, UIPopupChat.TabCount).Select(i => popup.IsEnabled((TextChatType)i))];

    private static bool Mark(UIPopupChat popup, TextChatType type) => popup.Views[(int)type].newMark!.ActiveSelf;

    /// <summary>
    /// Types into the view being shown and presses its send button, then gives the message two
    /// frames to arrive. A view must be showing: with LastIndex at -1 the index would be out of
    /// range.
    /// </summary>
    private void Send(UIPopupChat popup, string text)
    {
        popup.Views[popup.LastIndex].Input!.Text = text;
        popup.Views[popup.LastIndex].EnterBtn!.OnClick.Invoke();
        _voice.Frames(2);
    }

    [Theory]
    // opened for, joined channels (W world, P party, A race all, T race team), friends: the enabled tabs S L F P G T and the tab shown
    [InlineData(TextChatType.Lobby, "W", 0, "TT----", TextChatType.Lobby)]
    [InlineData(TextChatType.Lobby, "", 0, "T-----", TextChatType.None)] // no world channel: no view until an enabled tab is picked
    [InlineData(TextChatType.Party, "WP", 1, "T-TT--", TextChatType.Party)] // the party channel's join left the world channel
    [InlineData(TextChatType.GameRoom, "AT", 0, "T---T-", TextChatType.GameRoom)]
    [InlineData(TextChatType.Team, "AT", 0, "T---TT", TextChatType.Team)]
    [InlineData(TextChatType.Team, "A", 0, "T---T-", TextChatType.GameRoom)] // the team channel is not joined: the race room opens
    [InlineData(TextChatType.Friends, "", 1, "T-T---", TextChatType.Friends)]
    [InlineData(TextChatType.Friends, "", 0, "T-----", TextChatType.None)] // no friend: no view until an enabled tab is picked
    [InlineData(TextChatType.Party, "W", 0, "TT----", TextChatType.None)]
    [InlineData(TextChatType.System, "W", 0, "TT----", TextChatType.System)]
    public void Tabs_are_enabled_by_channel_and_chat_type_and_the_asked_one_opens(TextChatType type, string joined, int friends, string enabled, TextChatType shown)
    {
        // The joins run in the fixed order W, P, A, T whatever the order of the letters. For "WP"
        // the party comes last, and that join is what ends the world channel.
        if (joined.Contains('W')) _voice.Join(ChatChannelType.World, "1");
        if (joined.Contains('P')) _voice.Join(ChatChannelType.Party, "7");
        if (joined.Contains('A')) _voice.Join(ChatChannelType.RaceAll, "r1");
        if (joined.Contains('T')) _voice.Join(ChatChannelType.RaceTeam, "r1_0");
        for (int i = 0; i < friends; i++) AddFriend(10 + i, "friend" + i, online: true);

        var popup = Open(type);

        // The flags become one string so that a failure shows the whole tab row. Team asked with
        // only "A" joined gives true, false, false, false, true, false, which reads T---T-.
        Assert.Equal(enabled, string.Concat(Enabled(popup).Select(e => e ? 'T' : '-')));
        // The popup reports no view as -1. The loop below then demands that no tab is selected and
        // no view is active, because no index equals -1.
        Assert.Equal(shown == TextChatType.None ? -1 : (int)shown, popup.LastIndex);
        for (int i = 0; i < UIPopupChat.TabCount; i++)
        {
            Assert.Equal(i == popup.LastIndex, popup.IsSelected((TextChatType)i));
            Assert.Equal(i == popup.LastIndex, popup.Views[i].root!.ActiveSelf);
        }
    }

    [Fact]
    public void A_message_on_a_hidden_chat_lights_its_mark_and_opening_the_tab_hides_it_and_reads_the_channel()
    {
        var world = _voice.Join(ChatChannelType.World, "1");
        var other = _voice.Other("5", "ava");
        _voice.Service.Join(other, world.ChannelName);
        _voice.Frames(2);
        // This message arrives before the popup exists, so the mark seen after opening has to come
        // from the stored unread state and not from a notice to the open popup.
        other.SendChannelMessageAsync(world.ChannelName, "00000003 before").Forget();
        _voice.Frames(2);

        var popup = Open(TextChatType.System);
        Assert.True(Mark(popup, TextChatType.Lobby)); // lit on opening
        Assert.False(Mark(popup, TextChatType.System));

        other.SendChannelMessageAsync(world.ChannelName, "00000003 while on the system tab").Forget();
        _voice.Frames(2);
        Assert.True(Mark(popup, TextChatType.Lobby));

        // The click marks the channel as read at once, while the change of view waits for the old
        // view's clip. In between, LastIndex still names the system chat although the world
        // channel has no new message.
        popup.OnClickTab((int)TextChatType.Lobby);
        Assert.Equal((int)TextChatType.System, popup.LastIndex); // until the old view's clip ended
        Assert.False(VivoxManager.HasNewMessage(ChatChannelType.World));
        _voice.Seconds(0.5f);
        Assert.Equal((int)TextChatType.Lobby, popup.LastIndex);
        Assert.False(Mark(popup, TextChatType.Lobby));
        Assert.False(popup.Views[(int)TextChatType.System].root!.ActiveSelf);
        // The digits in front of each text are not shown: "00000003 before" is listed as "before".
        // Both messages are there, the one from before the popup opened and the one that came
        // while another tab was showing.
        Assert.Equal(["before", "while on the system tab"], popup.Views[(int)TextChatType.Lobby].scroller!.ListData.Select(d => d.message.Trim()));

        // A message on the shown chat lights nothing; closing reads its channel.
        other.SendChannelMessageAsync(world.ChannelName, "00000003 seen").Forget();
        _voice.Frames(2);
        // The mark and the unread state part here: the shown tab gets no mark, yet the channel
        // still counts as having a new message until the popup closes.
        Assert.False(Mark(popup, TextChatType.Lobby));
        Assert.True(VivoxManager.HasNewMessage(ChatChannelType.World));
        popup.EscapeClose();
        _voice.Frames(2);
        Assert.False(VivoxManager.HasNewMessage(ChatChannelType.World));
        Assert.Null(UIPopupManager.GetOpenPopup<UIPopupChat>());
    }

    [Fact]
    public void Empty_and_system_sends_go_nowhere_and_a_lobby_send_reaches_the_channel()
    {
        var world = _voice.Join(ChatChannelType.World, "1");
        var other = _voice.Other("5", "ava");
        _voice.Service.Join(other, world.ChannelName);
        var heard = new List<string>();
        // Collects what the other player receives, so an entry proves that the text went through
        // the service and is not just a local copy.
        other.ChannelMessageReceived += m => heard.Add(m.MessageText);
        _voice.Frames(2);

        var popup = Open(TextChatType.System);
        Assert.True(popup.Views[(int)TextChatType.System].Input!.SceneObject.ActiveInHierarchy); // the system chat has its message box too
        // The system chat clears its box as after a real send, but no text leaves and no popup
        // complains.
        Send(popup, "to nobody");
        Assert.Equal(string.Empty, popup.Views[(int)TextChatType.System].Input!.Text);
        Assert.Empty(heard);
        Assert.Empty(_voice.Popups);

        popup.OnClickTab((int)TextChatType.Lobby);
        _voice.Seconds(0.5f);
        Send(popup, string.Empty);
        Assert.Empty(heard);
        Send(popup, "hello");
        // Exactly one entry also proves that neither the system text nor the empty line arrived
        // late.
        Assert.Equal(["00000012 hello"], heard);
        Assert.Equal(string.Empty, popup.Views[(int)TextChatType.Lobby].Input!.Text);
    }

    [Fact]
    public void After_Enter_sends_a_line_the_field_keeps_the_typing()
    {
        var world = _voice.Join(ChatChannelType.World, "1");
        var other = _voice.Other("5", "ava");
        _voice.Service.Join(other, world.ChannelName);
        var heard = new List<string>();
        other.ChannelMessageReceived += m => heard.Add(m.MessageText);
        _voice.Frames(2);
        var keys = new ScriptedInput();
        // The input source is shared through a static property, so the finally block puts a
        // NullInput back even when an assertion fails. Without that, code running later could
        // still read these scripted keys.
        Input.Source = keys;
        try
        {
            var popup = Open(TextChatType.System);
            popup.OnClickTab((int)TextChatType.Lobby);
            _voice.Seconds(0.5f);
            var input = popup.Views[(int)TextChatType.Lobby].Input!;
            Assert.True(input.SceneObject.ActiveInHierarchy);
            // Focus is given once, before the loop. The second line can reach the field only if
            // the first Enter left the focus in place.
            input.ActivateInputField();
            foreach (var line in new[] { "first", "second" })
            {
                keys.Type(line);
                // A frame between typing and Enter lets the field take up the text before the key
                // that sends it.
                _voice.Frames(1);
                keys.Tap(Key.Enter);
                _voice.Frames(2);
                Assert.True(input.IsFocused, $"the field let go after '{line}' was sent");
            }
            Assert.Equal(["00000012 first", "00000012 second"], heard);
        }
        finally
        {
            Input.Source = new NullInput();
        }
    }

    [Fact]
    public void A_friend_row_recycled_to_a_friend_with_the_default_picture_shows_the_default_picture()
    {
        var cell = new SceneObject("FriendRow").AddComponent<UIChatFriendCellView>();
        var image = new SceneObject("Picture").AddComponent<Image>();
        // The picture starts as another friend's, so the test fails if a ProfileImgSN of 0 merely
        // leaves the image untouched.
        image.Sprite = new Sprite(new Texture(4, 4), name: "former friend's picture");
        cell.PfpIcon = [image];
        var area = new SceneObject("Friends").AddComponent<UIPopupChat.FriendsArea>();

        cell.UpdateData(area, new Friend { UserProfile = new UserProfile { AccountSN = 3, Nickname = "ava", ProfileImgSN = 0 } });

        Assert.Equal("P_D_Driver_Default", image.Sprite?.Name);
    }

    [Fact]
    public void The_party_ending_while_its_tab_shows_closes_the_popup()
    {
        _voice.Join(ChatChannelType.Party, "7");
        Open(TextChatType.Party);

        // Clearing the party data is the only thing the test does to end the chat; the popup has
        // to close itself within the next frames.
        ContentsInstanceDataManager.Party.Clear();
        _voice.Frames(3);

        Assert.Null(UIPopupManager.GetOpenPopup<UIPopupChat>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_team_chat_ending_while_its_tab_shows_moves_to_the_race_room_or_closes(bool raceAllJoined)
    {
        // The race room is the fallback for the team chat. With it joined the popup moves there,
        // and without it no chat is left to move to, so the popup closes.
        if (raceAllJoined) _voice.Join(ChatChannelType.RaceAll, "r1");
        _voice.Join(ChatChannelType.RaceTeam, "r1_0");
        var popup = Open(TextChatType.Team);
        Assert.Equal((int)TextChatType.Team, popup.LastIndex);

        UIPopupChat.DisableChat(TextChatType.Team);
        // Half a second covers the clip of the old view, as after a click on a tab.
        _voice.Seconds(0.5f);

        if (!raceAllJoined)
        {
            Assert.Null(UIPopupManager.GetOpenPopup<UIPopupChat>());
            return;
        }
        // The same popup object must still be open, which rules out closing it and opening a new
        // one on the other tab.
        Assert.Same(popup, UIPopupManager.GetOpenPopup<UIPopupChat>());
        Assert.Equal((int)TextChatType.GameRoom, popup.LastIndex);
        Assert.False(popup.IsEnabled(TextChatType.Team));
        Assert.True(popup.IsSelected(TextChatType.GameRoom));

        // The team chat comes back: its tab is enabled again.
        UIPopupChat.EnableChat(TextChatType.Team);
        Assert.True(popup.IsEnabled(TextChatType.Team));
    }

    [Fact]
    public void Opened_for_a_friend_the_conversation_shows_and_becomes_read_only_when_the_row_is_clicked()
    {
        AddFriend(5, "ava", online: true);
        AddFriend(6, "bo", online: false);
        var ava = _voice.Other("5", "ava");
        // The message goes to "2", the id under which the own client receives direct messages
        // here.
        ava.SendDirectMessageAsync("2", "00000003 hi there").Forget();
        _voice.Frames(2);
        Assert.True(VivoxManager.HasNewDirectMessage(5));

        var popup = Open(TextChatType.Friends, 5);
        var area = popup.Friends!;
        Assert.Equal(5, area.SelectedAccountNo);
        Assert.Equal(["hi there"], area.ChatScroller!.ListData.Select(d => d.message.Trim()));
        Assert.True(VivoxManager.HasNewDirectMessage(5)); // not read by opening
        Assert.True(Mark(popup, TextChatType.Friends));

        var rows = area.FriendsScroller!.ActiveCellViews.Cast<UIChatFriendCellView>().ToList();
        Assert.Equal(["ava", "bo"], rows.Select(r => r.TextName[0].Text));
        Assert.True(rows[0].Activation!.IsSelected);
        Assert.False(rows[1].Activation!.IsEnabled); // offline: shown disabled

        // The click on the row reads the conversation, not the opening of the popup. As ava's was
        // the only unread one, the mark of the friends tab goes out with it.
        rows[0].OnClick();
        Assert.False(VivoxManager.HasNewDirectMessage(5));
        Assert.False(Mark(popup, TextChatType.Friends));

        // The offline friend can still be chosen and written to; the own copy joins the conversation.
        rows[1].GetComponent<Button>()!.OnClick.Invoke();
        // The row's activation is disabled for an offline friend, but its button still selects
        // him.
        Assert.Equal(6, area.SelectedAccountNo);
        Send(popup, "see you");
        Assert.Equal(["see you"], area.ChatScroller.ListData.Select(d => d.message.Trim()));
        Assert.Single(VivoxManager.GetDirectMessages(6)!);

        // A message from another friend raises only that friend's mark.
        ava.SendDirectMessageAsync("2", "00000003 again").Forget();
        _voice.Frames(3);
        // The conversation on screen is bo's, so ava's message goes to her own list and leaves
        // this one at a single entry.
        Assert.Single(area.ChatScroller.ListData);
        Assert.True(VivoxManager.HasNewDirectMessage(5));
    }

    [Fact]
    public void A_direct_message_with_no_friend_chosen_sends_nothing()
    {
        AddFriend(5, "ava", online: true);
        var popup = Open(TextChatType.Friends);
        // Having a friend enables the tab but selects nobody: the popup was opened without an
        // account, so the selection stays at -1.
        Assert.Equal(-1, popup.Friends!.SelectedAccountNo);
        Send(popup, "lost");
        // Null and not an empty list: the refused send did not even create a conversation.
        Assert.Null(VivoxManager.GetDirectMessages(5));
        // The text stays in the box so it can still be sent once a friend is chosen, unlike in the
        // system chat, which clears it.
        Assert.Equal("lost", popup.Views[(int)TextChatType.Friends].Input!.Text);
    }
}
