using Engine;
using Game.ClientState;
using Game.Lobby.Social;
using Game.Protocol.Data;

namespace Desktop;

/// <summary>
/// The gallery's chat popup stages over the chat stage's voice service inside the process, with "Me" (account 1)
/// logged in and two friends, Ava (online, on the service) and Bo (offline): "chatpopup" the lobby tab with Ava's
/// messages in the world channel, "chatfriends" the friends view with a conversation with Ava, "chatparty" the party
/// tab after both joined party 7 (which leaves the world channel). Main thread.
/// </summary>
public static class UiGalleryChatPopup
{
    public const string Lobby = "chatpopup", Friends = "chatfriends", Party = "chatparty";

    // The second voice and whether it spoke, the runtime's own: a new runtime has neither.
    private sealed class State
    {
        public LocalVoiceClient? Ava;
        public bool Talked;
    }

    private static State S => RuntimeServices.Of<State>();

    public static bool Handles(string stage) => stage is Lobby or Friends or Party;

    public static void Open(string stage) => OpenAsync(stage).Forget();

    private static async Task OpenAsync(string stage)
    {
        if (UiGalleryChat.Service is not { } service) return;
        var user = UserData.Instance;
        user.AccountSN = 1;
        user.NickName = "Me";
        if (user.Friend.Friends.Count == 0)
            user.Friend.Initialize([Friend(1005, "Ava", 5202, online: true), Friend(1006, "Bo", 5201, online: false)], null, null);
        var s = S;
        if (s.Ava is null)
        {
            s.Ava = new LocalVoiceClient(service);
            await s.Ava.LoginAsync("1005", "Ava", 5);
        }
        var ava = s.Ava;
        // The chat stage's own login and world join may still be on their way.
        await Tasks.WaitUntil(() => VivoxManager.IsJoinedChannel(ChatChannelType.World, false) || VivoxManager.IsJoinedChannel(ChatChannelType.Party, false));
        if (stage == Party)
        {
            VivoxManager.JoinChannel(ChatChannelType.Party, "7");
            await Tasks.WaitUntil(() => VivoxManager.IsJoinedChannel(ChatChannelType.Party, false));
            await ava.JoinChannelAsync("Party_7");
            await ava.SendChannelMessageAsync("Party_7", "00005202 Party's up! Ready for the canyon track?");
            await ava.SendChannelMessageAsync("Party_7", "00005202 I'll pick the item race.");
            VivoxManager.SendTextMessage(ChatChannelType.Party, "Ready when you are.");
            await Tasks.Delay(0.2f);
            UIPopupChat.Open(TextChatType.Party);
            return;
        }
        if (VivoxManager.GetChannelInfo(ChatChannelType.World) is { } world && !ava.ActiveChannels.Contains(world.ChannelName))
        {
            await ava.JoinChannelAsync(world.ChannelName);
            await ava.SendChannelMessageAsync(world.ChannelName, "00005202 Hi everyone, who's racing tonight?");
            await ava.SendChannelMessageAsync(world.ChannelName, "00005202 The oval has a new record: 1:02.4!");
        }
        if (stage == Friends && !s.Talked)
        {
            s.Talked = true;
            await ava.SendDirectMessageAsync("1", "00005202 Are you coming to the night run?");
            await Tasks.Delay(0.1f);
            VivoxManager.SendDirectMessage(1005, "On my way, two minutes.");
            await ava.SendDirectMessageAsync("1", "00005202 Great, I'll save you a spot.");
        }
        await Tasks.Delay(0.2f);
        if (stage == Friends) UIPopupChat.Open(TextChatType.Friends, 1005);
        else UIPopupChat.Open(TextChatType.Lobby);
    }

    private static Friend Friend(long account, string name, int picture, bool online) =>
        new() { UserProfile = new UserProfile { AccountSN = account, Nickname = name, ProfileImgSN = picture }, Online = online };
}
