/*
 * Follows chat texts through VivoxManager: cut to a byte budget, prefixed, sent, stored per
 * channel and announced through callbacks. A text sent by the player or by a second client arrives
 * only after frames have run, whereas Client.Deliver hands a message straight to the receiving
 * side. Callbacks must be registered before the messages they should report. The manager is
 * static, so each test that uses channels opens its own VoiceFixture first.
 */
using System.Text;
using Engine;
using Game.ClientState;
using Game.Lobby.Social;

namespace Game.Tests.Social;

/// <summary>Channel texts: the picture prefix and byte budget, the 50 kept messages, the new-message kinds, the microphone state messages.</summary>
[Collection(EngineCollection.Name)]
public sealed class ChannelTextTests
{
    /// <summary>
    /// The budget covers only the kept text; the three dots come on top, and a budget of 0 gives an
    /// empty text without them. A lone half of a pair encodes as the 3-byte replacement character,
    /// so an emoji costs 6 here and not its real 4 bytes: with 7, "a" and the emoji just fit (1 +
    /// 6) and "b" is cut.
    /// </summary>
    [Theory]
    [InlineData("", 200, "")]
    [InlineData("abc", 0, "")]
    [InlineData("abc", 3, "abc")]
    [InlineData("abcd", 3, "abc...")]
    [InlineData("한국어", 8, "한국...")] // three bytes each: the third passes 8
    [InlineData("a😀b", 4, "a...")] // each half of the emoji measures 3 bytes alone; the pair goes out whole or not at all
    [InlineData("a😀b", 5, "a...")]
    [InlineData("a😀bcd", 7, "a😀...")]
    public void Cutting_measures_each_unit_alone_keeps_pairs_whole_and_marks_a_cut(string input, int max, string expected) =>
        Assert.Equal(expected, VivoxManager.TruncateByByteSize(input, max, Encoding.UTF8));

    /// <summary>
    /// Because the mark is not counted, 201 letters become 200 and three dots, 203 bytes in all.
    /// </summary>
    [Theory]
    [InlineData('a', 200, 200, false)] // exactly 200 bytes: whole
    [InlineData('a', 201, 200, true)]
    [InlineData('한', 67, 66, true)] // 201 bytes: 66 characters and the mark
    public void Sent_texts_are_cut_to_200_utf8_bytes(char c, int count, int kept, bool cut)
    {
        var text = new string(c, count);
        Assert.Equal(new string(c, kept) + (cut ? "..." : string.Empty), VivoxManager.TruncateByByteSize(text, 200, Encoding.UTF8));
    }

    [Fact]
    public void An_emoji_across_the_byte_budget_is_kept_whole_or_left_out_never_split()
    {
        var text = new string('a', 198) + "😀" + "b";
        var cut = VivoxManager.TruncateByByteSize(text, 200, Encoding.UTF8);
        Assert.Equal(new string('a', 198) + "...", cut);
        // Encoding half a pair yields the replacement character, so a round trip without one shows
        // that no half was left behind.
        Assert.DoesNotContain('\uFFFD', Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(cut)));
    }

    /// <summary>
    /// Eight digits is the least width, not a limit: a picture number of nine digits is written in
    /// full and moves the space by one.
    /// </summary>
    [Theory]
    [InlineData(12, "hi", "00000012 hi")]
    [InlineData(0, "", "00000000 ")]
    [InlineData(123456789, "x", "123456789 x")]
    public void A_sent_text_carries_the_profile_picture_in_eight_digits_and_a_space(int picture, string text, string sent)
    {
        using var f = new VoiceFixture();
        UserData.Instance.UserInfo.ProfileImgSN = picture;
        var world = f.Join(ChatChannelType.World, "1");
        VivoxManager.SendTextMessage(ChatChannelType.World, text);
        // The sender gets its own text back through the channel, marked FromSelf, once the frames
        // have run; that copy is the one stored.
        f.Frames(2);
        var own = Assert.Single(world.Messages);
        Assert.Equal(sent, own.MessageText);
        Assert.True(own.FromSelf);
        Assert.True(VivoxManager.HasNewMessage(ChatChannelType.World)); // until read
        VivoxManager.ReadAllMessages(ChatChannelType.World);
        Assert.False(VivoxManager.HasNewMessage(ChatChannelType.World));
    }

    [Fact]
    public void Two_players_meet_in_the_world_channel_and_chat_both_ways_then_a_party_moves_them()
    {
        using var f = new VoiceFixture();
        var bot = f.Other("77", "Ava");
        f.Join(ChatChannelType.World, "1");
        // The second client joins by the full name, channel type and id joined by an underscore,
        // which is what f.Join makes of World and "1". A different spelling would put the two in
        // separate channels.
        bot.JoinChannelAsync("World_1").Forget();
        f.Frames(2);
        var kinds = new List<TextChatType>();
        VivoxManager.RegisterNewMessageCallback(kinds.Add);
        // The bot sends directly on its client, so its text must already carry the picture prefix
        // that SendTextMessage adds for the player.
        bot.SendChannelMessageAsync("World_1", "00000003 hello").Forget();
        VivoxManager.SendTextMessage(ChatChannelType.World, "hi Ava");
        f.Frames(2);
        var messages = VivoxManager.GetChannelInfo(ChatChannelType.World)!.Messages;
        Assert.Equal([("Ava", "00000003 hello", false), ("me", "00000012 hi Ava", true)], messages.Select(m => (m.SenderDisplayName, m.MessageText, m.FromSelf)));
        Assert.Equal("77", messages[0].SenderPlayerId); // stamped by the service from the sender's login
        // Both messages are announced, the player's own as well as the bot's.
        Assert.Equal([TextChatType.Lobby, TextChatType.Lobby], kinds);

        f.Join(ChatChannelType.Party, "8");
        bot.JoinChannelAsync("Party_8").Forget();
        f.Frames(4);
        // Joining the party channel has made the player leave the world channel, so its info is
        // gone along with its messages.
        Assert.Null(VivoxManager.GetChannelInfo(ChatChannelType.World));
        bot.SendChannelMessageAsync("Party_8", "00000003 party").Forget();
        f.Frames(2);
        Assert.Equal(TextChatType.Party, kinds[^1]);
    }

    [Fact]
    public void The_51st_message_drops_the_first_and_a_club_message_is_stored_but_not_announced()
    {
        using var f = new VoiceFixture();
        var world = f.Join(ChatChannelType.World, "1");
        var club = f.Join(ChatChannelType.Club, "2");
        var kinds = new List<TextChatType>();
        VivoxManager.RegisterNewMessageCallback(kinds.Add);
        // Numbers 0 to 50 are delivered; with 50 kept, number 0 falls out and number 1 becomes the
        // first.
        for (int i = 0; i < 51; i++) f.Client.Deliver(new VivoxMessage { ChannelName = world.ChannelName, MessageText = $"00000001 {i}" });
        Assert.Equal(50, world.Messages.Count);
        Assert.Equal("00000001 1", world.Messages[0].MessageText);
        f.Client.Deliver(new VivoxMessage { ChannelName = club.ChannelName, MessageText = "00000001 club" });
        Assert.Single(club.Messages);
        Assert.True(club.HasNewMessage);
        // 52 messages were delivered in all, and the count stays at 51 because the club message
        // raises no callback, not even one of kind None.
        Assert.Equal(51, kinds.Count);
        Assert.DoesNotContain(TextChatType.None, kinds);
    }

    [Theory]
    [InlineData("00000012 roster_mic_on&1", "5", "5:1")]
    [InlineData("00000012 roster_mic_on&0", "5", "5:0")]
    [InlineData("00000012 roster_mic_on", "5", "")] // no state: swallowed
    [InlineData("00000012 hello roster_mic_on&1", "5", "5:1")] // anywhere in the text: the part after the "&" is the state
    [InlineData("00000012 roster_mic_on&1&more", "5", "5:1")] // the second part of the split
    [InlineData("00000012 roster_mic_on&1", "bot", "")] // sender not a number: dropped with a log
    [InlineData("00000012 roster_mic_on&x", "5", "")]
    public void Microphone_state_messages_are_never_shown_and_tell_their_listeners_the_state_after_the_ampersand(string text, string sender, string told)
    {
        using var f = new VoiceFixture();
        var race = f.Join(ChatChannelType.RaceAll, "9");
        var states = new List<string>();
        VivoxManager.RegisterMicStateCallback((sn, state) => states.Add($"{sn}:{state}"));
        f.Client.Deliver(new VivoxMessage { ChannelName = race.ChannelName, SenderPlayerId = sender, MessageText = text });
        // Holds for the malformed rows too: a message with the microphone keyword is kept out of
        // the chat even when its state or sender cannot be used.
        Assert.Empty(race.Messages);
        Assert.False(race.HasNewMessage);
        // The calls are joined with commas, so a listener told twice would fail as well; an empty
        // text means that it was never called.
        Assert.Equal(told, string.Join(",", states));
    }

    [Fact]
    public void The_microphone_message_goes_out_on_the_race_channel_after_the_prefix()
    {
        using var f = new VoiceFixture();
        var bot = f.Other("77", "Ava");
        f.Join(ChatChannelType.RaceAll, "9");
        bot.JoinChannelAsync("RaceAll_9").Forget();
        f.Frames(2);
        var heard = new List<string>();
        // Listens on the other client, because the manager keeps these messages out of its own
        // list. This shows the raw text as sent, with true written as 1.
        bot.ChannelMessageReceived += m => heard.Add(m.MessageText);
        VivoxManager.SendMicOnMessage(true);
        f.Frames(2);
        Assert.Equal(["00000012 roster_mic_on&1"], heard);
    }

    [Theory]
    [InlineData(ChatChannelType.Party, TextChatType.Party)]
    [InlineData(ChatChannelType.RaceAll, TextChatType.GameRoom)]
    [InlineData(ChatChannelType.RaceTeam, TextChatType.Team)]
    [InlineData(ChatChannelType.Club, TextChatType.None)]
    [InlineData(ChatChannelType.World, TextChatType.Lobby)]
    public void A_message_belongs_to_the_chat_of_its_channel(ChatChannelType channel, TextChatType chat)
    {
        using var f = new VoiceFixture();
        var info = f.Join(channel, "1");
        // With a channel name the prefix decides, and an unknown one gives None. Without a channel
        // name the message counts as a direct one: Friends when it comes from someone else, None
        // when it is the player's own.
        Assert.Equal(chat, VivoxManager.GetTextChatType(new VivoxMessage { ChannelName = info.ChannelName }));
        Assert.Equal(TextChatType.None, VivoxManager.GetTextChatType(new VivoxMessage { ChannelName = "Unknown_1" }));
        Assert.Equal(TextChatType.Friends, VivoxManager.GetTextChatType(new VivoxMessage { SenderPlayerId = "5" }));
        Assert.Equal(TextChatType.None, VivoxManager.GetTextChatType(new VivoxMessage { SenderPlayerId = "2", FromSelf = true }));
    }

    [Fact]
    public void Sending_while_not_connected_shows_the_maintenance_popup_and_sends_nothing()
    {
        using var f = new VoiceFixture(login: false);
        VivoxManager.SendTextMessage(ChatChannelType.World, "hi");
        // Exactly one popup is expected, and the call returns without throwing although no channel
        // was ever joined.
        Assert.Equal([VivoxManager.MessageMaintenance], f.Popups);
    }

    [Fact]
    public void A_message_received_at_the_cap_and_a_text_that_fits_allocate_nothing()
    {
        using var f = new VoiceFixture();
        var world = f.Join(ChatChannelType.World, "1");
        // Static lambdas capture nothing, so the callbacks add no allocation of their own to the
        // measurement.
        world.MsgCallback = static _ => { };
        VivoxManager.RegisterNewMessageCallback(static _ => { });
        // A window delivers the next 140 messages, made ahead for four windows.
        const int Tries = 4;
        // Building the messages allocates, so all 60 + 140 × 4 = 620 are made before measuring.
        // The first 60 fill the list past its cap of 50, so that each measured message also drops
        // an old one. Running the window more than Tries times would read past the end of the
        // array.
        var messages = Enumerable.Range(0, 60 + 140 * Tries).Select(i => new VivoxMessage { ChannelName = world.ChannelName, MessageText = $"00000001 {i}" }).ToArray();
        for (int i = 0; i < 60; i++) f.Client.Deliver(messages[i]);
        int next = 60;
        string fits = "";
        Action window = () =>
        {
            for (int i = 0; i < 140; i++) f.Client.Deliver(messages[next++]);
            fits = VivoxManager.TruncateByByteSize("short enough", 200, Encoding.UTF8);
        };
        long allocated = SteadyState.AllocatedBytes(window, Tries);
        Assert.Equal(0, allocated);
        Assert.Equal("short enough", fits);
        Assert.Equal(50, world.Messages.Count);
    }
}
