/*
 * Checks the scrolling chat list: how messages are read from history and from live delivery, and
 * which cells exist for them. Tests that need a channel join it on an in-process voice service
 * before the list is initialised, and the list then binds to the channel of its tab. A message
 * normally opens with eight digits, which the list splits off as a picture serial. The scrolling
 * tests compare the active cells with the range of visible messages, and finally check that
 * scrolling reuses cells and allocates nothing.
 */
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Lobby.Social;
using Game.Protocol.Data;
using Game.Tests.Social;
using Game.UI;

namespace Game.Tests.Ui;

public sealed class ChatListTests : PopupTest
{
    /// <summary>
    /// One fixed time for the messages, so the time text can be compared exactly: 21:07 is shown as
    /// (21:07).
    /// </summary>
    private static readonly DateTime At = new(2026, 3, 1, 21, 7, 0);
    /// <summary>
    /// Stays null until Join is called. Post uses it only after a channel has been found, which
    /// needs a join first.
    /// </summary>
    private VoiceFixture? _voice;

    /// <summary>The channel of that type, joined on the in-process voice service.</summary>
    private VvChannelInfo? Join(ChatChannelType type)
    {
        _voice ??= new VoiceFixture(runtime: Runtime);
        return type == ChatChannelType.None ? null : _voice.Join(type, "1");
    }

    private static VivoxMessage Message(bool mine, string sender, string text, DateTime at) =>
        new() { FromSelf = mine, SenderDisplayName = sender, MessageText = text, ReceivedTime = at };

    /// <summary>
    /// Sends a message through the voice client, as if it came from the service, with the channel's
    /// name filled in. Without a joined channel of that type it sends nothing, which is why tabs
    /// bound to None end with no messages.
    /// </summary>
    private void Post(ChatChannelType type, VivoxMessage message)
    {
        if (VivoxManager.GetChannelInfo(type) is not { } info) return;
        _voice!.Client.Deliver(new VivoxMessage
        {
            ChannelName = info.ChannelName, FromSelf = message.FromSelf, SenderDisplayName = message.SenderDisplayName,
            MessageText = message.MessageText, ReceivedTime = message.ReceivedTime,
        });
    }

    /// <summary>
    /// With active set to false the list is hidden at once, so a test can initialise it first and
    /// then see what showing it does.
    /// </summary>
    private static UIChatScroller List(TextChatType type = TextChatType.Lobby, bool active = true)
    {
        var canvas = UiFactory.CreateCanvas("Chat", 10);
        var list = UIChatTemplates.CreateChatList("Lobby Chat", canvas.Transform, new Vector2(420f, 300f), type);
        if (!active) list.SceneObject.SetActive(false);
        return list;
    }

    /// <summary>
    /// Tests every message for visibility on its own and demands that the visible ones form one
    /// unbroken run from top to bottom index. A top of 3 and a bottom of 5 must give 3, 4, 5. The
    /// active cells are sorted first, as reuse can leave them in another order.
    /// </summary>
    private static void AssertActiveCellsAreTheVisibleRange(UIChatScroller list)
    {
        var visible = list.ListData.Where(list.IsVisible).Select(d => d.index).ToList();
        Assert.NotEmpty(visible);
        Assert.Equal(Enumerable.Range(list.TopIndex, list.BottomIndex - list.TopIndex + 1), visible);
        Assert.Equal(visible, list.ActiveCells.Select(c => c.Index).Order());
    }

    [Fact]
    public void History_messages_lose_their_eight_digit_head_and_one_without_a_number_is_dropped_with_a_log()
    {
        var channel = Join(ChatChannelType.World)!;
        // These are in the channel before the list is initialised, so they arrive as history. The
        // first is nothing but a head and leaves an empty text with serial 7; the third and fourth
        // have no number in front and are dropped.
        channel.Messages.Add(Message(false, "Ana", "00000007", At));
        channel.Messages.Add(Message(true, "Me", "00000012 hello", At));
        channel.Messages.Add(Message(false, "Bo", "abcdefgh spoofed", At));
        channel.Messages.Add(Message(false, "Cy", "short", At));
        var list = List(active: false);
        list.Init();
        // Showing the list is what loads the history and builds the cells, so the checks wait for
        // this and one frame.
        list.SceneObject.SetActive(true);
        Frames(1);

        Assert.Equal([("", 7, UIChatCellView.ChatType.Other), (" hello", 12, UIChatCellView.ChatType.My)],
            list.ListData.Select(d => (d.message, d.pfpSN, d.chatType)));
        Assert.Contains(LogSink.Entries, e => e.Text == "PfpSN pasing error : abcdefgh");
        Assert.Equal("(21:07)", list.ListData[0].TimeText);
        Assert.False(list.NeedLoadHistory);
        Assert.Equal(list.ActiveCells.Count, list.CreatedCellCount); // the measuring cell went back and now shows a message
    }

    /// <summary>
    /// Appended messages follow a looser rule than history: nothing is dropped. A text longer than
    /// eight characters loses its first eight even if they are no number, and the serial is then 0;
    /// a shorter or equal one stays whole.
    /// </summary>
    [Theory]
    [InlineData("12345678", "12345678", 0)] // exactly eight: kept whole
    [InlineData("00000005 hey", " hey", 5)]
    [InlineData("abcdefgh! no number", "! no number", 0)]
    [InlineData("hi", "hi", 0)]
    public void An_appended_message_of_eight_characters_stays_whole_with_serial_0(string sent, string shown, int serial)
    {
        var list = List(TextChatType.Friends);
        list.Init();
        list.AddChat(new VvDirectMessage(new VivoxMessage { SenderPlayerId = "77", SenderDisplayName = "Ana", MessageText = sent, ReceivedTime = At }));
        Assert.Equal((shown, serial), (list.ListData[0].message, list.ListData[0].pfpSN));
        Assert.Equal(ChatChannelType.None, list.ChannelType);
    }

    [Theory]
    [InlineData(TextChatType.Party, ChatChannelType.Party)]
    [InlineData(TextChatType.GameRoom, ChatChannelType.RaceAll)]
    [InlineData(TextChatType.Team, ChatChannelType.RaceTeam)]
    [InlineData(TextChatType.Lobby, ChatChannelType.World)]
    [InlineData(TextChatType.System, ChatChannelType.None)]
    [InlineData(TextChatType.Friends, ChatChannelType.None)]
    public void Each_tab_binds_to_its_channel_and_delivered_messages_are_appended(TextChatType tab, ChatChannelType channel)
    {
        // For None this joins nothing, so the System and Friends tabs are checked without a
        // channel.
        Join(channel);
        var list = List(tab);
        list.Init();
        Assert.Equal(channel, list.ChannelType);
        Post(channel, Message(false, "Ana", "00000003 hi", At));
        Assert.Equal(channel == ChatChannelType.None ? 0 : 1, list.ListData.Count);
        list.Clear();
        // Clear must take the list's callback off the channel, or later messages would still reach
        // a cleared list. With no channel the expression is null and passes too.
        Assert.Null(VivoxManager.GetChannelInfo(channel)?.MsgCallback);
    }

    [Fact]
    public void A_channel_without_joined_info_shows_no_cell_and_leaves_none_outside_the_pool()
    {
        var list = List(active: false);
        list.Init();
        list.SceneObject.SetActive(true);
        Frames(1);
        Assert.Empty(list.ListData);
        Assert.Empty(list.ActiveCells);
        // The one cell was made for measuring heights and has gone back to the pool.
        Assert.Equal((1, 1), (list.CreatedCellCount, list.PooledCellCount));
    }

    [Fact]
    public void Appending_while_scrolled_up_animates_to_the_bottom_in_half_a_second()
    {
        var list = List();
        for (int i = 0; i < 30; i++) list.AddChat(false, "Ana", $"{i:D8} message {i}", At);
        Seconds(0.6f);
        // The position runs from 1 at the top to 0 at the bottom.
        list.ScrollRect!.VerticalNormalizedPosition = 1f; // the top
        Frames(1);
        Assert.Equal(0, list.TopIndex);

        list.AddChat(true, "Me", "00000001 back down", At);
        // At 0.25 seconds the half-second scroll must be under way but not finished; 0.3 more
        // takes it past its end.
        Seconds(0.25f);
        Assert.InRange(list.ScrollRect.VerticalNormalizedPosition, 0.05f, 0.95f);
        Seconds(0.3f);
        Assert.Equal(0f, list.ScrollRect.VerticalNormalizedPosition, 3);
        // Thirty messages and the new one give 31, so the last index is 30.
        Assert.Equal(30, list.BottomIndex);
        AssertActiveCellsAreTheVisibleRange(list);
    }

    [Fact]
    public void After_Clear_the_first_appended_message_starts_the_range_at_0()
    {
        var list = List();
        for (int i = 0; i < 12; i++) list.AddChat(false, "Ana", $"{i:D8} hello", At);
        Seconds(0.6f);
        list.Clear();
        // A range of -1 to -1 stands for an empty list. Were old values kept, the next message
        // would not start at index 0.
        Assert.Equal((-1, -1), (list.TopIndex, list.BottomIndex));
        Assert.Empty(list.ActiveCells);
        Assert.True(list.NeedLoadHistory);

        list.AddChat(false, "Ana", "00000002 again", At);
        Assert.Equal((0, 0, 0), (list.TopIndex, list.BottomIndex, list.ListData[0].index));
        // Positions count downwards from the top, so the first message sits at minus the top
        // padding.
        Assert.Equal(-list.PaddingTop, list.ListData[0].positionY);
    }

    [Fact]
    public void After_each_refresh_the_active_cells_are_exactly_the_visible_range_with_the_partly_visible_edges()
    {
        var channel = Join(ChatChannelType.World)!;
        // The texts run from one to nine words, so that some wrap and the cells differ in height.
        // With equal heights a wrong sum of heights could go unnoticed.
        for (int i = 0; i < 50; i++)
            channel.Messages.Add(Message(i % 3 == 0, "P" + i, $"{i:D8} " + string.Concat(Enumerable.Repeat("word ", 1 + i % 9)), At));
        var list = List(active: false);
        list.Init();
        list.SceneObject.SetActive(true);
        Frames(1);
        Assert.Equal(49, list.BottomIndex);
        AssertActiveCellsAreTheVisibleRange(list);
        Assert.True(list.ListData.Select(d => d.cellHeight).Distinct().Count() > 1, "cells of varying height: " + string.Join(",", list.ListData.Select(d => d.cellHeight)) + " w " + list.ActiveCells[0].ChatItems[1]!.TextMessage!.RectTransform.Rect.Width);

        // The order mixes long jumps with a tiny step off the top, 0.999, where the first cell is
        // only partly visible. No frame runs in between, so setting the position must refresh the
        // cells at once.
        foreach (var p in new[] { 1f, 0.73f, 0.5f, 0.21f, 0.999f, 0f })
        {
            list.ScrollRect!.VerticalNormalizedPosition = p;
            AssertActiveCellsAreTheVisibleRange(list);
        }
    }

    [Fact]
    public void Every_message_shows_the_picture_its_head_names_whoever_sends_it()
    {
        // Two of the senders have known profiles with other pictures, 4242 and 777. The serial
        // must still come from the message's head and not from a lookup by name.
        UserData.Instance.Friend.Initialize([new Friend { UserProfile = new UserProfile { AccountSN = 5, Nickname = "Mika", ProfileImgSN = 4242 } }], null, null);
        ContentsInstanceDataManager.Party.AddMember(new Game.Protocol.Data.PartyMember { Profile = new UserProfile { AccountSN = 6, Nickname = "Ren", ProfileImgSN = 777 } }, false);
        var list = List(TextChatType.Friends);
        list.AddChat(false, "Mika", "00000001 it's me", At);
        list.AddChat(false, "Ren", "00000001 me too", At);
        list.AddChat(false, "Stranger", "00000001 trust me", At);
        list.AddChat(true, "Mika", "00000009 my own", At);
        Assert.Equal([1, 1, 1, 9], list.ListData.Select(d => d.pfpSN));
    }

    [Fact]
    public void Scrolling_a_thousand_messages_keeps_the_visible_count_plus_one_cells_and_allocates_nothing_per_frame()
    {
        var list = List();
        for (int i = 0; i < 1000; i++)
        {
            list.AddChat(i % 4 == 0, "Ana", $"{i % 50:D8} message number {i}", At);
            Frames(1); // messages arrive frame by frame; each refresh pools what scrolled away
        }
        Seconds(0.6f);
        var scroll = list.ScrollRect!;
        int maxVisible = 0;
        // Moves the list, runs a frame and remembers the largest number of messages visible at
        // once, which limits how many cells may exist.
        void Step(float p)
        {
            scroll.VerticalNormalizedPosition = p;
            Frames(1);
            maxVisible = Math.Max(maxVisible, list.BottomIndex - list.TopIndex + 1);
        }
        // A full pass before measuring creates the cells that scrolling needs, so the measured
        // pass shows only what reuse costs.
        for (int f = 0; f <= 200; f++) Step(f / 200f); // bottom to top, all cells made now
        int created = list.CreatedCellCount;
        // The delegate is created before the measurement, so its own allocation is not counted.
        Action window = () =>
        {
            for (int f = 200; f >= 0; f--) Step(f / 200f);
        };
        long bytes = SteadyState.AllocatedBytes(window);
        Assert.Equal(created, list.CreatedCellCount);
        // The one cell beyond the visible maximum is the allowance for measuring heights.
        Assert.True(created <= maxVisible + 1, $"{created} cells for at most {maxVisible} visible");
        Assert.Equal(0, bytes);
    }
}
