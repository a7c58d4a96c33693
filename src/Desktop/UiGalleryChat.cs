using System.Numerics;
using Engine;
using Game.Lobby.Social;
using Game.UI;

namespace Desktop;

/// <summary>
/// The gallery's chat stage: a lobby chat list bound to the World channel of a voice service inside the process, with
/// a history of varied messages and a new message every 1.5 s (the list eases to its bottom), and the notice and
/// system layouts of the cell beside it.
/// </summary>
public static class UiGalleryChat
{
    private static readonly (bool Mine, string Sender, string Text)[] Lines =
    [
        (false, "Ava", "Anyone up for a night run on the oval?"),
        (true, "Me", "Sure, give me a minute to tune the brakes."),
        (false, "Bo", "I'm in. Last time the hairpin took my whole lead, so this time I'm drifting early."),
        (false, "Cy", "안녕하세요! 같이 달려요."),
        (true, "Me", "Ready."),
        (false, "Dee", "Starting the room now: first to three laps wins a spin token."),
        (false, "Eli", "gg"),
    ];

    // The chat stage's voice service, its client and list, built in this runtime: a new runtime has none yet.
    private sealed class State
    {
        public LocalVoiceClient? Chat;
        public LocalVoiceService? Service;
        public UIChatScroller? List;
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>The voice service of the gallery's chat stages.</summary>
    public static LocalVoiceService? Service => S.Service;

    public static RectTransform Build(Transform parent)
    {
        var root = UiFactory.CreateStretched("Chat", parent);
        var title = UiFactory.CreateLabel("Title", root.Transform, "Chat list", 28f, TextAnchor.MiddleLeft, new Vector2(400f, 40f));
        title.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -30f), new Vector2(400f, 40f));

        var s = S;
        s.Service = new LocalVoiceService();
        s.Chat = new LocalVoiceClient(s.Service);
        VivoxManager.Reset();
        VivoxManager.Initialize(s.Chat, VoiceSettings.Load()).Forget();
        VivoxManager.LoginToVivox("1", "Me", ok =>
        {
            if (ok) VivoxManager.JoinChannel(ChatChannelType.World, "Gallery", OnJoined);
        });

        var list = UIChatTemplates.CreateChatList("Lobby Chat", root.Transform, new Vector2(520f, 560f), TextChatType.Lobby);
        list.SceneObject.SetActive(false);
        list.GetComponent<RectTransform>()!.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(60f, -90f), new Vector2(520f, 560f));
        s.List = list;
        var at = new DateTime(2026, 3, 1, 20, 41, 0);

        // The two layouts the channels do not send, shown on cells of their own.
        var samples = UiFactory.CreateRect("Layouts", root.Transform, new Vector2(520f, 200f));
        samples.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(640f, -90f), new Vector2(520f, 200f));
        float y = 0f;
        foreach (var (kind, text) in new[] { (UIChatCellView.ChatType.Notice, "Season 3 starts tomorrow at 05:00."), (UIChatCellView.ChatType.System, "Ava joined the lobby.") })
        {
            var cell = UIChatTemplates.CreateChatCell(samples.Transform, 520f);
            cell.SetData(new UIChatScroller.ChatData { chatType = kind, message = text, receivedTime = at, positionY = y });
            y -= cell.CellHeight + 10f;
        }
        var note = UiFactory.CreateLabel("Note", root.Transform, string.Empty, 18f, TextAnchor.UpperLeft, new Vector2(520f, 120f));
        note.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(640f, -320f), new Vector2(520f, 120f));
        var feed = root.SceneObject.AddComponent<Feed>();
        feed.List = list;
        feed.Note = note;
        return root;
    }

    /// <summary>The World channel is joined: its history, then the list shows it.</summary>
    private static void OnJoined(bool joined)
    {
        if (!joined || VivoxManager.GetChannelInfo(ChatChannelType.World) is not { } world || S.List is not { } list) return;
        var at = new DateTime(2026, 3, 1, 20, 41, 0);
        for (int i = 0; i < 24; i++)
        {
            var (mine, sender, text) = Lines[i % Lines.Length];
            world.Messages.Add(Message(world.ChannelName, mine, sender, $"{5201 + i % 2:D8} {text}", at.AddMinutes(i)));
        }
        list.Init();
        list.SceneObject.SetActive(true);
    }

    private static VivoxMessage Message(string channel, bool mine, string sender, string text, DateTime at) =>
        new() { ChannelName = channel, FromSelf = mine, SenderDisplayName = sender, MessageText = text, ReceivedTime = at };

    /// <summary>Posts a line every 1.5 s and reports the list's cells.</summary>
    private sealed class Feed : Component
    {
        private float _clock;
        private int _next;

        public UIChatScroller? List { get; set; }
        public Label? Note { get; set; }

        public override void OnFrame()
        {
            if (List is null || S.Chat is not { } chat) return;
            _clock += Time.DeltaTime;
            if (_clock >= 1.5f)
            {
                _clock = 0f;
                var (mine, sender, text) = Lines[_next++ % Lines.Length];
                if (VivoxManager.GetChannelInfo(ChatChannelType.World) is { } world)
                    chat.Deliver(Message(world.ChannelName, mine, sender, $"{5201 + _next % 2:D8} {text}", DateTime.Now));
            }
            if (Note is not null && Time.FrameCount % 10 == 0)
                Note.Text = $"{List.ListData.Count} messages, showing {List.TopIndex}–{List.BottomIndex}\n{List.ActiveCells.Count} cells alive, {List.CreatedCellCount} made";
        }
    }
}
