using Engine;
using Game.DataTables;
using Game.Lobby.Social;

namespace Game.Tests.Social;

/// <summary>The forbidden-word filter as the chat and the nickname change use it: words starred out going and coming.</summary>
[Collection(EngineCollection.Name)]
public sealed class ChatFilterTests : IDisposable
{
    public ChatFilterTests() => LoadWords();

    public void Dispose() => StaticServices.ResetAll();

    /// <summary>The forbidden words of these tests (again after a fixture's reset, which forgets them as a new process would).</summary>
    private static void LoadWords() => AhoCorasickTree.Instance.Reload(
    [
        new ForbiddenWordDataTable { Key = "badword", FilterChat = true, FilterName = true },
        new ForbiddenWordDataTable { Key = "admin", FilterName = true },
    ]);

    [Fact]
    public void Channel_texts_are_starred_out_when_sent_and_when_received_from_a_client_that_did_not()
    {
        using var f = new VoiceFixture();
        LoadWords();
        var world = f.Join(ChatChannelType.World, "1");
        var shown = new List<string>();
        world.MsgCallback = m => shown.Add(m.MessageText);

        Assert.Equal("00000012 hi ******* friend", VivoxManager.FormatChannelText("hi BadWord friend"));
        f.Client.Deliver(new VivoxMessage { ChannelName = world.ChannelName, MessageText = "00000001 so BADWORDy, admin" });
        f.Client.Deliver(new VivoxMessage { ChannelName = world.ChannelName, MessageText = "badword" }); // no picture number: all of it is text
        var clean = new VivoxMessage { ChannelName = world.ChannelName, MessageText = "00000001 all fine" };
        f.Client.Deliver(clean);

        Assert.Equal(["00000001 so *******y, admin", "*******", "00000001 all fine"], shown); // admin is a nickname word only
        Assert.Same(clean, world.Messages[^1]);
    }

    [Fact]
    public void Direct_messages_are_starred_out_in_the_local_copy_and_on_receipt()
    {
        using var f = new VoiceFixture();
        LoadWords();
        var bot = f.Other("77", "Ava");
        var heard = new List<string>();
        bot.DirectMessageReceived += m => heard.Add(m.MessageText);

        Assert.Equal("00000012you *******", VivoxManager.SendDirectMessage(77, "you badword")!.MessageText);
        f.Frames(2);
        Assert.Equal(["00000012 you *******"], heard);

        f.Client.Deliver(new VivoxMessage { SenderPlayerId = "77", SenderDisplayName = "Ava", MessageText = "00000003 BadWord back" });
        Assert.Equal("00000003 ******* back", VivoxManager.GetDirectMessages(77)![^1].MessageText);
    }

    [Theory]
    [InlineData("Racer01", false)]
    [InlineData("TheAdmin", true)]
    [InlineData("xBADWORDx", true)]
    public void A_nickname_holding_a_name_word_is_forbidden_case_ignored(string nickname, bool forbidden) =>
        Assert.Equal(forbidden, AhoCorasickTree.Instance.IsForbiddenNickname(nickname));

    [Fact]
    public void A_reload_keeps_only_the_new_words()
    {
        AhoCorasickTree.Instance.Reload([new ForbiddenWordDataTable { Key = "spamlink", FilterChat = true }]);
        Assert.Equal("badword ********", AhoCorasickTree.Instance.MaskChat("badword SpamLink"));
        Assert.False(AhoCorasickTree.Instance.IsForbiddenNickname("admin"));
    }
}
