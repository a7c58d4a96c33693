/*
 * Checks how VivoxManager keeps direct messages, one conversation for each account number, against
 * the in-process voice fixture. Messages enter in three ways: sent by the own client, delivered
 * straight to it, or sent by another player through the service, which needs frames to pass. The
 * unread question for one account looks at that conversation alone, while the one without an
 * account covers friends only, so tests of the latter fill the friend list first.
 */
using Engine;
using Game.ClientState;
using Game.Lobby.Social;
using Game.Protocol.Data;

namespace Game.Tests.Social;

/// <summary>Direct messages: local copies, the history at login, read marks and unread questions.</summary>
[Collection(EngineCollection.Name)]
public sealed class DirectMessageTests
{
    private static void Befriend(params long[] accounts)
    {
        UserData.Instance.Friend.Initialize([.. accounts.Select(sn => new Friend { UserProfile = new UserProfile { AccountSN = sn, Nickname = "F" + sn } })], null, null);
    }

    /// <summary>
    /// An incoming message as the service would deliver it. Its time is fixed and in UTC, and the
    /// read flag lets a test place entries that were read already.
    /// </summary>
    private static VivoxMessage From(long sn, string text, bool read = false) =>
        new() { SenderPlayerId = sn.ToString(), SenderDisplayName = "P" + sn, MessageText = text, ReceivedTime = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc), IsRead = read };

    [Fact]
    public void A_send_creates_the_conversation_with_a_local_copy_that_has_no_space_after_the_digits()
    {
        using var f = new VoiceFixture();
        var bot = f.Other("77", "Ava");
        var heard = new List<string>();
        bot.DirectMessageReceived += m => heard.Add(m.MessageText);
        // The local copy comes back at once, before a frame has run. It differs from the text that
        // travels: "00000012hey" is kept here, while the other player hears "00000012 hey".
        var copy = VivoxManager.SendDirectMessage(77, "hey")!;
        Assert.Equal("00000012hey", copy.MessageText);
        Assert.Equal("me", copy.Sender);
        Assert.Equal(DateTimeKind.Utc, copy.ReceivedTime.Kind);
        Assert.Equal(copy.ReceivedTime.ToLocalTime(), copy.LocalTime);
        // The conversation holds the very object that was returned, so a change to one is seen in
        // the other.
        Assert.Same(copy, Assert.Single(VivoxManager.GetDirectMessages(77)!));
        VivoxManager.SendDirectMessage(77, "again");
        Assert.Equal(2, VivoxManager.GetDirectMessages(77)!.Count);
        f.Frames(2);
        Assert.Equal(["00000012 hey", "00000012 again"], heard);
        Assert.True(copy.IsMine() && copy.IsRead);
    }

    [Fact]
    public void Sending_while_logged_out_gives_nothing()
    {
        using var f = new VoiceFixture(login: false);
        Assert.Null(VivoxManager.SendDirectMessage(77, "hey"));
        // The refused send leaves no conversation behind either.
        Assert.False(VivoxManager.CheckDirectMessage(77));
    }

    [Theory]
    [InlineData("uuu", "rrr")]
    [InlineData("uru", "urr")] // the older unread entry behind a read one stays unread
    [InlineData("umu", "rmr")] // own entries are skipped
    [InlineData("uum", "rrm")]
    public void Read_marking_walks_back_from_the_newest_and_stops_at_the_first_read_entry(string before, string after)
    {
        using var f = new VoiceFixture();
        // Builds the conversation from oldest to newest, one entry for each letter.
        foreach (var c in before)
        {
            if (c == 'm') VivoxManager.SendDirectMessage(5, "mine");
            else f.Client.Deliver(From(5, "00000001 x", read: c == 'r'));
        }
        // For "uru" the walk marks the newest entry, meets the read one and stops, so the oldest
        // stays unread and the result is "urr". For "umu" the own entry does not stop it, and both
        // others become read.
        VivoxManager.ReadDirectMessage(5);
        // Own entries are told apart by having no Message, so this is asked before the read flag.
        var shown = string.Concat(VivoxManager.GetDirectMessages(5)!.Select(e => e.Message is null ? 'm' : e.IsRead ? 'r' : 'u'));
        Assert.Equal(after, shown);
    }

    [Fact]
    public void Own_entries_never_count_as_unread_and_strangers_are_not_asked()
    {
        using var f = new VoiceFixture();
        Befriend(5);
        f.Client.Deliver(From(5, "00000001 hi"));
        VivoxManager.SendDirectMessage(5, "mine");
        Assert.True(VivoxManager.HasNewDirectMessage(5)); // the newest other entry decides
        Assert.True(VivoxManager.HasNewDirectMessage());
        VivoxManager.ReadDirectMessage(5);
        Assert.False(VivoxManager.HasNewDirectMessage());
        f.Client.Deliver(From(99, "00000001 stranger"));
        Assert.True(VivoxManager.HasNewDirectMessage(99));
        // Account 99 has an unread message but is not a friend, so the question about all friends
        // still answers no.
        Assert.False(VivoxManager.HasNewDirectMessage());
    }

    [Fact]
    public void A_received_message_tells_the_listeners_and_one_whose_sender_is_not_a_number_is_dropped()
    {
        using var f = new VoiceFixture();
        var got = new List<string>();
        var kinds = new List<TextChatType>();
        VivoxManager.RegisterDirectMessageCallback(m => got.Add(m.MessageText));
        VivoxManager.RegisterNewMessageCallback(kinds.Add);
        f.Client.Deliver(From(5, "00000001 hi"));
        // "sip:x" gives no account number to file the message under, so neither listener hears of
        // it.
        f.Client.Deliver(new VivoxMessage { SenderPlayerId = "sip:x", MessageText = "00000001 spoof" });
        Assert.Equal(["00000001 hi"], got);
        Assert.Equal([TextChatType.Friends], kinds);
        // Zero is what a failed number parse leaves behind; no conversation may have been filed
        // under it.
        Assert.False(VivoxManager.CheckDirectMessage(0));
    }

    [Fact]
    public void The_login_loads_each_friends_history_as_read_and_keeps_live_entries_that_came_first()
    {
        using var f = new VoiceFixture(login: false);
        Befriend(77);
        var bot = f.Other("77", "Ava");
        // Sent while the own client is logged out, so it can reach the list only through the
        // history loaded at login.
        bot.SendDirectMessageAsync("2", "00000003 before login").Forget();
        f.Frames(2);
        f.Login();
        f.Frames(4);
        var list = VivoxManager.GetDirectMessages(77)!;
        Assert.Equal("00000003 before login", Assert.Single(list).MessageText);
        // History counts as read and raises no mark, whereas the live message below does.
        Assert.True(list[0].IsRead);
        Assert.False(VivoxManager.HasNewDirectMessage());
        bot.SendDirectMessageAsync("2", "00000003 live").Forget();
        f.Frames(2);
        Assert.True(VivoxManager.HasNewDirectMessage());
    }

    [Fact]
    public void Conversations_have_no_length_limit_and_every_stranger_keeps_his()
    {
        using var f = new VoiceFixture();
        Befriend(5);
        for (int i = 0; i < 205; i++) f.Client.Deliver(From(5, $"00000001 {i}"));
        var list = VivoxManager.GetDirectMessages(5)!;
        Assert.Equal(205, list.Count);
        // The very first message is still in front, so nothing was dropped from the old end.
        Assert.Equal("00000001 0", list[0].MessageText);
        // Sixty strangers, accounts 1000 to 1059. Finding both the first and the last shows that
        // new conversations do not push out old ones.
        for (long sn = 1000; sn < 1060; sn++) f.Client.Deliver(From(sn, "00000001 hi"));
        Assert.True(VivoxManager.CheckDirectMessage(1000));
        Assert.True(VivoxManager.CheckDirectMessage(1059));
    }
}
