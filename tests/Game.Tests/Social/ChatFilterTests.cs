using Engine;
using Game.DataTables;
using Game.Lobby.Social;

namespace Game.Tests.Social;

/// <summary>
/// The forbidden-word filter loaded with the tables, and that chat and nicknames do not use it
/// (texts go and come as written, and a nickname change checks only its own rules).
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ChatFilterTests : IDisposable
{
    public ChatFilterTests() => LoadWords();

    // Each test runs in a run of its own: what it sets up goes with it.

    private readonly Engine.EngineRuntime _runtime = Engine.EngineRuntime.CreateHeadless();


    public void Dispose() => _runtime.Dispose();

    /// <summary>The forbidden words of these tests (again after a fixture's reset, which forgets them as a new process would).</summary>
    private static void LoadWords() => AhoCorasickTree.Instance.Reload(
    [
        new ForbiddenWordDataTable { Key = "badword", FilterChat = true, FilterName = true },
        new ForbiddenWordDataTable { Key = "admin", FilterName = true },
    ]);

    [Fact]
    public void Channel_and_direct_texts_go_and_come_as_written()
    {
        using var f = new VoiceFixture();
        LoadWords();
        var world = f.Join(ChatChannelType.World, "1");
        var shown = new List<string>();
        world.MsgCallback = m => shown.Add(m.MessageText);

        Assert.Equal("00000012 hi BadWord friend", VivoxManager.FormatChannelText("hi BadWord friend"));
        var received = new VivoxMessage { ChannelName = world.ChannelName, MessageText = "00000001 so BADWORDy" };
        f.Client.Deliver(received);
        Assert.Equal(["00000001 so BADWORDy"], shown);
        Assert.Same(received, world.Messages[^1]);

        var bot = f.Other("77", "Ava");
        var heard = new List<string>();
        bot.DirectMessageReceived += m => heard.Add(m.MessageText);
        Assert.Equal("00000012you badword", VivoxManager.SendDirectMessage(77, "you badword")!.MessageText);
        f.Frames(2);
        Assert.Equal(["00000012 you badword"], heard);
        f.Client.Deliver(new VivoxMessage { SenderPlayerId = "77", SenderDisplayName = "Ava", MessageText = "00000003 BadWord back" });
        Assert.Equal("00000003 BadWord back", VivoxManager.GetDirectMessages(77)![^1].MessageText);
    }

    [Fact]
    public void A_reload_keeps_only_the_new_words()
    {
        AhoCorasickTree.Instance.Reload([new ForbiddenWordDataTable { Key = "spamlink", FilterChat = true }]);
        Assert.Equal("badword ********", AhoCorasickTree.Instance.ReplaceAll("badword SpamLink", '*'));
        Assert.False(AhoCorasickTree.Instance.Contains("admin", false));
    }
}
