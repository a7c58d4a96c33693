/*
 * Tests the lobby's small widgets on controls built by hand with UiFactory and bare scene objects,
 * so no lobby page is needed. Chat lines come from a table of cases and go through the static
 * BuildLine; the fold-out group and the profile slot are set up, clicked through their buttons and
 * read back from their state. Time moves only through Frames, and the group's Update is called by
 * hand after each one.
 */
using Engine;
using Game.Lobby.Social;
using Game.Lobby.World;
using Game.Tests.Ui;
using Game.UI;
using static Game.Lobby.World.LobbyWorldUtility;

namespace Game.Tests.Lobby;

/// <summary>The lobby HUDs' small widgets: the chat line, the fold-out group, content buttons and profile slots.</summary>
public sealed class LobbyWorldWidgetTests : PopupTest
{
    /// <summary>
    /// Pure red and pure blue, which appear in the expected lines as #FF0000 and #0000FF.
    /// </summary>
    private static readonly Color Channel = new(1f, 0f, 0f), Name = new(0f, 0f, 1f);

    /// <summary>
    /// The first string of a row describes the case and becomes the failure message. The raw text
    /// starts with an eight-character prefix, and the last string is the whole line expected.
    /// </summary>
    public static TheoryData<string, TextChatType, string, string, string> Lines => new()
    {
        { "an eight-character text has an empty body", TextChatType.Lobby, "Ann", "00000001", "<color=#FF0000>[Lobby]: </color><color=#0000FF>Ann: </color>" },
        { "49 characters stay whole", TextChatType.Party, "Ann", "00000001 " + new string('a', 49), "<color=#FF0000>[Party]: </color><color=#0000FF>Ann: </color>" + new string('a', 49) },
        { "50 are cut to 49 and dots", TextChatType.Party, "Ann", "00000001 " + new string('a', 50), "<color=#FF0000>[Party]: </color><color=#0000FF>Ann: </color>" + new string('a', 49) + "..." },
        { "no channel prefix for None", TextChatType.None, "Ann", "00000001  hi  ", "<color=#0000FF>Ann: </color>hi" },
        { "markup in the name and body is escaped", TextChatType.Lobby, "<color=#FFFFFF>[System]", "00000001 a<b>&c", "<color=#FF0000>[Lobby]: </color><color=#0000FF>&lt;color=#FFFFFF>[System]: </color>a&lt;b>&amp;c" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_chat_line_is_the_coloured_type_and_name_then_the_body_after_the_picture_prefix(string name, TextChatType type, string sender, string text, string line)
    {
        // Cuts the prefix and then the outer blanks, so "00000001  hi  " becomes "hi". The slice
        // needs a text at least as long as the prefix, which holds for each row.
        var body = text[LobbyWorldChatButton.PrefixLength..].Trim();
        // The limit of 50 is the first length that gets cut: 49 characters pass whole, while 50
        // become 49 and three dots.
        Assert.True(line == LobbyWorldChatButton.BuildLine(type, sender, body, Channel, Name, 50), name);
    }

    [Fact]
    public void A_text_shorter_than_the_prefix_is_logged_and_shows_nothing()
    {
        var chat = new LobbyWorldChatButton { ChatTextRoot = new SceneObject("root"), ChatText = UiFactory.CreateLabel("text", null, string.Empty) };
        chat.ChatTextRoot.SetActive(false);
        // Seven characters, one short of the prefix. The root was hidden beforehand, so a message
        // that got through would be seen turning it on.
        chat.ReceiveChatCallback(new VivoxMessage { MessageText = "1234567", SenderDisplayName = "Ann" });
        Assert.False(chat.ChatTextRoot.ActiveSelf);
        Assert.Equal(string.Empty, chat.ChatText.Text);
        Assert.True(LogSink.Contains("Invalid chat message : 1234567"));
    }

    /// <summary>
    /// The activation component is added because the greyed and selected looks checked below are
    /// kept there, not on the button.
    /// </summary>
    private static LobbyWorldButton Item(string name)
    {
        var button = UiFactory.CreateButton(name, null, name);
        button.SceneObject.AddComponent<UIObjectActivation>();
        return new LobbyWorldButton { Button = button, RedDot = new SceneObject(name + "Dot") };
    }

    [Fact]
    public void The_fold_out_group_opens_selects_calls_back_closes_after_its_time_and_ignores_a_greyed_out_item()
    {
        var chosen = new List<int>();
        var toggle = new LobbyWorldExtentionToggle
        {
            Button = Item("Open"),
            ButtonList = [Item("A"), Item("B"), Item("C")],
            ExtentionRoot = new SceneObject("Group"),
            ShowExtentionTime = 2f,
        };
        toggle.InitializeUI(chosen.Add);
        Assert.False(toggle.IsShow);
        Assert.All(toggle.ButtonList, b => Assert.False(b.IsRedDotShown));

        toggle.Button!.Button!.Click();
        Assert.True(toggle.IsShow);
        Assert.True(toggle.ExtentionRoot.ActiveSelf);

        // A greyed item and an index beyond the three items are both refused: no callback runs and
        // the selection stays at 0.
        toggle.ButtonList[2].SetActive(false);
        toggle.ButtonList[2].Button!.Click();
        toggle.OnClickToggle(7);
        Assert.Empty(chosen);
        Assert.Equal(0, toggle.SelectedIndex);

        toggle.ButtonList[1].Button!.Click();
        Assert.Equal([1], chosen);
        Assert.Equal(1, toggle.SelectedIndex);
        Assert.Equal([false, true, false], toggle.ButtonList.Select(b => b.ButtonActivation!.IsSelected));

        // The group must still be open after 110 frames and closed after 125. The two loops
        // bracket its 2 seconds, so the test does not depend on the exact closing frame.
        for (int i = 0; i < 110; i++) { Frames(1); toggle.Update(); }
        Assert.True(toggle.IsShow);
        for (int i = 0; i < 15; i++) { Frames(1); toggle.Update(); }
        Assert.False(toggle.IsShow);
        Assert.False(toggle.ExtentionRoot.ActiveSelf);
    }

    [Fact]
    public void A_profile_slot_shows_its_name_and_click_and_clearing_drops_both()
    {
        var clicks = 0;
        var profile = new LobbyWorldProfile
        {
            root = new SceneObject("Profile"),
            name = UiFactory.CreateLabel("Name", null, string.Empty),
            btn = UiFactory.CreateButton("Btn", null, string.Empty),
            partyMaster = new SceneObject("Master"),
        };
        profile.root.SetActive(false);
        profile.SetProfile(0, "Ann", () => clicks++);
        // Setting the slot twice must replace the click action, not add a second one; one click
        // then counts 1, where stacked listeners would give 2.
        profile.SetProfile(0, "Ann", () => clicks++);
        profile.btn.Click();
        Assert.Equal(1, clicks);
        Assert.True(profile.root.ActiveSelf);
        Assert.Equal("Ann", profile.name.Text);
        Assert.False(profile.partyMaster.ActiveSelf);

        profile.Clear();
        // The button can still be clicked from code after Clear, so an unchanged count shows that
        // the action is gone, not merely hidden with the slot.
        profile.btn.Click();
        Assert.Equal(1, clicks);
        Assert.False(profile.root.ActiveSelf);
    }
}
